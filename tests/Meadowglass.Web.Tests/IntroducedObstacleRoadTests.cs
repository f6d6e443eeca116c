using Meadowglass.Engine;
using Meadowglass.Game;
using Meadowglass.Game.Tests;
using Meadowglass.Game.Tests.Obstacles;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>One browser and one game for every row of the table: started by the first row that runs.</summary>
// The runner ends a fixture through IAsyncLifetime only: a game left running would step on for the rest of the run.
public sealed class IntroducedObstacleRoad : IAsyncLifetime
{
    // The rows play on a faster clock: they wait on the game's state, not on the clock.
    public const double Speed = 6;

    private BrowserSession? _session;

    public WebTestHost? Host { get; private set; }
    public IPage? Page { get; private set; }

    public async Task<RoadPlayer> Player(ITestOutputHelper output)
    {
        if (Host == null || Page == null)
        {
            _session ??= await BrowserSession.StartAsync(output);
            Host = await WebTestHost.StartAsync(probeDraws: false, seed: 20240613, speed: Speed);
            Page = await _session.NewPageAsync(540, 960);
            await Page.GotoAsync(Host.Address.ToString());
            await Page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
                new PageWaitForFunctionOptions { Timeout = 20000 });
            await RoadPlayer.WaitFor(Host, () => RoadPlayer.Board != null, "the first level");
        }
        return new RoadPlayer(Host, Page, output);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (Host != null) await Host.DisposeAsync();
        if (_session != null) await _session.DisposeAsync();
    }
}

/// <summary>
/// The obstacle each location introduces, played in Chromium by clicks to its removal on the same small
/// level and with the same taps as the headless removal table's row. The table is played in parts side by
/// side, each part on a game of its own.
/// </summary>
public abstract class IntroducedObstacleRoadTests<TPart> : IClassFixture<IntroducedObstacleRoad> where TPart : ITestPart
{
    private const double Speed = IntroducedObstacleRoad.Speed;

    private readonly IntroducedObstacleRoad _road;
    private readonly ITestOutputHelper _out;

    protected IntroducedObstacleRoadTests(IntroducedObstacleRoad road, ITestOutputHelper output)
    {
        _road = road;
        _out = output;
    }

    /// <summary>A location, the removal row that plays its obstacle, and the partners that must be gone with it.</summary>
    public sealed record Introduced(int Location, string Row, params string[] AlsoGone);

    private static readonly Introduced[] Table =
    {
        new(2, "holder_card"),
        new(3, "swamp_card"),
        new(4, "stone_card: one wave over two cards", "hammer"),
        new(5, "waterfall_card", "waterfall_card_locker"),
        new(6, "snow_card: one wave over two cards", "phoenix_snowcard_remover"),
        new(7, "lava_card: a column of two", "scarab_lava_card_remover"),
        new(8, "runa: the last of a group uncovered"),
        new(9, "liana", "liana_sword"),
        new(10, "swamp_slug", "swamp_mushroom"),
        new(11, "leaf_card", "broom_leaf_remover"),
        new(12, "flower", "flower_bee_card"),
        new(13, "flashlight_card", "candle_card"),
        new(14, "spices_card"),
        new(15, "portal: the last of a group uncovered"),
        new(16, "lizzard", "lizzard_food"),
        new(17, "wineskin", "wineskin_card"),
        new(18, "crystal", "crystal_hammer"),
        new(19, "crab"),
        new(20, "exploding_barrel: the count reaches 0"),
        new(21, "coral", "coral_fish"),
        new(22, "geyser", "geyser_stone"),
        new(23, "peacock", "peacock_hammer"),
        new(24, "forge_card"),
        new(25, "rose_card"),
        new(26, "iron_grid", "file"),
        new(27, "lighthouse", "lighthouse_fog"),
        new(28, "up_down_card"),
        new(29, "ice_card", "horn"),
        new(30, "fruit_basket"),
        new(31, "mirror"),
        new(32, "add_cards"),
        new(33, "iceberg_1", "iceberg_2", "iceberg_3", "iceberg_remover"),
        new(34, "waterplant_fishing_card", "float_fishing"),
        new(35, "cards_tree"),
        new(36, "bear"),
        new(37, "butterfly_blue"),
        new(37, "butterfly_red"),
    };

