/*
 * Creates the LocalizeUtil component and a dialog on the HUD with one button per entry of a static
 * table. Build makes the component first, then the menu, and returns both for the scene to pass
 * on. The two are not wired together here: a button hands its table entry's setter to
 * LanguageMenu.Choose, and the setter takes the LocalizeUtil as its argument.
 */
using System.Numerics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ui;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// The language layer over the localisation and the language menu, which lists every
/// language in its own name.
/// </summary>
public static class LanguageSection
{
    private const float PanelWidth = DialogWidth;
    private const float RowHeight = 82f;
    private static readonly Vector2 RowSize = new(340f, 68f);
    private static readonly Color4 Chosen = Color4.FromHex("#FFE7A8");

    /// <summary>
    /// Table order is the order of the rows from top to bottom. The setters take the LocalizeUtil
    /// as a parameter, so this static table holds no scene object.
    /// </summary>
    private static readonly (string Language, string Name, Action<LocalizeUtil> Set)[] Languages =
    [
        (LocalizeUtil.LANG_JP, "LanguageJapaneseButton", u => u.setJapanese()),
        (LocalizeUtil.LANG_EN, "LanguageEnglishButton", u => u.setEnglish()),
        (LocalizeUtil.LANG_KO, "LanguageKoreanButton", u => u.setKorea()),
        (LocalizeUtil.LANG_SP, "LanguageSpanishButton", u => u.setSpanish()),
        (LocalizeUtil.LANG_ZH_CH, "LanguageChineseSimplifiedButton", u => u.setChineseCH()),
        (LocalizeUtil.LANG_ZH_TW, "LanguageChineseTraditionalButton", u => u.setChineseTW()),
    ];

    public static LanguageSectionResult Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var util = ctx.Runtime.Scene.Create("LocalizeUtil").AddComponent<LocalizeUtil>();
        return new LanguageSectionResult(util, BuildLanguageMenu(ctx));
    }

    private static SceneObject Background(SceneBuildContext ctx, string name) => DialogBackground(ctx.Hud.SceneObject, name);

    private static LanguageMenu BuildLanguageMenu(SceneBuildContext ctx)
    {
        var sprites = ctx.Sprites;
        var background = Background(ctx, "BGBlackLanguage");
        // The height follows the table: six languages give 150 + 6 * 82 + 110 = 752, so a new
        // entry makes room for itself.
        var height = 150f + Languages.Length * RowHeight + 110f;
        var view = DialogView(ctx.Hud.SceneObject, "LanguageView", sprites.Get("panel_dialog"), Vector2.Zero, height);
        var panel = view.SceneObject;

        var menu = panel.AddComponent<LanguageMenu>();
        menu.view = view;
        menu.background = background;
        // Set before the loop below, which reads normalSprite for its buttons. Both states get the
        // same sprite, so selectedColor is what sets the chosen row apart.
        menu.normalSprite = sprites.Get("button_secondary");
        menu.selectedSprite = sprites.Get("button_secondary");
        menu.selectedColor = Chosen;

        Localized(Text(panel, "Title", Top, new Vector2(0f, -56f), new Vector2(PanelWidth - 60f, 56f), 34f, Ink), "language.title");
        for (var i = 0; i < Languages.Length; i++)
        {
            // Declared inside the loop, so each click handler keeps its own setter. Offsets run
            // from -140 for the first row to -550 for the sixth.
            var (language, name, set) = Languages[i];
            // Each language is listed in its own name, whatever the current one.
            var button = TextButton(panel, name, menu.normalSprite, Top, new Vector2(0f, -140f - i * RowHeight), RowSize,
                "language.name." + language, Ink, () => menu.Choose(set));
            menu.AddEntry(language, button.SceneObject.GetComponent<Image>()!);
        }
        TextButton(panel, "LanguageCloseButton", sprites.Get("button_primary"), Bottom, new Vector2(0f, 62f), new Vector2(184f, 70f),
            "language.close", White, menu.Close);
        return menu;
    }
}
