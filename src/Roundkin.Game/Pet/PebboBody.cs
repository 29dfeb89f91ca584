/*
 * Combines size and facing in one scale, where a negative X means the pet is mirrored to the
 * right. Awake records the starting scale first; SetBodySize and the two flips then share
 * _bodySize and _facingRight, so resizing keeps the facing.
 */
using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>Shows the size rate as the body's scale and turns the pet by mirroring it; the art faces left.</summary>
public sealed class PebboBody : Component
{
    public SceneObject? pebbobody;

    private Vector3 _iniBodySize = Vector3.One;
    private Vector3 _bodySize = Vector3.One;
    private bool _facingRight;

    public bool IsFacingRight => _facingRight;

    private Transform BodyTransform => (pebbobody ?? SceneObject).Transform;

    protected override void Awake()
    {
        _iniBodySize = BodyTransform.LocalScale;
        _bodySize = _iniBodySize;
    }

    public void SetBodySize(float sizeRate)
    {
        // Works from the starting scale, so repeated calls do not compound: a rate of 150 turns 2
        // into 3.
        var scale = _iniBodySize * (sizeRate / 100f);
        if (_facingRight) scale.X = -scale.X;
        BodyTransform.LocalScale = scale;
        _bodySize = BodyTransform.LocalScale;
    }

    public void FlipRight()
    {
        // An X already negative means mirrored, so a repeated call changes nothing.
        if (!(Transform.LocalScale.X > 0f)) return;
        Transform.LocalScale = new Vector3(-_bodySize.X, _bodySize.Y, _bodySize.Z);
        _bodySize = BodyTransform.LocalScale;
        _facingRight = true;
    }

    public void FlipLeft()
    {
        Transform.LocalScale = Transform.LocalScale.X < 0f
            ? new Vector3(-_bodySize.X, _bodySize.Y, _bodySize.Z)
            : _bodySize;
        _bodySize = BodyTransform.LocalScale;
        _facingRight = false;
    }
}
