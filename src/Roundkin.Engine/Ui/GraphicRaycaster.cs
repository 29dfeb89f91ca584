using System.Numerics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// Finds the graphics of its canvas under a pointer. Put on the canvas object; a canvas
/// without one is hit-tested with the same rules. Subclasses may change the position held in
/// the event data before calling the base (a canvas drawn into a texture maps the pointer into it).
/// </summary>
public class GraphicRaycaster : Component
{
    private readonly List<RaycastResult> _canvasHits = new();

    public Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    /// <summary>The camera the canvas is seen through: none for overlays, the main camera for the world by default.</summary>
    public virtual Camera? EventCamera => Canvas is { } c ? CanvasCamera(c) : null;

    /// <summary>Appends the hits of this canvas, topmost first, for the position held in <paramref name="data"/>.</summary>
    public virtual void Raycast(PointerEventData data, List<RaycastResult> results)
    {
        if (Canvas is not { } canvas) return;
        RaycastCanvas(canvas, data.Position, results, _canvasHits);
    }

    /// <summary>The camera a canvas is hit and drawn through, if any.</summary>
    public static Camera? CanvasCamera(Canvas canvas) => canvas.Mode switch
    {
        CanvasMode.World => canvas.TargetCamera ?? MainCamera(canvas.SceneObject.Scene),
        CanvasMode.CameraTexture => canvas.TargetCamera,
        _ => null,
    };

    /// <summary>A design-pixel position (y up) as a point in the canvas's world space, or null when it cannot be seen.</summary>
    public static Vector3? ScreenToCanvasWorld(Canvas canvas, Vector2 screen)
    {
        if (canvas.Mode != CanvasMode.World) return new Vector3(screen, 0f);
        var camera = CanvasCamera(canvas);
        return camera?.ScreenToWorldPoint(new Vector3(screen, 0f));
    }

    /// <summary>A point in the canvas's world space as a design-pixel position (y up), or null when it cannot be mapped.</summary>
    public static Vector2? CanvasWorldToScreen(Canvas canvas, Vector3 world)
    {
        switch (canvas.Mode)
        {
            case CanvasMode.ScreenOverlay:
                return new Vector2(world.X, world.Y);
            case CanvasMode.World:
                var camera = CanvasCamera(canvas);
                if (camera == null) return null;
                var s = camera.WorldToScreenPoint(world);
                return new Vector2(s.X, s.Y);
            default:
                // Drawn into a texture shown somewhere else: only its raycaster knows where.
                return canvas.SceneObject.GetComponent<GraphicRaycaster>()?.TextureToScreen(world);
        }
    }

    /// <summary>
    /// For a canvas drawn into a texture: where on the screen (design pixels, y up) a point of the
    /// texture is shown, or null when this raycaster does not know. Scripts use it to click by name.
    /// </summary>
    public virtual Vector2? TextureToScreen(Vector3 texturePoint) => null;

    internal static Camera? MainCamera(Scene scene) => Camera.FindMain(scene);

    /// <summary>The standard hit test of one canvas: active raycast targets whose rectangle holds the point.</summary>
    internal static void RaycastCanvas(Canvas canvas, Vector2 position, List<RaycastResult> results, List<RaycastResult> scratch)
    {
        if (ScreenToCanvasWorld(canvas, position) is not { } world) return;
        scratch.Clear();
        var depth = 0;
        Collect(canvas, canvas.SceneObject, world, scratch, ref depth);
        // Drawn later means drawn on top: the deepest draw index comes first.
        for (var i = scratch.Count - 1; i >= 0; i--) results.Add(scratch[i]);
        scratch.Clear();
    }

    private static void Collect(Canvas canvas, SceneObject obj, Vector3 world, List<RaycastResult> hits, ref int depth)
    {
        if (!obj.ActiveInHierarchy) return;
        // A nested canvas is hit-tested on its own, in its own order.
        if (obj != canvas.SceneObject && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        depth++;
        if (IsHit(obj, world)) hits.Add(new RaycastResult(obj, canvas, depth));
        // Indexed loops: enumerating the read-only views would allocate every frame.
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(canvas, children[i].SceneObject, world, hits, ref depth);
    }

    private static bool IsHit(SceneObject obj, Vector3 world)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g) continue;
            if (g.Rect is not { } rect || !g.BlocksRaycastsInHierarchy) continue;
            if (rect.ContainsWorldPoint(world)) return true;
        }
        return false;
    }
}
