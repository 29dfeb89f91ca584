/*
 * Steps registered work items once per Run call, dropping an item when its MoveNext returns false
 * or throws. Register adds straight to the main list between runs; during a run it fills a side
 * list that Run merges at the end, so a new item first moves on the following call. Nothing is
 * locked, so Register and Run must share a thread.
 */
using R3;

namespace Roundkin.Engine.Reactive;

/// <summary>R3's frame provider, run once per frame by the loop (EveryUpdate and friends).</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private long _frameCount;
    private readonly Action<Exception> _reportFailure;
    private bool _running;

    /// <param name="reportFailure">Where an exception thrown by a frame's work item goes; the item is dropped.</param>
    public LoopFrameProvider(Action<Exception> reportFailure) => _reportFailure = reportFailure;

    public int WorkItemCount => _items.Count + _added.Count;

    public override long GetFrameCount() => _frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    public void Run(long frameCount)
    {
        _frameCount = frameCount;
        _running = true;
        try
        {
            // Compacts in place, keeping order: with A, B, C and B finished, C moves to slot 1,
            // write ends at 2 and one tail slot is removed.
            var write = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                bool keep;
                try
                {
                    keep = item.MoveNext(frameCount);
                }
                catch (Exception ex)
                {
                    _reportFailure(ex);
                    keep = false;
                }
                if (keep) _items[write++] = item;
            }
            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            _running = false;
        }
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }
}
