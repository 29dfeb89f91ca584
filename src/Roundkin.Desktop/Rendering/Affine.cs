using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Draws rectangles given in some local space (y up) through a 2D affine map into target
/// pixels (y down), with SpriteBatch's position, rotation, scale and flip. Mirrored maps draw
/// flipped; shear, which the scene never makes, is dropped.
/// </summary>
internal static class Affine
{
    /// <summary>The 2D part of a local-to-world matrix.</summary>
    public static Matrix3x2 From(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Target pixels per local unit along x and y.</summary>
    public static (float X, float Y) UnitScale(in Matrix3x2 a) =>
        (MathF.Sqrt(a.M11 * a.M11 + a.M12 * a.M12), MathF.Sqrt(a.M21 * a.M21 + a.M22 * a.M22));

    public static float Rotation(in Matrix3x2 a) => MathF.Atan2(a.M12, a.M11);

    /// <summary>
    /// Draws <paramref name="source"/> of <paramref name="texture"/> over the local rectangle
    /// (<paramref name="x"/>, <paramref name="y"/> its bottom-left), the texture's top at the rectangle's top.
    /// </summary>
    public static void Draw(DrawList batch, Texture2D texture, XnaRectangle source, in Matrix3x2 a,
        float x, float y, float w, float h, XnaColor color)
    {
        if (w <= 0f || h <= 0f || source.Width <= 0 || source.Height <= 0 || color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0) return;
        var (ux, uy) = UnitScale(a);
        if (ux < 1e-6f || uy < 1e-6f) return;
        var angle = MathF.Atan2(a.M12, a.M11);
        // Where the texture's "down" would point unmirrored, against where the local "down" goes.
        var downX = -MathF.Sin(angle);
        var downY = MathF.Cos(angle);
        var mirrored = -a.M21 * downX + -a.M22 * downY < 0f;
        var corner = mirrored ? Vector2.Transform(new Vector2(x, y), a) : Vector2.Transform(new Vector2(x, y + h), a);
        var scale = new XnaVector2(ux * w / source.Width, uy * h / source.Height);
        batch.Draw(texture, new XnaVector2(corner.X, corner.Y), source, color, angle, scale,
            mirrored ? SpriteEffects.FlipVertically : SpriteEffects.None);
    }

    public static void Draw(DrawList batch, Texture2D texture, in Matrix3x2 a, float x, float y, float w, float h, XnaColor color) =>
        Draw(batch, texture, texture.Bounds, a, x, y, w, h, color);
}
