using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Rendering;
using SkiaSharp;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Rasterises the SVG sprites into textures at the size they are shown, in steps of half an
/// octave, so they stay crisp in any window without a texture per frame. A texture is handed
/// out at once and its pixels are made on a worker thread from then on, from the disk cache where
/// it has them, while the rest of the frame is recorded; they are put in the texture before the
/// frame is drawn. Sprites that are in
/// the scene but out of view (the other pages) are rasterised into the disk cache by one worker
/// once the first frames are out, so turning a page reads them instead of drawing them; a run
/// that ends first does not wait for it. A sprite that cannot be read stays transparent.
/// </summary>
internal sealed class SvgTextures(GraphicsDevice device, RenderAssets assets, LogBook log) : IDisposable
{
    /// <summary>The debug line written each time the worker has put every sprite out of view into the disk cache.</summary>
    public const string LaterDoneLine = "Sprites: those out of view are in the disk cache.";

    private const int MaxSide = 4096;
    private const int MinStep = -8;
    private const int MaxStep = 8;

    private readonly Dictionary<(string Path, int Step), Texture2D> _textures = new();
    // Handed out since the last Rasterise, with their pixels being made.
    private readonly List<(Texture2D Texture, Task<byte[]> Pixels)> _pending = new();
    // Out of view now, wanted in the disk cache soon.
    private readonly HashSet<(string Path, int Step)> _laterKeys = new();
    private readonly List<Pending> _later = new();
    private readonly CancellationTokenSource _stop = new();
    private Task _laterWork = Task.CompletedTask;
    private int _framesSinceNew;

    private readonly record struct Pending(Texture2D? Texture, Sprite Sprite, float Scale, int Width, int Height);

    /// <summary>The sprite's texture at least at <paramref name="scale"/> texture pixels per sprite pixel, and the scale it has.</summary>
    public (Texture2D Texture, float Scale)? Get(Sprite sprite, float scale)
    {
        if (Step(sprite, scale) is not { } step) return null;
        var key = (sprite.Path, step);
        if (!_textures.TryGetValue(key, out var texture))
        {
            var (width, height) = Size(sprite, StepScale(step));
            texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            _pending.Add((texture, Read(new Pending(texture, sprite, StepScale(step), width, height))));
            _textures[key] = texture;
        }
        return (texture, StepScale(step));
    }

    // A method of its own: a lambda in Get would have its closure made at every call, so on every
    // frame for every sprite drawn, not only for a new one.
    private Task<byte[]> Read(Pending pending) => Task.Run(() => Pixels(pending));

    /// <summary>A sprite in the scene but not in view at this scale: its raster is made for the disk cache, in the background.</summary>
    public void Later(Sprite sprite, float scale)
    {
        if (Step(sprite, scale) is not { } step) return;
        var key = (sprite.Path, step);
        if (_textures.ContainsKey(key) || !_laterKeys.Add(key)) return;
        var (width, height) = Size(sprite, StepScale(step));
        _later.Add(new Pending(null, sprite, StepScale(step), width, height));
    }

    private static int? Step(Sprite sprite, float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) return null;
        var step = Math.Clamp((int)MathF.Ceiling(MathF.Log2(scale) * 2f - 1e-4f), MinStep, MaxStep);
        var largest = MathF.Max(sprite.Width, sprite.Height);
        while (step > MinStep && largest * StepScale(step) > MaxSide) step--;
        return step;
    }

    /// <summary>Gives every texture handed out since the last call its pixels; call before drawing with them.</summary>
    public void Rasterise()
    {
        if (_pending.Count > 0)
        {
            UploadPending();
            _framesSinceNew = 0;
        }
        // The worker starts once a few frames in a row needed nothing new, so it never holds up what is on screen.
        else if (_later.Count > 0 && ++_framesSinceNew > 3 && _laterWork.IsCompleted) StartLater();
    }

    private void UploadPending()
    {
        // Only frames that show something new get here, so the buffers are not kept: a full-window
        // garden page alone is two megabytes. A raster whose worker has not started yet is made here.
        foreach (var (texture, pixels) in _pending) texture.SetData(pixels.GetAwaiter().GetResult());
        _pending.Clear();
    }

    private void StartLater()
    {
        var work = _later.ToArray();
        _later.Clear();
        var token = _stop.Token;
        _laterWork = Task.Run(() =>
        {
            foreach (var item in work)
            {
                if (token.IsCancellationRequested) return;
                if (!assets.Cache.Has(item.Sprite.Path, item.Width, item.Height)) Pixels(item);
            }
            if (token.IsCancellationRequested) return;
            assets.Cache.Prune(assets.SpriteFolder);
            // The last of the start-up work; the window tests wait for it before they weigh what an idle window costs.
            log.Write(LogLevel.Debug, LaterDoneLine);
        }, token);
    }

    private static float StepScale(int step) => MathF.Pow(2f, step / 2f);

    private static (int Width, int Height) Size(Sprite sprite, float scale) =>
        (Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale)), Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale)));

    /// <summary>The pixels of one raster: from the disk cache, else drawn (and kept there); transparent when its SVG cannot be read.</summary>
    private byte[] Pixels(Pending pending)
    {
        var (width, height) = (pending.Width, pending.Height);
        var buffer = new byte[width * height * 4];
        if (assets.Cache.TryRead(pending.Sprite.Path, width, height, buffer)) return buffer;
        if (Draw(pending.Sprite.Path, width, height, buffer)) assets.Cache.Write(pending.Sprite.Path, width, height, buffer);
        return buffer;
    }

    // Apart, so that a start whose sprites all come from the disk cache loads no Skia at all.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private unsafe bool Draw(string path, int width, int height, byte[] buffer)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* pixels = buffer)
        {
            using var bitmap = new SKBitmap();
            bitmap.InstallPixels(info, (nint)pixels, info.RowBytes);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            var drawn = assets.Pictures.Draw(path, canvas, width, height);
            canvas.Flush();
            return drawn;
        }
    }

    public void Dispose()
    {
        // A raster being made for later is finished (its entry would be written whole anyway); the rest are not.
        _stop.Cancel();
        try
        {
            _laterWork.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Cancelled, or failed on a file that was reported where it happened.
        }
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
        _pending.Clear();
    }
}
