/*
 * Turns the "ads" object of the settings JSON into an immutable record that is usable whatever the
 * file holds. Load gets the text through SettingsFile and hands it to Parse, which starts from a
 * record of defaults and copies it with each value that passes its check. The helpers Id, Number
 * and Flag judge one property each, so a bad entry costs only itself and leaves its neighbours in
 * force. Problems go to the caller's report callback.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Roundkin.Engine.Platform;

namespace Roundkin.Engine.Ads;

/// <summary>
/// The publisher's ad identifiers and the local video service's switches, read from the
/// "ads" object of settings.json beside the game. Anything missing or unreadable keeps its
/// harmless default, with a log line.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = SettingsFile.FileName;

    /// <summary>
    /// The two forms differ only in the separator before the last ten digits: "~" marks an app
    /// identifier, "/" a unit identifier, so one pasted in the other's place is rejected.
    /// </summary>
    private static readonly Regex AppIdForm = new(@"^ca-app-pub-\d{16}~\d{10}$", RegexOptions.CultureInvariant);
    private static readonly Regex UnitIdForm = new(@"^ca-app-pub-\d{16}/\d{10}$", RegexOptions.CultureInvariant);

    public string AppIdAndroid { get; init; } = "ca-app-pub-0000000000000000~0000000000";
    public string AppIdIos { get; init; } = "ca-app-pub-0000000000000000~0000000001";
    public string UnitIdAndroid { get; init; } = "ca-app-pub-0000000000000000/0000000000";
    public string UnitIdIos { get; init; } = "ca-app-pub-0000000000000000/0000000001";

    /// <summary>Length of the video clip in seconds (1 to 120).</summary>
    public double ClipSeconds { get; init; } = 10.0;

    /// <summary>Seconds the service takes to initialise and to load a video, on its own thread.</summary>
    public double InitDelaySeconds { get; init; } = 0.3;

    /// <summary>
    /// From the file this is clamped to 0 to 10, so 15 becomes 10; a value set in code through init
    /// is not checked.
    /// </summary>
    public double LoadDelaySeconds { get; init; } = 0.8;

    public bool ForceLoadFailure { get; init; }
    public bool ForceShowFailure { get; init; }

    public static string DefaultPath => SettingsFile.DefaultPath;

    public static bool IsAppId(string value) => AppIdForm.IsMatch(value);

    public static bool IsUnitId(string value) => UnitIdForm.IsMatch(value);

    /// <summary>Reads the settings file; a missing or broken file gives the defaults.</summary>
    public static AdSettings Load(string path, Action<string> report) =>
        SettingsFile.Read(path, "the ad service uses its default settings", report) is { } json ? Parse(json, report) : new AdSettings();

    public static AdSettings Parse(string json, Action<string> report)
    {
        // Holds the defaults until the whole document has parsed, so both early failures below
        // return a complete record.
        var s = new AdSettings();
        try
        {
            // Comments and trailing commas are accepted. The document is disposed on leaving the
            // try block, so the helpers return plain strings and numbers, not JsonElements.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The root's kind is tested first because TryGetProperty throws on anything but an
            // object, such as an array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ads", out var ads) || ads.ValueKind != JsonValueKind.Object)
            {
                report($"{FileName} has no \"ads\" object; the ad service uses its default settings.");
                return s;
            }
            s = s with
            {
                AppIdAndroid = Id(ads, "appID_android", s.AppIdAndroid, IsAppId, report),
                AppIdIos = Id(ads, "appID_iOS", s.AppIdIos, IsAppId, report),
                UnitIdAndroid = Id(ads, "unitID_android", s.UnitIdAndroid, IsUnitId, report),
                UnitIdIos = Id(ads, "unitID_iOS", s.UnitIdIos, IsUnitId, report),
                ClipSeconds = Number(ads, "clipSeconds", s.ClipSeconds, 1, 120, report),
                InitDelaySeconds = Number(ads, "initDelaySeconds", s.InitDelaySeconds, 0, 10, report),
                LoadDelaySeconds = Number(ads, "loadDelaySeconds", s.LoadDelaySeconds, 0, 10, report),
                ForceLoadFailure = Flag(ads, "forceLoadFailure", report),
                ForceShowFailure = Flag(ads, "forceShowFailure", report),
            };
        }
        catch (JsonException ex)
        {
            report($"{FileName} is not valid JSON ({ex.Message}); the ad service uses its default settings.");
        }
        return s;
    }

    /// <summary>
    /// An absent property gives the fallback silently; one that is present but null, not a string
    /// or malformed is reported first.
    /// </summary>
    private static string Id(JsonElement ads, string name, string fallback, Func<string, bool> valid, Action<string> report)
    {
        if (!ads.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } text && valid(text)) return text;
        report($"{FileName}: \"{name}\" is not an identifier of the ad network's form; using the placeholder.");
        return fallback;
    }

    private static double Number(JsonElement ads, string name, double fallback, double min, double max, Action<string> report)
    {
        if (!ads.TryGetProperty(name, out var v)) return fallback;
        // A number out of range is pulled to the nearest bound without a report: clipSeconds 300
        // gives 120. The finite test keeps an overflowing literal such as 1e999 from being clamped
        // as infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return Math.Clamp(d, min, max);
        report($"{FileName}: \"{name}\" is not a number; using {fallback}.");
        return fallback;
    }

    private static bool Flag(JsonElement ads, string name, Action<string> report)
    {
        if (!ads.TryGetProperty(name, out var v)) return false;
        // Only JSON's own true and false count; the string "true" or the number 1 is reported and
        // read as false.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        report($"{FileName}: \"{name}\" is not true or false; taken as false.");
        return false;
    }
}
