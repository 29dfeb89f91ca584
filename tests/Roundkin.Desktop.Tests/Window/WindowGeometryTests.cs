using Roundkin.Desktop.Window;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Tests.Saving;

namespace Roundkin.Desktop.Tests.Window;

public sealed class WindowGeometryTests : IDisposable
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);
    private readonly string _dir = Directory.CreateTempSubdirectory("roundkin-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Saved as "x y width height fullscreen", on one screen (1920x1080) or that and a second to its right.
    [Theory]
    // Wholly on a screen, on either of two: kept as it was.
    [InlineData("100 50 540 960 False", true, "100 50 540 960 False")]
    [InlineData("2000 10 540 960 True", true, "2000 10 540 960 True")]
    // Hanging off the bottom or side but with its title bar on the screen: kept.
    [InlineData("1700 400 540 960 False", false, "1700 400 540 960 False")]
    // Its screen unplugged: the same size, centred on the first screen.
    [InlineData("2000 10 540 960 False", false, "690 60 540 960 False")]
    // Title bar above the screen's top: centred.
    [InlineData("100 -30 540 960 False", false, "690 60 540 960 False")]
    // Larger than every screen now: not restored, but full screen still is.
    [InlineData("0 0 2560 1440 False", true, null)]
    [InlineData("0 0 2560 1440 True", true, "0 0 0 0 True")]
    // Nonsense sizes are not a window.
    [InlineData("10 10 5 5 False", false, null)]
    public void Is_restored_only_where_it_fits_the_screens(string saved, bool twoScreens, string? expected)
    {
        ScreenArea[] screens = twoScreens ? [Left, Right] : [Left];
        Assert.Equal(expected is null ? null : Parse(expected), Parse(saved).FitTo(screens));
    }

    private static WindowGeometry Parse(string text)
    {
        var p = text.Split(' ');
        int At(int i) => int.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture);
        return new WindowGeometry(At(0), At(1), At(2), At(3), bool.Parse(p[4]));
    }

    [Fact]
    public void A_save_on_a_full_disk_is_reported_and_leaves_no_file_behind()
    {
        // A real full tmpfs where the tests run as root: the new file can be made, not written.
        using var disk = SmallDisk.Open(64);
        if (disk is null) return;
        disk.Fill();
        var log = new LogBook();

        Assert.False(new WindowGeometry(100, 50, 540, 960, false).Save(disk.Path, log));

        Assert.Contains("cannot be saved", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => !Path.GetFileName(f).StartsWith("filler-", StringComparison.Ordinal));
    }

    [Fact]
    public void Survives_a_save_and_a_load()
    {
        var log = new LogBook();
        var geometry = new WindowGeometry(-200, 30, 720, 1280, true);
        Assert.True(geometry.Save(_dir, log));
        Assert.Equal(geometry, WindowGeometry.Load(_dir, log));
        Assert.False(File.Exists(Path.Combine(_dir, WindowGeometry.FileName + ".new")));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"x\": 1, \"y\":")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void A_missing_or_damaged_file_opens_the_usual_window(string? content)
    {
        var log = new LogBook();
        if (content is not null) File.WriteAllText(Path.Combine(_dir, WindowGeometry.FileName), content);
        Assert.Null(WindowGeometry.Load(_dir, log));
        Assert.Equal(content is null ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
