using R3;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Localization;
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
/// exactly the same steps. One runtime is current at a time; static helpers read it.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;
    private Action<Exception>? _reportHandoverFailure;

    public Runtime(RuntimeOptions options)
    {
        Log = options.Log ?? new LogBook();
        Prefs = options.Prefs ?? new InMemoryPreferenceStore();
        WallTime = options.WallClock ?? global::System.TimeProvider.System;
        Random = options.Random ?? new Random();
        Audio = options.Audio ?? new SilentAudioBackend();
        AssetRoot = options.AssetRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        Clipboard = options.Clipboard ?? new NullClipboard();
        Mail = options.Mail ?? new NullMailLauncher();
        Localization = options.Localization ?? LocalizationService.FromAssets(
            AssetRoot, options.LanguageChoicePath,
            options.SystemCulture ?? global::System.Globalization.CultureInfo.CurrentUICulture,
            message => Log.Write(LogLevel.Error, message));
        Clock = new FrameClock(options.RealClock);
        Scheduler = new FrameScheduler(() => Clock.TimeAsDouble);
        Scene.OnError = (c, phase, ex) => Log.Write(LogLevel.Error, $"{c.GetType().Name}.{phase} on '{c.Name}' failed: {ex}");
    }

    public static Runtime Current => _current ?? throw new InvalidOperationException("No game runtime is active.");

    public static bool HasCurrent => _current != null;

    public LogBook Log { get; }
    public IPreferenceStore Prefs { get; }
    public TimeProvider WallTime { get; }
    public Random Random { get; }
    public IAudioBackend Audio { get; }
    public string AssetRoot { get; }
    public IClipboard Clipboard { get; }
    public IMailLauncher Mail { get; }

    /// <summary>The interface texts in the current language.</summary>
    public LocalizationService Localization { get; }
    public FrameClock Clock { get; }
    public FrameScheduler Scheduler { get; }
    public Scene Scene { get; } = new();
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public LoopFrameProvider FrameProvider { get; } = new();
    public LoopTimeProvider TimeProvider { get; } = new();
    public TweenRunner Tweens { get; } = new();
    public EventSystem Events { get; } = new();
    public DebugGui DebugGui { get; } = new();

    /// <summary>Whether the window is minimised or has the focus; set by the host each frame.</summary>
    public WindowPresence Window { get; } = new();

    /// <summary>Set when the game asked to end; the host closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Makes this the runtime that static helpers and R3 use.</summary>
    public void Activate()
    {
        _current = this;
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(ex => Log.Write(LogLevel.Error, $"Unhandled in a subscription: {ex}"));
    }

    /// <summary>Starts the built scene: every creation step runs now, Start steps at the first frame.</summary>
    public void StartScene() => Scene.StartScene();

    /// <summary>One frame up to drawing: clocks, handed-over work, Starts, input, Updates, debug panels, timers, tasks, tweens.</summary>
    public void Update(double deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        MainThread.Drain(_reportHandoverFailure ??= ex => Log.Write(LogLevel.Error, $"Handed-over work failed: {ex}"));
        Scene.RunPendingStarts();
        Events.Process(Input, this);
        Scene.Update();
        DebugGui.BeginFrame(Input);
        Scene.RunGui();
        FrameProvider.Run(Clock.FrameCount);
        TimeProvider.AdvanceTo(Clock.TimeAsDouble);
        Scheduler.RunFrame();
        Tweens.Advance(Clock.DeltaTimeAsDouble);
    }

    /// <summary>After drawing: end-of-frame waits resume, then destroyed objects go.</summary>
    public void EndFrame()
    {
        Scheduler.RunEndOfFrame();
        Scene.ProcessDestroyed();
    }
}
