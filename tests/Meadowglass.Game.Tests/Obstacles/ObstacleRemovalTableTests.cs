namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// One row a kind: a small level with the kind and what removes it, played through taps to the
/// kind's end; then the board must be in the state the kind leaves it in and nothing of the kind
/// may be left drawn or counted.
/// </summary>
public class ObstacleRemovalTableTests
{
    public static IEnumerable<RemovalRow> AllRows() => ObstacleRemovalRows.All();

    public static TheoryData<string> RowNames()
    {
        var data = new TheoryData<string>();
        foreach (var row in AllRows()) data.Add(row.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(RowNames))]
    public void The_kind_leaves_the_board_as_its_removal_says(string name)
    {
        var row = AllRows().Single(r => r.Name == name);
        using var play = RemovalPlay.Run(row);
    }

    [Fact]
    public void Row_names_are_unique() =>
        Assert.Equal(AllRows().Count(), AllRows().Select(r => r.Name).Distinct(StringComparer.Ordinal).Count());
}
