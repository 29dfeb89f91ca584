namespace Roundkin.Engine.Persistence;

/// <summary>
/// The files of a data directory that an output option must never write over: the save, its
/// journal files and backups, the lock and the language choice.
/// </summary>
public static class ProtectedFiles
{
    /// <summary>
    /// Why <paramref name="outputPath"/> may not be written, or null when it may. Paths are
    /// compared after every link in them is resolved, so a second name for the same folder or a
    /// link to the save counts as the save.
    /// </summary>
    public static string? Refusal(string dataDirectory, string outputPath)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(outputPath);
        string target;
        string directory;
        try
        {
            target = RealPath(Path.GetFullPath(outputPath));
            directory = RealPath(Path.GetFullPath(dataDirectory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{outputPath} cannot be resolved ({e.Message})";
        }

        if (IsLink(outputPath) && Path.GetDirectoryName(target) == directory)
            return $"{outputPath} is a symbolic link into the data directory {directory}";
        if (Path.GetDirectoryName(target) != directory) return null;
        var name = Path.GetFileName(target);
        var save = SqlitePreferenceStore.FileName;
        var isProtected = name == save || name.StartsWith(save + "-", StringComparison.Ordinal)
            || name.StartsWith(save + SaveBackups.Infix, StringComparison.Ordinal)
            || name == InstanceLock.FileName || name == Localization.LocalizationService.ChoiceFile;
        return isProtected ? $"{outputPath} is the game's own file {target}" : null;
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The path with every symbolic link along it followed; parts that do not exist yet are kept as written.</summary>
    internal static string RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? "/";
        var current = root;
        var parts = new Queue<string>(fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var hops = 0;
        while (parts.TryDequeue(out var part))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            var next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } link && hops++ < 40)
            {
                var resolved = Path.GetFullPath(link, current);
                var rest = parts.ToArray();
                parts.Clear();
                foreach (var p in resolved[(Path.GetPathRoot(resolved)?.Length ?? 0)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries)) parts.Enqueue(p);
                foreach (var p in rest) parts.Enqueue(p);
                current = Path.GetPathRoot(resolved) ?? root;
                continue;
            }
            current = next;
        }
        return current;
    }
}
