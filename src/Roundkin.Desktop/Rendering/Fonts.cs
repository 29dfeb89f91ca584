using FontStashSharp;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Localization;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// The game's text faces in one fallback chain per writing tradition: the Latin face, then the
/// CJK face of the interface language (Japanese, Korean, Simplified or Traditional Chinese forms
/// of the same characters), each scaled to the Latin face's em. Sizes are rounded to whole pixels
/// so each size is rasterised once. With no font at all, text is skipped and the game runs on.
/// The faces are read on a worker thread, while the window opens; the first text waits for them.
/// Without the CJK collection, single fallback faces serve, and the Hangul one is read only once
/// Korean text is to be shown.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private const string DefaultTradition = "JP";

    private readonly Task<Faces?> _loading;
    private readonly Dictionary<string, FontSystem?> _systems = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Tradition, int Size), SpriteFontBase> _bySize = new();
    private readonly LogBook _log;
    private string? _hangulFace;

    public Fonts(LogBook log)
    {
        _log = log;
        _loading = Task.Run(() =>
        {
            var faces = Read(log);
            // The usual chain is made here too, off the main thread.
            if (faces is not null) _systems[DefaultTradition] = Build(faces, DefaultTradition, log);
            return faces;
        });
    }

    /// <summary>The CJK tradition text is set in now: follows the interface language.</summary>
    public string Tradition { get; private set; } = DefaultTradition;

    /// <summary>Sets the tradition from the interface language's name.</summary>
    public void SetLanguage(string? language) => Tradition = language switch
    {
        LanguageNames.Korean => "KR",
        LanguageNames.ChineseSimplified => "SC",
        LanguageNames.ChineseTraditional => "TC",
        _ => DefaultTradition,
    };

    private FontSystem? System
    {
        get
        {
            if (_loading.Result is not { } faces) return null;
            if (!_systems.TryGetValue(Tradition, out var system))
            {
                system = faces.Collection is null ? _systems[DefaultTradition] : Build(faces, Tradition, _log);
                _systems[Tradition] = system;
            }
            return system;
        }
    }

    private sealed record Faces(List<string> Singles, string? Collection, string? HangulFace);

    private static Faces? Read(LogBook log)
    {
        var (files, missing, hangulFace, collection) = FontFinder.Find();
        if (missing.Count > 0)
            log.Write(LogLevel.Error, $"Font not found: {string.Join(", ", missing)}; install fonts-dejavu-core and fonts-noto-cjk (./play does this) for every language's text.");
        return files.Count == 0 && collection is null ? null : new Faces(files, collection, hangulFace);
    }

    private static FontSystem? Build(Faces faces, string tradition, LogBook log)
    {
        // The game's texts fit one atlas of this size; the library starts another should it fill.
        var loader = new MatchedFontLoader();
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, FontLoader = loader });
        var loaded = faces.Singles.Count(face => AddFace(system, loader, face, null, log));
        if (faces.Collection is { } collection && AddFace(system, loader, collection, $"{FontFinder.CjkFamily} {tradition}", log)) loaded++;
        if (loaded > 0) return system;
        system.Dispose();
        return null;
    }

    /// <summary>
    /// The face of that family in a font file (a collection's, or a single-face file's own with no
    /// family), mapped from the file so that only the pages of the glyphs drawn are held; read into
    /// memory as a face of its own when it cannot be mapped.
    /// </summary>
    internal static bool AddFace(FontSystem system, MatchedFontLoader loader, string collection, string? family, LogBook log)
    {
        byte[]? face = null;
        try
        {
            if (MappedFontSource.Open(collection, family) is { } mapped)
            {
                try
                {
                    loader.Add(system, mapped);
                    return true;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    mapped.Dispose();
                    log.Write(LogLevel.Info, $"Font {collection} could not be mapped ({e.Message}); reading its face {family} instead.");
                }
            }
            face = FontFile.ReadFace(collection, family);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Font {collection} could not be read: {e.Message}");
            return false;
        }
        if (face is not null) return TryAdd(system, collection, face, log);
        log.Write(LogLevel.Error, family is null ? $"Font {collection} has no face." : $"Font {collection} has no face {family}.");
        return false;
    }

    private static bool TryAdd(FontSystem system, string file, byte[] data, LogBook log)
    {
        try
        {
            system.AddFont(data);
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
        _hangulFace ??= _loading.Result?.HangulFace;
        if (_hangulFace is not { Length: > 0 } face || !FontFinder.HasHangul(text)) return;
        _hangulFace = "";
        try
        {
            TryAdd(system, face, File.ReadAllBytes(face), _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Font {face} could not be read: {e.Message}");
        }
    }

    public bool Available => System is not null;

    public SpriteFontBase? Get(float pixelSize)
    {
        if (System is not { } system) return null;
        var size = Math.Clamp((int)MathF.Round(pixelSize), 4, 400);
        if (!_bySize.TryGetValue((Tradition, size), out var font))
        {
            font = system.GetFont(size);
            _bySize[(Tradition, size)] = font;
        }
        return font;
    }

    public void Dispose()
    {
        if (!_loading.IsCompleted) _loading.Wait();
        foreach (var system in _systems.Values) system?.Dispose();
    }
}
