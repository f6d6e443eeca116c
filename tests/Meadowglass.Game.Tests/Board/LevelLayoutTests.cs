using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// Every level file of every location, built headless the way the board command builds it, checked
/// for a clean build and a layout that fits the screen; and location 1's first levels' tutorials.
/// That they can be won is shown on the real board by the level sample test and the win-rate report.
/// </summary>
public sealed class LevelLayoutTests
{
    internal const int Location = 1;
    private const int Seed = 1;

    // Between stages a chest level keeps what is left of the stock and adds five: the later stages
    // must be won with those five alone.
    private const int StockOfLaterChestStage = 5;

    private static readonly int LevelCount = CommonFunctions.GetLevelsInLocationCount(Location);

    /// <summary>Every level file under the resources, by location and name.</summary>
    public static TheoryData<int, string> AllLevels()
    {
        var data = new TheoryData<int, string>();
        for (var location = 1; location <= Globals.gMapBacksCount; location++)
        {
            var dir = Path.Combine(GameTestRuntime.RepoResources, "data", "game_boards", "loc_" + location.ToString(CultureInfo.InvariantCulture));
            var count = CommonFunctions.GetLevelsInLocationCount(location);
            for (var n = 1; n <= count; n++)
                if (File.Exists(Path.Combine(dir, $"level_{n}.xml"))) data.Add(location, "level_" + n);
            for (var s = 1; s <= 3; s++)
                if (File.Exists(Path.Combine(dir, $"level_chest_{s}.xml"))) data.Add(location, "level_chest_" + s);
        }
        return data;
    }

    internal sealed record Built(AppHost Host, GameBoard Board, int Level, int ChestStage) : IDisposable
    {
        public GameDeck Deck => Board.m_deck!;

        public List<string> Log => Host.Runtime.LogSink.Lines.Select(l => l.Message).ToList();

        public void Dispose() => Host.Dispose();
    }

    private static Built Build(string name) => Build(Location, name);

    internal static Built Build(int location, string name)
    {
        var stage = name.StartsWith("level_chest_", StringComparison.Ordinal) ? int.Parse(name["level_chest_".Length..], CultureInfo.InvariantCulture) : 0;
        var level = stage > 0 ? CommonFunctions.GetLevelsInLocationCount(location) + 1 : int.Parse(name["level_".Length..], CultureInfo.InvariantCulture);
        // The board reads stage 1 itself; a later stage is handed in as the file of a freshly entered chest level.
        var text = stage > 1
            ? File.ReadAllText(Path.Combine(GameTestRuntime.RepoResources, "data", "game_boards", "loc_" + location.ToString(CultureInfo.InvariantCulture), name + ".xml"))
            : null;
        var host = new AppHost(seed: Seed);
        var board = host.EnterLevel(location, level, text);
        host.Frames(2);
        return new Built(host, board, level, stage);
    }

    private static Func<Func<string, bool>, string?>? TutorialFirstDraw(int level) => level switch
    {
        1 => fits => fits("9_clubs") ? "9_clubs" : fits("ace_clubs") ? "jack_clubs" : null,
        2 => fits => fits("king_hearts") || fits("2_diamonds") ? "ace_spades" : null,
        _ => null,
    };

    private static LevelSolver Solver(Built b)
    {
        var stock = b.Deck.m_deckCardNames;
        if (b.ChestStage > 1) stock = stock.Take(StockOfLaterChestStage).ToList();
        return new LevelSolver(SolverLayout.FromBoard(b.Board), stock, TutorialFirstDraw(b.Level));
    }

    internal const float TopBarHeight = 174f;
    internal const float CardHalfHeight = 112f;

