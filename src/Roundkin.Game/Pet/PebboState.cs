namespace Roundkin.Game.Pet;

/// <summary>What the pet is doing; each state has one behaviour the presenter starts.</summary>
public enum PebboState
{
    Idle_Freeze = 0,
    Idle = 1,
    Sleep = 2,
    Eating = 3,
    MoveDestination = 4,
    EatingSP = 5,
    Rolling = 6,
}
