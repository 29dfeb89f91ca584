/*
 * Runs the built game as a child process through dotnet and hands back its exit code and both
 * output streams as text. Run finds the build with Binary and passes it to RunBinary, which sets
 * up the environment, starts the process and waits for it up to Timeout. A virtual screen, when
 * one is made, is disposed after the process object, so it outlives the game.
 */
using System.Diagnostics;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>Starts the built game binary, on a virtual screen when a window is wanted and there is no display.</summary>
internal static class RealGame
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>The roundkin.dll built next to these tests' configuration.</summary>
    public static string Binary
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var configuration = here.Parent!.Name; // bin/<Configuration>/net10.0
            // Walks up from the test folder to the first one that holds Roundkin.slnx, which is
            // taken as the repository root.
            for (var d = here; d != null; d = d.Parent)
            {
                if (!File.Exists(Path.Combine(d.FullName, "Roundkin.slnx"))) continue;
                var dll = Path.Combine(d.FullName, "src", "Roundkin.Desktop", "bin", configuration, "net10.0", "roundkin.dll");
                if (File.Exists(dll)) return dll;
                throw new FileNotFoundException($"The game is not built at {dll}.");
            }
            throw new DirectoryNotFoundException("The repository root (Roundkin.slnx) is not above the test folder.");
        }
    }

    public static (int Code, string Out, string Err) Run(bool window, IDictionary<string, string?>? environment, params string[] args) =>
        RunBinary(Binary, window, environment, args);

    /// <summary>Runs the given build of the game, such as a copy with its own settings beside it.</summary>
    public static (int Code, string Out, string Err) RunBinary(string binary, bool window, IDictionary<string, string?>? environment, params string[] args)
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        using var screen = window && !hasDisplay ? new VirtualScreen() : null;
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(binary);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        if (screen is not null) start.Environment["DISPLAY"] = screen.Display;
        // No sound card is needed for these runs.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // Applied last, so the caller's values win over the DISPLAY and ALSOFT_DRIVERS set above.
        // A null value removes a variable the game would otherwise inherit.
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        // Both streams are read while the game runs: a pipe that fills up unread would block the
        // game until the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {Timeout}: {string.Join(' ', args)}");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
