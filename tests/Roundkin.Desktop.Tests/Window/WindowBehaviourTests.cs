using System.Diagnostics;
using Roundkin.Desktop.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Roundkin.Desktop.Tests.Window;

/// <summary>
/// The real window on a virtual screen of its own, driven with real X events by
/// window-behaviour.sh: full screen with no window manager, then under one the full screen keys,
/// geometry across launches, name and icon, and
/// what a minimised or covered window costs.
/// </summary>
public sealed class WindowBehaviourTests(ITestOutputHelper output)
{
    [Fact]
    public async Task The_window_behaves_on_a_desktop()
    {
        using var work = new TempFolder();
        var script = Path.Combine(AppContext.BaseDirectory, "Window", "window-behaviour.sh");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script, RealGame.Binary, work.Path }) start.ArgumentList.Add(a);
        // Its own virtual screen and window manager, whatever display the tests run under.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var text = await process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await process.WaitForExitAsync(limit.Token);
        var error = await errors;
        output.WriteLine(text);
        output.WriteLine(error);
        var log = work.File("game.log");
        Assert.True(process.ExitCode == 0, $"{text}\n{error}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
        Assert.Contains("all window checks passed", text);
    }
}
