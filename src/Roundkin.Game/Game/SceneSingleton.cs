// Stand-in until the owner's version lands.
using Roundkin.Engine;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Game;

public abstract class SceneSingleton<T> : Component where T : Component
{
    public static T Instance => Runtime.Current.Scene.FindFirst<T>()!;
}
