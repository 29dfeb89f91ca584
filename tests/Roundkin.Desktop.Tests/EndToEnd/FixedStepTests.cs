using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>At a fixed frame step a scripted run repeats exactly, in a window as headless.</summary>
public sealed class FixedStepTests
{
    [Fact]
    public void A_windowed_run_at_a_fixed_step_ends_in_the_same_state_as_a_headless_one()
    {
        using var run = new ScriptedRun();
        run.ChanceSeed = 3;
        void Seed() => run.Seed(store =>
        {
            Seeds.TipsRead(store);
            store.SetInt("KEY_EBI_COUNT", 0);
        });
        // A roll ends by the real-time clock, the video service starts, loads and plays on its
        // own delays, and the status clocks read the wall clock: all of it follows game time.
        const string script = """
            0.5 click PebboTapArea
            1 click EbiButton
            2 click AdWatchButton
            13.5 click AdRewardCloseButton
            14.5 click MenuButton
            15.5 quit
            """;

        Seed();
        var windowed = run.Window(script);
        run.Reset();
        Seed();
        var headless = run.HeadlessAtWindowStep(script);

        Assert.True(windowed.Code == 0, windowed.ToString());
        Assert.Equal(5, windowed.Number("ebiCount"));
        Assert.Equal("Idle", windowed.Text("state"));
        Assert.Equal(WithoutLog(headless.State), WithoutLog(windowed.State));
    }

    private static string WithoutLog(JsonElement state)
    {
        var copy = JsonNode.Parse(state.GetRawText())!.AsObject();
        copy.Remove("log");
        return copy.ToJsonString();
    }
}
