using Roundkin.Engine.Ads;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ads;

/// <summary>
/// Keeps one rewarded video loaded and shows it on request; a video watched to its end
/// closes the ad offer and fills the shrimp stock. The service raises its events on its own
/// thread, so every handler is handed to the frame loop first.
/// </summary>
public sealed class RewardedAdMgr : Component
{
    /// <summary>The ad service; set by the scene.</summary>
    public RewardedVideoService? service;

    public string appID_android = "";
    public string appID_iOS = "";
    public string unitID_android = "";
    public string unitID_iOS = "";

    private RewardedAd? _rewardedAd;

    // The reward arrives while the reward card still covers the screen; the heart shines once
    // the player has closed the video and can see it.
    private bool _shineWhenClosed;

    /// <summary>The video currently loading, loaded or showing.</summary>
    public RewardedAd? CurrentAd => _rewardedAd;

    protected override void Start()
    {
        if (service == null)
        {
            Runtime.Log.Error("RewardedAdMgr has no ad service; rewarded videos are off.");
            return;
        }
        var s = service;
        s.Initialize(() => s.RaiseOnMainThread(RequestRewardAD));
    }

    public void RequestRewardAD()
    {
        if (service == null || IsDestroyed) return;
        var ad = service.CreateRewardedAd(unitID_android);
        _rewardedAd = ad;
        ad.OnAdLoaded += () => OnMain(HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += message => OnMain(() => HandleRewardedAdFailedToLoad(message));
        ad.OnAdFailedToShow += _ => OnMain(HandleRewardedAdFailedToShow);
        ad.OnUserEarnedReward += reward => OnMain(() => HandleUserEarnedReward(reward));
        ad.OnAdClosed += () => OnMain(HandleRewardedAdClosed);
        ad.LoadAd(new AdRequest());
    }

    public void ShowRewardedAD()
    {
        if (_rewardedAd != null && _rewardedAd.IsLoaded()) _rewardedAd.Show();
    }

    private void OnMain(Action handler) => service?.RaiseOnMainThread(() =>
    {
        if (!IsDestroyed) handler();
    });

    private void HandleRewardedAdLoaded() => Runtime.Log.Debug("HandleRewardedAdHandleRewardedAdLoadedLoaded");

    private void HandleRewardedAdFailedToLoad(string message) => Runtime.Log.Debug("HandleRewardedAdFailedToLoad:" + message);

    private void HandleRewardedAdFailedToShow() => Runtime.Log.Debug("HandleRewardedAdFailedToShow");

    private void HandleUserEarnedReward(AdReward reward)
    {
        // The grant is always five, whatever the service reports.
        var ui = GameMgr.Instance(Scene).GetUIMgr();
        ui.OnHideAdConfirm();
        var ebi = GameMgr.Instance(Scene).GetEbiMgr();
        ebi.EbiCount = ebi.EbiCount + 5;
        _shineWhenClosed = true;
    }

    private void HandleRewardedAdClosed()
    {
        if (_shineWhenClosed)
        {
            _shineWhenClosed = false;
            GameMgr.Instance(Scene).GetUIMgr().ShinyHeart();
        }
        RequestRewardAD();
    }
}
