using System.Numerics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// Keyboard focus among the buttons a player can reach now: Tab and Shift+Tab move a visible
/// ring between them in reading order (top to bottom, left to right), Enter or Space presses
/// the one in the ring. A button is reachable when a press at its centre would reach it, so
/// only the open dialog's buttons (or the main screen's, with none open) take part. A press of
/// the pointer puts the ring away.
/// </summary>
public sealed class FocusRing : Component
{
    // Buttons whose centres lie this close in height read as one row.
    private const float RowTolerance = 24f;

    private readonly List<Button> _buttons = new();
    private readonly List<RaycastResult> _hits = new();

    /// <summary>The four bars of the ring (top, bottom, left, right), each an element with a graphic; set by the scene.</summary>
    public SceneObject[] edges = [];

    /// <summary>Thickness of the bars and their gap to the button, in design pixels.</summary>
    public float thickness = 5f;
    public float gap = 5f;

    public Button? Focused { get; private set; }

    protected internal override void Start() => Show(null);

    protected internal override void Update()
    {
        var runtime = Runtime;
        var input = runtime.Input;
        if (input.PointerPressed) Focused = null;
        if (Focused != null && !IsReachable(runtime.Events, Focused)) Focused = null;

        if (input.IsKeyDown(Key.Tab))
        {
            // Tab leaves a field being edited for the buttons, as in any form.
            runtime.Events.Editing?.Unfocus();
            Move(runtime.Events, input.IsKeyHeld(Key.Shift) ? -1 : 1);
        }
        else if (Focused != null && runtime.Events.Editing == null && (input.UseKey(Key.Enter) || input.UseKey(Key.Space)))
        {
            var pressed = Focused;
            pressed.OnPointerClick(runtime.Events.Pointer);
        }
        Show(Focused);
    }

    /// <summary>Moves the ring to the next (+1) or previous (−1) reachable button, round the end.</summary>
    public void Move(EventSystem events, int step)
    {
        _buttons.Clear();
        SceneObject.Scene.FindAll(_buttons);
        _buttons.RemoveAll(b => !IsReachable(events, b));
        if (_buttons.Count == 0)
        {
            Focused = null;
            return;
        }
        _buttons.Sort(ReadingOrder);
        var at = Focused == null ? -1 : _buttons.IndexOf(Focused);
        if (at < 0) at = step > 0 ? -1 : 0;
        Focused = _buttons[((at + step) % _buttons.Count + _buttons.Count) % _buttons.Count];
    }

    private static int ReadingOrder(Button a, Button b)
    {
        var pa = Centre(a) ?? Vector2.Zero;
        var pb = Centre(b) ?? Vector2.Zero;
        // y grows upwards: the higher button comes first.
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private bool IsReachable(EventSystem events, Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || Centre(button) is not { } centre || !InputState.IsOnScreen(centre)) return false;
        events.RaycastAll(centre, _hits);
        return _hits.Count > 0 && EventSystem.FindHandler<IPointerClickHandler>(_hits[0].Object) == button.SceneObject;
    }

    /// <summary>The button's rectangle on the screen (design pixels, y up), or null when it cannot be placed.</summary>
    private static (Vector2 Min, Vector2 Max)? ScreenRect(Button button)
    {
        if (button.SceneObject.GetComponent<UiRect>() is not { } rect || Canvas.Containing(button.SceneObject) is not { } canvas) return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        if (GraphicRaycaster.CanvasWorldToScreen(canvas, corners[0]) is not { } a || GraphicRaycaster.CanvasWorldToScreen(canvas, corners[2]) is not { } b) return null;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Vector2? Centre(Button button) => ScreenRect(button) is { } r ? (r.Min + r.Max) / 2f : null;

    private void Show(Button? button)
    {
        var rect = button == null ? null : ScreenRect(button);
        for (var i = 0; i < edges.Length; i++)
        {
            var edge = edges[i];
            if (rect is not { } r)
            {
                if (edge.ActiveSelf) edge.SetActive(false);
                continue;
            }
            var min = r.Min - new Vector2(gap + thickness);
            var max = r.Max + new Vector2(gap + thickness);
            var (centre, size) = i switch
            {
                0 => (new Vector2((min.X + max.X) / 2f, max.Y - thickness / 2f), new Vector2(max.X - min.X, thickness)),
                1 => (new Vector2((min.X + max.X) / 2f, min.Y + thickness / 2f), new Vector2(max.X - min.X, thickness)),
                2 => (new Vector2(min.X + thickness / 2f, (min.Y + max.Y) / 2f), new Vector2(thickness, max.Y - min.Y)),
                _ => (new Vector2(max.X - thickness / 2f, (min.Y + max.Y) / 2f), new Vector2(thickness, max.Y - min.Y)),
            };
            var place = new Vector3(centre, 0f);
            if (edge.Transform.Position != place) edge.Transform.Position = place;
            if (edge.GetComponent<UiRect>() is { } er && er.Size != size) er.Size = size;
            if (!edge.ActiveSelf) edge.SetActive(true);
        }
    }
}
