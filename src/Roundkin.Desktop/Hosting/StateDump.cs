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
            var json = GameStateReport.ToJson(runtime);
            var directory = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            File.WriteAllText(file, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"roundkin: cannot write the state to {file}: {e.Message}");
            return false;
        }
    }
}
