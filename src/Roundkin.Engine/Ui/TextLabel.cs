using Roundkin.Engine.Mathematics;

namespace Roundkin.Engine.Ui;

/// <summary>
/// Text drawn in the element's rectangle, centred vertically. Long text wraps at the
/// rectangle's width and shrinks down to <see cref="MinFontSize"/> so it never runs out of its frame.
/// </summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public float MinFontSize { get; set; } = 12f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; } = true;

    /// <summary>A line still too wide at <see cref="MinFontSize"/> is cut to fit and ends with "…".</summary>
    public bool Ellipsis { get; set; }

    /// <summary>An outline drawn around the glyphs for legibility over the garden; clear for none.</summary>
    public Color4 OutlineColor { get; set; } = Color4.Clear;

    public float LineSpacing { get; set; } = 1.15f;
}
