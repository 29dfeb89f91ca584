/*
 * Exercises the rewarded-video flow from loading through showing to reward, closing and failure.
 * AdWorld takes the manager and panel from the game scene but gives them a service built on the
 * test's own settings and worker. Tests then drive the manager and panel directly and advance
 * simulated time, checking the stock, the log, the dialogs and the current ad. An ad serves one
 * showing: closing it, early or not, leads to a freshly loaded one.
 */
using Roundkin.Engine.Ads;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Ads;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Ads;

public class RewardedVideoTests
{
    private sealed class AdWorld
    {
        public AdWorld(AdSettings? settings = null, int ebi = 0)
        {
            // Store and Worker have property initialisers, which run before this body, so both can
            // be used here.
            World = ItemsWorld.FromScene(Store, withDialogs: true);
            Store.SetInt("KEY_EBI_COUNT", ebi);
            var settingsUsed = settings ?? new AdSettings { ClipSeconds = 10 };
            // The scene's own manager and player, working with this test's settings and worker.
            Mgr = World.Ads!;
            // The panel has to be fetched through the scene's own service before that service is
            // replaced below.
            Panel = (RewardedVideoPanel)Mgr.service!.Surface!;
            Video = Panel.root!;
            Service = new RewardedVideoService(settingsUsed, World.Runtime.MainThread, Worker);
            Service.Surface = Panel;
            // The swap and the stock seeding come before Launch, so start-up code already sees the
            // test's service and count.
            Mgr.service = Service;
            Mgr.unitID_android = settingsUsed.UnitIdAndroid;
            World.Launch();
            // A few frames let the initialisation and load events reach the loop, so tests begin
            // with the first load already settled.
            World.Step(3);
        }

        public RecordingStore Store { get; } = new();
        public JoinedThreadWorker Worker { get; } = new();
        public ItemsWorld World { get; }
        public RewardedVideoService Service { get; }
        public RewardedVideoPanel Panel { get; }
        public SceneObject Video { get; }
        public RewardedAdMgr Mgr { get; }

        public void OpenOffer()
        {
            World.Ui.OnShowAdConfirm();
            World.Step(20);
        }
    }

    [Fact]
    public void The_first_video_loads_off_the_loop_after_initialisation_and_its_event_is_handled_on_the_loop()
    {
        var ads = new AdWorld();

        Assert.True(ads.Service.IsInitialized);
        Assert.Equal(RewardedAdState.Loaded, ads.Mgr.CurrentAd!.State);
        Assert.Equal(1, ads.World.Logged("HandleRewardedAdHandleRewardedAdLoadedLoaded"));
        Assert.NotEmpty(ads.Worker.ThreadIds);
        // The worker notes the thread ids it ran on; the loop's own id must not be among them.
        Assert.DoesNotContain(ads.World.Runtime.MainThread.MainThreadId, ads.Worker.ThreadIds);
    }

