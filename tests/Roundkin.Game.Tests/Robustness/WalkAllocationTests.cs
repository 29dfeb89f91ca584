using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Pet;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Tests.Support;
using Roundkin.Tests.Shared;

namespace Roundkin.Game.Tests.Robustness;

// Alone, so that nothing another test does to the process (a collection, the shared pools) lands in the count.
[Collection(AloneInProcess.Name)]
public class WalkAllocationTests
{
    [Fact]
    public void Walking_about_the_garden_leaving_footprints_allocates_nothing_per_frame()
    {
        var store = new InMemoryPreferenceStore();
        // A returning player: the tips are read, so the game opens on the garden.
        for (var tip = 0; tip < 5; tip++) store.SetInt($"KEY_TIPS{tip}", 1);
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        // The ad service's work done at launch, off the loop, rather than on a timer of the machine's.
        var game = new Launch(store, clock, options: new GameLaunchOptions { AdWorker = new JoinedThreadWorker() });
        // A tap on open ground every 2 s, as in the window benchmark: the pet walks about half the time.
        (int X, int Y)[] points = [(150, 600), (300, 300), (390, 640), (160, 420), (330, 560)];
        game.Host.Script = ScriptPlayer.Parse(string.Join('\n', Enumerable.Range(0, 40).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"{1 + 2 * i} tap {points[i % points.Length].X} {points[i % points.Length].Y}"))));
        // Past the first fade-outs, so footprints are being put back and placed again.
        game.RunSeconds(14);
        var stamps = game.Runtime.Scene.FindFirst<FootStamp>()!;
        Assert.True(stamps.stampObj.Count > 20, $"{stamps.stampObj.Count} footprints shown");

        var allocated = Allocations.LeastOf(3, () => game.RunSeconds(20));

        Assert.True(stamps.stampObj.Count > 20, $"{stamps.stampObj.Count} footprints shown");
        Assert.Equal(0, allocated);
        game.AssertNoExceptions();
    }
}
