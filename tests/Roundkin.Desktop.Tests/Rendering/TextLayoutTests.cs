using Roundkin.Desktop.Rendering;

namespace Roundkin.Desktop.Tests.Rendering;

public sealed class TextLayoutTests
{
    // Every character ten units wide.
    private static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("ぺぼっこはかわいい", 40f, new[] { "ぺぼっこ", "はかわ", "いい" })]
    [InlineData("ぺぼっこ", 20f, new[] { "ぺ", "ぼっ", "こ" })]
    [InlineData("死んでしまう", 50f, new[] { "死んでし", "まう" })]
    [InlineData("ごはんです。", 50f, new[] { "ごはんで", "す。" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    // Japanese breaks between phrases where it can, not inside a word.
    [InlineData("えさをあげずに何日かたつと死んでしまう", 140f, new[] { "えさをあげずに何日かたつと", "死んでしまう" })]
    [InlineData("エビをあげると親密度が上がります", 100f, new[] { "エビをあげると", "親密度が上がります" })]
    [InlineData("「満腹度」について", 60f, new[] { "「満腹度」", "について" })]
    [InlineData("短い動画を見てエビを5匹もらう？", 110f, new[] { "短い動画を見てエビを", "5匹もらう？" })]
    // Korean keeps each word whole and breaks at its spaces.
    [InlineData("짧은 영상을 보고", 50f, new[] { "짧은", "영상을", "보고" })]
    // Chinese breaks between any two characters, but never before closing punctuation.
    [InlineData("你不在的时候，宠物也会继续生活。", 60f, new[] { "你不在的时", "候，宠物也会", "继续生活。" })]
    public void Lines_break_at_spaces_between_wide_characters_or_where_they_must_never_leaving_one_wide_character_alone(string text, float width, string[] lines)
    {
        Assert.Equal(lines, TextLayout.Wrap(text, width, Measure));
    }

    // A paragraph that begins with a space (the share message's tagline and address) keeps it on
    // its first line, however it wraps; the lines it wraps onto start at their text.
    [Theory]
    [InlineData(" Con calma, junto a tu amigo.", 200f, new[] { " Con calma, junto a", "tu amigo." })]
    [InlineData("  two spaces then words", 130f, new[] { "  two spaces", "then words" })]
    [InlineData(" のんびり、ぺぼっこと一緒に。", 100f, new[] { " のんびり、", "ぺぼっこと一緒に。" })]
    [InlineData(" abcdefghij", 50f, new[] { " abcd", "efghi", "j" })]
    [InlineData("#Roundkin\n Con calma, junto a tu amigo.\n https://x.org/en/", 200f, new[] { "#Roundkin", " Con calma, junto a", "tu amigo.", " https://x.org/en/" })]
    public void A_paragraph_s_leading_space_stays_on_its_first_line(string text, float width, string[] lines)
    {
        Assert.Equal(lines, TextLayout.Wrap(text, width, Measure));
    }

    // "…" is one UTF-16 unit, ten units wide like every other character here; an emoji family of
    // eleven units is 110 wide, so the cut must never split it.
    [Theory]
    [InlineData("Pebbo", 50f, "Pebbo")]
    [InlineData("Pebbo the Great", 60f, "Pebbo…")]
    [InlineData("Pebbo the Great", 50f, "Pebb…")]
    [InlineData("ab👨‍👩‍👧‍👦cd", 100f, "ab…")]
    [InlineData("ab👨‍👩‍👧‍👦cd", 140f, "ab👨‍👩‍👧‍👦…")]
    [InlineData("abcdef", 5f, "…")]
    public void A_line_too_wide_is_cut_at_whole_characters_to_fit_with_an_ellipsis(string line, float width, string shown)
    {
        var cut = TextLayout.Ellipsize(line, width, Measure);

        Assert.Equal(shown, cut);
        if (cut != "…") Assert.True(Measure(cut) <= width);
    }
}
