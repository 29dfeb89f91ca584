using System.Numerics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ui;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>The share sheet: the message about the game, to copy or to send by mail, and the manager that composes it.</summary>
public static class ShareSection
{
    private const float PanelWidth = DialogWidth;
    private const int ShareTextureWidth = 448;
    private const int ShareTextureHeight = 640;
    private static readonly Vector2 RowSize = new(340f, 68f);
    private static readonly Color4 MessageBox = Color4.FromHex("#FFFFFF");

    public static ShareMgr Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var share = ctx.Runtime.Scene.Create("ShareMgr").AddComponent<ShareMgr>();
        // The game's web page, a folder with one sub-folder per message language, is the publisher's setting.
        share.appUrl = ShareSettings.Load(ctx.SettingsPath, message => ctx.Runtime.Log.Write(LogLevel.Info, message)).AppUrl;
        share.shareSheet = BuildShareSheet(ctx);
        return share;
    }

    /// <summary>
    /// The sheet's panel lives on a canvas that a camera draws into a texture; an image on the
    /// screen shows that texture at its own size, and the raycaster maps taps on the image back
    /// into the texture so the panel's buttons work.
    /// </summary>
    private static ShareSheet BuildShareSheet(SceneBuildContext ctx)
    {
        var scene = ctx.Runtime.Scene;
        var sprites = ctx.Sprites;
        var texture = new RenderTexture("ShareSheet", ShareTextureWidth, ShareTextureHeight);
        var size = new Vector2(ShareTextureWidth, ShareTextureHeight);

        var cameraObject = scene.Create("ShareCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.BackgroundColor = Color4.Clear;
        // Only the sheet's canvas goes into the texture, none of the garden.
        camera.CullingMask = 0;

        var panelRoot = scene.Create("ShareCanvas");
        var rootRect = panelRoot.AddComponent<UiRect>();
        rootRect.Size = size;
        rootRect.Pivot = Vector2.Zero;
        var canvas = panelRoot.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.CameraTexture;
        canvas.TargetCamera = camera;
        // Hit before the screen overlay, or the image that shows the texture would take the taps.
        canvas.SortOrder = ctx.Hud.SortOrder + 1;
        var raycaster = panelRoot.AddComponent<CustomUiRaycaster>();

        var background = DialogBackground(ctx.Hud.SceneObject, "BGBlackShare");
        var shown = Element(ctx.Hud.SceneObject, "ShareSheetImage", Center, Vector2.Zero, size);
        shown.AddComponent<RawImage>().Texture = texture;
        shown.AddComponent<OpacityGroup>();
        var view = shown.AddComponent<AnimatedView>();
        shown.SetActive(false);
        raycaster.renderImage = shown.GetComponent<UiRect>();

        var panel = Panel(panelRoot, "SharePanel", sprites.Get("panel_dialog"), Center, Vector2.Zero, size).SceneObject;
        panel.GetComponent<Image>()!.CornerRadius = 28f;
        Localized(Text(panel, "Title", Top, new Vector2(0f, -56f), new Vector2(PanelWidth - 60f, 56f), 34f, Ink), "share.title");

        var box = Element(panel, "MessageBox", Top, new Vector2(0f, -200f), new Vector2(PanelWidth - 48f, 180f));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = MessageBox;
        boxImage.CornerRadius = 18f;
        var message = Text(box, "ShareMessage", Center, Vector2.Zero, new Vector2(PanelWidth - 80f, 160f), 24f, Ink, TextAlignment.Left);

        var statusLabel = Text(panel, "ShareStatus", Top, new Vector2(0f, -318f), new Vector2(PanelWidth - 60f, 40f), 22f, SoftInk);
        var status = Localized(statusLabel, ShareSheet.HintKey);

        var sheet = scene.Create("ShareSheet").AddComponent<ShareSheet>();
        sheet.messageLabel = message;
        sheet.statusText = status;
        sheet.view = view;
        sheet.background = background;
        sheet.panel = panelRoot;

        TextButton(panel, "ShareCopyButton", sprites.Get("button_primary"), Bottom, new Vector2(0f, 240f), RowSize, "share.copy", White, sheet.Copy);
        TextButton(panel, "ShareMailButton", sprites.Get("button_primary"), Bottom, new Vector2(0f, 156f), RowSize, "share.mail", White, sheet.Mail);
        TextButton(panel, "ShareCloseButton", sprites.Get("button_secondary"), Bottom, new Vector2(0f, 66f), new Vector2(184f, 70f), "share.close", Ink, sheet.Close);

        panelRoot.SetActive(false);
        return sheet;
    }
}
