using R3;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Threading;
using Roundkin.Engine.Timing;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine;

/// <summary>
/// Everything one running game owns: its scene, clocks, input, store, log, scheduler,
/// tweens and services. The frame loop lives here so the window and the headless host run
/// exactly the same steps. Components reach these services through their own
/// <see cref="Component.Runtime"/>; nothing here is process-wide, so several games (tests) run side by side.
/// </summary>
public sealed class Runtime
{
    // R3 has one process-wide handler for exceptions thrown in subscriptions; it hands them to
    // the runtime whose frame is running on the throwing thread.
    [ThreadStatic] private static Runtime? _running;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _services = new();
    private readonly TimeSpan _savedBeforeShownWait;
    private Action<Exception>? _reportHandoverFailure;

    static Runtime()
    {
        ObservableSystem.DefaultFrameProvider = new UnsetFrameProvider();
        ObservableSystem.DefaultTimeProvider = new UnsetTimeProvider();
        ObservableSystem.RegisterUnhandledExceptionHandler(static ex =>
        {
            if (_running is { } runtime) runtime.ReportSubscriptionFailure(ex);
            else Console.Error.WriteLine($"Unhandled in a subscription outside any frame: {ex}");
        });
    }

    public Runtime(RuntimeOptions options)
    {
        Log = options.Log ?? new LogBook();
        Prefs = options.Prefs ?? new InMemoryPreferenceStore();
        _savedBeforeShownWait = options.SavedBeforeShownWait;
        var wall = options.WallClock ?? TimeProvider.System;
        WallTime = options.FollowGameTime ? new GameTimeWallClock(wall, () => Clock!.TimeAsDouble) : wall;
        FollowsGameTime = options.FollowGameTime;
        Random = options.Random ?? new Random();
        Audio = options.Audio ?? new SilentAudioBackend();
        AssetRoot = options.AssetRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        Clipboard = options.Clipboard ?? new NullClipboard();
        Mail = options.Mail ?? new NullMailLauncher();
        Localization = options.Localization ?? LocalizationService.FromAssets(
            AssetRoot, options.LanguageChoicePath,
            options.SystemCulture ?? System.Globalization.CultureInfo.CurrentUICulture,
            message => Log.Write(LogLevel.Error, message));
        Clock = new FrameClock(options.FollowGameTime ? null : options.RealClock);
        Scheduler = new FrameScheduler(() => Clock.TimeAsDouble);
        Wait = new Wait(Scheduler);
        Tasks = new FrameTasks(Scheduler, Log);
        Rng = new Rng(Random);
        Tweens = new TweenRunner(Clock);
        FrameProvider = new LoopFrameProvider(ReportSubscriptionFailure);
        Scene = new Scene(this);
        Events = new EventSystem(this);
        Scene.OnError = (c, phase, ex) => Log.Write(LogLevel.Error, $"{c.GetType().Name}.{phase} on '{c.Name}' failed: {ex}");
    }

    public LogBook Log { get; }
    public IPreferenceStore Prefs { get; }
    public TimeProvider WallTime { get; }

    /// <summary>Real time and the wall clock move with game time (a scripted run at a fixed step).</summary>
    public bool FollowsGameTime { get; }
    public Random Random { get; }
    public IAudioBackend Audio { get; }
    public string AssetRoot { get; }
    public IClipboard Clipboard { get; }
    public IMailLauncher Mail { get; }

    /// <summary>The interface texts in the current language.</summary>
    public LocalizationService Localization { get; }
    public FrameClock Clock { get; }
    public FrameScheduler Scheduler { get; }
    public Scene Scene { get; }

    /// <summary>Waits for tasks across frames, on this runtime's scheduler.</summary>
    public Wait Wait { get; }

    /// <summary>Starts tasks across frames on this runtime's scheduler; failures go to its log.</summary>
    public FrameTasks Tasks { get; }

    /// <summary>The game's shared chance, drawn from <see cref="Random"/>.</summary>
    public Rng Rng { get; }
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    /// <summary>R3's frame provider for this game; pass it to EveryUpdate and friends.</summary>
    public LoopFrameProvider FrameProvider { get; }

    /// <summary>R3's time provider on game time; pass it to Timer and Interval.</summary>
    public LoopTimeProvider GameTime { get; } = new();
    public TweenRunner Tweens { get; }
    public EventSystem Events { get; }
    public DebugGui DebugGui { get; } = new();

    /// <summary>Whether the window is minimised or has the focus; set by the host each frame.</summary>
    public WindowPresence Window { get; } = new();

    /// <summary>The game's own service of type <typeparamref name="T"/> in this runtime, made by <paramref name="create"/> on first use.</summary>
    public T Service<T>(Func<Runtime, T> create) where T : class =>
        (T)_services.GetOrAdd(typeof(T), static (_, a) => a.create(a.runtime), (create, runtime: this));

    /// <summary>Set when the game asked to end; the host closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Makes the calling thread the one that runs this game's frames (work handed over from elsewhere runs there).</summary>
    public void Activate() => MainThread.MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Starts the built scene: every creation step runs now, Start steps at the first frame.</summary>
    public void StartScene()
    {
        var outer = Enter();
        try
        {
            Scene.StartScene();
        }
        finally
        {
            _running = outer;
        }
    }

    /// <summary>One frame up to drawing: clocks, handed-over work, Starts, input, Updates, debug panels, timers, tasks, tweens.</summary>
    public void Update(double deltaSeconds)
    {
        var outer = Enter();
        try
        {
            RunUpdate(deltaSeconds);
        }
        finally
        {
            _running = outer;
        }
    }

    private void RunUpdate(double deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        MainThread.Drain(_reportHandoverFailure ??= ex => Log.Write(LogLevel.Error, $"Handed-over work failed: {ex}"));
        Scene.RunPendingStarts();
        Events.Process(Input);
        Scene.Update();
        DebugGui.BeginFrame(Input);
        Scene.RunGui();
        FrameProvider.Run(Clock.FrameCount);
        GameTime.AdvanceTo(Clock.TimeAsDouble);
        Scheduler.RunFrame();
        Tweens.Advance(Clock.DeltaTimeAsDouble);
    }

    /// <summary>After drawing: end-of-frame waits resume, then destroyed objects go.</summary>
    public void EndFrame()
    {
        var outer = Enter();
        try
        {
            Scheduler.RunEndOfFrame();
            Scene.ProcessDestroyed();
            // What this frame shows as saved is on the disk before it is shown.
            (Prefs as IWriteBehindStore)?.WaitUntilWritten(_savedBeforeShownWait);
        }
        finally
        {
            _running = outer;
        }
    }

    private Runtime? Enter()
    {
        var outer = _running;
        _running = this;
        return outer;
    }

    private void ReportSubscriptionFailure(Exception ex) => Log.Write(LogLevel.Error, $"Unhandled in a subscription: {ex}");

    // Stand in for R3's defaults so that a stream made without this game's providers fails at once
    // instead of running on another game's frames or on the real clock.
    private sealed class UnsetFrameProvider : FrameProvider
    {
        public override long GetFrameCount() => throw Unset();
        public override void Register(IFrameRunnerWorkItem callback) => throw Unset();
    }

    private sealed class UnsetTimeProvider : TimeProvider
    {
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) => throw Unset();
    }

    private static InvalidOperationException Unset() =>
        new("An R3 stream needs this game's providers: pass Runtime.FrameProvider or Runtime.GameTime.");
}
