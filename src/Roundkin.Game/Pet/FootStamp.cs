using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tweens;

namespace Roundkin.Game.Pet;

/// <summary>Places footprints beside an object, fades them in, and after a while fades them out and removes them.</summary>
public sealed class FootStamp : Component
{
    private const float SideOffset = 2f;
    private const float FadeInSeconds = 0.5f;
    private const float ShownSeconds = 9f;
    private const float FadeOutSeconds = 2f;

    /// <summary>Makes one footprint (a sprite) as a child of the given parent.</summary>
    public Func<SceneObject, SceneObject>? prefStamp;

    public Transform? parent;

    public readonly List<SceneObject> stampObj = new();

    private readonly HashSet<SceneObject> _fading = new();

    public void Stamp(SceneObject obj, bool isFacingRight)
    {
        if (prefStamp == null || parent == null) return;
        var stamp = prefStamp(parent.SceneObject);
        var p = obj.Transform.Position;
        var r = Runtime.Rng.Range(-1f, 1f);
        var x = isFacingRight ? p.X - SideOffset : p.X + SideOffset;
        stamp.Transform.Position = new Vector3(x, p.Y + r, stamp.Transform.Position.Z);
        stamp.Transform.EulerAngles = Vector3.Zero;
        var sprite = stamp.GetComponent<SpriteRenderer>();
        Tween.Value(stamp, 0f, 1f, FadeInSeconds).SetEase(Ease.Linear).OnUpdate(v => Tint(sprite, v));
        stampObj.Add(stamp);
        Invoke(nameof(deleteStamp), ShownSeconds);
    }

    private void deleteStamp()
    {
        var f = stampObj.FirstOrDefault(s => !_fading.Contains(s));
        if (f == null) return;
        _fading.Add(f);
        var sprite = f.GetComponent<SpriteRenderer>();
        Tween.Value(f, 1f, 0f, FadeOutSeconds).SetEase(Ease.Linear).OnUpdate(v => Tint(sprite, v)).OnComplete(() =>
        {
            f.Destroy();
            stampObj.Remove(f);
            _fading.Remove(f);
            stampObj.RemoveAll(s => s.IsDestroyed);
        });
    }

    private static void Tint(SpriteRenderer? sprite, float alpha)
    {
        if (sprite != null) sprite.Color = Color4.White.WithAlpha(alpha);
    }
}
