using System.Diagnostics;
using System.Globalization;
using Roundkin.Desktop.Audio;
using Roundkin.Desktop.CommandLine;
using Roundkin.Desktop.Platform;
using Roundkin.Desktop.Rendering;
using Roundkin.Desktop.Window;
using Roundkin.Engine;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Game.SceneContent;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// Starts one game: finds and locks the data directory, starts the game (store, runtime, scene),
/// runs it in a window or headless, and writes what was asked for at the end.
/// </summary>
internal static class GameLauncher
{
    public static int Run(LaunchOptions options, string dataDirectory)
    {
        if (!options.Headless && !DisplayProbe.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine($"roundkin: {DisplayProbe.NoDisplayMessage}");
            return ExitCodes.NoDisplay;
        }

        ScriptPlayer? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            try
            {
                script = ScriptPlayer.Load(scriptFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"roundkin: cannot read the script {scriptFile}: {e.Message}");
                return ExitCodes.Failed;
            }
        }

        var lockOutcome = InstanceLock.Acquire(dataDirectory, out var instanceLock, out var lockReason);
        if (lockOutcome == InstanceLock.LockOutcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"roundkin: another Roundkin is already running with the data directory {dataDirectory}. "
                + "Close it first, or start this one with another --data-dir.");
            return ExitCodes.AlreadyRunning;
        }
        if (lockOutcome != InstanceLock.LockOutcome.Taken)
        {
            // Failing closed: without the lock a second copy could write the same save.
            Console.Error.WriteLine($"roundkin: {lockReason}");
            return ExitCodes.Failed;
        }

        using (instanceLock)
        {
            var log = new LogBook(sink: new ConsoleLogSink(options.Debug).Write);
            foreach (var error in script?.Errors ?? []) log.Write(LogLevel.Error, error);
            int code;
            StartedGame? game;
            if (options.Headless)
            {
                // The first frame runs with no time passing, as in the window, so both runs take the same steps.
                game = StartedGame.Start(options, dataDirectory, log, firstFrame: true);
                code = game is null ? ExitCodes.Failed : RunHeadless(game.Runtime, options, script);
            }
            else
            {
                // The store is opened and the scene built, pictures and fonts found and read, and
                // the music read (so the scene's building finds it read), all on workers, while
                // this thread goes straight on to open the window and its GL device.
                var starting = Task.Run(() => StartInBackground(options, dataDirectory, log));
                var assets = Task.Run(() => RenderAssets.Start(Path.Combine(StartedGame.AssetRoot, "Sprites"), dataDirectory, log));
                _ = Task.Run(() => Roundkin.Game.Audio.AudioResources.PreloadMusic(StartedGame.AssetRoot));
                try
                {
                    code = RunWindow(starting, assets, options, script, log, dataDirectory);
                }
                finally
                {
                    assets.GetAwaiter().GetResult().Dispose();
                }
                game = starting.GetAwaiter().GetResult();
            }
            if (game is null) return ExitCodes.Failed;
            if (ShutdownSignals.Requested) log.Write(LogLevel.Info, "Asked by a signal to end: the game saves and closes.");
            using (game)
            {
                if (options.DumpStateFile is { } dumpFile && !StateDump.Write(game.Runtime, dumpFile)) code = ExitCodes.Failed;
                return code;
            }
        }
    }

    /// <summary>The game started on a worker, with its first frame run; null (logged) when it failed.</summary>
    private static StartedGame? StartInBackground(LaunchOptions options, string dataDirectory, LogBook log)
    {
        try
        {
            return StartedGame.Start(options, dataDirectory, log, firstFrame: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write(LogLevel.Error, $"The game could not be started: {e}");
            return null;
        }
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options, ScriptPlayer? script)
    {
        var host = new HeadlessHost(runtime, options.FixedDeltaSeconds ?? HeadlessHost.DefaultFixedDeltaSeconds) { Script = script };
        var limit = RunLimit.From(options);
        while (!runtime.QuitRequested && !ShutdownSignals.Requested && !limit.IsReached(host.FramesRun, runtime.Clock.TimeAsDouble, script))
            host.Step();
        return ExitCodes.Ok;
    }

    private static int RunWindow(Task<StartedGame?> starting, Task<RenderAssets> assets, LaunchOptions options, ScriptPlayer? script, LogBook log,
        string dataDirectory)
    {
        try
        {
            DesktopIdentity.Apply();
            using var game = new RoundkinGame(starting, assets, log, options, script, RunLimit.From(options),
                dataDirectory);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write(LogLevel.Error, $"The window could not be opened or failed: {e.Message}");
            Console.Error.WriteLine($"roundkin: {e}");
            return ExitCodes.Failed;
        }
    }
}
