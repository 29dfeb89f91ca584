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

    private FileStream? _stream;

    private InstanceLock(string lockFilePath, FileStream stream)
    {
        LockFilePath = lockFilePath;
        _stream = stream;
    }

    public string LockFilePath { get; }

    /// <summary>True until disposed.</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>
    /// Takes the lock for <paramref name="dataDirectory"/>, creating the directory if needed.
    /// True only when this process now holds it; when the lock file cannot be made or locked
    /// (another process holds it, the folder cannot be written), false, told through
    /// <paramref name="reportError"/> unless another game holds it.
    /// </summary>
    public static bool TryAcquire(
        string dataDirectory, [NotNullWhen(true)] out InstanceLock? lockHandle, Action<string>? reportError = null)
    {
        var outcome = Acquire(dataDirectory, out lockHandle, out var reason);
        if (outcome == LockOutcome.Unavailable) reportError?.Invoke(reason);
        return outcome == LockOutcome.Taken;
    }

    /// <summary>
    /// Takes the lock, or says why not. It fails closed: a lock that cannot be taken for any
    /// reason is not taken, and the caller must not run the game on that folder.
    /// </summary>
    public static LockOutcome Acquire(string dataDirectory, out InstanceLock? lockHandle, out string reason)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        lockHandle = null;
        reason = "";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // A link at the lock's name would lock (and create) some other file.
            if (new FileInfo(path).LinkTarget is not null)
            {
                reason = $"Cannot take the lock {path}: it is a symbolic link. Remove it and start again.";
                return LockOutcome.Unavailable;
            }
            // On Unix, .NET backs FileShare.None with an advisory flock on the open file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            lockHandle = new InstanceLock(path, stream);
            return LockOutcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            reason = $"Another Roundkin holds the lock {path}.";
            return LockOutcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = $"Cannot take the lock {path} ({e.Message}), so another copy of the game could be using this data directory. "
                + "Make the folder writable, or start with another --data-dir.";
            return LockOutcome.Unavailable;
        }
    }

    public void Dispose()
    {
        // The file itself stays: deleting it could let a starting game lock a file that is
        // about to vanish while another game locks its replacement.
        _stream?.Dispose();
        _stream = null;
    }

    public enum LockOutcome
    {
        Taken,
        HeldElsewhere,
        Unavailable,
    }

    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) &&
        (e.HResult & 0xFFFF) is var code && (code == SharingViolation || code == LockViolation || code == WouldBlock);

    // Windows reports a held file as a sharing or lock violation; Linux and macOS pass the errno of flock.
    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;
}
