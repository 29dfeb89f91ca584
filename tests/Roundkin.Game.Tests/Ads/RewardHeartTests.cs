/*
 * Plays a whole game launch from a script and checks when the heart effect runs relative to the
 * reward card. The stock starts at zero, the script opens the offer, watches the video and closes
 * the card, and the loop samples the effect after each frame.
 */
using Roundkin.Engine.Hosting;
using Roundkin.Game.Ads;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Tests.Robustness;
using Roundkin.Game.Tests.Screen;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ads;

public sealed class RewardHeartTests
{
    [Fact]
    public void The_rewards_heart_shines_after_the_reward_card_closes_where_it_can_be_seen()
    {
        var store = ScreenWorld.TipsRead();
        store.SetInt("KEY_EBI_COUNT", 0);
        var game = new Launch(store, TestClock.At(), options: new GameLaunchOptions { AdWorker = new JoinedThreadWorker() });
        game.Host.Script = ScriptPlayer.Parse("""
            0.5 click EbiButton
            1.0 click AdWatchButton
            14.0 click AdRewardCloseButton
            """);
        var ui = game.Runtime.Scene.FindFirst<UIManager>()!;
        var panel = game.Runtime.Scene.FindFirst<RewardedVideoPanel>()!;
        var shoneUnderTheCard = false;
        var shoneAfter = false;
        // 960 frames are 16 s at 60 a second, leaving two seconds after the scripted close at
        // 14.0.
        for (var i = 0; i < 16 * 60; i++)
        {
            game.Frame();
            if (!ui.heartShine!.IsPlaying) continue;
            if (panel.IsOpen) shoneUnderTheCard = true;
            else shoneAfter = true;
        }

        // Without this, the heart staying dark under the card could simply mean the video never
        // finished.
        Assert.True(panel.ClipEnded);
        Assert.False(shoneUnderTheCard);
        Assert.True(shoneAfter);
        Assert.Equal(5, store.GetInt("KEY_EBI_COUNT", -1));
        game.AssertNoExceptions();
    }
}
