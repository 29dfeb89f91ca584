using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Tells whether the back buffer still holds the last frame after a swap, by reading a strip of
/// pixels just before the swap and again just after it. A software rasteriser copies its back
/// buffer to the window and keeps it, so the next frame need only draw what changed; but a
/// buffer made anew (the first frames, a resize) or a swap that flips buffers comes back different.
/// </summary>
internal sealed unsafe partial class BackBufferWatch
{
    /// <summary>Swaps in a row that lost the buffer before drawing on it is given up.</summary>
    public const int LossesToGiveUp = 3;

    // The order a software back buffer keeps its pixels in, so the read is a plain copy.
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;
    private const int StripLength = 256;

    private readonly uint[] _before = new uint[StripLength];
    private readonly uint[] _after = new uint[StripLength];
    private (int X, int Y, int Length) _strip;
    private bool _sampled;
    private int _lossesInARow;
    private bool _checked;

    /// <summary>Whether the last swap was seen to keep the buffer.</summary>
    public bool LastKept => _lossesInARow == 0 && _checked;

    /// <summary>Whether swaps keep losing the buffer, so that drawing on it saves nothing.</summary>
    public bool KeepsNothing => _lossesInARow >= LossesToGiveUp;

    /// <summary>Reads a strip across the middle of <paramref name="picture"/> (window pixels, top-left origin) of the finished frame.</summary>
    public void BeforeSwap(Microsoft.Xna.Framework.Rectangle picture, int backBufferHeight)
    {
        var length = Math.Min(StripLength, picture.Width);
        // GL counts rows from the bottom.
        _strip = (picture.X + (picture.Width - length) / 2, backBufferHeight - 1 - (picture.Y + picture.Height / 2), length);
        _sampled = length > 0 && Read(_before);
    }

    /// <summary>After the swap: true when the strip is as it was, so the back buffer kept the frame.</summary>
    public bool AfterSwap()
    {
        if (!_sampled) return false;
        _sampled = false;
        var kept = Read(_after) && _before.AsSpan(0, _strip.Length).SequenceEqual(_after.AsSpan(0, _strip.Length));
        _lossesInARow = kept ? 0 : _lossesInARow + 1;
        _checked = true;
        return kept;
    }

    private bool Read(uint[] into)
    {
        try
        {
            fixed (uint* pixels = into) glReadPixels(_strip.X, _strip.Y, _strip.Length, 1, GlBgra, GlUnsignedByte, pixels);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
}
