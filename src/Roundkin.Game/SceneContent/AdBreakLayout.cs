using System.Numerics;
using Roundkin.Engine.Ads;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ads;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// The rewarded videos: the ad manager over the local video service, whose identifiers and
/// switches come from settings.json beside the game, and the full-window player drawn over
/// the whole screen (a short garden film, a progress bar, a countdown and a close button).
/// </summary>
internal static class AdBreakLayout
{
    private static readonly Color4 Backdrop = Color4.FromHex("#2E2620");
    private static readonly Color4 FilmSky = Color4.FromHex("#BFE3F2");
    private static readonly Color4 Track = new(1f, 1f, 1f, 0.25f);
    private static readonly Color4 Fill = Color4.FromHex("#FFC94A");
    private static readonly Color4 Chip = new(0f, 0f, 0f, 0.45f);

    private const int PlayerSortAbove = 20;

    private static readonly Vector2 FilmSize = new(540f, 700f);
    private const float FilmY = 20f;
    private const float BarWidth = 460f;
    private const float BarHeight = 12f;
    private const float BarY = 132f;

    // The film: the pet rolls across the meadow and back every 5 s, a shrimp hops beside it.
    private const float BallFromX = -170f;
    private const float BallToX = 170f;
    private const float BallSeconds = 5f;
    private const float HopHeight = 46f;
    private const float HopSeconds = 0.7f;

    private static readonly Color4 CountdownOutline = new(0.18f, 0.16f, 0.24f, 0.85f);

    public static RewardedAdMgr Build(SceneBuildContext ctx)
    {
        var runtime = ctx.Runtime;
        var settings = AdSettings.Load(ctx.SettingsPath, message => runtime.Log.Write(LogLevel.Info, message));
        var service = new RewardedVideoService(settings, runtime.MainThread, ctx.AdWorker);

        var mgr = runtime.Scene.Create("RewardedAdMgr").AddComponent<RewardedAdMgr>();
        mgr.service = service;
        mgr.appID_android = settings.AppIdAndroid;
        mgr.appID_iOS = settings.AppIdIos;
        mgr.unitID_android = settings.UnitIdAndroid;
        mgr.unitID_iOS = settings.UnitIdIos;

        service.Surface = BuildPlayer(ctx);
        return mgr;
    }

