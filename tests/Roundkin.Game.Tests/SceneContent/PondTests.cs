using Roundkin.Game.SceneContent;

namespace Roundkin.Game.Tests.SceneContent;

/// <summary>The last page's pond is water: nothing to dig or pick up may lie in it.</summary>
public sealed class PondTests
{
    // The water as the last page's art draws it, in world units, with the sand of its shore.
    private const float Left = 16.6f, Right = 22.5f, Bottom = 0.2f, Top = 6.8f;

    [Theory]
    [InlineData("Takenoko0")]
    [InlineData("Takenoko1")]
    [InlineData("Takenoko2")]
    [InlineData("Takenoko3")]
    [InlineData("FoodItem0")]
    [InlineData("FoodItem1")]
    [InlineData("FoodItem2")]
    [InlineData("FoodItem3")]
    public void Nothing_to_dig_or_pick_up_lies_in_the_pond(string name)
    {
        var game = new TestGame();
        MainScene.Build(game.Runtime, new GameLaunchOptions());
        var item = game.Runtime.Scene.FindByName(name);
        Assert.NotNull(item);
        var at = item.Transform.Position;
        var inWater = at.X > Left && at.X < Right && at.Y > Bottom && at.Y < Top;
        Assert.False(inWater, $"{name} lies in the pond at ({at.X}, {at.Y})");
    }
}
