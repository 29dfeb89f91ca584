/*
 * Checks easing curves and the tweens built on them: values, callback order, loops, speed-based
 * durations, cancelling and chaining. The constructor makes one target object and starts the scene
 * without running a frame, so clock readings taken in callbacks equal the time since the tween was
 * made. Tweens advance only as the loop steps frames of 1/60 s, which is why the tests can count
 * updates exactly and allow completion times about one frame of slack.
 */
using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tests.Support;
using Roundkin.Engine.Tweens;

namespace Roundkin.Engine.Tests.Tweening;

public class TweenTests
{
    private readonly Loop _loop = new();
    private readonly SceneObject _obj;

    public TweenTests()
    {
        _obj = _loop.Create("Target");
        _loop.Start();
    }

    /// <summary>
    /// InOutCubic is 4t³ in the first half, so 0.25 gives 0.0625. The second half mirrors it, so
    /// 0.75 gives 1 - 0.0625 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Eases_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InOutSine)]
    public void Every_ease_runs_from_zero_to_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void The_elastic_ease_overshoots_both_ends()
    {
        // Samples the curve in steps of 0.01, ends included. Values below 0 and above 1 are
        // expected here, so code using this ease must not clamp it.
        var values = Enumerable.Range(0, 101).Select(i => Easing.Evaluate(Ease.InOutElastic, i / 100f)).ToList();

        Assert.True(values.Min() < 0f);
        Assert.True(values.Max() > 1f);
    }

