/*
 * Checks everyday use of a TextInput: focus, typing, deleting, pasting, the hint and the caret.
 * The constructor connects a field to a text label and a placeholder, and records each reported
 * change in _changes. Unlike a field that is ready for typing, this one starts without focus, so a
 * test that types has to click it first. Type and Press each run one frame with their input.
 */
using Roundkin.Engine.Input;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

public class TextInputTests
{
    private readonly UiScene _s = new();
    private readonly TextInput _field;
    private readonly TextLabel _shown;
    private readonly TextLabel _hint;
    private readonly List<string> _changes = new();

    public TextInputTests()
    {
        var hud = _s.Canvas("Hud");
        var obj = _s.Box(hud, "InputName", 100, 400, 340, 60);
        _field = obj.AddComponent<TextInput>();
        _shown = _s.Box(obj, "Text", 0, 0, 340, 60, image: false).AddComponent<TextLabel>();
        _hint = _s.Box(obj, "Placeholder", 0, 0, 340, 60, image: false).AddComponent<TextLabel>();
        _hint.Text = "ぺぼっこ";
        _field.TextComponent = _shown;
        _field.Placeholder = _hint;
        _field.OnValueChanged.AddListener(_changes.Add);
        // Gives the tests something else to press: (50, 50) lies in this box and outside the
        // field.
        _s.Box(hud, "Elsewhere", 0, 0, 100, 100);
        _s.Start();
        _s.Frame();
    }

    private void Type(string text) => _s.Frame(i => i.TypedText.Append(text));

    private void Press(Key key) => _s.Frame(i => i.TapKey(key));

    [Fact]
    public void A_click_focuses_and_a_press_elsewhere_ends_the_focus()
    {
        // Text typed before the field has focus is dropped, not saved up for later.
        Type("x");
        Assert.False(_field.IsFocused);
        Assert.Equal("", _field.Text);

        _s.Click(200, 420);
        Assert.True(_field.IsFocused);
        Type("ab");
        Assert.Equal("ab", _field.Text);

        _s.Click(50, 50);
        Assert.False(_field.IsFocused);
        Type("c");
        Assert.Equal("ab", _field.Text);
    }

    [Fact]
    public void Typed_text_shows_in_the_label_and_the_hint_only_while_empty()
    {
        Assert.True(_hint.Enabled);
        _s.Click(200, 420);
        Type("ぺぼ");

        Assert.Equal("ぺぼ", _shown.Text);
        Assert.False(_hint.Enabled);
        // Both characters arrive in one frame and are reported as one change. Focusing the field
        // reported none.
        Assert.Equal(["ぺぼ"], _changes);

        Press(Key.Backspace);
        Press(Key.Backspace);
        Assert.True(_hint.Enabled);
        Assert.Equal(["ぺぼ", "ぺ", ""], _changes);
    }

    [Theory]
    [InlineData("ぺぼっこ", "ぺぼっ")]
    [InlineData("pet👍🏽", "pet")]
    [InlineData("a👨‍👩‍👧", "a")]
    [InlineData("cafe\u0301", "caf")]
    [InlineData("한국어", "한국")]
    public void Backspace_removes_one_whole_text_element(string text, string expected)
    {
        _field.Text = text;
        _s.Click(200, 420);
        Press(Key.Backspace);

        Assert.Equal(expected, _field.Text);
    }

    /// <summary>
    /// The tab is removed as well, not turned into a space.
    /// </summary>
    [Fact]
    public void Pasted_lines_are_joined_without_newlines_or_control_characters()
    {
        _s.Click(200, 420);
        _s.Frame(i => i.PastedText = "ぺぼ\r\nっこ\tX\u0007");

        Assert.Equal("ぺぼっこX", _field.Text);
    }

    /// <summary>
    /// In the first row "ab" leaves room for two of the four pasted elements. In the third the
    /// field is full and nothing gets in, and in the last 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(4, "ab", "ぺぼっこ🐛🐛", "abぺぼ")]
    [InlineData(3, "", "👨‍👩‍👧👍🏽xyz", "👨‍👩‍👧👍🏽x")]
    [InlineData(2, "ab", "c", "ab")]
    [InlineData(0, "ab", "cdefgh", "abcdefgh")]
    public void The_limit_counts_text_elements_and_drops_what_does_not_fit(int limit, string start, string pasted, string expected)
    {
        _field.CharacterLimit = limit;
        _field.Text = start;
        _s.Click(200, 420);
        _s.Frame(i => i.PastedText = pasted);

        Assert.Equal(expected, _field.Text);
        Assert.Equal(TextElements.Count(expected), _field.CaretIndex);
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_and_control_characters_from_the_keyboard_are_dropped()
    {
        _field.Text = "ぺこ";
        _s.Click(200, 420);
        // Moves the caret from the end to between the two characters, so the typed text lands in
        // the middle.
        Press(Key.Left);
        // As typed characters, \b and \r are just dropped: \b deletes nothing, that being the job
        // of Key.Backspace.
        Type("ぼっ\b\r");
        Press(Key.End);
        // At the end of the text Delete finds nothing to remove.
        Press(Key.Delete);

        Assert.Equal("ぺぼっこ", _field.Text);
        Assert.Equal(4, _field.CaretIndex);
    }

    [Fact]
    public void A_character_arriving_in_two_halves_is_kept_whole()
    {
        _s.Click(200, 420);
        Type("a\uD83D");
        Assert.Equal("a", _field.Text);
        Type("\uDC1B");

        Assert.Equal("a🐛", _field.Text);
    }

    [Fact]
    public void The_caret_blinks_only_while_focused_and_shows_again_after_an_edit()
    {
        Assert.False(_field.CaretVisible);
        _s.Click(200, 420);
        Assert.True(_field.CaretVisible);

        var seen = new List<bool>();
        // Sixty frames have to show the caret both on and off, whatever the exact length of a
        // blink.
        for (var i = 0; i < 60; i++)
        {
            _s.Frame();
            seen.Add(_field.CaretVisible);
        }
        Assert.Contains(false, seen);
        Assert.Contains(true, seen);

        while (_field.CaretVisible) _s.Frame();
        // The loop above ends while the caret is hidden, so its showing again here is due to the
        // edit and not to the blinking.
        Type("a");
        Assert.True(_field.CaretVisible);
    }
}
