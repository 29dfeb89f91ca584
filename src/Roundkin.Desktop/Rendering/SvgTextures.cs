using Microsoft.Xna.Framework.Graphics;
using Roundkin.Engine.Rendering;
using SkiaSharp;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Rasterises the SVG sprites into textures at the size they are shown, in steps of half an
/// octave, so they stay crisp in any window without a texture per frame. A texture is handed
/// out at once and its pixels are made before the frame is drawn, all the new ones of a frame
/// side by side on worker threads: the first frame shows a few dozen sprites. A sprite that
/// cannot be read is reported once and stays transparent.
/// </summary>
internal sealed class SvgTextures(GraphicsDevice device, SvgPictures pictures) : IDisposable
{
    private const int MaxSide = 4096;
    private const int MinStep = -8;
    private const int MaxStep = 8;

    private readonly Dictionary<(string Path, int Step), Texture2D> _textures = new();
    private readonly List<Pending> _pending = new();

    private readonly record struct Pending(Texture2D Texture, Sprite Sprite, float Scale);

    /// <summary>The sprite's texture at least at <paramref name="scale"/> texture pixels per sprite pixel, and the scale it has.</summary>
    public (Texture2D Texture, float Scale)? Get(Sprite sprite, float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) return null;
        var step = Math.Clamp((int)MathF.Ceiling(MathF.Log2(scale) * 2f - 1e-4f), MinStep, MaxStep);
        var largest = MathF.Max(sprite.Width, sprite.Height);
        while (step > MinStep && largest * StepScale(step) > MaxSide) step--;
        var key = (sprite.Path, step);
        if (!_textures.TryGetValue(key, out var texture))
        {
            var (width, height) = Size(sprite, StepScale(step));
            texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            _pending.Add(new Pending(texture, sprite, StepScale(step)));
            _textures[key] = texture;
        }
        return (texture, StepScale(step));
    }

    /// <summary>Gives every texture handed out since the last call its pixels; call before drawing with them.</summary>
    public void Rasterise()
    {
        // Apart, so that the frames with nothing new do not even make the worker threads' closure.
        if (_pending.Count > 0) RasterisePending();
    }

    private void RasterisePending()
    {
        // Only frames that show something new get here, so the buffers are not kept: a full-window
        // garden page alone is two megabytes.
        var pixels = new byte[_pending.Count][];
        if (_pending.Count == 1) pixels[0] = Rasterise(_pending[0]);
        else Parallel.For(0, _pending.Count, i => pixels[i] = Rasterise(_pending[i]));
        for (var i = 0; i < _pending.Count; i++) _pending[i].Texture.SetData(pixels[i]);
        _pending.Clear();
    }

    private static float StepScale(int step) => MathF.Pow(2f, step / 2f);

    private static (int Width, int Height) Size(Sprite sprite, float scale) =>
        (Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale)), Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale)));

    /// <summary>The pixels of one texture; transparent when its SVG cannot be read.</summary>
    private unsafe byte[] Rasterise(Pending pending)
    {
        var (width, height) = (pending.Texture.Width, pending.Texture.Height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var buffer = new byte[info.BytesSize];
        fixed (byte* pixels = buffer)
        {
            using var bitmap = new SKBitmap();
            bitmap.InstallPixels(info, (nint)pixels, info.RowBytes);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            if (pictures.Get(pending.Sprite.Path) is { } picture)
            {
                var bounds = picture.CullRect;
                // The picture is laid out in the SVG's own width and height.
                var sx = bounds.Width > 0 ? width / bounds.Width : pending.Scale;
                var sy = bounds.Height > 0 ? height / bounds.Height : pending.Scale;
                canvas.Scale(sx, sy);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }
            canvas.Flush();
        }
        return buffer;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
        _pending.Clear();
    }
}
