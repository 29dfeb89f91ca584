namespace Roundkin.Desktop.Rendering;

/// <summary>
/// How a text is set in a box: whether it fits, at what pixel size, in which lines, the block's
/// size in units and the height of one line's box in it (the glyphs take about an em of it).
/// </summary>
internal sealed record TextFit(bool Fits, float PixelSize, IReadOnlyList<string> Lines, float Width, float Height, float LineHeight = 0f);
