/*
 * Walks the pet to random points with a linear tween in its parent's space. Start records the
 * local position, Move picks a target and starts the tween, and the completion callback swaps the
 * two flags. Stop cancels the object's tweens.
 */
using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tweens;

namespace Roundkin.Game.Pet;

/// <summary>Sends the pet at a steady pace to a random point of a fixed rectangle of its parent.</summary>
public sealed class PebboMoveRandom : Component
{
    private const float X_MIN_MOVE_RANGE = -400f;
    private const float X_MAX_MOVE_RANGE = 400f;
    private const float Y_MIN_MOVE_RANGE = -800f;
    private const float Y_MAX_MOVE_RANGE = 800f;
    private const float Speed = 10f;

    public bool isReachTargetPosition;
    public bool canMove;
    public Vector3 targetPosition;
    public Vector3 pebboPos;

    protected override void Start() => pebboPos = Transform.LocalPosition;

    public void Move()
    {
        isReachTargetPosition = false;
        canMove = true;
        decideTargetPosition();
        // Speed-based, so Speed is a rate and not a duration: a target 100 units away takes about
        // 10 s.
        Tween.MoveLocal(SceneObject, targetPosition, Speed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() =>
        {
            isReachTargetPosition = true;
            canMove = false;
        });
    }

    public void Stop()
    {
        canMove = false;
        Tween.CancelAll(SceneObject);
    }

    private void decideTargetPosition()
    {
        var x = Runtime.Rng.Range(X_MIN_MOVE_RANGE, X_MAX_MOVE_RANGE);
        var y = Runtime.Rng.Range(Y_MIN_MOVE_RANGE, Y_MAX_MOVE_RANGE);
        // Z comes from the position recorded in Start, so the walk keeps that depth.
        targetPosition = new Vector3(x, y, pebboPos.Z);
        isReachTargetPosition = false;
    }
}
