using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;

namespace Roundkin.Engine.Tweens;

/// <summary>
/// One running interpolation. Built by the static factories, configured fluently, advanced
/// by the runtime's <see cref="TweenRunner"/>. Start values are taken when the tween is made.
/// A tween whose target object is destroyed stops quietly, without its completion.
/// </summary>
public sealed class Tween
{
    private readonly Action<Tween, float> _apply;
    private Action? _onStart;
    private Action<float>? _onUpdate;
    private Action? _onComplete;
    private const double EndSlack = EndTolerance.Seconds;

    private double _elapsed;
    private int _playsDone;
    private bool _started;
    private bool _reversed;
    private bool _speedBased;

    private Tween(SceneObject target, float from, float to, float duration, Action<Tween, float> apply)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        _apply = apply;
        var runner = target.Scene.Runtime.Tweens;
        CreatedFrame = runner.FrameCount;
        runner.Add(this);
    }

    public SceneObject Target { get; }
    public float From { get; }
    public float To { get; }
    public float Duration { get; private set; }
    public Ease EaseType { get; private set; } = Ease.Linear;
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; } = LoopType.Restart;
    public bool IsActive { get; private set; } = true;
    internal long CreatedFrame { get; }

    /// <summary>The interpolated value after the last update.</summary>
    public float CurrentValue { get; private set; }

    /// <summary>Distance used when the tween is speed based (set by the factories).</summary>
    private float Distance { get; init; } = 1f;

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all; -1 plays forever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count == 0 ? 1 : count;
        LoopKind = type;
        return this;
    }

    /// <summary>Reads the duration given at creation as a speed in units per second.</summary>
    public Tween SetSpeedBased()
    {
        if (_speedBased) return this;
        _speedBased = true;
        Duration = Duration > 0f ? Distance / Duration : 0f;
        return this;
    }

    public Tween OnStart(Action action)
    {
        _onStart += action;
        return this;
    }

    public Tween OnUpdate(Action<float> action)
    {
        _onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it stands, without its completion.</summary>
    public void Cancel() => IsActive = false;

    internal void Advance(double deltaTime, long frame)
    {
        if (!IsActive) return;
        if (Target.IsDestroyed)
        {
            IsActive = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            _onStart?.Invoke();
            if (!IsActive) return;
        }
        // The frame that made the tween counts as its start, not as progress.
        if (frame != CreatedFrame) _elapsed += deltaTime;

        var finished = false;
        while (Duration > 0f ? _elapsed >= Duration - EndSlack : true)
        {
            _playsDone++;
            if (Loops > 0 && _playsDone >= Loops)
            {
                finished = true;
                break;
            }
            if (Duration <= 0f) break;
            _elapsed = Math.Max(0, _elapsed - Duration);
            if (LoopKind == LoopType.PingPong) _reversed = !_reversed;
        }

        float t;
        if (finished) t = LoopKind == LoopType.PingPong && _reversed ? 0f : 1f;
        else t = Duration > 0f ? (float)(_elapsed / Duration) : 1f;
        if (!finished && _reversed) t = 1f - t;

        CurrentValue = From + (To - From) * Easing.Evaluate(EaseType, t);
        _apply(this, CurrentValue);
        _onUpdate?.Invoke(CurrentValue);
        if (!finished || !IsActive) return;
        IsActive = false;
        _onComplete?.Invoke();
    }

    // ---- factories -------------------------------------------------------

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>; read it in OnUpdate.</summary>
    public static Tween Value(SceneObject owner, float from, float to, float duration) =>
        new(owner, from, to, duration, static (_, _) => { }) { Distance = MathF.Abs(to - from) };

    public static Tween MoveLocal(SceneObject obj, Vector3 target, float duration)
    {
        var start = obj.Transform.LocalPosition;
        return new Tween(obj, 0f, 1f, duration, (tw, v) => obj.Transform.LocalPosition = Vector3.Lerp(start, target, v))
        { Distance = Vector3.Distance(start, target) };
    }

    public static Tween MoveLocalX(SceneObject obj, float x, float duration) =>
        MoveLocalAxis(obj, x, duration, p => p.X, (p, v) => p with { X = v });

    public static Tween MoveLocalY(SceneObject obj, float y, float duration) =>
        MoveLocalAxis(obj, y, duration, p => p.Y, (p, v) => p with { Y = v });

    public static Tween MoveLocalZ(SceneObject obj, float z, float duration) =>
        MoveLocalAxis(obj, z, duration, p => p.Z, (p, v) => p with { Z = v });

    /// <summary>Moves one axis of the local position; the other two stay wherever they are each frame.</summary>
    private static Tween MoveLocalAxis(SceneObject obj, float target, float duration,
        Func<Vector3, float> axis, Func<Vector3, float, Vector3> withAxis)
    {
        var start = axis(obj.Transform.LocalPosition);
        return new Tween(obj, start, target, duration,
            (_, v) => obj.Transform.LocalPosition = withAxis(obj.Transform.LocalPosition, v))
        { Distance = MathF.Abs(target - start) };
    }

    /// <summary>Turns the local Z angle to <paramref name="angle"/> degrees the shorter way; X and Y stay.</summary>
    public static Tween RotateZ(SceneObject obj, float angle, float duration)
    {
        var startAngles = obj.Transform.LocalEulerAngles;
        var delta = Angles.DeltaAngle(startAngles.Z, angle);
        return new Tween(obj, startAngles.Z, startAngles.Z + delta, duration, (_, v) =>
        {
            var e = obj.Transform.LocalEulerAngles;
            obj.Transform.LocalEulerAngles = e with { Z = v };
        })
        { Distance = MathF.Abs(delta) };
    }

    public static Tween ScaleTo(SceneObject obj, Vector3 target, float duration)
    {
        var start = obj.Transform.LocalScale;
        return new Tween(obj, 0f, 1f, duration, (_, v) => obj.Transform.LocalScale = Vector3.Lerp(start, target, v))
        { Distance = Vector3.Distance(start, target) };
    }

    public static Tween ScaleTo(SceneObject obj, float uniform, float duration) => ScaleTo(obj, new Vector3(uniform), duration);

    /// <summary>Cancels every running tween on the object, without their completions.</summary>
    public static void CancelAll(SceneObject obj) => obj.Scene.Runtime.Tweens.CancelAll(obj);
}
