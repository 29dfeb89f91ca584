using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>
/// Places footprints beside an object, fades them in, and after a while fades them out and removes
/// them. The fades and the removals are stepped here every frame, from lists that are reused, so a
/// walk that leaves footprints makes no tweens, closures or delayed calls as it goes.
/// </summary>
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
    private readonly List<Fade> _fadingIn = new();
    private readonly List<Fade> _fadingOut = new();
    // Seconds until each scheduled removal, soonest first: every footprint is shown as long.
    private readonly List<float> _removals = new();

    private record struct Fade(SceneObject Stamp, SpriteRenderer? Sprite, float Elapsed);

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
        Tint(sprite, 0f);
        _fadingIn.Add(new Fade(stamp, sprite, 0f));
        stampObj.Add(stamp);
        _removals.Add(ShownSeconds);
    }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        for (var i = _fadingIn.Count - 1; i >= 0; i--)
        {
            var fade = _fadingIn[i];
            fade.Elapsed += dt;
            if (fade.Stamp.IsDestroyed || _fading.Contains(fade.Stamp))
            {
                _fadingIn.RemoveAt(i);
                continue;
            }
            Tint(fade.Sprite, MathF.Min(1f, fade.Elapsed / FadeInSeconds));
            if (fade.Elapsed >= FadeInSeconds) _fadingIn.RemoveAt(i);
            else _fadingIn[i] = fade;
        }
        for (var i = 0; i < _removals.Count; i++) _removals[i] -= dt;
        while (_removals.Count > 0 && _removals[0] <= 0f)
        {
            _removals.RemoveAt(0);
            deleteStamp();
        }
        for (var i = _fadingOut.Count - 1; i >= 0; i--)
        {
            var fade = _fadingOut[i];
            fade.Elapsed += dt;
            Tint(fade.Sprite, MathF.Max(0f, 1f - fade.Elapsed / FadeOutSeconds));
            if (fade.Elapsed < FadeOutSeconds)
            {
                _fadingOut[i] = fade;
                continue;
            }
            _fadingOut.RemoveAt(i);
            fade.Stamp.Destroy();
            stampObj.Remove(fade.Stamp);
            _fading.Remove(fade.Stamp);
            stampObj.RemoveAll(static s => s.IsDestroyed);
        }
    }

    private void deleteStamp()
    {
        SceneObject? f = null;
        foreach (var s in stampObj)
        {
            if (_fading.Contains(s)) continue;
            f = s;
            break;
        }
        if (f == null) return;
        _fading.Add(f);
        _fadingOut.Add(new Fade(f, f.GetComponent<SpriteRenderer>(), 0f));
    }

    private static void Tint(SpriteRenderer? sprite, float alpha)
    {
        if (sprite != null) sprite.Color = Color4.White.WithAlpha(alpha);
    }
}
