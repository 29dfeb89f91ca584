using System.Globalization;
using HarfBuzzSharp;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Engine.Diagnostics;
using SkiaSharp;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Emoji in colour, which the text library cannot draw: each emoji (a skin tone or a ZWJ family
/// is one) is shaped with HarfBuzz against the colour emoji font and rasterised by Skia into a
/// texture of its own, once per size. Without the font, emoji go to the text faces (in
/// monochrome where a face has them).
/// </summary>
internal sealed class EmojiPictures(LogBook log) : IDisposable
{
    public const string SystemFontFile = "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";

    // Shipped beside the game by the packages for desktops that may lack it; else Debian's.
    public static string FontFile
    {
        get
        {
            var bundled = Path.Combine(AppContext.BaseDirectory, "Fonts", Path.GetFileName(SystemFontFile));
            return File.Exists(bundled) ? bundled : SystemFontFile;
        }
    }
    private const int MaxCached = 512;

    // An emoji as wide as a capital letter is tall reads as one of the letters: sized to the Latin
    // face's em, which is this much of its pixel size (DejaVu Sans: ascender to descender 1.164 em).
    private const float EmPerPixelSize = 1f / 1.164f;

    private readonly Dictionary<(string Emoji, int Size), Picture?> _pictures = new();
    private readonly Dictionary<(string Emoji, int Size), float> _advances = new();
    private Shaper? _shaper;
    private bool _tried;

    public sealed record Picture(Texture2D Texture, float Advance, float Top);

    /// <summary>Whether <paramref name="element"/>, one text element, is an emoji to draw in colour.</summary>
    public static bool IsEmoji(string element)
    {
        if (element.Length == 0) return false;
        var first = char.IsSurrogatePair(element, 0) ? char.ConvertToUtf32(element, 0) : element[0];
        if (first is >= 0x1F000 and <= 0x1FAFF) return true;
        if (element.Contains('\uFE0F') || element.Contains('\u20E3')) return true;
        return first is >= 0x2600 and <= 0x27BF or 0x2B50 or 0x2B55 or >= 0x231A and <= 0x23FF;
    }

    /// <summary>Whether any text element of <paramref name="text"/> is an emoji.</summary>
    public static bool HasEmoji(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) || c is >= '\u2300' and <= '\u27BF' or '\u2B50' or '\u2B55' or '\uFE0F') goto check;
        }
        return false;
    check:
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
            if (IsEmoji(e.GetTextElement())) return true;
        return false;
    }

    /// <summary>Whether the colour font is here to draw emoji.</summary>
    public bool Available => Shaping is not null;

    private Shaper? Shaping
    {
        get
        {
            if (_tried) return _shaper;
            _tried = true;
            try
            {
                if (File.Exists(FontFile)) _shaper = new Shaper(FontFile);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Write(LogLevel.Error, $"The emoji font {FontFile} could not be loaded: {e.Message}; emoji are drawn in the text faces.");
            }
            return _shaper;
        }
    }

    /// <summary>How far the emoji advances the line at <paramref name="pixelSize"/>, or null when the font cannot draw it.</summary>
    public float? Advance(string emoji, int pixelSize)
    {
        if (Shaping is not { } shaper) return null;
        if (_advances.TryGetValue((emoji, pixelSize), out var known)) return known < 0 ? null : known;
        var (glyphs, _) = shaper.Shape(emoji);
        var advance = glyphs is null ? -1f : glyphs.Sum(g => g.Advance) * pixelSize * EmPerPixelSize / shaper.UnitsPerEm;
        if (_advances.Count > MaxCached) _advances.Clear();
        _advances[(emoji, pixelSize)] = advance;
        return advance < 0 ? null : advance;
    }

    /// <summary>The emoji's picture at <paramref name="pixelSize"/> (the text's line height), made the first time it is asked for.</summary>
    public Picture? Get(GraphicsDevice device, string emoji, int pixelSize)
    {
        if (Shaping is not { } shaper) return null;
        if (_pictures.TryGetValue((emoji, pixelSize), out var known)) return known;
        Picture? picture = null;
        try
        {
            picture = Rasterise(device, shaper, emoji, pixelSize);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write(LogLevel.Error, $"Emoji '{emoji}' could not be drawn: {e.Message}");
        }
        if (_pictures.Count > MaxCached) Clear();
        _pictures[(emoji, pixelSize)] = picture;
        return picture;
    }

    private static Picture? Rasterise(GraphicsDevice device, Shaper shaper, string emoji, int pixelSize)
    {
        var (glyphs, _) = shaper.Shape(emoji);
        if (glyphs is null || glyphs.Count == 0) return null;
        var em = pixelSize * EmPerPixelSize;
        using var font = new SKFont(shaper.Typeface, em);
        var units = em / shaper.UnitsPerEm;
        var advance = glyphs.Sum(g => g.Advance) * units;
        var metrics = font.Metrics;
        var width = Math.Max(1, (int)MathF.Ceiling(advance));
        var height = Math.Max(1, (int)MathF.Ceiling(metrics.Descent - metrics.Ascent));

        using var builder = new SKTextBlobBuilder();
        var run = builder.AllocatePositionedRun(font, glyphs.Count);
        var ids = run.Glyphs;
        var points = run.Positions;
        var x = 0f;
        for (var i = 0; i < glyphs.Count; i++)
        {
            ids[i] = (ushort)glyphs[i].Id;
            points[i] = new SKPoint(x + glyphs[i].OffsetX * units, -glyphs[i].OffsetY * units);
            x += glyphs[i].Advance * units;
        }
        using var blob = builder.Build();
        if (blob is null) return null;

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawText(blob, 0f, -metrics.Ascent, paint);
        }
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(bitmap.Bytes);
        // Centred on the line: the emoji's box is the em's height, the line's a little more.
        var top = (pixelSize - height) / 2f;
        return new Picture(texture, advance, top);
    }

    private void Clear()
    {
        foreach (var p in _pictures.Values) p?.Texture.Dispose();
        _pictures.Clear();
    }

    public void Dispose()
    {
        Clear();
        _shaper?.Dispose();
    }

    /// <summary>The colour font, for HarfBuzz to shape and for Skia to draw.</summary>
    private sealed class Shaper : IDisposable
    {
        private readonly Blob _blob;
        private readonly Face _face;
        private readonly HarfBuzzSharp.Font _font;

        public Shaper(string path)
        {
            _blob = Blob.FromFile(path);
            _face = new Face(_blob, 0);
            _font = new HarfBuzzSharp.Font(_face);
            UnitsPerEm = _face.UnitsPerEm;
            _font.SetScale(UnitsPerEm, UnitsPerEm);
            Typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException("Skia cannot read the font.");
        }

        public int UnitsPerEm { get; }
        public SKTypeface Typeface { get; }

        /// <summary>The glyphs of one emoji, or null when the font lacks any of them.</summary>
        public (List<(uint Id, int Advance, int OffsetX, int OffsetY)>? Glyphs, int Count) Shape(string text)
        {
            using var buffer = new HarfBuzzSharp.Buffer();
            buffer.AddUtf16(text);
            buffer.GuessSegmentProperties();
            _font.Shape(buffer);
            var infos = buffer.GlyphInfos;
            var positions = buffer.GlyphPositions;
            var glyphs = new List<(uint, int, int, int)>(infos.Length);
            for (var i = 0; i < infos.Length; i++)
            {
                if (infos[i].Codepoint == 0) return (null, 0);
                glyphs.Add((infos[i].Codepoint, positions[i].XAdvance, positions[i].XOffset, positions[i].YOffset));
            }
            return (glyphs, glyphs.Count);
        }

        public void Dispose()
        {
            Typeface.Dispose();
            _font.Dispose();
            _face.Dispose();
            _blob.Dispose();
        }
    }
}
