using Meadowglass.Tools.Levels;
using Xunit.Abstractions;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The first two levels of every location played on the real board at play speed, as the win-rate
/// tool's player plays them: no trigger may go unanswered by its template and no sound may be dropped.
/// </summary>
public sealed class OnScreenPlayTests(ITestOutputHelper output)
{
    private static string Resources => GameTestRuntime.RepoResources;

    [Fact]
    public void The_first_two_levels_of_every_location_fire_no_unanswered_trigger_and_drop_no_sound()
    {
        var levels = Enumerable.Range(1, Globals.gMapBacksCount)
            .SelectMany(l => LevelList.Existing(Resources, l).Where(r => r.Level is 1 or 2)).ToList();
        Assert.True(levels.Count >= 2 * Globals.gMapBacksCount - 2, $"only {levels.Count} levels found");
        var faults = new List<string>[levels.Count];
        Parallel.For(0, levels.Count, i =>
        {
            faults[i] = new List<string>();
            var result = LevelPlayer.PlayDeal(Resources, levels[i], 1, PlayerKit.FirstTry, timeScale: 1f, faults: faults[i]);
            lock (output) output.WriteLine($"{levels[i]}: {(result.Won ? "won" : "not won")}, {result.Moves} moves");
        });
        var all = faults.SelectMany(f => f).Distinct().ToList();
        Assert.True(all.Count == 0, string.Join("\n", all));
    }
}
