/*
 * Reopens dialogs while their backgrounds are still fading out, and closes them while still fading
 * in, to check that the last request wins. One test replays the case through scripted keys and
 * taps on the exit question, and the other calls the UIManager methods directly for each named
 * dialog.
 */
using Roundkin.Engine.Hosting;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Robustness;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>A dialog closed and opened again while its background still fades keeps that background.</summary>
public sealed class DialogFadeTests
{
    [Fact]
    public void Back_stay_and_back_again_within_the_fade_keeps_the_dim_background_and_the_garden_still()
    {
        var game = new Launch(ScreenWorld.TipsRead(), TestClock.At());
        // Escape opens the question, cancel starts the fade-out at 1.0, and Escape at 1.1 opens it
        // again before that fade is over. The tap at 2.0 comes after everything has settled.
        game.Host.Script = ScriptPlayer.Parse("""
            0.5 key Escape
            1.0 click ExitCancelButton
            1.1 key Escape
            2.0 tap 270 700
            """);
        game.RunSeconds(3);

        var bg = game.Runtime.Scene.FindFirst<UIManager>()!.bgBlackExit!;
        Assert.True(game.Runtime.Scene.FindFirst<UIManager>()!.viewExit!.IsShown);
        Assert.True(bg.ActiveInHierarchy);
        Assert.Equal(1f, ScreenWorld.Alpha(bg));
        // The tap landed on the dim background, not on the garden.
        Assert.NotEqual(PebboState.MoveDestination, game.Runtime.Scene.FindFirst<PebboPresenter>()!.GetState());
        game.AssertNoExceptions();
    }

    public static TheoryData<string> Dialogs => ["menu", "name", "ad", "exit", "dead", "tips"];

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_dialog_opened_again_during_its_fade_out_keeps_its_background_on(string dialog)
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        var ui = world.Ui;
        // The casts in the first arm give the tuple its delegate types, since the var
        // deconstruction offers none for the method groups and lambda to convert to.
        var (open, close, bg) = dialog switch
        {
            "menu" => ((Action)ui.ShowMenu, (Action)ui.HideMenu, ui.bgBlack!),
            "name" => (ui.ShowNameMenu, ui.OnPushNameCancel, ui.bgBlackName!),
            "ad" => (ui.OnShowAdConfirm, ui.OnHideAdConfirm, ui.bgBlackAD!),
            "exit" => (ui.OnViewExitConfirm, ui.OnHideExitConfirm, ui.bgBlackExit!),
            "dead" => (ui.OnViewDead, ui.OnHideDead, ui.bgBlackDead!),
            _ => (() => ui.OnViewTips(1), ui.OnHideTips, ui.bgBlacktips!),
        };

        open();
        world.RunSeconds(0.5);
        close();
        // Long enough for the fade-out to be under way, too short for it to finish.
        world.RunSeconds(0.1);
        open();
        world.RunSeconds(0.5);

        // Half a second is more than a whole fade. A fade-out still running from the close would
        // have switched the background off by now.
        Assert.True(bg.ActiveSelf);
        Assert.Equal(1f, ScreenWorld.Alpha(bg));

        // And the other way round: a fade-in cut short by a close still ends with the background off.
        close();
        world.RunSeconds(0.5);
        open();
        // Closes the dialog while its background is only partly in, so the fade-in must not win
        // over the later close.
        world.RunSeconds(0.05);
        close();
        world.RunSeconds(0.5);
        Assert.False(bg.ActiveSelf);
    }
}
