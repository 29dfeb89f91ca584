/*
 * Checks how R3 streams run on the game loop: timers and intervals follow the runtime's GameTime,
 * and EveryUpdate follows its FrameProvider. The constructor starts the loop before each test, so
 * a test only subscribes, advances the loop by frames or seconds and checks what fired. AddTo ties
 * a subscription to a component or scene object, and destroying that owner or its parent must end
 * it. Exceptions thrown by subscribers are expected in the loop's Errors.
 */
using R3;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Rx;

public class LoopReactiveTests
{
    private readonly Loop _loop = new();

    public LoopReactiveTests() => _loop.Start();

    // 1/60 s frames summed for an hour: a minute interval must still fire every minute.
    [Theory]
    [InlineData(1.0 / 60, 60)]
    [InlineData(1.0 / 30, 60)]
    [InlineData(0.1, 60)]
    public void A_minute_interval_fires_once_a_minute_of_game_time(double dt, int minutes)
    {
        var fired = new List<double>();
        Observable.Interval(TimeSpan.FromMinutes(1), _loop.Runtime.GameTime).Subscribe(_ => fired.Add(_loop.Runtime.Clock.TimeAsDouble));

        // Sixty minutes at 1/60 second make 216,000 frames. The quotient can land just beside a
        // whole number, so it is rounded and not cut off.
        var frames = (int)Math.Round(minutes * 60 / dt);
        for (var i = 0; i < frames; i++) _loop.Frame(dt);

        Assert.Equal(minutes, fired.Count);
        // Firing i is due at (i + 1) * 60 seconds. It may come up to one frame late, because
        // timers are only looked at once a frame, and a hair early through the error of adding up
        // so many steps.
        for (var i = 0; i < fired.Count; i++) Assert.InRange(fired[i], (i + 1) * 60 - 1e-6, (i + 1) * 60 + dt);
    }

    [Fact]
    public void A_timer_fires_once_in_the_first_frame_at_or_after_its_time()
    {
        var fired = new List<long>();
        Observable.Timer(TimeSpan.FromSeconds(3), _loop.Runtime.GameTime).Subscribe(_ => fired.Add(_loop.Runtime.Clock.FrameCount));

        _loop.Seconds(10);

        // Three seconds at 60 frames a second end in frame 180. The timer is then gone from the
        // active count, although the loop runs on to ten seconds.
        Assert.Equal([180L], fired);
        Assert.Equal(0, _loop.Runtime.GameTime.ActiveTimerCount);
    }

    [Fact]
    public void Every_update_fires_once_per_frame_after_the_component_updates()
    {
        var order = new List<string>();
        var probe = _loop.Create("Probe").AddComponent<Recorder>();
        probe.OnUpdate = () => order.Add("update");
        Observable.EveryUpdate(_loop.Runtime.FrameProvider).Subscribe(_ => order.Add("stream"));

        _loop.Frames(3);

        Assert.Equal(["update", "stream", "update", "stream", "update", "stream"], order);
    }

    /// <summary>
    /// Parent does not bind to the parent: the subscriptions go to the child as for SceneObject,
    /// and the parent is the one destroyed. It therefore shows that destruction reaches the child's
    /// bindings.
    /// </summary>
    public enum Binding { Component, SceneObject, Parent }

    [Theory]
    [InlineData(Binding.Component)]
    [InlineData(Binding.SceneObject)]
    [InlineData(Binding.Parent)]
    public void Bound_subscriptions_end_with_their_owner(Binding binding)
    {
        var parent = _loop.Create("Parent");
        var obj = _loop.Create("Obj", parent);
        var component = obj.AddComponent<Recorder>();
        var (ticks, intervals) = (0, 0);
        var a = Observable.EveryUpdate(_loop.Runtime.FrameProvider).Subscribe(_ => ticks++);
        var b = Observable.Interval(TimeSpan.FromSeconds(0.5), _loop.Runtime.GameTime).Subscribe(_ => intervals++);
        switch (binding)
        {
            case Binding.Component: a.AddTo(component); b.AddTo(component); break;
            default: a.AddTo(obj); b.AddTo(obj); break;
        }
        _loop.Seconds(1);

        (binding == Binding.Parent ? parent : obj).Destroy();
        _loop.Seconds(2);

        // One second gives 60 ticks. Destroy is called between frames and the stream still ticks
        // in the next frame before it ends, which makes 61. The interval fires at 0.5 and 1.0
        // seconds and not again.
        Assert.Equal(61, ticks);
        Assert.Equal(2, intervals);
        Assert.Equal(0, _loop.Runtime.GameTime.ActiveTimerCount);
    }

    [Fact]
    public void Binding_to_an_object_already_gone_ends_the_subscription_at_once()
    {
        var obj = _loop.Create("Obj");
        obj.Destroy();
        // This frame completes the destruction, so AddTo meets an owner that is already gone.
        _loop.Frame();
        var ticks = 0;

        Observable.EveryUpdate(_loop.Runtime.FrameProvider).Subscribe(_ => ticks++).AddTo(obj);
        _loop.Frames(2);

        Assert.Equal(0, ticks);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_loop_goes_on()
    {
        var other = 0;
        Observable.Timer(TimeSpan.FromSeconds(1), _loop.Runtime.GameTime).Subscribe(_ => throw new InvalidOperationException("timer broke"));
        Observable.EveryUpdate(_loop.Runtime.FrameProvider).Subscribe(_ => throw new InvalidOperationException("frame broke"));
        Observable.Interval(TimeSpan.FromSeconds(0.5), _loop.Runtime.GameTime).Subscribe(_ => other++);

        _loop.Seconds(2);

        // The interval is due at 0.5, 1, 1.5 and 2 seconds. All four must arrive although another
        // timer throws at 1 second and a frame stream throws as well.
        Assert.Equal(4, other);
        Assert.Contains(_loop.Errors, e => e.Contains("timer broke"));
        Assert.Contains(_loop.Errors, e => e.Contains("frame broke"));
    }

    [Fact]
    public void Reactive_values_notify_only_on_change()
    {
        var seen = new List<float>();
        var energy = new ReactiveProperty<float>(50f);
        // Subscribing delivers the current value at once, which is the 50 in the result; setting
        // an equal value afterwards sends nothing.
        energy.Subscribe(seen.Add);

        energy.Value = 50f;
        energy.Value = 60f;
        energy.Value = 60f;

        Assert.Equal([50f, 60f], seen);
    }

    [Fact]
    public void The_headless_host_drives_timers_and_frames_the_same_way()
    {
        var host = new HeadlessHost(_loop.Runtime, 1.0 / 60);
        var (frames, minutes) = (0, 0);
        Observable.EveryUpdate(_loop.Runtime.FrameProvider).Subscribe(_ => frames++);
        Observable.Interval(TimeSpan.FromMinutes(1), _loop.Runtime.GameTime).Subscribe(_ => minutes++);

        // 120 seconds at 1/60 second are 7,200 frames. The second minute is due in the very last
        // one, so time must not fall short through rounding.
        host.RunSeconds(120);

        Assert.Equal(7200, frames);
        Assert.Equal(2, minutes);
    }
}
