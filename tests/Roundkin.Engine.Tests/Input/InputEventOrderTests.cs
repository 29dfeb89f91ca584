/*
 * Input events are posted to the queue of a small interface scene, frames are run, and the outcome
 * is read from what the elements recorded or from the input state. The constructor builds two
 * boxes that write to one shared log, so the order of events across both can be compared. A single
 * frame may leave events in the queue, so tests go on stepping until the queue is used up. Tests
 * that add elements of their own start the scene again before posting.
 */
using System.Numerics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Tests.Ui;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Input;

/// <summary>
/// Events that arrive between two frames reach the interface in order, each where it happened,
/// however many there were: nothing is lost to a frame that saw only the last of them.
/// </summary>
public class InputEventOrderTests
{
    private readonly UiScene _s = new();
    private readonly List<string> _log = new();

    public InputEventOrderTests()
    {
        // A covers x from 0 to 100 and B from 200 to 300, both with y from 0 to 100. In the cases
        // below x = 50 and x = 80 are therefore on A, and x = 250 is on B.
        var hud = _s.Canvas("Hud");
        _s.Box(hud, "A", 0, 0, 100, 100).AddComponent<EventRecorder>().Log = _log;
        _s.Box(hud, "B", 200, 0, 100, 100).AddComponent<EventRecorder>().Log = _log;
        _s.Start();
    }

