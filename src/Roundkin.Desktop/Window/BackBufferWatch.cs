using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Tells whether the back buffer still holds the last frame after a swap, by reading a strip of
/// pixels just before the swap and again just after it. A software rasteriser copies its back
/// buffer to the window and keeps it, so the next frame need only draw what changed; but a
/// buffer made anew (the first frames, a resize) or a swap that flips buffers comes back different.
/// </summary>
internal sealed unsafe partial class BackBufferWatch(Func<(int Width, int Height)?> windowSizeNow)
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
    private (int Width, int Height) _buffer;
    // Whether the window, as the window system has it, was the back buffer's size at this frame's start.
    private bool _windowAsBuffer = true;
    private bool _sampled;
    private int _lossesInARow;
    private bool _checked;

    /// <summary>Whether the last swap was seen to keep the buffer.</summary>
    public bool LastKept => _lossesInARow == 0 && _checked;

    /// <summary>Whether swaps keep losing the buffer, so that drawing on it saves nothing.</summary>
    public bool KeepsNothing => _lossesInARow >= LossesToGiveUp;

    /// <summary>Reads a strip across the middle of <paramref name="picture"/> (window pixels, top-left origin) of the finished frame.</summary>
    public void BeforeSwap(Microsoft.Xna.Framework.Rectangle picture, int backBufferWidth, int backBufferHeight)
    {
        var length = Math.Min(StripLength, picture.Width);
        // GL counts rows from the bottom.
        _strip = (picture.X + (picture.Width - length) / 2, backBufferHeight - 1 - (picture.Y + picture.Height / 2), length);
        _buffer = (backBufferWidth, backBufferHeight);
        _sampled = length > 0 && _windowAsBuffer && Inside(backBufferWidth, backBufferHeight) && Read(_before);
    }

    /// <summary>
    /// After the swap, with the back buffer's size now: true when the strip is as it was, so the
    /// back buffer kept the frame. Nothing is read while the window is not the back buffer's size
    /// (made smaller before the game has heard of it, it may no longer hold the strip, and a software
    /// GL reads past its pixels for it), nor once the buffer was resized: it is a new one.
    /// </summary>
    public bool AfterSwap(int backBufferWidth, int backBufferHeight)
    {
        _windowAsBuffer = windowSizeNow() is not { } window || window == (backBufferWidth, backBufferHeight);
        if (!_sampled) return false;
        _sampled = false;
        var resized = _buffer != (backBufferWidth, backBufferHeight) || !_windowAsBuffer;
        var kept = !resized && Read(_after) && _before.AsSpan(0, _strip.Length).SequenceEqual(_after.AsSpan(0, _strip.Length));
        _lossesInARow = kept ? 0 : _lossesInARow + 1;
        _checked = true;
        return kept;
    }

    private bool Inside(int width, int height) =>
        _strip.X >= 0 && _strip.Y >= 0 && _strip.X + _strip.Length <= width && _strip.Y < height;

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
