/*
 * Writes the game's icon to a folder as PNG files and reports the count, or the error, with a
 * matching exit code.
 */
using Roundkin.Desktop.Window;

namespace Roundkin.Desktop.Hosting;

internal static class IconExportCommand
{
    public static int Run(string directory)
    {
        // InvalidDataException also ends as Failed here, beside path and disk errors; other types
        // reach the caller.
        try
        {
            var count = AppIcon.WritePngs(directory);
            Console.WriteLine($"roundkin: wrote {count} icon file(s) to {Path.GetFullPath(directory)}");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Console.Error.WriteLine($"roundkin: cannot write icons to {directory}: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
