using R3;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>
/// Swaps the pet's awake look for its sleeping look, and back on request; with the pet's
/// presenter set, the awake look comes back as soon as the pet leaves its sleep (food, a
/// shrimp, a restart).
/// </summary>
public sealed class PebboSleepAction : Component
{
    public SceneObject[] wakeParts = [];
    public SceneObject[] sleepParts = [];
    public PebboPresenter? presenter;

    protected override void Awake()
    {
        presenter?.PebboStatus.Where(static s => s != PebboState.Sleep).Subscribe(this, static (_, sleep) => sleep.WakeUp()).AddTo(this);
    }

    public void Sleep()
    {
        if (GetComponent<AnimationPlayer>() is { } animator) animator.Enabled = false;
        foreach (var part in wakeParts) part.SetActive(false);
        foreach (var part in sleepParts) part.SetActive(true);
    }

    public void WakeUp()
    {
        if (GetComponent<AnimationPlayer>() is { } animator) animator.Enabled = true;
        foreach (var part in wakeParts) part.SetActive(true);
        foreach (var part in sleepParts) part.SetActive(false);
    }
}
