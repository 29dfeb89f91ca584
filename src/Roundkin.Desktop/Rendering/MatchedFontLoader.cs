using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Loads faces so that each falls back to the first at the same em size. The text library scales
/// a face so its ascender-to-descender height is the pixel size; CJK faces have tall ones, so
/// beside the Latin face their characters came out a fifth smaller. Here every later face is
/// asked for the size at which its em matches the first face's. A face mapped from its file comes
/// in through <see cref="Add"/>, since the library takes new faces as bytes only.
/// </summary>
internal sealed class MatchedFontLoader : IFontLoader
{
    private readonly StbTrueTypeSharpLoader _inner = new(new StbTrueTypeSharpSettings());
    private float _firstLineHeight;

    private MappedFontSource? _mapped;

    /// <summary>Adds a mapped face to <paramref name="system"/>, which is to load its faces with this loader.</summary>
    public void Add(FontStashSharp.FontSystem system, MappedFontSource face)
    {
        _mapped = face;
        try
        {
            system.AddFont([]);
        }
        finally
        {
            _mapped = null;
        }
    }

    public IFontSource Load(byte[] data)
    {
        if (_mapped is { } mapped) return Match(mapped, mapped.LineHeightInEms);
        return Match(_inner.Load(data), FontFile.LineHeightInEms(data));
    }

    private IFontSource Match(IFontSource source, float height)
    {
        if (_firstLineHeight <= 0f)
        {
            _firstLineHeight = height;
            return source;
        }
        var factor = height > 0f ? height / _firstLineHeight : 1f;
        return MathF.Abs(factor - 1f) < 0.01f ? source : new ScaledFontSource(source, factor);
    }

    private sealed class ScaledFontSource(IFontSource inner, float factor) : IFontSource
    {
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize * factor, out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize * factor, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            inner.RasterizeGlyphBitmap(glyphId, fontSize * factor, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * factor);

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
