// Stand-in until the owner's version lands.
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

public sealed class PebboPresenter : Component
{
    private PebboState _state = PebboState.Idle;
    private float _energy = 50f;
    private int _closeness;

    public float Energy
    {
        get => _energy;
        set => _energy = Math.Clamp(value, 0f, 100f);
    }

    public int Closeness
    {
        get => _closeness;
        set => _closeness = Math.Clamp(value, 0, 100);
    }

    public PebboState GetState() => _state;

    public void SetPebboState(PebboState state)
    {
        if (state == _state) return;
        _state = state;
        var eat = GetComponent<PebboEatAction>();
        eat?.StopEating();
        if (GetComponent<AnimationPlayer>() is { } anim) anim.Enabled = true;
        if (state == PebboState.Eating) eat?.Eat();
        else if (state == PebboState.EatingSP) eat?.EatSP();
    }
}
