using System.Diagnostics;
using System.Globalization;
using Roundkin.Desktop.Audio;
using Roundkin.Desktop.CommandLine;
using Roundkin.Desktop.Platform;
using Roundkin.Desktop.Window;
using Roundkin.Engine;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Game.Scene;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// Starts one game: finds and locks the data directory, opens the store, builds the runtime
/// and the scene, runs it in a window or headless, and writes what was asked for at the end.
/// </summary>
internal static class GameLauncher
{
    public static int Run(LaunchOptions options)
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

        var dataDirectory = DataDirectory.Resolve(options.DataDirectory);
        if (!InstanceLock.TryAcquire(dataDirectory, out var instanceLock, message => Console.Error.WriteLine($"roundkin: {message}")))
        {
            Console.Error.WriteLine($"roundkin: another Roundkin is already running with the data directory {dataDirectory}. "
                + "Close it first, or start this one with another --data-dir.");
            return ExitCodes.AlreadyRunning;
        }

        using (instanceLock)
        {
            var log = new LogBook(sink: new ConsoleLogSink(options.Debug).Write);
            foreach (var error in script?.Errors ?? []) log.Write(LogLevel.Error, error);
            using var store = SqlitePreferenceStore.Open(
                dataDirectory, message => log.Write(LogLevel.Error, message), message => log.Write(LogLevel.Info, message));
            var runtime = CreateRuntime(options, dataDirectory, log, store);
            runtime.Activate();
            try
            {
                MainScene.Build(runtime, new GameLaunchOptions { Debug = options.Debug });
                runtime.StartScene();
            }
            catch (Exception e)
            {
                log.Write(LogLevel.Error, $"The scene could not be built: {e}");
                return ExitCodes.Failed;
            }

            var code = options.Headless ? RunHeadless(runtime, options, script) : RunWindow(runtime, options, script);
            if (options.DumpStateFile is { } dumpFile && !StateDump.Write(runtime, dumpFile)) code = ExitCodes.Failed;
            return code;
        }
    }

    private static Runtime CreateRuntime(LaunchOptions options, string dataDirectory, LogBook log, IPreferenceStore store)
    {
        var assetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        var realClock = Stopwatch.StartNew();
        IAudioBackend audio = options.Headless ? new SilentAudioBackend() : AudioBackendFactory.Create(log);
        IClipboard clipboard = options.Headless ? new NullClipboard() : new SdlClipboard(log);
        return new Runtime(new RuntimeOptions
        {
            Random = SeededRandom(log),
            Log = log,
            Prefs = store,
            WallClock = TimeProvider.System,
            Audio = audio,
            AssetRoot = assetRoot,
            Clipboard = clipboard,
            Mail = new ProcessMailLauncher(),
            RealClock = options.Headless ? null : () => realClock.Elapsed.TotalSeconds,
            // The language is remembered beside the store, not in it: a restart clears the store only.
            LanguageChoicePath = Path.Combine(dataDirectory, LocalizationService.ChoiceFile),
            SystemCulture = CultureInfo.CurrentUICulture,
        });
    }

    /// <summary>The name of the environment variable that fixes the game's chance, so a scripted run repeats exactly.</summary>
    public const string SeedVariable = "ROUNDKIN_SEED";

    private static Random? SeededRandom(LogBook log)
    {
        var text = Environment.GetEnvironmentVariable(SeedVariable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return new Random(seed);
        log.Write(LogLevel.Error, $"{SeedVariable}='{text}' is not a whole number; chance is not fixed.");
        return null;
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options, ScriptPlayer? script)
    {
        var host = new HeadlessHost(runtime, options.FixedDeltaSeconds ?? HeadlessHost.DefaultFixedDeltaSeconds) { Script = script };
        var limit = RunLimit.From(options);
        while (!runtime.QuitRequested && !limit.IsReached(host.FramesRun, runtime.Clock.TimeAsDouble, script)) host.Step();
        return ExitCodes.Ok;
    }

    private static int RunWindow(Runtime runtime, LaunchOptions options, ScriptPlayer? script)
    {
        try
        {
            using var game = new RoundkinGame(runtime, options, script, RunLimit.From(options));
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            runtime.Log.Write(LogLevel.Error, $"The window could not be opened or failed: {e.Message}");
            Console.Error.WriteLine($"roundkin: {e}");
            return ExitCodes.Failed;
        }
    }
}
