using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// One row a kind: a small level with the kind and what removes it, played through taps to the
/// kind's end; then the board must be in the state the kind leaves it in and nothing of the kind
/// may be left drawn or counted.
/// </summary>
public partial class ObstacleRemovalTableTests
{
    public static IEnumerable<RemovalRow> AllRows() => CoverRows.Concat(FreeRows).Concat(ToolRows);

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

    private static readonly RemovalRow[] CoverRows =
    {
    };

    private static readonly RemovalRow[] FreeRows =
    {
        // The holder stands over the 7 of clubs; the 6 over the holder follows the waste's 5.
        new("holder_card", Lines(Obj("7_clubs", 540, 700, 1, closed: true), Obj("holder_card", 540, 700, 2), Obj("6_clubs", 540, 560, 3),
            Obj("2_hearts", 200, 1200, 1)), "5_clubs", "6_clubs")
        {
            Opened = ["7_clubs"], Taken = ["6_clubs"],
        },
    };
}
