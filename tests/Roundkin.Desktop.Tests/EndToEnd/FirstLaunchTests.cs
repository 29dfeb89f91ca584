/*
 * Whether the tips open at launch depends on the keys saved as they are read, so each test
 * launches twice on one store. Reading through to the last tip keeps them closed the next time,
 * while closing them at the first brings them back.
 */
namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>A new player's first launch: the tips open by themselves, are read through and closed.</summary>
public sealed class FirstLaunchTests
{
    [Fact]
    public void The_tips_open_on_a_first_launch_are_read_through_and_stay_away_afterwards()
    {
        using var run = new ScriptedRun();
        // Five tips need four clicks on Next, as the first is already showing; the close button
        // then ends the last one.
        var first = run.Window($"""
            0.5 screenshot {run.Shot("1-tips-open")}
            1 click TipsNextButton
            1.6 click TipsNextButton
            2.2 click TipsNextButton
            2.8 click TipsNextButton
            3.2 screenshot {run.Shot("2-last-tip")}
            3.6 click TipsCloseButton
            4.5 screenshot {run.Shot("3-garden")}
            5 quit
            """);

        Assert.True(first.Code == 0, first.ToString());
        Assert.Empty(first.OpenDialogs);
        Assert.Equal("Idle", first.Text("state"));
        Assert.Equal("English", first.Text("language"));
        Assert.Equal("ぺぼっこ", first.Label("name"));
        Assert.Equal(50, first.Number("energy"), 0.01);
        Assert.Equal(5, first.Number("ebiCount"));
        // Each tip shown leaves its own key, KEY_TIPS0 to KEY_TIPS4.
        for (var tip = 0; tip < 5; tip++) Assert.Equal(1, first.Prefs.Int($"KEY_TIPS{tip}"));
        Assert.Equal(1, first.Prefs.Int("KEY_GAME_MODE"));
        Assert.Equal(5, first.Prefs.Int("KEY_EBI_COUNT"));
        Assert.True(first.Prefs.Has("KEY_START_TIME"), first.ToString());
        foreach (var shot in new[] { "1-tips-open", "2-last-tip", "3-garden" })
            Assert.True(new FileInfo(run.Shot(shot)).Length > 1000, shot);

        var second = run.Headless("0.5 quit\n");

        Assert.True(second.Code == 0, second.ToString());
        Assert.DoesNotContain("tips", second.OpenDialogs);
        // An unchanged start time shows that the second launch carried on the same life.
        Assert.Equal(first.Prefs.Text("KEY_START_TIME"), second.Prefs.Text("KEY_START_TIME"));
    }

    [Fact]
    public void Tips_closed_at_once_open_again_at_the_next_launch()
    {
        using var run = new ScriptedRun();
        var first = run.Headless("0.5 click TipsCloseButton\n1 quit\n");

        Assert.Empty(first.OpenDialogs);
        // Only the tip that was on show is marked, and the unread ones after it are why the tips
        // open again below.
        Assert.Equal(1, first.Prefs.Int("KEY_TIPS0"));
        Assert.False(first.Prefs.Has("KEY_TIPS1"), first.ToString());

        var second = run.Headless("0.5 quit\n");

        Assert.Equal(["tips"], second.OpenDialogs);
    }
}
