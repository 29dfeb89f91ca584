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
    private (int Width, int Height) _backBufferSize;
    // Set while frames are drawn straight on the back buffer; and whether it holds the last one.
    private BackBufferWatch? _backBufferWatch;
    private FramePacer? _pacer;
    private bool _backBufferValid;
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
            if (!bench.Uncapped) _pacer = new FramePacer(FramePeriod);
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
        DrawOnBackBufferWhereSoftware();
        FitWindow();
    }

    /// <summary>On a software rasteriser the picture is drawn straight on the back buffer, as long as swaps keep it.</summary>
    private void DrawOnBackBufferWhereSoftware()
    {
        var renderer = SoftwareRenderer.Name();
        if (!SoftwareRenderer.Is(renderer)) return;
        _backBufferWatch = new BackBufferWatch();
        _runtime.Log.Write(LogLevel.Debug, $"Software rendering ({renderer}): each frame draws only what changed, on the back buffer.");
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
        _runtime.Log.Write(LogLevel.Info, "Swaps do not keep the back buffer; frames are drawn on a texture of their own.");
    }

    // Read every frame: a resized window changes the back buffer under us.
    private void FitWindow()
    {
        var back = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(back.BackBufferWidth, back.BackBufferHeight);
        if (box != _box || (back.BackBufferWidth, back.BackBufferHeight) != _backBufferSize) _backBufferValid = false;
        _backBufferSize = (back.BackBufferWidth, back.BackBufferHeight);
        _box = box;
    }

    protected override void Update(GameTime gameTime)
    {
        // A minimised window may not be drawn, so the end of the run is also checked here.
        if (_runtime.QuitRequested)
        {
            Exit();
            return;
        }
        _pacer?.Wait();
        var delta = _options.FixedDeltaSeconds ?? Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, MaxFrameSeconds);
        // A frame that was not drawn (a minimised window) still ends before the next begins.
        if (_updated && EndOfFrame(drawn: false)) return;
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
        _renderer!.Draw(_runtime, new FrameSurface(null, PictureArea), _box.Scale);
        _backBufferValid = true;
    }

    /// <summary>A frame texture keeps the last frame; it is drawn on, then put on the back buffer whole.</summary>
    private void DrawThroughFrameTarget()
    {
        var frame = FrameTarget();
        _renderer!.Draw(_runtime, FrameSurface.Of(frame), _box.Scale);
        GraphicsDevice.SetRenderTarget(null);
        // Only the bars beside a letterboxed picture need clearing; the picture covers the rest.
        var back = GraphicsDevice.PresentationParameters;
        if (_box.X > 0 || _box.Y > 0 || _box.Width < back.BackBufferWidth || _box.Height < back.BackBufferHeight) GraphicsDevice.Clear(Color.Black);
        _present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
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
        _runtime.EndFrame();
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
        if (!_runtime.QuitRequested && !_limit.IsReached(_frames, _runtime.Clock.TimeAsDouble, _script)) return false;
        // The last picture drawn, should this frame not have been.
        if (_options.ScreenshotFile is { } final && !SaveScreenshot(final)) ExitCode = ExitCodes.Failed;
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

    private bool SaveScreenshot(string file)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            GpuSync.Finish();
            using (var stream = File.Create(file)) WritePicture(stream);
            _runtime.Log.Write(LogLevel.Info, $"Screenshot saved to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or InvalidOperationException)
        {
            _runtime.Log.Write(LogLevel.Error, $"Cannot save the screenshot {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>The design-space picture as last drawn, as a PNG.</summary>
    private void WritePicture(Stream stream)
    {
        if (_backBufferWatch is null)
        {
            var frame = _frame ?? throw new InvalidOperationException("No frame has been drawn yet.");
            frame.SaveAsPng(stream, frame.Width, frame.Height);
            return;
        }
        if (!_backBufferValid) DrawOnBackBuffer();
        var area = PictureArea;
        var pixels = new Color[area.Width * area.Height];
        GraphicsDevice.GetBackBufferData(area, pixels, 0, pixels.Length);
        // The window's alpha channel means nothing on screen; the picture is opaque.
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var picture = new Texture2D(GraphicsDevice, area.Width, area.Height, false, SurfaceFormat.Color);
        picture.SetData(pixels);
        picture.SaveAsPng(stream, area.Width, area.Height);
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
