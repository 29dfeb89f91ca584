/*
 * Watches the runtime's own counters to see that bindings, timers, frame callbacks and tasks are
 * released when they finish or when their owner is destroyed. Each test creates objects in the
 * UiScene, starts it, runs frames and compares the counts with what should still be alive. Marker
 * is an empty component that serves as an owner for AddTo and StartTask.
 */
using R3;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Tests.Ui;

namespace Roundkin.Engine.Tests.Robustness;

public class CounterTests
{
    private readonly UiScene _s = new();

    [Fact]
    public void Short_subscriptions_bound_to_a_long_lived_object_do_not_pile_up()
    {
        var pet = _s.Scene.Create("Pebbo");
        var fired = 0;
        _s.Start();

        for (var i = 0; i < 2_000; i++)
        {
            // Each timer lives for about three frames while one is started per frame, so only a
            // few overlap. The ten frames after the loop let the last ones fire.
            Observable.Timer(TimeSpan.FromSeconds(0.05), _s.Runtime.GameTime).Subscribe(_ => fired++).AddTo(pet);
            _s.Frame();
        }
        _s.RunFrames(10);

        Assert.Equal(2_000, fired);
        // A few leftovers are allowed, so finished bindings may be cleared with some delay, but a
        // list that grew with all 2,000 subscriptions would fail.
        Assert.InRange(_s.Scene.Bindings.Count, 0, 10);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_bindings_and_the_count_falls_to_what_is_left()
    {
        var keeper = _s.Scene.Create("Keeper");
        var owner = _s.Scene.Create("Owner").AddComponent<Marker>();
        var ticks = 0;
        Observable.Interval(TimeSpan.FromSeconds(0.1), _s.Runtime.GameTime).Subscribe(_ => ticks++).AddTo(owner);
        Observable.EveryUpdate(_s.Runtime.FrameProvider).Subscribe(_ => { }).AddTo(owner);
        Observable.EveryUpdate(_s.Runtime.FrameProvider).Subscribe(_ => { }).AddTo(keeper);
        _s.Start();
        _s.RunFrames(12);
        Assert.Equal(3, _s.Scene.Bindings.Count);
        // Of the owner's two subscriptions only the interval is a timer, so this count must fall
        // by one. The EveryUpdate streams are counted by FrameProvider instead, where the keeper's
        // is the one that remains.
        var timers = _s.Runtime.GameTime.ActiveTimerCount;

        owner.SceneObject.Destroy();
        // One frame runs before the ticks are read so that the destruction can take effect; from
        // then on the number must not move.
        _s.Frame();
        var seen = ticks;
        _s.RunFrames(30);

        Assert.Equal(seen, ticks);
        Assert.Equal(1, _s.Scene.Bindings.Count);
        Assert.Equal(timers - 1, _s.Runtime.GameTime.ActiveTimerCount);
        Assert.Equal(1, _s.Runtime.FrameProvider.WorkItemCount);
    }

    [Fact]
    public void Running_tasks_are_counted_until_they_end_however_they_end()
    {
        var owner = _s.Scene.Create("Owner").AddComponent<Marker>();
        _s.Start();
        // The four tasks end in different ways: by finishing after 0.1 seconds, by Stop, by
        // throwing after one frame, and with their owner. Ten frames last about 0.17 seconds, so
        // the first and third are gone by then and two remain.
        owner.StartTask(async t => await _s.Runtime.Wait.Seconds(0.1f, t));
        var stopped = owner.StartTask(async t => await _s.Runtime.Wait.Seconds(10f, t));
        owner.StartTask(async t => { await _s.Runtime.Wait.NextFrame(t); throw new InvalidOperationException("boom"); });
        owner.StartTask(async t => await _s.Runtime.Wait.Seconds(10f, t));
        Assert.Equal(4, _s.Runtime.Scheduler.RunningTaskCount);

        _s.RunFrames(10);
        Assert.Equal(2, _s.Runtime.Scheduler.RunningTaskCount);
        stopped.Stop();
        _s.Frame();
        Assert.Equal(1, _s.Runtime.Scheduler.RunningTaskCount);
        owner.SceneObject.Destroy();
        _s.RunFrames(2);

        Assert.Equal(0, _s.Runtime.Scheduler.RunningTaskCount);
        Assert.Equal(0, _s.Runtime.Scheduler.PendingCount);
    }

    private sealed class Marker : Component
    {
    }
}
