/*
 * Follows a food item from tap to removal, and checks which of its two pictures is shown. Item
 * builds the object by hand with a chosen height and starting Y, then launches the world; the
 * tests tap it and watch position, opacity and destruction over simulated time. Height matters
 * because the movement depends on it, while fading and removal do not.
 */
using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Items;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Items;

public class FoodPickUpTests
{
    private static (ItemsWorld World, SceneObject Item, FoodAction Action, OpacityGroup Group) Item(float height, float y)
    {
        var world = ItemsWorld.FromScene();
        var item = world.Scene.Create("FoodItem");
        item.Transform.LocalPosition = new Vector3(5f, y, 0f);
        item.AddComponent<UiRect>().Size = new Vector2(80f, height);
        var action = item.AddComponent<FoodAction>();
        action.imgNormal = world.Scene.Create("Normal", item);
        action.imgSP = world.Scene.Create("Special", item);
        // The opacity group sits on the normal picture, so Alpha tells how far that picture has
        // faded.
        var group = action.imgNormal.AddComponent<OpacityGroup>();
        world.Launch();
        return (world, item, action, group);
    }

    /// <summary>
    /// From Y 40 with height 100 the item first dips to 30, then rises to 40 + 100 / 2 = 90. It is
    /// faded at 1 s but must still exist then, and be gone by 2.05 s.
    /// </summary>
    [Fact]
    public void A_tapped_item_dips_rises_half_its_height_while_fading_and_is_removed_a_second_later()
    {
        var (world, item, action, group) = Item(100f, 40f);

        action.OnTap();
        Assert.Equal(1, world.Played(Const.SE_Tap));
        var lowest = float.MaxValue;
        var start = world.Time;
        while (world.Time < start + 0.5)
        {
            world.Step();
            lowest = MathF.Min(lowest, item.Transform.LocalPosition.Y);
        }
        Assert.Equal(30f, lowest, 2);
        world.RunUntil(start + 1.0);
        Assert.Equal(90f, item.Transform.LocalPosition.Y, 2);
        Assert.Equal(0f, group.Alpha);
        Assert.False(item.IsDestroyed);
        world.RunUntil(start + 2.05);
        Assert.True(item.IsDestroyed);
    }

    /// <summary>
    /// Half of a zero height is no rise, so Y stays at exactly 40. This one enters through
    /// OnPointer, which must start the same fade and removal.
    /// </summary>
    [Fact]
    public void An_item_of_no_height_stays_put_but_still_fades_and_goes()
    {
        var (world, item, action, group) = Item(0f, 40f);

        action.OnPointer();
        world.RunSeconds(1.0);
        Assert.Equal(40f, item.Transform.LocalPosition.Y);
        Assert.Equal(0f, group.Alpha);
        world.RunSeconds(1.1);
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void Two_quick_taps_play_two_sounds_and_remove_the_item_once()
    {
        var (world, item, action, _) = Item(100f, 40f);

        action.OnTap();
        // Three frames later the first tap's animation is still under way, so the second tap
        // overlaps it. The log check then makes sure that no line names FoodAction.
        world.Step(3);
        action.OnTap();
        world.RunSeconds(3);

        Assert.Equal(2, world.Played(Const.SE_Tap));
        Assert.True(item.IsDestroyed);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains("FoodAction", StringComparison.Ordinal));
    }

    /// <summary>
    /// Type 7 stands for the general case: any tested value other than zero shows the special
    /// picture.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void SetImage_shows_the_normal_picture_only_for_zero(int type, bool normal)
    {
        var (_, _, action, _) = Item(100f, 40f);

        action.SetImage(type);

        Assert.Equal(normal, action.imgNormal!.ActiveSelf);
        Assert.Equal(!normal, action.imgSP!.ActiveSelf);
    }
}
