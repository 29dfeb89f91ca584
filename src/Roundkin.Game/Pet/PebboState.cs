// Stand-in until the owner's version lands.
namespace Roundkin.Game.Pet;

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
