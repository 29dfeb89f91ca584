using System.Numerics;
using Roundkin.Engine.Rendering;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Where the 540 × 960 design space sits in a window of any size: scaled to fit whole, centred,
/// with bars on the sides that do not match the portrait shape.
/// </summary>
internal readonly record struct Letterbox(float Scale, int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Camera.DesignWidth, h / Camera.DesignHeight);
        var width = Math.Clamp((int)MathF.Round(Camera.DesignWidth * scale), 1, w);
        var height = Math.Clamp((int)MathF.Round(Camera.DesignHeight * scale), 1, h);
        return new Letterbox(scale, (w - width) / 2, (h - height) / 2, width, height);
    }

    /// <summary>A window pixel (top-left origin, y down) as a design position (bottom-left origin, y up).</summary>
    public Vector2 WindowToDesign(float windowX, float windowY) =>
        new((windowX - X) / Scale, Camera.DesignHeight - (windowY - Y) / Scale);
}
