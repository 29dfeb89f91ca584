/*
 * Takes one video through loading, showing and closing, with the state field as the gate that both
 * calls check first. LoadAd waits out the configured delay on the service's worker and ends in
 * Loaded or FailedToLoad. Show goes ahead only from Loaded and opens the service's surface, whose
 * two callbacks lead to the reward and close events. Outcomes arrive as events, so handlers need
 * to be attached before the call that causes them.
 */
namespace Roundkin.Engine.Ads;

/// <summary>
/// One rewarded video of the local service. Its events come from the service's worker
/// thread, never from the frame loop: whoever touches the game from them must hand the
/// work over to the main thread.
/// </summary>
public sealed class RewardedAd
{
    private readonly RewardedVideoService _service;
    /// <summary>
    /// Volatile because the load callback writes it on the worker's thread while the game reads it
    /// from its own.
    /// </summary>
    private volatile RewardedAdState _state = RewardedAdState.Created;

    internal RewardedAd(RewardedVideoService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public RewardedAdState State => _state;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action<string>? OnAdFailedToShow;
    public event Action<AdReward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public bool IsLoaded() => _state == RewardedAdState.Loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // A repeated call while loading, loaded or showing is ignored and raises no event; after a
        // close or either failure it starts a new load.
        if (_state is RewardedAdState.Loading or RewardedAdState.Loaded or RewardedAdState.Showing) return;
        _state = RewardedAdState.Loading;
        var settings = _service.Settings;
        _service.Worker.Run(TimeSpan.FromSeconds(settings.LoadDelaySeconds), () =>
        {
            if (settings.ForceLoadFailure) FailLoad("No fill: load failure forced in settings.json.");
            else if (!AdSettings.IsUnitId(UnitId)) FailLoad($"Invalid ad unit identifier '{UnitId}'.");
            else
            {
                // Set before the event, so that a handler already finds IsLoaded true.
                _state = RewardedAdState.Loaded;
                OnAdLoaded?.Invoke();
            }
        });
    }

    private void FailLoad(string message)
    {
        _state = RewardedAdState.FailedToLoad;
        OnAdFailedToLoad?.Invoke(message);
    }

    /// <summary>Opens the video; call on the main thread. The outcome arrives through the events.</summary>
    public void Show()
    {
        if (_state != RewardedAdState.Loaded)
        {
            // The state stays as it was, so calling Show too early does not disturb a load in
            // progress.
            RaiseLater(() => OnAdFailedToShow?.Invoke("The video is not loaded."));
            return;
        }
        var surface = _service.Surface;
        if (_service.Settings.ForceShowFailure || surface == null)
        {
            // Unlike the early call above, this uses up the loaded video: LoadAd must run again
            // before another Show.
            _state = RewardedAdState.FailedToShow;
            var why = surface == null ? "No video surface is set up." : "Show failure forced in settings.json.";
            RaiseLater(() => OnAdFailedToShow?.Invoke(why));
            return;
        }
        _state = RewardedAdState.Showing;
        // These flags belong to this one opening, so a later Show of the same object can reward
        // and close again.
        var rewarded = 0;
        var closed = 0;
        surface.Open(
            _service.Settings.ClipSeconds,
            () =>
            {
                // Exchange returns the previous value, so a surface that reports the end twice
                // still earns one reward.
                if (Interlocked.Exchange(ref rewarded, 1) == 0)
                    RaiseLater(() => OnUserEarnedReward?.Invoke(new AdReward("Reward", 1)));
            },
            () =>
            {
                if (Interlocked.Exchange(ref closed, 1) != 0) return;
                _state = RewardedAdState.Closed;
                RaiseLater(() => OnAdClosed?.Invoke());
            });
    }

    private void RaiseLater(Action raise) => _service.Worker.Run(TimeSpan.Zero, raise);
}
