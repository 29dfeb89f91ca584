using System.Numerics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// Delivers pointer events to interface elements: raycasts the pointer against every canvas,
/// topmost first, and sends down, up, click and drag to the hit element or its nearest
/// ancestor that handles them. Tracks the selected object (the last pressed element).
/// </summary>
public sealed class EventSystem
{
    /// <summary>How far, in design pixels, a held pointer moves before a drag begins and the click is off.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<(Canvas Canvas, int Index)> _ordered = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<RaycastResult> _scratch = new();
    private readonly PointerEventData _pointer = new();
    private readonly Runtime _runtime;
    private bool _pressActive;
    private SceneObject? _clickTarget;
    private SceneObject? _topmost;

    public EventSystem(Runtime runtime) => _runtime = runtime;

    public SceneObject? SelectedObject { get; set; }

    /// <summary>The text field being edited, if any: it takes Enter and Escape before anything else sees them.</summary>
    public TextInput? Editing { get; internal set; }

    /// <summary>The pointer as the elements saw it in the last processed frame.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>True when the pointer is over an element that takes hits.</summary>
    public bool IsPointerOverGameObject() => _topmost != null;

    /// <summary>Every hit under the position (design pixels), topmost first.</summary>
    public void RaycastAll(Vector2 position, List<RaycastResult> results)
    {
        results.Clear();
        RaycastAll(_runtime.Scene, new PointerEventData { Position = position }, results);
    }

    private void RaycastAll(Scene scene, PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        _canvases.Clear();
        scene.FindAll(_canvases);
        _canvases.RemoveAll(static c => !c.IsActiveAndEnabled);
        // Sorted in place (no allocation per frame); among equals the canvas made later is
        // drawn later, so it comes first.
        _ordered.Clear();
        for (var i = 0; i < _canvases.Count; i++) _ordered.Add((_canvases[i], i));
        _ordered.Sort(TopmostFirst);
        var screen = data.Position;
        foreach (var (canvas, _) in _ordered)
        {
            var raycaster = canvas.SceneObject.GetComponent<GraphicRaycaster>();
            // Each canvas starts from the real pointer: one raycaster's mapping must not move another's hits.
            data.Position = screen;
            if (raycaster is { IsActiveAndEnabled: true })
            {
                try { raycaster.Raycast(data, results); }
                catch (Exception ex) { Write(LogLevel.Error, $"{raycaster.GetType().Name} on '{canvas.Name}' failed: {ex}"); }
            }
            else if (raycaster == null && canvas.Mode != CanvasMode.CameraTexture)
            {
                // A texture canvas is only reachable through a raycaster that maps the pointer into it.
                GraphicRaycaster.RaycastCanvas(canvas, screen, results, _scratch);
            }
        }
        data.Position = screen;
    }

    private static int ModeRank(CanvasMode mode) => mode == CanvasMode.World ? 0 : 1;

    private static readonly Comparison<(Canvas Canvas, int Index)> TopmostFirst = static (a, b) =>
    {
        var c = b.Canvas.SortOrder.CompareTo(a.Canvas.SortOrder);
        if (c == 0) c = ModeRank(b.Canvas.Mode).CompareTo(ModeRank(a.Canvas.Mode));
        return c != 0 ? c : b.Index.CompareTo(a.Index);
    };

    public void Process(InputState input)
    {
        var runtime = _runtime;
        var position = input.PointerPosition;
        _pointer.Delta = position - _pointer.Position;
        _pointer.Position = position;
        RaycastAll(runtime.Scene, _pointer, _hits);
        _topmost = _hits.Count > 0 ? _hits[0].Object : null;
        _pointer.PointerEnter = _topmost;

        if (input.PointerPressed && !_pressActive) Press();
        if (_pressActive && (input.PointerHeld || input.PointerReleased)) Move();
        if (_pressActive && input.PointerReleased) Release();
        ProcessEditingKeys(input);
    }

    /// <summary>
    /// Enter confirms the field being edited; Escape only ends the editing, as a phone's back key
    /// first closes its keyboard. Either key is then used up, so that the screen behind does not act on it too.
    /// </summary>
    private void ProcessEditingKeys(InputState input)
    {
        if (Editing is not { IsFocused: true, IsActiveAndEnabled: true } field) return;
        if (input.UseKey(Key.Escape)) field.Unfocus();
        else if (input.UseKey(Key.Enter)) field.Submit();
    }

    private void Press()
    {
        _pressActive = true;
        _pointer.PressPosition = _pointer.Position;
        _pointer.Delta = Vector2.Zero;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = true;
        _pointer.ClickCount = 0;

        var downHandler = FindHandler<IPointerDownHandler>(_topmost);
        _clickTarget = FindHandler<IPointerClickHandler>(_topmost);
        _pointer.PointerPress = downHandler ?? _clickTarget;
        _pointer.PointerDrag = FindDragHandler(_topmost);
        SelectedObject = _pointer.PointerPress ?? _topmost;
        if (downHandler != null) Execute<IPointerDownHandler>(downHandler, h => h.OnPointerDown(_pointer));
    }

    private void Move()
    {
        var drag = _pointer.PointerDrag;
        if (drag == null) return;
        if (!_pointer.Dragging && Vector2.Distance(_pointer.Position, _pointer.PressPosition) >= DragThreshold)
        {
            _pointer.Dragging = true;
            _pointer.EligibleForClick = false;
            Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(_pointer));
        }
        if (_pointer.Dragging && _pointer.Delta != Vector2.Zero)
            Execute<IDragHandler>(drag, h => h.OnDrag(_pointer));
    }

    private void Release()
    {
        _pressActive = false;
        if (_pointer.PointerPress is { } pressed)
            Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(_pointer));

        var releasedOn = FindHandler<IPointerClickHandler>(_topmost);
        if (_pointer.EligibleForClick && _clickTarget != null && releasedOn == _clickTarget)
        {
            _pointer.ClickCount = 1;
            Execute<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_pointer));
        }

        if (_pointer.Dragging && _pointer.PointerDrag is { } drag)
            Execute<IEndDragHandler>(drag, h => h.OnEndDrag(_pointer));

        _pointer.Dragging = false;
        _pointer.EligibleForClick = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _clickTarget = null;
    }

    /// <summary>The hit object or its nearest ancestor with an active component handling <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    private static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (var o = start; o != null; o = o.Parent)
            if (HasHandler<IDragHandler>(o) || HasHandler<IBeginDragHandler>(o)) return o;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every active handler of the object; one that throws is logged and the rest still run.</summary>
    private void Execute<T>(SceneObject target, Action<T> call) where T : class
    {
        if (!target.ActiveInHierarchy) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception ex) { Write(LogLevel.Error, $"{c.GetType().Name}.{typeof(T).Name} on '{c.Name}' failed: {ex}"); }
        }
    }

    private void Write(LogLevel level, string text) => _runtime.Log.Write(level, text);
}
