using System.IO.MemoryMappedFiles;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// A face read by StbTrueType straight from its font file mapped into memory, a face of a
/// collection included (its tables are read where they lie). The text library's own source copies
/// the whole face into native memory, some sixteen megabytes for a CJK face; mapped, only the
/// pages of the tables and glyphs actually read are in memory, and those are the system's file
/// pages, shared and given back under pressure. Metrics and bitmaps are the library's own source's
/// to the pixel: the same calls on the same bytes.
/// </summary>
internal sealed unsafe class MappedFontSource : IFontSource, IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly Dictionary<int, int> _kernings = new();
    private StbTrueType.stbtt_fontinfo? _font;
    private readonly int _ascent, _descent, _lineGap;

    private MappedFontSource(MemoryMappedFile file, MemoryMappedViewAccessor view, StbTrueType.stbtt_fontinfo font, byte* data, long length, int directory)
    {
        _file = file;
        _view = view;
        _font = font;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(font, &ascent, &descent, &lineGap);
        (_ascent, _descent, _lineGap) = (ascent, descent, lineGap);
        LineHeightInEms = FontFile.LineHeightInEms(new ReadOnlySpan<byte>(data, (int)length), directory);
    }

    /// <summary>The face's ascender-to-descender height in ems (see <see cref="FontFile.LineHeightInEms"/>).</summary>
    public float LineHeightInEms { get; }

    /// <summary>
    /// The face of <paramref name="family"/> in the font file at <paramref name="path"/> (the file's
    /// only or first face when no family is asked for), mapped; null when the file has no such face
    /// whole inside it or it cannot be mapped. Throws what opening the file throws.
    /// </summary>
    public static MappedFontSource? Open(string path, string? family = null)
    {
        if (FontFile.FaceOffset(path, family) is not { } offset) return null;
        var length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue || offset > int.MaxValue) return null;
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        var acquired = false;
        try
        {
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            acquired = true;
            data += view.PointerOffset;
            // Not a copy: disposing it leaves the mapping to this source.
            var font = new StbTrueType.stbtt_fontinfo();
            if (StbTrueType.stbtt_InitFont(font, data, (int)offset) == 0) throw new InvalidDataException("not a face StbTrueType reads");
            return new MappedFontSource(file, view, font, data, length, (int)offset);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            if (acquired) view!.SafeMemoryMappedViewHandle.ReleasePointer();
            view?.Dispose();
            file.Dispose();
            return null;
        }
    }

    private float Scale(float size) => StbTrueType.stbtt_ScaleForPixelHeight(Font, size);

    private StbTrueType.stbtt_fontinfo Font => _font ?? throw new ObjectDisposedException(nameof(MappedFontSource));

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var scale = Scale(fontSize);
        ascent = (int)(_ascent * scale + 0.5f);
        descent = (int)(_descent * scale - 0.5f);
        lineHeight = (int)((_ascent - _descent + _lineGap) * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        var glyph = StbTrueType.stbtt_FindGlyphIndex(Font, codepoint);
        return glyph == 0 ? null : glyph;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        var scale = Scale(fontSize);
        int advanceWidth, leftSideBearing, ix0, iy0, ix1, iy1;
        StbTrueType.stbtt_GetGlyphHMetrics(Font, glyphId, &advanceWidth, &leftSideBearing);
        advance = (int)(advanceWidth * scale + 0.5f);
        StbTrueType.stbtt_GetGlyphBitmapBox(Font, glyphId, scale, scale, &ix0, &iy0, &ix1, &iy1);
        (x0, y0, x1, y1) = (ix0, iy0, ix1, iy1);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        var scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
            StbTrueType.stbtt_MakeGlyphBitmap(Font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        var key = ((previousGlyphId << 16) | (previousGlyphId >> 16)) ^ glyphId;
        if (!_kernings.TryGetValue(key, out var kern))
        {
            kern = StbTrueType.stbtt_GetGlyphKernAdvance(Font, previousGlyphId, glyphId);
            _kernings[key] = kern;
        }
        return (int)(kern * Scale(fontSize));
    }

    public void Dispose()
    {
        if (_font is null) return;
        _font.Dispose();
        _font = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
