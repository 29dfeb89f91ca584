using System.Diagnostics;
using Roundkin.Desktop.Tests.EndToEnd;
using Roundkin.Desktop.Tests.Scheduling;
using Xunit.Abstractions;

namespace Roundkin.Desktop.Tests.Window;

/// <summary>
/// The real window on a virtual screen of its own, driven with real X events by
/// window-behaviour.sh: full screen with no window manager, then under one the full screen keys,
/// geometry across launches, name and icon, and what a covered or minimised window costs. The
/// script has three parts, each a class of its own below on a screen of its own, so they run side
/// by side.
/// </summary>
public abstract class WindowBehaviourTests(ITestOutputHelper output)
{
    /// <summary>Runs one part of window-behaviour.sh (desktop, covered or minimised) and expects it to pass.</summary>
    protected async Task RunPart(string part)
    {
        using var work = new TempFolder();
        var script = Path.Combine(AppContext.BaseDirectory, "Window", "window-behaviour.sh");
        var (code, text, error) = await RunScript(script, work.Path, part);
        output.WriteLine(text);
        output.WriteLine(error);
        var log = work.File("game.log");
        Assert.True(code == 0, $"{text}\n{error}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
        Assert.Contains("all window checks passed", text);
    }

    private static async Task<(int Code, string Out, string Err)> RunScript(string script, string work, string part)
    {
        // Its own virtual screen and window manager, whatever display the tests run under.
        using var screen = new VirtualScreen();
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { script, RealGame.Binary, work, part }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = screen.Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var text = await process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, text, await errors);
    }
}

/// <summary>Full screen with and without a window manager, the name and icon, the place kept across launches.</summary>
[RunsLong(11)]
public sealed class DesktopWindowTests(ITestOutputHelper output) : WindowBehaviourTests(output)
{
    [Fact]
    public Task The_window_behaves_on_a_desktop() => RunPart("desktop");
}

/// <summary>A window covered whole by another: what it costs.</summary>
[RunsLong(12)]
public sealed class CoveredWindowTests(ITestOutputHelper output) : WindowBehaviourTests(output)
{
    [Fact]
    public Task A_covered_window_costs_next_to_nothing() => RunPart("covered");
}

/// <summary>A minimised window: what it costs and how soon it draws when shown again.</summary>
[RunsLong(10)]
public sealed class MinimisedWindowTests(ITestOutputHelper output) : WindowBehaviourTests(output)
{
    [Fact]
    public Task A_minimised_window_costs_next_to_nothing_and_draws_at_once_when_shown_again() => RunPart("minimised");
}
