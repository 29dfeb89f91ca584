/*
 * Update first ages and moves the living particles, then adds new ones, so a particle's first
 * frame shows it at age zero. Look derives size and alpha from that age without storing either.
 * The scene calls Update only while the component is active and enabled, so disabling it freezes
 * its particles.
 */
using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Rendering;

/// <summary>
/// A small particle emitter in the world: while emitting it releases particles at a rate;
/// particles drift, grow and fade over their life. Stopping only stops new particles.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private readonly List<Particle> _particles = new();
    /// <summary>
    /// Fraction of a particle owed, carried between frames: at rate 20 and 0.02 s steps it grows by
    /// 0.4, so the third frame reaches 1.2, releases one and keeps 0.2.
    /// </summary>
    private float _emitDebt;

    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }
    public float Rate { get; set; } = 20f;
    public float Lifetime { get; set; } = 0.6f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.6f;
    public Color4 Color { get; set; } = Color4.White;
    public Vector2 Velocity { get; set; } = new(0f, 0.4f);
    public Vector2 Spread { get; set; } = new(0.3f, 0.1f);
    public int MaxParticles { get; set; } = 64;

    public bool IsEmitting { get; private set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public void Play() => IsEmitting = true;

    public void Stop() => IsEmitting = false;

    protected internal override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        // Backwards, so RemoveAt shifts only entries already visited.
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Position += new Vector3(p.Velocity * dt, 0f);
            // Particle is a struct, so the changed copy must be written back.
            _particles[i] = p;
        }
        if (!IsEmitting) return;
        _emitDebt += Rate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            // At the cap the debt is still paid off, so no burst follows when room appears.
            if (_particles.Count >= MaxParticles) continue;
            var origin = Transform.Position;
            var offset = new Vector3(Runtime.Rng.Range(-Spread.X, Spread.X), Runtime.Rng.Range(-Spread.Y, Spread.Y), 0f);
            var v = Velocity + new Vector2(Runtime.Rng.Range(-0.2f, 0.2f), Runtime.Rng.Range(-0.1f, 0.1f));
            _particles.Add(new Particle { Position = origin + offset, Velocity = v, Age = 0f });
        }
    }

    /// <summary>Size and alpha of a particle at its age, for the renderer.</summary>
    public (float Size, float Alpha) Look(in Particle p)
    {
        // Age 0.3 of 0.6 gives 0.5: size 0.45 with the defaults, and half the alpha.
        var t = Lifetime > 0f ? p.Age / Lifetime : 1f;
        return (StartSize + (EndSize - StartSize) * t, Color.A * (1f - t));
    }

    public struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
