using System.Reflection;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Roundkin.Desktop.Tests.Scheduling.LongestFirst", "Roundkin.Desktop.Tests")]

namespace Roundkin.Desktop.Tests.Scheduling;

/// <summary>
/// Starts the test classes marked <see cref="RunsLongAttribute"/> first, longest first, then the
/// others in their usual order. The classes run side by side on as many threads as there are
/// cores, so one that runs long and starts late would end the run late.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    // A class's own collection is named after it ("Test collection for Namespace.Class").
    private const string ClassCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.Select((c, i) => (Collection: c, Index: i))
            .OrderByDescending(c => Seconds(c.Collection))
            .ThenBy(c => c.Index)
            .Select(c => c.Collection)
            .ToList();

    private static int Seconds(ITestCollection collection)
    {
        var name = collection.DisplayName;
        if (!name.StartsWith(ClassCollection, StringComparison.Ordinal)) return 0;
        var type = typeof(LongestFirst).Assembly.GetType(name[ClassCollection.Length..]);
        return type?.GetCustomAttribute<RunsLongAttribute>(inherit: true)?.Seconds ?? 0;
    }
}
