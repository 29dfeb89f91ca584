using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ads;
using Roundkin.Game.Items;
using Roundkin.Game.Ui;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// The main screen: the status bar, the food, shrimp and menu buttons, the page arrows, the
/// garden's page scroller, the rising heart and the shining icons, with the controller that runs them.
/// </summary>
public static class HudSection
{
    // The garden: three pages of 9 world units, the camera following the scroller across them.
    private const int PageCount = 3;
    private const float PageWorldWidth = 9f;
    private const int GardenInputSortOrder = -10;

    private const float BarWidth = 524f;
    private const float BarHeight = 158f;
    private const float ChipWidth = 164f;
    private const float ChipHeight = 66f;
    // Captions and values of the status bar: large enough to read on a small phone (360 x 640).
    private const float CaptionSize = 19f;
    private const float ValueSize = 28f;
    private const float RoundButton = 128f;
    private const float NamePlateWidth = 200f;
    private static readonly Vector2 CaptionOffset = new(0f, 40f);
    private static readonly Vector2 CaptionBox = new(86f, 26f);

    // The heart lives under a parent scaled to pixels, so its rise of 0.85 reads as 85 px.
    private const float HeartParentScale = 100f;

    /// <summary>The main screen over the stocks and the video offer the items section made.</summary>
    public static UIManager Build(SceneBuildContext ctx, ItemsSectionResult items)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(items);
        var sprites = ctx.Sprites;
        var layer = ctx.ScreenLayer;
        var scene = ctx.Runtime.Scene;

        var ui = layer.AddComponent<UIManager>();
        ui._snapScroll = BuildPageScroller(ctx, ui);

        BuildStatusBar(ctx, layer, ui);

        // Page arrows at mid height on either side.
        ui.btnLeft = Button(layer, "PageLeftButton", sprites.Get("arrow_left"), Left, new Vector2(42f, 40f), new Vector2(68f, 100f), ui.OnPushLeft).SceneObject;
        ui.btnRight = Button(layer, "PageRightButton", sprites.Get("arrow_right"), Right, new Vector2(-42f, 40f), new Vector2(68f, 100f), ui.OnPushRight).SceneObject;

        // Food on the left, shrimp on the right, at the bottom where a thumb reaches.
        // The caption's box is the widest band inside the ring at that height: a longer word shrinks in it.
        var food = Button(layer, "FoodButton", sprites.Get("button_round"), BottomLeft, new Vector2(96f, 100f), new Vector2(RoundButton, RoundButton), ui.OnSetFood);
        Picture(food.SceneObject, "Icon", sprites.Get("cucumber"), Center, new Vector2(0f, 16f), new Vector2(84f, 36f));
        Localized(Text(food.SceneObject, "Caption", Bottom, CaptionOffset, CaptionBox, 22f, Ink), "status.food");

        var ebi = Button(layer, "EbiButton", sprites.Get("button_round"), BottomRight, new Vector2(-96f, 100f), new Vector2(RoundButton, RoundButton), ui.OnSetEbi);
        Picture(ebi.SceneObject, "Icon", sprites.Get("shrimp"), Center, new Vector2(0f, 18f), new Vector2(66f, 48f));
        Localized(Text(ebi.SceneObject, "Caption", Bottom, CaptionOffset, CaptionBox, 22f, Ink), "status.shrimp");
        var badge = Picture(ebi.SceneObject, "CountBadge", sprites.Get("badge"), TopRight, new Vector2(-14f, -14f), new Vector2(50f, 50f));
        var count = Text(badge.SceneObject, "Count", Center, new Vector2(0f, 1f), new Vector2(44f, 40f), 26f, White);
        count.Text = "5";
        items.Ebi.textEbiCount = count;

