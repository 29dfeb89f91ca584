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

    /// <summary>For <see cref="CanvasMode.CameraTexture"/>: the camera whose texture this canvas is drawn into.</summary>
    public Camera? TargetCamera { get; set; }
}
