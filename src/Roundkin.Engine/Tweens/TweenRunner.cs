using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Tweens;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _advancing;
    private long _frame;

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
        _frame = Runtime.HasCurrent ? Runtime.Current.Clock.FrameCount : _frame + 1;
        _advancing = true;
        try
        {
            foreach (var t in _tweens) t.Advance(deltaTime, _frame);
            // Tweens made by a callback during this pass start in this frame too, as their own start.
            while (_added.Count > 0)
            {
                var batch = _added.ToArray();
                _added.Clear();
                foreach (var t in batch)
                {
                    _tweens.Add(t);
                    t.Advance(deltaTime, _frame);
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
