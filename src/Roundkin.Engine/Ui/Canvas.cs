using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// The root of a tree of interface elements. Elements are drawn in tree order (later over
/// earlier); canvases are ordered by <see cref="SortOrder"/>, overlay canvases over the world.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenOverlay;

    public int SortOrder { get; set; }

    /// <summary>
    /// For <see cref="CanvasMode.CameraTexture"/>: the camera whose texture this canvas is drawn into.
    /// For <see cref="CanvasMode.World"/>: the camera it is seen through; the main camera when null.
    /// </summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>The nearest canvas on the object or above it.</summary>
    public static Canvas? Containing(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
