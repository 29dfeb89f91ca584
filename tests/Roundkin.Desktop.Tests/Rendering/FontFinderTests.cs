/*
 * Pins down which strings FontFinder.HasHangul takes for Korean: one syllable among other
 * characters is enough and single letters count, but kana, ideographs, Latin and empty text do
 * not.
 */
using Roundkin.Desktop.Rendering;

namespace Roundkin.Desktop.Tests.Rendering;

public class FontFinderTests
{
    [Theory]
    [InlineData("먹이", true)]
    [InlineData("새우 5", true)]
    [InlineData("\u1100\u1161", true)] // a syllable written as its letters
    [InlineData("\u3131", true)]
    [InlineData("ぺぼっこ", false)]
    [InlineData("食物", false)]
    [InlineData("Food", false)]
    [InlineData("", false)]
    public void KoreanTextIsToldApartSoItsFaceIsReadOnlyWhenNeeded(string text, bool hangul) =>
        Assert.Equal(hangul, FontFinder.HasHangul(text));
}
