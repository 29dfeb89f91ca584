using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Roundkin.Desktop.Rendering;

/// <summary>One SpriteBatch quad, as drawn; two equal commands put the same pixels on the target.</summary>
internal readonly record struct DrawCommand(Texture2D Texture, Vector2 Position, Rectangle Source, Color Color, float Rotation,
    Vector2 Scale, SpriteEffects Effects)
{
    /// <summary>The target pixels the quad can touch, a pixel wider all round for filtering and rounding.</summary>
    public Rectangle Bounds()
    {
        var w = Source.Width * Scale.X;
        var h = Source.Height * Scale.Y;
        var (sin, cos) = MathF.SinCos(Rotation);
        // Corners of the quad rotated about its position (the source's top-left).
        float x1 = cos * w, y1 = sin * w, x2 = -sin * h, y2 = cos * h;
        var minX = Position.X + MathF.Min(MathF.Min(0f, x1), MathF.Min(x2, x1 + x2));
        var maxX = Position.X + MathF.Max(MathF.Max(0f, x1), MathF.Max(x2, x1 + x2));
        var minY = Position.Y + MathF.Min(MathF.Min(0f, y1), MathF.Min(y2, y1 + y2));
        var maxY = Position.Y + MathF.Max(MathF.Max(0f, y1), MathF.Max(y2, y1 + y2));
        if (!float.IsFinite(minX + maxX + minY + maxY)) return new Rectangle(-1 << 20, -1 << 20, 1 << 21, 1 << 21);
        var left = (int)MathF.Floor(minX) - 1;
        var top = (int)MathF.Floor(minY) - 1;
        return new Rectangle(left, top, (int)MathF.Ceiling(maxX) + 1 - left, (int)MathF.Ceiling(maxY) + 1 - top);
    }
}
