using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>
/// Places footprints beside an object, fades them in, and after a while fades them out and removes
/// them. The fades and the removals are stepped here every frame, from lists that are reused, so a
/// walk that leaves footprints makes no tweens, closures or delayed calls as it goes. With
/// <see cref="KeepForReuse"/> set, a faded footprint is switched off and kept aside instead of
/// being destroyed, and a later one placed is that one again; <see cref="MakeAhead"/> makes a
/// walk's worth of them before the first frame, so walking makes no new objects at all.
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

    /// <summary>Faded footprints are switched off and placed again later, rather than destroyed and made anew.</summary>
    public bool KeepForReuse { get; set; }

    // Footprints waiting to be placed (again), switched off, under an object of their own, so
    // that the parent holds only the footprints shown.
    private readonly Stack<SceneObject> _spare = new();
    private SceneObject? _spareHolder;

    private readonly HashSet<SceneObject> _fading = new();
    private readonly List<Fade> _fadingIn = new();
    private readonly List<Fade> _fadingOut = new();
    // Seconds until each scheduled removal, soonest first: every footprint is shown as long.
    private readonly List<float> _removals = new();

    // Made once, not at the first fade-out of a walk.
    private static readonly Predicate<SceneObject> IsGone = static s => s.IsDestroyed;

    private record struct Fade(SceneObject Stamp, SpriteRenderer? Sprite, float Elapsed);

    public void Stamp(SceneObject obj, bool isFacingRight)
    {
        if (prefStamp == null || parent == null) return;
        var stamp = Reused() ?? prefStamp(parent.SceneObject);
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
            if (KeepForReuse) Keep(fade.Stamp);
            else fade.Stamp.Destroy();
            stampObj.Remove(fade.Stamp);
            _fading.Remove(fade.Stamp);
            stampObj.RemoveAll(IsGone);
        }
    }

    /// <summary>
    /// Makes <paramref name="count"/> footprints ahead, switched off, for stamps to take before
    /// making new ones, and keeps faded footprints for reuse from then on.
    /// </summary>
    public void MakeAhead(int count)
    {
        KeepForReuse = true;
        if (prefStamp == null || parent == null) return;
        // The lists have room for them all, so that stepping them never grows one mid-walk.
        parent.EnsureChildCapacity(count);
        stampObj.EnsureCapacity(count);
        _fading.EnsureCapacity(count);
        _fadingIn.EnsureCapacity(count);
        _fadingOut.EnsureCapacity(count);
        _removals.EnsureCapacity(count);
        _spare.EnsureCapacity(count);
        for (var i = 0; i < count; i++) Keep(prefStamp(SpareHolder));
    }

    private SceneObject SpareHolder => _spareHolder ??= Scene.Create("SpareFootprints");

    private void Keep(SceneObject stamp)
    {
        stamp.SetActive(false);
        stamp.SetParent(SpareHolder);
        _spare.Push(stamp);
    }

    /// <summary>
    /// A kept footprint, switched on again as the newest: the last of its parent's children and
    /// the last of its sorting order drawn, so it lies over older prints as a new one would.
    /// </summary>
    private SceneObject? Reused()
    {
        while (_spare.TryPop(out var stamp))
        {
            if (stamp.IsDestroyed || stamp.IsDestroyPending) continue;
            stamp.SetParent(parent!.SceneObject);
            stamp.SetActive(true);
            stamp.SetAsLastSibling();
            return stamp;
        }
        return null;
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

    protected override void OnDestroy()
    {
        _spareHolder?.Destroy();
    }

    private static void Tint(SpriteRenderer? sprite, float alpha)
    {
        if (sprite != null) sprite.Color = Color4.White.WithAlpha(alpha);
    }
}
