/*
 * Checks how UI rectangles are placed, hit-tested and faded, by building small trees under a
 * design-sized canvas and reading back world-space results. The test class is constructed anew for
 * each case, so the scene and its canvas carry nothing over. Child hangs a rectangle on that
 * canvas, and Corners reduces its world corners to the two the assertions need.
 */
using System.Numerics;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

public class UiRectTests
{
    private readonly UiScene _s = new();
    private readonly UiRect _hud;

    public UiRectTests() => _hud = _s.Canvas("Hud").GetComponent<UiRect>()!;

    private UiRect Child(Vector2 pivot)
    {
        var rect = _s.Scene.Create("Child", _hud.SceneObject).AddComponent<UiRect>();
        rect.Pivot = pivot;
        return rect;
    }

    private static (Vector3 BottomLeft, Vector3 TopRight) Corners(UiRect rect)
    {
        // GetWorldCorners fills four entries. Index 0 is the bottom-left and index 2 the one
        // diagonally opposite, which together fix an unrotated rectangle.
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (c[0], c[2]);
    }

    [Theory]
    // anchor, pivot, offset → bottom-left corner on the 540 × 960 screen
    [InlineData(0.5f, 1f, 0.5f, 1f, 0f, -20f, 220f, 840f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 10f, 10f, 10f)]
    [InlineData(1f, 0f, 1f, 0f, -10f, 10f, 430f, 10f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 220f, 430f)]
    public void Anchors_and_pivot_place_the_rectangle_in_the_design_space(
        float ax, float ay, float px, float py, float ox, float oy, float left, float bottom)
    {
        // Position is anchor point plus offset, minus pivot times size. First row: the anchor is
        // (270, 960), the offset lowers it to (270, 940), and a pivot of (0.5, 1) on a 100-unit
        // box gives left 270 - 50 = 220 and bottom 940 - 100 = 840.
        var rect = Child(new Vector2(px, py)).Place(new Vector2(ax, ay), new Vector2(ox, oy), new Vector2(100, 100));

        var (bl, tr) = Corners(rect);
        Assert.Equal(new Vector2(left, bottom), new Vector2(bl.X, bl.Y));
        Assert.Equal(new Vector2(left + 100, bottom + 100), new Vector2(tr.X, tr.Y));
    }

    [Fact]
    public void Stretch_fills_the_parent_inside_a_margin()
    {
        var rect = Child(new Vector2(0f, 1f)).Stretch(20f);

        var (bl, tr) = Corners(rect);
        Assert.Equal(new Vector3(20, 20, 0), bl);
        Assert.Equal(new Vector3(520, 940, 0), tr);
    }

    [Theory]
    [InlineData(0f, 1f, 100f, 100f, true)]
    [InlineData(0f, 1f, 100f, 131f, false)]
    [InlineData(90f, 1f, 100f, 190f, true)]
    [InlineData(90f, 1f, 190f, 100f, false)]
    [InlineData(0f, 2f, 190f, 100f, true)]
    public void Hits_follow_rotation_and_scale(float angle, float scale, float x, float y, bool inside)
    {
        // 200 × 60 centred on (100, 100).
        var rect = Child(new Vector2(0.5f, 0.5f)).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60));
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        // Unrotated, the box spans x 0 to 200 and y 70 to 130, so y = 131 just misses. A quarter
        // turn swaps the spans, which lets (100, 190) in and puts (190, 100) out.
        rect.Transform.LocalScale = new Vector3(scale, scale, 1);

        Assert.Equal(inside, rect.ContainsWorldPoint(new Vector3(x, y, 0)));
    }

    [Fact]
    public void Opacity_groups_multiply_down_the_tree_and_a_switched_off_group_counts_for_nothing()
    {
        var outer = _s.Box(_hud, "Dialog", 0, 0, 540, 960);
        outer.AddComponent<OpacityGroup>().Alpha = 0.5f;
        var inner = _s.Box(outer, "Panel", 0, 0, 100, 100);
        var group = inner.AddComponent<OpacityGroup>();
        group.Alpha = 0.5f;
        var image = inner.GetComponent<Image>()!;

        Assert.Equal(0.25f, image.EffectiveAlpha);
        // With both groups on, alpha is 0.5 × 0.5 = 0.25. Disabling the inner one leaves the outer
        // 0.5, not zero.
        group.Enabled = false;
        Assert.Equal(0.5f, image.EffectiveAlpha);
    }
}
