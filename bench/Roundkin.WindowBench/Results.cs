/*
 * Collects the figures of the benchmark runs and prints them as Markdown tables, one or two for
 * each window size. Add files each run under its window, mode and size, then by round; Print,
 * called once the rounds are over, describes the rows and has its private overload look up both
 * sides of each. Medians make the main figures, while the range of the ratio comes from pairing
 * the two sides round by round.
 */
using System.Globalization;

namespace Roundkin.WindowBench;

/// <summary>The figures of every run, by window, mode and size; printed as the issue's table of medians with ranges.</summary>
internal sealed class Results
{
    private readonly Dictionary<(string Name, string Mode, (int, int) Size), SortedDictionary<int, Dictionary<string, double>>> _runs = new();

    /// <summary>One row: the game's side and the empty window's, which figure, its unit, and the goal for game ÷ empty (none: shown only).</summary>
    private sealed record Row(string Label, string Game, string Empty, string Mode, string Key, string Unit, double? Goal, double Divisor = 1);

    /// <summary>The prefix of the names of runs of the other build (<c>--against</c>).</summary>
    public const string Against = "against ";

    /// <summary>
    /// Cold is not part of the key, so cold and warm starts stay apart only by their names. A
    /// second run with the same key and round replaces the first.
    /// </summary>
    public void Add(Program.Job job, int round, Dictionary<string, double> figures)
    {
        var key = (job.Name, job.Mode, job.Size);
        if (!_runs.TryGetValue(key, out var rounds)) _runs[key] = rounds = new();
        rounds[round] = figures;
    }

    public void Print()
    {
        foreach (var size in _runs.Keys.Select(k => k.Size).Distinct())
        {
            // A wider window gets a looser CPU goal: 540 wide must stay within 1.5 times the empty
            // window, 1080 within 2 times.
            var large = size.Item1 > 540;
            Row[] rows =
            [
                new("CPU at 60 fps, pet walking to a new point every 2 s (steady)", "game walk", "empty", "steady", "cores", "core", large ? 2 : 1.5),
                new("CPU at 60 fps, a friend visits, pages turn, pet walks (steady)", "game visit", "empty", "steady", "cores", "core", large ? 2 : 1.5),
                new("start to exit after the first frame (`--frames 1`), wall", "game", "empty", "first", "wallMs", "s", 1.5, 1000),
                new("start to the first frame on screen (swapped, GL finished)", "game", "empty", "first", "firstFrameMs", "s", null, 1000),
                new("the same, `--frames 1` wall, at the first start ever (no sprite cache yet)", "game, first start", "empty", "first", "wallMs", "s", null, 1000),
                new("peak memory while walking", "game walk", "empty", "steady", "peakWorkingSetMiB", "MiB", 1.6),
                new("peak memory, friend visit and page turns", "game visit", "empty", "steady", "peakWorkingSetMiB", "MiB", 1.6),
                new("bytes allocated per walking frame, frame thread", "game walk", "empty", "steady", "mainThreadBytesPerFrame", "B", null),
                new("bytes allocated per walking frame, all threads", "game walk", "empty", "steady", "bytesPerFrame", "B", null),
            ];
            Print(size, rows, "empty window");
            // The same rows serve again with the other build in the empty window's place: "game
            // walk" is set against "against game walk". A ratio below 1 then means this build used
            // less.
            if (_runs.Keys.Any(k => k.Name.StartsWith(Against, StringComparison.Ordinal) && k.Size == size))
                Print(size, [.. rows.Select(r => r with { Empty = Against + r.Game, Goal = null })], "the other build (--against)");
        }
        Console.WriteLine();
        Console.WriteLine("Each cell: the median of the rounds (min–max).");
    }

    private void Print((int, int) size, Row[] rows, string other)
    {
        {
            Console.WriteLine();
            Console.WriteLine($"| figure, {size.Item1}×{size.Item2} | game | {other} | ratio (per-round range) | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var row in rows)
            {
                // A row needs runs on both sides; with only the "first" runs made, for example,
                // the steady rows are left out.
                if (!_runs.TryGetValue((row.Game, row.Mode, size), out var game) || !_runs.TryGetValue((row.Empty, row.Mode, size), out var empty)) continue;
                // Each run must hold the row's figure, since the indexer throws on a missing key.
                // A divisor of 1000 turns 1500 ms into 1.5 s.
                var g = game.Values.Select(f => f[row.Key] / row.Divisor).ToList();
                var e = empty.Values.Select(f => f[row.Key] / row.Divisor).ToList();
                // Ratios of the runs made side by side in the same round.
                var ratios = game.Keys.Intersect(empty.Keys).Where(r => empty[r][row.Key] > 0).Select(r => game[r][row.Key] / empty[r][row.Key]).ToList();
                // This divides the medians and does not take the median of the per-round ratios:
                // game 2, 4, 9 against empty 1, 4, 3 gives 4 / 3 = 1.33, with a range of 1 to 3.
                var ratio = Median(e) > 0 ? $"{Median(g) / Median(e):0.00}× ({ratios.Min():0.00}–{ratios.Max():0.00})" : "–";
                // The unrounded ratio is compared, so 1.504 prints as 1.50 yet misses a goal of
                // 1.5.
                var goal = row.Goal is { } limit ? $"≤ {limit:0.0}× {(Median(e) > 0 && Median(g) / Median(e) <= limit ? "met" : "not met")}" : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {row.Label} | {Spread(g, row.Unit)} | {Spread(e, row.Unit)} | {ratio} | {goal} |"));
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // Five values give the one at index 2, four the mean of those at 1 and 2. The list must
        // not be empty; Add stores a run whenever it makes a key, so a key that is found has
        // values.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Spread(List<double> values, string unit)
    {
        var format = unit switch { "core" => "0.000", "s" => "0.000", "MiB" => "0", _ => "0.#" };
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"{F(Median(values))} {unit} ({F(values.Min())}–{F(values.Max())})";
    }
}
