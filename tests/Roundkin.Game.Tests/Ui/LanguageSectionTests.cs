/*
 * Plays the language menu and the share sheet through screen taps in the main scene. The
 * constructor gives each test a fresh English world with a recording clipboard, past the tips and
 * one frame into the scene. Tests look up objects by name, turn them into a screen point and tap
 * there; objects drawn inside the share sheet's texture first go through OnScreen. Results are
 * read from labels, active flags, the language service, the log and the clipboard. The restart
 * test builds a world of its own, because it needs a choice file on disk.
 */
using System.Numerics;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Platform;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

/// <summary>The language menu and the share sheet in the whole scene, used by tapping the screen.</summary>
public class LanguageSectionTests
{
    private readonly RecordingClipboard _clipboard = new();
    private readonly LanguageWorld _world;

    public LanguageSectionTests()
    {
        // The clipboard field is initialised before this body, so the world gets the same recorder
        // the tests read later.
        _world = new LanguageWorld("en-US", current: LocalizeUtil.LANG_EN, clipboard: _clipboard, mainScene: true);
        // All tips seen, so no viewer covers the screen at launch.
        for (var id = 0; id < 5; id++) _world.Prefs.SetInt("KEY_TIPS" + id, 1);
        // The tip marks have to be in the store before the scene starts, or the launch would not
        // see them.
        _world.Runtime.StartScene();
        _world.Frame();
    }

    // Hidden objects included, so a closed dialog can be looked at too.
    private SceneObject Find(string name) =>
        _world.Runtime.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No '{name}'.");

    private static Vector2 Centre(SceneObject obj)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle whatever the
        // pivot. For an object on the share canvas the result is a point of the texture, not of
        // the screen.
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.GetComponent<UiRect>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>Where on the screen a point of the share sheet's texture is shown.</summary>
    private Vector2 OnScreen(SceneObject insideTexture)
    {
        // Undoes the raycaster's mapping: the point's share of the texture size is laid over the
        // shown image. Corner 0 is the origin, corner 2 gives the width and corner 1 the height,
        // so a point at half the texture's width lands at half the image's width.
        var texel = Centre(insideTexture);
        var texture = Find("ShareCamera").GetComponent<Roundkin.Engine.Rendering.Camera>()!.TargetTexture!;
        Span<Vector3> image = stackalloc Vector3[4];
        Find("ShareSheetImage").GetComponent<UiRect>()!.GetWorldCorners(image);
        return new Vector2(
            image[0].X + texel.X / texture.Width * (image[2].X - image[0].X),
            image[0].Y + texel.Y / texture.Height * (image[1].Y - image[0].Y));
    }

    private void Tap(Vector2 at)
    {
        _world.Click(at.X, at.Y);
        // Gives what the tap started half a second of frames before the test looks or taps again.
        _world.RunSeconds(0.5);
    }

    private void Tap(string name) => Tap(Centre(Find(name)));

    /// <summary>
    /// Takes the first label found under the object; an object without one fails here with a null
    /// reference.
    /// </summary>
    private string Label(string name) => Find(name).GetComponentInChildren<TextLabel>()!.Text;

    [Fact]
    public void The_menu_lists_each_language_in_its_own_name()
    {
        // The language button is reached through the menu, so the menu has to be opened first.
        Tap("MenuButton");
        Tap("LanguageButton");

        Assert.True(Find("LanguageView").ActiveInHierarchy);
        Assert.Equal(
            ["日本語", "English", "한국어", "Español", "简体中文", "繁體中文"],
            new[] { "Japanese", "English", "Korean", "Spanish", "ChineseSimplified", "ChineseTraditional" }.Select(n => Label($"Language{n}Button")));
    }

    /// <summary>
    /// The button's object name and the service's language name are separate columns because they
    /// can differ: ChineseTraditional against "Chinese (Traditional)".
    /// </summary>
    [Theory]
    [InlineData("Korean", "Korean", "닫기", "메뉴")]
    [InlineData("Japanese", "Japanese", "とじる", "メニュー")]
    [InlineData("ChineseTraditional", "Chinese (Traditional)", "關閉", "選單")]
    public void Choosing_a_language_changes_every_label_at_once(string button, string language, string close, string menuTitle)
    {
        Tap("MenuButton");
        Tap("LanguageButton");

        Tap($"Language{button}Button");

        // The dialog is still open after the choice, so its own close button shows the new
        // language before it is tapped.
        Assert.Equal(language, _world.Service.CurrentLanguage);
        Assert.Equal(close, Label("LanguageCloseButton"));
        Assert.Equal(menuTitle, Find("MenuView").FindChild("Title")!.GetComponent<TextLabel>()!.Text);
        // The names stay each in its own language.
        Assert.Equal("English", Label("LanguageEnglishButton"));

        Tap("LanguageCloseButton");
        // The dialog and its dark backdrop are separate objects, and both have to go.
        Assert.False(Find("LanguageView").ActiveSelf);
        Assert.False(Find("BGBlackLanguage").ActiveSelf);
    }

