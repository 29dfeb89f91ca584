/*
 * Checks delayed calls on simulated frames: a call fires once when its time comes, and whether it
 * outlives its requester depends on what it was bound to.
 */
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Game;

public class DelayUtilsTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_six_second_call_whose_requester_dies_after_one_second(bool ownerBound, int expectedCalls)
    {
        var game = new TestGame();
        var requester = game.Runtime.Scene.Create("Requester");
        game.Runtime.StartScene();
        var calls = 0;
        // Bound to the requester, the call dies with it at 1 s; bound to the runtime, it still
        // fires at 6 s, within the 11 s run.
        if (ownerBound) DelayUtils.CallAfterSeconds(requester, 6f, () => calls++);
        else DelayUtils.CallAfterSeconds(game.Runtime, 6f, () => calls++);

        game.RunSeconds(1);
        requester.Destroy();
        game.RunSeconds(10);

        Assert.Equal(expectedCalls, calls);
    }

    [Fact]
    public void The_call_comes_once_at_its_time()
    {
        var game = new TestGame();
        game.Runtime.StartScene();
        var calledAt = new List<double>();
        DelayUtils.CallAfterSeconds(game.Runtime, 5f, () => calledAt.Add(game.Runtime.Clock.TimeAsDouble));

        game.RunSeconds(4.9);
        Assert.Empty(calledAt);
        // Runs on to about 9.9 s, so a call repeated on later frames would show up in the list.
        game.RunSeconds(5);
        var at = Assert.Single(calledAt);
        // Frame times are sums of 1/60 and land a hair either side of 5.
        Assert.InRange(at, 5.0 - 1e-9, 5.0 + TestGame.Dt);
    }
}
