using Meadowglass.Tools;
using Meadowglass.Tools.Levels;
using Xunit.Abstractions;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// Levels proven playable on the real board: a few levels of every location that has level files,
/// chosen anew each run, are each won on one of their first deals by the player of the win-rate
/// tool. The sample's seed is printed; MEADOWGLASS_LEVEL_SAMPLE_SEED picks it again.
/// </summary>
public sealed class LevelSampleTests(ITestOutputHelper output)
{
    private const int LevelsPerLocation = 3;
    private const int DealsToTry = 40;

    private static string Resources => GameTestRuntime.RepoResources;

    [Fact]
    public void A_sample_of_each_locations_levels_is_won_on_the_real_board()
    {
        var seed = Environment.GetEnvironmentVariable("MEADOWGLASS_LEVEL_SAMPLE_SEED") is { } s
            && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fixedSeed)
                ? fixedSeed
                : Environment.TickCount & 0x7fffffff;
        output.WriteLine($"Level sample seed {seed} (MEADOWGLASS_LEVEL_SAMPLE_SEED={seed} picks it again)");
        var pick = new Random(seed);
        var locations = Enumerable.Range(1, Globals.gMapBacksCount).Select(l => LevelList.Existing(Resources, l)).Where(l => l.Count > 0).ToList();
        Assert.NotEmpty(locations);
        var sample = locations.SelectMany(levels => levels.OrderBy(_ => pick.Next()).Take(LevelsPerLocation).OrderBy(l => l.Level)).ToList();
        // Each level is played on games of its own, so the levels are played side by side.
        var played = new List<DealResult>[sample.Count];
        Parallel.For(0, sample.Count, i =>
        {
            var tried = new List<DealResult>();
            for (var deal = 1; deal <= DealsToTry && !tried.Any(r => r.Won); deal++)
                tried.Add(LevelPlayer.PlayDeal(Resources, sample[i], deal, PlayerKit.FirstTry));
            played[i] = tried;
        });
        var failures = new List<string>();
        foreach (var (level, tried) in sample.Zip(played))
        {
            var last = tried[^1];
            output.WriteLine($"{level}: {(last.Won ? $"won on deal {last.Seed}, {last.Stars} stars, {last.Moves} moves" : "not won")}");
            if (!last.Won)
                failures.Add($"{level} is not won on deals 1..{DealsToTry}: {string.Join("; ", tried.Select(r => $"{r.CardsLeft} left{(r.Stuck != null ? ", " + r.Stuck : "")}").Distinct().Take(5))}");
        }
        Assert.True(failures.Count == 0, $"sample seed {seed}:\n" + string.Join("\n", failures));
    }

    // Level 11:20 holds three groups of leaves, so each broom waits for the player to pick a group and refuses the stock.
    [Fact]
    public void A_deal_where_a_broom_waits_for_its_pick_is_played_to_its_end()
    {
        var level = new LevelRef(11, 20);
        var stuck = Enumerable.Range(1, 3).Select(deal => LevelPlayer.PlayDeal(Resources, level, deal, PlayerKit.FirstTry))
            .Where(r => r.Stuck != null).Select(r => $"deal {r.Seed}: {r.Stuck}").ToList();
        Assert.Empty(stuck);
    }

    // A mirror keeps taking the waste card while the stock is drawn: only a broken one can be played.
    [Fact]
    public void The_player_breaks_a_mirror_when_only_mirrors_are_in_reach()
    {
        const string level = """
            <Level>
              <Object image="mirror_card.png" center_pos="375 960" render_queue="2" />
              <Object image="mirror_card.png" center_pos="705 960" render_queue="2" />
            </Level>
            """;
        var deals = Enumerable.Range(1, 5).Select(d => LevelPlayer.PlayDeal(Resources, new LevelRef(31, 1), d, PlayerKit.FirstTry, levelText: level)).ToList();
        Assert.All(deals, d => Assert.Null(d.Stuck));
        Assert.Contains(deals, d => d.Won);
    }

    [Theory]
    [InlineData("1:3", new[] { 3 })]
    [InlineData("1:19-chest", new[] { 19, 20, 21 })]
    [InlineData("1:chest-3", null)]
    [InlineData("1:2-4,1:chest", new[] { 2, 3, 4, 21 })]
    [InlineData("0:1", null)]
    [InlineData("1:22", null)]
    [InlineData("1:4-2", null)]
    public void A_level_list_reads_locations_levels_ranges_and_the_chest(string text, int[]? levels)
    {
        if (levels == null)
        {
            Assert.Throws<UsageException>(() => LevelList.Parse(text, Resources));
            return;
        }
        Assert.Equal(levels, LevelList.Parse(text, Resources).Select(l => l.Level));
    }

    [Fact]
    public void The_existing_levels_of_location_1_are_its_twenty_levels_and_its_chest()
    {
        var levels = LevelList.Existing(Resources, 1);
        Assert.Equal(21, levels.Count);
        Assert.True(levels[^1].IsChest);
        Assert.Equal("1:chest", levels[^1].Name);
    }
}
