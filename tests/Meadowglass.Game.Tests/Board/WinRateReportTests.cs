/*
 * Holds the committed win-rate reports to the level files without playing a deal; the rates come
 * from the deals and wins columns alone. `LocationsWithLevels` picks the location numbers that
 * have levels on disk, and the theory runs once for each. It parses the report with `Read`,
 * matches the names against `LevelList.Existing`, and only then judges the rates.
 */
using Meadowglass.Tools.Levels;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The committed win-rate reports against the level files: every level of a location is in its
/// report, each is won on some deals, the first levels are easy and the location grows harder.
/// </summary>
public sealed class WinRateReportTests
{
    private const int EasyFirstLevels = 2;
    private const double EasyRate = 70;
    private const double LeastFall = 15;

    private static string Resources => GameTestRuntime.RepoResources;

    private static string ReportOf(int location) =>
        Path.Combine(Resources, "..", "docs", "win_rates", "loc_" + location.ToString(CultureInfo.InvariantCulture) + ".txt");

    public static TheoryData<int> LocationsWithLevels() =>
        new(Enumerable.Range(1, Globals.gMapBacksCount).Where(l => LevelList.Existing(Resources, l).Count > 0));

    private sealed record Row(string Level, int Deals, int Wins)
    {
        public double Rate => 100.0 * Wins / Deals;
    }

    /// <summary>
    /// Columns are split on runs of spaces and read by position as name, deals and wins; later
    /// columns are ignored. A name with a space in it would shift the numbers.
    /// </summary>
    private static List<Row> Read(string path) => File.ReadAllLines(path)
        .Where(l => l.Length > 0 && !l.StartsWith('#') && !l.StartsWith("level", StringComparison.Ordinal))
        .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Select(p => new Row(p[0], int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture)))
        .ToList();

    [Theory, MemberData(nameof(LocationsWithLevels))]
    public void A_locations_report_covers_its_levels_each_won_easy_first_and_harder_later(int location)
    {
        var path = ReportOf(location);
        Assert.True(File.Exists(path), $"location {location} has levels but no report at docs/win_rates");
        var rows = Read(path);
        // The sequences are compared in order, so a missing, extra or reordered row fails.
        Assert.Equal(LevelList.Existing(Resources, location).Select(l => l.Name), rows.Select(r => r.Level));
        Assert.All(rows, r => Assert.True(r.Deals >= 50 && r.Wins > 0, $"{r.Level}: {r.Wins} wins of {r.Deals} deals"));
        var levels = rows.Where(r => !r.Level.EndsWith(":chest", StringComparison.Ordinal)).ToList();
        Assert.All(levels.Take(EasyFirstLevels), r => Assert.True(r.Rate >= EasyRate, $"{r.Level} is won on {r.Rate:0} % of deals"));
        // With 20 levels this averages 5 at each end. With 3 levels the division gives 0, and the
        // floor of 1 keeps `Average` from throwing on an empty sequence.
        var quarter = Math.Max(1, levels.Count / 4);
        var fall = levels.Take(quarter).Average(r => r.Rate) - levels.TakeLast(quarter).Average(r => r.Rate);
        Assert.True(fall >= LeastFall, $"location {location} falls only {fall:0} points from its first levels to its last");
    }
}
