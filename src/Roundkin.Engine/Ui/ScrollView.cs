using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;

namespace Roundkin.Engine.Ui;

/// <summary>
/// A view whose content is dragged sideways or up and down, held within its ends.
/// <see cref="NormalizedPosition"/> runs from 0 (left/bottom) to 1 (right/top) and always
/// follows the content's position. Subclasses may take over the drag's begin and end.
/// </summary>
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Below this speed (content units a second) a glide stops.</summary>
    private const float RestSpeed = 1f;

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousContent;

    /// <summary>The moving child whose size beyond the viewport is the scroll range.</summary>
    public UiRect? Content { get; set; }

    /// <summary>The visible window; this object's own rectangle when null.</summary>
    public UiRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    /// <summary>When on, the content glides on after release and slows by <see cref="DecelerationRate"/> a second.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Speed of the content in its parent's units a second, while dragged or gliding.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var content)) return Vector2.Zero;
            var hidden = content.Size - view.Size;
            return new Vector2(
                hidden.X > 0 ? (view.Min.X - content.Min.X) / hidden.X : 0f,
                hidden.Y > 0 ? (view.Min.Y - content.Min.Y) / hidden.Y : 0f);
        }
        set
        {
            if (!TryGetBounds(out var view, out var content)) return;
            var hidden = content.Size - view.Size;
            var min = content.Min;
            if (hidden.X > 0) min.X = view.Min.X - Math.Clamp(value.X, 0f, 1f) * hidden.X;
            if (hidden.Y > 0) min.Y = view.Min.Y - Math.Clamp(value.Y, 0f, 1f) * hidden.Y;
            MoveContentBy(min - content.Min);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Stops any glide where the content stands.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // From where the finger went down, so the content keeps under it past the drag threshold.
        if (Content == null || PointerInContentSpace(eventData.PressPosition) is not { } pointer) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        _pointerStart = pointer;
        _contentStart = ContentPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || PointerInContentSpace(eventData.Position) is not { } pointer) return;
        var moved = pointer - _pointerStart;
        if (!Horizontal) moved.X = 0;
        if (!Vertical) moved.Y = 0;
        MoveContentBy(_contentStart + moved - ContentPosition);
        ClampContent();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    protected internal override void OnEnable() => _previousContent = ContentPosition;

    /// <summary>Measures the drag's speed while dragging and glides the content after release.</summary>
    protected internal override void Update()
    {
        if (Content == null) return;
        var dt = Time.deltaTime;
        if (dt <= 0) return;
        if (IsDragging)
        {
            var now = (ContentPosition - _previousContent) / dt;
            Velocity = Vector2.Lerp(Velocity, now, Math.Min(dt * 10f, 1f));
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            var v = Velocity * MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(v.X) < RestSpeed || !Horizontal) v.X = 0;
            if (MathF.Abs(v.Y) < RestSpeed || !Vertical) v.Y = 0;
            Velocity = v;
            var before = ContentPosition + v * dt;
            MoveContentBy(v * dt);
            ClampContent();
            // An end stops the glide on that axis.
            var after = ContentPosition;
            if (after.X != before.X) v.X = 0;
            if (after.Y != before.Y) v.Y = 0;
            Velocity = v;
        }
        else
        {
            Velocity = Vector2.Zero;
        }
        _previousContent = ContentPosition;
    }

    private Vector2 ContentPosition
    {
        get
        {
            var p = Content?.Transform.LocalPosition ?? Vector3.Zero;
            return new Vector2(p.X, p.Y);
        }
    }

    private void MoveContentBy(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) return;
        var p = Content.Transform.LocalPosition;
        Content.Transform.LocalPosition = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }

    private void ClampContent()
    {
        if (!TryGetBounds(out var view, out var content)) return;
        var hidden = content.Size - view.Size;
        var min = content.Min;
        if (hidden.X > 0) min.X = Math.Clamp(min.X, view.Min.X - hidden.X, view.Min.X);
        if (hidden.Y > 0) min.Y = Math.Clamp(min.Y, view.Min.Y - hidden.Y, view.Min.Y);
        MoveContentBy(min - content.Min);
    }

    private Vector2? PointerInContentSpace(Vector2 screen)
    {
        var parent = Content?.SceneObject.Parent;
        if (parent == null || Canvas.Containing(SceneObject) is not { } canvas) return null;
        if (GraphicRaycaster.ScreenToCanvasWorld(canvas, screen) is not { } world) return null;
        var local = parent.Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private readonly record struct Box(Vector2 Min, Vector2 Size);

    /// <summary>The viewport and the content as boxes in the content's parent space.</summary>
    private bool TryGetBounds(out Box view, out Box content)
    {
        view = content = default;
        var viewport = Viewport ?? GetComponent<UiRect>();
        var parent = Content?.SceneObject.Parent;
        if (Content == null || viewport == null || parent == null) return false;

        Span<Vector3> corners = stackalloc Vector3[4];
        viewport.GetWorldCorners(corners);
        var a = parent.Transform.InverseTransformPoint(corners[0]);
        var b = parent.Transform.InverseTransformPoint(corners[2]);
        view = new Box(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));

        var (x, y, w, h) = Content.LocalRect;
        var scale = Content.Transform.LocalScale;
        var p = Content.Transform.LocalPosition;
        content = new Box(new Vector2(p.X + x * scale.X, p.Y + y * scale.Y), new Vector2(w * scale.X, h * scale.Y));
        return true;
    }
}
