/*
 * Records the pointer events its object receives as text, in order of arrival. Handling presses,
 * clicks and drags alike, it also shows by a missing entry which event was not sent.
 */
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

/// <summary>Writes every pointer event it receives into a shared list, prefixed with its object's name.</summary>
internal sealed class EventRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several recorders can write to one list, which then shows the order across
    /// objects.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) => Log.Add($"{Name}:drag");
    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
}