        // The heart rises from above the shrimp button when a shrimp is given.
        var heartParent = Element(layer, "HeartRise", BottomRight, new Vector2(-96f, 200f), Vector2.Zero);
        heartParent.Transform.LocalScale = new Vector3(HeartParentScale, HeartParentScale, 1f);
        var heart = scene.Create("Heart", heartParent);
        heart.AddComponent<UiRect>().Size = new Vector2(0.85f, 0.78f);
        heart.AddComponent<Image>().Sprite = sprites.Get("heart");
        heart.GetComponent<Image>()!.RaycastTarget = false;
        heart.AddComponent<OpacityGroup>().Alpha = 0f;
        heart.Transform.LocalScale = Vector3.Zero;
        ui.objHeart = heart;

        ui.rewardAD = items.Ads;
        BuildDecorations(ctx);
        return ui;
    }

    private static void BuildStatusBar(SceneBuildContext ctx, SceneObject layer, UIManager ui)
    {
        var sprites = ctx.Sprites;
        var bar = Panel(layer, "StatusBar", sprites.Get("panel_bar"), Top, new Vector2(0f, -12f - BarHeight / 2f), new Vector2(BarWidth, BarHeight)).SceneObject;

        // First row: days lived on the left, the name in the middle, the menu on the right.
        var days = Panel(bar, "DaysChip", sprites.Get("chip"), TopLeft, new Vector2(87f, -39f), new Vector2(150f, 58f)).SceneObject;
        Picture(days, "Icon", sprites.Get("icon_days"), Left, new Vector2(26f, 0f), new Vector2(34f, 34f));
        Localized(Text(days, "Caption", Left, new Vector2(98f, 13f), new Vector2(96f, 24f), CaptionSize, SoftInk), "status.days");
        ui.lifeTime = Text(days, "LifeTimeLabel", Left, new Vector2(98f, -11f), new Vector2(96f, 30f), 26f, Ink);

        // The plate spans the room between the days chip and the menu button.
        var plate = Element(bar, "NamePlate", Top, new Vector2(6f, -38f), new Vector2(NamePlateWidth, 50f));
        ui.NameLabel = Text(plate, "NameLabel", Center, Vector2.Zero, new Vector2(NamePlateWidth, 50f), 34f, Ink);
        ui.NameLabel.Text = "";
        // A name is one line: a long one shrinks in the plate rather than breaking into the bar below.
        ui.NameLabel.Wrap = false;
        // A name longer than the plate (an old save's, from before names were limited) is cut with "…" in it.
        ui.NameLabel.Ellipsis = true;

        Button(bar, "MenuButton", sprites.Get("button_menu"), TopRight, new Vector2(-40f, -38f), new Vector2(58f, 58f), ui.ShowMenu);

        // Second row: satiety, size and closeness, each with its icon and caption.
        var satiety = Chip(ctx, bar, "SatietyChip", -ChipWidth - 6f, "cucumber", new Vector2(40f, 18f), "status.satiety", "EnergyLabel", out var energy);
        ui.energy = energy;
        ui.kyuriShine = Shine(ctx, satiety.FindChild("Icon")!, 30f);
        Chip(ctx, bar, "SizeChip", 0f, "icon_size", new Vector2(34f, 34f), "status.size", "SizeLabel", out var size);
        ui.size = size;
        var closeness = Chip(ctx, bar, "ClosenessChip", ChipWidth + 6f, "heart", new Vector2(34f, 31f), "status.closeness", "ClosenessLabel", out var close);
        ui.closeness = close;
        ui.heartShine = Shine(ctx, closeness.FindChild("Icon")!, 24f);
    }

    private static SceneObject Chip(SceneBuildContext ctx, SceneObject bar, string name, float x, string icon, Vector2 iconSize,
        string captionKey, string valueName, out TextLabel value)
    {
        var chip = Panel(bar, name, ctx.Sprites.Get("chip"), Bottom, new Vector2(x, 10f + ChipHeight / 2f), new Vector2(ChipWidth, ChipHeight)).SceneObject;
        Picture(chip, "Icon", ctx.Sprites.Get(icon), Left, new Vector2(26f, 0f), iconSize);
        // The caption over its value, in the chip's width right of the icon.
        Localized(Text(chip, "Caption", Left, new Vector2(102f, 15f), new Vector2(108f, 24f), CaptionSize, SoftInk), captionKey);
        value = Text(chip, valueName, Left, new Vector2(102f, -12f), new Vector2(108f, 34f), ValueSize, Ink);
        return chip;
    }

    /// <summary>A light band over an icon, hidden until it sweeps.</summary>
    private static ShineEffect Shine(SceneBuildContext ctx, SceneObject icon, float travel)
    {
        var rect = icon.GetComponent<UiRect>()!;
        var band = Picture(icon, "ShineBand", ctx.Sprites.Get("shine_band"), Center, Vector2.Zero, new Vector2(rect.Width * 0.45f, rect.Height * 1.1f)).SceneObject;
        band.Transform.LocalEulerAngles = new Vector3(0f, 0f, -18f);
        band.SetActive(false);
        var shine = icon.AddComponent<ShineEffect>();
        shine.band = band;
        shine.travel = travel;
        return shine;
    }

    /// <summary>
    /// An invisible surface under the garden that drags the pages; it sits below the world canvas
    /// so taps on the garden's own things reach them first, and the camera follows it.
    /// </summary>
    private static SnapScrollView BuildPageScroller(SceneBuildContext ctx, UIManager ui)
    {
        var scene = ctx.Runtime.Scene;
        var root = ScreenRoot(scene, "GardenInput", GardenInputSortOrder);

        var view = scene.Create("GardenScroll", root);
        view.AddComponent<UiRect>().Stretch();
        var surface = view.AddComponent<Image>();
        surface.Color = Color4.Clear;
        var content = Element(view, "Pages", Left, Vector2.Zero, new Vector2(Camera.DesignWidth * PageCount, Camera.DesignHeight));
        content.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);

        var scroll = view.AddComponent<SnapScrollView>();
        scroll.Content = content.GetComponent<UiRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.hPageNum = PageCount;

        var follow = ctx.MainCamera.SceneObject.AddComponent<PageCameraFollow>();
        ui.pageCamera = follow;
        follow.scroller = scroll;
        follow.originX = 0f;
        follow.span = PageWorldWidth * (PageCount - 1);
        return scroll;
    }

    /// <summary>A flower that sways on the first page, and a sparkle that greets the pet once and goes.</summary>
    private static void BuildDecorations(SceneBuildContext ctx)
    {
        var sprites = ctx.Sprites;
        var scene = ctx.Runtime.Scene;

        var flower = scene.Create("SwayingFlower", ctx.World);
        flower.Transform.LocalPosition = new Vector3(3.2f, 3.5f, 0f);
        var flowerRenderer = flower.AddComponent<SpriteRenderer>();
        flowerRenderer.Sprite = sprites.Get("flower_sway_0");
        flowerRenderer.SortingOrder = 1;
        var sway = flower.AddComponent<SpriteAnimation>();
        FrameList.Loop(sway, [sprites.Get("flower_sway_0"), sprites.Get("flower_sway_1"), sprites.Get("flower_sway_2"), sprites.Get("flower_sway_1")], 0.4f);
        sway.animTargetImage = flowerRenderer;
        sway.playOnStart = true;

        var sparkle = scene.Create("WelcomeSparkle", ctx.World);
        sparkle.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var sparkleRenderer = sparkle.AddComponent<SpriteRenderer>();
        sparkleRenderer.SortingOrder = 20;
        var burst = sparkle.AddComponent<SpriteAnimation>();
        FrameList.Once(burst, [sprites.Get("sparkle_0"), sprites.Get("sparkle_1"), sprites.Get("sparkle_2"), sprites.Get("sparkle_3")],
            [0.3f, 0.09f, 0.09f, 0.09f], 0.09f);
        burst.destroyOnFinished = true;
        burst.animTargetImage = sparkleRenderer;
        burst.playOnStart = true;
    }
}
