/*
 * Pins down the order in which a scene calls its components' lifecycle steps, and what creation,
 * activation, destruction, lookup, scene unloading and sibling order do to it. Tests build objects
 * through a shared Loop, call Start, then step frames by hand. The recorders made through Add
 * write into one list, so a single comparison checks order across several objects as well as what
 * was called. Tests often clear that list after a first frame, so that only the calls caused by
 * the step under test remain.
 */
using R3;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tests.Support;
using Roundkin.Tests.Shared;

namespace Roundkin.Engine.Tests.SceneGraph;

public class LifecycleTests
{
    private readonly Loop _loop = new();
    private readonly List<string> _calls = new();

    private Recorder Add(string name, SceneObject? parent = null)
    {
        // Calls is set before AddComponent because, in a running scene, adding runs Awake at once.
        // Set later, the first entries would land in the recorder's own private list and be
        // missing from the shared one.
        var r = new Recorder { Calls = _calls };
        _loop.Create(name, parent).AddComponent(r);
        return r;
    }

    [Fact]
    public void Every_creation_step_runs_before_any_start_then_updates_follow()
    {
        Add("A");
        Add("B");
        _loop.Start();
        // Start has run no frame yet, so the log holds the creation steps only. They go in passes
        // over the objects, with both Awakes before the first OnEnable.
        Assert.Equal(["A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable"], _calls);

        _loop.Frames(2);

        Assert.Equal(
            ["A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.Update", "B.Update"],
            _calls);
    }

