using System.Collections.Concurrent;
using Roundkin.Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Reads the SVG sprites and draws them, on any thread. A picture is read when a raster of it is
/// wanted and not kept afterwards: rasters come from the disk cache, so most starts read no SVG at
/// all, and what is read once need not stay in memory. A file that cannot be read is reported once.
/// </summary>
internal sealed class SvgPictures(LogBook log)
{
    private const int CollectEvery = 8;

    private readonly ConcurrentDictionary<string, bool> _reported = new(StringComparer.Ordinal);
    private int _read;

    /// <summary>
    /// Draws the SVG file scaled to fill <paramref name="width"/> × <paramref name="height"/> pixels
    /// of <paramref name="canvas"/>; false (reported once) when it cannot be read or has nothing to draw.
    /// </summary>
    public bool Draw(string path, SKCanvas canvas, int width, int height)
    {
        try
        {
            using var svg = new SKSvg();
            if (svg.Load(path) is not { } picture)
            {
                Report(path, $"Sprite {path} has nothing to draw.");
                return false;
            }
            var bounds = picture.CullRect;
            // The picture is laid out in the SVG's own width and height.
            canvas.Scale(bounds.Width > 0 ? width / bounds.Width : 1f, bounds.Height > 0 ? height / bounds.Height : 1f);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(path, $"Sprite {path} could not be drawn: {e.Message}");
            return false;
        }
        finally
        {
            // Each file's document tree is garbage once drawn. The youngest generation may grow by
            // tens of megabytes before it is collected of its own accord, and what it grows to stays
            // in the working set, so it is collected every few files.
            if (Interlocked.Increment(ref _read) % CollectEvery == 0) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
    }

    private void Report(string path, string message)
    {
        if (_reported.TryAdd(path, true)) log.Write(LogLevel.Error, message);
    }
}
