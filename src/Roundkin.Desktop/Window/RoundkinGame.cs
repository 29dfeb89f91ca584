using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Desktop.CommandLine;
using Roundkin.Desktop.Hosting;
using Roundkin.Desktop.Input;
using Roundkin.Desktop.Rendering;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;

namespace Roundkin.Desktop.Window;

/// <summary>
/// The game window. Each frame: input into the engine, the script's commands, the engine's
/// update, then the scene drawn into a design-space picture that is letterboxed into the window;
/// end-of-frame work, screenshots, and the end of the run follow the drawing.
/// </summary>
internal sealed class RoundkinGame : Microsoft.Xna.Framework.Game
{
    // A frame longer than this (a dragged window, a breakpoint) counts as this long.
    private const double MaxFrameSeconds = 0.25;
    private static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(1.0 / 60.0);
    // A hidden window wakes this often to keep its clocks and timers going, once the music has faded.
    private static readonly TimeSpan HiddenWakePeriod = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan HiddenFadeTime = TimeSpan.FromSeconds(1.5);

    private readonly Task<StartedGame?> _starting;
    private readonly LogBook _log;
    private Runtime? _started;
    private readonly LaunchOptions _options;
    private readonly ScriptPlayer? _script;
    private readonly RunLimit _limit;
    private readonly GraphicsDeviceManager _graphics;
    private readonly List<string> _pendingScreenshots = new();
    private readonly InputMapper _input;
    private SceneRenderer? _renderer;
    private FramePresenter? _presenter;
    private Letterbox _box;
    // The back buffer's and the window's own size: the window system may size the window after it opened.
    private (int, int, int, int) _surfaceSize;
    private FramePacer? _pacer;
    private long _frames;
    private bool _updated;
    private bool _exitAfterSwap;
    private bool _loopStarted;
    private readonly BenchProbe? _bench = BenchProbe.FromEnvironment();
    private readonly string _dataDirectory;
    private readonly FullscreenKeys _fullscreenKeys = new();
    private readonly System.Diagnostics.Stopwatch _hiddenFor = new();
    private readonly FramePacer _hiddenPacer = new(FramePeriod);
    private WindowPlacement? _placement;
    private WindowWatch? _watch;
    private bool _iconSet;

    private readonly Task<RenderAssets> _assetsStarting;
    private RenderAssets? _assets;

