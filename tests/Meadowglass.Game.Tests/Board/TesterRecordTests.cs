/*
 * Checks how the shared level tester decides that a level needs another run and how it reports a
 * finished one. Each test calls Record for a runtime and a reset tester, sets the win, loss, card
 * and star counts by hand instead of playing, then calls IsNeedRestartBoard. A false answer comes
 * with one result line through m_onLevelResult and an attempt to write it to the file. The tester
 * and its run count are static state, so what one test leaves behind can reach the next.
 */
using System.Globalization;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The level tester's record: when a level needs more runs, its result lines, their file and the log.</summary>
public sealed class TesterRecordTests
{
    /// <summary>
    /// The returned list fills through the m_onLevelResult callback as levels finish, and the
    /// caller must dispose the returned runtime.
    /// </summary>
    private static (GameTestRuntime Rt, LevelTesterInfo Tester, List<string> Results) Record(int runs)
    {
        var rt = new GameTestRuntime();
        // A fixed clock makes the file's first line predictable, and its one-digit parts show that
        // the time is zero-padded.
        rt.Runtime.Services.DeviceClock = new ManualDeviceClock(new DateTime(2026, 3, 7, 9, 5, 4, DateTimeKind.Local));
        (Globals.gMapBackdId, Globals.gGameBoardId) = (5, 3);
        LevelTesterInfo.m_iterationsCount = runs;
        var tester = Globals.gLevelTesterInfo;
        // Reset(true) drops the active flag and result lines an earlier test may have left in the
        // shared tester.
        tester.Reset(true);
        var results = new List<string>();
        tester.m_onLevelResult = results.Add;
        return (rt, tester, results);
    }

    private static string ResultFile(GameTestRuntime rt) => Path.Combine(rt.DataPath, LevelTesterInfo.ResultFileName);

    // runs per level, losses, wins -> restart; what the log says of the level (nothing when null)
    [Theory]
    [InlineData(3, 1, 1, true, null)]
    [InlineData(2, 1, 1, false, "Level - 5 3 lose - 1 win - 1 ")]
    [InlineData(1, 0, 1, false, null)]
    [InlineData(1, 1, 0, false, "Ahtung!!!!!!! Level was not passed - 5 3")]
    public void A_level_is_played_again_until_its_runs_are_done_and_then_its_result_is_logged(
        int runs, int losses, int wins, bool again, string? logged)
    {
        var (rt, tester, results) = Record(runs);
        using var _ = rt;
        (tester.m_loseCount, tester.m_winCount) = (losses, wins);
        // Losses and wins together count as runs: 1 + 1 is short of 3, so the level restarts, but
        // meets a limit of 2.
        Assert.Equal(again, tester.IsNeedRestartBoard());
        Assert.Equal(again ? 0 : 1, results.Count);
        Assert.Equal(!again, File.Exists(ResultFile(rt)));
        // Every text is looked for in every row, so a wrong extra message fails too; a single won
        // run must log none of them.
        foreach (var said in new[] { "Level - 5 3 lose - 1 win - 1 ", "Ahtung!!!!!!! Level was not passed - 5 3", "Level - 5 3 lose - 0 win - 1 " })
            Assert.True(rt.LogContains(said) == (said == logged), said);
    }

    [Fact]
    public void The_result_file_starts_with_the_time_of_the_first_result_and_gains_a_line_per_level()
    {
        var (rt, tester, results) = Record(2);
        using var _ = rt;
        (tester.m_loseCount, tester.m_winCount, tester.m_cardsOnFinishCount, tester.m_starsCount) = (1, 1, 3, 5);
        // Cards and stars are averaged over the two runs: 3 / 2 gives 1.5 and 5 / 2 gives 2.5.
        Assert.False(tester.IsNeedRestartBoard());
        (Globals.gMapBackdId, Globals.gGameBoardId) = (6, 1);
        (tester.m_loseCount, tester.m_winCount, tester.m_cardsOnFinishCount, tester.m_starsCount) = (0, 2, 0, 6);
        Assert.False(tester.IsNeedRestartBoard());
        // The exact text proves that the second level appended its line without repeating the
        // time.
        Assert.Equal(
            "2026-03-07 09:05:04\nLevel - 5 3 lose - 1 win - 1 1.5 stars - 2.5\nLevel - 6 1 lose - 0 win - 2 0.0 stars - 3.0\n",
            File.ReadAllText(ResultFile(rt)));
        Assert.Equal(new[] { "Level - 5 3 lose - 1 win - 1 1.5 stars - 2.5", "Level - 6 1 lose - 0 win - 2 0.0 stars - 3.0" }, results);
    }

    // A file where the results' folder would be, or a folder where the file's draft would go.
    [Theory]
    [InlineData("blocked/level_test_result.txt", "blocked", false)]
    [InlineData(LevelTesterInfo.ResultFileName, LevelTesterInfo.ResultFileName + ".tmp", true)]
    public void A_result_file_that_cannot_be_written_is_warned_of_and_the_tester_goes_on(string fileName, string obstacle, bool folder)
    {
        var (rt, tester, results) = Record(1);
        using var _ = rt;
        var at = Path.Combine(rt.DataPath, obstacle);
        if (folder) Directory.CreateDirectory(at);
        else File.WriteAllText(at, "");
        // The name is put back in the finally block because the shared tester outlives this test.
        tester.m_fileName = fileName;
        tester.m_winCount = 1;
        try
        {
            Assert.False(tester.IsNeedRestartBoard());
            // The callback still receives the result when the write fails.
            Assert.Single(results);
            Assert.True(rt.LogContains("The level test results could not be written to " + fileName));
        }
        finally { tester.m_fileName = LevelTesterInfo.ResultFileName; }
    }

    [Fact]
    public void Before_any_run_the_totals_per_run_read_nought()
    {
        var (rt, tester, _) = Record(1);
        using var _r = rt;
        // Four cards over zero runs would not divide to a usable average, so 0.0 is expected.
        tester.m_cardsOnFinishCount = 4;
        Assert.Equal("iteration - 0 lose - 0 win - 0 0.0 stars - 0.0", tester.GetInfoString());
    }

    // Moving on keeps the tester running at its speed with the result lines so far; its counters start again.
    [Fact]
    public void Moving_on_to_the_next_level_keeps_the_speed_and_the_results_and_clears_the_counters()
    {
        var (rt, tester, _) = Record(1);
        using var _r = rt;
        tester.SetLevelList(new[] { (5, 4) });
        tester.m_superSpeed = true;
        tester.m_testResultsInfo.Add("Level - 5 3 lose - 0 win - 1 0.0 stars - 3.0");
        (tester.m_loseCount, tester.m_winCount, tester.m_cardsOnFinishCount, tester.m_starsCount, tester.m_timeFromLastTurn) = (1, 2, 3, 4, 1.5f);
        Assert.True(tester.StartNext());
        Assert.Equal((true, true), (tester.m_active, tester.m_superSpeed));
        Assert.Equal((0, 0, 0, 0, 0f), (tester.m_loseCount, tester.m_winCount, tester.m_cardsOnFinishCount, tester.m_starsCount, tester.m_timeFromLastTurn));
        Assert.Single(tester.m_testResultsInfo);
        // The full reset clears the result lines that StartNext kept.
        tester.Reset(true);
        Assert.False(tester.m_active);
        Assert.Empty(tester.m_testResultsInfo);
    }
}
