/*
 * Starts a drag; ScrollView records here the start positions OnDrag measures from.
 */
namespace Roundkin.Engine.Ui;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
