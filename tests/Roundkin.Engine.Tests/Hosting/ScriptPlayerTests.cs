/*
 * Text scripts of timed commands are parsed and then played through a headless host as pointer,
 * key and text input. Parsing tests look only at the commands and errors that Parse returns.
 * Playing tests give the script to a HeadlessHost, step it, and read the runtime's input, log or
 * quit flag after a frame. Tests that need an element build it with the Button helper and start
 * the loop before the host runs.
 */
using System.Numerics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Input;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Tests.Support;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Hosting;

public sealed class ScriptPlayerTests
{
    private readonly Loop _loop = new();

    [Fact]
    public void Commands_are_read_in_time_order_keeping_the_written_order_of_ties()
    {
        var script = ScriptPlayer.Parse("""
            # a comment, then a blank line

            1.5 key Escape
            0.5 text hello world
            0.5 tap 10 20
            2 quit
            """);

        Assert.Empty(script.Errors);
        // Sorted by time, the two commands at 0.5 come first in the order they were written, then
        // 1.5 and 2. Verbs are compared because the ties can be told apart only by them.
        Assert.Equal([ScriptVerb.Text, ScriptVerb.Tap, ScriptVerb.Key, ScriptVerb.Quit], script.Commands.Select(c => c.Verb));
        Assert.Equal("hello world", script.Commands[0].Argument);
        Assert.Equal(new Vector2(10, 20), script.Commands[1].Point);
        Assert.Equal(Key.Escape, script.Commands[2].Key);
    }

    [Theory]
    [InlineData("tap 10 20", "not a time")]
    [InlineData("-1 tap 10 20", "not a time")]
    [InlineData("1 jump", "unknown verb 'jump'")]
    [InlineData("1 tap 10", "tap needs two numbers")]
    [InlineData("1 down x 5", "down needs two numbers")]
    [InlineData("1 move 1 2 3", "move needs two numbers")]
    [InlineData("1 click", "click needs an object name")]
    [InlineData("1 key Banana", "is not a key name")]
    [InlineData("1 screenshot", "screenshot needs a file")]
    [InlineData("1", "expected '<seconds> <verb> <args>'")]
    public void A_bad_line_is_reported_with_its_number_and_skipped(string bad, string reason)
    {
        // The bad line stands between two good ones, so its number must be 2 and the commands on
        // both sides of it must survive.
        var script = ScriptPlayer.Parse($"0 key Enter\n{bad}\n3 quit");

        var error = Assert.Single(script.Errors);
        Assert.StartsWith("Script line 2:", error);
        Assert.Contains(reason, error);
        Assert.Equal([ScriptVerb.Key, ScriptVerb.Quit], script.Commands.Select(c => c.Verb));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("ESC")]
    [InlineData("escape")]
    public void The_back_key_has_its_phone_and_keyboard_names(string name)
    {
        var script = ScriptPlayer.Parse($"0 key {name}");

        Assert.Equal(Key.Escape, Assert.Single(script.Commands).Key);
    }

    [Fact]
    public void A_tap_presses_in_one_frame_and_releases_in_the_next_at_the_flipped_point()
    {
        // Both commands are due at 0, but a tap takes two frames, a press and a release. The key
        // waits behind it and goes down in the third frame.
        var host = new HeadlessHost(_loop.Runtime) { Script = ScriptPlayer.Parse("0 tap 100 160\n0 key Enter") };
        var input = _loop.Runtime.Input;

        host.Step();
        Assert.True(input.PointerPressed);
        // Script points measure y from the top and the input measures it from the bottom, so 160
        // becomes DesignHeight - 160.
        Assert.Equal(new Vector2(100, Camera.DesignHeight - 160), input.PointerPosition);
        Assert.False(input.IsKeyDown(Key.Enter));

        host.Step();
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);

