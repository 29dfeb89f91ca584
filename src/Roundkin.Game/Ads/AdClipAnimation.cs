/*
 * Poses the clip's objects each frame from one running time, so a pose depends on the time since
 * the last Restart and not on the previous frame. The resting positions are read once, by Start or
 * Restart, whichever comes first, and are the base for the ball's and the shrimp's later
 * positions.
 */
using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;

namespace Roundkin.Game.Ads;

/// <summary>
/// The little film inside the ad break: the pet rolls across the garden, a shrimp hops and
/// sparkles twinkle. Runs while its object is active.
/// </summary>
public sealed class AdClipAnimation : Component
{
    public SceneObject? ball;
    public float ballFromX;
    public float ballToX;
    public float ballSeconds = 5f;
    public SceneObject? shrimp;
    public float hopHeight = 40f;
    public float hopSeconds = 0.8f;
    public List<SceneObject> sparkles = new();

    private float _time;
    private Vector3 _ballRest;
    private Vector3 _shrimpRest;
    private bool _rested;

    public void Restart()
    {
        Rest();
        _time = 0f;
    }

    protected override void Start() => Rest();

    private void Rest()
    {
        // Read only once: on a replay the shrimp may be in mid-hop, and taking that as its rest
        // would raise it a little more each time.
        if (_rested) return;
        _rested = true;
        if (ball != null) _ballRest = ball.Transform.LocalPosition;
        if (shrimp != null) _shrimpRest = shrimp.Transform.LocalPosition;
    }

    protected override void Update()
    {
        _time += Runtime.Clock.DeltaTime;
        if (ball != null)
        {
            // Rolls across and back, turning as a ball would.
            var phase = _time / ballSeconds % 2f;
            // The second half of the phase mirrors the first: with 5 seconds a crossing, time 7.5
            // gives phase 1.5 and u 0.5, halfway back.
            var u = phase < 1f ? phase : 2f - phase;
            var eased = u * u * (3f - 2f * u);
            var x = ballFromX + (ballToX - ballFromX) * eased;
            ball.Transform.LocalPosition = _ballRest with { X = x };
            // The angle follows the distance travelled, so the turning unwinds on the way back.
            ball.Transform.LocalEulerAngles = new Vector3(0, 0, -(x - ballFromX) * 1.2f);
        }
        if (shrimp != null)
        {
            // The absolute value turns each half wave into one hop, lasting hopSeconds.
            var hop = MathF.Abs(MathF.Sin(_time / hopSeconds * MathF.PI));
            shrimp.Transform.LocalPosition = _shrimpRest + new Vector3(0, hop * hopHeight, 0);
            shrimp.Transform.LocalEulerAngles = new Vector3(0, 0, (hop - 0.5f) * 20f);
        }
        for (var i = 0; i < sparkles.Count; i++)
        {
            // The scale stays between 0.6 and 1.1; the index shifts the wave so the sparkles do
            // not pulse together.
            var s = 0.6f + 0.5f * MathF.Max(0f, MathF.Sin(_time * 3f + i * 1.9f));
            sparkles[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