    [Fact]
    public void Level_1_starts_with_exactly_two_playable_cards_both_face_up()
    {
        using var b = Build("level_1");
        var layout = SolverLayout.FromBoard(b.Board);
        var playable = Solver(b).Playable(0UL, b.Deck.m_upperCardNameAnSuit);
        Assert.Equal(2, playable.Count);
        Assert.All(playable, i => Assert.True(b.Board.m_cards[i].m_opened, layout.Ids[i]));
        // Every uncovered card shows its face from the start, so the tutorial's first look shows them all.
        for (var i = 0; i < layout.Count; i++)
            Assert.Equal(layout.IsUncovered(i, 0UL), b.Board.m_cards[i].m_opened);
    }

    [Theory]
    [InlineData("level_1")]
    [InlineData("level_2")]
    public void The_first_draw_of_a_tutorial_level_always_finds_the_card_it_gives(string name)
    {
        using var b = Build(name);
        var solver = Solver(b);
        var dealt = b.Deck.m_deckCardNames[0];
        foreach (var (removed, waste) in solver.StatesBeforeFirstDraw(b.Deck.m_upperCardNameAnSuit))
        {
            var drawn = solver.DrawnCard(removed, 0);
            Assert.True(drawn != dealt, $"{name}: after taking {removed:x} onto {waste} the first draw finds nothing to give");
            Assert.NotEmpty(solver.Playable(removed, drawn));
        }
    }

    [Fact]
    public void The_levels_grow_harder_more_cards_and_fewer_of_them_open_at_the_start()
    {
        var counts = new List<int>();
        var openShare = new List<float>();
        for (var n = 1; n <= LevelCount; n++)
        {
            using var b = Build("level_" + n);
            counts.Add(b.Board.m_cards.Count);
            openShare.Add(b.Board.m_cards.Count(c => c.m_opened) / (float)b.Board.m_cards.Count);
        }
        const int group = 5;
        var groups = Enumerable.Range(0, LevelCount / group).Select(g => counts.Skip(g * group).Take(group).Average()).ToList();
        for (var g = 1; g < groups.Count; g++)
            Assert.True(groups[g] > groups[g - 1], $"cards per level by fives: {string.Join(", ", groups)}");
        Assert.True(openShare.TakeLast(group).Average() < openShare.Take(group).Average(), $"open share: {string.Join(", ", openShare)}");
    }

    // Before their tutorials have run, a joker, bomb or rocket goes on the uncovered card nearest the
    // bottom centre; the tutorial levels must give it something to show there.
    [Theory]
    [InlineData(4, "joker", 0)]
    [InlineData(6, "bomb", 3)]
    [InlineData(8, "rocket", 3)]
    public void A_booster_tutorial_level_gives_its_booster_cards_to_take(int level, string booster, int othersTaken)
    {
        using var b = Build("level_" + level);
        var board = b.Board;
        var layout = SolverLayout.FromBoard(board);
        var uncovered = Enumerable.Range(0, layout.Count).Where(i => layout.IsUncovered(i, 0UL)).Select(i => board.m_cards[i]).ToList();
        var bottomCentre = new Vector3(0f, -Globals.gGameHeight * 0.5f, 0f);
        var card = uncovered.MinBy(c => Vector3.Distance(c.Owner.LocalPosition, bottomCentre));
        Assert.NotNull(card);
        uncovered.Remove(card!);
        var taken = booster switch
        {
            "bomb" => uncovered.Count(c => Vector3.Distance(c.Owner.Position, card!.Owner.Position) < 350f * board.m_cardsLayerScale),
            "rocket" => RocketHits(board, card!).Count(c => uncovered.Contains(c)),
            _ => 0,
        };
        Assert.True(taken >= othersTaken, $"level {level}: the {booster} on {card!.NameAndSuit} takes {taken} other cards");
    }

    private static IEnumerable<Card> RocketHits(GameBoard board, Card card)
    {
        var from = new Vector2(card.Owner.Position.X, -(Globals.gGameHeight / 2));
        var hits = Physics2D.CircleCastAll(from, 160f * board.m_cardsLayerScale, Vector2.UnitY, Globals.gGameHeight, "CardsLayer");
        return board.m_cards.Where(c => hits.Any(h => ReferenceEquals(h.Collider.Owner, c.Owner)));
    }
}

