/*
 * Exercises StringTable, which turns tab-separated text with one column per language into texts
 * looked up by key and language. Parse tests build their text in memory from Header and Row, pass
 * a LogSpy's Add as the log callback, and check both the lookups and the logged messages. The
 * tests that call Load write real bytes into a temporary directory first, so that decoding is
 * covered as well. Across the damaged inputs the expected outcome is a usable table plus a log
 * message, not an exception.
 */
using System.Text;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Localization;

public class StringTableTests
{
    /// <summary>
    /// Parse finds columns by these names, and LanguageNames.All lists the languages in this same
    /// order. Rows placed under this header must give their cells as key, ja, en, ko, es, hans,
    /// hant.
    /// </summary>
    private const string Header = "key\tJapanese\tEnglish\tKorean\tSpanish\tChinese (Simplified)\tChinese (Traditional)";

    private static string Row(params string[] cells) => string.Join('\t', cells);

    [Fact]
    public void Parse_reads_header_and_rows_skipping_comments_and_blank_lines()
    {
        // The byte-order mark sits directly before the first '#', so it must be dropped before the
        // comment is recognised. The line of spaces counts as blank, and the tab in the second
        // note must not turn it into a row. With CRLF endings, a stray '\r' would show up in the
        // last column, which the ChineseTraditional lookup checks.
        var text = "\uFEFF# translators' note\r\n" + Header + "\r\n\r\n"
            + Row("menu.title", "メニュー", "Menu", "메뉴", "Menú", "菜单", "選單") + "\r\n"
            + "   \r\n# another note\twith a tab\r\n"
            + Row("ad.body", "動画\\nを見る", "Watch\\na video", "보기", "Ver", "观看", "觀看") + "\r\n";
        var log = new LogSpy();

        var table = StringTable.Parse(text, log.Add);

        Assert.Empty(log.Messages);
        Assert.Equal(["menu.title", "ad.body"], table.Keys);
        Assert.Equal(LanguageNames.All, table.Languages);
        Assert.Equal("メニュー", table.GetText("menu.title", LanguageNames.Japanese));
        Assert.Equal("選單", table.GetText("menu.title", LanguageNames.ChineseTraditional));
        // The cell holds a backslash and an 'n' as two characters; the lookup returns a real line
        // break.
        Assert.Equal("Watch\na video", table.GetText("ad.body", LanguageNames.English));
        // An unknown key gives null, which keeps it distinct from a known key with a missing cell,
        // which gives an empty string.
        Assert.Null(table.GetText("nope", LanguageNames.English));
    }

    /// <summary>
    /// Escapes have to be read in one pass from left to right: in back\\nslash the first two
    /// backslashes become one and the 'n' stays a letter, which two chained replacements would get
    /// wrong. An unknown escape such as \p and a lone backslash at the end stay as written. Outer
    /// quotes are removed and doubled ones halved, while escapes inside quotes still work. Spaces
    /// around a cell are kept.
    /// </summary>
    [Theory]
    [InlineData(@"one\ntwo", "one\ntwo")]
    [InlineData(@"a\tb", "a\tb")]
    [InlineData(@"back\\nslash", @"back\nslash")]
    [InlineData(@"C:\path", @"C:\path")]
    [InlineData(@"ends with \", @"ends with \")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"hi\"")]
    [InlineData("\"quoted\\nbreak\"", "quoted\nbreak")]
    [InlineData("  spaced  ", "  spaced  ")]
    public void Cells_are_unescaped_and_unquoted(string cell, string expected)
    {
        var table = StringTable.Parse(Header + "\n" + Row("k", "ja", cell, "ko", "es", "hans", "hant"));

        Assert.Equal(expected, table.GetText("k", LanguageNames.English));
    }

    [Fact]
    public void Row_with_too_few_cells_is_logged_and_padded()
    {
        var log = new LogSpy();

        var table = StringTable.Parse(Header + "\n\n" + Row("short", "短い", "Short"), log.Add);

        var message = Assert.Single(log.Messages);
        Assert.Contains("short", message);
        Assert.Contains("line 3", message);
        Assert.Equal("Short", table.GetText("short", LanguageNames.English));
        Assert.Equal("", table.GetText("short", LanguageNames.Korean));
        Assert.Equal("", table.GetText("short", LanguageNames.ChineseTraditional));
    }

