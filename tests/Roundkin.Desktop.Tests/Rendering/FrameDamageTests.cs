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

        Assert.Equal(new Rectangle(9, 19, 10, 8), quad.Bounds());
    }

    [Fact]
    public void A_rotated_quad_covers_where_its_corners_turn_to()
    {
        // A quarter turn about its top-left swings the quad to the left of its position.
        var bounds = Quad(100, 100, w: 20, h: 10, rotation: MathF.PI / 2f).Bounds();

        Assert.Equal(new Rectangle(89, 99, 12, 22), bounds);
    }

    [Fact]
    public void The_same_frame_again_has_nothing_to_draw()
    {
        var before = new List<DrawCommand> { Quad(0, 0), Quad(50, 50) };
        var now = new List<DrawCommand> { Quad(0, 0), Quad(50, 50) };

        Assert.Equal(Rectangle.Empty, FrameDamage.Between(before, now, Frame));
    }

    [Fact]
    public void A_moved_quad_damages_where_it_was_and_where_it_is()
    {
        var before = new List<DrawCommand> { Quad(0, 0, 540, 960), Quad(100, 100), Quad(300, 300) };
        var now = new List<DrawCommand> { Quad(0, 0, 540, 960), Quad(120, 110), Quad(300, 300) };

        Assert.Equal(new Rectangle(99, 99, 32, 22), FrameDamage.Between(before, now, Frame));
    }

    [Fact]
    public void A_recoloured_quad_damages_its_own_place()
    {
        var before = new List<DrawCommand> { Quad(100, 100) };
        var now = new List<DrawCommand> { Quad(100, 100, color: 0x80808080) };

        Assert.Equal(new Rectangle(99, 99, 12, 12), FrameDamage.Between(before, now, Frame));
    }

    [Fact]
    public void Damage_past_the_frame_edge_is_cut_to_the_frame()
    {
        var before = new List<DrawCommand> { Quad(535, 955) };
        var now = new List<DrawCommand> { Quad(536, 955) };

        Assert.Equal(new Rectangle(534, 954, 6, 6), FrameDamage.Between(before, now, Frame));
    }

    [Fact]
    public void Quads_that_come_or_go_redraw_the_whole_frame()
    {
        var before = new List<DrawCommand> { Quad(0, 0) };
        var now = new List<DrawCommand> { Quad(0, 0), Quad(50, 50) };

        Assert.Null(FrameDamage.Between(before, now, Frame));
    }

    [Fact]
    public void A_change_over_most_of_the_frame_redraws_it_whole()
    {
        var before = new List<DrawCommand> { Quad(0, 0, 540, 960, color: 0xff000000) };
        var now = new List<DrawCommand> { Quad(0, 0, 540, 960, color: 0xff0000ff) };

        Assert.Null(FrameDamage.Between(before, now, Frame));
    }
}
