using R3;

namespace Roundkin.Game.Pet;

/// <summary>An observable pet state; writing the state it already holds tells nobody.</summary>
public sealed class PebboStateProperty : ReactiveProperty<PebboState>
{
    public PebboStateProperty()
        : base(PebboState.Idle_Freeze)
    {
    }

    public PebboStateProperty(PebboState initialValue)
        : base(initialValue)
    {
    }
}
