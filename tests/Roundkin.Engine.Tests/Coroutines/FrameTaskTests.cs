/*
 * Waits, tasks, delayed calls and timers are checked here by stepping a game loop by hand and
 * noting the frame in which the awaited thing happens. xUnit builds a new instance of the class
 * for each test case, so the loop started in the constructor is not shared between cases. A test
 * starts its work first, then advances with Frame, Frames or Seconds, and asserts on locals that
 * the callbacks captured. Nothing moves between those calls, which is why exact frame numbers can
 * be expected.
 */
using R3;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Coroutines;

public class FrameTaskTests
{
    private readonly Loop _loop = new();

    public FrameTaskTests() => _loop.Start();

    public enum WaitKind { NextFrame, HalfSecond, EndOfFrame }

    // Frames are counted from 1 after the task starts; a frame at 1/60 s steps.
    [Theory]
    [InlineData(WaitKind.NextFrame, 1)]
    [InlineData(WaitKind.HalfSecond, 31)]
    [InlineData(WaitKind.EndOfFrame, 1)]
    public void Each_wait_resumes_in_its_frame(WaitKind kind, int expectedFrame)
    {
        var frame = 0;
        // The -1 means not resumed yet. It also keeps the loop below going, and the limit of 40
        // frames turns a wait that never ends into a failed assertion instead of a hang.
        var resumedAt = -1;
        _loop.Runtime.Tasks.Run(async token =>
        {
            switch (kind)
            {
                case WaitKind.NextFrame: await _loop.Runtime.Wait.NextFrame(token); break;
                // At 1/60 s, 0.51 s is 30.6 frames: 30 frames reach only 0.5 s, so the wait ends
                // in frame 31, clear of any rounding at a frame's edge.
                case WaitKind.HalfSecond: await _loop.Runtime.Wait.Seconds(0.51, token); break;
                default: await _loop.Runtime.Wait.EndOfFrame(token); break;
            }
            resumedAt = frame;
        });

        for (var i = 1; i <= 40 && resumedAt < 0; i++)
        {
            // Set before the step, so a continuation that runs inside Frame reads the number of
            // the frame it runs in.
            frame = i;
            _loop.Frame();
        }

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void End_of_frame_comes_after_the_updates_of_the_same_frame()
    {
        var steps = new List<string>();
        var probe = _loop.Create("Probe").AddComponent<Recorder>();
        probe.OnUpdate = () => steps.Add("update");
        _loop.Runtime.Tasks.Run(async token =>
        {
            await _loop.Runtime.Wait.NextFrame(token);
            steps.Add("frame");
            await _loop.Runtime.Wait.EndOfFrame(token);
            steps.Add("end");
        });

        _loop.Frames(2);

        // The first frame gives update, frame and end: NextFrame resumes after the component's
        // update, and EndOfFrame still falls in that same frame. The second frame adds only an
        // update, as the task has finished.
        Assert.Equal(["update", "frame", "end", "update"], steps);
    }

    [Fact]
    public void A_stopped_task_is_abandoned_where_it_waits()
    {
        var reached = new List<int>();
        var handle = _loop.Runtime.Tasks.Run(async token =>
        {
            reached.Add(1);
            await _loop.Runtime.Wait.Seconds(1, token);
            reached.Add(2);
        });
        // Stops halfway through the one-second wait, so the first step has been reached and the
        // second has not. The two seconds run after Stop go well past the time at which the wait
        // would have ended.
        _loop.Seconds(0.5);

        handle.Stop();
        _loop.Seconds(2);

        Assert.Equal([1], reached);
        Assert.False(handle.IsRunning);
        Assert.Empty(_loop.Errors);
        // Zero pending work shows that the wait itself left the scheduler, and not merely that its
        // continuation was skipped.
        Assert.Equal(0, _loop.Runtime.Scheduler.PendingCount);
    }

    [Fact]
    public void A_task_ends_with_the_component_that_started_it()
    {
        var owner = _loop.Create("Owner").AddComponent<Recorder>();
        var steps = 0;
        var handle = owner.StartTask(async token =>
        {
            // The loop has no exit of its own, so only the end of its owner can make IsRunning
            // false.
            while (true)
            {
                await _loop.Runtime.Wait.NextFrame(token);
                steps++;
            }
        });
        _loop.Frames(3);

        // Asked between frames, the destroy lands at the end of the next frame, which still steps.
        owner.SceneObject.Destroy();
        _loop.Frames(3);

        // Three steps before the destroy, one in the frame in which it lands, and none in the two
        // frames after that: 3 + 1 = 4.
        Assert.Equal(4, steps);
        Assert.False(handle.IsRunning);
        Assert.Empty(_loop.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exception_is_logged_rather_than_lost(bool afterAWait)
    {
        var handle = _loop.Runtime.Tasks.Run(async token =>
        {
            // An async lambda puts its exception into the task it returns and does not throw at
            // the caller. Without a wait that task has already failed when the lambda returns;
            // with one it fails later, during a frame. Both paths have to reach the log.
            if (afterAWait) await _loop.Runtime.Wait.NextFrame(token);
            throw new InvalidOperationException("bite failed");
        });
        _loop.Frames(2);

        Assert.False(handle.IsRunning);
        Assert.Contains(_loop.Errors, e => e.Contains("bite failed"));
    }

    [Fact]
    public void A_named_operation_is_called_after_its_delay_and_not_once_its_component_is_gone()
    {
        var kept = _loop.Create("Kept").AddComponent<Resettable>();
        var gone = _loop.Create("Gone").AddComponent<Resettable>();
        kept.Invoke("Reset", 1);
        gone.Invoke("Reset", 1);
        _loop.Seconds(0.5);
        gone.SceneObject.Destroy();

        // 0.5 s and 0.49 s together stay short of the one-second delay, and the next 0.05 s passes
        // it. The two seconds at the end show that the call is made once and does not repeat.
        _loop.Seconds(0.49);
        Assert.Equal(0, kept.Resets);
        _loop.Seconds(0.05);

        Assert.Equal(1, kept.Resets);
        Assert.Equal(0, gone.Resets);
        _loop.Seconds(2);
        Assert.Equal(1, kept.Resets);
    }

    [Fact]
    public void Invoking_an_unknown_name_is_logged()
    {
        var c = _loop.Create("C").AddComponent<Resettable>();

        // Resettable has no method called Rest, and a name in a string is not checked by the
        // compiler. The logged line must therefore give both the name asked for and the
        // component's type.
        c.Invoke("Rest", 1);

        Assert.Contains(_loop.Errors, e => e.Contains("Rest") && e.Contains(nameof(Resettable)));
    }

    public enum TimedWait { Seconds, Invoke, Timer }

    /// <summary>
    /// Crosses three kinds of wait with four frame lengths and five durations, 60 cases in all.
    /// Some durations are whole numbers of frames (0.5 s at 1/60 is 30) and others are not (0.1 s
    /// at 1/144 is 14.4).
    /// </summary>
    public static TheoryData<TimedWait, double, float> TimedWaits()
    {
        var data = new TheoryData<TimedWait, double, float>();
        foreach (var kind in Enum.GetValues<TimedWait>())
            foreach (var dt in new[] { 1.0 / 60, 1.0 / 30, 1.0 / 144, 0.1 })
                foreach (var seconds in new[] { 0.1f, 0.4f, 0.5f, 1f, 6f })
                    data.Add(kind, dt, seconds);
        return data;
    }

    // Frame times are sums of the frame length and land a hair short of a whole wait (30 × 1/60
    // is 0.49999…), and a float wait of 0.1 is a hair over 0.1: neither may cost a frame.
    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void A_timed_wait_ends_in_the_frame_that_reaches_its_time(TimedWait kind, double dt, float seconds)
    {
        var frame = 0;
        var endedAt = new List<int>();
        var owner = _loop.Create("Owner").AddComponent<Resettable>();
        owner.OnReset = () => endedAt.Add(frame);
        switch (kind)
        {
            case TimedWait.Seconds:
                _loop.Runtime.Tasks.Run(async token =>
                {
                    await _loop.Runtime.Wait.Seconds(seconds, token);
                    endedAt.Add(frame);
                });
                break;
            case TimedWait.Invoke:
                owner.Invoke("Reset", seconds);
                break;
            default:
                // The game's time provider is passed in, so the timer counts stepped game time and
                // not the wall clock.
                Observable.Timer(TimeSpan.FromSeconds(seconds), _loop.Runtime.GameTime).Subscribe(_ => endedAt.Add(frame));
                break;
        }

        // Takes the nearest whole number of frames if it matches the wait to within a microsecond,
        // and otherwise rounds up. 0.1f at 0.1 s gives 1, where a plain ceiling would give 2
        // because the float is slightly over 0.1; 0.1f at 1/144 s is 14.4 frames and gives 15.
        var expected = (int)Math.Round(seconds / dt) is var n && Math.Abs(n * dt - seconds) < 1e-6 ? n : (int)Math.Ceiling(seconds / dt);
        // The callbacks capture this loop variable. Three frames beyond the expected one let a
        // late or repeated ending show up in the list, which must hold exactly one entry.
        for (frame = 1; frame <= expected + 3; frame++) _loop.Frame(dt);

        Assert.Equal([expected], endedAt);
    }

    private sealed class Resettable : Roundkin.Engine.Scenes.Component
    {
        public int Resets { get; private set; }

        public Action? OnReset { get; set; }

        /// <summary>
        /// Reached through Invoke by the string "Reset", so renaming it breaks the tests at run
        /// time and not at compile time.
        /// </summary>
        private void Reset()
        {
            Resets++;
            OnReset?.Invoke();
        }
    }
}
