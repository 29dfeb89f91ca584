/*
 * Checks which object receives each pointer event, in what order, and what becomes selected. Each
 * test builds a small tree of boxes, starts the scene and then sends pointer input. EventRecorder
 * components write to the shared _log, so one list comparison covers receiver, order and the
 * absence of further events. Where drags must be told apart from a Button's clicks, the nested
 * RecordingScroll is used instead.
 */
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

public class EventSystemDeliveryTests
{
    private readonly UiScene _s = new();
    private readonly List<string> _log = new();

    /// <summary>A scroller covering the screen with a handler-less icon inside a recording button.</summary>
    private void BuildScrollerWithButton()
    {
        var hud = _s.Canvas("Hud");
        var scroller = _s.Box(hud, "Scroller", 0, 0, 540, 960);
        scroller.AddComponent<EventRecorder>().Log = _log;
        var button = _s.Box(scroller, "Button", 100, 100, 200, 100);
        button.AddComponent<EventRecorder>().Log = _log;
        _s.Box(button, "Icon", 10, 10, 50, 50);
        _s.Start();
    }

    /// <summary>
    /// The limit itself counts as a drag: 9.9 px still clicks, 10 px does not. All rows release
    /// over the button, so it is the distance that cancels the click. The pointer is on the icon,
    /// which handles nothing, so its parent Button gets the events, and the Scroller further up
    /// gets none.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { "Button:down", "Button:up", "Button:click" })]
    [InlineData(9.9f, new[] { "Button:down", "Button:up", "Button:click" })]
    [InlineData(10f, new[] { "Button:down", "Button:begin", "Button:drag", "Button:up", "Button:end" })]
    public void Moving_past_the_threshold_turns_a_click_into_a_drag(float distance, string[] expected)
    {
        BuildScrollerWithButton();

        _s.Down(120, 120);
        _s.MoveTo(120 + distance, 120);
        _s.Up(120 + distance, 120);

        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_that_handles_them()
    {
        var hud = _s.Canvas("Hud");
        var scroller = _s.Box(hud, "Scroller", 0, 0, 540, 960);
        scroller.AddComponent<ScrollView>();
        var scrollLog = new RecordingScroll();
        scroller.AddComponent(scrollLog);
        var button = _s.Box(scroller, "Button", 100, 100, 200, 100);
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _s.Start();

        // The press belongs to the Button, but the drag passes on to the scroller above it. The
        // first move of 30 px yields both begin and drag, the second another drag. The release at
        // x 200 is still over the button (100–300), yet gives no click because a drag took place.
        _s.Down(150, 150);
        _s.MoveTo(180, 150);
        _s.MoveTo(200, 150);
        _s.Up(200, 150);

        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "drag", "drag", "end"], scrollLog.Calls);

        // A press without movement still clicks, so the earlier drag has left nothing behind.
        _s.Click(150, 150);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_over_another_element_sends_up_and_end_to_the_pressed_one_and_no_click()
    {
        var hud = _s.Canvas("Hud");
        _s.Box(hud, "A", 0, 0, 100, 100).AddComponent<EventRecorder>().Log = _log;
        _s.Box(hud, "B", 200, 0, 100, 100).AddComponent<EventRecorder>().Log = _log;
        _s.Start();

        _s.Down(50, 50);
        // The release itself carries the pointer 200 px, past the drag threshold, which is why
        // begin and drag appear without a separate move. B has a recorder on the same list, so its
        // silence is checked too.
        _s.Up(250, 50);

        Assert.Equal(["A:down", "A:begin", "A:drag", "A:up", "A:end"], _log);
    }

    [Fact]
    public void Pressing_selects_the_handler_or_the_bare_element_or_nothing()
    {
        var hud = _s.Canvas("Hud");
        var button = _s.Box(hud, "FoodButton", 0, 0, 100, 100);
        button.AddComponent<Button>();
        var icon = _s.Box(button, "Icon", 10, 10, 20, 20);
        var black = _s.Box(hud, "BGBlack", 200, 0, 340, 960);
        black.Tag = "BGBlack";
        _s.Start();

        // The icon is the topmost hit here but has no handler, so the button above it in the tree
        // is selected.
        _s.Down(15, 15);
        Assert.Equal(button, _s.Events.SelectedObject);
        Assert.True(button.GetComponent<Button>()!.IsPressed);
        Assert.True(_s.Events.IsPointerOverGameObject());
        _s.Up(15, 15);
        Assert.Equal(button, _s.Events.SelectedObject);
        Assert.NotNull(icon);

        // Nothing from this box upwards handles a press, so the box that was hit is selected
        // itself. Code can then recognise a tap on a backdrop by its tag.
        _s.Down(300, 300);
        Assert.Equal("BGBlack", _s.Events.SelectedObject?.Tag);
        _s.Up(300, 300);

        // x 150 falls in the gap between the two boxes (0–100 and 200–540), and pressing there
        // clears the earlier selection.
        _s.Down(150, 500);
        Assert.Null(_s.Events.SelectedObject);
        Assert.False(_s.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var hud = _s.Canvas("Hud");
        var box = _s.Box(hud, "Broken", 0, 0, 100, 100);
        // The throwing handler is added before the recorder on the same object, so the log shows
        // that the failure stops neither the other component nor the events that follow.
        box.AddComponent<TapEvents>().PointerDown.AddListener(_ => throw new InvalidOperationException("boom"));
        box.AddComponent<EventRecorder>().Log = _log;
        _s.Start();

        _s.Click(50, 50);

        Assert.Equal(["Broken:down", "Broken:up", "Broken:click"], _log);
        Assert.Contains(_s.Runtime.Log.Lines, l => l.Text.Contains("boom"));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_still_clicks()
    {
        var hud = _s.Canvas("Hud");
        _s.Box(hud, "A", 0, 0, 100, 100).AddComponent<EventRecorder>().Log = _log;
        _s.Start();

        // Both changes reach the input before one frame is processed. Reading just the final state
        // would show a pointer that is up and lose the tap.
        _s.Frame(i =>
        {
            i.PressPointer(new(50, 50));
            i.ReleasePointer(new(50, 50));
        });

        Assert.Equal(["A:down", "A:up", "A:click"], _log);
    }

    /// <summary>
    /// Handles drags alone, so each entry in Calls is a drag step that went past the Button under
    /// the pointer.
    /// </summary>
    private sealed class RecordingScroll : Roundkin.Engine.Scenes.Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; } = new();
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }
}
