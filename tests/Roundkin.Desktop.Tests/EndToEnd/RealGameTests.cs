/*
 * Checks the game binary from outside, through RealGame.Run: its exit codes, its messages and the
 * files it writes. The codes expected here are 0 for a completed run, 2 for a bad option, 3 for a
 * data directory in use and 4 for no display. xUnit makes a new instance of the class for each
 * test case and disposes it afterwards, so no two cases share a TempFolder.
 */
using System.Text.Json;
using Roundkin.Desktop.Tests.Scheduling;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>A few runs of the real binary: the command line, a headless run, a window, the one-game guard.</summary>
[RunsLong(9)]
public sealed class RealGameTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Help_lists_the_options_and_exits_cleanly()
    {
        var (code, output, _) = RealGame.Run(false, null, "--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--seconds", "--fixed-dt", "--script", "--screenshot", "--dump-state", "--debug", "--window" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void A_bad_option_is_named_and_refused()
    {
        var (code, _, error) = RealGame.Run(false, null, "--frames", "lots");

        Assert.Equal(2, code);
        Assert.Contains("--frames", error);
    }

    [Fact]
    public void A_headless_script_clicks_the_menu_open_and_the_state_dump_shows_it()
    {
        var script = _temp.File("script.txt");
        // The data directory is new, so the tips are open at the start and have to be closed
        // before the menu is clicked. The last click names a button that does not exist: it must
        // turn up in the log while the run still exits with 0.
        File.WriteAllText(script, "0.3 click TipsCloseButton\n0.8 click MenuButton\n1.0 click NoSuchButton\n");
        var dump = _temp.File("state.json");
        var data = _temp.File("data");

        var (code, _, error) = RealGame.Run(false, null, "--headless", "--seconds", "1.5", "--script", script, "--data-dir", data, "--dump-state", dump);

        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)));
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        // Checks only that the fields are there, so that a renamed or dropped one is reported by
        // name.
        foreach (var field in new[] { "state", "energy", "sizeRate", "closeness", "foodCount", "ebiCount", "page", "openDialogs", "language", "bgm", "labels" })
            Assert.True(root.TryGetProperty(field, out _), $"missing {field}");
        Assert.Contains("menu", root.GetProperty("openDialogs").EnumerateArray().Select(d => d.GetString()));
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("'NoSuchButton'"));
    }

    [Fact]
    public void A_window_run_saves_a_screenshot_of_the_last_frame()
    {
        var shot = _temp.File("shot.png");

        var (code, _, error) = RealGame.Run(true, null, "--frames", "20", "--window", "270x480", "--screenshot", shot, "--data-dir", _temp.File("data"));

        Assert.True(code == 0, error);
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 1000);
        // A PNG file starts with the byte 0x89 and the letters PNG.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("90")]
    public void A_screenshot_shows_the_whole_picture_from_the_very_first_frames_on(string frames)
    {
        // In the first frames the window system may still be sizing the window, so part of it is
        // not yet there to read; later the window shows frames that drew only what changed.
        var shot = _temp.File("first.png");

        var (code, _, error) = RealGame.Run(true, null, "--frames", frames, "--screenshot", shot, "--data-dir", _temp.File("data"));

        Assert.True(code == 0, error);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        // No window size is passed, so this also pins the default of 540 by 960.
        Assert.Equal((540, 960), (image.Width, image.Height));
        var stride = image.Width * 3;
        // IndexOfAnyExcept gives -1 when a row holds nothing but zeros. A row is 540 * 3 = 1620
        // bytes, and one byte above zero is enough for it not to count as black.
        var blackRows = Enumerable.Range(0, image.Height).Count(y => image.Data.AsSpan(y * stride, stride).IndexOfAnyExcept((byte)0) < 0);
        Assert.Equal(0, blackRows);
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_is_refused()
    {
        var data = _temp.File("data");
        // The test takes the lock itself and holds it during the run, so a single game process is
        // enough to play the second game.
        Assert.True(InstanceLock.TryAcquire(data, out var held));
        using (held)
        {
            var (code, _, error) = RealGame.Run(false, null, "--headless", "--frames", "1", "--data-dir", data);

            Assert.Equal(3, code);
            Assert.Contains("already running", error);
        }
    }

    [Fact]
    public void With_no_display_the_window_is_not_tried_and_the_message_says_why()
    {
        // Null removes both variables for the child, so the test gives the same result on a
        // machine with a desktop. The window argument below is false, or RealGame could start a
        // virtual screen.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var (code, _, error) = RealGame.Run(false, noDisplay, "--frames", "1", "--data-dir", _temp.File("data"));

        Assert.Equal(4, code);
        Assert.Contains("no display", error);
        Assert.Contains("--headless", error);
    }
}
