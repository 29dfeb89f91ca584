using Roundkin.Desktop.CommandLine;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// Refuses output paths that would write over the game's own files: the save, its journal and
/// backups, the lock and the language choice, or a link to one of them.
/// </summary>
internal static class OutputGuard
{
    /// <summary>The message for the first refused output, or null when every output may be written.</summary>
    public static string? Refusal(LaunchOptions options, string dataDirectory)
    {
        var outputs = new (string Option, string? Path)[]
        {
            ("--dump-state", options.DumpStateFile),
            ("--screenshot", options.ScreenshotFile),
            ("--export-audio", options.ExportAudioDirectory),
            ("--export-save", options.ExportSaveFile),
            ("--import-save", options.ImportSaveFile),
        };
        foreach (var (option, path) in outputs)
        {
            if (path is null) continue;
            if (ProtectedFiles.Refusal(dataDirectory, path) is { } why)
                return $"{option} refuses {path}: {why}. Choose a file outside the game's own files.";
        }
        return null;
    }
}
