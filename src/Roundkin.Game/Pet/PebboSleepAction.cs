using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>Swaps the pet's awake look for its sleeping look, and back on request.</summary>
public sealed class PebboSleepAction : Component
{
    public SceneObject[] wakeParts = [];
    public SceneObject[] sleepParts = [];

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
