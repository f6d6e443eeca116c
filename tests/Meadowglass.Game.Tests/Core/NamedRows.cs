namespace Meadowglass.Game.Tests;

/// <summary>A theory row that a test finds again by its name.</summary>
public interface INamedRow
{
    string Name { get; }
}

/// <summary>
/// Theory rows passed by name. xunit runs rows it cannot serialise (records holding delegates or arrays) as a
/// single test case, so a filter, a report or a mutation run's coverage sees one test for all of them; a name is
/// serialisable, so each row becomes a case of its own.
/// </summary>
public static class NamedRows
{
    public static TheoryData<string> Names<T>(TheoryData<T> rows) where T : INamedRow
    {
        var names = new TheoryData<string>();
        foreach (var row in Each(rows)) names.Add(row.Name);
        return names;
    }

    public static T Find<T>(TheoryData<T> rows, string name) where T : INamedRow => Each(rows).Single(r => r.Name == name);

    private static IEnumerable<T> Each<T>(TheoryData<T> rows) => ((IEnumerable<object[]>)rows).Select(r => (T)r[0]);
}
