using System.Numerics;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Where the pre-level jokers, bombs and rockets go when the level is built.</summary>
public sealed class BoosterPlacementTests
{
    private static readonly string[] Tutors = { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" };

    private static BoardFixture Fixture(int seed = 1, bool tutorsSeen = true)
    {
        var f = new BoardFixture(seed);
        if (tutorsSeen)
            foreach (var t in Tutors) f.Rt.User.SetFlag(t, "yes");
        return f;
    }

    /// <summary>One booster of the kind placed as the level start places it; the card it went on, if any.</summary>
    private static Card? Place(BoardFixture f, string kind)
    {
        f.Step();
        if (kind == "joker") Globals.gNeedJockerCardsOnGameBoard = 1;
        else if (kind == "bomb") Globals.gNeedBombCardsOnGameBoard = 1;
        else Globals.gNeedRocketCardsOnGameBoard = 1;
        f.Board.GenerateBoostersIfNeed();
        return kind == "joker"
            ? f.Board.m_cardForMakeJockersAfterUnfold.SingleOrDefault()
            : f.Board.m_cards.SingleOrDefault(c => c.m_attachedBombOrRocket != null);
    }

    private static CardsLocker Obstacle(BoardFixture f, string kind, float x, float y, Card? on = null) =>
        f.AddLockerFromTemplate("prefabs/cards/" + kind, x, y, on);

    // X lies under the one card Y; Z lies under the two cards beside each other above it. The rows change X, Y
    // or what lies around Y; "stone over Y" is a free stone that touches Y, drawn above it, and not X.
    public static TheoryData<string, string, string> Candidates => new()
    {
        { "bomb", "", "X" },
        { "joker", "", "X" },
        { "bomb", "stone on X", "Z" },
        { "bomb", "butterfly_blue on X", "Z" },
        { "bomb", "butterfly_red on X", "Z" },
        { "bomb", "candle_card on X", "X" },
        { "joker", "up_down_card on X", "Z" },
        { "bomb", "up_down_card on X", "X" },
        { "rocket", "up_down_card on X", "X" },
        { "bomb", "stone over Y", "Z" },
        // Drawn below Y, the same stone does not count.
        { "bomb", "stone under Y", "X" },
        // An obstacle on Y is no free obstacle.
        { "bomb", "candle_card on Y", "X" },
        // Y lies over X only through a free stone between them: X is still under one card.
        { "joker", "Y over X through a stone", "X" },
    };

    [Theory, MemberData(nameof(Candidates))]
    public void A_booster_goes_on_a_card_under_one_card_else_under_two(string kind, string change, string expected)
    {
        // Each seed draws its own way among equal candidates: the cards under other cards are not candidates.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var f = Fixture(seed);
            var x = f.AddCard("5_clubs", -400f, 0f, open: false);
            if (change == "stone on X") Obstacle(f, "stone_card", 0f, 0f, x);
            if (change.EndsWith(" on X", StringComparison.Ordinal) && change != "stone on X")
                Obstacle(f, change[..change.IndexOf(' ')], 0f, 0f, x);
            if (change == "stone under Y") Obstacle(f, "stone_card", -400f, 250f);
            if (change == "Y over X through a stone") Obstacle(f, "stone_card", -400f, 150f);
            var y = f.AddCard("6_clubs", -400f, change == "Y over X through a stone" ? 300f : 80f);
            if (change == "candle_card on Y") Obstacle(f, "candle_card", 0f, 0f, y);
            if (change == "stone over Y") Obstacle(f, "stone_card", -400f, 250f);
            var z = f.AddCard("7_clubs", 400f, 0f, open: false);
            f.AddCard("8_clubs", 260f, 150f);
            f.AddCard("9_clubs", 540f, 150f);

            var placed = Place(f, kind);
            Assert.Same(expected == "X" ? x : z, placed);
        }
    }

    // The second bomb passes over the card that carries the first: X, the only card under one card, takes the
    // first and Z, under two, the second, without X being weighed again as a candidate.
    [Fact]
    public void A_second_bomb_passes_over_the_card_that_carries_the_first()
    {
        using var f = Fixture();
        var x = f.AddCard("5_clubs", -400f, 0f, open: false);
        f.AddCard("6_clubs", -400f, 80f);
        var z = f.AddCard("7_clubs", 400f, 0f, open: false);
        f.AddCard("8_clubs", 260f, 150f);
        f.AddCard("9_clubs", 540f, 150f);
        f.Step();
        Globals.gNeedBombCardsOnGameBoard = 2;

        f.Board.GenerateBoostersIfNeed();
        Assert.Equal(new[] { x, z }, f.Board.m_cards.Where(c => c.m_attachedBombOrRocket != null));
        Assert.False(f.Rt.LogContains("No booster card among the candidates"));
    }