    [Fact]
    public void A_component_made_while_running_is_created_at_once_and_started_before_its_first_update()
    {
        var a = Add("A");
        _loop.Start();
        _loop.Frame();
        // The handler clears itself, otherwise the second frame would add another Late. Late wakes
        // inside A's own Update, but its first Update comes only in the next frame, after its
        // Start.
        a.OnUpdate = () => { Add("Late"); a.OnUpdate = null; };
        _calls.Clear();

        _loop.Frames(2);

        Assert.Equal(["A.Update", "Late.Awake", "Late.OnEnable", "Late.Start", "A.Update", "Late.Update"], _calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_a_component_or_deactivating_its_parent_stops_updates_until_it_is_back(bool viaParent)
    {
        var parent = _loop.Create("Parent");
        var r = Add("R", parent);
        _loop.Start();
        _loop.Frame();
        _calls.Clear();

        if (viaParent) parent.SetActive(false);
        else r.Enabled = false;
        // Three frames with the component off must add nothing to the log. Coming back gives
        // OnEnable and Update but no second Awake or Start.
        _loop.Frames(3);
        if (viaParent) parent.SetActive(true);
        else r.Enabled = true;
        _loop.Frame();

        Assert.Equal(["R.OnDisable", "R.OnEnable", "R.Update"], _calls);
        Assert.False(r.IsDestroyed);
    }

    [Fact]
    public void An_object_inactive_at_start_is_created_only_when_activated()
    {
        var obj = _loop.Create("Sleeper");
        var r = Add("Child", obj);
        // Switched off before Start, so even Awake is held back. Activation later runs the whole
        // sequence, including the first Update, within one frame.
        obj.SetActive(false);
        _loop.Start();
        _loop.Frame();
        Assert.Empty(_calls);

        obj.SetActive(true);
        _loop.Frame();

        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update"], _calls);
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_ends_bound_subscriptions()
    {
        var parent = _loop.Create("Parent");
        var child = Add("Child", parent);
        _loop.Start();
        _loop.Frame();
        var ticks = 0;
        // One subscription is bound to the component and one to its parent object, so both kinds
        // of owner are checked when the parent goes.
        Observable.EveryUpdate(_loop.Runtime.FrameProvider).Subscribe(_ => ticks++).AddTo(child);
        var objectTicks = 0;
        Observable.EveryUpdate(_loop.Runtime.FrameProvider).Subscribe(_ => objectTicks++).AddTo(parent);
        _calls.Clear();

        // Destroy is called in the middle of the child's Update. The frame still finishes, with
        // each subscription ticking once, and by the time Frame returns the parent and child are
        // both destroyed, OnDisable coming before OnDestroy.
        child.OnUpdate = () => parent.Destroy();
        _loop.Frame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(child.DestroyToken.IsCancellationRequested);
        Assert.Equal(["Child.Update", "Child.OnDisable", "Child.OnDestroy"], _calls);
        Assert.Equal((1, 1), (ticks, objectTicks));

        // The counts must stay at 1 through further frames, which shows the subscriptions ended
        // and did not merely skip a tick.
        _loop.Frames(3);
        Assert.Equal((1, 1), (ticks, objectTicks));
        Assert.Empty(_loop.Scene.Roots);
    }

    [Fact]
    public void Destroying_only_a_component_leaves_its_object()
    {
        var obj = _loop.Create("Holder");
        var r = obj.AddComponent<Recorder>();
        _loop.Start();
        _loop.Scene.Destroy(r);
        // Lookup already passes over a component waiting to be destroyed, although IsDestroyed is
        // checked only after the frame that carries it out. That frame gives it no Update either.
        Assert.Null(_loop.Scene.FindFirst<Recorder>());

        _loop.Frame();

        Assert.True(r.IsDestroyed);
        Assert.Equal(0, r.Updates);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_other_components_go_on()
    {
        var bad = Add("Bad");
        // The recorder calls this after noting the step, so the exception leaves Bad.Update in the
        // log. Bad is not switched off by failing: two frames give two errors, each with the
        // message and the component's name.
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = Add("Good");
        _loop.Start();

        _loop.Frames(2);

        Assert.Equal(2, good.Updates);
        Assert.Equal(2, _loop.Errors.Count(e => e.Contains("boom") && e.Contains("Bad")));
    }

    [Fact]
    public void Find_gives_the_first_active_component_and_the_first_active_object_with_a_tag()
    {
        var hidden = _loop.Create("Hidden");
        hidden.AddComponent<Recorder>();
        hidden.Tag = "Pebbo";
        // Hidden comes first and carries the same tag as Inner, so a search that ignored the
        // active state would return the wrong object. Gone does the same for objects awaiting
        // destruction.
        hidden.SetActive(false);
        var gone = _loop.Create("Gone");
        gone.AddComponent<Recorder>();
        gone.Destroy();
        var shown = _loop.Create("Shown");
        var inner = _loop.Create("Inner", shown);
        var wanted = inner.AddComponent<Recorder>();
        inner.Tag = "Pebbo";

        Assert.Same(wanted, _loop.Scene.FindFirst<Recorder>());
        // A base type matches too, while a type that is no component gives null instead of
        // throwing.
        Assert.Same(wanted, _loop.Scene.FindFirst<Component>());
        Assert.Same(inner, _loop.Scene.FindWithTag("Pebbo"));
        Assert.Same(inner, _loop.Scene.FindByName("Inner"));
        Assert.Null(_loop.Scene.FindWithTag("BGBlack"));
        Assert.Null(_loop.Scene.FindFirst<LifecycleTests>());
    }

    [Fact]
    public void Only_objects_marked_to_survive_stay_through_a_scene_load()
    {
        var keeper = Add("Keeper");
        var child = _loop.Create("KeeperChild", keeper.SceneObject);
        var other = Add("Other");
        _loop.Start();
        _loop.Frame();
        // The mark is set on a child but must reach its root: the assertions below find Keeper
        // itself marked and still among the roots.
        child.MarkSurvivesSceneLoads();

        _loop.Scene.Unload();
        var fresh = Add("Fresh");
        // Starting again wakes the new objects only. Keeper.Awake stays at one call, although
        // Keeper lived through both starts.
        _loop.Start();
        _loop.Frame();

        Assert.True(keeper.SceneObject.SurvivesSceneLoads);
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Equal(["Keeper", "Fresh"], _loop.Scene.Roots.Select(r => r.Name));
        Assert.Equal(1, _calls.Count(c => c == "Keeper.Awake"));
        Assert.Equal(1, fresh.Updates);
    }

    [Fact]
    public void An_object_moved_last_updates_after_the_others_and_is_last_among_its_siblings()
    {
        var parent = _loop.Create("Parent");
        var a = Add("A", parent);
        var inner = _loop.Create("B", parent);
        var b = Add("BInner", inner);
        Add("C", parent);
        _loop.Start();
        _loop.Frame();
        _calls.Clear();

        // The siblings go from A, B, C to A, C, B and then to C, B, A. Update order follows, and
        // BInner moves along with its parent B.
        inner.SetAsLastSibling();
        a.SceneObject.SetAsLastSibling();
        _loop.Frame();

        Assert.Equal(["C.Update", "BInner.Update", "A.Update"], _calls);
        Assert.Equal(["C", "B", "A"], parent.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Same(b, inner.GetComponentInChildren<Recorder>());
    }

    /// <summary>
    /// Counts calls without building strings. A Recorder would allocate on each switch and spoil
    /// the measurement below.
    /// </summary>
    private sealed class Switches : Component
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void Switching_a_tree_off_and_on_and_moving_it_last_allocates_nothing_once_warm()
    {
        var parent = _loop.Create("Parent");
        var tree = _loop.Create("Tree", parent);
        var leaf = _loop.Create("Leaf", tree).AddComponent<Switches>();
        _loop.Create("Other", parent).AddComponent<Switches>();
        _loop.Start();
        _loop.Frame();
        // A first cycle outside the measurement lets one-time allocations happen. It also accounts
        // for the starting counts below: one enable from Start plus one here makes 2, against 1
        // disable.
        Cycle();

        var runs = 0;
        var allocated = Allocations.LeastOf(3, () =>
        {
            runs++;
            for (var i = 0; i < 100; i++) Cycle();
        });

        Assert.Equal(0, allocated);
        // Runs are counted, not assumed. Three runs, for example, would give 302 enables and 301
        // disables, which proves the measured cycles really switched the leaf.
        Assert.Equal((2 + 100 * runs, 1 + 100 * runs), (leaf.Enables, leaf.Disables));

        void Cycle()
        {
            tree.SetActive(false);
            tree.SetActive(true);
            tree.SetAsLastSibling();
            // Walking the children and components, as the renderer and the event system do.
            foreach (var child in parent.Transform.Children)
                foreach (var c in child.SceneObject.Components) _ = c.Enabled;
        }
    }
}
