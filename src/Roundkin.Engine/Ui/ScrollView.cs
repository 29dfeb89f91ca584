using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// A view whose content is dragged sideways or up and down. <see cref="NormalizedPosition"/>
/// runs from 0 (left/bottom) to 1 (right/top). Subclasses may take over the drag's begin and end.
/// </summary>
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The moving child whose width beyond the viewport is the scroll range.</summary>
    public UiRect? Content { get; set; }

    public UiRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    /// <summary>When on, the content glides on after release and slows by <see cref="DecelerationRate"/> a second.</summary>
    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = 0.135f;

    public Vector2 Velocity { get; set; }

    public Vector2 NormalizedPosition { get; set; }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public bool IsDragging { get; private set; }

    public virtual void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;
}
