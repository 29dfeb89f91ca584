/*
 * Checks what a TextInput keeps of difficult text: control characters, mixed writing directions,
 * emoji sequences, stacked accents and very long pastes. The constructor builds a field with a
 * label and a fake clipboard and clicks it, so it has focus when a test begins. Paste hands text
 * to the input directly, while Key.Paste makes the field read the clipboard. Limits and caret
 * positions count text elements, that is, characters as a reader sees them, and not UTF-16 units.
 */
using Roundkin.Engine.Input;
using Roundkin.Engine.Platform;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

/// <summary>The names players actually type or paste into a one-line field.</summary>
public class TextInputNameTests
{
    private readonly UiScene _s;
    private readonly TextInput _field;
    private readonly FakeClipboard _clipboard = new();

    public TextInputNameTests()
    {
        // Field initializers run before the constructor body, so the fake clipboard already exists
        // when the runtime options take it.
        _s = new UiScene(new RuntimeOptions { Clipboard = _clipboard });
        var hud = _s.Canvas("Hud");
        var obj = _s.Box(hud, "InputName", 100, 400, 340, 60);
        _field = obj.AddComponent<TextInput>();
        _field.TextComponent = _s.Box(obj, "Text", 0, 0, 340, 60, image: false).AddComponent<TextLabel>();
        _s.Start();
        // The point lies inside the field (x 100–440, y 400–460). Without the focus from this
        // click, the field would ignore what is typed.
        _s.Click(200, 420);
    }

    private void Paste(string text) => _s.Frame(i => i.PastedText = text);

    private void Press(Key key) => _s.Frame(i => i.TapKey(key));

    /// <summary>
    /// Control characters, line and paragraph separators, the byte order mark and direction
    /// overrides and isolates are dropped, and line breaks leave no space behind. The zero-width
    /// joiner U+200D is invisible too but stays, because emoji sequences fall apart without it.
    /// </summary>
    [Theory]
    [InlineData("Rex\u0000\u001B\u007F\u0085", "Rex")]
    [InlineData("ぺぼ\u2028っこ\u2029", "ぺぼっこ")]
    [InlineData("\uFEFFPebbo", "Pebbo")]
    [InlineData("evil\u202Egnp.exe", "evilgnp.exe")]
    [InlineData("\u2067שלום\u2069!", "שלום!")]
    [InlineData("line one\nline two\r\nthree", "line oneline twothree")]
    [InlineData("مرحبا بك", "مرحبا بك")]
    [InlineData("Ana\u200Dïs 👩‍🔬", "Ana\u200Dïs 👩‍🔬")]
    [InlineData("", "")]
    public void Only_what_a_name_can_show_gets_in(string pasted, string kept)
    {
        Paste(pasted);

        Assert.Equal(kept, _field.Text);
        Assert.Equal(kept, _field.TextComponent!.Text);
    }

    /// <summary>
    /// In the first row each flag is two code points, or four UTF-16 units. A limit of 2 keeps two
    /// flags, eight units of text, and the caret stands at 2.
    /// </summary>
    [Theory]
    [InlineData(2, "🇯🇵🇺🇸🇩🇪", "🇯🇵🇺🇸")]
    [InlineData(3, "1️⃣2️⃣3️⃣4️⃣", "1️⃣2️⃣3️⃣")]
    [InlineData(2, "👩🏾‍🤝‍👩🏻👨‍👩‍👧‍👦x", "👩🏾‍🤝‍👩🏻👨‍👩‍👧‍👦")]
    [InlineData(4, "שלום עולם", "שלום")]
    [InlineData(3, "e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301")]
    public void The_limit_never_splits_what_the_reader_sees_as_one_character(int limit, string pasted, string kept)
    {
        _field.CharacterLimit = limit;
        Paste(pasted);

        Assert.Equal(kept, _field.Text);
        Assert.Equal(limit, _field.CaretIndex);
    }

