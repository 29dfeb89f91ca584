using System.Globalization;
using Roundkin.Engine.Ads;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Timing;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ads;

/// <summary>
/// The full-window ad break: plays the clip with a progress bar and a countdown, shows the
/// reward card at the end, and can be closed at any moment.
/// </summary>
public sealed class RewardedVideoPanel : Component, IRewardedVideoSurface
{
    public SceneObject? root;
    public UiRect? progressFill;
    public float progressWidth;
    public TextLabel? countdown;

    /// <summary>The "reward in {0} s" line, given the seconds left.</summary>
    public LocalizedText? countdownLine;

    /// <summary>The countdown's strip, hidden once the clip has ended.</summary>
    public SceneObject? countdownStrip;
    public SceneObject? endCard;
    public AdClipAnimation? clip;

    private double _length;
    private double _elapsed;
    private Action? _finished;
    private Action? _closed;
    private int _shownLeft = -1;

    public bool IsOpen { get; private set; }

    public bool ClipEnded { get; private set; }

    public void Open(double clipSeconds, Action clipFinished, Action closed)
    {
        _length = Math.Max(0.1, clipSeconds);
        _elapsed = 0;
        _shownLeft = -1;
        _finished = clipFinished;
        _closed = closed;
        ClipEnded = false;
        IsOpen = true;
        endCard?.SetActive(false);
        countdownStrip?.SetActive(true);
        clip?.Restart();
        root?.SetActive(true);
        Show(0);
    }

    /// <summary>The close button: usable at any time; before the end it forfeits the reward.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        root?.SetActive(false);
        var closed = _closed;
        _closed = null;
        _finished = null;
        closed?.Invoke();
    }

    protected override void Update()
    {
        if (!IsOpen || ClipEnded) return;
        _elapsed += Runtime.Clock.DeltaTime;
        Show(_elapsed);
        if (_elapsed < _length) return;
        ClipEnded = true;
        endCard?.SetActive(true);
        countdownStrip?.SetActive(false);
        var finished = _finished;
        _finished = null;
        finished?.Invoke();
    }

    private void Show(double elapsed)
    {
        var t = (float)Math.Clamp(elapsed / _length, 0, 1);
        if (progressFill != null)
        {
            progressFill.Size = progressFill.Size with { X = progressWidth * t };
        }
        var left = (int)Math.Ceiling(Math.Max(0, _length - elapsed));
        if (left == _shownLeft) return;
        _shownLeft = left;
        if (countdown != null) countdown.Text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "";
        countdownLine?.SetArguments(left);
    }
}
