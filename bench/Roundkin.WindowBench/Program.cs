using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Roundkin.Desktop.Hosting;
using Roundkin.Engine.Persistence;

namespace Roundkin.WindowBench;

/// <summary>
/// Measures the real game window against an empty MonoGame window, like for like: both published
/// ahead of time the same way, both paced by the same sleeping pacer to 60 frames a second, both
/// measured by the same probe after each swap, at the same window sizes, on one virtual screen
/// started for the run. Scenarios: the pet walking to a new point every 2 s; a friend visiting
/// while the pet walks and the page scrolls; the first frame on screen and the wall time of a
/// <c>--frames 1</c> run. The runs of both windows are interleaved, round after round, and each
/// figure is the median of the rounds with its range.
/// </summary>
internal static class Program
{
    private const string EmptyArgument = "--empty-window";
    private const int DefaultRounds = 5;
    // With this seed and closeness 50 the ladybug visits the first page at launch.
    private const int VisitSeed = 3;
    private const int WalkSeed = 1;
    // The game reads its chance seed from this (StartedGame.SeedVariable).
    private const string SeedVariable = "ROUNDKIN_SEED";
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == EmptyArgument)
        {
            var probe = BenchProbe.FromEnvironment() ?? throw new InvalidOperationException($"{BenchProbe.Variable} is not set.");
            var (width, height) = ParseSize(args[1]);
            using var window = new EmptyWindow(probe, width, height);
            window.Run();
            return 0;
        }
        var rounds = DefaultRounds;
        string? against = null;
        var sizes = Sizes;
        string? only = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                // Another build of the game (its published program), run in the same rounds: before and after a change.
                case "--against": against = Path.GetFullPath(args[i + 1]); break;
                case "--size": sizes = [ParseSize(args[i + 1])]; break;
                // One kind of run only: "first" (the start-up figures, quick) or "steady".
                case "--only" when args[i + 1] is "first" or "steady": only = args[i + 1]; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]} {args[i + 1]}; options: --rounds N, --against PROGRAM, --size WxH, --only first|steady."); return 1;
            }
        }
        if (args.Length % 2 == 1)
        {
            Console.Error.WriteLine($"Option {args[^1]} has no value.");
            return 1;
        }
        if (against is not null && !File.Exists(against))
        {
            Console.Error.WriteLine($"No program at {against}.");
            return 1;
        }

        if (FindRoot() is not { } root) return 1;
        // Both windows as a player gets them: published and compiled ahead of time, as ./play does.
        var game = Publish(root, Path.Combine("src", "Roundkin.Desktop", "Roundkin.Desktop.csproj"), "game", "roundkin");
        var empty = Publish(root, Path.Combine("bench", "Roundkin.WindowBench", "Roundkin.WindowBench.csproj"), "empty", "Roundkin.WindowBench");
        if (game is null || empty is null) return 1;

        using var screen = VirtualScreen.Start();
        if (screen is null) return 1;
        var work = Directory.CreateTempSubdirectory("roundkin-windowbench-").FullName;
        try
        {
            var scenarios = Scenarios(work);
            Console.WriteLine($"Game: {game}; virtual screen {screen.Display}.");
            Console.WriteLine($"{rounds} interleaved rounds; steady runs: {BenchProbe.WarmUpSpan.TotalSeconds:0} s settling after the first frame, "
                + $"then {BenchProbe.MeasuredSpan.TotalSeconds:0} s measured at 60 frames a second.");
            // A returning player's start: the sprites rasterised at this size by an earlier run are in the data directory.
            foreach (var size in sizes)
                foreach (var scenario in scenarios)
                    if (!WarmSpriteCache(game, size, scenario, screen.Display, work)) return 1;
            var results = new Results();
            for (var round = 0; round < rounds; round++)
            {
                var jobs = new List<Job>();
                foreach (var size in sizes)
                {
                    if (only is null or "steady")
                    {
                        jobs.Add(new Job("empty", "steady", size, [empty, EmptyArgument, SizeText(size)], null));
                        foreach (var s in scenarios)
                            jobs.Add(new Job(s.Name, "steady", size, [game, "--window", SizeText(size), "--script", s.Script], s));
                        if (against is not null)
                            foreach (var s in scenarios)
                                jobs.Add(new Job(Results.Against + s.Name, "steady", size, [against, "--window", SizeText(size), "--script", s.Script], s));
                    }
                    if (only is null or "first")
                    {
                        jobs.Add(new Job("empty", "first", size, [empty, EmptyArgument, SizeText(size)], null));
                        jobs.Add(new Job("game", "first", size, [game, "--window", SizeText(size), "--frames", "1"], scenarios[0]));
                        jobs.Add(new Job("game, first start", "first", size, [game, "--window", SizeText(size), "--frames", "1"], scenarios[0], Cold: true));
                        if (against is not null)
                        {
                            jobs.Add(new Job(Results.Against + "game", "first", size, [against, "--window", SizeText(size), "--frames", "1"], scenarios[0]));
                            jobs.Add(new Job(Results.Against + "game, first start", "first", size, [against, "--window", SizeText(size), "--frames", "1"],
                                scenarios[0], Cold: true));
                        }
                    }
                }
                // Every other round runs backwards, so a drift of the machine's load does not favour one side.
                if (round % 2 == 1) jobs.Reverse();
                foreach (var job in jobs)
                {
                    var figures = Measure(job, screen.Display, work);
                    if (figures is null) return 1;
                    results.Add(job, round, figures);
                }
                Console.WriteLine($"Round {round + 1} of {rounds} done.");
            }
            results.Print();
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>One run of one window: which figures it gives, its window size, its command line, and the game's data to start from.</summary>
    internal sealed record Job(string Name, string Mode, (int Width, int Height) Size, string[] Command, Scenario? Scenario, bool Cold = false);

    /// <summary>A game scenario: its script, the chance seed and the saved store it starts from.</summary>
    internal sealed record Scenario(string Name, string Script, int Seed, Action<IPreferenceStore> Saved);

    private static List<Scenario> Scenarios(string work)
    {
        // Open garden on the first page, clear of the status panel, the buttons and each other.
        (int X, int Y)[] walkPoints = [(150, 600), (300, 300), (390, 640), (160, 420), (330, 560)];
        var walk = new List<string>();
        var visit = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            var t = 1 + 2 * i;
            var (x, y) = walkPoints[i % walkPoints.Length];
            walk.Add(Line(t, $"tap {x} {y}"));
            visit.Add(Line(t, $"tap {x} {y}"));
            // The friend is tapped (it shakes) and the garden turns a page and back, every 8 s.
            if (i % 4 == 0) visit.Add(Line(t + 0.5, "click Friend1_ladybug"));
            if (i % 4 == 1) visit.Add(Line(t + 0.5, "click PageRightButton"));
            if (i % 4 == 3) visit.Add(Line(t + 0.5, "click PageLeftButton"));
        }
        return
        [
            new("game walk", Write(work, "walk.txt", walk), WalkSeed, TipsRead),
            new("game visit", Write(work, "visit.txt", visit), VisitSeed, store =>
            {
                TipsRead(store);
                store.SetInt("LAST_CLOSENESS", 50);
            }),
        ];

        static string Line(double t, string command) => $"{t.ToString("0.0", CultureInfo.InvariantCulture)} {command}";
    }

    // A returning player: the tips all read, so the game opens on the garden.
    private static void TipsRead(IPreferenceStore store)
    {
        for (var tip = 0; tip < 5; tip++) store.SetInt($"KEY_TIPS{tip}", 1);
    }

    private static string Write(string folder, string name, List<string> lines)
    {
        var file = Path.Combine(folder, name);
        File.WriteAllLines(file, lines);
        return file;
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

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static string SizeText((int Width, int Height) size) => $"{size.Width}x{size.Height}";

    /// <summary>The game's folder of rasterised sprites in its data directory.</summary>
    private const string SpriteCacheFolder = "sprite-cache";

    private static string CacheTemplate(string work, (int Width, int Height) size) => Path.Combine(work, $"cache-{SizeText(size)}");

    /// <summary>
    /// Runs the game once at this size through a scenario, as its measured runs go (the same chance
    /// seed), starting from the cache the earlier warm-ups made, so that the sprite cache holds what a
    /// returning player's has: a measured run then draws no sprite of its own.
    /// </summary>
    private static bool WarmSpriteCache(string game, (int Width, int Height) size, Scenario scenario, string display, string work)
    {
        var data = Path.Combine(work, "warm");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        using (var store = SqlitePreferenceStore.Open(data, _ => { }, _ => { })) scenario.Saved(store);
        if (Directory.Exists(CacheTemplate(work, size))) CopyFolder(CacheTemplate(work, size), Path.Combine(data, SpriteCacheFolder));
        // As long as a measured run and more, and with its seed, so that every sprite a measured run
        // shows is in the cache (with another seed the friend did not always come, and the measured
        // visits then loaded the SVG library to draw it, some 25 MiB of their peak).
        var seconds = (BenchProbe.WarmUpSpan + BenchProbe.MeasuredSpan).TotalSeconds + 6;
        var start = new ProcessStartInfo(game, ["--window", SizeText(size), "--data-dir", data, "--script", scenario.Script, "--seconds",
            seconds.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment[SeedVariable] = scenario.Seed.ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var cache = Path.Combine(data, SpriteCacheFolder);
        if (process.ExitCode != 0 || !Directory.Exists(cache))
        {
            Console.Error.WriteLine($"The warm-up run at {SizeText(size)} failed (exit {process.ExitCode}):\n{error.Result}");
            return false;
        }
        CopyFolder(cache, CacheTemplate(work, size));
        Console.WriteLine($"Sprite cache at {SizeText(size)} after {scenario.Name}: {Directory.GetFiles(cache).Length} rasters.");
        return true;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static Dictionary<string, double>? Measure(Job job, string display, string work)
    {
        var start = new ProcessStartInfo(job.Command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in job.Command.Skip(1)) start.ArgumentList.Add(a);
        string? data = null;
        if (job.Scenario is { } scenario)
        {
            // A fresh data directory each run, holding the scenario's saved store.
            data = Path.Combine(work, "data");
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            Directory.CreateDirectory(data);
            using (var store = SqlitePreferenceStore.Open(data, _ => { }, _ => { })) scenario.Saved(store);
            if (!job.Cold) CopyFolder(CacheTemplate(work, job.Size), Path.Combine(data, SpriteCacheFolder));
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data);
            start.Environment[SeedVariable] = scenario.Seed.ToString(CultureInfo.InvariantCulture);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment[BenchProbe.Variable] = job.Mode;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var wall = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string? line = null;
        while (process.StandardOutput.ReadLine() is { } l)
        {
            if (l.StartsWith("bench: ", StringComparison.Ordinal)) line = l;
        }
        process.WaitForExit();
        var wallMs = wall.Elapsed.TotalMilliseconds;
        if (data is not null) Directory.Delete(data, recursive: true);
        if (line is null)
        {
            Console.Error.WriteLine($"No figures from {string.Join(' ', job.Command)} (exit {process.ExitCode}):\n{error.Result}");
            return null;
        }
        var figures = new Dictionary<string, double> { ["wallMs"] = wallMs };
        foreach (var pair in line["bench: ".Length..].Split(' '))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) figures[key] = number;
        }
        return figures;
    }
}
