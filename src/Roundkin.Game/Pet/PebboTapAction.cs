using System.Numerics;
using System.Runtime.CompilerServices;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Timing;
using Roundkin.Game.Game;

namespace Roundkin.Game.Pet;

/// <summary>
/// A tap shakes the pet and curls it into a ball; five to six seconds after the last tap it
/// shakes again, uncurls and goes back to what it was doing before the first tap.
/// </summary>
public sealed class PebboTapAction : Component
{
    private const float ShakeDuration = 0.1f;
    private const float ShakeMagnitude = 2.0f;
    private const float CheckDelay = 6f;
    private const float RollAtLeast = 5f;

    // Shared by every instance in one game, like the one pet it belongs to; games side by side
    // (tests in parallel) each keep their own.
    private static readonly ConditionalWeakTable<Roundkin.Engine.Scenes.Scene, StrongBox<PebboState>> SharedPrevState = new();

    private PebboState prevState
    {
        get => SharedPrevState.GetValue(Scene, static _ => new StrongBox<PebboState>()).Value;
        set => SharedPrevState.GetValue(Scene, static _ => new StrongBox<PebboState>()).Value = value;
    }

    public SceneObject? normalBody;
    public SceneObject? normalBodyParts;
    public SceneObject? rollyBody;
    public PebboPresenter? _presenter;

    /// <summary>
    /// What the shake moves: the pet's look, under a frame the scene scales so the shake's 2.0
    /// reads as a few pixels. Set on the scene; the pet itself when unset.
    /// </summary>
    public SceneObject? shakeTarget;

    private float _rollTime;

    public void OnTapPebbo()
    {
        if (_presenter == null) return;
        var state = _presenter.GetState();
        if (state == PebboState.Sleep) return;
        if (state != PebboState.Rolling) prevState = state;
        StartTask(token => DoShake(shakeTarget ?? SceneObject, ShakeDuration, ShakeMagnitude, token));
        _presenter.SetPebboState(PebboState.Rolling);
        _rollTime = Runtime.Clock.RealtimeSinceStartup;
        DelayUtils.CallAfterSeconds(Runtime, CheckDelay, CheckBody);
    }

    public void RollBody()
    {
        _rollTime = Runtime.Clock.RealtimeSinceStartup;
        normalBody?.SetActive(false);
        normalBodyParts?.SetActive(false);
        rollyBody?.SetActive(true);
        DelayUtils.CallAfterSeconds(Runtime, CheckDelay, CheckBody);
    }

    public void ShowNormalBody()
    {
        StartTask(token => DoShake(shakeTarget ?? SceneObject, ShakeDuration, ShakeMagnitude, token));
        normalBody?.SetActive(true);
        normalBodyParts?.SetActive(true);
        rollyBody?.SetActive(false);
    }

    private void CheckBody()
    {
        if (_presenter == null || IsDestroyed) return;
        if (Runtime.Clock.RealtimeSinceStartup - _rollTime < RollAtLeast) return;
        ShowNormalBody();
        // Food or a shrimp given meanwhile ended the roll already: the pet goes on eating rather
        // than going back to what it did before (a walk, aimed at the button just pressed).
        if (_presenter.GetState() == PebboState.Rolling) _presenter.SetPebboState(prevState);
    }

    /// <summary>
    /// Jitters the object about where it stands. The offset is added and taken back rather than
    /// restoring a remembered position, so a move made meanwhile (the pet sent to its food) stays.
    /// </summary>
    private async Task DoShake(SceneObject obj, float duration, float magnitude, CancellationToken token)
    {
        var offset = Vector3.Zero;
        var elapsed = 0f;
        try
        {
            while (elapsed < duration)
            {
                var next = new Vector3(Runtime.Rng.Range(-1f, 1f) * magnitude, Runtime.Rng.Range(-1f, 1f) * magnitude, 0f);
                obj.Transform.LocalPosition += next - offset;
                offset = next;
                elapsed += Runtime.Clock.DeltaTime;
                await Runtime.Wait.NextFrame(token);
            }
        }
        finally
        {
            if (!obj.IsDestroyed) obj.Transform.LocalPosition -= offset;
        }
    }
}
