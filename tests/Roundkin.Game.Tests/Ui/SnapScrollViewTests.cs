/*
 * Tests paging in a scroll view that comes to rest on whole pages. The constructor builds three
 * pages side by side; tests then move the view through ScrollTo, through the drag handlers or with
 * the mouse. The target page, hIndex, changes at once, while the position follows over later
 * frames, so tests read hIndex directly and run Settle before checking where the view rests.
 */
using System.Numerics;
using Roundkin.Engine.Ui;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

public class SnapScrollViewTests
{
    private readonly LanguageWorld _world = new();
    private readonly SnapScrollView _view;

    /// <summary>Three 540-px pages behind a full-screen viewport, as in the garden.</summary>
    public SnapScrollViewTests()
    {
        var scene = _world.Runtime.Scene;
        var hud = scene.Create("Hud");
        hud.AddComponent<Canvas>();
        var viewport = scene.Create("PageScroller", hud);
        viewport.AddComponent<UiRect>().Size = new Vector2(540, 960);
        viewport.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        viewport.AddComponent<Image>().Color = new Roundkin.Engine.Mathematics.Color4(1, 1, 1, 0);
        _view = viewport.AddComponent<SnapScrollView>();
        var content = scene.Create("Pages", viewport).AddComponent<UiRect>();
        // Three pages of 540 px behind a 540 px viewport leave 1080 px to scroll, so the pages
        // rest at 0, 0.5 and 1.
        content.Size = new Vector2(1620, 960);
        content.Pivot = Vector2.Zero;
        _view.Content = content;
        _view.Inertia = false;
        _world.Runtime.StartScene();
        _world.Frame();
    }

    private float X => _view.HorizontalNormalizedPosition;

    /// <summary>
    /// The default is ample for a glide that covers a sixth of the rest each frame: after 120
    /// frames less than a billionth of the way would be left.
    /// </summary>
    private void Settle(int frames = 120)
    {
        for (var i = 0; i < frames; i++) _world.Frame();
    }

    private void GoTo(int page)
    {
        _view.ScrollTo(page, 0);
        Settle();
    }

    /// <summary>A drag that ends with the view standing at <paramref name="x"/>.</summary>
    private void DragEndingAt(float x)
    {
        // Calls the handlers directly and sets the position in between, so the release is judged
        // by an exact end point with no mouse path involved.
        var data = new PointerEventData();
        _view.OnBeginDrag(data);
        _view.NormalizedPosition = new Vector2(x, 0);
        _view.OnEndDrag(data);
    }

    /// <summary>
    /// From page 1 at 0.5, ending 0.06 away turns the page and 0.04 away does not. However far the
    /// drag goes, it turns one page only: from page 0 an end at 0.9 still gives page 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.56f, 2, 1f)]
    [InlineData(1, 0.54f, 1, 0.5f)]
    [InlineData(1, 0.44f, 0, 0f)]
    [InlineData(0, 0.9f, 1, 0.5f)]
    [InlineData(2, 0.1f, 1, 0.5f)]
    public void A_drag_moves_at_most_one_page_then_glides_onto_it(int from, float endX, int page, float restX)
    {
        GoTo(from);

        DragEndingAt(endX);
        Assert.Equal(page, _view.hIndex);
        Settle();

        // Compared without a tolerance, so the glide has to land exactly on the page.
        Assert.Equal(restX, X);
    }

    [Fact]
    public void ScrollTo_sets_the_page_at_once_and_the_glide_starts_a_frame_later_by_a_sixth_a_frame()
    {
        _view.ScrollTo(2, 0);
        Assert.Equal(2, _view.hIndex);

        _world.Frame();
        // The first frame after the call does not move the view yet.
        Assert.Equal(0f, X);
        _world.Frame();
        Assert.Equal(1f / 6f, X, 4);
        _world.Frame();
        // The second step is a sixth of the remaining 5/6, which is 5/36, for a total of 11/36.
        Assert.Equal(1f / 6f + 5f / 36f, X, 4);

        Settle();
        Assert.Equal(1f, X);
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(3, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_page_stays_within_the_three(int asked, int page)
    {
        // Numbers outside 0..2 are held at the nearest end: 5 gives page 2 and -1 gives page 0.
        _view.ScrollTo(asked, 0);

        Assert.Equal(page, _view.hIndex);
        Settle();
        Assert.Equal(page * 0.5f, X);
    }

    [Fact]
    public void A_drag_past_the_last_page_stays_on_it()
    {
        GoTo(2);

        // The end point lies beyond the scroll range, and there is no fourth page to turn to.
        DragEndingAt(1.3f);

        Assert.Equal(2, _view.hIndex);
    }

    [Fact]
    public void Dragging_with_the_mouse_pages_and_the_glide_waits_for_the_release()
    {
        _world.Down(400, 480);
        _world.MoveTo(350, 480);
        _world.MoveTo(250, 480);
        Assert.True(_view.isDragging());
        var held = X;
        // One more frame with the pointer held still; if the glide ran during a drag, the position
        // would change here.
        _world.Frame(i => i.MovePointer(new Vector2(250, 480)));
        Assert.Equal(held, X);

        _world.Up(250, 480);
        Assert.False(_view.isDragging());
        // The pull to the left is at most 150 of 1080 px, about 0.14 of the range, far short of
        // half a page and yet enough to turn to page 1.
        Assert.Equal(1, _view.hIndex);
        Settle();
        Assert.Equal(0.5f, X);
    }
}
