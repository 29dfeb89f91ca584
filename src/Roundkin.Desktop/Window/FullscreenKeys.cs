using Microsoft.Xna.Framework.Input;

namespace Roundkin.Desktop.Window;

/// <summary>
/// F11, or Enter with Alt held, asks for full screen or back: once per press, not while held.
/// Fed by the window's key events, so a press shorter than a frame still counts.
/// </summary>
internal sealed class FullscreenKeys
{
    private readonly HashSet<Keys> _down = new();
    private bool _requested;

    public void KeyDown(Keys key)
    {
        // Held keys repeat as further downs; only the first counts.
        if (!_down.Add(key)) return;
        if (key == Keys.F11 || (key == Keys.Enter && (_down.Contains(Keys.LeftAlt) || _down.Contains(Keys.RightAlt)))) _requested = true;
    }

    public void KeyUp(Keys key) => _down.Remove(key);

    /// <summary>True once after the toggle was pressed.</summary>
    public bool TakeRequest()
    {
        var requested = _requested;
        _requested = false;
        return requested;
    }
}
