/*
 * Drives the menu and the exit dialog with timed scripts, each line a time in seconds, a command
 * and its argument, then checks the labels, open dialogs, preferences and log that the run
 * reports. The launches of one test share one ScriptedRun and its data directory, so a later
 * launch starts from what an earlier one saved and their order matters. Launches that take a
 * screenshot go through Window, the others through Headless.
 */
using Roundkin.Desktop.Tests.Scheduling;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>The menu: renaming the pet, music, sound and language, the share sheet; and the exit dialog.</summary>
[RunsLong(17)]
public sealed class OptionsTests
{
    [Fact]
    public void The_pet_renamed_in_Japanese_keeps_its_name_across_launches()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);

        // The dialog opens with the name selected in its field: typing replaces it.
        var renamed = run.Window($"""
            0.5 click MenuButton
            1.5 click NameButton
            2.7 text ぺぼ太郎
            3.2 screenshot {run.Shot("1-typing")}
            3.5 click NameOkButton
            4 click MenuCloseButton
            5 screenshot {run.Shot("2-renamed")}
            5.2 quit
            """);

        Assert.True(renamed.Code == 0, renamed.ToString());
        Assert.Equal("ぺぼ太郎", renamed.Label("name"));
        Assert.Equal("ぺぼ太郎", renamed.Prefs.Text("KEY_NAME"));
        Assert.Empty(renamed.OpenDialogs);

        // Starts from the name saved by the first launch. Typing Pebbo and then cancelling must
        // leave both the label and the saved name as they were.
        var cancelled = run.Headless("""
            0.5 click MenuButton
            1.5 click NameButton
            2.7 text Pebbo
            3.5 click NameCancelButton
            4 quit
            """);
        Assert.Equal("ぺぼ太郎", cancelled.Label("name"));
        Assert.Equal("ぺぼ太郎", cancelled.Prefs.Text("KEY_NAME"));
    }

    [Fact]
    public void Music_sound_and_language_switched_in_the_menu_hold_at_the_next_launch()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);

        var music = run.Headless("""
            0.5 click MenuButton
            1.5 click MusicButton
            6 quit
            """);
        Assert.True(music.Code == 0, music.ToString());
        // One press moves KEY_BGM to 1, which goes with the track takuteku and the label Music 2.
        Assert.Equal(1, music.Prefs.Int("KEY_BGM"));
        Assert.Equal("takuteku", music.Text("bgm"));
        Assert.Equal("Music 2", music.Label("music"));

        var switched = run.Headless("""
            0.5 click MenuButton
            1.5 click SoundButton
            2.5 click LanguageButton
            3.5 click LanguageJapaneseButton
            4.5 click LanguageCloseButton
            5 click MenuCloseButton
            6 quit
            """);
        Assert.Equal(1, switched.Prefs.Int("SOUND_CONFIG"));
        // At SOUND_CONFIG 1 no track is reported, so 1 is sound off. The chosen track is not lost
        // by this: it comes back in the last launch.
        Assert.Null(switched.Text("bgm"));
        Assert.Equal("Japanese", switched.Text("language"));
        // The language is kept in a text file of its own in the data directory; Trim allows for a
        // line break at its end.
        Assert.Equal("Japanese", File.ReadAllText(Path.Combine(run.DataDirectory, "language.txt")).Trim());
        Assert.Empty(switched.OpenDialogs);

        // Nothing is switched in this launch, so the language and the silence must come from what
        // was saved.
        var next = run.Window($"""
            0.5 click MenuButton
            1.5 screenshot {run.Shot("menu-in-japanese")}
            2 quit
            """);
        Assert.Equal("Japanese", next.Text("language"));
        Assert.Null(next.Text("bgm"));

        // Another press takes SOUND_CONFIG from 1 back to 0, and the track picked in the first
        // launch plays again.
        var soundBack = run.Headless("""
            0.5 click MenuButton
            1.5 click SoundButton
            4 quit
            """);
        Assert.Equal(0, soundBack.Prefs.Int("SOUND_CONFIG"));
        Assert.Equal("takuteku", soundBack.Text("bgm"));
    }

    [Fact]
    public void The_share_sheet_opens_from_the_menu_copies_and_closes()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);

        var shared = run.Window($"""
            0.5 click MenuButton
            1.5 click ShareButton
            2.5 screenshot {run.Shot("1-sheet")}
            3 click ShareCopyButton
            3.5 screenshot {run.Shot("2-copied")}
            4 click ShareCloseButton
            5 click ShareCopyButton
            5.5 quit
            """);

        Assert.True(shared.Code == 0, shared.ToString());
        // Every button was there to press while the sheet was open; once closed, it is gone.
        var errors = shared.Log.Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        // The one error is for the seventh script line, the copy click at 5 seconds, after the
        // sheet was closed at 4. A click that finds no button is logged and the script goes on, so
        // quit at 5.5 still gives exit code 0.
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.Contains("line 7", errors[0]);
        Assert.Contains("'ShareCopyButton'", errors[0]);
        // No line closes the menu, so it is still open once the sheet above it has gone.
        Assert.Equal(["menu"], shared.OpenDialogs);
    }

    [Fact]
    public void The_exit_dialog_is_cancelled_then_confirmed_and_the_game_ends_at_once()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);

        // The dialog is opened twice: cancelled at 2 seconds, after which the menu must still
        // answer, and confirmed at 6. There is no quit line, so ExitOkButton has to end the run
        // before the food click at 60.
        var exited = run.Window($"""
            0.5 key Escape
            1.5 screenshot {run.Shot("exit-dialog")}
            2 click ExitCancelButton
            3 click MenuButton
            4 click MenuCloseButton
            5 key Escape
            6 click ExitOkButton
            60 click FoodButton
            """);

        Assert.True(exited.Code == 0, exited.ToString());
        Assert.True(exited.State.GetProperty("quitRequested").GetBoolean());
        Assert.Equal(["exit"], exited.OpenDialogs);
        // Ended when asked, long before the script's last line.
        Assert.Equal(0, exited.Number("foodCount"));
        Assert.Equal(0, exited.Prefs.Int("LAST_FOOD_COUNT"));
        Assert.DoesNotContain(exited.Log, line => line.StartsWith("[error]", StringComparison.Ordinal));
    }
}
