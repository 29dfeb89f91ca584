namespace Roundkin.Engine.Persistence;

/// <summary>
/// Writes a file whole or not at all, and never through a symbolic link: the bytes go to a new
/// temporary file beside the target, made with create-new (which refuses any name already
/// there, a link included), and that file is then renamed over the target. A rename replaces a
/// link at the target's name instead of writing where it points.
/// </summary>
public static class SafeFile
{
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temporary = CreateTemporary(full, out var stream);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(text);
        });

    /// <summary>A new, empty file beside <paramref name="target"/> that no one else has a name for.</summary>
    public static string CreateTemporary(string target, out FileStream stream)
    {
        for (var attempt = 0; ; attempt++)
        {
            var candidate = $"{target}.tmp-{Environment.ProcessId}-{Random.Shared.Next():x8}";
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                stream = new FileStream(candidate, options);
                return candidate;
            }
            catch (IOException) when (attempt < 8 && Path.Exists(candidate))
            {
                // Taken by chance; draw another name.
            }
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; a later clean-up may take it.
        }
    }
}
