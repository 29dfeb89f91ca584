using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Roundkin.Desktop.Hosting;

namespace Roundkin.WindowBench;

/// <summary>
/// Measures the real game window against an empty MonoGame window of the same size, side by
/// side in one run: start-up to the first drawn frame, CPU and allocation per frame flat out,
/// peak memory, and CPU with the window idle at 60 frames a second. Each window is its own
/// process (on its own virtual screen when there is no display); each figure is the median of
/// a few runs.
/// </summary>
internal static class Program
{
    private const string EmptyArgument = "--empty-window";
    private const int Runs = 5;

    private static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == EmptyArgument)
        {
            var probe = BenchProbe.FromEnvironment() ?? throw new InvalidOperationException($"{BenchProbe.Variable} is not set.");
            using var window = new EmptyWindow(probe);
            window.Run();
            return 0;
        }

        if (FindRoot() is not { } root) return 1;
        // Both windows as a player gets them: published and compiled ahead of time, as ./play does.
        var game = Publish(root, Path.Combine("src", "Roundkin.Desktop", "Roundkin.Desktop.csproj"), "game", "roundkin");
        var empty = Publish(root, Path.Combine("bench", "Roundkin.WindowBench", "Roundkin.WindowBench.csproj"), "empty", "Roundkin.WindowBench");
        if (game is null || empty is null) return 1;
        Console.WriteLine($"Game: {game}");
        Console.WriteLine($"Each figure is the median of {Runs} runs; {BenchProbe.WarmUpFrames} frames and {BenchProbe.WarmUpSpan.TotalSeconds:0} s of warm-up, then "
            + $"{BenchProbe.MeasuredFrames} frames flat out, or {BenchProbe.IdleSpan.TotalSeconds:0} s at 60 frames a second.");
        var results = new Dictionary<(string Window, string Mode), List<Dictionary<string, double>>>();
        foreach (var mode in new[] { "uncapped", "idle" })
        {
            for (var run = 0; run < Runs; run++)
            {
                foreach (var (name, command) in new[] { ("empty", new[] { empty, EmptyArgument }), ("game", GameCommand(game)) })
                {
                    var figures = Measure(command, mode);
                    if (figures is null) return 1;
                    if (!results.TryGetValue((name, mode), out var list)) results[(name, mode)] = list = new();
                    list.Add(figures);
                }
            }
        }
        Print(results);
        return 0;
    }

    private static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Roundkin.slnx"))) return d.FullName;
        Console.Error.WriteLine("The repository root (Roundkin.slnx) is not above the benchmark.");
        return null;
    }

    /// <summary>Publishes a project for this machine under out/bench; the path of its program, or null when it did not build.</summary>
    private static string? Publish(string root, string project, string name, string program)
    {
        var output = Path.Combine(root, "out", "bench", name);
        Console.WriteLine($"Publishing {project} (Release, {RuntimeInformation.RuntimeIdentifier}, ahead of time)...");
        using var publish = Process.Start("dotnet", ["publish", Path.Combine(root, project), "-c", "Release", "-r",
            RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-o", output, "-v", "q", "-nologo"])!;
        publish.WaitForExit();
        if (publish.ExitCode == 0) return Path.Combine(output, program);
        Console.Error.WriteLine($"{project} did not build.");
        return null;
    }

    private static string[] GameCommand(string game)
    {
        var data = Directory.CreateTempSubdirectory("roundkin-windowbench-").FullName;
        return [game, "--data-dir", data];
    }

    private static Dictionary<string, double>? Measure(string[] command, string mode)
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(hasDisplay ? command[0] : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!hasDisplay) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", command[0] }) start.ArgumentList.Add(a);
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        start.Environment[BenchProbe.Variable] = mode;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string? line = null;
        while (process.StandardOutput.ReadLine() is { } l)
        {
            if (l.StartsWith("bench: ", StringComparison.Ordinal)) line = l;
        }
        process.WaitForExit();
        if (line is null)
        {
            Console.Error.WriteLine($"No figures from {string.Join(' ', command)} (exit {process.ExitCode}):\n{error.Result}");
            return null;
        }
        var figures = new Dictionary<string, double>();
        foreach (var pair in line["bench: ".Length..].Split(' '))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) figures[key] = number;
        }
        return figures;
    }

    private static void Print(Dictionary<(string Window, string Mode), List<Dictionary<string, double>>> results)
    {
        double Median(string window, string mode, string key)
        {
            var values = results[(window, mode)].Select(f => f[key]).Order().ToList();
            return values[values.Count / 2];
        }

        var rows = new (string Label, string Mode, string Key, string Unit)[]
        {
            ("Start to first drawn frame", "uncapped", "firstFrameMs", "ms"),
            ("CPU per frame, flat out", "uncapped", "cpuMsPerFrame", "ms"),
            ("Wall time per frame, flat out", "uncapped", "wallMsPerFrame", "ms"),
            ("Bytes allocated per frame (all threads)", "uncapped", "bytesPerFrame", "B"),
            ("Bytes allocated per frame (main thread)", "uncapped", "mainThreadBytesPerFrame", "B"),
            ("Gen-0 collections while measured", "uncapped", "gen0Collections", ""),
            ("Peak working set", "uncapped", "peakWorkingSetMB", "MB"),
            ("CPU at 60 fps idle, % of one core", "idle", "cpuPercentOfOneCore", "%"),
            ("Bytes allocated per frame at 60 fps", "idle", "bytesPerFrame", "B"),
        };
        Console.WriteLine();
        Console.WriteLine($"{"",-42} {"empty",12} {"game",12} {"game/empty",11}");
        foreach (var (label, mode, key, unit) in rows)
        {
            var empty = Median("empty", mode, key);
            var game = Median("game", mode, key);
            var ratio = empty > 0 ? (game / empty).ToString("0.00", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine($"{label,-42} {Format(empty, unit),12} {Format(game, unit),12} {ratio,11}");
        }
    }

    private static string Format(double value, string unit) =>
        (value.ToString("0.##", CultureInfo.InvariantCulture) + " " + unit).Trim();
}
