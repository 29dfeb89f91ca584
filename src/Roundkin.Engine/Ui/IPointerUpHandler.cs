/*
 * Hands a pointer release to an element; TapEvents forwards it to its listeners.
 */
namespace Roundkin.Engine.Ui;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
