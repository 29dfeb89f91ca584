using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Reactive;

public static class LifetimeExtensions
{
    /// <summary>Disposes the subscription when the component (or its object) is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        BindTo(disposable, owner.DestroyToken);
        return disposable;
    }

    /// <summary>Disposes the subscription when the object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner) where T : IDisposable
    {
        BindTo(disposable, owner.DestroyToken);
        return disposable;
    }

    private static void BindTo(IDisposable disposable, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            disposable.Dispose();
            return;
        }
        token.UnsafeRegister(static d => ((IDisposable)d!).Dispose(), disposable);
    }
}
