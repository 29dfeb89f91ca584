using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Pet;

/// <summary>Whether a press belongs to something on the screen rather than being a touch of the garden that sends the pet walking.</summary>
internal static class InterfaceTouch
{
    private const string BlockingTag = "BGBlack";

    /// <summary>
    /// A dialog's black background, a button (on the element or below it), or anything else that
    /// takes taps (the pet itself, food, a shoot, a friend) owns the press.
    /// </summary>
    public static bool Owns(SceneObject? selected)
    {
        if (selected == null) return false;
        if (selected.Tag == BlockingTag || selected.GetComponentInChildren<Button>() != null) return true;
        foreach (var c in selected.Components)
            if (c is IPointerClickHandler && c.IsActiveAndEnabled) return true;
        return false;
    }
}