    [Fact]
    public void A_letter_under_hundreds_of_combining_marks_keeps_only_the_marks_that_fit_pasted_or_typed_one_by_one()
    {
        _field.CharacterLimit = 12;
        // The letter and its marks form one text element, so a limit of 12 elements alone would
        // let all 500 marks in. MaxElementLength bounds the element in UTF-16 units, letter
        // included, which leaves room for MaxElementLength - 1 marks. The surplus is skipped
        // without losing the "b" after it.
        Paste("a" + new string('\u0301', 500) + "b");

        Assert.Equal(2, TextElements.Count(_field.Text));
        Assert.Equal("a" + new string('\u0301', TextElements.MaxElementLength - 1) + "b", _field.Text);

        // Marks typed one at a time join the letter before the caret; it stops growing at the bound.
        Press(Key.End);
        for (var i = 0; i < 100; i++) _s.Frame(input => input.TypedText.Append('\u0308'));
        Assert.Equal(2, TextElements.Count(_field.Text));
        // Both elements are now full, "a" from the paste and "b" from typing, and the caret has
        // not moved because no element was added.
        Assert.Equal(2 * TextElements.MaxElementLength, _field.Text.Length);
        Assert.Equal(2, _field.CaretIndex);

        // Marks typed in front of the element after the caret are held to the bound the same way.
        Press(Key.Home);
        for (var i = 0; i < 30; i++) _s.Frame(input => input.TypedText.Append('\u0301'));
        // With no letter before them, the new marks can add at most one element to the two full
        // ones, hence three times the bound.
        Assert.True(_field.Text.Length <= 3 * TextElements.MaxElementLength, _field.Text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    // Emoji sequences, each one character: a family, a skin tone, a profession with a skin tone, a
    // kiss with two skin tones, a subdivision flag, a keycap.
    [InlineData("👨‍👩‍👧‍👦")]
    [InlineData("👍🏽")]
    [InlineData("👩🏽‍💻")]
    [InlineData("👩🏻‍❤️‍💋‍👨🏿")]
    [InlineData("🏴󠁧󠁢󠁳󠁣󠁴󠁿")]
    [InlineData("1️⃣")]
    public void Twelve_emoji_sequences_are_twelve_characters_kept_whole(string emoji)
    {
        _field.CharacterLimit = 12;
        // One sequence more than the limit, so the last must go as a whole. The family emoji is 11
        // UTF-16 units long: 12 of them are 132 units, yet count as 12.
        Paste(string.Concat(Enumerable.Repeat(emoji, 13)));

        Assert.Equal(string.Concat(Enumerable.Repeat(emoji, 12)), _field.Text);
        Assert.Equal(12, _field.CaretIndex);
    }

    /// <summary>
    /// A limit of 0 means no limit. The pasted pair is repeated 5,000 times and holds two text
    /// elements, which makes 10,000.
    /// </summary>
    [Theory]
    [InlineData(0, 10_000)]
    [InlineData(12, 12)]
    [InlineData(9_999, 9_999)]
    public void Ten_thousand_characters_fit_the_limit_without_trouble(int limit, int kept)
    {
        _field.CharacterLimit = limit;
        Paste(string.Concat(Enumerable.Repeat("ぺ🐛", 5_000)));

        Assert.Equal(kept, TextElements.Count(_field.Text));
        // Backspace removes the last element, and Delete after Home removes the first, hence two
        // fewer.
        Press(Key.Backspace);
        Press(Key.Home);
        Press(Key.Delete);
        Assert.Equal(kept - 2, TextElements.Count(_field.Text));
        Assert.DoesNotContain(_s.Runtime.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void Editing_an_empty_name_does_nothing_and_never_fails()
    {
        Press(Key.Backspace);
        Press(Key.Delete);
        Press(Key.Left);
        Press(Key.Right);
        Press(Key.End);

        Assert.Equal("", _field.Text);
        Assert.Equal(0, _field.CaretIndex);
    }

    /// <summary>
    /// Last means last in the string, which right-to-left text shows at the left end.
    /// </summary>
    [Fact]
    public void Backspace_in_right_to_left_text_removes_the_last_letter_typed()
    {
        _s.Frame(i => i.TypedText.Append("שלום"));
        Press(Key.Backspace);

        Assert.Equal("שלו", _field.Text);
    }

    [Fact]
    public void A_lower_limit_shortens_the_name_already_there()
    {
        _field.Text = "ぺぼっこ🐛";
        // Setting the limit trims the text at once, without a frame in between: five elements
        // become three, and the caret ends up behind the third.
        _field.CharacterLimit = 3;

        Assert.Equal("ぺぼっ", _field.Text);
        Assert.Equal(3, _field.CaretIndex);
    }

    [Fact]
    public void The_paste_key_brings_in_the_clipboard_cleaned_and_a_failing_clipboard_is_logged()
    {
        _clipboard.Text = "Pebbo\r\nthe second";
        Press(Key.Paste);
        Assert.Equal("Pebbothe second", _field.Text);

        // From here on GetText throws. The field must keep its text, and the error must end up in
        // the log instead of stopping the frame.
        _clipboard.Fails = true;
        Press(Key.Paste);
        Assert.Equal("Pebbothe second", _field.Text);
        Assert.Contains(_s.Runtime.Log.Lines, l => l.Text.StartsWith("The clipboard could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Ctrl_V_as_the_window_reports_it_pastes_the_clipboard_exactly_once()
    {
        _clipboard.Text = "Rex";
        // The key goes through the event queue, as from a real window, and not through TapKey.
        // Three frames follow, so a paste that repeated would show as "RexRex".
        _s.Input.Post(InputEvent.KeyDown(Key.Paste));
        _s.Input.Post(InputEvent.KeyUp(Key.Paste));
        _s.RunFrames(3);

        Assert.Equal("Rex", _field.Text);
    }

    /// <summary>
    /// The key, if given, is pressed before the text is typed, so the typed "x" reveals where the
    /// key left the caret. Either input ends the selection.
    /// </summary>
    [Theory]
    [InlineData("typing replaces it", "x", null, "x")]
    [InlineData("Backspace clears it", null, Key.Backspace, "")]
    [InlineData("Delete clears it", null, Key.Delete, "")]
    [InlineData("Left goes to its start", "x", Key.Left, "xPebbo")]
    [InlineData("Home goes to its start", "x", Key.Home, "xPebbo")]
    [InlineData("End goes to its end", "x", Key.End, "Pebbox")]
    public void A_name_selected_whole(string why, string? typed, Key? key, string expected)
    {
        _field.Text = "Pebbo";
        _field.SelectAll();
        if (key is { } k) Press(k);
        if (typed != null) _s.Frame(i => i.TypedText.Append(typed));

        Assert.True(expected == _field.Text, why);
        Assert.False(_field.IsAllSelected);
    }

    /// <summary>
    /// Reading fails on demand with an exception, which lets a test reach the field's error path
    /// without a real clipboard.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public string? Text { get; set; }
        public bool Fails { get; set; }

        public string? GetText() => Fails ? throw new IOException("no clipboard owner") : Text;

        public void SetText(string text) => Text = text;
    }
}
