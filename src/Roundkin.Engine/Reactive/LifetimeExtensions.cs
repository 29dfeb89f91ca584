using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Reactive;

public static class LifetimeExtensions
{
    /// <summary>Disposes the subscription when the component (or its object) is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        owner.SceneObject.Scene.Bindings.Bind(disposable, owner.DestroyToken);
        return disposable;
    }

    /// <summary>Disposes the subscription when the object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner) where T : IDisposable
    {
        owner.Scene.Bindings.Bind(disposable, owner.DestroyToken);
        return disposable;
    }
}