    [Fact]
    public void Columns_are_matched_by_header_name_and_unknown_or_missing_ones_logged()
    {
        // The two Chinese columns are swapped compared with Header, so a lookup by position would
        // return the wrong script. The key2 row has ten cells under eight columns, the last two of
        // them empty.
        var text = Row("key", "English", "Klingon", "Japanese", "Korean", "Spanish", "Chinese (Traditional)", "Chinese (Simplified)") + "\n"
            + Row("k", "en", "tlh", "ja", "ko", "es", "hant", "hans") + "\n"
            + Row("key2", "en2", "", "ja2", "ko2", "es2", "hant2", "hans2", "", "") + "\n";
        var log = new LogSpy();

        var table = StringTable.Parse(text, log.Add);

        Assert.Equal("en", table.GetText("k", LanguageNames.English));
        Assert.Equal("ja", table.GetText("k", LanguageNames.Japanese));
        Assert.Equal("hans", table.GetText("k", LanguageNames.ChineseSimplified));
        Assert.Equal("hant", table.GetText("k", LanguageNames.ChineseTraditional));
        Assert.Equal("hant2", table.GetText("key2", LanguageNames.ChineseTraditional));
        // Trailing empty cells, as spreadsheets write them, are not a problem.
        Assert.Single(log.Messages, m => m.Contains("Klingon"));
        // Together with the check above, this makes the unknown column the sole message: the
        // surplus empty cells of key2 must log nothing.
        Assert.Single(log.Messages);
    }

    [Fact]
    public void Header_without_a_language_column_is_logged()
    {
        var log = new LogSpy();

        var table = StringTable.Parse(Row("key", "Japanese", "English") + "\n" + Row("k", "ja", "en"), log.Add);

        Assert.Equal("en", table.GetText("k", LanguageNames.English));
        Assert.Equal("", table.GetText("k", LanguageNames.Spanish));
        // Six languages less the two present leave four, with one message for each missing column.
        Assert.Equal(4, log.Messages.Count(m => m.Contains("no column")));
    }

    [Fact]
    public void Duplicate_and_keyless_rows_are_logged_and_the_first_definition_kept()
    {
        var log = new LogSpy();
        var text = Header + "\n"
            + Row("k", "ja1", "en1", "ko1", "es1", "hans1", "hant1") + "\n"
            + Row("", "ja", "en", "ko", "es", "hans", "hant") + "\n"
            + Row("k", "ja2", "en2", "ko2", "es2", "hans2", "hant2") + "\n";

        var table = StringTable.Parse(text, log.Add);

        Assert.Equal(["k"], table.Keys);
        Assert.Equal("en1", table.GetText("k", LanguageNames.English));
        Assert.Equal(2, log.Messages.Count);
        Assert.Contains(log.Messages, m => m.Contains("line 3") && m.Contains("no key"));
        Assert.Contains(log.Messages, m => m.Contains("line 4") && m.Contains("line 2"));
    }

    [Fact]
    public void Missing_header_is_logged_and_the_standard_column_order_assumed()
    {
        var log = new LogSpy();

        // The only line has to be read as data and not used up as a header. "ko" is its fourth
        // cell, which the standard order assigns to Korean.
        var table = StringTable.Parse(Row("k", "ja", "en", "ko", "es", "hans", "hant"), log.Add);

        Assert.Single(log.Messages);
        Assert.Equal("ko", table.GetText("k", LanguageNames.Korean));
    }

    /// <summary>
    /// In the first case 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF never
    /// occurs in UTF-8. In the second, ASCII letters alternate with zero bytes, which is still
    /// valid UTF-8, so strict decoding alone would not reject it. A null content means that the
    /// file is never written.
    /// </summary>
    public static TheoryData<string, byte[]?> DamagedFiles => new()
    {
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes(Header + "\nk\t"), 0xC3, 0x28, 0xFF, (byte)'\n'] },
        { "UTF-16 without byte-order mark", new UnicodeEncoding(false, false).GetBytes(Header + "\nk\tja\ten\n") },
        { "empty", [] },
        { "missing", null },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_logged_and_gives_an_empty_table(string what, byte[]? content)
    {
        using var dir = new TempDir();
        var path = dir.File("strings.tsv");
        if (content is not null) File.WriteAllBytes(path, content);
        var log = new LogSpy();

        var table = StringTable.Load(path, log.Add);

        Assert.True(table.Keys.Count == 0, what);
        Assert.Contains(log.Messages, m => m.Contains(path));
    }

    [Fact]
    public void Spreadsheet_unicode_text_with_byte_order_mark_loads()
    {
        using var dir = new TempDir();
        var path = dir.File("strings.tsv");
        // The arguments mean little-endian with a byte-order mark, and WriteAllText puts that mark
        // at the start of the file. The mark is what separates this file from the damaged UTF-16
        // case above.
        File.WriteAllText(path, Header + "\n" + Row("k", "ja", "en", "한국어", "es", "hans", "hant") + "\n", new UnicodeEncoding(false, true));
        var log = new LogSpy();

        var table = StringTable.Load(path, log.Add);

        Assert.Empty(log.Messages);
        Assert.Equal("한국어", table.GetText("k", LanguageNames.Korean));
    }
}
