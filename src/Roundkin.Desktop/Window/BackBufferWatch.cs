using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Tells whether the back buffer still holds the last frame after a swap. A software rasteriser
/// copies its back buffer to the window and keeps it, so the next frame need only draw what
/// changed; but a buffer made anew (the first frames, a resize) or a swap that flips buffers comes
/// back different. The first swaps, and the first after each change of size, are checked by
/// reading a strip of pixels just before the swap and again just after it; once a few in a row
/// kept the buffer, swaps are trusted to keep it until the size changes. Reading the window's pixels is what a software GL can get
/// wrong while the window shrinks under it (it copies past the smaller buffer), so it is done only
/// while it must be, and only right after the window system said the window is the buffer's size.
/// </summary>
internal sealed unsafe partial class BackBufferWatch(Func<(int Width, int Height)?> windowSizeNow, BackBufferWatch.StripReader? readStrip = null)
{
    /// <summary>Swaps in a row that lost the buffer before drawing on it is given up.</summary>
    public const int LossesToGiveUp = 3;

    /// <summary>Swaps in a row that kept the buffer after which swaps are trusted to keep it.</summary>
    public const int KeptSwapsToTrust = 3;

    /// <summary>Reads one row of pixels of the back buffer (GL's coordinates, rows from the bottom) into the span.</summary>
    public delegate void StripReader(int x, int y, Span<uint> into);

    // The order a software back buffer keeps its pixels in, so the read is a plain copy.
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;
    private const int StripLength = 256;

    private readonly StripReader _readStrip = readStrip ?? ReadWithGl;
    private readonly uint[] _before = new uint[StripLength];
    private readonly uint[] _after = new uint[StripLength];
    private (int X, int Y, int Length) _strip;
    private (int Width, int Height) _buffer;
    // Whether the window, as the window system has it, was the back buffer's size at this frame's start.
    private bool _windowAsBuffer = true;
    private bool _sampled;
    private int _lossesInARow;
    private int _keptInARow;

    /// <summary>Whether the last swap was seen, or trusted, to keep the buffer.</summary>
    public bool LastKept { get; private set; }

    /// <summary>Whether swaps keep losing the buffer, so that drawing on it saves nothing.</summary>
    public bool KeepsNothing => _lossesInARow >= LossesToGiveUp;

    /// <summary>Whether enough swaps were seen to keep the buffer that no more are read.</summary>
    public bool Trusted => _keptInARow >= KeptSwapsToTrust;

    /// <summary>Reads a strip across the middle of <paramref name="picture"/> (window pixels, top-left origin) of the finished frame.</summary>
    public void BeforeSwap(Microsoft.Xna.Framework.Rectangle picture, int backBufferWidth, int backBufferHeight)
    {
        _buffer = (backBufferWidth, backBufferHeight);
        if (Trusted) return;
        var length = Math.Min(StripLength, picture.Width);
        // GL counts rows from the bottom.
        _strip = (picture.X + (picture.Width - length) / 2, backBufferHeight - 1 - (picture.Y + picture.Height / 2), length);
        _sampled = length > 0 && _windowAsBuffer && Inside(backBufferWidth, backBufferHeight)
            && WindowIs(backBufferWidth, backBufferHeight) && Read(_before);
    }

    /// <summary>
    /// After the swap, with the back buffer's size now: true when the back buffer kept the frame.
    /// Nothing is read while the window is not the back buffer's size (made smaller before the game
    /// has heard of it, it may no longer hold the strip), nor once the buffer was resized: it is a
    /// new one. A resize is not counted as a swap that lost the buffer.
    /// </summary>
    public bool AfterSwap(int backBufferWidth, int backBufferHeight)
    {
        _windowAsBuffer = WindowIs(backBufferWidth, backBufferHeight);
        var resized = _buffer != (backBufferWidth, backBufferHeight) || !_windowAsBuffer;
        // A resized buffer is checked again before it is trusted: the GL may make its new buffer a
        // frame or two after the window changed size.
        if (resized) _keptInARow = 0;
        if (Trusted) return LastKept = true;
        if (!_sampled) return LastKept = false;
        _sampled = false;
        var kept = !resized && Read(_after) && _before.AsSpan(0, _strip.Length).SequenceEqual(_after.AsSpan(0, _strip.Length));
        _lossesInARow = kept ? 0 : _lossesInARow + 1;
        _keptInARow = kept ? _keptInARow + 1 : 0;
        return LastKept = kept;
    }

    private bool WindowIs(int width, int height) => windowSizeNow() is not { } window || window == (width, height);

    private bool Inside(int width, int height) =>
        _strip.X >= 0 && _strip.Y >= 0 && _strip.X + _strip.Length <= width && _strip.Y < height;

    private bool Read(uint[] into)
    {
        try
        {
            _readStrip(_strip.X, _strip.Y, into.AsSpan(0, _strip.Length));
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static void ReadWithGl(int x, int y, Span<uint> into)
    {
        fixed (uint* pixels = into) glReadPixels(x, y, into.Length, 1, GlBgra, GlUnsignedByte, pixels);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
}
