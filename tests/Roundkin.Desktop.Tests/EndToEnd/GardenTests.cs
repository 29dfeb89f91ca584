using Roundkin.Desktop.Tests.Scheduling;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>Playing in the garden: tapping the pet, sending it walking, turning pages, digging a shoot, a friend.</summary>
[RunsLong(17)]
public sealed class GardenTests
{
    [Fact]
    public void A_tapped_pet_curls_up_a_tapped_spot_sends_it_walking_and_the_pages_turn()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);
        // The pet spawns at a random point, some of them on another page or out of reach of a tap.
        run.ChanceSeed = 1;

        // Each from a first start, where the pet stands idle at its first place: later launches
        // place it by chance, perhaps asleep or standing still, where taps and touches do less.
        var tapped = run.Headless("""
            1 click PebboTapArea
            1.5 quit
            """);
        Assert.True(tapped.Code == 0, tapped.ToString());
        Assert.Equal("Rolling", tapped.Text("state"));

        run.Reset();
        run.Seed(Seeds.TipsRead);
        var walking = run.Headless("""
            0.5 down 300 700
            1 up 300 700
            1.1 quit
            """);
        Assert.Equal("MoveDestination", walking.Text("state"));

        var turned = run.Window($"""
            0.5 click PageRightButton
            2 screenshot {run.Shot("1-page-two")}
            2.2 click PageRightButton
            4 screenshot {run.Shot("2-page-three")}
            4.2 quit
            """);
        Assert.True(turned.Code == 0, turned.ToString());
        Assert.Equal(2, turned.Number("page"));

        var back = run.Headless("""
            0.5 click PageRightButton
            2 click PageRightButton
            3.5 click PageLeftButton
            5 quit
            """);
        Assert.Equal(1, back.Number("page"));
        Assert.DoesNotContain(back.Log, line => line.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dug_shoot_is_saved_stays_away_at_the_next_launch_and_every_fifth_gives_a_shrimp()
    {
        using var run = new ScriptedRun();
        run.Seed(store =>
        {
            Seeds.TipsRead(store);
            store.SetInt("KEY_TAKENOKO", 3);
            store.SetInt("KEY_EBI_COUNT", 2);
        });

        var dug = run.Headless("""
            1 click Takenoko0
            4 quit
            """);

        Assert.True(dug.Code == 0, dug.ToString());
        Assert.Equal(1, dug.Prefs.Int("KEY_DIG_TAKENOKO0"));
        Assert.Equal(0, dug.Prefs.Int("KEY_DIG_TAKENOKO1"));
        Assert.Equal(4, dug.Prefs.Int("KEY_TAKENOKO"));
        Assert.True(dug.Prefs.Has("KEY_SPAWN_OBJ0"), dug.ToString());
        Assert.Equal(2, dug.Number("ebiCount"));

        // The dug shoot is not back within three hours: a tap where it stood digs nothing.
        var again = run.Headless("""
            1 click Takenoko0
            4 quit
            """);
        Assert.Equal(4, again.Prefs.Int("KEY_TAKENOKO"));
        Assert.Equal(dug.Prefs.Text("KEY_SPAWN_OBJ0"), again.Prefs.Text("KEY_SPAWN_OBJ0"));

        // The fifth shoot dug in all, on the third page.
        var fifth = run.Headless("""
            0.5 click PageRightButton
            2 click PageRightButton
            4 click Takenoko3
            7 quit
            """);
        Assert.Equal(5, fifth.Prefs.Int("KEY_TAKENOKO"));
        Assert.Equal(1, fifth.Prefs.Int("KEY_DIG_TAKENOKO3"));
        Assert.Equal(3, fifth.Number("ebiCount"));
        Assert.Equal(3, fifth.Prefs.Int("KEY_EBI_COUNT"));
    }

    [Fact]
    public void A_visiting_friend_gives_one_shrimp_however_often_it_is_tapped()
    {
        using var run = new ScriptedRun();
        // With closeness 50 the ladybug visits the first spot at three launches in ten.
        run.Seed(store =>
        {
            Seeds.TipsRead(store);
            store.SetInt("LAST_CLOSENESS", 50);
            store.SetInt("KEY_EBI_COUNT", 2);
        });

        // Each launch has its own fixed chance, so the run is the same every time: which friend
        // visits, and on which page the garden opens (where the pet is), are drawn from it.
        GameRunResult? visited = null;
        for (var launch = 0; launch < 30 && visited is null; launch++)
        {
            run.ChanceSeed = launch + 1;
            var result = run.Headless("""
                0.5 click Friend1_ladybug
                1 click Friend1_ladybug
                1.5 click Friend1_ladybug
                2 quit
                """);
            Assert.True(result.Code == 0, result.ToString());
            if (result.Log.Any(line => line.Contains("'Friend1_ladybug'", StringComparison.Ordinal)))
            {
                Assert.Equal(2, result.Number("ebiCount"));
                continue;
            }
            visited = result;
        }

        Assert.NotNull(visited);
        Assert.Equal(3, visited.Number("ebiCount"));
        Assert.Equal(3, visited.Prefs.Int("KEY_EBI_COUNT"));
        Assert.Equal(50, visited.Number("closeness"));
    }
}
