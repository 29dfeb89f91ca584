using R3;
using Roundkin.Engine;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Game;

/// <summary>One delayed call on a game's frame loop clock.</summary>
public static class DelayUtils
{
    /// <summary>Calls <paramref name="act"/> once after the given seconds of <paramref name="runtime"/>'s game time, whatever happens to the caller meanwhile.</summary>
    public static void CallAfterSeconds(Runtime runtime, float seconds, Action act) =>
        Observable.Timer(Due(seconds), runtime.GameTime).Subscribe(act, static (_, a) => a());

    /// <summary>The same, but nothing is called if <paramref name="owner"/> is destroyed first.</summary>
    public static void CallAfterSeconds(SceneObject owner, float seconds, Action act) =>
        Observable.Timer(Due(seconds), owner.Scene.Runtime.GameTime).Subscribe(act, static (_, a) => a()).AddTo(owner);

    // A negative or NaN delay means "as soon as possible", not an error.
    private static TimeSpan Due(float seconds) =>
        float.IsNaN(seconds) || seconds <= 0f ? TimeSpan.Zero : TimeSpan.FromSeconds((double)seconds);
}
