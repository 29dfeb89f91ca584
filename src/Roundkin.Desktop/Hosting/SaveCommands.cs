/*
 * Copies the save out to a file or brings one in while holding the data directory's instance lock.
 * Export and Import each pass their transfer to WithLock as a delegate, which takes the lock, runs
 * it, prints its message and picks the exit code.
 */
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Hosting;

/// <summary>--export-save and --import-save: run with the folder's lock, so never under a running game.</summary>
internal static class SaveCommands
{
    /// <summary>
    /// Tuple elements are evaluated left to right, so the transfer has set message before the
    /// second element reads it.
    /// </summary>
    public static int Export(string dataDirectory, string file) =>
        WithLock(dataDirectory, () => (SaveTransfer.Export(dataDirectory, file, out var message), message));

    public static int Import(string dataDirectory, string file) =>
        WithLock(dataDirectory, () => (SaveTransfer.Import(dataDirectory, file, DateTimeOffset.Now, out var message), message));

    private static int WithLock(string dataDirectory, Func<(bool Ok, string Message)> work)
    {
        var outcome = InstanceLock.Acquire(dataDirectory, out var held, out var reason);
        if (outcome == InstanceLock.LockOutcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"roundkin: the game is running with the data directory {dataDirectory}; close it first.");
            return ExitCodes.AlreadyRunning;
        }
        // Any outcome but Taken returns here, so work never runs without the lock.
        if (outcome != InstanceLock.LockOutcome.Taken)
        {
            Console.Error.WriteLine($"roundkin: {reason}");
            return ExitCodes.Failed;
        }
        // The lock is held until the result has been printed.
        using (held)
        {
            var (ok, message) = work();
            if (ok) Console.WriteLine($"roundkin: {message}");
            else Console.Error.WriteLine($"roundkin: {message}");
            return ok ? ExitCodes.Ok : ExitCodes.Failed;
        }
    }
}
