/*
 * Compares two lists of draw commands and checks which parts of a 540 by 960 frame have to be
 * redrawn. Quad makes commands without a texture, Between runs a new FrameDamage over the two
 * lists, and the tests read the outcome from None, Whole and Rectangles. The expected rectangles
 * rest on the rule the bounds tests set: a quad reaches one pixel past its area on each side.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Desktop.Rendering;

namespace Roundkin.Desktop.Tests.Rendering;

public sealed class FrameDamageTests
{
    private static readonly Rectangle Frame = new(0, 0, 540, 960);

    // Geometry alone decides the damage; no texture (and so no graphics device) is needed.
    private static DrawCommand Quad(float x, float y, int w = 10, int h = 10, float rotation = 0f, uint color = 0xffffffff) =>
        new(null!, new Vector2(x, y), new Rectangle(0, 0, w, h), new Color(color), rotation, Vector2.One, SpriteEffects.None);

    [Fact]
    public void A_quad_covers_its_scaled_source_and_a_pixel_around()
    {
        var quad = new DrawCommand(null!, new Vector2(10, 20), new Rectangle(0, 0, 4, 3), Color.White, 0f, new Vector2(2, 2), SpriteEffects.None);

        // The 4 by 3 source at scale 2 covers 8 by 6 from (10, 20); a pixel on each side makes
        // that 10 by 8 from (9, 19).
        Assert.Equal(new Rectangle(9, 19, 10, 8), quad.Bounds());
    }

    [Fact]
    public void A_rotated_quad_covers_where_its_corners_turn_to()
    {
        // A quarter turn about its top-left swings the quad to the left of its position.
        var bounds = Quad(100, 100, w: 20, h: 10, rotation: MathF.PI / 2f).Bounds();

        // The turned quad spans x 90 to 100 and y 100 to 120, and the extra pixel widens both.
        Assert.Equal(new Rectangle(89, 99, 12, 22), bounds);
    }

    private static FrameDamage Between(List<DrawCommand> before, List<DrawCommand> now)
    {
        var damage = new FrameDamage();
        damage.Find(before, now, Frame);
        return damage;
    }

    [Fact]
    public void The_same_frame_again_has_nothing_to_draw()
    {
        var damage = Between([Quad(0, 0), Quad(50, 50)], [Quad(0, 0), Quad(50, 50)]);

        Assert.True(damage.None);
    }

    /// <summary>
    /// Keyed by name so that the theory passes only a string and looks the quads up here. For
    /// "moved", the bounds span x 99 to 111 and then 119 to 131, y 99 to 111 and then 109 to 121,
    /// which join as 32 by 22 from (99, 99). At the frame's edge, the bounds start at (534, 954)
    /// and are clipped at 540 and 960, leaving 6 by 6.
    /// </summary>
    private static readonly Dictionary<string, (DrawCommand[] Before, DrawCommand[] Now, Rectangle[] Expected)> Changes = new()
    {
        // Where it was and where it is, close enough to draw as one.
        ["moved"] = ([Quad(0, 0, 540, 960), Quad(100, 100), Quad(300, 300)], [Quad(0, 0, 540, 960), Quad(120, 110), Quad(300, 300)], [new(99, 99, 32, 22)]),
        ["recoloured"] = ([Quad(100, 100)], [Quad(100, 100, color: 0x80808080)], [new(99, 99, 12, 12)]),
        ["cut at the frame's edge"] = ([Quad(535, 955)], [Quad(536, 955)], [new(534, 954, 6, 6)]),
        // Far apart: two small rectangles, not the most of the screen between them.
        ["two corners"] = ([Quad(0, 0, 540, 960), Quad(10, 10), Quad(500, 900)], [Quad(0, 0, 540, 960), Quad(12, 10), Quad(502, 900)],
            [new(9, 9, 14, 12), new(499, 899, 14, 12)]),
        // Quads that come or go damage their own place; the ones after them are matched up again.
        ["a quad came"] = ([Quad(0, 0, 540, 960), Quad(300, 300), Quad(400, 400)], [Quad(0, 0, 540, 960), Quad(50, 50), Quad(300, 300), Quad(400, 400)],
            [new(49, 49, 12, 12)]),
        ["a quad went"] = ([Quad(0, 0, 540, 960), Quad(50, 50), Quad(300, 300), Quad(400, 400)], [Quad(0, 0, 540, 960), Quad(300, 300), Quad(400, 400)],
            [new(49, 49, 12, 12)]),
        ["a quad went at the end"] = ([Quad(0, 0, 540, 960), Quad(300, 300), Quad(400, 400)], [Quad(0, 0, 540, 960), Quad(300, 300)],
            [new(399, 399, 12, 12)]),
        ["one came, one moved"] = ([Quad(0, 0, 540, 960), Quad(300, 300), Quad(400, 400)], [Quad(0, 0, 540, 960), Quad(50, 50), Quad(300, 300), Quad(402, 400)],
            [new(49, 49, 12, 12), new(399, 399, 14, 12)]),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Changed_quads_damage_only_their_places(string change)
    {
        var (before, now, expected) = Changes[change];
        var damage = Between([.. before], [.. now]);

        Assert.False(damage.Whole, change);
        // Both sides are sorted by left edge, so the order in which the damage lists its
        // rectangles does not matter.
        Assert.Equal(expected.OrderBy(r => r.X), damage.Rectangles.OrderBy(r => r.X));
    }

    [Fact]
    public void Many_scattered_changes_are_merged_down_to_a_few_rectangles()
    {
        // The multipliers spread the quads over the frame: the tenth step down would be 970 and
        // wraps to 20. Each quad then moves one pixel, so all 40 places change.
        var before = Enumerable.Range(0, 40).Select(i => Quad(i * 13 % 530, i * 97 % 950, 4, 4)).ToList();
        var now = before.Select(q => q with { Position = q.Position + new Vector2(1, 0) }).ToList();

        var damage = Between(before, now);

        Assert.InRange(damage.Rectangles.Count, 1, 12);
        // Every changed place is still covered.
        foreach (var place in before.Concat(now).Select(q => Rectangle.Intersect(q.Bounds(), Frame)))
            Assert.Contains(damage.Rectangles, r => r.Contains(place));
    }

    [Fact]
    public void A_change_over_most_of_the_frame_redraws_it_whole()
    {
        var damage = Between([Quad(0, 0, 540, 960, color: 0xff000000)], [Quad(0, 0, 540, 960, color: 0xff0000ff)]);

        Assert.True(damage.Whole);
    }

    [Fact]
    public void Shared_first_quads_are_counted()
    {
        // The third quads differ only in x, so the count stops at 2. Below, the shorter list ends
        // after one match, which caps the count at 1.
        Assert.Equal(2, FrameDamage.CommonPrefix([Quad(0, 0), Quad(5, 5), Quad(9, 9)], [Quad(0, 0), Quad(5, 5), Quad(8, 9)]));
        Assert.Equal(1, FrameDamage.CommonPrefix([Quad(0, 0), Quad(5, 5)], [Quad(0, 0)]));
    }
}
