namespace Meadowglass.Game.Tests.Board;

/// <summary>Which level file a board reads: a location's level or chest stage, an adventure's borrowed level, or a dragon level.</summary>
public sealed class LevelFilePathTests
{
    private static string PathFor(BoardFixture f, int location, int level, bool fromFileDialog = false, bool adventure = true)
    {
        f.Board.m_mapBackObjId = location;
        f.Board.m_dragonLevel = false;
        Globals.gGameBoardId = level;
        Globals.gLoadLevelBySelectFileDialog = fromFileDialog;
        Globals.gActiveAdventure = adventure
            ? new AdventureInfo { m_adventureLevels = { new(7, 4), new(9, 12) } }
            : null;
        return f.Board.GetLevelResourcePath();
    }

    [Theory]
    [InlineData(5, 3, false, true, "data/game_boards/loc_5/level_3", false)]
    // Adventure level k plays the k-th borrowed level.
    [InlineData(GameBoard.AdventureLocationId, 1, false, true, "data/game_boards/loc_7/level_4", false)]
    [InlineData(GameBoard.AdventureLocationId, 2, false, true, "data/game_boards/loc_9/level_12", false)]
    // The level after the borrowed ones, or one with no adventure running, is the dragon level.
    [InlineData(GameBoard.AdventureLocationId, 3, false, true, null, true)]
    [InlineData(GameBoard.AdventureLocationId, 0, false, true, null, true)]
    [InlineData(GameBoard.AdventureLocationId, 1, false, false, null, true)]
    // A level picked from a file is the dragon treasure level of that number.
    [InlineData(GameBoard.AdventureLocationId, 2, true, true, "data/game_boards/dragon_treasure/level_2", true)]
    public void The_board_reads_the_file_of_its_level(int location, int level, bool fromFileDialog, bool adventure, string? path, bool dragon)
    {
        using var f = new BoardFixture();
        var got = PathFor(f, location, level, fromFileDialog, adventure);
        if (path != null) Assert.Equal(path, got);
        else Assert.Matches("^data/game_boards/dragon_treasure/level_[1-4]$", got);
        Assert.Equal(dragon, f.Board.m_dragonLevel);
    }

    [Fact]
    public void The_dragon_level_draws_each_of_the_four_treasure_layouts()
    {
        using var f = new BoardFixture();
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++) seen.Add(PathFor(f, GameBoard.AdventureLocationId, 3));
        Assert.Equal(Enumerable.Range(1, GameBoard.DragonTreasureLevels).Select(k => $"data/game_boards/dragon_treasure/level_{k}"),
            seen.Order(StringComparer.Ordinal));
        // Picked from a file, each is read by its own number, every time.
        for (var i = 0; i < 3; i++)
            foreach (var k in Enumerable.Range(1, GameBoard.DragonTreasureLevels))
                Assert.Equal($"data/game_boards/dragon_treasure/level_{k}", PathFor(f, GameBoard.AdventureLocationId, k, fromFileDialog: true));
    }
}
