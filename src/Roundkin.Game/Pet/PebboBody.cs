using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>Shows the size rate as the body's scale and turns the pet by mirroring it; the art faces left.</summary>
public sealed class PebboBody : Component
{
    public SceneObject? pebbobody;

    private Vector3 iniBodySize = Vector3.One;
    private Vector3 bodySize = Vector3.One;
    private bool facingRight;

    public bool IsFacingRight => facingRight;

    private Transform BodyTransform => (pebbobody ?? SceneObject).Transform;

    protected override void Awake()
    {
        iniBodySize = BodyTransform.LocalScale;
        bodySize = iniBodySize;
    }

    public void SetBodySize(float sizeRate)
    {
        var scale = iniBodySize * (sizeRate / 100f);
        if (facingRight) scale.X = -scale.X;
        BodyTransform.LocalScale = scale;
        bodySize = BodyTransform.LocalScale;
    }

    public void FlipRight()
    {
        if (!(Transform.LocalScale.X > 0f)) return;
        Transform.LocalScale = new Vector3(-bodySize.X, bodySize.Y, bodySize.Z);
        bodySize = BodyTransform.LocalScale;
        facingRight = true;
    }

    public void FlipLeft()
    {
        Transform.LocalScale = Transform.LocalScale.X < 0f
            ? new Vector3(-bodySize.X, bodySize.Y, bodySize.Z)
            : bodySize;
        bodySize = BodyTransform.LocalScale;
        facingRight = false;
    }
}