    [Fact]
    public void A_value_tween_reports_start_updates_and_completion_in_order()
    {
        var events = new List<string>();
        var tween = Tween.Value(_obj, 10f, 20f, 1f)
            .OnStart(() => events.Add("start"))
            .OnUpdate(v => events.Add($"{v:0.##}"))
            .OnComplete(() => events.Add("complete"));

        _loop.Seconds(0.5);
        Assert.Equal(15f, tween.CurrentValue, 3);
        _loop.Seconds(1);

        Assert.Equal("start", events[0]);
        Assert.Equal(["20", "complete"], events.TakeLast(2));
        Assert.Equal(1, events.Count(e => e == "complete"));
        // One start, 60 updates for one second at 60 frames per second, and one complete. The
        // extra half second adds nothing.
        Assert.Equal(62, events.Count);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Public because the public theory methods take it as a parameter.
    /// </summary>
    public enum Kind { Move, MoveX, MoveY, MoveZ, Scale, UniformScale }

    [Theory]
    [InlineData(Kind.Move, 4f, 6f, 2f)]
    [InlineData(Kind.MoveX, 4f, 2f, 3f)]
    [InlineData(Kind.MoveY, 1f, 6f, 3f)]
    [InlineData(Kind.MoveZ, 1f, 2f, 2f)]
    public void Moves_reach_their_target_and_leave_the_other_axes(Kind kind, float x, float y, float z)
    {
        _obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        _ = kind switch
        {
            Kind.Move => Tween.MoveLocal(_obj, new Vector3(4, 6, 2), 0.5f),
            Kind.MoveX => Tween.MoveLocalX(_obj, 4, 0.5f),
            Kind.MoveY => Tween.MoveLocalY(_obj, 6, 0.5f),
            _ => Tween.MoveLocalZ(_obj, 2, 0.5f),
        };

        // Fifteen of the thirty frames, so with the default linear ease each moving axis is
        // exactly halfway. The next 0.3 s runs past the end, and the target must be hit exactly,
        // without overshoot.
        _loop.Seconds(0.25);
        var mid = _obj.Transform.LocalPosition;
        _loop.Seconds(0.3);

        Assert.Equal(new Vector3(x, y, z), _obj.Transform.LocalPosition);
        Assert.Equal((new Vector3(1, 2, 3) + new Vector3(x, y, z)) / 2, mid);
    }

    [Theory]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.UniformScale)]
    public void Scales_reach_their_target(Kind kind)
    {
        // The eased tween and the linear one must both finish on the exact target, hence the
        // comparison without tolerance.
        _ = kind == Kind.Scale
            ? Tween.ScaleTo(_obj, new Vector3(0.8f, 0.6f, 1f), 0.2f).SetEase(Ease.InOutCubic)
            : Tween.ScaleTo(_obj, 0f, 0.2f);

        _loop.Seconds(0.3);

        Assert.Equal(kind == Kind.Scale ? new Vector3(0.8f, 0.6f, 1f) : Vector3.Zero, _obj.Transform.LocalScale);
    }

    // From, to, the angle halfway: always the shorter way round.
    [Theory]
    [InlineData(350f, 10f, 360f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(-30f, -36f, -33f)]
    [InlineData(90f, 70f, 80f)]
    [InlineData(0f, 270f, -45f)]
    public void A_rotation_turns_the_shorter_way(float from, float to, float halfway)
    {
        _obj.Transform.LocalEulerAngles = new Vector3(5, 6, from);
        Tween.RotateZ(_obj, to, 1f);

        _loop.Seconds(0.5);
        var mid = _obj.Transform.LocalEulerAngles;
        _loop.Seconds(0.6);
        var end = _obj.Transform.LocalEulerAngles;

        // The angle is not wrapped on the way: 350 to 10 turns by +20 and passes 360, and 0 to 270
        // turns by -90 and passes -45. The end may therefore differ from the target by a full
        // turn, so it is compared through DeltaAngle.
        Assert.Equal(halfway, mid.Z, 3);
        Assert.Equal(0f, Mathematics.Angles.DeltaAngle(end.Z, to), 3);
        Assert.Equal((5f, 6f), (end.X, end.Y));
    }

    [Theory]
    [InlineData(10f, 20f, 2.0)]
    [InlineData(4f, 2f, 0.5)]
    public void By_speed_the_duration_is_distance_over_speed(float speed, float distance, double expectedSeconds)
    {
        // Stays negative if the tween never completes, which then fails the range check.
        var done = -1.0;
        // The last argument of MoveLocal is read as units per second here: 20 units at 10 per
        // second take 2 s. Repeating SetSpeedBased must not convert the duration a second time.
        Tween.MoveLocal(_obj, new Vector3(0, distance, 0), speed).SetSpeedBased().SetSpeedBased()
            .OnComplete(() => done = _loop.Runtime.Clock.TimeAsDouble);

        _loop.Seconds(expectedSeconds + 0.5);

        Assert.InRange(done, expectedSeconds - 1e-6, expectedSeconds + Loop.Dt + 1e-6);
        Assert.Equal(new Vector3(0, distance, 0), _obj.Transform.LocalPosition);
    }

    // A 0.2 s play, looped; where it rests, how often it completes, and after how long.
    [Theory]
    [InlineData(7, LoopType.Restart, -36f, 1.4)]
    [InlineData(2, LoopType.PingPong, -30f, 0.4)]
    [InlineData(3, LoopType.PingPong, -36f, 0.6)]
    public void Finite_loops_end_where_their_kind_says(int loops, LoopType type, float rest, double seconds)
    {
        var starts = 0;
        var doneAt = -1.0;
        var values = new List<float>();
        Tween.Value(_obj, -30f, -36f, 0.2f).SetLoops(loops, type)
            .OnStart(() => starts++)
            .OnUpdate(values.Add)
            .OnComplete(() => doneAt = _loop.Runtime.Clock.TimeAsDouble);

        _loop.Seconds(3);

        // The start callback fires once for the whole run, not once per loop.
        Assert.Equal(1, starts);
        // Restart rests at the far end, -36. PingPong depends on parity: two plays come back to
        // -30, three finish at -36.
        Assert.Equal(rest, values[^1], 4);
        Assert.InRange(doneAt, seconds - 1e-6, seconds + Loop.Dt);
        Assert.Equal(0, _loop.Runtime.Tweens.ActiveCount);
        // One play is 12 frames, so skipping 13 values drops the first pass. A later value above
        // -31 proves the tween jumped back towards -30.
        if (type == LoopType.Restart) Assert.Contains(values.Skip(13), v => v > -31f);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.PingPong)]
    public void Endless_loops_never_complete_and_stay_within_their_ends(LoopType type)
    {
        var completed = false;
        var values = new List<float>();
        var tween = Tween.Value(_obj, 12f, -6f, 0.3f).SetLoops(-1, type).OnUpdate(values.Add).OnComplete(() => completed = true);

        _loop.Seconds(60);

        Assert.True(tween.IsActive);
        Assert.False(completed);
        // One update per frame: 60 s at 60 frames per second, with none lost or doubled where a
        // loop turns over.
        Assert.Equal(3600, values.Count);
        Assert.All(values, v => Assert.InRange(v, -6f - 1e-3f, 12f + 1e-3f));
        if (type == LoopType.PingPong)
        {
            // Back and forth, never a jump from one end to the other.
            for (var i = 1; i < values.Count; i++) Assert.True(MathF.Abs(values[i] - values[i - 1]) < 1.1f);
        }
    }

    [Fact]
    public void Cancelling_the_tweens_of_an_object_stops_them_all_without_completion_and_spares_others()
    {
        var other = _loop.Create("Other");
        var completions = 0;
        Tween.MoveLocal(_obj, new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        Tween.ScaleTo(_obj, 2f, 1f).OnComplete(() => completions++);
        Tween.Value(_obj, 0, 1, 1f).OnComplete(() => completions++);
        // Adds 100 where the others add 1, so a total of exactly 100 shows that this tween alone
        // completed.
        Tween.MoveLocal(other, new Vector3(1, 0, 0), 1f).OnComplete(() => completions += 100);
        _loop.Seconds(0.5);

        Tween.CancelAll(_obj);
        // Taken after the cancel, so any later movement shows up as a difference: cancelling
        // leaves the object where it was, neither finished nor reset.
        var stoppedAt = _obj.Transform.LocalPosition;
        _loop.Seconds(1);

        Assert.Equal(100, completions);
        Assert.Equal(stoppedAt, _obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), other.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var updates = 0;
        var completed = false;
        Tween.Value(_obj, 0, 1, 1f).OnUpdate(_ => updates++).OnComplete(() => completed = true);
        _loop.Frames(5);

        _obj.Destroy();
        _loop.Seconds(2);

        // Five frames before the call and one more after it, because destruction takes effect only
        // at the end of the frame that follows.
        Assert.Equal(6, updates);
        Assert.False(completed);
        Assert.Equal(0, _loop.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_from_a_completion_runs_on_from_there()
    {
        var ends = new List<double>();
        Tween.MoveLocalY(_obj, 1f, 0.2f).OnComplete(() =>
        {
            ends.Add(_loop.Runtime.Clock.TimeAsDouble);
            // Created inside the first tween's completion callback, so the runtime must accept new
            // tweens while it is finishing others.
            Tween.MoveLocalY(_obj, 3f, 0.7f).OnComplete(() => ends.Add(_loop.Runtime.Clock.TimeAsDouble));
        });

        _loop.Seconds(2);

        Assert.Equal(2, ends.Count);
        // The two durations add up, 0.2 + 0.7 = 0.9. Comparing to one decimal leaves room for the
        // frames on which each tween ends.
        Assert.Equal(0.9, ends[1], 1);
        Assert.Equal(3f, _obj.Transform.LocalPosition.Y);
    }
}
