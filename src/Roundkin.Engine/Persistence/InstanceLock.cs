using System.Diagnostics.CodeAnalysis;

namespace Roundkin.Engine.Persistence;

/// <summary>
/// Keeps a second copy of the game off the same data directory. The lock is an operating
/// system lock on an open file, so it goes away with the process however that ends: a
/// killed game never blocks the next start.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "roundkin.lock";

    private FileStream? stream;

    private InstanceLock(string lockFilePath, FileStream? stream)
    {
        LockFilePath = lockFilePath;
        this.stream = stream;
    }

    public string LockFilePath { get; }

    /// <summary>
    /// False when the lock file could not be made (the directory cannot be written); the
    /// game then runs unguarded, which is safe because it cannot save there either.
    /// </summary>
    public bool IsHeld => stream is not null;

    /// <summary>
    /// Takes the lock for <paramref name="dataDirectory"/>, creating the directory if needed.
    /// Returns false, with no handle, only when another process holds it.
    /// </summary>
    public static bool TryAcquire(
        string dataDirectory, [NotNullWhen(true)] out InstanceLock? lockHandle, Action<string>? reportError = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // On Unix, .NET backs FileShare.None with an advisory flock on the open file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            lockHandle = new InstanceLock(path, stream);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            lockHandle = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reportError?.Invoke($"Cannot create lock file {path} ({e.Message}); running without the one-game-per-folder guard.");
            lockHandle = new InstanceLock(path, null);
            return true;
        }
    }

    public void Dispose()
    {
        // The file itself stays: deleting it could let a starting game lock a file that is
        // about to vanish while another game locks its replacement.
        stream?.Dispose();
        stream = null;
    }

    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) &&
        (e.HResult & 0xFFFF) is var code && (code == SharingViolation || code == LockViolation || code == WouldBlock);

    // Windows reports a held file as a sharing or lock violation; Linux and macOS pass the errno of flock.
    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;
}
