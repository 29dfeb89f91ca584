/*
 * Notes each lifecycle step in Calls and then, for Awake and Update, runs an optional callback
 * through which a test can act in the middle of a step. Several recorders given the same list show
 * their relative order.
 */
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Tests.Support;

/// <summary>A component that writes each lifecycle call, as "name.Step", into a shared list.</summary>
internal sealed class Recorder : Component
{
    public List<string> Calls { get; set; } = new();
    public Action? OnAwake { get; set; }
    public Action? OnUpdate { get; set; }
    public int Updates { get; private set; }

    private void Note(string step) => Calls.Add($"{Name}.{step}");

    protected internal override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke();
    }

    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        // Counted and noted before the callback, so an update whose callback throws still shows up
        // in both.
        Updates++;
        Note("Update");
        OnUpdate?.Invoke();
    }

    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