    public static IEnumerable<object[]> Rows() => TestParts.Of<TPart>(Table.Select(t => new object[] { t.Location, t.Row }));

    private static GameBoard Board => RoadPlayer.Board!;

    /// <summary>What a move changes at once: the piles and the undo list (an obstacle's own changes come later, on their own).</summary>
    private static string Signature()
    {
        var b = Board;
        return $"{b.m_cards.Count}/{b.m_deck!.m_deckCardNames.Count}/{b.m_deck.m_underUpperCardNames.Count}/{b.m_deck.m_upperCardNameAnSuit}/{b.m_undoInfo.Count}";
    }

    [SkippableTheory]
    [MemberData(nameof(Rows))]
    public async Task The_introduced_obstacle_is_played_to_its_removal_by_clicks(int location, string rowName)
    {
        var entry = Table.Single(t => t.Location == location && t.Row == rowName);
        var row = ObstacleRemovalRows.All().Single(r => r.Name == rowName);
        var player = await _road.Player(_out);
        var host = player.Host;
        await player.EnterFixtureLevel(ObstacleLevel.Location, ObstacleLevel.Level, ObstacleLevel.Text(row.Level, row.Waste));
        var (carriers, kinds) = await host.Game.InvokeAsync(_ =>
        {
            // Every card tool is open already, so no stuck moment stops the row for a tool's tutorial.
            Board.m_boosterShowCardsAvailable = Board.m_boosterReplaceCardsAvailable = true;
            Board.m_boosterRemoveCardsAvailable = Board.m_boosterMixCardsAvailable = true;
            return (RemovalPlay.Carriers(Board), entry.AlsoGone.Prepend(row.Kind).ToArray());
        });
        var watched = await host.Game.InvokeAsync(_ => RemovalPlay.Lockers(Board).Where(l => kinds.Contains(l.m_name)).ToList());
        Assert.Contains(watched, l => l.m_name == row.Kind);

        foreach (var move in row.Moves())
        {
            if (move.Wait)
            {
                var until = await host.Game.InvokeAsync(_ => Time.TimeSinceStart + move.Seconds);
                await player.WaitFor(() => Time.TimeSinceStart >= until, move.Text);
                continue;
            }
            await player.WaitFor(RoadPlayer.BoardTakesTaps, $"the board taking '{move.Text}'");
            var before = await host.Game.InvokeAsync(_ =>
            {
                // The row's waste card to suit the card: set up, as the row's level is.
                if (move.Fit) Board.m_deck!.SetUpperCardNameAndSuit(RemovalPlay.FittingWaste(RemovalPlay.CardForTap(Board, carriers, move.Target)), true);
                return Signature();
            });
            SceneObject? target = null;
            await player.ClickUntil(move.Text, RoadPlayer.BoardTakesTaps,
                () => target ??= move.Draw ? Board.m_deck!.m_deckCardsColliderObj : RemovalPlay.TapTarget(Board, carriers, move.Target),
                () => Signature() != before);
            _out.WriteLine($"{move.Text}: {await host.Game.InvokeAsync(_ => Signature())}");
        }

        var settle = row.Settle / Speed + 15;
        await player.WaitFor(() => watched.Where(l => l.m_name == row.Kind).Count(l => RemovalPlay.IsStillThere(Board, l)) == row.KindLeft
                                   && watched.Where(l => l.m_name != row.Kind).All(l => !RemovalPlay.IsStillThere(Board, l)),
            $"no {string.Join(" or ", kinds)} left on the board", settle);
    }
}

public sealed class IntroducedObstacleRoadTests1(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P1>(road, output);
public sealed class IntroducedObstacleRoadTests2(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P2>(road, output);
public sealed class IntroducedObstacleRoadTests3(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P3>(road, output);
public sealed class IntroducedObstacleRoadTests4(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P4>(road, output);
public sealed class IntroducedObstacleRoadTests5(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P5>(road, output);
public sealed class IntroducedObstacleRoadTests6(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P6>(road, output);
public sealed class IntroducedObstacleRoadTests7(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P7>(road, output);
public sealed class IntroducedObstacleRoadTests8(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P8>(road, output);
public sealed class IntroducedObstacleRoadTests9(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P9>(road, output);
public sealed class IntroducedObstacleRoadTests10(IntroducedObstacleRoad road, ITestOutputHelper output) : IntroducedObstacleRoadTests<TestParts.P10>(road, output);
