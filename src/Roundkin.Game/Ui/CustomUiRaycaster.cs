using System.Numerics;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>
/// Raycaster for a canvas that a camera draws into a texture shown elsewhere by an image.
/// It maps the pointer from that image on the screen to the matching texture pixel, so taps
/// on the image reach the controls drawn inside the texture. The image is expected on a canvas
/// whose world space is screen pixels.
/// </summary>
public sealed class CustomUiRaycaster : GraphicRaycaster
{
    /// <summary>The rectangle of the image that shows the texture.</summary>
    public UiRect? renderImage;

    public override void Raycast(PointerEventData data, List<RaycastResult> results)
    {
        if (EventCamera?.TargetTexture is { } texture && renderImage != null)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            renderImage.GetWorldCorners(corners);
            data.Position = MapToTexture(data.Position, corners, texture.Width, texture.Height);
        }
        base.Raycast(data, results);
    }

    /// <summary>Where the texture point is shown on the screen: the inverse of the pointer mapping.</summary>
    public override Vector2? TextureToScreen(Vector3 texturePoint)
    {
        if (EventCamera?.TargetTexture is not { } texture || renderImage == null || texture.Width == 0 || texture.Height == 0) return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        renderImage.GetWorldCorners(corners);
        var width = corners[2].X - corners[0].X;
        var height = corners[1].Y - corners[0].Y;
        return new Vector2(
            corners[0].X + texturePoint.X / texture.Width * width,
            corners[0].Y + texturePoint.Y / texture.Height * height);
    }

    /// <summary>
    /// The texture pixel under <paramref name="pointer"/>, given the image's world corners
    /// (bottom-left, top-left, top-right, bottom-right). Points outside the image land on the
    /// nearest texture edge; an image of no width or height maps that axis to 0.
    /// </summary>
    public static Vector2 MapToTexture(Vector2 pointer, ReadOnlySpan<Vector3> corners, int textureWidth, int textureHeight)
    {
        var x = corners[0].X;
        var y = corners[0].Y;
        var width = corners[2].X - corners[0].X;
        var height = corners[1].Y - corners[0].Y;
        var u = Normalize(pointer.X, x, width);
        var v = Normalize(pointer.Y, y, height);
        return new Vector2(u * textureWidth, v * textureHeight);
    }

    private static float Normalize(float value, float start, float size) =>
        size == 0f ? 0f : Math.Clamp((value - start) / size, 0f, 1f);
}
