using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Meadowglass.Web.Tests.LongestFirst", "Meadowglass.Web.Tests")]

namespace Meadowglass.Web.Tests;

/// <summary>
/// A test class whose roads take long: it starts before the others, the longest first, so the run does not end
/// waiting on it. <paramref name="seconds"/> is about how long its roads take one after another in a full run.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LongRoadAttribute(int seconds) : Attribute
{
    public int Seconds { get; } = seconds;
}

/// <summary>
/// Test classes run side by side, as many at once as the runner allows, in the order given here: the long roads
/// first, longest first, the rest as the runner found them.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderByDescending(Seconds);

    private static int Seconds(ITestCollection collection)
    {
        // Each class is a collection of its own, named after the class.
        if (!collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)) return 0;
        var type = typeof(LongestFirst).Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        return type?.GetCustomAttributes(typeof(LongRoadAttribute), inherit: true) is [LongRoadAttribute road, ..] ? road.Seconds : 0;
    }
}