    /// <param name="starting">The game being started on a worker; its result is null when it failed to start.</param>
    /// <param name="assets">What the renderer draws with, being found on a worker.</param>
    public RoundkinGame(Task<StartedGame?> starting, Task<RenderAssets> assets, LogBook log, LaunchOptions options, ScriptPlayer? script,
        RunLimit limit, string dataDirectory)
    {
        _log = log;
        _dataDirectory = dataDirectory;
        _assetsStarting = assets;
        _starting = starting;
        _options = options;
        _script = script;
        _limit = limit;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = options.FixedDeltaSeconds is null,
            PreferMultiSampling = false,
        };
        // The back buffer keeps its picture when the renderer draws into a texture of its own and
        // comes back, so the picture's still layer can be drawn again without drawing the window whole.
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        // The loop paces itself, visible or not: no extra sleep of the library's while the window has no focus.
        InactiveSleepTime = TimeSpan.Zero;
        if (_bench is not null)
        {
            // Measured at a steady 60 frames a second by the same pacer as the empty window, whatever the display's sync.
            _graphics.SynchronizeWithVerticalRetrace = false;
            _pacer = new FramePacer(FramePeriod);
        }
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Roundkin";
        if (script is not null) script.ScreenshotRequested = file => _pendingScreenshots.Add(file);
        // Listening before the window shows: a click made while the game still starts is kept for its first frame.
        _input = new InputMapper();
    }

    public int ExitCode { get; private set; } = ExitCodes.Ok;

    private Runtime Running => _started ?? throw new InvalidOperationException("The game has not started.");

    protected override void Initialize()
    {
        base.Initialize();
        _assets = _assetsStarting.GetAwaiter().GetResult();
        _renderer = new SceneRenderer(GraphicsDevice, _assets, _log);
        _presenter = new FramePresenter(GraphicsDevice, _renderer, _log);
        _presenter.Start();
        // A software rasteriser's swap has no vertical sync, so the loop would otherwise spin flat out.
        if (_presenter.IsSoftware && _bench is null && _options.FixedDeltaSeconds is null) _pacer = new FramePacer(FramePeriod);
        // The game was being started on a worker while the window opened; from now on this thread
        // runs its frames. Should it not be ready yet, the GL compiles meanwhile what the first
        // frame draws with.
        if (!_starting.IsCompleted) _renderer.CompileShaders();
        _started = _starting.GetAwaiter().GetResult()?.Runtime;
        if (_started is null)
        {
            ExitCode = ExitCodes.Failed;
            Exit();
            return;
        }
        _started.Activate();
        _input.ReportIfDeaf(_log);
        _watch = new WindowWatch(Window);
        _presenter.WindowSizeNow = _watch.SizeNow;
        Window.KeyDown += (_, e) => _fullscreenKeys.KeyDown(e.Key);
        Window.KeyUp += (_, e) => _fullscreenKeys.KeyUp(e.Key);
        _placement = new WindowPlacement(_graphics, Window, _watch, _dataDirectory, _log);
        _placement.Restore(keepSize: _options.WindowSizeGiven);
        FitWindow();
    }

    // Read every frame: a resized window changes the back buffer under us.
    private void FitWindow()
    {
        var back = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(back.BackBufferWidth, back.BackBufferHeight);
        var size = (back.BackBufferWidth, back.BackBufferHeight, Window.ClientBounds.Width, Window.ClientBounds.Height);
        if (box != _box || size != _surfaceSize) _presenter!.Invalidate();
        _surfaceSize = size;
        _box = box;
    }

    protected override void Update(GameTime gameTime)
    {
        if (_started is null) return;
        // The framework runs one update before its loop starts drawing; the game's first frame is
        // the loop's first, so that every frame, the first included, is drawn and put on screen.
        if (!_loopStarted)
        {
            _loopStarted = true;
            return;
        }
        // A minimised window may not be drawn, so the end of the run is also checked here.
        if (Running.QuitRequested || ShutdownSignals.Requested)
        {
            Exit();
            return;
        }
        _watch!.Poll(IsActive, Running.Window);
        if (_watch.IsHidden) WaitWhileHidden();
        else if (_hiddenFor.IsRunning)
        {
            // Shown again: what the back buffer held is gone, so the whole picture is drawn at once.
            _hiddenFor.Reset();
            _presenter!.Invalidate();
            _log.Write(LogLevel.Debug, "The window is shown again.");
        }
        else _pacer?.Wait();
        _placement!.Track(_watch.IsHidden);
        if (_fullscreenKeys.TakeRequest() && !_watch.IsHidden) _placement.Toggle();
        var delta = _options.FixedDeltaSeconds ?? Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, MaxFrameSeconds);
        // A frame that was not drawn (a minimised window) still ends before the next begins.
        if (_updated && EndOfFrame(drawn: false)) return;
        FitWindow();
        var back = GraphicsDevice.PresentationParameters;
        _input.Post(Running.Input, _box, Window.ClientBounds.Width, Window.ClientBounds.Height, back.BackBufferWidth, back.BackBufferHeight);
        Running.Input.BeginFrame();
        _script?.BeforeFrame(Running);
        Running.Update(delta);
        // Sound switched off or on this frame fades rather than cuts.
        (Running.Audio as Audio.MonoGameAudioBackend)?.Update();
        _updated = true;
        // Nothing of a hidden window is seen, so nothing is drawn.
        if (_watch.IsHidden) SuppressDraw();
        base.Update(gameTime);
    }

    /// <summary>
    /// A hidden window keeps its frames going, for the clocks, timers and the music's fade, but
    /// slowly: at the usual rate while the music fades, then a few times a second, waking at once
    /// when the window comes back.
    /// </summary>
    private void WaitWhileHidden()
    {
        if (!_hiddenFor.IsRunning)
        {
            _hiddenFor.Start();
            _log.Write(LogLevel.Debug, _watch!.IsMinimised ? "The window is minimised: nothing is drawn." : "The window is covered: nothing is drawn.");
        }
        if (_hiddenFor.Elapsed < HiddenFadeTime) _hiddenPacer.Wait();
        else _watch!.WaitForEvent(HiddenWakePeriod);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_started is null) return;
        if (!_updated) return;
        _presenter!.Draw(Running, _box);
        base.Draw(gameTime);
        EndOfFrame(drawn: true);
    }

    protected override void EndDraw()
    {
        _presenter?.BeforeSwap(_box);
        base.EndDraw();
        if (!_iconSet)
        {
            // Once the first picture is on screen, which it must not hold up.
            _iconSet = true;
            AppIcon.SetOn(Window.Handle, _log, _assets!.Cache);
        }
        var measured = _bench?.FramePresented() == true;
        if (measured || _exitAfterSwap) Exit();
    }

    /// <summary>End-of-frame work, screenshots of the drawn frame, and the end of the run; true when the run ends.</summary>
    private bool EndOfFrame(bool drawn)
    {
        _updated = false;
        Running.EndFrame();
        _frames++;
        if (drawn)
        {
            foreach (var file in _pendingScreenshots) SaveScreenshot(file);
            _pendingScreenshots.Clear();
        }
        if (!Running.QuitRequested && !ShutdownSignals.Requested && !_limit.IsReached(_frames, Running.Clock.TimeAsDouble, _script)) return false;
        // The last picture drawn, should this frame not have been.
        if (_options.ScreenshotFile is { } final && !SaveScreenshot(final)) ExitCode = ExitCodes.Failed;
        // A drawn last frame is put on screen first: exiting now would skip its swap.
        if (drawn) _exitAfterSwap = true;
        else Exit();
        return true;
    }

    private bool SaveScreenshot(string file)
    {
        // A script's screenshot line is held to the same rule as --screenshot: never over the game's own files.
        var dataDirectory = Roundkin.Engine.Persistence.DataDirectory.Resolve(_options.DataDirectory);
        if (Roundkin.Engine.Persistence.ProtectedFiles.Refusal(dataDirectory, file) is { } refusal)
        {
            Running.Log.Write(LogLevel.Error, $"Cannot save the screenshot {file}: {refusal}.");
            return false;
        }
        try
        {
            var back = GraphicsDevice.PresentationParameters;
            var settled = Window.ClientBounds.Width == back.BackBufferWidth && Window.ClientBounds.Height == back.BackBufferHeight;
            Roundkin.Engine.Persistence.SafeFile.Write(file, stream => _presenter!.WritePng(Running, _box, settled, stream));
            Running.Log.Write(LogLevel.Info, $"Screenshot saved to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or InvalidOperationException)
        {
            Running.Log.Write(LogLevel.Error, $"Cannot save the screenshot {file}: {e.Message}");
            return false;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Faded before the device closes under it, however the game ends.
        (_started?.Audio as Audio.MonoGameAudioBackend)?.FadeOutForExit();
        _placement?.Save();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _watch?.Dispose();
            _presenter?.Dispose();
            _renderer?.Dispose();
            _input.Dispose();
        }
        base.Dispose(disposing);
    }
}
