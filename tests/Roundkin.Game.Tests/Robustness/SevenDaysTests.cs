using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Robustness;

[Collection(AloneInProcess.Name)]
public class SevenDaysTests
{
    private const int MinutesPerDay = 1440;

    /// <summary>The size rate after the launch update and <paramref name="ticks"/> minute updates: each adds a tenth of a point per day of age.</summary>
    private static double ExpectedSize(int ticks) => Math.Min(200, 100 + ticks * (ticks + 1) / 2.0 / MinutesPerDay * 0.1);

    /// <summary>The satiety after <paramref name="ticks"/> minutes: one point an hour from 50, never below 0.</summary>
    private static double ExpectedEnergy(int ticks) => Math.Max(0, 50 - ticks / 60.0);

    [Fact]
    public void A_week_at_one_update_a_minute_follows_the_formulas_and_nothing_piles_up()
    {
        var store = new InMemoryPreferenceStore();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        // Five-second frames: twelve a minute keep a week of frames affordable, and the minute timer lands on a frame.
        var game = new Launch(store, clock, frameSeconds: 5.0);
        game.Frame();
        Assert.Equal(50f, store.GetFloat("LAST_ENERGY", -1f), 3);
        Assert.Equal(100f, store.GetFloat("LAST_SIZE_RATE", -1f), 3);

        var daily = new List<EngineCounts>();
        var heap = new List<long>();
        for (var tick = 1; tick <= 7 * MinutesPerDay; tick++)
        {
            game.RunSeconds(60);
            // Around the moment of death the float sum may land a hair either side of zero.
            if (tick % 180 == 0 && Math.Abs(tick - 3000) > 10)
            {
                Assert.Equal(ExpectedSize(tick), store.GetFloat("LAST_SIZE_RATE", -1f), 0.05);
                Assert.Equal(ExpectedEnergy(tick), store.GetFloat("LAST_ENERGY", -1f), 0.02);
            }
            if (tick % MinutesPerDay == 0)
            {
                daily.Add(EngineCounts.Of(game.Runtime));
                heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }

        Assert.True(game.Runtime.Scene.FindFirst<UIManager>()?.viewDead is { IsShown: true }, "the hungry pet has died and the death view is open");
        EngineCounts.AssertNoGrowth(daily[2], daily[^1], factor: 1.0, slack: 8);
        // Managed memory from the third day on: flat but for the collector's noise.
        Assert.True(heap[^1] - heap[2] < 4 << 20, $"the heap grew from {heap[2]:N0} to {heap[^1]:N0} bytes");
        game.AssertNoExceptions();
    }
}
