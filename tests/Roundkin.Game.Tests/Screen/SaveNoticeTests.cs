/*
 * Runs the real scene over a store whose save status is set by hand, and checks which notice
 * shows, for how long, in which language, and that it covers neither the status bar nor a dialog.
 * Start launches the game and runs its first half second, Shown reduces the panel to its text or
 * null, and Overlap compares two rectangles. The game keeps using the store object it was given,
 * so a test can change the status later, but must then run some time before reading the notice
 * again.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Tests.Robustness;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>The small notice over the real scene when the save fails or was moved aside.</summary>
public sealed class SaveNoticeTests
{
    /// <summary>A store whose save status a test sets.</summary>
    private sealed class TroubledStore : IPreferenceStore, ISaveStatus
    {
        /// <summary>
        /// Values go straight to memory and are kept even while IsFailing is true, so only the
        /// reported status drives the notice, not a lost write.
        /// </summary>
        private readonly InMemoryPreferenceStore _values = new();
        public bool IsFailing { get; set; }
        public string? MovedAsidePath { get; set; }
        public DateOnly? RestoredFrom { get; set; }
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public void SetFloat(string key, float value) => _values.SetFloat(key, value);
        public void SetString(string key, string value) => _values.SetString(key, value);
        public bool HasKey(string key) => _values.HasKey(key);
        public void DeleteKey(string key) => _values.DeleteKey(key);
        public void DeleteAll() => _values.DeleteAll();
    }

    /// <summary>
    /// Only the time is taken from this shared clock. Start gives every game a provider of its own,
    /// so time passing in one test does not move another. The hour matches the stamp
    /// 20261223-100000 in the file names below.
    /// </summary>
    private static readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The language is set before any time runs, and the half second lets the notice react to a
    /// status that was already there at launch.
    /// </summary>
    private static (Launch Game, SaveNotice Notice) Start(TroubledStore store, string language = "English")
    {
        var game = new Launch(store, new FakeTimeProvider(Clock.GetUtcNow()));
        game.Runtime.Localization.SetCurrentLanguage(language);
        game.RunSeconds(0.5);
        return (game, game.Runtime.Scene.FindFirst<SaveNotice>()!);
    }

    /// <summary>
    /// Null means the player sees no notice. ActiveInHierarchy also counts hidden parents, and the
    /// check comes first because a hidden label may still hold old text.
    /// </summary>
    private static string? Shown(SaveNotice notice) =>
        notice.panel!.ActiveInHierarchy ? notice.text!.GetComponent<TextLabel>()!.Text : null;

    /// <summary>
    /// The expected strings are fragments. The moved-aside case wants "kept aside as" followed
    /// directly by the file name, so the folder must not show; with a restore the backup's date is
    /// expected instead.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, null)]
    [InlineData(true, null, false, "can't save right now")]
    [InlineData(false, "/data/prefs.db.damaged-20261223-100000", false, "kept aside as prefs.db.damaged-20261223-100000 and a new pet")]
    [InlineData(false, "/data/prefs.db.damaged-20261223-100000", true, "back from the backup of 2026-12-22")]
    // Failing matters more than a file moved aside earlier.
    [InlineData(true, "/data/prefs.db.damaged-20261223-100000", true, "can't save right now")]
    public void The_notice_says_what_happened_to_the_save(bool failing, string? aside, bool restored, string? expected)
    {
        var store = new TroubledStore
        {
            IsFailing = failing,
            MovedAsidePath = aside,
            RestoredFrom = restored ? new DateOnly(2026, 12, 22) : null,
        };

        var (game, notice) = Start(store);

        // The null case needs its own branch, as there is no fragment to look for. In the others a
        // hidden notice gives null, which fails Contains.
        if (expected is null) Assert.Null(Shown(notice));
        else Assert.Contains(expected, Shown(notice), StringComparison.Ordinal);
        game.AssertNoExceptions();
    }

    [Fact]
    public void The_failure_notice_goes_when_saving_works_again_and_comes_back_with_the_next_failure()
    {
        var store = new TroubledStore();
        var (game, notice) = Start(store);
        Assert.Null(Shown(notice));

        store.IsFailing = true;
        // The status changes without any call to the notice, so it has to pick up the new value by
        // itself within this tenth of a second.
        game.RunSeconds(0.1);
        Assert.NotNull(Shown(notice));

        store.IsFailing = false;
        game.RunSeconds(0.1);
        Assert.Null(Shown(notice));

        store.IsFailing = true;
        game.RunSeconds(0.1);
        Assert.NotNull(Shown(notice));
    }

    [Fact]
    public void The_moved_aside_notice_shows_for_a_while_after_the_start()
    {
        var (game, notice) = Start(new TroubledStore { MovedAsidePath = "/data/prefs.db.damaged-x" });
        Assert.NotNull(Shown(notice));

        // The path stays set in the store, so only elapsed time can hide the notice. Start has
        // already used half a second, and the added second keeps the check clear of the exact
        // limit.
        game.RunSeconds(notice.movedAsideSeconds + 1);

        Assert.Null(Shown(notice));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("name")]
    [InlineData("tips")]
    [InlineData("ad")]
    [InlineData("exit")]
    [InlineData("dead")]
    [InlineData("language")]
    [InlineData("share")]
    public void A_lasting_failure_notice_hides_nothing_of_an_open_dialog(string dialog)
    {
        // A full disk may fail every write of a session: the notice stays, and every dialog must still read whole.
        var (game, notice) = Start(new TroubledStore { IsFailing = true });
        var scene = game.Runtime.Scene;
        var ui = scene.FindFirst<UIManager>()!;
        Assert.False(Overlap(notice.panel!, scene.FindByName("StatusBar")!), "the notice covers the status bar");

        AnimatedView? view;
        // Each case opens its dialog and keeps the view to measure. A name without a case of its
        // own falls through to the share sheet, so a new InlineData needs a new case too.
        switch (dialog)
        {
            case "menu": ui.ShowMenu(); view = ui.viewMenu; break;
            case "name": ui.ShowMenu(); ui.ShowNameMenu(); view = ui.viewName; break;
            case "tips": ui.OnViewTips(0); view = ui.viewTips; break;
            case "ad": ui.OnShowAdConfirm(); view = ui.viewAD; break;
            case "exit": ui.OnViewExitConfirm(); view = ui.viewExit; break;
            case "dead": ui.OnViewDead(); view = ui.viewDead; break;
            case "language":
                // Through the menu's button, as the player opens it.
                ui.ShowMenu();
                // Gives the menu time to open before its language button is pressed.
                game.RunSeconds(0.5);
                scene.FindByName("LanguageButton")!.GetComponent<Button>()!.OnClick.Invoke();
                // If no language menu is found, view stays null and the IsShown check below
                // reports that the dialog did not open.
                view = scene.FindFirst<LanguageMenu>()?.view;
                break;
            default: scene.FindFirst<ShareMgr>()!.Share(); view = scene.FindFirst<ShareSheet>()!.view; break;
        }
        // Overlap must measure the view where it comes to rest, so its opening gets a full second
        // first.
        game.RunSeconds(1.0);

        Assert.True(view is { IsShown: true }, $"the {dialog} dialog did not open");
        // Without this check, a notice that had hidden itself would pass the overlap test.
        Assert.NotNull(Shown(notice));
        Assert.False(Overlap(notice.panel!, view!.SceneObject), $"the notice lies over the {dialog} dialog");
        game.AssertNoExceptions();
    }

    /// <summary>
    /// Takes corners 0 and 2 as the low and high ends on both axes, which holds for upright
    /// rectangles. The shared length on an axis is the smaller high end minus the larger low end,
    /// negative when there is a gap. Spans 0 to 10 and 9.8 to 20 share 0.2, which is within the 0.5
    /// tolerance for touching edges; 0 to 10 and 9 to 20 share 1. Both axes must exceed 0.5 to
    /// count as an overlap.
    /// </summary>
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        Span<Vector3> ca = stackalloc Vector3[4];
        Span<Vector3> cb = stackalloc Vector3[4];
        a.GetComponent<UiRect>()!.GetWorldCorners(ca);
        b.GetComponent<UiRect>()!.GetWorldCorners(cb);
        return MathF.Min(ca[2].X, cb[2].X) - MathF.Max(ca[0].X, cb[0].X) > 0.5f && MathF.Min(ca[2].Y, cb[2].Y) - MathF.Max(ca[0].Y, cb[0].Y) > 0.5f;
    }

    [Theory]
    [InlineData("Japanese", "保存できません")]
    [InlineData("Korean", "저장할 수 없어요")]
    [InlineData("Spanish", "No se puede guardar")]
    [InlineData("Chinese (Simplified)", "无法保存")]
    [InlineData("Chinese (Traditional)", "無法儲存")]
    [InlineData("English", "can't save")]
    public void The_notice_is_in_the_player_language(string language, string expected)
    {
        // The status stays the same for every language, so the fragments all come from the failure
        // message.
        var (_, notice) = Start(new TroubledStore { IsFailing = true }, language);

        Assert.Contains(expected, Shown(notice), StringComparison.Ordinal);
    }
}
