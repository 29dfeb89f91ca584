/*
 * Watches the frame stream until game time passes one second, then starts one endless tween that
 * swings l_ant's Z angle from 12 to -6 and back.
 */
using R3;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;
using Roundkin.Engine.Tweens;

namespace Roundkin.Game.Pet;

/// <summary>Makes the pet's antenna wobble without end, starting once the game has run a second.</summary>
public sealed class AntennaAction : Component
{
    private const float StartAfterSeconds = 1.0f;

    public SceneObject? l_ant;
    public SceneObject? r_ant;

    protected override void Start()
    {
        // Take(1) ends the stream after the first match; without it every later frame would start
        // another endless tween.
        Observable.EveryUpdate(Runtime.FrameProvider)
            .Where(_ => Runtime.Clock.Time > StartAfterSeconds)
            .Take(1)
            .Subscribe(_ => MoveAntenna())
            .AddTo(this);
    }

    private void MoveAntenna()
    {
        if (l_ant == null) return;
        var antenna = l_ant;
        var r = antenna.Transform.LocalEulerAngles;
        Tween.Value(antenna, 12f, -6f, 0.3f)
            .SetEase(Ease.InOutElastic)
            .SetLoops(-1, LoopType.PingPong)
            .OnUpdate(v => antenna.Transform.LocalEulerAngles = r with { Z = v });
    }
}
