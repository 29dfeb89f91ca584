namespace Roundkin.Desktop.Rendering;

/// <summary>How a text is set in a box: whether it fits, at what pixel size, in which lines, and the block's size in units.</summary>
internal sealed record TextFit(bool Fits, float PixelSize, IReadOnlyList<string> Lines, float Width, float Height);
