/*
 * Builds the main scene in a TestGame and checks its item side: how many stocks, shoots and friend
 * spots exist, which buttons a debug run adds, and that tapping a shoot digs it. Tests start from
 * Built, which builds the scene before starting it and lets half a second pass, and reach objects
 * by component type or through Named.
 */
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ads;
using Roundkin.Game.Items;
using Roundkin.Game.Scene;

namespace Roundkin.Game.Tests.Scene;

public class ItemsSectionTests
{
    private static TestGame Built(bool debug = false)
    {
        var game = new TestGame();
        MainScene.Build(game.Runtime, new GameLaunchOptions { Debug = debug });
        game.Runtime.StartScene();
        game.RunSeconds(0.5);
        return game;
    }

    /// <summary>
    /// Throws with the missing name, so a renamed object fails here and not as a null further on.
    /// </summary>
    private static SceneObject Named(TestGame game, string name) =>
        game.Runtime.Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    [Fact]
    public void The_scene_lays_out_the_stocks_the_shoots_the_friend_spots_and_the_video_player()
    {
        var game = Built();
        var scene = game.Runtime.Scene;

        Assert.Equal(9, scene.FindFirst<FoodManager>()!.foodUI.Length);
        Assert.Equal(4, scene.FindFirst<TakenokoMgr>()!.takenokoList.Count);
        for (var id = 0; id < 4; id++)
        {
            var shoot = Named(game, "Takenoko" + id);
            Assert.True(shoot.GetComponent<SpriteRenderer>()!.Enabled);
            Assert.True(shoot.GetComponent<Image>()!.RaycastTarget);
        }
        var friends = scene.FindFirst<FriendObjectMgr>()!;
        Assert.Equal(3, friends.listFriend1.Count);
        Assert.Equal(3, friends.listFriend2.Count);
        Assert.Equal("5", scene.FindFirst<EbiManager>()!.textEbiCount!.Text);
        Assert.False(scene.FindFirst<RewardedVideoPanel>()!.root!.ActiveSelf);
        Assert.NotNull(scene.FindFirst<RewardedAdMgr>()!.service);
        // Looks only at error lines that mention these item types, so errors from other sections
        // do not fail this test.
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error && (l.Text.Contains("Takenoko", StringComparison.Ordinal)
            || l.Text.Contains("Friend", StringComparison.Ordinal) || l.Text.Contains("Food", StringComparison.Ordinal)
            || l.Text.Contains("Ebi", StringComparison.Ordinal) || l.Text.Contains("RewardedAd", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_size_and_closeness_buttons_exist_only_in_debug_runs(bool debug)
    {
        var game = Built(debug);

        Assert.Equal(debug, game.Runtime.Scene.FindByName("DebugSizeButton") != null);
        Assert.Equal(debug, game.Runtime.Scene.FindByName("DebugCloseButton") != null);
    }

    [Fact]
    public void Tapping_a_shoot_through_the_garden_digs_it()
    {
        var game = Built();
        var shoot = Named(game, "Takenoko0");

        // Calls the handler directly, so no screen position or hit test takes part.
        shoot.GetComponent<TapEvents>()!.OnPointerClick(new PointerEventData());
        // The dig needs time to play out before its count is saved and the shoot stops taking
        // taps.
        game.RunSeconds(1.5);

        Assert.Equal(1, game.Prefs.GetInt("KEY_TAKENOKO"));
        Assert.False(shoot.GetComponent<Image>()!.RaycastTarget);
    }
}
