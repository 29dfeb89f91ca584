using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ui;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>The save notice: a small dark strip under the status bar, over everything, that no touch hits.</summary>
public static class SaveNoticeSection
{
    // Above the dialogs and the video player: the player must see it whatever is open.
    private const int SortAbove = 40;
    private static readonly Color4 Strip = new(0.16f, 0.12f, 0.1f, 0.86f);

    public static SaveNotice Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var root = ScreenRoot(ctx.Runtime.Scene, "SaveNoticeLayer", ctx.Hud.SortOrder + SortAbove);
        var notice = root.AddComponent<SaveNotice>();
        notice.status = ctx.Runtime.Prefs as ISaveStatus;

        var panel = Element(root, "SaveNotice", Top, new Vector2(0f, -214f), new Vector2(500f, 84f));
        var strip = panel.AddComponent<Image>();
        strip.Color = Strip;
        strip.RaycastTarget = false;
        var label = Text(panel, "SaveNoticeText", Center, Vector2.Zero, new Vector2(476f, 74f), 20f, Cream);
        notice.text = Localized(label, SaveNotice.FailingKey);
        notice.panel = panel;
        panel.SetActive(false);
        return notice;
    }
}
