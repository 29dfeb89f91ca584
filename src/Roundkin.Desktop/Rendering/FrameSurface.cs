using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Where the design-space picture is drawn: a texture of its own (<paramref name="Target"/>), or,
/// when that is null, <paramref name="Area"/> of the window's back buffer, bars around it.
/// </summary>
internal readonly record struct FrameSurface(RenderTarget2D? Target, Rectangle Area)
{
    public static FrameSurface Of(RenderTarget2D target) => new(target, target.Bounds);

    public bool IsBackBuffer => Target is null;
}
