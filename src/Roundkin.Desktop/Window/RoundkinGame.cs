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

    private readonly Func<Runtime?> _waitForRuntime;
    private readonly LogBook _log;
    private Runtime? _started;
    private readonly LaunchOptions _options;
    private readonly ScriptPlayer? _script;
    private readonly RunLimit _limit;
    private readonly GraphicsDeviceManager _graphics;
    private readonly List<string> _pendingScreenshots = new();
    private InputMapper? _input;
    private SceneRenderer? _renderer;
    private RenderTarget2D? _frame;
    private SpriteBatch? _present;
    private Letterbox _box;
    // The back buffer's and the window's own size: the window system may size the window after it opened.
    private (int, int, int, int) _surfaceSize;
    // Set while frames are drawn straight on the back buffer; and whether it holds the last one.
    private BackBufferWatch? _backBufferWatch;
    private FramePacer? _pacer;
    private bool _backBufferValid;
    private long _frames;
    private bool _updated;
    private readonly BenchProbe? _bench = BenchProbe.FromEnvironment();

    private readonly RenderAssets _assets;

    /// <param name="waitForRuntime">The started game's runtime, waiting for it if need be; null when it failed to start.</param>
    public RoundkinGame(Func<Runtime?> waitForRuntime, RenderAssets assets, LogBook log, LaunchOptions options, ScriptPlayer? script,
        RunLimit limit)
    {
        _log = log;
        _assets = assets;
        _waitForRuntime = waitForRuntime;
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
        IsFixedTimeStep = false;
        if (_bench is { } bench)
        {
            // Measured either flat out or at a steady 60 frames a second, whatever the display's sync.
            _graphics.SynchronizeWithVerticalRetrace = false;
            if (!bench.Uncapped) _pacer = new FramePacer(FramePeriod);
        }
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Roundkin";
        if (script is not null) script.ScreenshotRequested = file => _pendingScreenshots.Add(file);
    }

    public int ExitCode { get; private set; } = ExitCodes.Ok;

    private Runtime Running => _started ?? throw new InvalidOperationException("The game has not started.");

    protected override void Initialize()
    {
        base.Initialize();
        _renderer = new SceneRenderer(GraphicsDevice, _assets, _log);
        DrawOnBackBufferWhereSoftware();
        // The game was being started on a worker while the window opened; from now on this thread runs its frames.
        _started = _waitForRuntime();
        if (_started is null)
        {
            ExitCode = ExitCodes.Failed;
            Exit();
            return;
        }
        _started.Activate();
        _input = new InputMapper(Window, Running.Clipboard);
        FitWindow();
    }

    /// <summary>On a software rasteriser the picture is drawn straight on the back buffer, as long as swaps keep it.</summary>
    private void DrawOnBackBufferWhereSoftware()
    {
        var renderer = SoftwareRenderer.Name();
        if (!SoftwareRenderer.Is(renderer)) return;
        _backBufferWatch = new BackBufferWatch();
        _log.Write(LogLevel.Debug, $"Software rendering ({renderer}): each frame draws only what changed, on the back buffer.");
        // Its swap has no vertical sync, so the loop would otherwise spin flat out.
        if (_bench is null && _options.FixedDeltaSeconds is null) _pacer = new FramePacer(FramePeriod);
    }

    /// <summary>Whether the back buffer survived the last swap; gives it up when swaps keep losing it.</summary>
    private void CheckBackBuffer()
    {
        if (_backBufferWatch is not { } watch) return;
        if (!watch.AfterSwap()) _backBufferValid = false;
        if (!watch.KeepsNothing) return;
        _backBufferWatch = null;
        _log.Write(LogLevel.Info, "Swaps do not keep the back buffer; frames are drawn on a texture of their own.");
    }

    // Read every frame: a resized window changes the back buffer under us.
    private void FitWindow()
    {
        var back = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(back.BackBufferWidth, back.BackBufferHeight);
        var size = (back.BackBufferWidth, back.BackBufferHeight, Window.ClientBounds.Width, Window.ClientBounds.Height);
        if (box != _box || size != _surfaceSize) _backBufferValid = false;
        _surfaceSize = size;
        _box = box;
    }

    protected override void Update(GameTime gameTime)
    {
        if (_started is null) return;
        // A minimised window may not be drawn, so the end of the run is also checked here.
        if (Running.QuitRequested)
        {
            Exit();
            return;
        }
        _pacer?.Wait();
        var delta = _options.FixedDeltaSeconds ?? Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, MaxFrameSeconds);
        // A frame that was not drawn (a minimised window) still ends before the next begins.
        if (_updated && EndOfFrame(drawn: false)) return;
        FitWindow();
        Running.Input.BeginFrame();
        _input!.Sample(Running.Input, _box, IsActive);
        _script?.BeforeFrame(Running);
        Running.Update(delta);
        _updated = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_started is null) return;
        if (!_updated) return;
        CheckBackBuffer();
        if (_backBufferWatch is not null) DrawOnBackBuffer();
        else DrawThroughFrameTarget();
        base.Draw(gameTime);
        EndOfFrame(drawn: true);
    }

    /// <summary>The back buffer keeps the last frame, so only what changed is drawn on it.</summary>
    private void DrawOnBackBuffer()
    {
        if (!_backBufferValid) _renderer!.Invalidate();
        _renderer!.Draw(Running, new FrameSurface(null, PictureArea), _box.Scale);
        _backBufferValid = true;
    }

    /// <summary>A frame texture keeps the last frame; it is drawn on, then put on the back buffer whole.</summary>
    private void DrawThroughFrameTarget()
    {
        var frame = FrameTarget();
        _renderer!.Draw(Running, FrameSurface.Of(frame), _box.Scale);
        GraphicsDevice.SetRenderTarget(null);
        // Only the bars beside a letterboxed picture need clearing; the picture covers the rest.
        var back = GraphicsDevice.PresentationParameters;
        if (_box.X > 0 || _box.Y > 0 || _box.Width < back.BackBufferWidth || _box.Height < back.BackBufferHeight) GraphicsDevice.Clear(Color.Black);
        _present ??= new SpriteBatch(GraphicsDevice);
        _present.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _present.Draw(frame, new Vector2(_box.X, _box.Y), Color.White);
        _present.End();
    }

    protected override void EndDraw()
    {
        _backBufferWatch?.BeforeSwap(PictureArea, GraphicsDevice.PresentationParameters.BackBufferHeight);
        base.EndDraw();
    }

    private Rectangle PictureArea => new(_box.X, _box.Y, _box.Width, _box.Height);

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
        if (drawn && _bench?.FrameDrawn() == true)
        {
            Exit();
            return true;
        }
        if (!Running.QuitRequested && !_limit.IsReached(_frames, Running.Clock.TimeAsDouble, _script)) return false;
        // The last picture drawn, should this frame not have been.
        if (_options.ScreenshotFile is { } final && !SaveScreenshot(final)) ExitCode = ExitCodes.Failed;
        Exit();
        return true;
    }

    /// <summary>The texture frames are drawn on when the back buffer is not used, or screenshots when it is.</summary>
    private RenderTarget2D FrameTarget()
    {
        if (_frame is { } f && f.Width == _box.Width && f.Height == _box.Height) return f;
        _frame?.Dispose();
        _frame = new RenderTarget2D(GraphicsDevice, _box.Width, _box.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        return _frame;
    }

    private bool SaveScreenshot(string file)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            using (var stream = File.Create(file)) WritePicture(stream);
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

    /// <summary>The design-space picture as last drawn, as a PNG.</summary>
    private void WritePicture(Stream stream)
    {
        var frame = _frame;
        if (_backBufferWatch is not null)
        {
            // Not read back from the window: until the window system has settled its size, part
            // of the back buffer may not be there. The frame is drawn again on a texture instead.
            frame = FrameTarget();
            _renderer!.Draw(Running, FrameSurface.Of(frame), _box.Scale);
            _backBufferValid = false;
        }
        if (frame is null) throw new InvalidOperationException("No frame has been drawn yet.");
        GpuSync.Finish();
        frame.SaveAsPng(stream, frame.Width, frame.Height);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _frame?.Dispose();
            _present?.Dispose();
        }
        base.Dispose(disposing);
    }
}
