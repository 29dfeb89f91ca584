using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;

namespace Roundkin.Engine.Tweens;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private readonly FrameClock _clock;
    private bool _advancing;

    public TweenRunner(FrameClock clock) => _clock = clock;

    /// <summary>The loop's frame number, which a tween made now counts as its start.</summary>
    internal long FrameCount => _clock.FrameCount;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        if (_advancing) _added.Add(tween);
        else _tweens.Add(tween);
    }

    public void CancelAll(SceneObject target)
    {
        foreach (var t in _tweens) if (t.Target == target) t.Cancel();
        foreach (var t in _added) if (t.Target == target) t.Cancel();
    }

    public void Advance(double deltaTime)
    {
        var frame = _clock.FrameCount;
        _advancing = true;
        try
        {
            foreach (var t in _tweens) t.Advance(deltaTime, frame);
            // Tweens made by a callback during this pass start in this frame too, as their own start.
            while (_added.Count > 0)
            {
                var batch = _added.ToArray();
                _added.Clear();
                foreach (var t in batch)
                {
                    _tweens.Add(t);
                    t.Advance(deltaTime, frame);
                }
            }
        }
        finally
        {
            _advancing = false;
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