    private static InputEvent Parse(string e)
    {
        var p = e.Split(' ');
        // Parsed with the invariant culture, so the numbers read the same whatever the machine's
        // regional settings are.
        Vector2 At() => new(float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture));
        return p[0] switch
        {
            "down" => InputEvent.PointerDown(At()),
            "move" => InputEvent.PointerMove(At()),
            "up" => InputEvent.PointerUp(At()),
            _ => throw new ArgumentException(e),
        };
    }

    /// <summary>Posts every event before one frame, then runs frames until all are taken; the log of each frame joined by '|'.</summary>
    private string RunAll(string events)
    {
        foreach (var e in events.Split(", ")) _s.Input.Post(Parse(e));
        var frames = new List<string>();
        // The first frame runs in any case, which also keeps frames[^1] from being read while the
        // list is empty. After that the loop goes on while events are pending or the last frame
        // logged something, so it ends on a quiet frame; ten frames is the limit.
        for (var i = 0; i < 10 && (i == 0 || _s.Input.PendingCount > 0 || frames[^1].Length > 0); i++)
        {
            var before = _log.Count;
            _s.Frame();
            frames.Add(string.Join(' ', _log.Skip(before)));
        }
        // Only empty frames at the end are trimmed. A press and release give "A:down", "A:up
        // A:click" and an empty frame, joined as "A:down|A:up A:click"; an empty frame before or
        // between the others would leave an extra bar and fail the comparison.
        return string.Join('|', frames).TrimEnd('|');
    }

    /// <summary>
    /// A press and its release are split over two frames, while moves are merged into the frame of
    /// what follows. In the drag case both moves and the release share the second frame: one A:drag
    /// stands for two moves, A still gets the release although the pointer is over B, and no click
    /// follows. In the last case the expected text has no leading bar, so the press below the
    /// picture uses up no frame before A's press.
    /// </summary>
    [Theory]
    [InlineData("press and release in one frame: a click seen over two frames",
        "down 50 50, up 50 50", "A:down|A:up A:click")]
    [InlineData("two clicks in one frame: two clicks, in order",
        "down 50 50, up 50 50, down 250 50, up 250 50", "A:down|A:up A:click|B:down|B:up B:click")]
    [InlineData("move, press and release in one frame: the press is where the pointer was moved to",
        "move 50 50, move 250 50, down 250 50, up 250 50", "B:down|B:up B:click")]
    [InlineData("a press, a quick drag and the release: the drag ends where it was let go",
        "down 50 50, move 80 50, move 250 50, up 250 50", "A:down|A:begin A:drag A:up A:end")]
    [InlineData("a press in the bar beside the picture, and its release, touch nothing",
        "down -20 50, move 50 50, up 50 50", "")]
    [InlineData("a press below the picture touches nothing; the next click counts",
        "down 50 -5, up 50 -5, down 50 50, up 50 50", "A:down|A:up A:click")]
    public void Events_between_frames_reach_the_elements_in_order(string why, string events, string expected)
    {
        var frames = RunAll(events);

        // Assert.True is used for its message, which gives the reason for the case along with the
        // log that was seen.
        Assert.True(expected == frames, $"{why}: {frames}");
    }

    [Fact]
    public void A_drag_follows_the_pointer_in_every_frame_in_which_it_moved()
    {
        var drags = new List<Vector2>();
        var hud = _s.Scene.FindByName("Hud")!;
        var scroller = _s.Box(hud, "Scroller", 0, 200, 540, 500);
        var view = scroller.AddComponent<ScrollView>();
        view.Horizontal = true;
        view.Vertical = false;
        // The content is 1620 wide in a viewport of 540, so there is room for the whole drag and
        // no edge stops it.
        var content = _s.Box(scroller, "Content", 0, 0, 1620, 500);
        view.Content = content.GetComponent<UiRect>();
        view.Viewport = scroller.GetComponent<UiRect>();
        _s.Start();
        _s.Frame();

        _s.Input.Post(InputEvent.PointerDown(new Vector2(400, 300)));
        _s.Frame();
        foreach (var x in new[] { 380f, 350f, 300f })
        {
            // Several moves between two frames: the frame sees the last.
            _s.Input.Post(InputEvent.PointerMove(new Vector2(x + 10, 300)));
            // Had the frame stopped at the earlier move, the content would be at -10, -40 and -90.
            // The last moves, measured from the press at 400, give -20, -50 and -100.
            _s.Input.Post(InputEvent.PointerMove(new Vector2(x, 300)));
            _s.Frame();
            drags.Add(new Vector2(content.Transform.LocalPosition.X, 0));
        }

        Assert.Equal([-20f, -50f, -100f], drags.Select(d => d.X));
        // No release was posted, so the drag must still be going on.
        Assert.True(view.IsDragging);
    }

    [Fact]
    public void A_quick_key_is_down_for_one_frame_and_a_second_press_of_it_comes_in_the_next()
    {
        var seen = new List<string>();
        void Frame()
        {
            _s.Frame();
            seen.Add($"{_s.Input.IsKeyDown(Key.Escape)}/{_s.Input.IsKeyHeld(Key.Escape)}");
        }
        _s.Input.Post(InputEvent.KeyDown(Key.Escape));
        _s.Input.Post(InputEvent.KeyUp(Key.Escape));
        _s.Input.Post(InputEvent.KeyDown(Key.Escape));
        _s.Input.Post(InputEvent.KeyUp(Key.Escape));
        for (var i = 0; i < 5; i++) Frame();

        // Each pair is down in this frame / held. The first press shows as held although its
        // release was already queued, and the second press gets a frame of its own right after it,
        // so two quick presses are counted as two.
        Assert.Equal(["True/True", "True/True", "False/False", "False/False", "False/False"], seen);
    }

    [Fact]
    public void Shift_and_tab_pressed_and_released_between_two_frames_are_seen_together()
    {
        foreach (var e in new[] { InputEvent.KeyDown(Key.Shift), InputEvent.KeyDown(Key.Tab), InputEvent.KeyUp(Key.Tab), InputEvent.KeyUp(Key.Shift) })
            _s.Input.Post(e);

        _s.Frame();
        // Both releases were queued before the frame ran, yet the frame must still show Shift held
        // while Tab goes down. The releases take effect by the next frame.
        Assert.True(_s.Input.IsKeyDown(Key.Tab) && _s.Input.IsKeyHeld(Key.Shift));
        _s.Frame();
        Assert.False(_s.Input.AnyKeyHeld);
    }

    [Theory]
    [InlineData("all between two frames, Shift let go before Tab (as the X server sends xdotool's shift+Tab)",
        "shift-down tab-down shift-up tab-up")]
    [InlineData("Shift taken in a frame of its own, then Tab, with Shift let go first",
        "shift-down | tab-down shift-up tab-up")]
    [InlineData("Shift taken in a frame of its own, then Tab, let go in reverse",
        "shift-down | tab-down tab-up shift-up")]
    [InlineData("Shift held for frames before Tab",
        "shift-down | | tab-down shift-up tab-up")]
    public void A_key_pressed_sees_the_modifier_held_with_it_however_soon_it_is_let_go(string why, string events)
    {
        var tabFrames = new List<bool>();
        // A bar ends a frame's batch and spaces separate the events in it. An empty batch, as
        // between the two bars of the last case, posts nothing but still runs a frame.
        foreach (var batch in events.Split('|'))
        {
            foreach (var e in batch.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var key = e.StartsWith("shift", StringComparison.Ordinal) ? Key.Shift : Key.Tab;
                _s.Input.Post(e.EndsWith("-down", StringComparison.Ordinal) ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
            }
            _s.Frame();
            if (_s.Input.IsKeyDown(Key.Tab)) tabFrames.Add(_s.Input.IsKeyHeld(Key.Shift));
        }
        // Four more frames take whatever the batches left in the queue, such as a release held
        // back behind a press.
        for (var i = 0; i < 4; i++)
        {
            _s.Frame();
            if (_s.Input.IsKeyDown(Key.Tab)) tabFrames.Add(_s.Input.IsKeyHeld(Key.Shift));
        }

        // Exactly one entry that is true is wanted: an empty list means the Tab press was lost,
        // two entries mean it was seen twice, and false means Shift was gone too soon.
        Assert.True(tabFrames.SequenceEqual([true]), $"{why}: Tab down in {tabFrames.Count} frame(s), Shift held: {string.Join(",", tabFrames)}");
        Assert.False(_s.Input.AnyKeyHeld, $"{why}: keys still held at the end");
    }

    [Fact]
    public void Typing_and_editing_keys_between_two_frames_edit_in_the_order_they_were_made()
    {
        var hud = _s.Scene.FindByName("Hud")!;
        var field = _s.Box(hud, "Field", 0, 400, 300, 60).AddComponent<TextInput>();
        _s.Start();
        field.Focus();

        // Taken in order the text goes a, ab, a, ac, and after Home the x lands in front: xac.
        // Adding all the typed text first and applying the keys afterwards would give abc.
        foreach (var e in new[]
        {
            InputEvent.Typed("a"), InputEvent.Typed("b"), InputEvent.KeyDown(Key.Backspace), InputEvent.KeyUp(Key.Backspace),
            InputEvent.Typed("c"), InputEvent.KeyDown(Key.Home), InputEvent.KeyUp(Key.Home), InputEvent.Typed("x"),
        })
        {
            _s.Input.Post(e);
        }
        // Eight events were posted, so eight frames are enough even if a frame takes only one of
        // them.
        for (var i = 0; i < 8; i++) _s.Frame();

        Assert.Equal("xac", field.Text);
    }

    [Fact]
    public void Hovering_moves_the_pointer_but_not_the_place_last_touched()
    {
        _s.Input.Post(InputEvent.PointerDown(new Vector2(50, 50)));
        _s.Input.Post(InputEvent.PointerMove(new Vector2(60, 70)));
        _s.Input.Post(InputEvent.PointerUp(new Vector2(60, 70)));
        // This move comes after the release, so it is hovering: it changes PointerPosition, while
        // TouchPosition stays at the point of the release and not at that of the press.
        _s.Input.Post(InputEvent.PointerMove(new Vector2(400, 800)));
        for (var i = 0; i < 4; i++) _s.Frame();

        Assert.Equal(new Vector2(400, 800), _s.Input.PointerPosition);
        Assert.Equal(new Vector2(60, 70), _s.Input.TouchPosition);
    }
}
