using System.Globalization;
using System.Text;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Breaks text into lines no wider than a width: at spaces where there are any, between two
/// characters of Chinese, and in Japanese between phrases (after a particle or punctuation, where
/// kana give way to kanji or katakana), so words stay whole; Korean breaks at its spaces. Where
/// no such place leaves a full enough line it breaks between any two wide characters, and a
/// word longer than the line is broken where it must be. Closing punctuation, small kana and the
/// long-vowel mark never begin a line.
/// </summary>
internal static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0f || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var first = lines.Count;
            WrapParagraph(paragraph, maxWidth, measure, lines);
            KeepLastLineCompany(lines, first);
        }
        return lines;
    }

    public const string EllipsisMark = "\u2026";

    /// <summary>
    /// <paramref name="line"/> as it stands when it fits <paramref name="maxWidth"/>; otherwise its
    /// longest run of whole characters that fits with "…" after it (just "…" when none does).
    /// </summary>
    public static string Ellipsize(string line, float maxWidth, Func<string, float> measure)
    {
        if (measure(line) <= maxWidth) return line;
        var starts = StringInfo.ParseCombiningCharacters(line);
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measure(line[..starts[mid]].TrimEnd() + EllipsisMark) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return (lo == 0 ? "" : line[..starts[lo]].TrimEnd()) + EllipsisMark;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var elements = TextElements(paragraph);
        var japanese = elements.Any(e => IsKana(e));

        var line = new StringBuilder();
        var breakAt = -1; // characters of 'line' before the last place it may break
        var phraseAt = -1; // ... and before the last place between two phrases
        var previous = "";
        // The paragraph's own leading spaces are kept (an indented line); a line it wraps onto starts at its text.
        var indent = true;
        var i = 0;
        while (i < elements.Count)
        {
            var element = elements[i];
            if (line.Length == 0 && element == " " && !indent)
            {
                i++;
                continue;
            }
            if (element != " ") indent = false;
            var content = line.Length > 0 && !string.IsNullOrWhiteSpace(line.ToString());
            if (content && BreaksBefore(element, previous))
            {
                breakAt = line.Length;
                if (!japanese || BetweenPhrases(element, previous)) phraseAt = line.Length;
            }
            var candidate = line.ToString() + element;
            if (measure(candidate) <= maxWidth || !content)
            {
                line.Append(element);
                if (element == " " && content) breakAt = line.Length;
                previous = element;
                i++;
                continue;
            }
            // A phrase's end is the better place, unless it leaves the line less than half full.
            if (phraseAt > 0 && measure(line.ToString(0, phraseAt)) >= maxWidth / 2f) breakAt = phraseAt;
            if (breakAt > 0)
            {
                var head = line.ToString(0, breakAt).TrimEnd();
                var rest = line.ToString(breakAt, line.Length - breakAt);
                lines.Add(head);
                line.Clear().Append(rest.TrimStart());
            }
            else
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            breakAt = -1;
            phraseAt = -1;
        }
        if (line.Length > 0) lines.Add(line.ToString().TrimEnd());
    }

    /// <summary>
    /// A paragraph of wide characters should not end on a line of one character ("しま / う"):
    /// the last character of the line above comes down to keep it company, which always fits.
    /// </summary>
    private static void KeepLastLineCompany(List<string> lines, int first)
    {
        var last = lines.Count - 1;
        if (last <= first) return;
        var tail = TextElements(lines[last]);
        var above = TextElements(lines[last - 1]);
        if (tail.Count != 1 || above.Count < 3 || !IsWide(tail[0]) || !IsWide(above[^1]) || IsClosing(above[^1])) return;
        lines[last - 1] = string.Concat(above.Take(above.Count - 1));
        lines[last] = above[^1] + tail[0];
    }

    private static List<string> TextElements(string text)
    {
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) elements.Add(e.GetTextElement());
        return elements;
    }

    // Closing punctuation, small kana and the long-vowel mark stay with the character before them,
    // opening brackets with the one after; Hangul syllables of one word stay together.
    private static bool BreaksBefore(string element, string previous) =>
        !IsClosing(element) && !IsOpening(previous) && !(IsHangul(element) && IsHangul(previous))
        && (IsWide(element) || IsWide(previous));

    /// <summary>Whether a Japanese line may break here between two phrases: after punctuation or the particle を, or where kana give way to another script.</summary>
    private static bool BetweenPhrases(string element, string previous) =>
        (IsClosing(previous) && !IsKana(previous)) || IsOpening(element) || previous == "を"
        || (IsHiragana(previous) && !IsHiragana(element) && !IsClosing(element));

    private static bool IsOpening(string element) => element.Length > 0 && element[0] is '「' or '『' or '（' or '(' or '【';

    private static bool IsHiragana(string element) => element.Length > 0 && element[0] is >= 'ぁ' and <= 'ゟ';

    private static bool IsKana(string element) => element.Length > 0 && element[0] is >= 'ぁ' and <= 'ヿ';

    private static bool IsHangul(string element) => element.Length > 0 && element[0] is >= '가' and <= '힣' or >= 'ᄀ' and <= 'ᇿ' or >= '㄰' and <= '㆏';

    private static bool IsClosing(string element) =>
        element.Length > 0 && (element[0] is '\u3001' or '\u3002' or '\uFF0C' or '\uFF0E' or '\uFF01' or '\uFF1F' or '\u300D' or '\u300F' or '\uFF09' or '\u30FC' or '!' or '?' or '.' or ','
            || SmallKana.Contains(element[0]));

    private const string SmallKana = "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ";

    private static bool IsWide(string element)
    {
        if (element.Length == 0) return false;
        var c = element.Length > 1 && char.IsSurrogatePair(element[0], element[1]) ? char.ConvertToUtf32(element[0], element[1]) : element[0];
        return c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;
    }
}
