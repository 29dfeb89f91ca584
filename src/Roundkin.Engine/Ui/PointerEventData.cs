using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>One pointer's press, drag and release as the event system hands it to elements.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in design pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
    public SceneObject? PointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? PointerEnter { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
}
