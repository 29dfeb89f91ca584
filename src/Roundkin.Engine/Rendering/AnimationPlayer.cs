using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Rendering;

/// <summary>
/// Plays a looping keyframed animation on child transforms (offsets and scales added on top
/// of their rest pose). Switching it off leaves the parts where they are.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly List<Track> _tracks = new();
    private float _time;

    public float Length { get; set; } = 1f;
    public float Speed { get; set; } = 1f;

    /// <summary>Adds a track: the part's local position and scale follow rest × the curve.</summary>
    public void AddTrack(Transform target, Func<float, (Vector3 Offset, Vector3 Scale)> curve)
    {
        _tracks.Add(new Track(target, target.LocalPosition, target.LocalScale, curve));
    }

    public float Time => _time;

    protected internal override void Update()
    {
        if (Length <= 0f) return;
        _time = (_time + Runtime.Clock.DeltaTime * Speed) % Length;
        var phase = _time / Length;
        foreach (var t in _tracks)
        {
            var (offset, scale) = t.Curve(phase);
            t.Target.LocalPosition = t.RestPosition + offset;
            t.Target.LocalScale = t.RestScale * scale;
        }
    }

    private sealed record Track(Transform Target, Vector3 RestPosition, Vector3 RestScale, Func<float, (Vector3 Offset, Vector3 Scale)> Curve);
}
