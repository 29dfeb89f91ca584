/*
 * Receives clicks; TextInput takes focus here, TapEvents forwards them to listeners.
 */
namespace Roundkin.Engine.Ui;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
