using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>
/// Keeps the pet's touch area (an element on the world canvas, which cannot be the pet's child)
/// over the pet wherever it walks, and as large as the pet grows.
/// </summary>
public sealed class PebboTapArea : Component
{
    public SceneObject? target;

    /// <summary>From the pet's position to the centre of the area, in world units at the pet's first size.</summary>
    public Vector3 offset;

    private float _firstSize;
    private Vector3 _firstScale = Vector3.One;

    protected override void Start()
    {
        _firstScale = Transform.LocalScale;
        if (target != null) _firstSize = MathF.Abs(target.Transform.LossyScale.Y);
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (target == null) return;
        var grown = _firstSize > 0f ? MathF.Abs(target.Transform.LossyScale.Y) / _firstSize : 1f;
        var p = target.Transform.Position + offset * grown;
        if (Transform.Position != p) Transform.Position = p;
        var scale = new Vector3(_firstScale.X * grown, _firstScale.Y * grown, _firstScale.Z);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