    // Before its tutorial a booster goes on the uncovered card without an obstacle nearest the bottom centre: the
    // face-down A, not B lower at the side, not the candle's card, not the top card.
    [Theory]
    [InlineData("joker")]
    [InlineData("bomb")]
    [InlineData("rocket")]
    public void Before_its_tutorial_a_booster_goes_on_the_free_card_nearest_the_bottom_centre(string kind)
    {
        using var f = Fixture(tutorsSeen: false);
        f.AddCard("2_clubs", 0f, 400f);
        var a = f.AddCard("3_clubs", 0f, -300f, open: false);
        f.AddCard("4_clubs", 500f, -400f);
        var candle = f.AddCard("5_clubs", -250f, -480f);
        Obstacle(f, "candle_card", 0f, 0f, candle);

        Assert.Same(a, Place(f, kind));
        // A joker's card turns face up at once, before the opening pass.
        if (kind == "joker") Assert.True(a.m_opened);
    }

    // The jokers' first four levels bring the hint that a joker may be played.
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_joker_brings_its_hint_in_the_first_four_levels_with_jokers(int used, bool hint)
    {
        using var f = Fixture();
        f.Rt.User.SetFlag("jocker_used_count", used.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var x = f.AddCard("5_clubs", 0f, 0f, open: false);
        f.AddCard("6_clubs", 0f, 80f);

        Assert.Same(x, Place(f, "joker"));
        Assert.True(x.m_opened);
        Assert.Equal(hint, f.Board.m_needHintPossibleUseJocker);
        Assert.Equal(used + 1, f.Rt.User.GetIntFlag("jocker_used_count", 0));
    }

    // A level whose boosters hold no joker leaves the jokers' level count alone.
    [Fact]
    public void A_level_without_jokers_does_not_count_as_a_joker_level()
    {
        using var f = Fixture();
        f.Rt.User.SetFlag("jocker_used_count", "2");
        f.AddCard("5_clubs", 0f, 0f, open: false);
        f.AddCard("6_clubs", 0f, 80f);

        Assert.NotNull(Place(f, "bomb"));
        Assert.Empty(f.Board.m_cardForMakeJockersAfterUnfold);
        Assert.Equal(2, f.Rt.User.GetIntFlag("jocker_used_count", 0));
    }

    // With no card under one or two cards, the first uncovered card without an obstacle takes it; with none, nothing
    // does. Three cards side by side, the first ones carrying candles.
    [Theory]
    [InlineData("joker", 1)]
    [InlineData("bomb", 1)]
    [InlineData("bomb", 2)]
    [InlineData("joker", 3)]
    [InlineData("bomb", 3)]
    public void Without_a_covered_card_a_booster_goes_on_the_first_free_card(string kind, int candles)
    {
        using var f = Fixture();
        for (var i = 0; i < 3; i++)
        {
            var c = f.AddCard($"{i + 2}_clubs", -400f + 400f * i, 0f);
            if (i < candles) Obstacle(f, "candle_card", 0f, 0f, c);
        }

        var placed = Place(f, kind);
        Assert.True(f.Rt.LogContains("No card lies under one or two cards for a booster"));
        Assert.Same(candles < 3 ? f.Board.m_cards[candles] : null, placed);
        Assert.Equal(candles == 3, f.Rt.LogContains("No uncovered card without an obstacle for a booster"));
        Assert.Equal(0, Globals.gNeedJockerCardsOnGameBoard + Globals.gNeedBombCardsOnGameBoard);
    }

    // Three cards a, b, c, each under one card, in that order. The free stone lies as near a as b, and a second one far
    // off; the waterfall's obstacle lies nearer c and the candle on a lone card nearer b, but neither is a free
    // obstacle that draws a booster.
    [Fact]
    public void The_first_bomb_or_rocket_goes_by_a_free_obstacle_and_a_joker_anywhere()
    {
        var jokerCards = new HashSet<string>();
        for (var seed = 1; seed <= 6; seed++)
            foreach (var kind in new[] { "bomb", "rocket", "joker" })
            {
                using var f = Fixture(seed);
                var piles = new[] { -400f, 0f, 400f }.Select(x =>
                {
                    var under = f.AddCard($"{(int)(x / 400f) + 6}_hearts", x, 0f, open: false);
                    f.AddCard($"{(int)(x / 400f) + 6}_spades", x, 80f);
                    return under;
                }).ToList();
                Obstacle(f, "stone_card", -200f, -400f);
                Obstacle(f, "stone_card", 1200f, 1200f);
                Obstacle(f, "waterfall_card_locker", 400f, -300f);
                Obstacle(f, "candle_card", 0f, 0f, f.AddCard("king_clubs", 0f, -330f));

                var placed = Place(f, kind);
                Assert.NotNull(placed);
                if (kind == "joker") jokerCards.Add(placed!.NameAndSuit);
                else Assert.Same(piles[0], placed);
            }
        Assert.True(jokerCards.Count > 1, string.Join(", ", jokerCards));
    }

    /// <summary>A seed whose first draw in [0, 100) is <paramref name="draw"/>.</summary>
    private static int SeedDrawing(int draw) => Enumerable.Range(1, 100000).First(s => new Random(s).Next(0, 100) == draw);

    // The pick among the candidates, each at (x, 0): away from the bombs on the board (at the "bomb" xs), else near the
    // free stones (at the "stone" xs, on the same line). A draw below 51 takes the best, 51 and up the runner-up. -1: none.
    public static TheoryData<string, float[], float[], int, int> Picks => new()
    {
        // The farthest from the bomb; of equals, the first.
        { "bomb", new[] { 0f }, new[] { 300f, -300f }, 0, 0 },
        // The last is the best: the runner-up is the best before it.
        { "bomb", new[] { 0f }, new[] { 100f, 300f, 400f }, 50, 2 },
        { "bomb", new[] { 0f }, new[] { 100f, 300f, 400f }, 51, 1 },
        // The last is not the best: the runner-up is the best too.
        { "bomb", new[] { 0f }, new[] { 400f, 100f }, 0, 0 },
        { "bomb", new[] { 0f }, new[] { 400f, 100f }, 99, 0 },
        // Each candidate counts by the bomb nearest it.
        { "bomb", new[] { 0f, 1000f }, new[] { 500f, 100f }, 0, 0 },
        // A candidate where a bomb lies never becomes the best.
        { "bomb", new[] { 0f }, new[] { 0f }, 0, -1 },
        // The nearest the stone; the runner-up is the best before it.
        { "stone", new[] { 0f }, new[] { 300f, 100f, 200f }, 50, 1 },
        { "stone", new[] { 0f }, new[] { 300f, 100f, 200f }, 51, 0 },
        // The first is the best and there is no runner-up.
        { "stone", new[] { 0f }, new[] { 100f, 300f }, 99, 0 },
        // Each candidate counts by the stone nearest it.
        { "stone", new[] { 0f, 1000f }, new[] { 500f, 900f }, 0, 1 },
    };

    [Theory, MemberData(nameof(Picks))]
    public void A_bomb_or_rocket_goes_far_from_the_placed_ones_else_near_a_free_obstacle(string by, float[] at, float[] candidates,
        int draw, int expected)
    {
        using var f = Fixture();
        foreach (var x in at)
        {
            if (by == "stone") Obstacle(f, "stone_card", x, 0f);
            else f.Board.AttachBoosterToCard(GameBoard.BombKind, f.AddCard("king_clubs", x, 0f));
        }
        var p = candidates.Select((x, i) => f.AddCard($"{i + 2}_hearts", x, 0f)).ToList();
        f.Step();
        Meadowglass.Engine.Rng.Seed(SeedDrawing(draw));

        var picked = f.Board.GetCardForBoosterFromPossibleList(p, true);
        Assert.Same(expected < 0 ? null : p[expected], picked);
        Assert.Equal(expected < 0, f.Rt.LogContains("No booster card among the candidates"));
    }

    // A bomb or rocket lies right over its card and over the card's own obstacle, a rocket turned as its card; it
    // stays hidden until the opening ends.
    [Theory]
    [InlineData(GameBoard.BombKind, false, 0f)]
    [InlineData(GameBoard.BombKind, true, 0f)]
    [InlineData(GameBoard.RocketKind, false, 30f)]
    [InlineData(GameBoard.RocketKind, true, 30f)]
    public void A_booster_lies_over_its_card_and_its_obstacle_hidden_until_the_opening_ends(string kind, bool withObstacle, float angle)
    {
        using var f = Fixture();
        var card = f.AddCard("5_clubs", 100f, 50f, angle: 30f);
        var obstacle = withObstacle ? Obstacle(f, "candle_card", 0f, 0f, card) : null;
        var next = f.AddCard("6_clubs", 400f, 0f);
        f.Board.SetCardsOrderInLayerFromSybling();

        f.Board.AttachBoosterToCard(kind, card);
        var booster = card.m_attachedBombOrRocket!;
        Assert.Same(card, booster.m_attachedCard);
        Assert.Contains(booster, f.Board.m_cardLockers);
        Assert.Equal(card.Owner.SiblingIndex + (withObstacle ? 2 : 1), booster.Owner.SiblingIndex);
        Assert.Equal(card.Owner.LocalPosition, booster.Owner.LocalPosition);
        Assert.Equal(angle, booster.Owner.LocalAngle, 3);
        // Drawn in that order: the card, its obstacle, the booster, then the card after them.
        var drawn = new[] { card.Owner, obstacle?.Owner, booster.Owner, next.Owner }.OfType<Meadowglass.Engine.SceneObject>()
            .Select(o => o.GetComponent<Meadowglass.Engine.UI.Canvas>()!.SortingOrder).ToList();
        Assert.Equal(drawn.Distinct().Order(), drawn);
        Assert.False(booster.Owner.ActiveSelf);
        Assert.Equal(new[] { booster }, f.Board.m_boosterLockersToEnableAfterUnfold);
    }
}
