/*
 * Receives drag moves; ScrollView ignores them unless OnBeginDrag set IsDragging.
 */
namespace Roundkin.Engine.Ui;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
