/*
 * Tells an element its drag ended; ScrollView can then glide or spring back.
 */
namespace Roundkin.Engine.Ui;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
