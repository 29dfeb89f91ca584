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

    private readonly Runtime _runtime;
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
    private long _frames;
    private bool _updated;
    private readonly BenchProbe? _bench = BenchProbe.FromEnvironment();

    private readonly RenderAssets _assets;

    public RoundkinGame(Runtime runtime, RenderAssets assets, LaunchOptions options, ScriptPlayer? script, RunLimit limit)
    {
        _assets = assets;
        _runtime = runtime;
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
            IsFixedTimeStep = !bench.Uncapped;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        }
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Roundkin";
        if (script is not null) script.ScreenshotRequested = file => _pendingScreenshots.Add(file);
    }

    public int ExitCode { get; private set; } = ExitCodes.Ok;

    protected override void Initialize()
    {
        base.Initialize();
        _input = new InputMapper(Window, _runtime.Clipboard);
        _renderer = new SceneRenderer(GraphicsDevice, _assets, _runtime.Log);
        _present = new SpriteBatch(GraphicsDevice);
        FitWindow();
    }

    // Read every frame: a resized window changes the back buffer under us.
    private void FitWindow() =>
        _box = Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Update(GameTime gameTime)
    {
        // A minimised window may not be drawn, so the end of the run is also checked here.
        if (_runtime.QuitRequested)
        {
            Exit();
            return;
        }
        var delta = _options.FixedDeltaSeconds ?? Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, MaxFrameSeconds);
        // A frame that was not drawn (a minimised window) still ends before the next begins.
        if (_updated && EndOfFrame(null)) return;
        FitWindow();
        _runtime.Input.BeginFrame();
        _input!.Sample(_runtime.Input, _box, IsActive);
        _script?.BeforeFrame(_runtime);
        _runtime.Update(delta);
        _updated = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_updated) return;
        var frame = FrameTarget();
        _renderer!.Draw(_runtime, frame, _box.Scale);
        GraphicsDevice.SetRenderTarget(null);
        // Only the bars beside a letterboxed picture need clearing; the picture covers the rest.
        var back = GraphicsDevice.PresentationParameters;
        if (_box.X > 0 || _box.Y > 0 || _box.Width < back.BackBufferWidth || _box.Height < back.BackBufferHeight) GraphicsDevice.Clear(Color.Black);
        _present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _present.Draw(frame, new Vector2(_box.X, _box.Y), Color.White);
        _present.End();
        base.Draw(gameTime);

        EndOfFrame(frame);
    }

    /// <summary>End-of-frame work, screenshots of the drawn frame, and the end of the run; true when the run ends.</summary>
    private bool EndOfFrame(RenderTarget2D? frame)
    {
        _updated = false;
        _runtime.EndFrame();
        _frames++;
        if (frame is not null)
        {
            foreach (var file in _pendingScreenshots) SaveScreenshot(frame, file);
            _pendingScreenshots.Clear();
        }
        if (frame is not null && _bench?.FrameDrawn() == true)
        {
            Exit();
            return true;
        }
        if (!_runtime.QuitRequested && !_limit.IsReached(_frames, _runtime.Clock.TimeAsDouble, _script)) return false;
        // The last picture drawn, should this frame not have been.
        if ((frame ?? _frame) is { } shown && _options.ScreenshotFile is { } final && !SaveScreenshot(shown, final)) ExitCode = ExitCodes.Failed;
        Exit();
        return true;
    }

    private RenderTarget2D FrameTarget()
    {
        if (_frame is { } f && f.Width == _box.Width && f.Height == _box.Height) return f;
        _frame?.Dispose();
        _frame = new RenderTarget2D(GraphicsDevice, _box.Width, _box.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        return _frame;
    }

    private bool SaveScreenshot(RenderTarget2D frame, string file)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            GpuSync.Finish();
            using (var stream = File.Create(file)) frame.SaveAsPng(stream, frame.Width, frame.Height);
            _runtime.Log.Write(LogLevel.Info, $"Screenshot saved to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Write(LogLevel.Error, $"Cannot save the screenshot {file}: {e.Message}");
            return false;
        }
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
