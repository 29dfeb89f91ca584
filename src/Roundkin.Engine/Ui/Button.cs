using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// A pressable control: a click (press and release on it without a drag) calls <see cref="OnClick"/>.
/// While pressed it asks the renderer, through <see cref="Tint"/> and <see cref="Scale"/>, to
/// darken and shrink its element a little; a button that is not interactable is greyed.
/// </summary>
public class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer that went down on this button is still held.</summary>
    public bool IsPressed { get; private set; }

    public Color4 NormalColor { get; set; } = Color4.White;
    // A warm shade rather than grey: a pressed cream button turns a deeper cream, a green one a deeper green.
    public Color4 PressedColor { get; set; } = new(0.9f, 0.84f, 0.74f);
    public Color4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Size of the pressed element relative to its rest size, about its pivot.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Held and the pointer still over the button: a finger slid off shows the button at rest, as a release there will not click.</summary>
    public bool ShowsPressed => Interactable && IsPressed && PointerOver;

    /// <summary>Multiplies the colour of the graphics of this element and below when drawn.</summary>
    public Color4 Tint => !Interactable ? DisabledColor : ShowsPressed ? PressedColor : NormalColor;

    /// <summary>Scales this element and below about its pivot when drawn.</summary>
    public float Scale => ShowsPressed ? PressedScale : 1f;

    private bool PointerOver
    {
        get
        {
            var events = Runtime.Events;
            for (var o = events.Pointer.PointerEnter; o != null; o = o.Parent)
                if (o == SceneObject) return true;
            return false;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    protected internal override void OnDisable() => IsPressed = false;
}
