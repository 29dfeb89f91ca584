// Stand-in until the owner's version lands.
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

public class GraphicRaycaster : Component
{
    public Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    public virtual Camera? EventCamera => Canvas is { Mode: CanvasMode.CameraTexture or CanvasMode.World } c ? c.TargetCamera : null;

    public virtual void Raycast(PointerEventData data, List<RaycastResult> results)
    {
        if (Canvas is not { } canvas) return;
        var world = new System.Numerics.Vector3(data.Position, 0f);
        foreach (var obj in canvas.SceneObject.SelfAndDescendants().Reverse())
        {
            if (!obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<Graphic>() is { RaycastTarget: true, IsActiveAndEnabled: true, Rect: { } rect } && rect.ContainsWorldPoint(world))
                results.Add(new RaycastResult(obj, canvas, 0));
        }
    }
}
