using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Ui;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// The screen's six dialogs, each a panel over its own black background: the menu with the
/// options, the name, the ad offer, the exit question, the death view and the tips.
/// </summary>
public static class DialogsSection
{
    private const float PanelWidth = DialogWidth;
    private const int NameLimit = 12;
    private static readonly Vector2 PillSize = new(184f, 70f);
    private static readonly Vector2 WidePill = new(340f, 72f);
    // The death view comes before anything else the screen offers (the tips at launch, the
    // language menu, the share sheet); the exit question answers the back key over all of them.
    private const int DeathSortAbove = 2;
    private const int ExitSortAbove = 3;

    /// <summary>
    /// The screen's dialogs; the menu opens the language menu and the share sheet handed in, and
    /// switches the music's fade while away when the audio section's is handed in too.
    /// </summary>
    public static void Build(SceneBuildContext ctx, UIManager ui, TipsMgr tips, LanguageMenu languageMenu, ShareMgr share, AwayMusicFade? away)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(tips);
        ArgumentNullException.ThrowIfNull(languageMenu);
        ArgumentNullException.ThrowIfNull(share);
        ui.tipsMgr = tips;

        BuildMenu(ctx, ui, languageMenu.Open, share.Share, away);
        BuildName(ctx, ui);
        BuildAdOffer(ctx, ui);
        BuildExit(ctx, ui);
        BuildDead(ctx, ui);
        BuildTips(ctx, ui);
    }

    // The screen fades these backgrounds in and out.
    private static SceneObject Background(SceneBuildContext ctx, string name, SceneObject? layer = null) =>
        DialogBackground(layer ?? ctx.ScreenLayer, name, fades: true);

    private static AnimatedView View(SceneBuildContext ctx, string name, float height, float y = 0f, SceneObject? layer = null) =>
        DialogView(layer ?? ctx.ScreenLayer, name, ctx.Sprites.Get("panel_dialog"), new Vector2(0f, y), height);

    private static TextLabel Title(SceneObject panel, string key, float y = -52f)
    {
        var label = Text(panel, "Title", Top, new Vector2(0f, y), new Vector2(PanelWidth - 60f, 56f), 34f, Ink);
        Localized(label, key);
        return label;
    }

    private static TextLabel Body(SceneObject panel, string key, float y, float height)
    {
        var label = Text(panel, "Body", Top, new Vector2(0f, y), new Vector2(PanelWidth - 70f, height), 26f, SoftInk);
        Localized(label, key);
        return label;
    }

    private static Button Primary(SceneBuildContext ctx, SceneObject panel, string name, string key, Vector2 anchor, Vector2 offset, Vector2 size, Action click) =>
        TextButton(panel, name, ctx.Sprites.Get("button_primary"), anchor, offset, size, key, White, click);

    private static Button Secondary(SceneBuildContext ctx, SceneObject panel, string name, string key, Vector2 anchor, Vector2 offset, Vector2 size, Action click) =>
        TextButton(panel, name, ctx.Sprites.Get("button_secondary"), anchor, offset, size, key, Ink, click);

    private static void BuildMenu(SceneBuildContext ctx, UIManager ui, Action openLanguageMenu, Action openShare, AwayMusicFade? away)
    {
        var sprites = ctx.Sprites;
        ui.bgBlack = Background(ctx, "BGBlackMenu");
        var view = View(ctx, "MenuView", 732f);
        ui.viewMenu = view;
        var panel = view.SceneObject;
        Title(panel, "menu.title");
        Button(panel, "MenuCloseButton", sprites.Get("button_close"), TopRight, new Vector2(-44f, -44f), new Vector2(56f, 56f), ui.HideMenu);

        // On the screen, not on the menu, so it loads before the first frame with the menu closed.
        var options = ctx.ScreenLayer.AddComponent<OptionMgr>();
        ui.optMgr = options;

        // Music and sound side by side, then one row for each of the other entries.
        var music = Entry(ctx, panel, "MusicButton", "icon_music", "menu.music", new Vector2(-106f, -150f), new Vector2(196f, 96f), options.ToggleBGM);
        // The second line sits under the caption, clear of the button's rounded corner.
        options.textBGM = Text(music, "TrackLabel", Left, new Vector2(EntryCaptionX + 48f, -16f), new Vector2(96f, 30f), 22f, Ink);
        Localized(options.textBGM, "option.music_track").SetArguments(1);

        var sound = Entry(ctx, panel, "SoundButton", null, "menu.sound", new Vector2(106f, -150f), new Vector2(196f, 96f), options.ToggleSoundMode);
        options.imgSoundOn = Picture(sound, "SoundOnIcon", sprites.Get("icon_sound_on"), Left, new Vector2(44f, 0f), new Vector2(52f, 52f)).SceneObject;
        options.imgSoundOff = Picture(sound, "SoundOffIcon", sprites.Get("icon_sound_off"), Left, new Vector2(44f, 0f), new Vector2(52f, 52f)).SceneObject;
        // Each icon carries its own word, so the two always switch together.
        Localized(Text(options.imgSoundOn, "State", Center, new Vector2(EntryCaptionX + 48f - 44f, -16f), new Vector2(96f, 30f), 22f, Ink), "menu.sound_on");
        Localized(Text(options.imgSoundOff, "State", Center, new Vector2(EntryCaptionX + 48f - 44f, -16f), new Vector2(96f, 30f), 22f, Ink), "menu.sound_off");
        options.imgSoundOff.SetActive(false);

        var rows = new (string Name, string Icon, string Key, Action Click)[]
        {
            ("NameButton", "icon_name", "menu.name", ui.ShowNameMenu),
            ("TipsButton", "icon_tips", "menu.tips", () => ui.OnViewTips(-1)),
            ("LanguageButton", "icon_language", "menu.language", openLanguageMenu),
            ("ShareButton", "icon_share", "menu.share", openShare),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, icon, key, click) = rows[i];
            Entry(ctx, panel, name, icon, key, new Vector2(0f, -262f - i * 92f), new Vector2(408f, 80f), click);
        }

        // The last row switches the music's fading while the window is not in use; its state on the right.
        if (away == null) return;
        var quiet = Entry(ctx, panel, "QuietAwayButton", "icon_music", "menu.quiet_away", new Vector2(0f, -262f - rows.Length * 92f),
            new Vector2(408f, 80f), away.ToggleQuietWhenUnfocused, captionWidth: 222f);
        // The state is a short word at the right end; the caption has the rest of the row, with a gap.
        away.stateOn = Localized(Text(quiet, "StateOn", Right, new Vector2(-56f, 0f), new Vector2(64f, 36f), 24f, Ink), "menu.sound_on").SceneObject;
        away.stateOff = Localized(Text(quiet, "StateOff", Right, new Vector2(-56f, 0f), new Vector2(64f, 36f), 24f, Ink), "menu.sound_off").SceneObject;
        away.stateOn.SetActive(false);
    }

    /// <summary>Where a menu entry's caption starts, right of its icon.</summary>
    private const float EntryCaptionX = 84f;

    /// <summary>A menu entry: a light button with an icon on the left and a caption.</summary>
    private static SceneObject Entry(SceneBuildContext ctx, SceneObject panel, string name, string? icon, string key, Vector2 offset, Vector2 size, Action click,
        float? captionWidth = null)
    {
        var button = Button(panel, name, ctx.Sprites.Get("button_secondary"), Top, offset, size, click).SceneObject;
        if (icon != null) Picture(button, "Icon", ctx.Sprites.Get(icon), Left, new Vector2(44f, 0f), new Vector2(52f, 52f));
        var width = captionWidth ?? size.X - 100f;
        var caption = Text(button, "Caption", Left, new Vector2(EntryCaptionX + width / 2f, size.Y > 90f ? 16f : 0f), new Vector2(width, 36f), 26f, Ink,
            size.Y > 90f ? TextAlignment.Center : TextAlignment.Left);
        Localized(caption, key);
        return button;
    }

    private static void BuildName(SceneBuildContext ctx, UIManager ui)
    {
        var sprites = ctx.Sprites;
        ui.bgBlackName = Background(ctx, "BGBlackName");
        var view = View(ctx, "NameView", 360f, 120f);
        ui.viewName = view;
        var panel = view.SceneObject;
        Title(panel, "name.title");

        var field = Panel(panel, "NameInput", sprites.Get("input_field"), Top, new Vector2(0f, -150f), new Vector2(360f, 76f)).SceneObject;
        var input = field.AddComponent<TextInput>();
        input.CharacterLimit = NameLimit;
        var hint = Text(field, "Hint", Center, Vector2.Zero, new Vector2(320f, 56f), 30f, SoftInk.WithAlpha(0.6f));
        var typed = Text(field, "Text", Center, Vector2.Zero, new Vector2(320f, 56f), 30f, Ink);
        typed.Wrap = false;
        input.Placeholder = hint;
        input.TextComponent = typed;
        // Enter in the field is the dialog's OK.
        input.OnSubmit.AddListener(_ => ui.OnPushNameOK());
        ui.optMgr!.inputName = field;

        Secondary(ctx, panel, "NameCancelButton", "name.cancel", Bottom, new Vector2(-104f, 62f), PillSize, ui.OnPushNameCancel);
        Primary(ctx, panel, "NameOkButton", "name.ok", Bottom, new Vector2(104f, 62f), PillSize, ui.OnPushNameOK);
    }

    private static void BuildAdOffer(SceneBuildContext ctx, UIManager ui)
    {
        ui.bgBlackAD = Background(ctx, "BGBlackAD");
        var view = View(ctx, "AdOfferView", 470f);
        ui.viewAD = view;
        var panel = view.SceneObject;
        Title(panel, "ad.title");
        Picture(panel, "Shrimp", ctx.Sprites.Get("shrimp"), Top, new Vector2(0f, -150f), new Vector2(110f, 80f));
        Body(panel, "ad.body", -250f, 84f);
        Secondary(ctx, panel, "AdCloseButton", "ad.close", Bottom, new Vector2(-104f, 62f), PillSize, ui.OnHideAdConfirm);
        Primary(ctx, panel, "AdWatchButton", "ad.watch", Bottom, new Vector2(104f, 62f), PillSize, ui.OnViewRewardAD);
    }

    private static void BuildExit(SceneBuildContext ctx, UIManager ui)
    {
        var layer = Layer(ctx, "ExitLayer", ExitSortAbove);
        ui.bgBlackExit = Background(ctx, "BGBlackExit", layer);
        var view = View(ctx, "ExitView", 380f, layer: layer);
        ui.viewExit = view;
        var panel = view.SceneObject;
        Title(panel, "exit.title");
        Body(panel, "exit.body", -150f, 90f);
        Secondary(ctx, panel, "ExitCancelButton", "exit.cancel", Bottom, new Vector2(-104f, 62f), PillSize, ui.OnHideExitConfirm);
        Primary(ctx, panel, "ExitOkButton", "exit.ok", Bottom, new Vector2(104f, 62f), PillSize, ui.OnExit);
    }

    /// <summary>A canvas of its own, drawn and hit above the screen's other dialogs.</summary>
    private static SceneObject Layer(SceneBuildContext ctx, string name, int sortAbove)
    {
        var layer = Stretch(ctx.Hud.SceneObject, name);
        layer.AddComponent<Canvas>().SortOrder = ctx.Hud.SortOrder + sortAbove;
        return layer;
    }

    private static void BuildDead(SceneBuildContext ctx, UIManager ui)
    {
        var layer = Layer(ctx, "DeadLayer", DeathSortAbove);
        ui.bgBlackDead = Background(ctx, "BGBlackDead", layer);
        var view = View(ctx, "DeadView", 560f, layer: layer);
        ui.viewDead = view;
        var panel = view.SceneObject;
        var title = Title(panel, "dead.title");
        title.SceneObject.AddComponent<NameArgument>();
        Picture(panel, "DeadPet", ctx.Sprites.Get("pet_dead"), Top, new Vector2(0f, -182f), new Vector2(240f, 150f));
        Body(panel, "dead.body", -310f, 90f);
        Primary(ctx, panel, "DeadRestartButton", "dead.restart", Bottom, new Vector2(0f, 66f), WidePill, ui.OnHideDead);
    }

    private static void BuildTips(SceneBuildContext ctx, UIManager ui)
    {
        ui.bgBlacktips = Background(ctx, "BGBlackTips");
        var view = View(ctx, "TipsView", 500f);
        ui.viewTips = view;
        var panel = view.SceneObject;
        Picture(panel, "Bulb", ctx.Sprites.Get("icon_tips"), TopLeft, new Vector2(60f, -52f), new Vector2(48f, 48f));
        Localized(Text(panel, "Heading", TopLeft, new Vector2(150f, -52f), new Vector2(120f, 36f), 22f, SoftInk, TextAlignment.Left), "tips.heading");
        ui.tipsHead = Text(panel, "TipsTitle", Top, new Vector2(0f, -112f), new Vector2(PanelWidth - 60f, 56f), 32f, Ink);
        ui.tipsMain = Text(panel, "TipsBody", Top, new Vector2(0f, -226f), new Vector2(PanelWidth - 70f, 150f), 26f, SoftInk);
        Secondary(ctx, panel, "TipsCloseButton", "tips.close", Bottom, new Vector2(-104f, 62f), PillSize, ui.OnHideTips);
        Primary(ctx, panel, "TipsNextButton", "tips.next", Bottom, new Vector2(104f, 62f), PillSize, () =>
        {
            ui.OnNextTips();
            ui.ShowNextTip();
        });
    }
}
