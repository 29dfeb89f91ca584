using System.Collections.Concurrent;
using System.Reflection;

namespace Roundkin.Engine.Scenes;

/// <summary>
/// Owns every scene object and drives component lifecycles: at scene start every active
/// component's Awake and OnEnable run before any Start; Start runs before a component's first
/// Update; destruction takes effect at the end of the frame.
/// </summary>
public sealed class Scene
{
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();
    private static readonly ConcurrentDictionary<Type, bool> GuiOverrides = new();

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updateBuffer = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Dictionary<Type, Component> _singles = new();
    // Copies of the lists a walk over the tree may change, reused (see ListCopy).
    private readonly List<Component> _componentScratch = new();
    private readonly List<Transform> _childScratch = new();

    internal Scene(Runtime runtime) => Runtime = runtime;

    /// <summary>The game this scene belongs to: its clocks, input, log, store, tweens and services.</summary>
    public Runtime Runtime { get; }

    public bool IsStarted { get; private set; }

    /// <summary>Where a failing lifecycle step is reported; the game goes on with the next component.</summary>
    public Action<Component, string, Exception>? OnError { get; set; }

    private enum Phase
    {
        Awake,
        OnEnable,
        Start,
        Update,
        Gui,
        OnDisable,
        OnDestroy,
    }

