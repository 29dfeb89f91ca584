using Roundkin.Engine;

namespace Roundkin.Game.Tests.Robustness;

/// <summary>What a long run must not pile up: objects, components, tweens, waits, tasks, subscriptions and timers.</summary>
internal readonly record struct EngineCounts(
    int Objects, int Components, int Tweens, int Waits, int Tasks, int Bindings, int Timers, int FrameItems)
{
    public static EngineCounts Of(Runtime r) => new(
        r.Scene.ObjectCount,
        r.Scene.ComponentCount,
        r.Tweens.ActiveCount,
        r.Scheduler.PendingCount,
        r.Scheduler.RunningTaskCount,
        r.Scene.Bindings.Count,
        r.GameTime.ActiveTimerCount,
        r.FrameProvider.WorkItemCount);

    public int[] Values => [Objects, Components, Tweens, Waits, Tasks, Bindings, Timers, FrameItems];

    public static string[] Names => ["objects", "components", "tweens", "waits", "tasks", "bindings", "timers", "frame items"];

    /// <summary>The larger of each count.</summary>
    public static EngineCounts Max(EngineCounts a, EngineCounts b) => new(
        Math.Max(a.Objects, b.Objects), Math.Max(a.Components, b.Components), Math.Max(a.Tweens, b.Tweens),
        Math.Max(a.Waits, b.Waits), Math.Max(a.Tasks, b.Tasks), Math.Max(a.Bindings, b.Bindings),
        Math.Max(a.Timers, b.Timers), Math.Max(a.FrameItems, b.FrameItems));

    /// <summary>Asserts that no count of <paramref name="later"/> has grown past what <paramref name="earlier"/> allows.</summary>
    public static void AssertNoGrowth(EngineCounts earlier, EngineCounts later, double factor, int slack)
    {
        var e = earlier.Values;
        var l = later.Values;
        for (var i = 0; i < e.Length; i++)
            Assert.True(l[i] <= e[i] * factor + slack, $"{Names[i]} grew from {e[i]} to {l[i]} (earlier {earlier}, later {later})");
    }
}
