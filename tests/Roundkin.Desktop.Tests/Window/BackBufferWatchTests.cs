using Microsoft.Xna.Framework;
using Roundkin.Desktop.Window;

namespace Roundkin.Desktop.Tests.Window;

/// <summary>
/// The watch over a software back buffer, against a make-believe GL: one that keeps its buffer
/// across a swap, or flips between two, under a window that the window system may resize at any
/// moment. Its pixels must never be read while the window is not the buffer's size: a software GL
/// copies past a buffer that shrank under it.
/// </summary>
public sealed class BackBufferWatchTests
{
    private const int Width = 540, Height = 960;

    [Fact]
    public void A_buffer_that_swaps_keep_is_read_for_the_first_swaps_only_then_trusted()
    {
        var gl = new FakeGl(flips: false);
        var watch = gl.Watch();

        var kept = Enumerable.Range(0, 10).Select(_ => gl.Frame(watch)).ToList();

        Assert.All(kept, Assert.True);
        Assert.True(watch.Trusted);
        Assert.Equal(2 * BackBufferWatch.KeptSwapsToTrust, gl.Reads);
        Assert.True(watch.LastKept);
    }

    [Fact]
    public void A_buffer_that_swaps_flip_is_never_taken_as_kept_and_is_given_up()
    {
        var gl = new FakeGl(flips: true);
        var watch = gl.Watch();

        var kept = Enumerable.Range(0, BackBufferWatch.LossesToGiveUp).Select(_ => gl.Frame(watch)).ToList();

        Assert.All(kept, Assert.False);
        Assert.False(watch.Trusted);
        Assert.True(watch.KeepsNothing);
    }

    [Theory]
    [InlineData(0)] // while the first swaps are still read
    [InlineData(5)] // once swaps are trusted
    public void A_window_shrunk_under_the_buffer_is_not_read_says_the_buffer_is_new_and_is_not_a_loss(int framesBefore)
    {
        var gl = new FakeGl(flips: false);
        var watch = gl.Watch();
        for (var i = 0; i < framesBefore; i++) gl.Frame(watch);

        // The window shrinks after the frame is drawn, before the game has heard of it.
        gl.Frame(watch, shrinkBeforeSwap: true);
        Assert.False(gl.Frame(watch));
        Assert.False(watch.LastKept);
        Assert.False(watch.KeepsNothing);
        Assert.Equal(0, gl.ReadsOfAShrunkBuffer);

        // The game takes the new size; the GL makes its new buffer a swap later, which is seen.
        gl.TakeWindowSize();
        gl.Frame(watch);
        gl.LoseBufferAtNextSwap();
        gl.Frame(watch);
        Assert.False(gl.Frame(watch));
        // Then its swaps keep it, and are trusted again.
        for (var i = 0; i < BackBufferWatch.KeptSwapsToTrust; i++) Assert.True(gl.Frame(watch));
        Assert.True(watch.Trusted);
        Assert.Equal(0, gl.ReadsOfAShrunkBuffer);
    }

    /// <summary>A back buffer filled with its frame's number, a window that may be made smaller, and a count of reads.</summary>
    private sealed class FakeGl(bool flips)
    {
        private (int Width, int Height) _window = (Width, Height);
        private (int Width, int Height) _buffer = (Width, Height);
        private uint _back, _other;
        private bool _loseAtSwap;
        private uint _frame;

        public int Reads { get; private set; }
        public int ReadsOfAShrunkBuffer { get; private set; }

        /// <summary>A watch over this buffer, with the first frame drawn and swapped (there is no swap before it to check).</summary>
        public BackBufferWatch Watch()
        {
            var watch = new BackBufferWatch(() => _window, Read);
            Frame(watch);
            return watch;
        }

        /// <summary>The next swap leaves a new, empty buffer behind.</summary>
        public void LoseBufferAtNextSwap() => _loseAtSwap = true;

        /// <summary>The game takes the window's size for its back buffer.</summary>
        public void TakeWindowSize() => _buffer = _window;

        /// <summary>One frame as the presenter runs it: the check of the last swap, the drawing, the swap.</summary>
        public bool Frame(BackBufferWatch watch, bool shrinkBeforeSwap = false)
        {
            var kept = _frame > 0 && watch.AfterSwap(_buffer.Width, _buffer.Height);
            _back = ++_frame;
            if (shrinkBeforeSwap) _window = (100, 180);
            watch.BeforeSwap(new Rectangle(0, 0, _buffer.Width, _buffer.Height), _buffer.Width, _buffer.Height);
            if (flips) (_back, _other) = (_other, _back);
            if (_loseAtSwap) (_back, _loseAtSwap) = (0, false);
            return kept;
        }

        private void Read(int x, int y, Span<uint> into)
        {
            Reads++;
            if (_window != _buffer) ReadsOfAShrunkBuffer++;
            Assert.InRange(x + into.Length, 0, _buffer.Width);
            Assert.InRange(y, 0, _buffer.Height - 1);
            into.Fill(_back);
        }
    }
}