    private void Call(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.Gui: c.OnGui(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            if (OnError == null) throw;
            OnError(c, phase.ToString(), ex);
        }
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Subscriptions bound to the lifetime of this scene's objects and components.</summary>
    public Reactive.LifetimeBindings Bindings { get; } = new();

    public int ComponentCount => _components.Count;

    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var r in _roots) n += CountTree(r);
            return n;
        }
    }

    private static int CountTree(SceneObject o)
    {
        var n = 1;
        foreach (var c in o.Transform.Children) n += CountTree(c.SceneObject);
        return n;
    }

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        _roots.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent.Transform);
        return obj;
    }

    /// <summary>Runs the creation steps of everything built so far; Start follows before the first frame.</summary>
    public void StartScene()
    {
        if (IsStarted) return;
        IsStarted = true;
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.Awoken)
            {
                c.Awoken = true;
                Call(c, Phase.Awake);
            }
        foreach (var c in _components.ToArray())
            if (c.Awoken && !c.IsDestroyed && !c.IsDestroyPending && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.OnEnableCalled)
                EnableComponent(c);
    }

    /// <summary>Runs pending Start steps, including those of components created by another Start.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, Phase.Start);
            }
        }
        _startBuffer.Clear();
    }

    public void Update() => RunEveryFrame(Phase.Update);

    /// <summary>The debug-drawing step, after every Update: each active component that draws a panel.</summary>
    public void RunGui() => RunEveryFrame(Phase.Gui);

    /// <summary>
    /// Calls the step on every started, active component that overrides it. Runs over a copy, so
    /// components added or removed by a call do not disturb the pass.
    /// </summary>
    private void RunEveryFrame(Phase phase)
    {
        _updateBuffer.Clear();
        foreach (var c in _components)
            if (phase == Phase.Update ? c.HasUpdate : c.HasGui) _updateBuffer.Add(c);
        foreach (var c in _updateBuffer)
            if (c.Started && c.IsActiveAndEnabled) Call(c, phase);
        _updateBuffer.Clear();
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>End of frame: removes what was destroyed during the frame.</summary>
    public void ProcessDestroyed()
    {
        while (_componentDestroyQueue.Count > 0)
        {
            var c = _componentDestroyQueue[0];
            _componentDestroyQueue.RemoveAt(0);
            DestroyComponentNow(c);
        }
        while (_destroyQueue.Count > 0)
        {
            var obj = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyObjectNow(obj);
        }
    }

    /// <summary>Removes every object that does not survive scene loads, at once, ready for a new build.</summary>
    public void Unload()
    {
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoads) DestroyObjectNow(root);
        IsStarted = false;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.IsDestroyPending && c.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.IsDestroyPending && c.SceneObject.ActiveInHierarchy) results.Add(t);
    }

    /// <summary>
    /// The scene's one component of a kind the game keeps a single one of: the one remembered
    /// while it lives (not destroyed, nor about to be unless <paramref name="whilePending"/>),
    /// else what <paramref name="find"/> gives, remembered when it is not null.
    /// </summary>
    public T? Single<T>(Func<Scene, T?> find, bool whilePending = false) where T : Component
    {
        if (_singles.TryGetValue(typeof(T), out var known) && !known.IsDestroyed && !known.SceneObject.IsDestroyed
            && (whilePending || !known.IsDestroyPending))
            return (T)known;
        var found = find(this);
        if (found != null) _singles[typeof(T)] = found;
        else _singles.Remove(typeof(T));
        return found;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindInTree(root, o => o.Tag == tag);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindInTree(root, o => o.Name == name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindInTree(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyPending) return null;
        if (match(o)) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindInTree(child.SceneObject, match);
            if (found != null) return found;
        }
        return null;
    }

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    internal void OnComponentAdded(Component c)
    {
        c.HasUpdate = UpdateOverrides.GetOrAdd(c.GetType(), static t => Overrides(t, "Update"));
        c.HasGui = GuiOverrides.GetOrAdd(c.GetType(), static t => Overrides(t, "OnGui"));
        _components.Add(c);
        if (!IsStarted || !c.SceneObject.ActiveInHierarchy) return;
        c.Awoken = true;
        Call(c, Phase.Awake);
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsStarted || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.Awoken)
            {
                c.Awoken = true;
                Call(c, Phase.Awake);
            }
            EnableComponent(c);
        }
        else if (c.OnEnableCalled)
        {
            c.OnEnableCalled = false;
            Call(c, Phase.OnDisable);
        }
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool nowActive)
    {
        if (!IsStarted) return;
        if (nowActive) ActivateTree(obj);
        else DeactivateTree(obj, isRoot: true);
    }

    private void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        using (var components = new ListCopy<Component>(_componentScratch, obj.Components))
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (!c.Awoken)
                {
                    c.Awoken = true;
                    Call(c, Phase.Awake);
                }
                if (c.Enabled && !c.OnEnableCalled && obj.ActiveInHierarchy) EnableComponent(c);
            }
        using var children = new ListCopy<Transform>(_childScratch, obj.Transform.Children);
        for (var i = 0; i < children.Count; i++) ActivateTree(children[i].SceneObject);
    }

    private void DeactivateTree(SceneObject obj, bool isRoot = false)
    {
        // The object switched off has its own flag cleared already; below it, an object that
        // was off by itself had nothing enabled.
        if (!isRoot && !obj.ActiveSelf) return;
        using (var components = new ListCopy<Component>(_componentScratch, obj.Components))
            for (var i = 0; i < components.Count; i++)
                if (components[i] is { OnEnableCalled: true } c)
                {
                    c.OnEnableCalled = false;
                    Call(c, Phase.OnDisable);
                }
        using var children = new ListCopy<Transform>(_childScratch, obj.Transform.Children);
        for (var i = 0; i < children.Count; i++) DeactivateTree(children[i].SceneObject);
    }

    private void EnableComponent(Component c)
    {
        c.OnEnableCalled = true;
        Call(c, Phase.OnEnable);
        if (!c.Started) _pendingStarts.Add(c);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Parent == null)
        {
            if (!_roots.Contains(obj)) _roots.Add(obj);
        }
        else
        {
            _roots.Remove(obj);
        }
    }

    /// <summary>
    /// Puts the object's components, and those of everything below it, after every other
    /// component of the scene, where a new object's go: among sprites of one sorting order it
    /// then draws over those made before it, and its components update last.
    /// </summary>
    internal void MoveToEnd(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (_components.Remove(c)) _components.Add(c);
        foreach (var child in obj.Transform.Children) MoveToEnd(child.SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.OnEnableCalled)
        {
            c.OnEnableCalled = false;
            Call(c, Phase.OnDisable);
        }
        if (c.Awoken) Call(c, Phase.OnDestroy);
        c.IsDestroyed = true;
        c.EndLifetime();
        _components.Remove(c);
        c.SceneObject.RemoveComponentInternal(c);
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        using (var children = new ListCopy<Transform>(_childScratch, obj.Transform.Children))
            for (var i = 0; i < children.Count; i++) DestroyObjectNow(children[i].SceneObject);
        using (var components = new ListCopy<Component>(_componentScratch, obj.Components))
            for (var i = 0; i < components.Count; i++) DestroyComponentNow(components[i]);
        obj.IsDestroyed = true;
        obj.EndLifetime();
        obj.Transform.Parent?.DetachChild(obj.Transform);
        _roots.Remove(obj);
    }
}
