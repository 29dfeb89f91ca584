using Roundkin.Engine.Input;

namespace Roundkin.Engine.Ui;

/// <summary>Delivers pointer events to interface elements and tracks the selected object.</summary>
public sealed class EventSystem
{
    public Scenes.SceneObject? SelectedObject { get; set; }

    public void Process(InputState input, Runtime runtime)
    {
    }
}
