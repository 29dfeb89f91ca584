using System.Numerics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Pet;

/// <summary>
/// Walks the pet towards the place the player touches, re-aiming while the touch is held,
/// facing the way it goes, and stopping once it stands on the touched point.
/// </summary>
public sealed class PebboMoveDestination : Component
{
    private const float Speed = 10f;

    public Vector3 pebboPos;
    public Vector3 dest;
    public bool isReachTargetPosition;
    public bool canMove;
    public bool positionInitialized;
    public PebboBody? _body;

    /// <summary>The camera that turns the pointer into a world point; the scene sets it.</summary>
    public Camera? mainCamera;

    /// <summary>The pet's presenter, asked whether the pet is still in its walking state; set by the scene.</summary>
    public PebboPresenter? presenter;

    /// <summary>Leaves footprints along the walk; optional.</summary>
    public FootStamp? footStamp;

    /// <summary>What the footprints are placed beside (the pet's feet); the pet itself when unset.</summary>
    public SceneObject? footAnchor;

    /// <summary>The walk has arrived when the pet is this close to the touched point, in world units.</summary>
    public float ArrivalRadius { get; set; } = 0.15f;

    /// <summary>World distance walked between two footprints; 0 places none.</summary>
    public float StampInterval { get; set; }

    /// <summary>The touched point as last aimed at, in world units.</summary>
    public Vector3 TargetPoint { get; private set; }

    private float _walkedSinceStamp;

    protected override void Start() => pebboPos = Transform.Position;

    public void Move()
    {
        isReachTargetPosition = false;
        canMove = true;
        SetDestination();
    }

    public void Stop() => canMove = false;

    protected override void Update()
    {
        if (Runtime.Input.PointerHeld)
        {
            if (InterfaceTouch.Owns(Runtime.Events.SelectedObject)) return;
            positionInitialized = true;
            RearmAfterArrival();
            if (!canMove) return;
            SetDestination();
        }
        if (!canMove || !positionInitialized) return;
        if (HasArrived())
        {
            isReachTargetPosition = true;
            canMove = false;
            return;
        }
        MoveToDest();
    }

    /// <summary>
    /// An arrived walk leaves the state at walking, so the presenter dispatches nothing for the
    /// next touch; without this the pet would never walk again until some other state came.
    /// </summary>
    private void RearmAfterArrival()
    {
        if (canMove || !isReachTargetPosition) return;
        if (presenter == null || presenter.GetState() != PebboState.MoveDestination) return;
        var camera = mainCamera ?? Camera.MainOf(Scene);
        if (camera == null) return;
        var touched = camera.ScreenToWorldPoint(new Vector3(Runtime.Input.TouchPosition, 0f));
        var here = Transform.Position;
        if (new Vector2(touched.X - here.X, touched.Y - here.Y).Length() <= ArrivalRadius) return;
        Move();
    }

    internal void SetDestination()
    {
        var camera = mainCamera ?? Camera.MainOf(Scene);
        if (camera == null) return;
        // Where the player last pressed or dragged: a mouse merely resting somewhere never steers the pet.
        TargetPoint = camera.ScreenToWorldPoint(new Vector3(Runtime.Input.TouchPosition, 0f));
        dest = TargetPoint - Transform.Position;
        if (dest.X > 0f) _body?.FlipRight();
        else _body?.FlipLeft();
    }

    /// <summary>Within the radius, or so close that this frame's step would carry the pet past the point.</summary>
    private bool HasArrived()
    {
        var here = Transform.Position;
        var remaining = new Vector2(TargetPoint.X - here.X, TargetPoint.Y - here.Y).Length();
        return remaining <= MathF.Max(ArrivalRadius, StepLength());
    }

    private Vector3 Direction()
    {
        var dir = dest == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dest);
        dir.Z = 0f;
        return dir;
    }

    private float StepLength() => Direction().Length() * Speed * Runtime.Clock.DeltaTime;

    private void MoveToDest()
    {
        if (isReachTargetPosition) return;
        var dir = Direction();
        var before = Transform.Position;
        var p = before + dir * Speed * Runtime.Clock.DeltaTime;
        Transform.Position = new Vector3(p.X, p.Y, pebboPos.Z);
        isReachTargetPosition = false;
        LeaveFootprints(new Vector2(p.X - before.X, p.Y - before.Y).Length());
    }

    private void LeaveFootprints(float walked)
    {
        if (footStamp == null || StampInterval <= 0f) return;
        _walkedSinceStamp += walked;
        if (_walkedSinceStamp < StampInterval) return;
        _walkedSinceStamp = 0f;
        footStamp.Stamp(footAnchor ?? SceneObject, _body?.IsFacingRight ?? false);
    }
}
