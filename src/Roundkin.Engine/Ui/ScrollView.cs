using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;

namespace Roundkin.Engine.Ui;

/// <summary>
/// A view whose content is dragged sideways or up and down, within its ends as
/// <see cref="Movement"/> says. <see cref="NormalizedPosition"/> runs from 0 (left/bottom) to
/// 1 (right/top) and always follows the content's position (beyond that range while an
/// elastic end is stretched). Subclasses may take over the drag's begin and end.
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

    public ScrollMovement Movement { get; set; } = ScrollMovement.Clamped;

    /// <summary>For an elastic view: about how many seconds a stretched end takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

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
        var target = _contentStart + moved;
        if (Movement != ScrollMovement.Unrestricted && TryGetBounds(out var view, out _))
        {
            // Where the content would stand pulled back inside, then how far past the end it may stretch.
            var back = OffsetIntoBounds(target - ContentPosition);
            var inside = target + back;
            if (Movement == ScrollMovement.Elastic)
                inside -= new Vector2(RubberBand(back.X, view.Size.X), RubberBand(back.Y, view.Size.Y));
            target = inside;
        }
        MoveContentBy(target - ContentPosition);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    protected internal override void OnEnable() => _previousContent = ContentPosition;

    /// <summary>Measures the drag's speed while dragging; after release glides the content and springs stretched ends back.</summary>
    protected internal override void Update()
    {
        if (Content == null) return;
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0) return;
        if (IsDragging)
        {
            var now = (ContentPosition - _previousContent) / dt;
            Velocity = Vector2.Lerp(Velocity, now, Math.Min(dt * 10f, 1f));
        }
        else if (Movement == ScrollMovement.Elastic && OffsetIntoBounds(Vector2.Zero) is var back && back != Vector2.Zero)
        {
            SpringBack(back, dt);
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Glide(dt);
        }
        else
        {
            Velocity = Vector2.Zero;
        }
        _previousContent = ContentPosition;
    }

    private void Glide(float dt)
    {
        var v = Velocity * MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(v.X) < RestSpeed || !Horizontal) v.X = 0;
        if (MathF.Abs(v.Y) < RestSpeed || !Vertical) v.Y = 0;
        var before = ContentPosition + v * dt;
        MoveContentBy(v * dt);
        if (Movement == ScrollMovement.Clamped)
        {
            ClampContent();
            // A hard end stops the glide on that axis.
            var after = ContentPosition;
            if (after.X != before.X) v.X = 0;
            if (after.Y != before.Y) v.Y = 0;
        }
        Velocity = v;
    }

    /// <summary>Eases a stretched end back to the edge; an axis within its ends keeps gliding.</summary>
    private void SpringBack(Vector2 back, float dt)
    {
        TryGetBounds(out var view, out _);
        var v = Velocity;
        var move = Vector2.Zero;
        move.X = SpringAxis(back.X, ref v.X, view.Size.X, Horizontal, dt);
        move.Y = SpringAxis(back.Y, ref v.Y, view.Size.Y, Vertical, dt);
        MoveContentBy(move);
        Velocity = v;
    }

    private float SpringAxis(float back, ref float velocity, float viewSize, bool scrolls, float dt)
    {
        if (!scrolls)
        {
            velocity = 0;
            return 0;
        }
        if (back == 0)
        {
            if (!Inertia) { velocity = 0; return 0; }
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < RestSpeed) velocity = 0;
            return velocity * dt;
        }
        // Close enough to the edge: land on it exactly so the spring ends.
        if (MathF.Abs(back) <= MathF.Max(viewSize, 1f) * 1e-4f)
        {
            velocity = 0;
            return back;
        }
        var moved = SmoothDamp(0f, back, ref velocity, MathF.Max(Elasticity, 1e-3f), dt);
        return moved;
    }

    /// <summary>A critically damped step from current towards target; overshoot is cut at the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    /// <summary>How far past an end the content shows for a pull of <paramref name="back"/> (given as the way back): less and less as it grows.</summary>
    private static float RubberBand(float back, float viewSize)
    {
        if (back == 0 || viewSize <= 0) return 0;
        return (1f - 1f / (MathF.Abs(back) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(back);
    }

    /// <summary>The move that would bring the content, shifted by <paramref name="delta"/>, back within its ends on the axes that scroll.</summary>
    private Vector2 OffsetIntoBounds(Vector2 delta)
    {
        if (!TryGetBounds(out var view, out var content)) return Vector2.Zero;
        var min = content.Min + delta;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(min.X, content.Size.X, view.Min.X, view.Size.X);
        if (Vertical) offset.Y = AxisOffset(min.Y, content.Size.Y, view.Min.Y, view.Size.Y);
        return offset;
    }

    private static float AxisOffset(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        var hidden = contentSize - viewSize;
        // Content smaller than the view rests at the view's start.
        var lowest = hidden > 0 ? viewMin - hidden : viewMin;
        var highest = viewMin;
        if (contentMin < lowest) return lowest - contentMin;
        if (contentMin > highest) return highest - contentMin;
        return 0;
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
