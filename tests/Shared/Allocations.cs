namespace Roundkin.Tests.Shared;

/// <summary>Measures what the current thread allocates while it runs a stretch of work.</summary>
internal static class Allocations
{
    /// <summary>
    /// The bytes the current thread allocated running <paramref name="stretch"/>, the least of
    /// <paramref name="runs"/> runs. An allocation the work makes every frame shows in every run;
    /// a one-off one does not come back (seen only in full parallel runs, where other tests run the
    /// same code at the same moment: a few kilobytes once, never again in the next run).
    /// </summary>
    public static long LeastOf(int runs, Action stretch)
    {
        var least = long.MaxValue;
        for (var run = 0; run < runs && least > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
