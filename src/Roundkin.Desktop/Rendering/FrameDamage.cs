using Microsoft.Xna.Framework;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Where two recordings of a frame differ: the rectangles that must be drawn again to turn one
/// into the other. Each changed quad damages where it was and where it is; quads that came or
/// went damage their own place. Rectangles are merged only where one larger rectangle costs less
/// than the two apart, so two small changes in opposite corners stay two small rectangles. The
/// lists are reused, so finding the damage allocates nothing once warm.
/// </summary>
internal sealed class FrameDamage
{
    /// <summary>What drawing one more rectangle costs beyond its pixels (a scissor, two batches, a pass over the quads), in pixels.</summary>
    public const int RectangleCost = 96 * 96;

    // More rectangles than this are merged down, cheapest merge first.
    private const int MaxRectangles = 12;
    // Commands looked ahead for the same quad again, when quads came or went.
    private const int Lookahead = 8;

    // Room for a busy frame's changes, so that finding them does not grow the list mid-run.
    private readonly List<Rectangle> _rectangles = new(256);
    private int[] _match = new int[2048];

    /// <summary>The rectangles to draw again, within the bounds, none empty; meaningful unless <see cref="Whole"/>.</summary>
    public List<Rectangle> Rectangles => _rectangles;

    /// <summary>Whether the whole frame is to be drawn: the changes cover most of it.</summary>
    public bool Whole { get; private set; }

    /// <summary>For each quad of the new recording, the index of the same quad in the old one, or -1 for a quad that is new or changed.</summary>
    public ReadOnlySpan<int> Match => _match;

    /// <summary>Nothing to draw: the frames are alike.</summary>
    public bool None => !Whole && _rectangles.Count == 0;

    /// <summary>How many leading quads the two recordings share.</summary>
    public static int CommonPrefix(List<DrawCommand> before, List<DrawCommand> now)
    {
        var n = Math.Min(before.Count, now.Count);
        var i = 0;
        while (i < n && before[i].Equals(now[i])) i++;
        return i;
    }

    /// <summary>Finds the damage between <paramref name="before"/> and <paramref name="now"/>, whose first <paramref name="same"/> quads are known alike.</summary>
    public void Find(List<DrawCommand> before, List<DrawCommand> now, Rectangle bounds, int same = 0)
    {
        _rectangles.Clear();
        Whole = false;
        if (_match.Length < now.Count) _match = new int[Math.Max(now.Count, _match.Length * 2)];
        for (var k = 0; k < now.Count; k++) _match[k] = k < same ? k : -1;
        int i = same, j = same;
        // Alike at the end too: only the middle is walked.
        int endBefore = before.Count, endNow = now.Count;
        while (endBefore > i && endNow > j && before[endBefore - 1].Equals(now[endNow - 1]))
        {
            endBefore--;
            endNow--;
            _match[endNow] = endBefore;
        }
        while (i < endBefore || j < endNow)
        {
            if (i < endBefore && j < endNow)
            {
                if (before[i].Equals(now[j]))
                {
                    _match[j] = i;
                    i++;
                    j++;
                    continue;
                }
                // As many quads on both sides: one changed in place.
                if (endBefore - i == endNow - j)
                {
                    Add(before[i++].Bounds(), bounds);
                    Add(now[j++].Bounds(), bounds);
                    continue;
                }
                // Quads came or went: find where the two line up again.
                if (Ahead(now, j, endNow, before[i]) is { } came)
                {
                    while (j < came) Add(now[j++].Bounds(), bounds);
                    continue;
                }
                if (Ahead(before, i, endBefore, now[j]) is { } went)
                {
                    while (i < went) Add(before[i++].Bounds(), bounds);
                    continue;
                }
                Add(before[i++].Bounds(), bounds);
                Add(now[j++].Bounds(), bounds);
                continue;
            }
            if (i < endBefore) Add(before[i++].Bounds(), bounds);
            else Add(now[j++].Bounds(), bounds);
        }
        while (_rectangles.Count > MaxRectangles) MergeCheapestPair();
        long area = 0;
        foreach (var r in _rectangles) area += r.Width * (long)r.Height;
        // A change over most of the frame is drawn whole, without the scissor's extra passes.
        if (area * 4 > bounds.Width * (long)bounds.Height * 3)
        {
            Whole = true;
            _rectangles.Clear();
        }
    }

    private static int? Ahead(List<DrawCommand> list, int from, int end, DrawCommand wanted)
    {
        var last = Math.Min(end, from + Lookahead);
        for (var k = from + 1; k < last; k++)
            if (list[k].Equals(wanted)) return k;
        return null;
    }

    /// <summary>Adds a rectangle, merging it with those it is cheaper drawn together with, again and again.</summary>
    private void Add(Rectangle r, Rectangle bounds)
    {
        r = Rectangle.Intersect(r, bounds);
        if (r.Width <= 0 || r.Height <= 0) return;
        for (var k = 0; k < _rectangles.Count; k++)
        {
            var other = _rectangles[k];
            if (Contains(other, r)) return;
            if (Saving(other, r) < 0) continue;
            // Merged: take it out and add the union, which may now merge with others.
            _rectangles.RemoveAt(k);
            Add(Rectangle.Union(other, r), bounds);
            return;
        }
        _rectangles.Add(r);
    }

    /// <summary>Pixels saved by drawing one union instead of the two rectangles (negative: merging costs more).</summary>
    private static long Saving(Rectangle a, Rectangle b)
    {
        var union = Rectangle.Union(a, b);
        return Area(a) + Area(b) + RectangleCost - Area(union);
    }

    private void MergeCheapestPair()
    {
        var (best, bestA, bestB) = (long.MinValue, 0, 1);
        for (var a = 0; a < _rectangles.Count; a++)
            for (var b = a + 1; b < _rectangles.Count; b++)
            {
                var saving = Saving(_rectangles[a], _rectangles[b]);
                if (saving > best) (best, bestA, bestB) = (saving, a, b);
            }
        var union = Rectangle.Union(_rectangles[bestA], _rectangles[bestB]);
        _rectangles.RemoveAt(bestB);
        _rectangles[bestA] = union;
    }

    private static bool Contains(Rectangle outer, Rectangle inner) =>
        inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Top >= outer.Top && inner.Bottom <= outer.Bottom;

    private static long Area(Rectangle r) => r.Width * (long)r.Height;
}
