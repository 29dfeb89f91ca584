using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Game;

/// <summary>
/// A component type the game keeps one of per scene, reached with <see cref="Instance"/>: found
/// in the scene on first use, then remembered by that scene until the object is destroyed.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : Component
{
    /// <summary>
    /// The scene's live instance, or null when it has none (an information line says so, and
    /// the next call searches again). The game's scene always holds one, so callers use it
    /// directly.
    /// </summary>
    public static T Instance(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var found = scene.Single(static s => s.FindFirst<T>());
        if (found == null) scene.Runtime.Log.Info($"{typeof(T).Name} is nothing");
        return found!;
    }
}
