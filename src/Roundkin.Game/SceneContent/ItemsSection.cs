using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// The food and everything the garden gives: the cucumber stock and its display, the pet's
/// meal, the shrimp stock, the four bamboo shoots, the two friend spots, a few food items to
/// pick up, and the rewarded videos with their full-window player.
/// </summary>
/// <remarks>
/// Start-up order: build this after the pet, before the screen. The screen section looks up the
/// shrimp manager (for its count label) and the ad manager made here. The shrimp stock's neglect
/// penalty and the friends' choice read the closeness that the pet status restores in its Start,
/// so both wait for the first frame's task phase, which comes after every Start.
/// </remarks>
public static class ItemsSection
{
    // The cucumber display: a small pile on a plate between the food and shrimp buttons, bottom row first.
    private static readonly int[] PileRows = [4, 3, 2];
    private static readonly Vector2 PlateOffset = new(0f, 78f);
    private static readonly Vector2 PlateSize = new(200f, 72f);
    private static readonly Vector2 CucumberSize = new(52f, 22f);
    private const float PileStepX = 40f;
    private const float PileStepY = 16f;
    private const float PileBaseY = 34f;

    // The meal: the bites sit in holders of world units at the pet (it faces left while eating).
    // The cucumber slides to (-0.89, -0.49) of its holder and the shrimp to (1.15, 1.53) of its
    // own; the holders are set off so that each slide ends at the mouth, drawn at (-0.78, 0) of
    // the pet: the cucumber, tilted down to the right, with its right end in it. The bites start
    // on the ground before the pet.
    private static readonly Vector3 CucumberHolderOffset = new(-0.29f, 0.78f, 0f);
    private static readonly Vector3 CucumberStart = new(-1.91f, -1.13f, -0.1f);
    private static readonly Vector3 ShrimpHolderOffset = new(-2.48f, -1.58f, 0f);
    private static readonly Vector3 ShrimpStart = new(0.34f, 1.18f, -0.1f);
    private const int BiteSortingOrder = 12;

    // The shoots: four fixed places, in id order, on the garden's three pages (x 0, 9, 18).
    private static readonly Vector2[] ShootPlaces = [new(-2.9f, 3.3f), new(6.3f, -0.9f), new(8.8f, -1.4f), new(20.8f, -1.5f)];
    private static readonly Vector2 ShootSize = new(1f, 1.5f);
    private const float HoleRise = 0.2f;

    // The friends: spot 1 on the first page, spot 2 on the last. Variants by closeness band 0, 1, 2.
    private static readonly Vector2 FriendSpot1 = new(2.5f, 1.9f);
    private static readonly Vector2 FriendSpot2 = new(15.6f, 3.1f);
    private static readonly (string Sprite, float Width, float Height, bool Shy)[] Spot1Friends =
        [("friend_snail", 1.5f, 1.17f, false), ("friend_ladybug", 1.33f, 1.07f, false), ("friend_butterfly", 1.5f, 1.27f, true)];
    private static readonly (string Sprite, float Width, float Height, bool Shy)[] Spot2Friends =
        [("friend_shell", 1.67f, 1.17f, false), ("friend_frog", 1.5f, 1.27f, false), ("friend_beetle", 1.5f, 1.17f, false)];

    // Food lying in the garden, to be picked up: (place, special).
    private static readonly (Vector2 At, bool Special)[] FoodItems =
        [(new(-3.0f, -3.9f), false), (new(8.2f, -2.4f), false), (new(18.6f, -0.8f), true), (new(3.3f, -0.6f), false)];
    private static readonly Vector2 FoodItemSize = new(1.17f, 0.75f);

    // The debug controls of the food stock, shown only with --debug.
    private static readonly Vector2 DebugButtonSize = new(150f, 54f);

    /// <summary>Builds the section around the pet the pet section made.</summary>
    public static ItemsSectionResult Build(SceneBuildContext ctx, PetSectionResult pet)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(pet);
        var scene = ctx.Runtime.Scene;

        var food = BuildFoodStock(ctx);
        BuildMeal(ctx, pet);
        var ebi = scene.Create("EbiManager").AddComponent<EbiManager>();
        ctx.Registry.foodmanager = food;
        ctx.Registry.ebimanager = ebi;

