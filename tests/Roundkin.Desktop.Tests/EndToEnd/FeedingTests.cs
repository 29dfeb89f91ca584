/*
 * Feeding is played through the real game by scripted clicks, then checked in both the dumped
 * state and the saved store. Launches within a test share one ScriptedRun, so the second starts
 * from what the first saved. The two video tests run a GameCopy, whose settings.json shortens the
 * clip and removes the waits, and must set it as the run's binary before launching.
 */
using Roundkin.Desktop.Tests.Scheduling;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>Cucumbers from the food button, every shrimp from the shrimp button, and a video for more.</summary>
[RunsLong(8)]
public sealed class FeedingTests
{
    [Fact]
    public void The_food_button_lays_out_the_cucumbers_and_the_pet_eats_its_fill()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);

        var laidOut = run.Window($"""
            1 click FoodButton
            3 screenshot {run.Shot("eating")}
            3.2 quit
            """);

        Assert.True(laidOut.Code == 0, laidOut.ToString());
        Assert.Equal("Eating", laidOut.Text("state"));
        Assert.Equal(9, laidOut.Number("foodCount"));
        Assert.Equal(9, laidOut.Prefs.Int("LAST_FOOD_COUNT"));

        // A second launch on the same store, headless because 40 seconds of game time are needed
        // for the energy to climb past 90.
        var fed = run.Headless("""
            1 click FoodButton
            40 quit
            """);

        Assert.True(fed.Code == 0, fed.ToString());
        Assert.Equal("Eating", fed.Text("state"));
        Assert.Equal(9, fed.Number("foodCount"));
        Assert.True(fed.Number("energy") > 90, fed.ToString());
        Assert.True(fed.Prefs.Float("LAST_ENERGY") > 90, fed.ToString());
        // The cast drops the fraction instead of rounding, so an energy of 92.7 must be shown as
        // 92.
        Assert.Equal(((int)fed.Number("energy")).ToString(System.Globalization.CultureInfo.InvariantCulture), fed.Label("energy"));
    }

    [Fact]
    public void Every_shrimp_given_then_a_video_watched_to_its_end_fills_the_stock_again()
    {
        using var run = new ScriptedRun();
        // The video service's waits are real time; a copy of the game with a short clip and no
        // waits keeps the headless run short. Its answers still come from the thread pool, so the
        // run goes on long enough in game time (a second or two of real time) for them to arrive.
        using var game = new GameCopy("""{ "ads": { "clipSeconds": 1, "initDelaySeconds": 0, "loadDelaySeconds": 0 } }""");
        run.Binary = game.Binary;
        run.Seed(Seeds.TipsRead);

        // Six clicks for five shrimps: the first five are given, and the sixth finds none left and
        // opens the video offer instead. From a new pet's 50 energy and 0 closeness, five shrimps
        // make 50 + 5 × 5 = 75 and 5 × 2 = 10.
        var given = run.Headless("""
            1 click EbiButton
            1.5 click EbiButton
            2 click EbiButton
            2.5 click EbiButton
            3 click EbiButton
            4 click EbiButton
            5 quit
            """);

        Assert.True(given.Code == 0, given.ToString());
        Assert.Equal(0, given.Number("ebiCount"));
        Assert.Equal("0", given.Label("ebiCount"));
        Assert.Equal(10, given.Number("closeness"));
        Assert.Equal(75, given.Number("energy"), 0.01);
        Assert.Equal(["ad"], given.OpenDialogs);
        Assert.Equal(0, given.Prefs.Int("KEY_EBI_COUNT"));
        Assert.Equal(10, given.Prefs.Int("LAST_CLOSENESS"));

        // The stock was saved as 0, so the first click here opens the offer straight away.
        var watched = run.Headless("""
            1 click EbiButton
            2 click AdWatchButton
            200 quit
            """);

        Assert.True(watched.Code == 0, watched.ToString());
        Assert.Equal(5, watched.Number("ebiCount"));
        Assert.Equal("5", watched.Label("ebiCount"));
        Assert.Empty(watched.OpenDialogs);
        Assert.Equal(5, watched.Prefs.Int("KEY_EBI_COUNT"));
        // Still 10: the video fills the stock but gives the pet nothing.
        Assert.Equal(10, watched.Prefs.Int("LAST_CLOSENESS"));
    }

    [Fact]
    public void The_video_plays_in_the_window_with_its_countdown()
    {
        using var run = new ScriptedRun();
        using var game = new GameCopy("""{ "ads": { "clipSeconds": 3, "initDelaySeconds": 0, "loadDelaySeconds": 0 } }""");
        run.Binary = game.Binary;
        run.Seed(store =>
        {
            Seeds.TipsRead(store);
            // With no shrimps at the start, one click is enough to bring up the offer.
            store.SetInt("KEY_EBI_COUNT", 0);
        });

        // The clip lasts 3 seconds and is asked for at 2, so the shot at 3 falls inside it and the
        // one at 8 leaves room for it to end and the reward to arrive.
        var shown = run.Window($"""
            0.5 click EbiButton
            1.5 screenshot {run.Shot("1-offer")}
            2 click AdWatchButton
            3 screenshot {run.Shot("2-video")}
            8 screenshot {run.Shot("3-rewarded")}
            8.2 quit
            """);

        Assert.True(shown.Code == 0, shown.ToString());
        Assert.Equal(5, shown.Number("ebiCount"));
        Assert.Equal(5, shown.Prefs.Int("KEY_EBI_COUNT"));
    }
}
