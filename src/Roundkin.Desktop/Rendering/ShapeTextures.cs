using Microsoft.Xna.Framework.Graphics;

namespace Roundkin.Desktop.Rendering;

/// <summary>A white pixel for plain rectangles and a smooth white disc for rounded corners and particles.</summary>
internal sealed class ShapeTextures : IDisposable
{
    public const int DiscSize = 256;

    public ShapeTextures(GraphicsDevice device)
    {
        Pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        // White, as bytes like every other texture's pixels: one kind of upload for the start to prepare.
        Pixel.SetData(new byte[] { 255, 255, 255, 255 });

        Disc = new Texture2D(device, DiscSize, DiscSize, false, SurfaceFormat.Color);
        Disc.SetData(DiscPixels(DiscSize));
    }

    /// <summary>A white disc filling a square of <paramref name="size"/> pixels, its edge smoothed over one pixel, premultiplied.</summary>
    public static byte[] DiscPixels(int size)
    {
        var pixels = new byte[size * size * 4];
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - radius;
                var dy = y + 0.5f - radius;
                var coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                var value = (byte)MathF.Round(coverage * 255f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = value;
            }
        }
        return pixels;
    }

    public Texture2D Pixel { get; }

    public Texture2D Disc { get; }

    public void Dispose()
    {
        Pixel.Dispose();
        Disc.Dispose();
    }
}
