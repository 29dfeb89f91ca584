using System.Reflection;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Tasks;

namespace Roundkin.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The scene calls <see cref="Awake"/> at creation,
/// <see cref="Start"/> before the component's first frame and <see cref="Update"/> every frame.
/// </summary>
/// <remarks>
/// Which thread runs what: the window starts the game on a worker, which builds the scene and
/// starts it, so constructors, <see cref="Awake"/> and <see cref="OnEnable"/> of the components
/// made while building run on that worker, before any frame. From the first frame on, everything
/// runs on the loop's thread, the one that called <see cref="Engine.Runtime.Activate"/>:
/// <see cref="Start"/>, <see cref="Update"/>, <see cref="OnGui"/>, <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>, task continuations, timers and tweens, and the creation steps of
/// components added during a frame. The two never overlap: the loop waits for the built scene.
/// Work finished on other threads comes back through <see cref="Engine.Runtime.MainThread"/>.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _lifetime;

    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The game this component runs in (its scene's), set when it is attached to an object.</summary>
    public Runtime Runtime { get; internal set; } = null!;

    public Scene Scene => SceneObject.Scene;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool OnEnableCalled { get; set; }

    /// <summary>True once the scene has removed this component; it counts as no object then.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Destroy was asked for this frame, for the component or its object (or a parent); it gets
    /// no further Start or Update and searches no longer find it.
    /// </summary>
    public bool IsDestroyPending => DestroyRequested || (SceneObject?.IsDestroyPending ?? false);

    internal bool DestroyRequested { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && !IsDestroyPending && SceneObject.ActiveInHierarchy;

    /// <summary>Cancelled when the component or its object is destroyed; binds subscriptions and tasks.</summary>
    public CancellationToken DestroyToken =>
        IsDestroyed ? new CancellationToken(true) : (_lifetime ??= new CancellationTokenSource()).Token;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }

    /// <summary>Called every frame after Update, to draw debug panels through <see cref="Ui.DebugGui"/>.</summary>
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>True when the subclass overrides Update, so the scene only ticks those.</summary>
    internal bool HasUpdate { get; set; }

    /// <summary>True when the subclass overrides OnGui.</summary>
    internal bool HasGui { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a task across frames that ends when this component is destroyed.</summary>
    public TaskHandle StartTask(Func<CancellationToken, Task> body) => Runtime.Tasks.Run(body, DestroyToken);

    /// <summary>Calls the parameterless method of this component with the given name after some seconds.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            Runtime.Log.Error($"{GetType().Name} has no method named {methodName} to invoke.");
            return;
        }
        StartTask(async token =>
        {
            await Runtime.Wait.Seconds(seconds, token);
            if (!IsDestroyed) method.Invoke(this, null);
        });
    }

    internal void EndLifetime()
    {
        _lifetime?.Cancel();
        _lifetime?.Dispose();
        _lifetime = null;
    }
}
