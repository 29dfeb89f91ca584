using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Ui;

namespace Roundkin.Desktop.Rendering;

/// <summary>How a piece of text is set: sizes in the element's units.</summary>
internal readonly record struct TextStyle(
    float FontSize, float MinFontSize, TextAlignment Alignment, bool Wrap, Color4 Color, Color4 Outline, float LineSpacing,
    bool Ellipsis = false)
{
    public static TextStyle Of(TextLabel label) =>
        new(label.FontSize, label.MinFontSize, label.Alignment, label.Wrap, label.Color, label.OutlineColor, label.LineSpacing, label.Ellipsis);
}
