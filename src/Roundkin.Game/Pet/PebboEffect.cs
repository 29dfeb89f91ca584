using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>Drives the dust emitter at the pet's feet: it puffs on every other frame.</summary>
public sealed class PebboEffect : Component
{
    public ParticleEmitter? footSmoke;

    protected override void Update()
    {
        if (footSmoke == null) return;
        if (!footSmoke.IsEmitting) footSmoke.Play();
        else footSmoke.Stop();
    }
}
