using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>A pressable control: a click (press and release on it without a drag) calls <see cref="OnClick"/>.</summary>
public class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer that went down on this button is still held.</summary>
    public bool IsPressed { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;
}
