using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Game;

/// <summary>
/// Gives a component type one static <see cref="Instance"/>: found in the scene on first use,
/// then cached until that object is destroyed.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : Component
{
    private static T? instance;

    /// <summary>
    /// The live instance, or null when the scene has none (an information line says so, and
    /// the next read searches again). The game's scene always holds one, so callers use it
    /// directly.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (IsLive(instance)) return instance!;
            instance = Runtime.Current.Scene.FindFirst<T>();
            if (instance == null) Log.Info($"{typeof(T).Name} is nothing");
            return instance!;
        }
    }

    // An instance of an earlier runtime's scene (tests, a rebuilt game) counts as no object.
    private static bool IsLive(T? candidate) =>
        candidate is { IsDestroyed: false, IsDestroyPending: false }
        && Runtime.HasCurrent
        && candidate.SceneObject.Scene == Runtime.Current.Scene;
}