        host.Step();
        Assert.True(input.IsKeyDown(Key.Enter));
        Assert.True(host.Script.Finished);
    }

    [Fact]
    public void Down_move_and_up_hold_the_pointer_across_frames_and_wait_for_their_time()
    {
        // With steps of 0.1 s the third step begins at 0.2 and the fifth at 0.4, which is when the
        // move and the release fall due. In the second step nothing is due, so the pointer stays
        // held at x = 10.
        var host = new HeadlessHost(_loop.Runtime, 0.1) { Script = ScriptPlayer.Parse("0 down 10 10\n0.2 move 50 10\n0.4 up 90 10") };
        var input = _loop.Runtime.Input;

        host.Step();
        Assert.True(input.PointerPressed);
        host.Step();
        Assert.True(input.PointerHeld);
        Assert.Equal(10, input.PointerPosition.X);
        host.Step();
        Assert.Equal(50, input.PointerPosition.X);
        host.RunFrames(2);
        Assert.True(input.PointerReleased);
        Assert.Equal(90, input.PointerPosition.X);
    }

    [Fact]
    public void A_click_presses_and_releases_the_centre_of_the_named_active_element()
    {
        var (button, clicks) = Button("OkButton", new Vector2(0.25f, 0.75f));
        _loop.Start();
        var host = new HeadlessHost(_loop.Runtime) { Script = ScriptPlayer.Parse("0 click OkButton") };

        host.RunScript(10);

        Assert.Equal(1, clicks());
        // The anchor (0.25, 0.75) on a canvas of 540 by 960 is (135, 720). An element's centre is
        // already in the input's coordinates, so it is not flipped as a tap's point is.
        Assert.Equal(new Vector2(135, 720), _loop.Runtime.Input.PointerPosition);
        Assert.Equal(new Vector2(135, 720), ScriptPlayer.ObjectCentre(_loop.Runtime, "OkButton"));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Clicking_a_missing_or_hidden_element_logs_a_line_and_the_script_goes_on()
    {
        var (button, clicks) = Button("OkButton", new Vector2(0.5f, 0.5f));
        // The button is in the scene but inactive, so a lookup that ignored the active state would
        // find it and click it.
        button.SceneObject.SetActive(false);
        _loop.Start();
        var host = new HeadlessHost(_loop.Runtime) { Script = ScriptPlayer.Parse("0 click OkButton\n0 click Nobody\n0 text hi") };

        host.RunScript(10);

        Assert.Equal(0, clicks());
        Assert.True(_loop.Log.Contains("Script line 1: no active interface object named 'OkButton' to click."));
        Assert.True(_loop.Log.Contains("Script line 2: no active interface object named 'Nobody' to click."));
        // The third command can be played only if neither failed click stopped the script.
        Assert.True(host.Script!.Finished);
    }

    [Fact]
    public void Text_screenshot_and_quit_reach_the_game_and_the_host()
    {
        var shots = new List<string>();
        var script = ScriptPlayer.Parse("0 text こんにちは\n0.05 screenshot a.png\n0.1 quit\n5 text never");
        script.ScreenshotRequested = shots.Add;
        // With steps of 0.05 s the text falls in the first frame, the screenshot in the second and
        // the quit in the third.
        var host = new HeadlessHost(_loop.Runtime, 0.05) { Script = script };

        host.Step();
        Assert.Equal("こんにちは", _loop.Runtime.Input.TypedText.ToString());
        var ran = host.RunFrames(1000);

        Assert.Equal(["a.png"], shots);
        Assert.True(_loop.Runtime.QuitRequested);
        // Of the 1000 frames asked for only two run, the second of which plays the quit. The text
        // at 5 s is therefore not reached.
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_screenshot_with_no_window_is_skipped_with_a_line()
    {
        var host = new HeadlessHost(_loop.Runtime) { Script = ScriptPlayer.Parse("0 screenshot x.png") };

        host.Step();

        // No ScreenshotRequested handler is set here, and the skipped request is logged at Info
        // level, not as an error.
        Assert.Contains(_loop.Log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("no window to take a screenshot"));
    }

    /// <summary>
    /// Puts a button of 100 by 60 on a canvas of the design size. The canvas is centred at half
    /// that size, so its lower left corner is at the origin and an anchor times the design size is
    /// the button's centre in pointer coordinates. Call it before the loop is started.
    /// </summary>
    private (Button Button, Func<int> Clicks) Button(string name, Vector2 anchor)
    {
        var canvasObject = _loop.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight);
        canvasObject.Transform.LocalPosition = new Vector3(Camera.DesignWidth / 2, Camera.DesignHeight / 2, 0);
        var obj = _loop.Create(name, canvasObject);
        obj.AddComponent<UiRect>().Place(anchor, Vector2.Zero, new Vector2(100, 60));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The count is returned as a function because it is a captured local that changes later; a
        // plain int would stay at 0.
        return (button, () => clicks);
    }
}
