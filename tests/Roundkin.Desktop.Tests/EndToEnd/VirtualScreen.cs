using System.Diagnostics;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>
/// A virtual X screen of a test's own (Xvfb), on a display number it picks itself, so screens
/// started side by side never meet, and ended when disposed. Unlike xvfb-run, it leaves the
/// game's exit code as the game gave it: xvfb-run's clean-up can turn a game's 0 into 1.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public VirtualScreen(string size = "1280x1024x24")
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _ = _server.StandardError.ReadToEndAsync();
        // It writes the display number once it is ready for clients.
        var line = _server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line)) throw new InvalidOperationException("Xvfb gave no display number.");
        Display = ":" + line.Trim();
    }

    /// <summary>The screen's DISPLAY value.</summary>
    public string Display { get; }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}
