/*
 * Opens, answers and closes the dialogs mostly through the Ui methods of a launched ScreenWorld,
 * stepping frames to look at the fades part way. The first test runs one open and close cycle over
 * six dialogs. The others cover what the name dialog saves, the exit question, and which tip the
 * viewer shows and marks as read. Worlds start with the tips read unless a test needs an unread
 * one, because unread tips open the viewer at launch and would cover the dialog under test.
 */
using Roundkin.Engine.Input;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Screen;

public sealed class DialogTests
{
    public static TheoryData<string, string, string> Dialogs => new()
    {
        { "MenuButton", "BGBlackMenu", "MenuView" },
        { "NameButton", "BGBlackName", "NameView" },
        { "TipsButton", "BGBlackTips", "TipsView" },
    };

    [Fact]
    public void Each_dialog_fades_its_background_in_and_pops_its_view_then_closes_again()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        // Clicks is the number of click sounds that opening the dialog should add.
        var cases = new (Action Open, Action Close, string Bg, string View, int Clicks)[]
        {
            (world.Ui.ShowMenu, world.Ui.HideMenu, "BGBlackMenu", "MenuView", 1),
            (world.Ui.ShowNameMenu, world.Ui.OnPushNameCancel, "BGBlackName", "NameView", 1),
            (world.Ui.OnShowAdConfirm, world.Ui.OnHideAdConfirm, "BGBlackAD", "AdOfferView", 1),
            (world.Ui.OnViewExitConfirm, world.Ui.OnHideExitConfirm, "BGBlackExit", "ExitView", 1),
            (world.Ui.OnViewDead, world.Ui.OnHideDead, "BGBlackDead", "DeadView", 1),
            (() => world.Ui.OnViewTips(2), world.Ui.OnHideTips, "BGBlackTips", "TipsView", 1),
        };
        foreach (var (open, close, bgName, viewName, clicks) in cases)
        {
            var bg = world.Find(bgName);
            var view = world.Find(viewName);
            // The count runs on through the loop, closes included, so each case compares with its
            // own starting value.
            var before = world.Clicks;
            open();
            Assert.True(bg.ActiveSelf);
            Assert.True(view.ActiveSelf);
            Assert.Equal(before + clicks, world.Clicks);
            // Opening switches the objects on at once, but the background stays clear until a
            // frame has run.
            Assert.Equal(0f, ScreenWorld.Alpha(bg));
            world.Step();
            var early = ScreenWorld.Alpha(bg);
            // One frame may move the fade a little. A value above 0.2 would mean that it jumps
            // instead of fading.
            Assert.InRange(early, 0f, 0.2f);
            // Not instant: the view is still on its way in.
            Assert.True(ScreenWorld.Alpha(view) < 1f);
            // Together with the step above this outlasts the fade, so the background must be
            // exactly opaque.
            world.RunSeconds(0.3);
            Assert.Equal(1f, ScreenWorld.Alpha(bg));
            Assert.Equal(1f, ScreenWorld.Alpha(view), 3);
            Assert.Equal("BGBlack", bg.Tag);

            close();
            world.Step();
            // The background has to stay active while it fades out, and goes off only when the
            // fade ends, which the checks after the next wait confirm.
            Assert.True(bg.ActiveSelf);
            Assert.True(ScreenWorld.Alpha(bg) < 1f);
            world.RunSeconds(0.3);
            Assert.False(bg.ActiveSelf);
            Assert.False(view.ActiveSelf);
        }
    }

    [Fact]
    public void The_name_dialog_opens_ready_to_type_holding_the_name_and_ok_saves_the_typed_name()
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetString(Const.KEY_NAME, "まる");
        var world = ScreenWorld.Create(prefs).Launch();
        var input = world.Find("NameInput").GetComponent<Engine.Ui.TextInput>()!;
        // Emptied first, so the name found in it afterwards must have been put there by opening
        // the dialog.
        input.Placeholder!.Text = "";
        world.Ui.ShowNameMenu();
        Assert.Equal("まる", input.Placeholder!.Text);
        Assert.Equal("まる", input.Text);
        // With the whole name selected, the first typed character replaces it.
        Assert.True(input.IsFocused && input.IsAllSelected);

        input.Text = "ころすけ";
        world.Ui.OnPushNameOK();
        Assert.Equal("ころすけ", prefs.GetString(Const.KEY_NAME, ""));
        Assert.Equal("ころすけ", world.Ui.NameLabel!.Text);
    }

    [Fact]
    public void Ok_with_nothing_typed_keeps_the_name_and_ok_with_the_field_emptied_saves_the_default()
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetString(Const.KEY_NAME, "まる");
        var world = ScreenWorld.Create(prefs).Launch();
        world.Ui.ShowNameMenu();
        // The field was filled with the saved name on opening, so accepting it untouched writes
        // the same name back.
        world.Ui.OnPushNameOK();
        Assert.Equal("まる", prefs.GetString(Const.KEY_NAME, ""));
        Assert.Equal("まる", world.Ui.NameLabel!.Text);

        world.Ui.ShowNameMenu();
        // An emptied field differs from an untouched one: OK then saves the default name instead
        // of keeping the old one or storing an empty text.
        world.Find("NameInput").GetComponent<Engine.Ui.TextInput>()!.Text = "";
        world.Ui.OnPushNameOK();
        Assert.Equal(Const.DefaultName, prefs.GetString(Const.KEY_NAME, ""));
        Assert.Equal(Const.DefaultName, world.Ui.NameLabel!.Text);
    }

    [Fact]
    public void Cancel_leaves_the_name_alone()
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetString(Const.KEY_NAME, "まる");
        var world = ScreenWorld.Create(prefs).Launch();
        world.Ui.ShowNameMenu();
        // Changes the field before cancelling, so there is an edit that must be dropped from both
        // the preferences and the label.
        world.Find("NameInput").GetComponent<Engine.Ui.TextInput>()!.Text = "べつ";
        world.Ui.OnPushNameCancel();
        Assert.Equal("まる", prefs.GetString(Const.KEY_NAME, ""));
        Assert.Equal("まる", world.Ui.NameLabel!.Text);
    }

    [Fact]
    public void Escape_opens_the_exit_question_and_again_while_it_is_open()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        var bg = world.Find("BGBlackExit");
        world.PressKey(Key.Escape);
        Assert.True(bg.ActiveSelf);
        Assert.Equal(1, world.Clicks);
        world.RunSeconds(0.5);
        Assert.Equal(1f, ScreenWorld.Alpha(bg));

        // The question is already open and its background fully dark, so this press checks that
        // opening runs again: a second click sound and a fade from the start.
        world.PressKey(Key.Escape);
        Assert.Equal(2, world.Clicks);
        // The fade starts again from nothing.
        Assert.InRange(ScreenWorld.Alpha(bg), 0f, 0.2f);
    }

    [Fact]
    public void Its_ok_ends_the_game_at_once_without_a_sound()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.OnViewExitConfirm();
        // Taken after the question opens, because opening makes a click sound of its own.
        var clicks = world.Clicks;
        world.Click("ExitOkButton");
        Assert.True(world.Runtime.QuitRequested);
        Assert.Equal(clicks, world.Clicks);
    }

    [Fact]
    public void Tips_show_the_asked_tip_in_the_interface_language_and_mark_it_read()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        // Makes tip 3 unread again, so the 1 read below can only come from showing it.
        world.Prefs.DeleteKey("KEY_TIPS3");
        world.Runtime.Localization.SetCurrentLanguage("English");
        world.Ui.OnViewTips(3);
        Assert.Equal(Const.TipsTitle_En[3], world.Ui.tipsHead!.Text);
        Assert.Equal(Const.TipsContent_En[3], world.Ui.tipsMain!.Text);
        Assert.Equal(1, world.Prefs.GetInt("KEY_TIPS3", 0));

        // The same viewer is asked again in another language, so the texts must be looked up at
        // each showing rather than kept from the first.
        world.Runtime.Localization.SetCurrentLanguage("Japanese");
        world.Ui.OnViewTips(1);
        Assert.Equal(Const.TipsTitle[1], world.Ui.tipsHead!.Text);
    }

    [Fact]
    public void A_random_tip_is_the_one_not_yet_read()
    {
        var prefs = ScreenWorld.TipsRead();
        // Leaves tip 4 as the one unread tip, which makes the random choice predictable.
        prefs.DeleteKey("KEY_TIPS4");
        var world = ScreenWorld.Create(prefs).Launch();
        world.RunSeconds(0.5);
        // Closes the viewer before asking for a random tip, so the title checked below comes from
        // that request.
        world.Ui.OnHideTips();
        world.RunSeconds(0.5);
        world.Runtime.Localization.SetCurrentLanguage("English");
        // An index of -1 asks for a random tip instead of a given one.
        world.Ui.OnViewTips(-1);
        Assert.Equal(Const.TipsTitle_En[4], world.Ui.tipsHead!.Text);
        // Showing tip 4 also marked it read, so none is left unread.
        Assert.True(world.Ui.tipsMgr!.allViewed());
    }

    [Fact]
    public void Unread_tips_open_the_viewer_on_the_first_tip_at_launch()
    {
        // Without a prepared store the tips are unread, which is what opens the viewer.
        var world = ScreenWorld.Create().Launch();
        Assert.True(world.Find("TipsView").ActiveSelf);
        Assert.Equal(0, world.Ui.CurrentTip);
    }

    [Fact]
    public void Next_replays_the_view_and_the_scene_moves_on_to_the_next_tip()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        // Starting on tip 4 makes the next step wrap round to tip 0.
        world.Ui.OnViewTips(4);
        world.RunSeconds(0.5);
        world.Click("TipsNextButton");
        Assert.Equal(0, world.Ui.CurrentTip);
        world.Step();
        // The view is in transition again one frame after the click, so the text does not simply
        // change in place.
        Assert.True(ScreenWorld.Alpha(world.Find("TipsView")) < 1f);
    }
}
