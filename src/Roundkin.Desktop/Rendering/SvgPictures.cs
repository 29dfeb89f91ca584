using System.Collections.Concurrent;
using Roundkin.Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// The SVG sprites read into pictures, once each. Reading them all takes a good part of a
/// second, so it starts on worker threads while the scene is built and the window opens; a
/// picture asked for before its turn is read there and then.
/// </summary>
internal sealed class SvgPictures(LogBook log) : IDisposable
{
    private const int CollectEvery = 8;

    private readonly ConcurrentDictionary<string, Lazy<SKPicture?>> _pictures = new(StringComparer.Ordinal);
    private Task _preload = Task.CompletedTask;

    /// <summary>Starts reading every SVG file in <paramref name="folder"/> in the background.</summary>
    public void Preload(string folder)
    {
        _preload = Task.Run(() =>
        {
            string[] files;
            try
            {
                files = Directory.GetFiles(folder, "*.svg");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return; // The sprite library reports a missing folder.
            }
            // A quarter of the cores: more only held up the window's own start, which runs meanwhile.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };
            var read = 0;
            Parallel.ForEach(files, options, file =>
            {
                _ = Entry(file).Value;
                // Each file's document tree is garbage once its picture is recorded. The youngest
                // generation may grow by tens of megabytes before it is collected of its own accord,
                // and what it grows to stays in the working set, so it is collected every few files.
                if (Interlocked.Increment(ref read) % CollectEvery == 0) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            });
        });
    }

    /// <summary>The picture of the SVG file, or null (reported once) when it cannot be read.</summary>
    public SKPicture? Get(string path) => Entry(path).Value;

    private Lazy<SKPicture?> Entry(string path) =>
        _pictures.GetOrAdd(path, p => new Lazy<SKPicture?>(() => Load(p), LazyThreadSafetyMode.ExecutionAndPublication));

    private SKPicture? Load(string path)
    {
        try
        {
            using var svg = new SKSvg();
            var loaded = svg.Load(path);
            // The SKSvg owns its picture; keep a copy that outlives it.
            var picture = loaded is null ? null : Record(loaded);
            if (picture is null) log.Write(LogLevel.Error, $"Sprite {path} has nothing to draw.");
            return picture;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write(LogLevel.Error, $"Sprite {path} could not be drawn: {e.Message}");
            return null;
        }
    }

    private static SKPicture Record(SKPicture source)
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(source.CullRect);
        canvas.DrawPicture(source);
        return recorder.EndRecording();
    }

    public void Dispose()
    {
        try
        {
            _preload.Wait();
        }
        catch (AggregateException)
        {
            // Each file's failure was reported where it happened.
        }
        foreach (var entry in _pictures.Values)
            if (entry.IsValueCreated) entry.Value?.Dispose();
        _pictures.Clear();
    }
}
