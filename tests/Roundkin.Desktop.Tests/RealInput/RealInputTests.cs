using System.Globalization;
using System.Numerics;
using Roundkin.Desktop.Tests.EndToEnd;
using Roundkin.Desktop.Tests.Scheduling;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.RealInput;

/// <summary>
/// The real window under real X events, as a player's mouse and keyboard make them: clicks and
/// keys that begin and end between two frames, a drag held down, typing and pasting, a tap on
/// the pet, a click beside the picture. The tests are in a few classes so that they run side by
/// side, each game on a screen of its own.
/// </summary>
public abstract class RealInputTests
{
    protected static void Seed(IPreferenceStore store) => Seeds.TipsRead(store);
}

/// <summary>Clicks and keys that begin and end between two frames, and a click beside the picture.</summary>
[RunsLong(9)]
public sealed class RealClickTests : RealInputTests
{
    [Fact]
    public void A_zero_length_click_opens_the_menu_and_a_quick_key_asks_whether_to_quit()
    {
        var map = new ControlMap(Seed);
        using var live = new LiveWindow();
        live.Start(4, Seed);

        // Press and release with nothing between them, then a key pressed and let go at once.
        live.Xdo([.. live.MoveTo(map["MenuButton"]), "click", "1", "sleep", "0.5", "key", "Escape"]);
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("menu", run.OpenDialogs);
        Assert.Contains("exit", run.OpenDialogs);
    }

    [Fact]
    public void A_click_in_the_bar_beside_the_picture_of_a_wide_window_touches_nothing()
    {
        using var live = new LiveWindow(1200, 960);
        live.Start(3, Seed);

        // The picture is 540 wide in the middle; the bars are 330 pixels each side.
        live.Xdo([.. live.MoveToWindow((100, 480)), "click", "1", "sleep", "0.3", .. live.MoveToWindow((1100, 880)), "click", "1"]);
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal("Idle", run.Text("state"));
        Assert.Empty(run.OpenDialogs);
    }
}

/// <summary>The bars beside the picture of a wide window, as the screen shows them.</summary>
[RunsLong(13)]
public sealed class RealLetterboxTests : RealInputTests
{
    [Fact]
    public void The_bars_dim_with_the_picture_while_a_dialog_is_open_and_come_back_when_it_closes()
    {
        var menu = new ControlMap(Seed)["MenuButton"];
        var close = new ControlMap(Seed).Open(ui => ui.ShowMenu())["MenuCloseButton"];
        using var live = new LiveWindow(1200, 960);
        live.Start(12, Seed);
        // The left bar, 330 pixels wide; its garden pattern is the same in every grab.
        var before = BarGreen(live.Grab("0-before"));

        live.Xdo([.. live.MoveTo(menu), "click", "1"]);
        // The dimming fades in, and out again; each grab is taken once it has settled.
        var open = Settled(live, "1-open", g => g < before * 0.6);
        live.Xdo([.. live.MoveTo(close), "click", "1"]);
        var closed = Settled(live, "2-closed", g => g > before * 0.97);
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        // The dialogs' dimming lets 45 % of the garden through, in the bars as on the picture.
        Assert.InRange(open / before, 0.40, 0.50);
        Assert.InRange(closed / before, 0.99, 1.01);
    }

    /// <summary>The mean green of the left bar, grabbed again until <paramref name="done"/> or the run has long had time to get there.</summary>
    private static double Settled(LiveWindow live, string name, Func<double, bool> done)
    {
        var green = 0.0;
        for (var i = 0; i < 30; i++)
        {
            green = BarGreen(live.Grab(name));
            if (done(green)) break;
            live.Xdo("sleep", "0.2");
        }
        // One more once it is there: the fade may still have been on its way.
        live.Xdo("sleep", "0.5");
        return BarGreen(live.Grab(name));
    }

    private static double BarGreen(StbImageSharp.ImageResult image)
    {
        double sum = 0;
        var count = 0;
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < 320; x += 2)
            {
                sum += image.Data[(y * image.Width + x) * 3 + 1];
                count++;
            }
        return sum / count;
    }
}

