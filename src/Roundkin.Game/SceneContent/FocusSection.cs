/*
 * Builds four tinted edge images under a screen root of their own and hands them to the one
 * FocusRing it returns.
 */
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.SceneContent;

/// <summary>The keyboard's focus ring: drawn over everything, even the video, and never in the way of a touch.</summary>
internal static class FocusSection
{
    /// <summary>
    /// Added to the HUD's own sort order, so the ring keeps its distance if that order changes.
    /// </summary>
    private const int SortAboveEverything = 100;
    private static readonly Color4 RingColor = Color4.FromHex("#F5A623");

    public static FocusRing Build(SceneBuildContext ctx)
    {
        var root = UiKit.ScreenRoot(ctx.Runtime.Scene, "FocusRing", ctx.Hud.SortOrder + SortAboveEverything);
        var ring = root.AddComponent<FocusRing>();
        var edges = new Roundkin.Engine.Scenes.SceneObject[4];
        for (var i = 0; i < edges.Length; i++)
        {
            var edge = ctx.Runtime.Scene.Create($"FocusRingEdge{i}", root);
            edge.AddComponent<UiRect>();
            var image = edge.AddComponent<Image>();
            image.Color = RingColor;
            image.RaycastTarget = false;
            edges[i] = edge;
        }
        // Handed over only after the loop has filled all four slots, so the ring receives no null
        // edge.
        ring.edges = edges;
        return ring;
    }
}
