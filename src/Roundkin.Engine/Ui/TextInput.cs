using System.Globalization;
using Roundkin.Engine.Input;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// A one-line text field: focus by a click on it (a press elsewhere ends it), typed and pasted
/// text, backspace and delete by whole text elements, a caret that blinks, a hint when empty.
/// Newlines and control characters never enter the text.
/// </summary>
public sealed class TextInput : Component, IPointerClickHandler
{
    /// <summary>Seconds the caret stays shown, then hidden.</summary>
    public const double CaretBlinkHalfPeriod = 0.5;

    private string _text = "";
    private bool _focused;
    private bool _allSelected;
    private int _caret;
    private int _limit;
    private double _blinkStart;
    private char? _pendingHighSurrogate;

    public string Text
    {
        get => _text;
        set
        {
            var previous = _text;
            _text = "";
            _caret = 0;
            _allSelected = false;
            Insert(value ?? "");
            Refresh();
            if (_text != previous) OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Shown in place of the text while it is empty.</summary>
    public TextLabel? Placeholder { get; set; }

    /// <summary>Shows the text being edited.</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>
    /// 0 means no limit; counted in text elements (what a reader sees as one character). Each
    /// element holds at most <see cref="TextElements.MaxElementLength"/> units, so the limit also
    /// bounds the text's length. Setting a lower limit shortens the text already there.
    /// </summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && TextElements.Count(_text) > _limit) Text = _text[..TextElements.CharIndex(_text, _limit)];
        }
    }

    public bool IsFocused
    {
        get => _focused;
        set
        {
            if (value) Focus();
            else Unfocus();
        }
    }

    /// <summary>Where typing goes, in text elements from the start.</summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, TextElements.Count(_text));
    }

    /// <summary>The whole text is selected: what is typed or pasted next replaces it, Backspace or Delete clears it.</summary>
    public bool IsAllSelected => _allSelected && _focused && _text.Length > 0;

    /// <summary>Whether the renderer draws the caret in this frame.</summary>
    public bool CaretVisible =>
        IsFocused
        && (Runtime.Clock.TimeAsDouble - _blinkStart) % (2 * CaretBlinkHalfPeriod) < CaretBlinkHalfPeriod;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Enter pressed while editing: the text is confirmed (a dialog's OK).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled) return;
        // A click in a field already being edited puts the caret at the end, as in any text field.
        if (_focused) _allSelected = false;
        Focus();
    }

    /// <summary>Focuses the field with its whole text selected, so typing replaces it and OK keeps it.</summary>
    public void SelectAll()
    {
        Focus();
        _caret = TextElements.Count(_text);
        _allSelected = _text.Length > 0;
    }

    public void Focus()
    {
        if (!_focused) _caret = TextElements.Count(_text);
        _focused = true;
        if (Runtime is { } runtime) runtime.Events.Editing = this;
        RestartBlink();
    }

    public void Unfocus()
    {
        _focused = false;
        _allSelected = false;
        _pendingHighSurrogate = null;
        if (Runtime is { Events: var events } && events.Editing == this) events.Editing = null;
    }

    /// <summary>Ends the editing and confirms the text, as Enter does.</summary>
    public void Submit()
    {
        Unfocus();
        OnSubmit.Invoke(_text);
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable() => Unfocus();

    protected internal override void Update()
    {
        var runtime = Runtime;
        var input = runtime.Input;
        if (IsFocused && input.PointerPressed && runtime.Events.SelectedObject != SceneObject) Unfocus();
        if (IsFocused) Edit(input);
        Refresh();
    }

    private void Edit(InputState input)
    {
        var before = _text;
        var caretBefore = _caret;

        if (input.TypedText.Length > 0 || _pendingHighSurrogate != null)
        {
            var typed = (_pendingHighSurrogate?.ToString() ?? "") + input.TypedText;
            _pendingHighSurrogate = null;
            // A character beyond the basic plane may arrive in two halves over two frames.
            if (char.IsHighSurrogate(typed[^1]))
            {
                _pendingHighSurrogate = typed[^1];
                typed = typed[..^1];
            }
            ReplacingSelection(typed);
        }
        if (input.PastedText is { } pasted) ReplacingSelection(pasted);
        if (input.IsKeyDown(Key.Paste) && ReadClipboard() is { } clip) ReplacingSelection(clip);

        if (IsAllSelected && (input.IsKeyDown(Key.Backspace) || input.IsKeyDown(Key.Delete)))
        {
            ClearSelected();
        }
        else
        {
            if (input.IsKeyDown(Key.Backspace) && _caret > 0) RemoveElement(_caret - 1);
            if (input.IsKeyDown(Key.Delete) && _caret < TextElements.Count(_text)) RemoveElement(_caret);
        }
        // Left or Right with the whole text selected goes to that end of it.
        if (input.IsKeyDown(Key.Left)) CaretIndex = IsAllSelected ? 0 : _caret - 1;
        if (input.IsKeyDown(Key.Right)) CaretIndex = IsAllSelected ? TextElements.Count(_text) : _caret + 1;
        if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.Home) || input.IsKeyDown(Key.End))
            _allSelected = false;
        if (input.IsKeyDown(Key.Home)) CaretIndex = 0;
        if (input.IsKeyDown(Key.End)) CaretIndex = TextElements.Count(_text);

        if (_caret != caretBefore || _text != before) RestartBlink();
        if (_text != before) OnValueChanged.Invoke(_text);
    }

    private string? ReadClipboard()
    {
        var runtime = Runtime;
        try
        {
            return runtime.Clipboard.GetText();
        }
        catch (Exception ex)
        {
            runtime.Log.Write(Diagnostics.LogLevel.Error, $"The clipboard could not be read: {ex.Message}");
            return null;
        }
    }

    private void ReplacingSelection(string raw)
    {
        if (IsAllSelected && TextElements.Printable(raw).Length > 0) ClearSelected();
        Insert(raw);
    }

    private void ClearSelected()
    {
        _text = "";
        _caret = 0;
        _allSelected = false;
    }

    /// <summary>Inserts at the caret the longest run of whole text elements that fits under the limit; the rest is dropped.</summary>
    private void Insert(string raw)
    {
        var piece = TextElements.Printable(raw);
        if (piece.Length == 0) return;
        var split = TextElements.CharIndex(_text, _caret);
        var head = _text[..split];
        var tail = _text[split..];
        if (CharacterLimit > 0 && TextElements.Count(head + piece + tail) > CharacterLimit)
        {
            // Halving on the number of elements taken keeps a long paste (a whole page) cheap.
            var starts = StringInfo.ParseCombiningCharacters(piece);
            int lo = 0, hi = starts.Length - 1;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                if (TextElements.Count(head + piece[..starts[mid]] + tail) <= CharacterLimit) lo = mid;
                else hi = mid - 1;
            }
            piece = piece[..starts[lo]];
        }
        // What is typed may join the element before or after the caret (a combining mark does);
        // no element, joined or not, grows past the bound.
        head = TextElements.Bounded(head + piece);
        _text = TextElements.Bounded(head + tail);
        _caret = Math.Min(TextElements.Count(head), TextElements.Count(_text));
    }

    private void RemoveElement(int element)
    {
        var start = TextElements.CharIndex(_text, element);
        var end = TextElements.CharIndex(_text, element + 1);
        _text = _text[..start] + _text[end..];
        if (_caret > element) _caret--;
    }

    private void RestartBlink() =>
        _blinkStart = Runtime is null ? 0 : Runtime.Clock.TimeAsDouble;

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }
}
