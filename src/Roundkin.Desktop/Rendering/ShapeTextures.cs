using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Roundkin.Desktop.Rendering;

/// <summary>A white pixel for plain rectangles and a smooth white disc for rounded corners and particles.</summary>
internal sealed class ShapeTextures : IDisposable
{
    public const int DiscSize = 256;

    public ShapeTextures(GraphicsDevice device)
    {
        Pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        Pixel.SetData(new[] { Microsoft.Xna.Framework.Color.White });

        var info = new SKImageInfo(DiscSize, DiscSize, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawCircle(DiscSize / 2f, DiscSize / 2f, DiscSize / 2f, paint);
        }
        Disc = new Texture2D(device, DiscSize, DiscSize, false, SurfaceFormat.Color);
        Disc.SetData(bitmap.Bytes);
    }

    public Texture2D Pixel { get; }

    public Texture2D Disc { get; }

    public void Dispose()
    {
        Pixel.Dispose();
        Disc.Dispose();
    }
}
