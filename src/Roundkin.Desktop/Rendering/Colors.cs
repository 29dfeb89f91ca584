/*
 * Converts engine colours to XNA ones, clamping channels to 0 to 1, then either multiplying them
 * by alpha or ignoring alpha.
 */
using Roundkin.Engine.Mathematics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Roundkin.Desktop.Rendering;

internal static class Colors
{
    /// <summary>The engine colour with an extra opacity, premultiplied as SpriteBatch blends.</summary>
    public static XnaColor Premultiplied(Color4 c, float opacity = 1f)
    {
        var a = Math.Clamp(c.A * opacity, 0f, 1f);
        // Clamping before multiplying keeps each channel at or below alpha: red 2 at alpha 0.5
        // gives 0.5, not 1.
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static XnaColor Opaque(Color4 c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
}
