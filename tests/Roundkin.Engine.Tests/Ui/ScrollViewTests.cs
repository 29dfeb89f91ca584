/*
 * Checks how a ScrollView moves its content: dragging, stopping at the ends, gliding after release
 * and springing back. The constructor puts 1620 px of content behind a 540 px viewport, which
 * leaves 1080 px of travel. The content's x therefore runs from 0 at the start to -1080 at the
 * end, and the normalized position is -x / 1080. Tests set the view's options first, then drag and
 * run frames, since gliding and springing advance frame by frame.
 */
using System.Numerics;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

public class ScrollViewTests
{
    private readonly UiScene _s = new();
    private readonly ScrollView _view;
    private readonly UiRect _content;

    /// <summary>Three 540-px pages side by side behind a full-screen viewport.</summary>
    public ScrollViewTests()
    {
        var hud = _s.Canvas("Hud");
        var viewport = _s.Box(hud, "PageScroller", 0, 0, 540, 960);
        _view = viewport.AddComponent<ScrollView>();
        _content = _s.Box(viewport, "Pages", 0, 0, 1620, 960, image: false).GetComponent<UiRect>()!;
        _view.Content = _content;
        _s.Start();
    }

    /// <summary>
    /// Zero at the first page, negative further on, and positive when the content is pulled past
    /// its start.
    /// </summary>
    private float ContentX => _content.Transform.LocalPosition.X;

    /// <summary>
    /// Moves in equal steps, one per frame; Drag(300, 240, 6) goes 290, 280 and so on to 240. The
    /// last step lands on toX, so the release adds no movement of its own.
    /// </summary>
    private void Drag(float fromX, float toX, int frames, float y = 480)
    {
        _s.Down(fromX, y);
        for (var i = 1; i <= frames; i++) _s.MoveTo(fromX + (toX - fromX) * i / frames, y);
        _s.Up(toX, y);
    }

    [Fact]
    public void Dragging_moves_the_content_and_the_normalized_position_with_it()
    {
        _view.Inertia = false;
        _s.Down(400, 480);
        _s.MoveTo(300, 480);
        _s.MoveTo(130, 500);

        Assert.True(_view.IsDragging);
        // 130 - 400 = -270, the full distance from the press, so nothing is lost to the drag
        // threshold, and 270 / 1080 = 0.25. The 20 px of vertical movement have no effect on
        // content as tall as the viewport.
        Assert.Equal(-270, ContentX, 3);
        Assert.Equal(0f, _content.Transform.LocalPosition.Y);
        Assert.Equal(0.25f, _view.HorizontalNormalizedPosition, 4);

        _s.Up(130, 500);
        _s.Frame();
        Assert.False(_view.IsDragging);
        Assert.Equal(-270, ContentX, 3);
    }

    /// <summary>
    /// The first row pulls 440 px to the right with the content already at its start. The second
    /// pulls 2500 px to the left, far more than the 1080 px available.
    /// </summary>
    [Theory]
    [InlineData(100f, 540f, 0f)]
    [InlineData(500f, -2000f, 1f)]
    public void The_content_stops_at_its_ends(float from, float to, float expected)
    {
        _view.Inertia = false;
        Drag(from, to, 5);

        Assert.Equal(expected, _view.HorizontalNormalizedPosition, 4);
    }

