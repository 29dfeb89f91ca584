using Microsoft.Xna.Framework.Graphics;
using Roundkin.Engine.Rendering;
using SkiaSharp;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Rasterises the SVG sprites into textures at the size they are shown, in steps of half an
/// octave, so they stay crisp in any window without a texture per frame. A sprite that cannot be
/// read is reported once and drawn as nothing.
/// </summary>
internal sealed class SvgTextures(GraphicsDevice device, SvgPictures pictures) : IDisposable
{
    private const int MaxSide = 4096;
    private const int MinStep = -8;
    private const int MaxStep = 8;

    private readonly Dictionary<(string Path, int Step), Texture2D?> _textures = new();
    private byte[] _pixels = [];

    /// <summary>The sprite rasterised at least at <paramref name="scale"/> texture pixels per sprite pixel, and the scale it has.</summary>
    public (Texture2D Texture, float Scale)? Get(Sprite sprite, float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) return null;
        var step = Math.Clamp((int)MathF.Ceiling(MathF.Log2(scale) * 2f - 1e-4f), MinStep, MaxStep);
        var largest = MathF.Max(sprite.Width, sprite.Height);
        while (step > MinStep && largest * StepScale(step) > MaxSide) step--;
        var key = (sprite.Path, step);
        if (!_textures.TryGetValue(key, out var texture))
        {
            texture = Rasterise(sprite, StepScale(step));
            _textures[key] = texture;
        }
        return texture is null ? null : (texture, StepScale(step));
    }

    private static float StepScale(int step) => MathF.Pow(2f, step / 2f);

    private unsafe Texture2D? Rasterise(Sprite sprite, float scale)
    {
        if (pictures.Get(sprite.Path) is not { } picture) return null;
        var width = Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale));
        var height = Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Drawn straight into one reused buffer and uploaded from it: no bitmap of its own, no copy per sprite.
        var size = info.BytesSize;
        if (_pixels.Length < size) _pixels = new byte[size];
        fixed (byte* pixels = _pixels)
        {
            using var bitmap = new SKBitmap();
            bitmap.InstallPixels(info, (nint)pixels, info.RowBytes);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            var bounds = picture.CullRect;
            // The picture is laid out in the SVG's own width and height.
            var sx = bounds.Width > 0 ? width / bounds.Width : scale;
            var sy = bounds.Height > 0 ? height / bounds.Height : scale;
            canvas.Scale(sx, sy);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(_pixels, 0, size);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t?.Dispose();
        _textures.Clear();
    }
}