    [Fact]
    public void A_video_watched_to_the_end_fills_the_stock_closes_the_offer_and_once_closed_shines_the_heart_and_loads_the_next()
    {
        var ads = new AdWorld(ebi: 0);
        var world = ads.World;
        ads.OpenOffer();
        var first = ads.Mgr.CurrentAd;

        ads.Mgr.ShowRewardedAD();
        Assert.True(ads.Video.ActiveSelf);
        // At 9.5 s the 10 s clip is still running, so nothing is granted. The next 0.7 s carries
        // it to 10.2 s, past the end.
        world.RunSeconds(9.5);
        Assert.Equal(0, world.EbiMgr.EbiCount);
        world.RunSeconds(0.7);

        Assert.Equal(5, world.EbiMgr.EbiCount);
        // Not under the reward card: the heart shines once the video is closed.
        Assert.False(world.HeartShone);
        // The offer dialog gets half a second of frames to close while the video panel is still
        // open.
        world.Step(30);
        Assert.False(world.AdOffer.ActiveInHierarchy);

        // Closing the panel, rather than the clip ending, is what sets off the heart and replaces
        // the current ad.
        ads.Panel.Close();
        world.Step(3);
        Assert.True(world.HeartShone);
        Assert.False(ads.Video.ActiveSelf);
        Assert.NotSame(first, ads.Mgr.CurrentAd);
        Assert.Equal(RewardedAdState.Loaded, ads.Mgr.CurrentAd!.State);

        var mainThread = world.Runtime.MainThread.MainThreadId;
        // Preferences may be written only on the loop's thread, even though loading happens on the
        // worker.
        Assert.All(ads.Store.WriteThreads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void A_reward_at_three_gives_five()
    {
        var ads = new AdWorld(ebi: 3);

        ads.Mgr.ShowRewardedAD();
        ads.World.RunSeconds(10.5);

        // The reward brings the count to five instead of adding five, which would give 8 here.
        Assert.Equal(5, ads.World.EbiMgr.EbiCount);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_keeps_the_offer_open_and_loads_the_next()
    {
        var ads = new AdWorld(ebi: 0);
        var world = ads.World;
        ads.OpenOffer();
        var first = ads.Mgr.CurrentAd;

        ads.Mgr.ShowRewardedAD();
        world.RunSeconds(4);
        ads.Panel.Close();
        // With the 4 s before closing this makes 16 s, well past the clip's 10 s, so a reward left
        // running behind the closed panel would show up.
        world.RunSeconds(12);

        Assert.Equal(0, world.EbiMgr.EbiCount);
        Assert.False(world.HeartShone);
        Assert.True(world.AdOffer.ActiveInHierarchy);
        Assert.NotSame(first, ads.Mgr.CurrentAd);
        Assert.Equal(RewardedAdState.Loaded, ads.Mgr.CurrentAd!.State);
    }

    [Fact]
    public void A_failed_first_load_is_logged_and_the_watch_button_does_nothing_for_the_run()
    {
        var ads = new AdWorld(new AdSettings { ForceLoadFailure = true });
        var world = ads.World;

        // The length test demands some error text after the prefix, not just the bare label.
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text.StartsWith("HandleRewardedAdFailedToLoad:", StringComparison.Ordinal) && l.Text.Length > "HandleRewardedAdFailedToLoad:".Length));
        ads.Mgr.ShowRewardedAD();
        world.RunSeconds(11);

        Assert.False(ads.Video.ActiveSelf);
        Assert.Equal(0, world.EbiMgr.EbiCount);
        // The same failed ad is still current, so no retry has replaced it.
        Assert.Equal(RewardedAdState.FailedToLoad, ads.Mgr.CurrentAd!.State);
    }

    [Fact]
    public void A_failed_show_is_logged_with_no_new_request()
    {
        var ads = new AdWorld(new AdSettings { ForceShowFailure = true });
        var world = ads.World;
        var first = ads.Mgr.CurrentAd;

        ads.Mgr.ShowRewardedAD();
        world.Step(3);

        Assert.Equal(1, world.Logged("HandleRewardedAdFailedToShow"));
        Assert.False(ads.Video.ActiveSelf);
        Assert.Same(first, ads.Mgr.CurrentAd);
        // A second attempt with the failed ad is silent: the log count stays at one and the panel
        // stays closed.
        ads.Mgr.ShowRewardedAD();
        world.Step(3);
        Assert.Equal(1, world.Logged("HandleRewardedAdFailedToShow"));
    }

    [Fact]
    public void The_panel_counts_down_and_fills_its_bar_with_the_clip()
    {
        var ads = new AdWorld(new AdSettings { ClipSeconds = 4 });
        var world = ads.World;
        var bar = world.Scene.Create("Bar", ads.Video).AddComponent<Roundkin.Engine.Ui.UiRect>();
        var label = world.Scene.Create("Count", ads.Video).AddComponent<Roundkin.Engine.Ui.TextLabel>();
        // The bar and label are handed to the panel before the show, because the label is expected
        // to read 4 as soon as ShowRewardedAD returns.
        ads.Panel.progressFill = bar;
        ads.Panel.progressWidth = 400f;
        ads.Panel.countdown = label;

        ads.Mgr.ShowRewardedAD();
        Assert.Equal("4", label.Text);
        world.RunSeconds(1.5);
        // After 1.5 s of 4 there are 2.5 s left, shown rounded up as 3. The bar is at 1.5 / 4 ×
        // 400 = 150, with ten units of slack for frame timing.
        Assert.Equal("3", label.Text);
        Assert.InRange(bar.Size.X, 140f, 160f);
        world.RunSeconds(3);
        // At 4.5 s the clip is over: the bar stops at its full width and the panel waits to be
        // closed.
        Assert.Equal(400f, bar.Size.X);
        Assert.True(ads.Panel.ClipEnded);
        Assert.True(ads.Video.ActiveSelf);
    }
}