/// <summary>A drag held down and a tap on the pet.</summary>
[RunsLong(9)]
public sealed class RealPointerTests : RealInputTests
{
    [Fact]
    public void A_drag_of_the_garden_follows_the_pointer_while_it_is_held()
    {
        using var live = new LiveWindow();
        live.Start(4, Seed);

        // Pressed in the middle of the garden, pulled 160 design pixels to the left, and still held when the run ends.
        var from = new Vector2(400, 480);
        var steps = new List<string>();
        steps.AddRange(live.MoveTo(from));
        steps.AddRange(["mousedown", "1"]);
        for (var dx = 20; dx <= 160; dx += 20) steps.AddRange([.. live.MoveTo(from - new Vector2(dx, 0)), "sleep", "0.03"]);
        live.Xdo([.. steps]);
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        Assert.True(run.State.GetProperty("gardenDragged").GetBoolean(), run.ToString());
        // Three pages of 540 scroll over 1080 pixels: 160 of them is about 0.15 of the way.
        Assert.InRange(run.Number("gardenScroll"), 0.12, 0.18);
        Assert.Equal(0, run.Number("page"));
    }

    [Fact]
    public void A_tap_on_the_pet_rolls_it_and_sends_it_nowhere()
    {
        var map = new ControlMap(Seed);
        using var live = new LiveWindow();
        live.Start(3, Seed);

        live.Xdo([.. live.MoveTo(map["PebboTapArea"]), "click", "1"]);
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal("Rolling", run.Text("state"));
    }
}

/// <summary>Typing and pasting.</summary>
[RunsLong(9)]
public sealed class RealTypingTests : RealInputTests
{
    [Fact]
    public void Typing_and_ctrl_v_in_the_rename_field_make_the_name_and_enter_keeps_it()
    {
        var menu = new ControlMap(Seed)["MenuButton"];
        var map = new ControlMap(Seed).Open(ui => ui.ShowMenu());
        using var live = new LiveWindow();
        live.Start(7, Seed);
        live.SetClipboard("bo");

        live.Xdo([.. live.MoveTo(menu), "click", "1", "sleep", "0.8", .. live.MoveTo(map["NameButton"]), "click", "1", "sleep", "0.8"]);
        // The field opens with the name selected: typing replaces it. (A 'type' takes the rest of its line as text.)
        live.Xdo("type", "--delay", "20", "Mochix");
        live.Xdo("key", "BackSpace");
        live.Xdo("key", "ctrl+v");
        live.Xdo("sleep", "0.2");
        live.Xdo("key", "Return");
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal("Mochibo", run.Prefs.Text("KEY_NAME"));
        Assert.Equal("Mochibo", run.Label("name"));
        Assert.DoesNotContain("name", run.OpenDialogs);
    }
}

/// <summary>The wheel and the arrow keys turn the pages; the focus ring presses a button.</summary>
[RunsLong(7)]
public sealed class RealPageTurnTests : RealInputTests
{
    [Fact]
    public void The_wheel_and_the_arrow_keys_turn_the_pages_and_tab_and_enter_press_a_button()
    {
        using var live = new LiveWindow();
        live.Start(6, Seed);

        // One step of the wheel down, then the right arrow once the page has come to rest;
        // then the focus ring onto the first button (the menu's, at the top) and Enter.
        live.Xdo([.. live.MoveTo(new Vector2(270, 480)), "click", "5", "sleep", "1.2", "key", "Right", "sleep", "1.2", "key", "Tab", "Return"]);
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal(2, run.Number("page"));
        Assert.Contains("menu", run.OpenDialogs);
    }
}

/// <summary>The focus ring moved back by a quick Shift+Tab.</summary>
[RunsLong(6)]
public sealed class RealFocusRingTests : RealInputTests
{
    [Fact]
    public void A_quick_shift_tab_moves_the_focus_ring_back()
    {
        using var live = new LiveWindow();
        live.Start(5, Seed);

        // On the first page the ring goes menu, right arrow, food, shrimp. xdotool's shift+Tab lets
        // Shift go before Tab, both at once: the ring must still go back, onto the menu's button.
        live.Xdo(["key", "Tab", "sleep", "0.2", "key", "Tab", "sleep", "0.2", "key", "shift+Tab", "sleep", "0.2", "key", "Return"]);
        var run = live.Finish();

        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("menu", run.OpenDialogs);
    }
}

/// <summary>The window made much smaller by its player, as a drag of its corner does.</summary>
[RunsLong(8)]
public sealed class RealResizeTests : RealInputTests
{
    [Theory]
    [InlineData(100, 180)]
    [InlineData(200, 200)]
    public void A_window_made_small_keeps_drawing_and_ends_well(int width, int height)
    {
        using var live = new LiveWindow();
        // Long enough for both resizes on a busy machine; the run is ended once they are done.
        live.Start(120, Seed);

        live.Xdo("windowsize", live.Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        live.Xdo("sleep", "1", "windowsize", live.Window, "540", "960", "sleep", "1");
        var run = live.EndNow();

        Assert.True(run.Code == 0, run.ToString());
    }
}
