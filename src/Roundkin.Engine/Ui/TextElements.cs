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

    /// <summary>The text without control characters (newlines, tabs, backspaces) and without unpaired surrogates.</summary>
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
            if (char.IsSurrogate(c) || char.IsControl(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    public static IEnumerable<string> Split(string text)
    {
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) yield return e.GetTextElement();
    }
}
