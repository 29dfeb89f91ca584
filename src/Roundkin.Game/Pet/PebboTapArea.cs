using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>
/// Keeps the pet's touch area (an element on the world canvas, which cannot be the pet's child)
/// over the pet wherever it walks.
/// </summary>
public sealed class PebboTapArea : Component
{
    public SceneObject? target;

    /// <summary>From the pet's position to the centre of the area, in world units.</summary>
    public Vector3 offset;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (target == null) return;
        var p = target.Transform.Position + offset;
        if (Transform.Position != p) Transform.Position = p;
    }
}
