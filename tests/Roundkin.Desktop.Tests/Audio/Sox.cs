using System.Diagnostics;
using System.Globalization;

namespace Roundkin.Desktop.Tests.Audio;

/// <summary>
/// Runs sox on sound files. Arguments are sox's own options (such as --ignore-length, for a file
/// whose header was never finished), the input files (ending in .wav), then the effects to apply
/// before measuring.
/// </summary>
internal static class Sox
{
    public readonly record struct Levels(double PeakDb, double RmsDb, double RmsPeakDb);

    /// <summary>Peak, RMS, and the RMS of the loudest <paramref name="window"/>-second stretch, in dBFS.</summary>
    public static Levels Stats(string[] inputsAndEffects, double window = 0.05)
    {
        var lines = Run([.. inputsAndEffects, "stats", "-w", window.ToString(CultureInfo.InvariantCulture)]);
        return new Levels(Value(lines, "Pk lev dB"), Value(lines, "RMS lev dB"), Value(lines, "RMS Pk dB"));
    }

    /// <summary>The power-weighted mean frequency of the sound, in Hz.</summary>
    public static double Centroid(string[] inputsAndEffects)
    {
        double weighted = 0, power = 0;
        foreach (var line in Run([.. inputsAndEffects, "stat", "-freq"]))
        {
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != 2
                || !double.TryParse(cells[0], CultureInfo.InvariantCulture, out var frequency)
                || !double.TryParse(cells[1], CultureInfo.InvariantCulture, out var p)
                || frequency <= 0)
            {
                continue;
            }

            weighted += frequency * p;
            power += p;
        }

        Assert.True(power > 0, "sox gave no spectrum");
        return weighted / power;
    }

    /// <summary>Writes the inputs, through the effects, to <paramref name="output"/> as 32-bit float samples.</summary>
    public static void Convert(string[] inputs, string output, string[] effects) =>
        Start([.. inputs, "-e", "floating-point", "-b", "32", output, .. effects]);

    public static double Seconds(string file) =>
        double.Parse(Start(["--i", "-D", file]).Output.Trim(), CultureInfo.InvariantCulture);

    /// <summary>Measures with sox writing no file; its figures come on the error stream.</summary>
    private static string[] Run(string[] arguments)
    {
        int inputs = arguments.TakeWhile(a => a.StartsWith("--", StringComparison.Ordinal) || a.EndsWith(".wav", StringComparison.Ordinal)).Count();
        return Start([.. arguments.Take(inputs), "-n", .. arguments.Skip(inputs)]).Error.Split('\n');
    }

    private static (string Output, string Error) Start(string[] arguments)
    {
        var start = new ProcessStartInfo("sox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("sox did not start");
        var errorTask = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var error = errorTask.Result;
        Assert.True(process.ExitCode == 0, $"sox {string.Join(' ', arguments)} failed: {error}");
        return (output, error);
    }

    private static double Value(string[] lines, string label)
    {
        var line = lines.FirstOrDefault(l => l.StartsWith(label, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"sox printed no '{label}'");
        var first = line[label.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        return first == "-inf" ? -200 : double.Parse(first, CultureInfo.InvariantCulture);
    }
}
