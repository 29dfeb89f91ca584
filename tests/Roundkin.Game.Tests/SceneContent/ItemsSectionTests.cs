/*
 * Checks the item part of the main scene and its work with the pet: layout, digging, the tap shake
 * and feeding. Layout tests use Built, which makes the whole scene through MainScene.Build. Pet
 * tests use BuiltWithPet, which assembles the sections by hand to keep the PetSectionResult, whose
 * presenter and feeding points they compare against. Both start the scene only after building and
 * run half a second, so tests begin on a settled scene and then advance time themselves.
 */
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ads;
using Roundkin.Game.Items;
using Roundkin.Game.SceneContent;

namespace Roundkin.Game.Tests.SceneContent;

public class ItemsSectionTests
{
    private static TestGame Built(bool debug = false)
    {
        var game = new TestGame();
        MainScene.Build(game.Runtime, new GameLaunchOptions { Debug = debug });
        game.Runtime.StartScene();
        game.RunSeconds(0.5);
        return game;
    }

    /// <summary>
    /// Turns a missing object into a failure that names it, so callers need no null check.
    /// </summary>
    private static SceneObject Named(TestGame game, string name) =>
        game.Runtime.Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    [Fact]
    public void The_scene_lays_out_the_stocks_the_shoots_the_friend_spots_and_the_video_player()
    {
        var game = Built();
        var scene = game.Runtime.Scene;

        Assert.Equal(9, scene.FindFirst<FoodManager>()!.foodUI.Length);
        Assert.Equal(4, scene.FindFirst<TakenokoMgr>()!.takenokoList.Count);
        for (var id = 0; id < 4; id++)
        {
            var shoot = Named(game, "Takenoko" + id);
            Assert.True(shoot.GetComponent<SpriteRenderer>()!.Enabled);
            Assert.True(shoot.GetComponent<Image>()!.RaycastTarget);
        }
        var friends = scene.FindFirst<FriendObjectMgr>()!;
        Assert.Equal(3, friends.listFriend1.Count);
        Assert.Equal(3, friends.listFriend2.Count);
        Assert.Equal("5", scene.FindFirst<EbiManager>()!.textEbiCount!.Text);
        Assert.False(scene.FindFirst<RewardedVideoPanel>()!.root!.ActiveSelf);
        Assert.NotNull(scene.FindFirst<RewardedAdMgr>()!.service);
        // Filters on the item types' names, so an error logged by another part of the scene does
        // not count here.
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error && (l.Text.Contains("Takenoko", StringComparison.Ordinal)
            || l.Text.Contains("Friend", StringComparison.Ordinal) || l.Text.Contains("Food", StringComparison.Ordinal)
            || l.Text.Contains("Ebi", StringComparison.Ordinal) || l.Text.Contains("RewardedAd", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_size_and_closeness_buttons_exist_only_in_debug_runs(bool debug)
    {
        var game = Built(debug);

        Assert.Equal(debug, game.Runtime.Scene.FindByName("DebugSizeButton") != null);
        Assert.Equal(debug, game.Runtime.Scene.FindByName("DebugCloseButton") != null);
    }

    [Fact]
    public void Tapping_a_shoot_through_the_garden_digs_it()
    {
        var game = Built();
        var shoot = Named(game, "Takenoko0");

        // Goes straight to the handler, leaving out hit testing; the RaycastTarget checks cover
        // whether a tap could arrive.
        shoot.GetComponent<TapEvents>()!.OnPointerClick(new PointerEventData());
        game.RunSeconds(1.5);

        Assert.Equal(1, game.Prefs.GetInt("KEY_TAKENOKO"));
        // A dug shoot must stop taking taps, or it could be dug again while it is gone.
        Assert.False(shoot.GetComponent<Image>()!.RaycastTarget);
    }

    /// <summary>The pet's section, then this one, then the screen, as the scene orders them.</summary>
    private static (TestGame Game, PetSectionResult Pet) BuiltWithPet()
    {
        // The three sections share one context, and each later one takes the result of an earlier
        // one, so the order is fixed. The HUD's result has to be in the registry before
        // StartScene, when components may look for it.
        var game = new TestGame();
        var runtime = game.Runtime;
        var scene = runtime.Scene;
        var ctx = MainScene.BuildRoots(runtime, new GameLaunchOptions());
        var pet = PetSection.Build(ctx);
        var items = ItemsSection.Build(ctx, pet);
        ctx.Registry.uimanager = HudSection.Build(ctx, items);
        runtime.StartScene();
        game.RunSeconds(0.5);
        return (game, pet);
    }

    /// <summary>
    /// The shake must move only the "Shaker" child. Its resting place and the pet's own position
    /// are recorded before the tap, and the two are checked separately.
    /// </summary>
    [Fact]
    public void A_tap_shakes_the_pet_s_look_a_few_pixels_and_puts_it_back()
    {
        var (game, pet) = BuiltWithPet();
        var look = pet.Pet.FindChild("Shaker")!;
        var rest = look.Transform.Position;
        var petAt = pet.Pet.Transform.Position;

        pet.Pet.GetComponent<Roundkin.Game.Pet.PebboTapAction>()!.OnTapPebbo();
        var widest = 0f;
        // Samples six frames and keeps the largest offset, because random offsets can fall close
        // to rest on any single frame.
        for (var frame = 0; frame < 6; frame++)
        {
            game.Frame();
            widest = MathF.Max(widest, System.Numerics.Vector3.Distance(look.Transform.Position, rest));
        }
        game.RunSeconds(0.2);

        // A screen's 60 pixels a world unit: between two and seven pixels at the farthest.
        Assert.InRange(widest * 60f, 2f, 7f);
        // Back where it was, but for the rounding of the random offsets added and taken back.
        Assert.InRange(System.Numerics.Vector3.Distance(rest, look.Transform.Position), 0f, 1e-5f);
        // Exact equality, unlike the child's check: the pet's own transform takes no offset, so no
        // rounding is allowed for.
        Assert.Equal(petAt, pet.Pet.Transform.Position);
        Assert.Equal(0.8f, look.Transform.LossyScale.X, 3);
    }

    /// <summary>
    /// Follows one meal on a timeline: at 1.6 s the pet is seated with food out, at 3.1 s the food
    /// is at the mouth, and at 3.6 s the energy has risen by ten.
    /// </summary>
    [Fact]
    public void The_food_button_seats_the_pet_at_its_feeding_point_and_a_cucumber_slides_to_its_mouth()
    {
        var (game, pet) = BuiltWithPet();
        var food = game.Runtime.Scene.FindFirst<FoodManager>()!;
        var eat = pet.Pet.GetComponent<Roundkin.Game.Pet.PebboEatAction>()!;
        // Read before the meal so that the gain is measured against the pet's actual starting
        // value.
        var energy = pet.Presenter.Energy;

        food.SetNormalFood();
        game.RunSeconds(1.6);

        Assert.Equal(pet.FeedPoints[0].Transform.Position, pet.Pet.Transform.Position);
        Assert.True(eat.food!.ActiveInHierarchy);
        Assert.Equal(1f, eat.food.Transform.LossyScale.Y, 3);
        // One helping must leave all the stock icons showing.
        Assert.All(food.foodUI, o => Assert.True(o.ActiveSelf));
        // The slide has ended: the cucumber's end is in the mouth.
        game.RunSeconds(1.5);
        Assert.True(eat.food.ActiveInHierarchy);
        AssertReachesMouth(eat.food, pet.Pet, 0.55f, 0.2f);
        game.RunSeconds(0.5);
        Assert.Equal(energy + 10f, pet.Presenter.Energy);
    }

    [Fact]
    public void A_shrimp_meal_slides_the_shrimp_to_the_same_mouth()
    {
        var (game, pet) = BuiltWithPet();
        var eat = pet.Pet.GetComponent<Roundkin.Game.Pet.PebboEatAction>()!;

        // Sets the state directly, so the meal is tested without the shrimp button or its stock.
        pet.Presenter.SetPebboState(Roundkin.Game.Pet.PebboState.EatingSP);
        game.RunSeconds(3.5);

        Assert.True(eat.foodSP!.ActiveInHierarchy);
        AssertReachesMouth(eat.foodSP, pet.Pet, 0.35f, 0.55f);
    }

    // The mouth as the pet's art draws it: at (16.5, 70) of the 150 x 100 body, whose pivot is at
    // (75, 70), 60 art pixels a unit, the pet at 0.8 at size rate 100.
    private static readonly System.Numerics.Vector2 Mouth = new(-58.5f / 60f * 0.8f, 0f);

    /// <summary>Some point of the bite's picture (half its width and height, a little inside its art's box) lies in the mouth.</summary>
    private static void AssertReachesMouth(Roundkin.Engine.Scenes.SceneObject bite, Roundkin.Engine.Scenes.SceneObject pet, float halfX, float halfY)
    {
        // Tries a grid of about 21 by 21 points over the picture and keeps the closest. For a half
        // width of 0.55 the columns lie 0.055 apart before scaling, well inside the 0.15
        // tolerance.
        var nearest = float.MaxValue;
        for (var u = -1f; u <= 1f; u += 0.1f)
            for (var v = -1f; v <= 1f; v += 0.1f)
            {
                // The matrix applies the bite's own scale and rotation, so halfX and halfY are in
                // its unscaled local units. Only the pet's position is subtracted below, not its
                // scale, which is why Mouth already includes the 0.8 and comes to (-0.78, 0).
                var world = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(u * halfX, v * halfY, 0f), bite.Transform.LocalToWorldMatrix);
                var d = System.Numerics.Vector2.Distance(new System.Numerics.Vector2(world.X - pet.Transform.Position.X, world.Y - pet.Transform.Position.Y), Mouth);
                nearest = MathF.Min(nearest, d);
            }
        // At 60 pixels a unit, 0.15 is nine pixels.
        Assert.True(nearest < 0.15f, $"the bite comes no nearer than {nearest:0.00} to the mouth");
    }

    /// <summary>
    /// Two pushes to the right lead from the first page to the third, whose feeding point has index
    /// 2.
    /// </summary>
    [Fact]
    public void The_food_button_on_the_last_page_seats_the_pet_at_that_pages_feeding_point_facing_left()
    {
        var (game, pet) = BuiltWithPet();
        var ui = Roundkin.Game.Game.GameMgr.Instance(game.Runtime.Scene).GetUIMgr();
        ui.OnPushRight();
        // Lets the page change finish before the next push.
        game.RunSeconds(1.0);
        ui.OnPushRight();
        game.RunSeconds(1.0);

        ui.OnSetFood();
        // A single frame must be enough to seat the pet, turn it and save the reduced food count.
        game.Frame();

        Assert.Equal(Roundkin.Game.Pet.PebboState.Eating, pet.Presenter.GetState());
        Assert.Equal(pet.FeedPoints[2].Transform.Position, pet.Pet.Transform.Position);
        Assert.False(pet.Presenter.FacingRight());
        Assert.Equal(9, game.Prefs.GetInt("LAST_FOOD_COUNT"));
    }
}
