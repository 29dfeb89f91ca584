using System.Globalization;
using System.Text;

namespace Roundkin.Engine.Ui;

/// <summary>
/// Text measured in text elements (what a reader sees as one character: a kana, a letter
/// with its accents, an emoji with its joiners), so editing never splits one.
/// </summary>
public static class TextElements
{
    public static int Count(string text) => text.Length == 0 ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>The index in UTF-16 units where the text element <paramref name="element"/> starts (the length past the end).</summary>
    public static int CharIndex(string text, int element)
    {
        if (element <= 0) return 0;
        var starts = StringInfo.ParseCombiningCharacters(text);
        return element >= starts.Length ? text.Length : starts[element];
    }

    /// <summary>
    /// The text without control characters (newlines, tabs, backspaces), line and paragraph
    /// separators, byte-order marks, directional embeddings and overrides (an unclosed one would
    /// turn the text around it backwards) and unpaired surrogates. Right-to-left letters, joiners
    /// and variation selectors stay: they are part of what the reader sees.
    /// </summary>
    public static string Printable(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (char.IsSurrogate(c) || char.IsControl(c) || IsInvisibleControl(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool IsInvisibleControl(char c) =>
        c is '\u2028' or '\u2029' or '\uFEFF' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>
    /// The most UTF-16 units one text element may hold. Every emoji sequence a keyboard offers
    /// (families, couples with skin tones, subdivision flags) fits; a letter buried under
    /// hundreds of combining marks does not, and keeps only the marks that fit.
    /// </summary>
    public const int MaxElementLength = 24;

    /// <summary>The text with every element cut, at a code point, to at most <see cref="MaxElementLength"/> units.</summary>
    public static string Bounded(string text)
    {
        if (text.Length <= MaxElementLength) return text;
        var starts = StringInfo.ParseCombiningCharacters(text);
        StringBuilder? sb = null;
        for (var i = 0; i < starts.Length; i++)
        {
            var start = starts[i];
            var end = i + 1 < starts.Length ? starts[i + 1] : text.Length;
            if (end - start <= MaxElementLength)
            {
                sb?.Append(text, start, end - start);
                continue;
            }
            sb ??= new StringBuilder(text, 0, start, text.Length);
            var cut = start + MaxElementLength;
            if (char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
            sb.Append(text, start, cut - start);
        }
        return sb?.ToString() ?? text;
    }

    public static IEnumerable<string> Split(string text)
    {
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) yield return e.GetTextElement();
    }
}
