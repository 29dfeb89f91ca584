using System.Numerics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>
/// The rectangle of an interface element in its own local space: a size and a pivot.
/// The object's local position places the pivot relative to the parent's pivot; the
/// <see cref="Place"/> helper turns anchors in the parent's rectangle into that position.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; }

    /// <summary>Pivot as fractions of the size from the bottom-left (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in local space: x, y of the bottom-left corner, then width and height.</summary>
    public (float X, float Y, float W, float H) LocalRect => (-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>
    /// Places this element with its pivot at <paramref name="anchor"/> (fractions of the parent's
    /// rectangle from its bottom-left) plus an offset in the parent's units.
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        Size = size;
        var parentRect = SceneObject.Parent?.GetComponent<UiRect>();
        var basePoint = Vector2.Zero;
        if (parentRect != null)
        {
            var (px, py, pw, ph) = parentRect.LocalRect;
            basePoint = new Vector2(px + anchor.X * pw, py + anchor.Y * ph);
        }
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(basePoint + offset, z);
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by a margin.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        var parentRect = SceneObject.Parent?.GetComponent<UiRect>();
        if (parentRect == null) return this;
        var (px, py, pw, ph) = parentRect.LocalRect;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(pw - 2 * margin, ph - 2 * margin);
        Transform.LocalPosition = new Vector3(px + pw / 2f, py + ph / 2f, Transform.LocalPosition.Z);
        return this;
    }

    /// <summary>World-space corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (x, y, w, h) = LocalRect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(x, y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x, y + h, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x + w, y + h, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x + w, y, 0), m);
    }

    /// <summary>Whether a point given in this element's parent-chain world space lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var (x, y, w, h) = LocalRect;
        return local.X >= x && local.X <= x + w && local.Y >= y && local.Y <= y + h;
    }
}
