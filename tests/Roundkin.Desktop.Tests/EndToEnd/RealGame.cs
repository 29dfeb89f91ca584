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
        var result = RunOnce(binary, window, environment, args);
        // Several 'xvfb-run -a' starting at once can pick the same display number; the loser just tries again.
        for (var attempt = 0; attempt < 3 && result.Err.Contains("Xvfb failed to start", StringComparison.Ordinal); attempt++)
            result = RunOnce(binary, window, environment, args);
        return result;
    }

    private static (int Code, string Out, string Err) RunOnce(string binary, bool window, IDictionary<string, string?>? environment, string[] args)
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = window && !hasDisplay ? new ProcessStartInfo("xvfb-run") : new ProcessStartInfo("dotnet");
        if (window && !hasDisplay)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(binary);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // No sound card is needed for these runs.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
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
