/*
 * Saves a JSON report of the running game's state to the given file, returning false after a line
 * on standard error if that fails.
 */
using Roundkin.Engine;
using Roundkin.Game.SceneContent;

namespace Roundkin.Desktop.Hosting;

/// <summary>Writes the game's state report for --dump-state.</summary>
internal static class StateDump
{
    public static bool Write(Runtime runtime, string file)
    {
        try
        {
            // An exception of a listed type thrown here also counts as a failed write.
            var json = GameStateReport.ToJson(runtime);
            Roundkin.Engine.Persistence.SafeFile.WriteAllText(file, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"roundkin: cannot write the state to {file}: {e.Message}");
            return false;
        }
    }
}
