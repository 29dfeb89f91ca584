using FontStashSharp;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// The game's text faces in one fallback chain. Sizes are rounded to whole pixels so each
/// size is rasterised once. With no font at all, text is skipped and the game runs on. The
/// faces are read on a worker thread, while the window opens; the first text waits for them.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private readonly Task<FontSystem?> _loading;
    private readonly Dictionary<int, SpriteFontBase> _bySize = new();

    public Fonts(LogBook log) => _loading = Task.Run(() => Load(log));

    private FontSystem? System => _loading.Result;

    private static FontSystem? Load(LogBook log)
    {
        var (files, missing) = FontFinder.Find();
        if (missing.Count > 0)
            log.Write(LogLevel.Error, $"Font not found: {string.Join(", ", missing)}; install fonts-dejavu-core, fonts-droid-fallback and fonts-nanum (./play does this) for every language's text.");
        if (files.Count == 0) return null;
        // The game's texts fit one atlas of this size; the library starts another should it fill.
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        var loaded = 0;
        foreach (var file in files)
        {
            try
            {
                system.AddFont(File.ReadAllBytes(file));
                loaded++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Write(LogLevel.Error, $"Font {file} could not be loaded: {e.Message}");
            }
        }
        if (loaded > 0) return system;
        system.Dispose();
        return null;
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