/// <summary>Every level file builds cleanly and fits the screen; the levels are split over parts that run side by side.</summary>
public abstract class LevelBuildTests<TPart> where TPart : ITestPart
{
    public static IEnumerable<object[]> Levels() => TestParts.Of<TPart>(LevelLayoutTests.AllLevels());

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_builds_without_soft_assertions_and_fits_between_the_top_bar_and_the_stock(int location, string name)
    {
        using var b = LevelLayoutTests.Build(location, name);
        Assert.DoesNotContain(b.Log, l => l.StartsWith("Assertion failed", StringComparison.Ordinal));
        var cards = b.Board.m_cards;
        Assert.NotEmpty(cards);
        // Card dispensers hold back their cards from the stock until they are uncovered.
        Assert.Equal(b.Board.m_deckCardsCountOnStart - b.Board.GetAddCordsCountFromAddCardLocker(), b.Deck.m_deckCardNames.Count);
        // A first waste card named by the file stays in the pool, so only the layout and the stock never repeat;
        // a mirror card shows the waste card, and butterfly cards are wild colour cards, as many of each as the file holds.
        var mirrors = cards.Where(c => c.m_attachedLocker?.m_name == "mirror").ToList();
        Assert.All(mirrors, c => Assert.Equal(b.Deck.m_upperCardNameAnSuit, c.NameAndSuit));
        var ids = cards.Except(mirrors).Where(c => c.m_attachedLocker?.m_name is not ("butterfly_red" or "butterfly_blue"))
            .Select(c => c.NameAndSuit).Concat(b.Deck.m_deckCardNames).ToList();
        Assert.All(ids.Append(b.Deck.m_upperCardNameAnSuit), id => Assert.True(LevelObjectNames.IsCardNameAndSuit(id), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());

        // Location 1 brings only the key cards of its chest; every chest stage has keys to take.
        var kinds = b.Board.m_cardLockers.Select(l => l.m_name).Distinct().ToList();
        if (location == LevelLayoutTests.Location)
        {
            Assert.Equal(b.ChestStage > 0 ? new[] { "key_card" } : Array.Empty<string>(), kinds);
            Assert.All(b.Board.m_cardLockers, l => Assert.False(l.IsFree));
        }
        Assert.Equal(b.ChestStage > 0, kinds.Contains("key_card"));

        var top = Globals.gGameHeight / 2f - LevelLayoutTests.TopBarHeight;
        var stockTop = b.Deck.Owner.Position.Y + LevelLayoutTests.CardHalfHeight;
        foreach (var card in cards)
        {
            var bounds = card.m_boxCollider!.WorldBounds;
            Assert.True(bounds.X >= -Globals.gGameWidth / 2f && bounds.XMax <= Globals.gGameWidth / 2f, $"{card.NameAndSuit} leaves the screen at x {card.Owner.LocalPosition.X}");
            Assert.True(bounds.YMax <= top && bounds.Y >= stockTop, $"{card.NameAndSuit} at y {card.Owner.LocalPosition.Y} runs into the bars or the stock");
        }
    }
}

public sealed class LevelBuildTests1 : LevelBuildTests<TestParts.P1> { }
public sealed class LevelBuildTests2 : LevelBuildTests<TestParts.P2> { }
public sealed class LevelBuildTests3 : LevelBuildTests<TestParts.P3> { }
public sealed class LevelBuildTests4 : LevelBuildTests<TestParts.P4> { }
public sealed class LevelBuildTests5 : LevelBuildTests<TestParts.P5> { }
public sealed class LevelBuildTests6 : LevelBuildTests<TestParts.P6> { }
public sealed class LevelBuildTests7 : LevelBuildTests<TestParts.P7> { }
public sealed class LevelBuildTests8 : LevelBuildTests<TestParts.P8> { }
public sealed class LevelBuildTests9 : LevelBuildTests<TestParts.P9> { }
public sealed class LevelBuildTests10 : LevelBuildTests<TestParts.P10> { }
