using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>Moves its object (the main camera) sideways with a page scroller: 0 at the first page, <see cref="span"/> at the last.</summary>
public sealed class PageCameraFollow : Component
{
    public ScrollView? scroller;

    /// <summary>World distance from the first page's centre to the last one's.</summary>
    public float span;

    /// <summary>World x of the first page's centre.</summary>
    public float originX;

    /// <summary>The page of <see cref="scroller"/> whose part of the world holds <paramref name="worldX"/>.</summary>
    public int PageAt(float worldX)
    {
        var pages = scroller is SnapScrollView snap ? snap.hPageNum : 1;
        if (pages < 2 || span <= 0f) return 0;
        var t = Math.Clamp((worldX - originX) / span, 0f, 1f);
        return (int)MathF.Round(t * (pages - 1));
    }

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (scroller == null) return;
        var x = originX + Math.Clamp(scroller.HorizontalNormalizedPosition, 0f, 1f) * span;
        var p = Transform.LocalPosition;
        if (p.X != x) Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
