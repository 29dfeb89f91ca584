/*
 * One pet is followed through three launches that share a single ScriptedRun and so a single
 * store: found dead, restarted by a click, then launched afresh. Each launch reads what the one
 * before it saved, so their order cannot change.
 */
namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>A pet left unfed for days: the death view at launch, and a restart from nothing.</summary>
public sealed class DeathTests
{
    [Fact]
    public void A_pet_unfed_for_four_days_is_dead_at_launch_and_the_restart_starts_a_new_life()
    {
        using var run = new ScriptedRun();
        var fourDaysAgo = "";
        run.Seed(store =>
        {
            Seeds.LeftUnfedForFourDays(store);
            // Read back from the store after seeding, so the same text can show that the dead
            // launch keeps the start time and that the restart replaces it.
            fourDaysAgo = store.GetString("KEY_START_TIME", "");
            // These values differ from those of a new life, so the restart has something to undo:
            // closeness goes from 40 to 0, shrimps from 1 to 5, and KEY_BGM disappears.
            store.SetInt("LAST_CLOSENESS", 40);
            store.SetInt("KEY_EBI_COUNT", 1);
            store.SetInt("KEY_BGM", 2);
        });

        var dead = run.Window($"""
            1 screenshot {run.Shot("1-dead")}
            1.2 quit
            """);

        Assert.True(dead.Code == 0, dead.ToString());
        Assert.Equal(["dead"], dead.OpenDialogs);
        Assert.Equal(0, dead.Number("energy"));
        Assert.Equal(0f, dead.Prefs.Float("LAST_ENERGY"));
        // Looking at the dead pet must not begin a new life by itself; that waits for the button.
        Assert.Equal(fourDaysAgo, dead.Prefs.Text("KEY_START_TIME"));

        var restarted = run.Window($"""
            1 click DeadRestartButton
            3 screenshot {run.Shot("2-new-life")}
            3.2 quit
            """);

        Assert.True(restarted.Code == 0, restarted.ToString());
        Assert.Empty(restarted.OpenDialogs);
        Assert.Equal("Idle", restarted.Text("state"));
        Assert.Equal(50, restarted.Number("energy"), 0.01);
        Assert.Equal(0, restarted.Number("closeness"));
        Assert.Equal(5, restarted.Number("ebiCount"));
        Assert.Equal("1", restarted.Label("lifeTime"));
        // The whole store was cleared and the new life's clocks start now.
        Assert.NotEqual(fourDaysAgo, restarted.Prefs.Text("KEY_START_TIME"));
        Assert.False(restarted.Prefs.Has("KEY_TIPS0"), restarted.Prefs.ToString());
        Assert.False(restarted.Prefs.Has("KEY_BGM"), restarted.Prefs.ToString());
        Assert.True(restarted.Prefs.Float("LAST_ENERGY") > 49, restarted.Prefs.ToString());

        // The next launch is a first launch again: the tips open.
        var next = run.Headless("0.5 quit\n");
        Assert.Equal(["tips"], next.OpenDialogs);
        Assert.Equal(50, next.Number("energy"), 0.01);
    }
}
