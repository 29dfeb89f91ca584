using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Desktop.Rendering;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Puts each frame in the window. On a GPU the frame is drawn on a texture of its own, which
/// keeps the last frame, and that is put on the back buffer whole. On a software rasteriser,
/// where every pixel costs CPU, the frame is drawn straight on the back buffer, which a swap there
/// keeps, as long as a strip read around each swap shows that it did.
/// </summary>
internal sealed class FramePresenter(GraphicsDevice device, SceneRenderer renderer, LogBook log) : IDisposable
{
    private RenderTarget2D? _frame;
    private SpriteBatch? _present;
    // Set while frames are drawn straight on the back buffer; and whether it holds the last one.
    private BackBufferWatch? _backBufferWatch;
    private bool _backBufferValid;
    private readonly LetterboxFill _bars = new(device);
    // The dimming last laid over the bars, which the kept back buffer still shows.
    private Color _barsWash;

    /// <summary>The window's size on the window system at this moment, where it can be asked; the back buffer's strip is read only while they agree.</summary>
    public Func<(int Width, int Height)?>? WindowSizeNow { get; set; }

    /// <summary>Whether the GL is a software rasteriser, whose swap does not wait for the display either.</summary>
    public bool IsSoftware { get; private set; }

    /// <summary>Looks at the GL once the window is open.</summary>
    public void Start()
    {
        var name = SoftwareRenderer.Name();
        IsSoftware = SoftwareRenderer.Is(name);
        if (!IsSoftware) return;
        _backBufferWatch = new BackBufferWatch(() => WindowSizeNow?.Invoke());
        log.Write(LogLevel.Debug, $"Software rendering ({name}): each frame draws only what changed, on the back buffer.");
    }

    /// <summary>The window or its back buffer changed size: the next frame is drawn whole.</summary>
    public void Invalidate() => _backBufferValid = false;

    public void Draw(Runtime runtime, Letterbox box)
    {
        CheckBackBuffer();
        if (_backBufferWatch is not null) DrawOnBackBuffer(runtime, box);
        else DrawThroughFrameTarget(runtime, box);
    }

    /// <summary>Called just before the swap.</summary>
    public void BeforeSwap(Letterbox box) =>
        _backBufferWatch?.BeforeSwap(Area(box), device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

    /// <summary>
    /// The design-space picture as last drawn, as a PNG: as the window shows it, once
    /// <paramref name="windowSettled"/> (the window system has given the window the back buffer's size).
    /// </summary>
    public void WritePng(Runtime runtime, Letterbox box, bool windowSettled, Stream stream)
    {
        var frame = _frame;
        if (_backBufferWatch is { LastKept: true } && _backBufferValid && windowSettled)
        {
            GpuSync.Finish();
            WriteBackBuffer(Area(box), stream);
            return;
        }
        if (_backBufferWatch is not null)
        {
            // Until then part of the back buffer may not be there to read, so the frame is drawn
            // again, whole, on a texture.
            frame = FrameTarget(box);
            renderer.Draw(runtime, FrameSurface.Of(frame), box.Scale);
            _backBufferValid = false;
        }
        if (frame is null) throw new InvalidOperationException("No frame has been drawn yet.");
        GpuSync.Finish();
        frame.SaveAsPng(stream, frame.Width, frame.Height);
    }

    private void WriteBackBuffer(Rectangle area, Stream stream)
    {
        var pixels = new Color[area.Width * area.Height];
        device.GetBackBufferData(area, pixels, 0, pixels.Length);
        // The window's alpha channel means nothing on screen; the picture is opaque.
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var picture = new Texture2D(device, area.Width, area.Height, false, SurfaceFormat.Color);
        picture.SetData(pixels);
        picture.SaveAsPng(stream, area.Width, area.Height);
    }

    /// <summary>Whether the back buffer survived the last swap; gives it up when swaps keep losing it.</summary>
    private void CheckBackBuffer()
    {
        if (_backBufferWatch is not { } watch) return;
        var back = device.PresentationParameters;
        if (!watch.AfterSwap(back.BackBufferWidth, back.BackBufferHeight)) _backBufferValid = false;
        if (!watch.KeepsNothing) return;
        _backBufferWatch = null;
        log.Write(LogLevel.Info, "Swaps do not keep the back buffer; frames are drawn on a texture of their own.");
    }

    /// <summary>The back buffer keeps the last frame, so only what changed is drawn on it.</summary>
    private void DrawOnBackBuffer(Runtime runtime, Letterbox box)
    {
        if (!_backBufferValid) renderer.Invalidate();
        renderer.Draw(runtime, new FrameSurface(null, Area(box)), box.Scale);
        // The bars change only when the whole buffer is drawn again or the dimming over the picture
        // changes; the kept back buffer holds them meanwhile.
        if (renderer.ClearedBackBuffer || renderer.Wash != _barsWash)
        {
            var back = device.PresentationParameters;
            _bars.Draw(box, back.BackBufferWidth, back.BackBufferHeight, renderer.Wash);
            _barsWash = renderer.Wash;
        }
        _backBufferValid = true;
    }

    /// <summary>A frame texture keeps the last frame; it is drawn on, then put on the back buffer whole.</summary>
    private void DrawThroughFrameTarget(Runtime runtime, Letterbox box)
    {
        var frame = FrameTarget(box);
        renderer.Draw(runtime, FrameSurface.Of(frame), box.Scale);
        // The bars beside a letterboxed picture show the garden, dimmed as the picture is; the picture covers the rest.
        var back = device.PresentationParameters;
        _bars.Draw(box, back.BackBufferWidth, back.BackBufferHeight, renderer.Wash);
        device.SetRenderTarget(null);
        _present ??= new SpriteBatch(device);
        _present.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _present.Draw(frame, new Vector2(box.X, box.Y), Color.White);
        _present.End();
    }

    /// <summary>The texture frames are drawn on when the back buffer is not used, or screenshots when it is.</summary>
    private RenderTarget2D FrameTarget(Letterbox box)
    {
        if (_frame is { } f && f.Width == box.Width && f.Height == box.Height) return f;
        _frame?.Dispose();
        _frame = new RenderTarget2D(device, box.Width, box.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        return _frame;
    }

    private static Rectangle Area(Letterbox box) => new(box.X, box.Y, box.Width, box.Height);

    public void Dispose()
    {
        _frame?.Dispose();
        _present?.Dispose();
        _bars.Dispose();
    }
}
