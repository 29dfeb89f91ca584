using System.Diagnostics;
using System.Globalization;
using Roundkin.Desktop.Audio;
using Roundkin.Desktop.CommandLine;
using Roundkin.Desktop.Platform;
using Roundkin.Engine;
using Roundkin.Engine.Ads;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Game.SceneContent;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// The game up to its first frame: the store opened, the runtime made and the scene built and
/// started. Needs no window, so it runs on a worker while the window opens. Owns the store.
/// </summary>
internal sealed class StartedGame : IDisposable
{
    /// <summary>The name of the environment variable that fixes the game's chance, so a scripted run repeats exactly.</summary>
    public const string SeedVariable = "ROUNDKIN_SEED";

    private readonly SqlitePreferenceStore _store;

    private StartedGame(SqlitePreferenceStore store, Runtime runtime) => (_store, Runtime) = (store, runtime);

    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public Runtime Runtime { get; }

    /// <summary>
    /// The started game, or null when its scene could not be built (logged). With
    /// <paramref name="firstFrame"/>, its first frame is run too, with no input and no time
    /// passing, so that the Start steps and first-frame work are done while the window opens.
    /// </summary>
    public static StartedGame? Start(LaunchOptions options, string dataDirectory, LogBook log, bool firstFrame = false)
    {
        // The sound device and the store open while the runtime is made and the scene built; the
        // first saved value read waits for the store.
        var audio = options.Headless ? Task.FromResult<IAudioBackend>(new SilentAudioBackend()) : Task.Run(() => AudioBackendFactory.Create(log));
        var opening = Task.Run(() => SqlitePreferenceStore.Open(
            dataDirectory, message => log.Write(LogLevel.Error, message), message => log.Write(LogLevel.Info, message)));
        try
        {
            var prefs = new OpeningPreferenceStore(() => opening.GetAwaiter().GetResult());
            var runtime = CreateRuntime(options, dataDirectory, log, prefs, audio.GetAwaiter().GetResult());
            runtime.Activate();
            // At a fixed step the ad service starts and loads in game time too, so runs repeat exactly.
            var adWorker = runtime.FollowsGameTime ? new GameTimeAdWorker(runtime) : null;
            MainScene.Build(runtime, new GameLaunchOptions { Debug = options.Debug, AdWorker = adWorker });
            runtime.StartScene();
            if (firstFrame)
            {
                runtime.Update(0);
                runtime.EndFrame();
            }
            return new StartedGame(opening.GetAwaiter().GetResult(), runtime);
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"The scene could not be built: {e}");
            try
            {
                opening.GetAwaiter().GetResult().Dispose();
            }
            catch (Exception closing) when (closing is not OutOfMemoryException)
            {
                log.Write(LogLevel.Error, $"The preferences could not be closed: {closing.Message}");
            }
            return null;
        }
    }

    private static Runtime CreateRuntime(LaunchOptions options, string dataDirectory, LogBook log, IPreferenceStore store, IAudioBackend audio)
    {
        var realClock = Stopwatch.StartNew();
        IClipboard clipboard = options.Headless ? new NullClipboard() : new SdlClipboard(log);
        return new Runtime(new RuntimeOptions
        {
            Random = SeededRandom(log),
            Log = log,
            Prefs = store,
            WallClock = TimeProvider.System,
            Audio = audio,
            AssetRoot = AssetRoot,
            Clipboard = clipboard,
            Mail = new ProcessMailLauncher(log: log),
            RealClock = options.Headless ? null : () => realClock.Elapsed.TotalSeconds,
            FollowGameTime = options.FixedDeltaSeconds is not null,
            // The language is remembered beside the store, not in it: a restart clears the store only.
            LanguageChoicePath = Path.Combine(dataDirectory, LocalizationService.ChoiceFile),
            SystemCulture = CultureInfo.CurrentUICulture,
        });
    }

    private static Random? SeededRandom(LogBook log)
    {
        var text = Environment.GetEnvironmentVariable(SeedVariable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return new Random(seed);
        log.Write(LogLevel.Error, $"{SeedVariable}='{text}' is not a whole number; chance is not fixed.");
        return null;
    }

    public void Dispose() => _store.Dispose();
}
