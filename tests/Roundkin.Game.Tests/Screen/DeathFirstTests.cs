/*
 * Launches the game from saved preferences that describe a running game with no energy left, last
 * visited an hour ago. Both the tips and the death view are then shown, and the test checks that
 * the restart button is the first raycast hit and that one scripted click on it starts over.
 */
using System.Globalization;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Ui;
using Roundkin.Game.Tests.Robustness;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>A pet that died while the game was closed is the first thing a returning player deals with.</summary>
public sealed class DeathFirstTests
{
    [Fact]
    public void With_unread_tips_the_death_view_is_on_top_and_the_first_tap_on_its_button_restarts()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("KEY_GAME_MODE", 1);
        store.SetFloat("LAST_ENERGY", 0f);
        // Both times are stored as text in the current culture's general format, one hour before
        // the test clock's morning.
        var hourAgo = TestClock.Morning.AddHours(-1).DateTime.ToString("G", CultureInfo.CurrentCulture);
        store.SetString("KEY_START_TIME", hourAgo);
        store.SetString("KEY_LAST_ACCESS_TIME", hourAgo);
        var game = new Launch(store, TestClock.At());
        game.RunSeconds(1);
        var ui = game.Runtime.Scene.FindFirst<UIManager>()!;
        Assert.True(ui.viewTips!.IsShown);
        Assert.True(ui.viewDead!.IsShown);

        var centre = ScriptPlayer.ObjectCentre(game.Runtime, "DeadRestartButton");
        Assert.NotNull(centre);
        var hits = new List<RaycastResult>();
        game.Runtime.Events.RaycastAll(centre.Value, hits);
        // The hits come topmost first, so the first entry is what a tap at that point would reach.
        Assert.Equal("DeadRestartButton", hits[0].Object?.Name);

        // Script times count from the start of the game's clock, and a second has already run, so
        // the click is set 0.1 seconds ahead of now.
        game.Host.Script = ScriptPlayer.Parse($"{game.Runtime.Clock.TimeAsDouble + 0.1} click DeadRestartButton\n");
        game.RunSeconds(1);

        Assert.False(ui.viewDead.IsShown);
        Assert.Equal(0, store.GetInt("KEY_GAME_MODE", -1));
        Assert.Equal(50f, game.Runtime.Scene.FindFirst<Roundkin.Game.Pet.PebboPresenter>()!.Energy, 1);
        game.AssertNoExceptions();
    }
}
