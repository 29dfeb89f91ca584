using Roundkin.Game.Ui;

namespace Roundkin.Game.SceneContent;

/// <summary>The tips: which have been read. Their dialog is one of the screen's dialogs.</summary>
public static class TipsSection
{
    public static TipsMgr Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return ctx.Runtime.Scene.Create("TipsMgr").AddComponent<TipsMgr>();
    }
}
