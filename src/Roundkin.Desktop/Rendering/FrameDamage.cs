using Microsoft.Xna.Framework;

namespace Roundkin.Desktop.Rendering;

/// <summary>Where two recordings of a frame differ: the pixels that must be drawn again to turn one into the other.</summary>
internal static class FrameDamage
{
    /// <summary>
    /// The rectangle (within <paramref name="bounds"/>) covering every quad that differs, where
    /// it was and where it is; empty when nothing changed, null when the whole frame must be
    /// drawn (quads came or went, so the two cannot be matched one for one).
    /// </summary>
    public static Rectangle? Between(List<DrawCommand> before, List<DrawCommand> now, Rectangle bounds)
    {
        if (before.Count != now.Count) return null;
        var damage = Rectangle.Empty;
        for (var i = 0; i < now.Count; i++)
        {
            if (before[i].Equals(now[i])) continue;
            damage = Union(damage, before[i].Bounds());
            damage = Union(damage, now[i].Bounds());
        }
        if (damage.IsEmpty) return Rectangle.Empty;
        damage = Rectangle.Intersect(damage, bounds);
        // A change over most of the frame is drawn whole, without the scissor's extra pass.
        return damage.Width * (long)damage.Height * 4 > bounds.Width * (long)bounds.Height * 3 ? null : damage;
    }

    private static Rectangle Union(Rectangle a, Rectangle b) => a.IsEmpty ? b : b.IsEmpty ? a : Rectangle.Union(a, b);
}
