namespace Roundkin.Engine.Ui;

public enum CanvasMode
{
    /// <summary>Over everything, in design pixels (540 × 960, origin bottom-left).</summary>
    ScreenOverlay,

    /// <summary>In the world, drawn and hit through the main camera; sizes in world units.</summary>
    World,

    /// <summary>Drawn by a camera into its target texture, in that texture's pixels.</summary>
    CameraTexture,
}