    [Fact]
    public void Every_localised_label_in_the_scene_shows_a_text_of_the_table_in_the_current_language()
    {
        var labels = new List<LocalizedText>();
        _world.Runtime.Scene.FindAll(labels);
        // Without this an empty search would let the loops below pass without comparing anything.
        Assert.NotEmpty(labels);

        foreach (var language in LanguageNames.All)
        {
            _world.Service.SetCurrentLanguage(language);
            // Hidden labels are left out, since a label may catch up with the language only when
            // it is shown. The filter runs again for each language.
            foreach (var text in labels.Where(t => t.SceneObject.ActiveInHierarchy))
                Assert.Equal(_world.Service.Get(text.Key), text.GetComponent<TextLabel>()!.Text);
        }
    }

    [Fact]
    public void The_share_sheet_opens_from_the_menu_and_copies_through_its_texture()
    {
        Tap("MenuButton");
        Tap("ShareButton");

        var sheet = _world.Runtime.Scene.FindFirst<ShareSheet>()!;
        Assert.True(sheet.IsOpen);
        Assert.Equal("#Roundkin\n Leisurely. Be with the korokin.\n " + ShareSettings.DefaultAppUrl + "en/\n", sheet.Message);
        // The label shows the message without its closing line break, while the clipboard below
        // gets it whole.
        Assert.Equal(sheet.Message.TrimEnd(), Find("ShareMessage").GetComponent<TextLabel>()!.Text);

        Tap(OnScreen(Find("ShareCopyButton")));

        Assert.Equal(sheet.Message, _clipboard.Text);
        Assert.Equal("Copied!", Find("ShareStatus").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_sheet_closes_through_its_texture_and_then_takes_no_more_taps()
    {
        Tap("MenuButton");
        Tap("ShareButton");
        // Worked out while the sheet is still open, so that the later tap hits the very spot where
        // the copy button was.
        var copyAt = OnScreen(Find("ShareCopyButton"));

        Tap(OnScreen(Find("ShareCloseButton")));

        Assert.False(_world.Runtime.Scene.FindFirst<ShareSheet>()!.IsOpen);
        Assert.False(Find("ShareSheetImage").ActiveSelf);
        Assert.False(Find("ShareCanvas").ActiveSelf);
        Tap(copyAt);
        // The recorder starts at null, so null proves that nothing was copied after the close.
        Assert.Null(_clipboard.Text);
    }

    [Fact]
    public void Every_text_the_scene_asks_for_is_in_the_table_in_all_six_languages()
    {
        // Each switch makes the labels fetch their texts again. The log is then checked as a
        // whole, so any message since launch fails the test, not just one about a missing text.
        foreach (var language in LanguageNames.All) _world.Service.SetCurrentLanguage(language);

        Assert.Empty(_world.Log.Messages);
    }

    [Fact]
    public void Clearing_the_store_as_the_restart_does_keeps_the_language()
    {
        // Only the path is made here, not the folder. Saving the choice has to create it, and the
        // delete at the end relies on that.
        var path = Path.Combine(Path.GetTempPath(), "roundkin-lang-" + Guid.NewGuid().ToString("N"), LocalizationService.ChoiceFile);
        try
        {
            var world = new LanguageWorld("en-US", mainScene: true, choicePath: path);
            world.Runtime.StartScene();
            world.Frame();
            world.Util.setSpanish();
            world.Prefs.SetInt("KEY_TIPS0", 1);

            // What the restart does to the store.
            world.Prefs.DeleteAll();

            // Shows that the store really was emptied, so the language must be kept somewhere
            // else.
            Assert.False(world.Prefs.HasKey("KEY_TIPS0"));
            Assert.Equal(LocalizeUtil.LANG_SP, world.Util.getLang());
            // A new service on a Japanese culture stands for the next launch. It shares only the
            // path with the first one, so Spanish can come only from the file.
            var next = new LocalizationService(StringTable.Empty, path, System.Globalization.CultureInfo.GetCultureInfo("ja-JP"), null);
            Assert.Equal(LocalizeUtil.LANG_SP, next.CurrentLanguage);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    private sealed class RecordingClipboard : IClipboard
    {
        public string? Text { get; private set; }
        public string? GetText() => Text;
        public void SetText(string text) => Text = text;
    }
}
