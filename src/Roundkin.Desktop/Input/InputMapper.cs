using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Roundkin.Desktop.Window;
using Roundkin.Engine.Input;
using Roundkin.Engine.Platform;
using EngineKey = Roundkin.Engine.Input.Key;

namespace Roundkin.Desktop.Input;

/// <summary>
/// Samples the mouse, touch and keyboard into the engine's input each frame, in design
/// coordinates. Only changes are passed on (a press, a release, a move), so a script can drive
/// the pointer while the real mouse lies still.
/// </summary>
internal sealed class InputMapper
{
    private readonly IClipboard _clipboard;
    private readonly Queue<TextInputEventArgs> _typed = new();
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private bool _touchHeld;
    private int _touchId = -1;

    public InputMapper(GameWindow window, IClipboard clipboard)
    {
        _clipboard = clipboard;
        window.TextInput += (_, e) => _typed.Enqueue(e);
        _lastMouse = Mouse.GetState();
        _lastKeys = Keyboard.GetState();
    }

    public void Sample(InputState input, Letterbox box, bool windowActive)
    {
        SampleMouse(input, box, windowActive);
        SampleTouch(input, box);
        SampleKeys(input);
        SampleText(input);
    }

    private void SampleMouse(InputState input, Letterbox box, bool windowActive)
    {
        var mouse = Mouse.GetState();
        var position = box.WindowToDesign(mouse.X, mouse.Y);
        var pressed = mouse.LeftButton == ButtonState.Pressed;
        var wasPressed = _lastMouse.LeftButton == ButtonState.Pressed;
        // A click that only brings the window to the front is not a press in the game.
        if (pressed && !wasPressed && windowActive) input.PressPointer(position);
        else if (!pressed && wasPressed) input.ReleasePointer(position);
        else if (mouse.X != _lastMouse.X || mouse.Y != _lastMouse.Y) input.MovePointer(position);
        _lastMouse = mouse;
    }

    private void SampleTouch(InputState input, Letterbox box)
    {
        if (!TouchPanel.GetCapabilities().IsConnected) return;
        var touches = TouchPanel.GetState();
        foreach (var touch in touches)
        {
            // The first finger down is the pointer until it lifts; others are ignored.
            if (_touchHeld && touch.Id != _touchId) continue;
            var position = box.WindowToDesign(touch.Position.X, touch.Position.Y);
            switch (touch.State)
            {
                case TouchLocationState.Pressed when !_touchHeld:
                    _touchHeld = true;
                    _touchId = touch.Id;
                    input.PressPointer(position);
                    break;
                case TouchLocationState.Moved when _touchHeld:
                    input.MovePointer(position);
                    break;
                case TouchLocationState.Released or TouchLocationState.Invalid when _touchHeld:
                    _touchHeld = false;
                    _touchId = -1;
                    input.ReleasePointer(position);
                    break;
            }
        }
    }

    private void SampleKeys(InputState input)
    {
        var keys = Keyboard.GetState();
        foreach (var (xna, key) in KeyMap.Keys)
        {
            if (keys.IsKeyDown(xna)) input.PressKey(key);
            else if (_lastKeys.IsKeyDown(xna)) input.ReleaseKey(key);
        }
        var control = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        if (control && keys.IsKeyDown(Keys.V) && !_lastKeys.IsKeyDown(Keys.V))
        {
            input.TapKey(EngineKey.Paste);
            input.PastedText = _clipboard.GetText();
        }
        _lastKeys = keys;
    }

    private void SampleText(InputState input)
    {
        while (_typed.TryDequeue(out var e))
        {
            // Held editing keys repeat through text input; the first press is already a key down.
            switch (e.Key)
            {
                case Keys.Back: input.TapKey(EngineKey.Backspace); continue;
                case Keys.Delete: input.TapKey(EngineKey.Delete); continue;
                case Keys.Enter: continue;
            }
            if (!char.IsControl(e.Character)) input.TypedText.Append(e.Character);
        }
    }
}
