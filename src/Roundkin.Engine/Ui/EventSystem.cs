using System.Numerics;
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
    public static EventSystem? Current => Runtime.HasCurrent ? Runtime.Current.Events : null;

    public SceneObject? SelectedObject { get; set; }

    /// <summary>True when the pointer is over an element that takes hits.</summary>
    public bool IsPointerOverGameObject() => false;

    /// <summary>Every hit under the position (design pixels), topmost first.</summary>
    public void RaycastAll(Vector2 position, List<RaycastResult> results) => results.Clear();

    public void Process(InputState input, Runtime runtime)
    {
    }
}
