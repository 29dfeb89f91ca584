using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Fills the bars beside or above a letterboxed picture with the garden: its grass green with the
/// light stripes and clover of the pages, a shade darker so the picture stays what the eye reads.
/// The pattern is a small tile made here, repeated in window pixels so the bars meet seamlessly.
/// While a dialog dims the picture, the same dimming lies over the bars, so the whole window dims alike.
/// </summary>
internal sealed class LetterboxFill(GraphicsDevice device) : IDisposable
{
    private const int Tile = 120;
    private static readonly Color Grass = new(0x98, 0xC8, 0x7E);
    private static readonly Color Stripe = new(0xA5, 0xD2, 0x8B);
    private static readonly Color Clover = new(0x86, 0xB8, 0x6C);

    private Texture2D? _tile;
    private Texture2D? _pixel;
    private SpriteBatch? _batch;

    /// <summary>
    /// Draws the bars around <paramref name="box"/> on the back buffer, which is <paramref name="width"/>
    /// by <paramref name="height"/>, under <paramref name="wash"/> (premultiplied), the picture's dimming.
    /// </summary>
    public void Draw(Letterbox box, int width, int height, Color wash)
    {
        var bars = Bars(box, width, height);
        if (bars.Count == 0) return;
        _tile ??= MakeTile(device);
        _batch ??= new SpriteBatch(device);
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, width, height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointWrap);
        // The source is the bar's own window rectangle: a wrapping sampler repeats the tile across it.
        foreach (var bar in bars) _batch.Draw(_tile, bar, bar, Color.White);
        _batch.End();
        if (wash.A == 0) return;
        if (_pixel is null)
        {
            _pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
            _pixel.SetData([Color.White]);
        }
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        foreach (var bar in bars) _batch.Draw(_pixel, bar, wash);
        _batch.End();
    }

    /// <summary>The parts of the window outside the picture.</summary>
    public static List<Rectangle> Bars(Letterbox box, int width, int height)
    {
        var bars = new List<Rectangle>(4);
        if (box.X > 0) bars.Add(new Rectangle(0, 0, box.X, height));
        if (box.X + box.Width < width) bars.Add(new Rectangle(box.X + box.Width, 0, width - box.X - box.Width, height));
        if (box.Y > 0) bars.Add(new Rectangle(box.X, 0, box.Width, box.Y));
        if (box.Y + box.Height < height) bars.Add(new Rectangle(box.X, box.Y + box.Height, box.Width, height - box.Y - box.Height));
        return bars;
    }

    /// <summary>One tile of the pattern: a diagonal light stripe and two small clovers on the grass.</summary>
    public static Color[] TilePixels()
    {
        var pixels = new Color[Tile * Tile];
        for (var y = 0; y < Tile; y++)
            for (var x = 0; x < Tile; x++)
            {
                // A stripe a quarter of the tile wide, running as the pages' stripes do; it wraps.
                var d = ((x + y / 3) % Tile + Tile) % Tile;
                pixels[y * Tile + x] = d < Tile / 4 ? Color.Lerp(Grass, Stripe, 0.6f) : Grass;
            }
        foreach (var (cx, cy) in new[] { (30, 34), (88, 92) })
            for (var leaf = 0; leaf < 3; leaf++)
            {
                var angle = leaf * MathF.Tau / 3f - MathF.PI / 2f;
                var lx = cx + MathF.Cos(angle) * 4.5f;
                var ly = cy + MathF.Sin(angle) * 4.5f;
                for (var y = -6; y <= 6; y++)
                    for (var x = -6; x <= 6; x++)
                    {
                        var dist = MathF.Sqrt((x + cx - lx) * (x + cx - lx) + (y + cy - ly) * (y + cy - ly));
                        var cover = Math.Clamp(4.5f - dist, 0f, 1f);
                        if (cover <= 0f) continue;
                        var i = (cy + y) * Tile + cx + x;
                        pixels[i] = Color.Lerp(pixels[i], Clover, cover);
                    }
            }
        return pixels;
    }

    private static Texture2D MakeTile(GraphicsDevice device)
    {
        var texture = new Texture2D(device, Tile, Tile, false, SurfaceFormat.Color);
        texture.SetData(TilePixels());
        return texture;
    }

    public void Dispose()
    {
        _tile?.Dispose();
        _pixel?.Dispose();
        _batch?.Dispose();
    }
}
