using System.Numerics;

namespace Roundkin.Engine.Rendering;

/// <summary>
/// A picture the renderer can draw: an SVG asset with its size in design pixels, its pivot
/// (fractions from the bottom-left) and an optional nine-slice border for stretched panels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string path, float width, float height, Vector2 pivot, float sliceBorder = 0f, float pixelsPerUnit = 60f)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
        Pivot = pivot;
        SliceBorder = sliceBorder;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    /// <summary>The SVG file the host rasterises.</summary>
    public string Path { get; }

    public float Width { get; }
    public float Height { get; }

    /// <summary>Pivot as fractions of the size, measured from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    public float SliceBorder { get; }

    /// <summary>Design pixels per world unit when the sprite is drawn in the world.</summary>
    public float PixelsPerUnit { get; }

    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}
