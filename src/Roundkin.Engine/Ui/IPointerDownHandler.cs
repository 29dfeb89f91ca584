/*
 * Receives the pointer going down; TapEvents relays it through its PointerDown event.
 */
namespace Roundkin.Engine.Ui;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
