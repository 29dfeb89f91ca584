/*
 * Walks the arguments once from left to right, building up a LaunchOptions value, and returns at
 * the first mistake or at a help request. Parse splits off a value given after '=', lets IsKnown
 * and IsFlag sort the name, and hands any option with a value to Apply, which checks and stores
 * it. Rules that concern two options at once run after the loop, so the order of the arguments
 * does not affect them. The lists of names in IsFlag, IsKnown, ValueName and Apply have to agree
 * when an option is added.
 */
using System.Globalization;

namespace Roundkin.Desktop.CommandLine;

/// <summary>
/// Reads the command line. Options take their value as the next argument or after '='.
/// Every mistake gives one message that names the option and what was wrong.
/// </summary>
internal static class CommandLineParser
{
    /// <summary>
    /// Both bounds are inclusive, for width and height alike: 100 and 16384 pass, 99 and 16385 do
    /// not. The error text in Apply quotes them too.
    /// </summary>
    private const int MinWindowSide = 100;
    private const int MaxWindowSide = 16384;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                // The first '=' splits, so "--data-dir=a=b" gives the value "a=b". With "--=5" the
                // '=' is at index 2, so the argument stays whole and is reported as unknown.
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            // Returns before later arguments are looked at, so a mistake after the help option
            // goes unreported, while one before it wins.
            if (name is "-h" or "--help") return ParseResult.Ok(options with { ShowHelp = true });
            if (!IsKnown(name))
            {
                return ParseResult.Fail(name.StartsWith('-')
                    ? $"unknown option '{name}'"
                    : $"unexpected argument '{arg}' (options start with --)");
            }
            // Compares names without their values, so "--frames=5 --frames 6" fails as well.
            if (!seen.Add(name)) return ParseResult.Fail($"{name} is given more than once");

            if (IsFlag(name))
            {
                if (inlineValue is not null) return ParseResult.Fail($"{name} takes no value");
                // The else branch stands for --debug only because IsFlag admits two names; a third
                // flag needs a branch of its own here.
                options = name == "--headless" ? options with { Headless = true } : options with { Debug = true };
                continue;
            }

            string value;
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Steps past the value so the loop does not read it as an option. A next argument
                // starting with "--" is not taken, so such a value must be written after '='; "-5"
                // is taken and left for Apply to judge.
                value = args[++i];
            }
            else
            {
                return ParseResult.Fail($"{name} needs a value ({ValueName(name)})");
            }
            // Catches "--script=" and an empty next argument.
            if (value.Length == 0) return ParseResult.Fail($"{name} needs a value ({ValueName(name)})");

            var (next, error) = Apply(options, name, value);
            if (error is not null) return ParseResult.Fail(error);
            options = next;
        }

        if (options.Frames is not null && options.Seconds is not null)
            return ParseResult.Fail("give --frames or --seconds, not both");
        if (options.ExportSaveFile is not null && options.ImportSaveFile is not null)
            return ParseResult.Fail("give --export-save or --import-save, not both");
        if (options.Headless && options.ScreenshotFile is not null)
            return ParseResult.Fail("--screenshot needs a window; it cannot be used with --headless");
        if (options.Headless && options.Frames is null && options.Seconds is null && options.ScriptFile is null)
            return ParseResult.Fail("--headless needs --frames, --seconds or --script to know when to stop");
        return ParseResult.Ok(options);
    }

    private static bool IsFlag(string name) => name is "--headless" or "--debug";

    private static bool IsKnown(string name) => IsFlag(name) || name is "--data-dir" or "--frames" or "--seconds"
        or "--fixed-dt" or "--script" or "--screenshot" or "--dump-state" or "--window" or "--export-audio"
        or "--export-save" or "--import-save" or "--export-icons";

    private static string ValueName(string name) => name switch
    {
        "--frames" => "a number of frames",
        "--seconds" or "--fixed-dt" => "a number of seconds",
        "--window" => "a size like 540x960",
        "--data-dir" or "--export-audio" or "--export-icons" => "a directory",
        _ => "a file",
    };

    /// <summary>
    /// Returns a changed copy and no error, or the options as they came and a message. The default
    /// case means --window, as IsKnown has let no other name through; a name added there without a
    /// case here would be read as a window size.
    /// </summary>
    private static (LaunchOptions Options, string? Error) Apply(LaunchOptions o, string name, string value)
    {
        switch (name)
        {
            case "--data-dir": return (o with { DataDirectory = value }, null);
            case "--script": return (o with { ScriptFile = value }, null);
            case "--screenshot": return (o with { ScreenshotFile = value }, null);
            case "--dump-state": return (o with { DumpStateFile = value }, null);
            case "--export-audio": return (o with { ExportAudioDirectory = value }, null);
            case "--export-icons": return (o with { ExportIconsDirectory = value }, null);
            case "--export-save": return (o with { ExportSaveFile = value }, null);
            case "--import-save": return (o with { ImportSaveFile = value }, null);
            case "--frames":
                // NumberStyles.None takes digits only: "+5", " 5" and "1e3" fail, as does a number
                // too large for an int.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return (o, $"--frames needs a whole number of frames of at least 1, not '{value}'");
                return (o with { Frames = frames }, null);
            case "--seconds":
                if (!TryPositive(value, out var seconds))
                    return (o, $"--seconds needs a number of seconds greater than 0, not '{value}'");
                return (o with { Seconds = seconds }, null);
            case "--fixed-dt":
                if (!TryPositive(value, out var dt) || dt > 1.0)
                    return (o, $"--fixed-dt needs a number of seconds greater than 0 and at most 1, not '{value}'");
                return (o with { FixedDeltaSeconds = dt }, null);
            default:
                return TryWindowSize(value, out var w, out var h)
                    ? (o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true }, null)
                    : (o, $"--window needs WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide} (like 540x960), not '{value}'");
        }
    }

    /// <summary>
    /// Accepts "0.5" and "5e-1" in any locale, but no leading sign, spaces or "1,5". The finite
    /// check turns away a value such as "1e400" that overflows to infinity.
    /// </summary>
    private static bool TryPositive(string value, out double result) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out result)
        && double.IsFinite(result) && result > 0;

    private static bool TryWindowSize(string value, out int width, out int height)
    {
        // Sets both results first, since the checks below stop at the first failure and may not
        // reach the parsing. "540x" fails on its empty second part, "540x960x2" on having three.
        width = height = 0;
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