    private static RewardedVideoPanel BuildPlayer(SceneBuildContext ctx)
    {
        var sprites = ctx.Sprites;
        // A canvas of its own, sorted over the screen overlay and everything on it.
        var host = ScreenRoot(ctx.Runtime.Scene, "RewardedVideo", ctx.Hud.SortOrder + PlayerSortAbove);
        var panel = host.AddComponent<RewardedVideoPanel>();

        // Drawn over the screen layer and every dialog; its backdrop takes every touch.
        var root = Stretch(host, "VideoScreen");
        // Tagged as the dialogs' backgrounds are, so a touch on the video never sends the pet walking.
        root.Tag = "BGBlack";
        root.AddComponent<Image>().Color = Backdrop;
        panel.root = root;

        var film = Element(root, "Film", Center, new Vector2(0f, FilmY), FilmSize);
        // Only the backdrop takes touches, so whatever is pressed on the video is the tagged backdrop.
        var filmImage = film.AddComponent<Image>();
        filmImage.Color = FilmSky;
        filmImage.RaycastTarget = false;
        Picture(film, "Meadow", sprites.Get("ad_clip_meadow"), Bottom, new Vector2(0f, 210f), new Vector2(540f, 420f));
        Picture(film, "Sun", sprites.Get("ad_clip_sun"), TopRight, new Vector2(-96f, -110f), new Vector2(120f, 120f));
        Picture(film, "Shoot", sprites.Get("takenoko"), Bottom, new Vector2(-190f, 280f), new Vector2(60f, 90f));
        Picture(film, "Flower", sprites.Get("flower_sway_0"), Bottom, new Vector2(200f, 300f), new Vector2(60f, 90f));
        var ball = Picture(film, "Ball", sprites.Get("pet_ball"), Bottom, new Vector2(BallFromX, 190f), new Vector2(130f, 130f)).SceneObject;
        var shrimp = Picture(film, "Shrimp", sprites.Get("shrimp_food"), Bottom, new Vector2(60f, 150f), new Vector2(96f, 62f)).SceneObject;
        var sparkles = new List<SceneObject>
        {
            Picture(film, "Sparkle0", sprites.Get("sparkle_1"), Center, new Vector2(-160f, 170f), new Vector2(56f, 56f)).SceneObject,
            Picture(film, "Sparkle1", sprites.Get("sparkle_2"), Center, new Vector2(130f, 230f), new Vector2(44f, 44f)).SceneObject,
            Picture(film, "Sparkle2", sprites.Get("sparkle_1"), Center, new Vector2(30f, 90f), new Vector2(36f, 36f)).SceneObject,
        };
        var clip = film.AddComponent<AdClipAnimation>();
        clip.ball = ball;
        clip.ballFromX = ball.Transform.LocalPosition.X;
        clip.ballToX = ball.Transform.LocalPosition.X + (BallToX - BallFromX);
        clip.ballSeconds = BallSeconds;
        clip.shrimp = shrimp;
        clip.hopHeight = HopHeight;
        clip.hopSeconds = HopSeconds;
        clip.sparkles = sparkles;
        panel.clip = clip;

        // The ad's own corner marks: "Advertisement" top left, the close button top right.
        var tag = Panel(root, "AdTag", null, TopLeft, new Vector2(110f, -44f), new Vector2(180f, 44f));
        tag.Color = Chip;
        tag.CornerRadius = 22f;
        tag.RaycastTarget = false;
        Localized(Text(tag.SceneObject, "Label", Center, Vector2.Zero, new Vector2(170f, 36f), 22f, White), "video.label");

        var close = Button(root, "AdVideoCloseButton", sprites.Get("ad_close"), TopRight, new Vector2(-48f, -44f), new Vector2(64f, 64f), panel.Close);
        close.SceneObject.GetComponent<Image>()!.PreserveAspect = true;

        // The bottom strip: the countdown line above the bar, the seconds in a round chip.
        var strip = Element(root, "CountdownStrip", Bottom, new Vector2(0f, BarY + 40f), new Vector2(BarWidth, 56f));
        panel.countdownStrip = strip;
        var line = Text(strip, "CountdownLine", Left, new Vector2(190f, 0f), new Vector2(380f, 36f), 24f, White, Engine.Ui.TextAlignment.Left);
        // White over the clip's light meadow: a dark outline keeps it readable.
        line.OutlineColor = CountdownOutline;
        panel.countdownLine = Localized(line, "video.countdown");
        var chip = Panel(strip, "CountdownChip", null, Right, new Vector2(-28f, 0f), new Vector2(56f, 56f));
        chip.Color = Chip;
        chip.CornerRadius = 28f;
        chip.RaycastTarget = false;
        panel.countdown = Text(chip.SceneObject, "Seconds", Center, new Vector2(0f, 1f), new Vector2(50f, 44f), 28f, White);

        var track = Panel(root, "ProgressTrack", null, Bottom, new Vector2(0f, BarY), new Vector2(BarWidth, BarHeight));
        track.Color = Track;
        track.CornerRadius = BarHeight / 2f;
        track.RaycastTarget = false;
        var fill = Element(track.SceneObject, "ProgressFill", Left, Vector2.Zero, new Vector2(0f, BarHeight));
        var fillRect = fill.GetComponent<UiRect>()!;
        fillRect.Pivot = new Vector2(0f, 0.5f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Fill;
        fillImage.CornerRadius = BarHeight / 2f;
        fillImage.RaycastTarget = false;
        panel.progressFill = fillRect;
        panel.progressWidth = BarWidth;

        // At the end: the reward card over the film, the close button still the way out.
        var card = Panel(root, "RewardCard", sprites.Get("panel_dialog"), Center, new Vector2(0f, FilmY), new Vector2(400f, 300f));
        Picture(card.SceneObject, "Shrimp", sprites.Get("shrimp"), Center, new Vector2(0f, 62f), new Vector2(120f, 88f));
        Localized(Text(card.SceneObject, "Title", Center, new Vector2(0f, -18f), new Vector2(360f, 50f), 34f, Ink), "video.reward");
        TextButton(card.SceneObject, "AdRewardCloseButton", sprites.Get("button_primary"), Bottom, new Vector2(0f, 56f), new Vector2(184f, 64f), "video.close", White, panel.Close);
        card.RaycastTarget = false;
        card.SceneObject.SetActive(false);
        panel.endCard = card.SceneObject;

        root.SetActive(false);
        return panel;
    }
}
