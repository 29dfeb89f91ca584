using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>A one-line text field: focus by a click, typed and pasted text, backspace, a hint when empty.</summary>
public sealed class TextInput : Component, IPointerClickHandler
{
    public string Text { get; set; } = "";

    /// <summary>Shown in place of the text while it is empty.</summary>
    public TextLabel? Placeholder { get; set; }

    /// <summary>Shows the text being edited.</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>0 means no limit; counted in text elements (what a reader sees as one character).</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => IsFocused = true;
}
