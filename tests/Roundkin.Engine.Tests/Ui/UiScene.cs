/*
 * Wraps a runtime so that UI tests can build a tree, feed it pointer input and ask what lies under
 * a point. The constructor only activates the runtime; a test that needs the scene started calls
 * Start itself. Input helpers all go through Frame, which runs one complete engine step, so Down,
 * MoveTo and Up advance time as well as changing the pointer.
 */
using System.Numerics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

/// <summary>A started runtime with helpers to build canvases and boxes and to step input frames.</summary>
internal sealed class UiScene
{
    public const double Dt = 1.0 / 60;

    public UiScene(RuntimeOptions? options = null)
    {
        Runtime = new Runtime(options ?? new RuntimeOptions());
        Runtime.Activate();
    }

    public Runtime Runtime { get; }
    public Scene Scene => Runtime.Scene;
    public EventSystem Events => Runtime.Events;
    public InputState Input => Runtime.Input;

    public Canvas Canvas(string name, CanvasMode mode = CanvasMode.ScreenOverlay, int sortOrder = 0, Vector2? size = null)
    {
        var obj = Scene.Create(name);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = size ?? new Vector2(Camera.DesignWidth, Camera.DesignHeight);
        // A zero pivot puts the rectangle's origin at its bottom-left corner, so child coordinates
        // count up from there.
        rect.Pivot = Vector2.Zero;
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = mode;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A box with its bottom-left corner at (x, y) in the parent's space, drawn by a plain image.</summary>
    public SceneObject Box(Component parent, string name, float x, float y, float w, float h, bool image = true) =>
        Box(parent.SceneObject, name, x, y, w, h, image);

    public SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var obj = Scene.Create(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = new Vector2(w, h);
        rect.Pivot = Vector2.Zero;
        // This is the bottom-left corner only because the pivot was set to zero above.
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        if (image) obj.AddComponent<Image>();
        return obj;
    }

    public void Start() => Runtime.StartScene();

    public void Frame(Action<InputState>? input = null)
    {
        // The order matters: the input frame is opened first, then changed by the callback, and
        // only then does Update read it.
        Input.BeginFrame();
        input?.Invoke(Input);
        Runtime.Update(Dt);
        Runtime.EndFrame();
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Down(float x, float y) => Frame(i => i.PressPointer(new Vector2(x, y)));
    public void MoveTo(float x, float y) => Frame(i => i.MovePointer(new Vector2(x, y)));
    public void Up(float x, float y) => Frame(i => i.ReleasePointer(new Vector2(x, y)));

    public void Click(float x, float y)
    {
        // Press and release fall in two separate frames, so a click costs two steps of Dt.
        Down(x, y);
        Up(x, y);
    }

    public List<string> Hits(float x, float y)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(x, y), results);
        // Names keep the order in which RaycastAll delivered the results, so tests can assert on
        // stacking.
        return results.Select(r => r.Object.Name).ToList();
    }
}
