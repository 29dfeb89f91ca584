/*
 * Checks how local and world position, rotation and scale relate along a parent chain, in both
 * directions, and what changing the parent does to them. Transforms are read straight after being
 * written: no test here starts the scene or steps a frame. Vectors are compared by distance with a
 * small tolerance, since rotation and division in floats rarely land on exact values.
 */
using System.Numerics;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.SceneGraph;

public class TransformTests
{
    private const float Eps = 1e-4f;
    private readonly Loop _loop = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    // Parent at (px, py), turned by angle about Z, scaled uniformly; the child sits at local (1, 0).
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(5f, 2f, 0f, 1f, 6f, 2f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 180f, 2f, -2f, 0f)]
    [InlineData(10f, 0f, 0f, 0.01f, 10.01f, 0f)]
    [InlineData(1f, 1f, -90f, 3f, 1f, -2f)]
    public void World_position_follows_the_parent_chain(float px, float py, float angle, float scale, float wx, float wy)
    {
        // For the last case, local (1, 0) is scaled by 3 to (3, 0), turned by -90 degrees to (0,
        // -3), then moved by (1, 1) to (1, -2).
        var parent = _loop.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(px, py, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        parent.Transform.LocalScale = new Vector3(scale);
        var child = _loop.Create("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(wx, wy, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // The child is moved away first, so the local (1, 0) checked afterwards can only come from
        // writing the world position.
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.Position = new Vector3(wx, wy, 0);
        Near(new Vector3(1, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Setting_a_world_position_under_a_parent_writes_the_local_one()
    {
        var parent = _loop.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(9, 0, 0);
        parent.Transform.LocalScale = new Vector3(0.01f);
        var pet = _loop.Create("Pet", parent);

        // The parent's offset is taken off and the rest divided by its scale: (10 - 9) / 0.01 =
        // 100 and 2 / 0.01 = 200.
        pet.Transform.Position = new Vector3(10, 2, 0);

        Near(new Vector3(100, 200, 0), pet.Transform.LocalPosition);
        Near(new Vector3(10, 2, 0), pet.Transform.Position);
    }

    [Fact]
    public void Rotation_and_scale_add_up_through_the_chain()
    {
        var parent = _loop.Create("Parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        var child = _loop.Create("Child", parent);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        child.Transform.LocalScale = new Vector3(0.5f, 2, 1);

        // Angles about Z add, 30 + 15 = 45, and scales multiply axis by axis: 2 * 0.5 = 1 and 3 *
        // 2 = 6. Writing a world angle of 100 takes the parent's 30 off again, leaving 70.
        Near(new Vector3(0, 0, 45), child.Transform.EulerAngles);
        Near(new Vector3(1, 6, 1), child.Transform.LossyScale);

        child.Transform.EulerAngles = new Vector3(0, 0, 100);
        Near(new Vector3(0, 0, 70), child.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 8f)]
    public void Reparenting_keeps_the_world_position_only_when_asked(bool worldPositionStays, float expectedWorldX)
    {
        var parent = _loop.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        var obj = _loop.Create("Obj");
        obj.Transform.LocalPosition = new Vector3(5, 0, 0);

        // Keeping the world position leaves the object at 5. Otherwise its local 5 is kept and the
        // parent's 3 is added, giving 8.
        obj.SetParent(parent, worldPositionStays);

        Near(new Vector3(expectedWorldX, 0, 0), obj.Transform.Position);
        Assert.Same(parent, obj.Parent);
        Assert.DoesNotContain(obj, _loop.Scene.Roots);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = _loop.Create("A");
        var b = _loop.Create("B", a);

        // The refused call must also leave the tree as it was, with B still under A.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Parent);
    }
}
