using FontStashSharp;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// The game's text faces in one fallback chain. Sizes are rounded to whole pixels so each
/// size is rasterised once. With no font at all, text is skipped and the game runs on. The
/// faces are read on a worker thread, while the window opens; the first text waits for them.
/// The Hangul face, a few megabytes, is read only once Korean text is to be shown.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private readonly Task<(FontSystem? System, string? HangulFace)> _loading;
    private readonly Dictionary<int, SpriteFontBase> _bySize = new();
    private readonly LogBook _log;
    private string? _hangulFace;

    public Fonts(LogBook log)
    {
        _log = log;
        _loading = Task.Run(() => Load(log));
    }

    private FontSystem? System => _loading.Result.System;

    private static (FontSystem? System, string? HangulFace) Load(LogBook log)
    {
        var (files, missing, hangulFace) = FontFinder.Find();
        if (missing.Count > 0)
            log.Write(LogLevel.Error, $"Font not found: {string.Join(", ", missing)}; install fonts-dejavu-core, fonts-droid-fallback and fonts-nanum (./play does this) for every language's text.");
        if (files.Count == 0) return (null, null);
        // The game's texts fit one atlas of this size; the library starts another should it fill.
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        var loaded = files.Count(file => TryAdd(system, file, log));
        if (loaded > 0) return (system, hangulFace);
        system.Dispose();
        return (null, null);
    }

    private static bool TryAdd(FontSystem system, string file, LogBook log)
    {
        try
        {
            system.AddFont(File.ReadAllBytes(file));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write(LogLevel.Error, $"Font {file} could not be loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>Makes sure a face for every script of <paramref name="text"/> is loaded: the Hangul one waits for Korean text.</summary>
    public void Cover(string text)
    {
        if (System is not { } system) return;
        _hangulFace ??= _loading.Result.HangulFace;
        if (_hangulFace is not { Length: > 0 } face || !FontFinder.HasHangul(text)) return;
        _hangulFace = "";
        TryAdd(system, face, _log);
    }

    public bool Available => System is not null;

    public SpriteFontBase? Get(float pixelSize)
    {
        if (System is not { } system) return null;
        var size = Math.Clamp((int)MathF.Round(pixelSize), 4, 400);
        if (!_bySize.TryGetValue(size, out var font))
        {
            font = system.GetFont(size);
            _bySize[size] = font;
        }
        return font;
    }

    public void Dispose() => System?.Dispose();
}
