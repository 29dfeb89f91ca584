/*
 * Two game loops are built in one process and stepped at different rates, with the same interval,
 * tween and wait set up on both. Because each piece of work is bound to its own loop's runtime or
 * object, any state shared between the games would show up as a wrong count, position or log line.
 * A second test checks that streams created without a game's time or frame provider are refused.
 */
using R3;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Tests.Support;
using Roundkin.Engine.Tweens;

namespace Roundkin.Engine.Tests.Isolation;

/// <summary>Two games in one process, stepped in turn as parallel tests do: neither sees the other's time, tweens, tasks or failures.</summary>
public class SideBySideTests
{
    [Fact]
    public void Each_game_keeps_its_own_clock_streams_tweens_tasks_and_log()
    {
        var fast = new Loop();
        var slow = new Loop();
        var fastObject = fast.Create("Thing");
        var slowObject = slow.Create("Thing");
        var fastRecorder = fastObject.AddComponent<Support.Recorder>();
        var slowRecorder = slowObject.AddComponent<Support.Recorder>();
        fast.Start();
        slow.Start();

        var ticks = (Fast: 0, Slow: 0);
        Observable.Interval(TimeSpan.FromSeconds(1), fast.Runtime.GameTime).Subscribe(_ => ticks.Fast++).AddTo(fastObject);
        Observable.Interval(TimeSpan.FromSeconds(1), slow.Runtime.GameTime).Subscribe(_ => ticks.Slow++).AddTo(slowObject);
        Tween.MoveLocalX(fastObject, 10f, 1f);
        Tween.MoveLocalX(slowObject, 10f, 1f);
        var waited = (Fast: false, Slow: false);
        fastRecorder.StartTask(async t => { await fastRecorder.Runtime.Wait.Seconds(1, t); waited.Fast = true; });
        slowRecorder.StartTask(async t => { await slowRecorder.Runtime.Wait.Seconds(1, t); waited.Slow = true; });
        // Only the fast game gets a subscriber that throws, so the slow game's log must stay
        // empty.
        Observable.Timer(TimeSpan.FromSeconds(0.5), fast.Runtime.GameTime).Subscribe(_ => throw new InvalidOperationException("fast broke"));

        // The fast game runs two seconds while the slow one runs half of one, frame by frame in turn.
        for (var i = 0; i < 120; i++)
        {
            fast.Frame();
            if (i % 4 == 0) slow.Frame();
        }

        // Two seconds of one-second ticks give 2 in the fast game. The slow one has run 30 frames,
        // half a second, and has none.
        Assert.Equal((2, 0), ticks);
        Assert.Equal(10f, fastObject.Transform.LocalPosition.X, 4);
        // Half of a one-second move to 10 is about 5, and the range leaves one unit on either
        // side.
        Assert.InRange(slowObject.Transform.LocalPosition.X, 4f, 6f);
        Assert.Equal((true, false), waited);
        Assert.Contains(fast.Errors, e => e.Contains("fast broke", StringComparison.Ordinal));
        Assert.Empty(slow.Errors);
    }

    [Fact]
    public void A_stream_made_without_the_games_providers_fails_at_once()
    {
        // A game exists in the process but is not named in the calls below. They must throw on
        // subscribing, and not fall back on a default clock or frame source.
        _ = new Loop();

        Assert.Throws<InvalidOperationException>(() => Observable.EveryUpdate().Subscribe(_ => { }));
        Assert.Throws<InvalidOperationException>(() => Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => { }));
    }
}
