using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// The still part of the picture (the garden's pages, beds, flowers and stones, the status panel)
/// drawn once on a texture of its own, so that a damaged rectangle is a copy from it plus the few
/// quads that move. It holds the quads that have stayed alike for a while and that nothing
/// moving below them touches, so that drawing the moving ones over the copy stacks every pixel
/// as the whole picture would. Each quad's age is carried from frame to frame through the
/// damage's matching of the two recordings. The layer is given up as soon as one of its quads
/// changes or goes, or a quad not in it comes to lie under one of it; it is made again once the
/// picture has settled, and not more often than every half second, so a gliding page is not
/// drawn twice a frame.
/// </summary>
internal sealed class LayerCache(GraphicsDevice device) : IDisposable
{
    /// <summary>Frames a quad must stay alike before the layer may hold it.</summary>
    public const int SettleFrames = 12;

    private const int FramesBetweenLayers = 30;
    private const int MinQuads = 4;

    private int[] _age = new int[2048];
    private int[] _nextAge = new int[2048];
    private bool[] _held = new bool[2048];
    private bool[] _nextHeld = new bool[2048];
    private readonly List<Rectangle> _notHeld = new(256);
    private int _count;
    private int _sinceMade = FramesBetweenLayers;
    private bool _valid;
    private RenderTarget2D? _target;

    /// <summary>The layer's texture, or null when there is no valid layer.</summary>
    public RenderTarget2D? Texture => _valid ? _target : null;

    /// <summary>Per quad of the frame: whether the layer holds it (drawn by the copy, not again). Empty with no valid layer.</summary>
    public ReadOnlySpan<bool> Held(int count) => _valid ? _held.AsSpan(0, count) : ReadOnlySpan<bool>.Empty;

    /// <summary>The quads a layer being made is to hold.</summary>
    public ReadOnlySpan<bool> Chosen(int count) => _held.AsSpan(0, count);

    /// <summary>
    /// Carries every quad's age and place in the layer over from the last frame through
    /// <paramref name="match"/>, and gives the layer up when it no longer shows this frame's
    /// still part rightly. True when a new layer should be made now: then <see cref="Chosen"/>
    /// says which quads it is to hold, and <see cref="Begin"/> and <see cref="Made"/> make it.
    /// </summary>
    public bool Update(List<DrawCommand> now, ReadOnlySpan<int> match)
    {
        var n = now.Count;
        if (_nextAge.Length < n)
        {
            var size = Math.Max(n, _nextAge.Length * 2);
            _nextAge = new int[size];
            _nextHeld = new bool[size];
            Array.Resize(ref _age, size);
            Array.Resize(ref _held, size);
        }
        var held = 0;
        for (var j = 0; j < n; j++)
        {
            var m = match[j];
            _nextAge[j] = m >= 0 ? _age[m] + 1 : 0;
            _nextHeld[j] = _valid && m >= 0 && _held[m];
            if (_nextHeld[j]) held++;
        }
        (_age, _nextAge) = (_nextAge, _age);
        (_held, _nextHeld) = (_nextHeld, _held);
        _sinceMade++;
        if (_valid && (held != _count || SomethingUnder(now))) _valid = false;
        if (_valid || _sinceMade < FramesBetweenLayers) return false;
        return Choose(now);
    }

    /// <summary>Whether a quad the layer does not hold lies under one it holds, so the copy would cover it.</summary>
    private bool SomethingUnder(List<DrawCommand> now)
    {
        _notHeld.Clear();
        for (var j = 0; j < now.Count; j++)
        {
            var bounds = now[j].Bounds();
            if (!_held[j]) _notHeld.Add(bounds);
            else if (Touches(bounds)) return true;
        }
        return false;
    }

    /// <summary>Picks the quads a new layer holds: those settled, with nothing it does not hold under them; false when too few.</summary>
    private bool Choose(List<DrawCommand> now)
    {
        _notHeld.Clear();
        _count = 0;
        for (var j = 0; j < now.Count; j++)
        {
            var bounds = now[j].Bounds();
            _held[j] = _age[j] >= SettleFrames && !Touches(bounds);
            if (_held[j]) _count++;
            else _notHeld.Add(bounds);
        }
        if (_count >= MinQuads) return true;
        Array.Clear(_held, 0, now.Count);
        _count = 0;
        return false;
    }

    private bool Touches(Rectangle bounds)
    {
        foreach (var r in _notHeld)
            if (r.Intersects(bounds)) return true;
        return false;
    }

    /// <summary>The texture to draw the new layer into, <paramref name="width"/> × <paramref name="height"/>.</summary>
    public RenderTarget2D Begin(int width, int height)
    {
        if (_target is not { } t || t.Width != width || t.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        return _target;
    }

    /// <summary>The new layer has been drawn: it holds the quads <see cref="Chosen"/> named.</summary>
    public void Made()
    {
        _valid = true;
        _sinceMade = 0;
    }

    /// <summary>Gives the layer up (the picture's size or background changed, or a texture it may show was drawn anew).</summary>
    public void Invalidate() => _valid = false;

    public void Dispose() => _target?.Dispose();
}
