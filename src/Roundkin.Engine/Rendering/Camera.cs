using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down -Z at the world. It renders to the design screen
/// (540 × 960) or, with a target texture, into that texture.
/// </summary>
public sealed class Camera : Component
{
    public const float DesignWidth = 540f;
    public const float DesignHeight = 960f;

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 8f;

    public Color4 BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.95f);

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int CullingMask { get; set; } = ~0;

    public float Depth { get; set; }

    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(DesignWidth, DesignHeight);

    public float WorldHeight => OrthographicSize * 2f;

    public float WorldWidth => WorldHeight * PixelSize.X / PixelSize.Y;

    public float PixelsPerUnit => PixelSize.Y / WorldHeight;

    /// <summary>The scene's camera tagged "MainCamera".</summary>
    public static Camera? MainOf(Scene scene) => FindMain(scene);

    [ThreadStatic] private static Camera? _lastMain;

    /// <summary>The camera tagged "MainCamera"; the last one found is kept while it stays so, since the tag search allocates and runs every frame.</summary>
    internal static Camera? FindMain(Scene scene)
    {
        if (_lastMain is { IsDestroyed: false } c && c.SceneObject.Scene == scene
            && c.SceneObject.Tag == "MainCamera" && c.SceneObject.ActiveInHierarchy)
            return c;
        return _lastMain = scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
    }

    /// <summary>A screen point (pixels from the bottom-left; z ignored) as a point on the camera's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var center = Transform.Position;
        var size = PixelSize;
        var x = center.X + (screen.X - size.X / 2f) / PixelsPerUnit;
        var y = center.Y + (screen.Y - size.Y / 2f) / PixelsPerUnit;
        return new Vector3(x, y, center.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var center = Transform.Position;
        var size = PixelSize;
        return new Vector3(
            (world.X - center.X) * PixelsPerUnit + size.X / 2f,
            (world.Y - center.Y) * PixelsPerUnit + size.Y / 2f,
            world.Z - center.Z);
    }
}
