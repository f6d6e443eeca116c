using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Meadowglass.Web.Tests.LongestFirst", "Meadowglass.Web.Tests")]

namespace Meadowglass.Web.Tests;

/// <summary>A test class whose roads take long: it starts before the others, so the run does not end waiting on it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LongRoadAttribute : Attribute;

/// <summary>
/// Test classes run side by side, as many at once as the runner allows, in the order given here: the long roads
/// first, the rest as the runner found them.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => IsLong(c) ? 0 : 1);

    private static bool IsLong(ITestCollection collection)
    {
        // Each class is a collection of its own, named after the class.
        if (!collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)) return false;
        var type = typeof(LongestFirst).Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        return type?.IsDefined(typeof(LongRoadAttribute), inherit: true) == true;
    }
}
