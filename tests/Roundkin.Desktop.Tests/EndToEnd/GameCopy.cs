namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>
/// The built game in a folder of its own with its own settings.json beside it: the game's
/// files are linked, only the entry assembly and its start-up files are copied, because the
/// runtime finds the game's folder from the real path of that assembly.
/// </summary>
internal sealed class GameCopy : IDisposable
{
    private readonly TempFolder _temp = new();

    public GameCopy(string settingsJson)
    {
        var built = Path.GetDirectoryName(RealGame.Binary)!;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            var target = _temp.File(name);
            if (name == "settings.json") continue;
            if (name.StartsWith("roundkin.", StringComparison.Ordinal)) File.Copy(entry, target);
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
        File.WriteAllText(_temp.File("settings.json"), settingsJson);
        Binary = _temp.File(Path.GetFileName(RealGame.Binary));
    }

    public string Binary { get; }

    public void Dispose() => _temp.Dispose();
}