    /// <summary>
    /// The last row goes beyond the end: the content stops at -1080 and the position reads back as
    /// 1, not as the 1.5 that was set.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -540f)]
    [InlineData(1f, -1080f)]
    [InlineData(1.5f, -1080f)]
    public void Setting_the_normalized_position_places_the_content(float normalized, float contentX)
    {
        _view.HorizontalNormalizedPosition = normalized;

        Assert.Equal(contentX, ContentX, 3);
        Assert.Equal(Math.Min(normalized, 1f), _view.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void After_release_the_content_glides_on_slowing_down_until_it_rests()
    {
        // Starting in the middle leaves 540 px on either side, so that the glide can come to rest
        // on its own and not at an end.
        _view.HorizontalNormalizedPosition = 0.5f;
        Drag(300, 240, 6);
        var released = ContentX;
        var speed = _view.Velocity.X;
        Assert.True(speed < 0, $"velocity {speed}");

        _s.Frame();
        Assert.True(ContentX < released);
        var speeds = new List<float>();
        // The limit of 600 frames ends the loop even if the content keeps moving; the check for
        // zero velocity then fails instead of the test hanging.
        for (var i = 0; i < 600 && _view.Velocity != Vector2.Zero; i++)
        {
            _s.Frame();
            speeds.Add(_view.Velocity.X);
        }

        Assert.Equal(Vector2.Zero, _view.Velocity);
        // Pairs each speed with the next one, so a single frame that speeds up fails the test.
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => MathF.Abs(p.Second) <= MathF.Abs(p.First)));
        var rest = ContentX;
        _s.RunFrames(10);
        Assert.Equal(rest, ContentX);
        Assert.InRange(_view.HorizontalNormalizedPosition, 0.5f, 1f);
    }

    [Fact]
    public void A_glide_that_reaches_an_end_stops_there()
    {
        _view.DecelerationRate = 0.9f;
        _view.HorizontalNormalizedPosition = 0.9f;
        // The drag takes the content from -972 to -1072, 8 px short of the end, so the rest of the
        // way has to come from the glide.
        Drag(300, 200, 2);

        _s.RunFrames(60);

        Assert.Equal(1f, _view.HorizontalNormalizedPosition, 4);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void Without_inertia_the_content_stays_where_released()
    {
        _view.Inertia = false;
        _view.HorizontalNormalizedPosition = 0.5f;
        Drag(300, 200, 2);
        var released = ContentX;

        _s.RunFrames(5);

        Assert.Equal(released, ContentX);
    }

    [Fact]
    public void An_elastic_end_stretches_ever_more_stiffly_and_springs_back_after_release()
    {
        _view.Movement = ScrollMovement.Elastic;
        // With inertia off, the return after release is the work of the spring alone.
        _view.Inertia = false;
        _s.Down(100, 480);
        _s.MoveTo(200, 480);
        var shortPull = ContentX;
        _s.MoveTo(400, 480);
        var longPull = ContentX;

        Assert.InRange(shortPull, 1f, 99f);
        Assert.InRange(longPull, shortPull + 1f, 299f);
        // Compares stretch per pixel pulled. If 100 px gave 80 and 300 px gave 200, that would be
        // 120 / 200 = 0.6 against 0.8, and would pass.
        Assert.True((longPull - shortPull) / 200f < shortPull / 100f, "further pulling stretches less per pixel");
        Assert.True(_view.HorizontalNormalizedPosition < 0);

        _s.Up(400, 480);
        var seen = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            _s.Frame();
            seen.Add(ContentX);
        }

        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First), "springs back without bouncing past the end");
        // Compared without tolerance: the spring must settle exactly on the end, not just come
        // close to it.
        Assert.Equal(0f, ContentX);
        Assert.Equal(0f, _view.HorizontalNormalizedPosition);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void An_elastic_glide_past_the_far_end_comes_back_to_it()
    {
        _view.Movement = ScrollMovement.Elastic;
        _view.DecelerationRate = 0.9f;
        // This is x -1026, 54 px before the end, so the 150 px drag already crosses it.
        _view.HorizontalNormalizedPosition = 0.95f;
        Drag(300, 150, 3);

        var furthest = 0f;
        for (var i = 0; i < 240; i++)
        {
            _s.Frame();
            furthest = MathF.Max(furthest, _view.HorizontalNormalizedPosition);
        }

        Assert.True(furthest > 1f, $"went past the end to {furthest}");
        Assert.Equal(1f, _view.HorizontalNormalizedPosition, 4);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void An_unrestricted_view_has_no_ends()
    {
        _view.Movement = ScrollMovement.Unrestricted;
        _view.Inertia = false;
        Drag(100, 400, 4);
        _s.RunFrames(30);

        // A view with ends would have held the content at 0, or brought it back there during the
        // 30 frames.
        Assert.Equal(300f, ContentX, 3);
    }
}
