namespace Roundkin.Engine.Platform;

/// <summary>settings.json beside the game: the publisher's settings (ad identifiers, the share page).</summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The file's text, or null with a line to <paramref name="report"/> ending in <paramref name="fallback"/> when it is missing or unreadable.</summary>
    public static string? Read(string path, string fallback, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        try
        {
            if (File.Exists(path)) return File.ReadAllText(path);
            report($"No {FileName} at '{path}'; {fallback}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"{FileName} could not be read ({ex.Message}); {fallback}.");
        }
        return null;
    }
}
