using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ui;
using static Roundkin.Game.SceneContent.UiKit;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// The save notice: a small dark strip under the status bar, over everything, that no touch hits;
/// while a dialog is open, at the screen's foot, below every dialog, so that it hides none of them.
/// </summary>
public static class SaveNoticeSection
{
    // Above the dialogs and the video player: the player must see it whatever is open.
    private const int SortAbove = 40;
    private static readonly Color4 Strip = new(0.16f, 0.12f, 0.1f, 0.86f);

    public static SaveNotice Build(SceneBuildContext ctx, IReadOnlyList<AnimatedView?> dialogs)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(dialogs);
        var root = ScreenRoot(ctx.Runtime.Scene, "SaveNoticeLayer", ctx.Hud.SortOrder + SortAbove);
        var notice = root.AddComponent<SaveNotice>();
        notice.status = ctx.Runtime.Prefs as ISaveStatus;
        notice.dialogs = [.. dialogs];
        notice.placeAlone = (Top, new Vector2(0f, -214f));
        // The tallest dialogs (the menu, the language menu) end some 110 px above the foot.
        notice.placeUnderDialogs = (Bottom, new Vector2(0f, 50f));

        var panel = Element(root, "SaveNotice", notice.placeAlone.Anchor, notice.placeAlone.Offset, new Vector2(500f, 84f));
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