        BuildShoots(ctx);
        BuildFriends(ctx);
        BuildFoodItems(ctx);
        var ads = AdBreakLayout.Build(ctx);
        return new ItemsSectionResult(food, ebi, ads);
    }

    private static FoodManager BuildFoodStock(SceneBuildContext ctx)
    {
        var sprites = ctx.Sprites;
        var scene = ctx.Runtime.Scene;
        var mgr = scene.Create("FoodManager").AddComponent<FoodManager>();

        var plate = Picture(ctx.ScreenLayer, "FoodPlate", sprites.Get("food_plate"), Bottom, PlateOffset, PlateSize).SceneObject;
        var items = new List<SceneObject>();
        for (var row = 0; row < PileRows.Length; row++)
        {
            var n = PileRows[row];
            for (var i = 0; i < n; i++)
            {
                var x = (i - (n - 1) / 2f) * PileStepX;
                var y = PileBaseY + row * PileStepY - PlateSize.Y / 2f;
                var cucumber = Picture(plate, $"Kyuri{items.Count}", sprites.Get("cucumber"), Center, new Vector2(x, y), CucumberSize).SceneObject;
                // A slight tilt per piece, so the pile reads as a heap and not a grid.
                cucumber.Transform.LocalEulerAngles = new Vector3(0f, 0f, (items.Count % 3 - 1) * 6f);
                cucumber.SetActive(false);
                items.Add(cucumber);
            }
        }
        mgr.foodUI = items.ToArray();

        if (ctx.Debug)
        {
            DebugButton(ctx, "DebugSizeButton", "Size +1", new Vector2(90f, -80f), mgr.OnPushSize);
            DebugButton(ctx, "DebugCloseButton", "Closeness +1", new Vector2(90f, -140f), mgr.OnPushClose);
        }
        return mgr;
    }

    private static void DebugButton(SceneBuildContext ctx, string name, string caption, Vector2 offset, Action click)
    {
        var button = Button(ctx.ScreenLayer, name, ctx.Sprites.Get("button_secondary"), Left, offset, DebugButtonSize, click);
        Text(button.SceneObject, "Label", Center, Vector2.Zero, DebugButtonSize - new Vector2(16f, 8f), 22f, Ink).Text = caption;
    }

    private static void BuildMeal(SceneBuildContext ctx, PetSectionResult petSection)
    {
        var scene = ctx.Runtime.Scene;
        var pet = petSection.Pet;
        var eat = pet.AddComponent<PebboEatAction>();
        var lossy = pet.Transform.LossyScale;
        var unit = new Vector3(1f / MathF.Max(1e-4f, MathF.Abs(lossy.X)), 1f / MathF.Max(1e-4f, MathF.Abs(lossy.Y)), 1f);

        var holder = scene.Create("BiteHolder", pet);
        holder.Transform.LocalScale = unit;
        holder.Transform.LocalPosition = new Vector3(CucumberHolderOffset.X * unit.X, CucumberHolderOffset.Y * unit.Y, 0f);
        eat.food = Bite(ctx, holder, "EatCucumber", "cucumber", CucumberStart);

        var holderSP = scene.Create("BiteHolderSP", pet);
        holderSP.Transform.LocalScale = unit;
        holderSP.Transform.LocalPosition = new Vector3(ShrimpHolderOffset.X * unit.X, ShrimpHolderOffset.Y * unit.Y, 0f);
        eat.foodSP = Bite(ctx, holderSP, "EatShrimp", "shrimp_bite", ShrimpStart);

        var chew = pet.AddComponent<ChewMotion>();
        chew.bites = [eat.food, eat.foodSP];
        // The whole awake look chews, legs and antennae with the body.
        chew.body = petSection.AwakeLook.Transform;
    }

    private static SceneObject Bite(SceneBuildContext ctx, SceneObject holder, string name, string sprite, Vector3 at)
    {
        var bite = ctx.Runtime.Scene.Create(name, holder);
        bite.Transform.LocalPosition = at;
        var renderer = bite.AddComponent<SpriteRenderer>();
        renderer.Sprite = ctx.Sprites.Get(sprite);
        renderer.SortingOrder = BiteSortingOrder;
        bite.SetActive(false);
        return bite;
    }

    private static void BuildShoots(SceneBuildContext ctx)
    {
        var scene = ctx.Runtime.Scene;
        var root = scene.Create("Takenoko", ctx.WorldCanvas.SceneObject);
        var mgr = root.AddComponent<TakenokoMgr>();
        for (var id = 0; id < ShootPlaces.Length; id++)
        {
            var at = ShootPlaces[id];
            // The hole stays in the ground whatever the shoot does, so a dug place still reads as one.
            var hole = scene.Create($"TakenokoHole{id}", ctx.World);
            hole.Transform.LocalPosition = new Vector3(at.X, at.Y + HoleRise, 0f);
            var holeRenderer = hole.AddComponent<SpriteRenderer>();
            holeRenderer.Sprite = ctx.Sprites.Get("takenoko_hole");
            holeRenderer.SortingOrder = 1;

            var shoot = scene.Create($"Takenoko{id}", root);
            shoot.Transform.LocalPosition = new Vector3(at, 0f);
            // Standing on its base, as the sprite's own pivot is, so picture and tap target agree.
            var rect = shoot.AddComponent<UiRect>();
            rect.Size = ShootSize;
            rect.Pivot = new Vector2(0.5f, 0f);
            shoot.AddComponent<OpacityGroup>();
            var action = shoot.AddComponent<TakenokoAction>();
            var sprite = shoot.AddComponent<SpriteRenderer>();
            sprite.Sprite = ctx.Sprites.Get("takenoko");
            sprite.SortingOrder = 3;
            action._sprite = sprite;
            var image = shoot.AddComponent<Image>();
            image.Sprite = ctx.Sprites.Get("takenoko_dug");
            image.PreserveAspect = true;
            image.Color = new Color4(1f, 1f, 1f, 0f);
            action._image = image;
            var shootId = id;
            shoot.AddComponent<TapEvents>().PointerClick.AddListener(_ => action.OnTap(shootId));
            mgr.takenokoList.Add(shoot);
        }
    }

    private static void BuildFriends(SceneBuildContext ctx)
    {
        var scene = ctx.Runtime.Scene;
        var root = scene.Create("Friends", ctx.WorldCanvas.SceneObject);
        var mgr = root.AddComponent<FriendObjectMgr>();
        AddSpot(ctx, root, mgr.listFriend1, "Friend1", FriendSpot1, Spot1Friends);
        AddSpot(ctx, root, mgr.listFriend2, "Friend2", FriendSpot2, Spot2Friends);
    }

    private static void AddSpot(SceneBuildContext ctx, SceneObject root, List<SceneObject> list, string prefix, Vector2 at,
        (string Sprite, float Width, float Height, bool Shy)[] variants)
    {
        var scene = ctx.Runtime.Scene;
        for (var v = 0; v < variants.Length; v++)
        {
            var (spriteName, w, h, shy) = variants[v];
            var friend = scene.Create($"{prefix}_{spriteName["friend_".Length..]}", root);
            friend.Transform.LocalPosition = new Vector3(at, 0f);
            friend.AddComponent<UiRect>().Size = new Vector2(w, h);
            var renderer = friend.AddComponent<SpriteRenderer>();
            renderer.Sprite = ctx.Sprites.Get(spriteName);
            renderer.SortingOrder = 4;
            var action = friend.AddComponent<FriendAction>();
            var target = scene.Create("TapTarget", friend);
            target.AddComponent<UiRect>().Size = new Vector2(w, h);
            target.AddComponent<Image>().Color = Color4.Clear;
            var taps = friend.AddComponent<TapEvents>();
            if (shy) taps.PointerClick.AddListener(_ => action.OnTapDappi());
            else taps.PointerClick.AddListener(_ => action.OnTap());
            // No friend visits unless its draw succeeds.
            friend.SetActive(false);
            list.Add(friend);
        }
    }

    private static void BuildFoodItems(SceneBuildContext ctx)
    {
        var scene = ctx.Runtime.Scene;
        var root = scene.Create("FoodItems", ctx.WorldCanvas.SceneObject);
        for (var i = 0; i < FoodItems.Length; i++)
        {
            var (at, special) = FoodItems[i];
            var item = scene.Create($"FoodItem{i}", root);
            item.Transform.LocalPosition = new Vector3(at, 0f);
            item.AddComponent<UiRect>().Size = FoodItemSize;
            item.AddComponent<OpacityGroup>();
            var action = item.AddComponent<FoodAction>();
            action.FoodType = special ? FoodType.Special : FoodType.Normal;
            action.imgNormal = ItemPicture(ctx, item, "Normal", "cucumber");
            action.imgSP = ItemPicture(ctx, item, "Special", "shrimp_food");
            action.imgNormal.SetActive(!special);
            action.imgSP.SetActive(special);
            item.AddComponent<TapEvents>().PointerClick.AddListener(_ => action.OnTap());
        }
    }

    private static SceneObject ItemPicture(SceneBuildContext ctx, SceneObject item, string name, string sprite)
    {
        var obj = ctx.Runtime.Scene.Create(name, item);
        obj.AddComponent<UiRect>().Size = FoodItemSize;
        var image = obj.AddComponent<Image>();
        image.Sprite = ctx.Sprites.Get(sprite);
        image.PreserveAspect = true;
        return obj;
    }
}
