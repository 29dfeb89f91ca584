using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>
/// A band of light that sweeps once across an icon. The band is a child element the scene
/// gives; it travels from the icon's left edge to its right edge and is brightest midway.
/// </summary>
public sealed class ShineEffect : Component
{
    /// <summary>The light band; kept switched off between sweeps.</summary>
    public SceneObject? band;

    /// <summary>How far either side of the icon's centre the band travels.</summary>
    public float travel = 40f;

    private Tween? _sweep;

    public bool IsPlaying => _sweep is { IsActive: true };

    public void Play(float duration)
    {
        if (band == null) return;
        _sweep?.Cancel();
        var target = band;
        var group = target.GetComponent<OpacityGroup>() ?? target.AddComponent<OpacityGroup>();
        target.SetActive(true);
        var start = target.Transform.LocalPosition with { X = -travel };
        target.Transform.LocalPosition = start;
        group.Alpha = 0f;
        _sweep = Tween.Value(target, 0f, 1f, duration)
            .SetEase(Ease.InOutSine)
            .OnUpdate(t =>
            {
                target.Transform.LocalPosition = start with { X = -travel + 2f * travel * t };
                // Fades in and out at the edges so the band never shows off the icon.
                group.Alpha = MathF.Sin(t * MathF.PI);
            })
            .OnComplete(() => target.SetActive(false));
    }
}
