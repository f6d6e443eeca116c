using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The pool random cards come from, the first waste card and the stock card that must give a move.</summary>
public sealed class CardPoolTests
{
    private static readonly string[] Suits = { "clubs", "diamonds", "hearts", "spades" };

    [Fact]
    public void A_coloured_pick_takes_the_first_card_of_its_colour_and_refills_a_pool_without_one()
    {
        using var f = new BoardFixture();
        var b = f.Board;
        b.CreateRandomCardNamesList();
        Assert.Equal(52, b.m_randomCardNames.Distinct().Count());

        b.m_randomCardNames = new List<string> { "5_clubs", "6_hearts", "7_spades", "8_diamonds" };
        Assert.Equal("6_hearts", b.GetRandomRedCardNameAndSuit());
        Assert.Equal("5_clubs", b.GetRandomBlackCardNameAndSuit());
        Assert.Equal(new[] { "7_spades", "8_diamonds" }, b.m_randomCardNames);

        b.m_randomCardNames = new List<string> { "5_clubs" };
        var red = b.GetRandomRedCardNameAndSuit();
        Assert.True(CommonFunctions.IsRedSuit(CommonFunctions.GetCardSuitByNameAndSuit(red)), red);
        Assert.Equal(51, b.m_randomCardNames.Count);
        Assert.DoesNotContain(red, b.m_randomCardNames);
    }

    // The forced first waste card refills an empty pool and stays in it.
    [Fact]
    public void The_forced_first_waste_card_refills_an_empty_pool_and_stays_in_it()
    {
        using var f = new BoardFixture();
        var b = f.Board;
        b.m_randomCardNames = new List<string> { "5_clubs" };
        b.DeleteCardNameAndSuitFromRandomList("5_clubs");
        Assert.Equal(new[] { "5_clubs" }, b.m_randomCardNames);
        b.m_randomCardNames = new List<string>();
        b.DeleteCardNameAndSuitFromRandomList("5_clubs");
        Assert.Equal(52, b.m_randomCardNames.Count);
        Assert.Contains("5_clubs", b.m_randomCardNames);
    }

    // On level 1 of locations 3 and 14, until won, the first waste card is one rank above the card under the level's
    // first obstacle ("9" gives "10"); elsewhere, once won, or without an obstacle on a card, the level file's card.
    [Theory]
    [InlineData(3, 1, -1, "on a card", true)]
    [InlineData(14, 1, 0, "on a card", true)]
    [InlineData(3, 1, 1, "on a card", false)]
    [InlineData(3, 2, -1, "on a card", false)]
    [InlineData(5, 1, -1, "on a card", false)]
    [InlineData(3, 1, -1, "free", false)]
    [InlineData(3, 1, -1, "none", false)]
    public void The_first_waste_card_of_locations_3_and_14_takes_the_card_under_the_first_obstacle(int location, int level, int result,
        string obstacle, bool forced)
    {
        using var f = new BoardFixture();
        var b = f.Board;
        b.m_mapBackObjId = location;
        Globals.gGameBoardId = level;
        if (result >= 0) f.Rt.User.SetFlag(User.LevelResultKey(location, level), result.ToString(System.Globalization.CultureInfo.InvariantCulture));
        b.m_forceOpenedCardInDeckName = "7_clubs";
        var card = f.AddCard("9_hearts", 0f, 0f);
        if (obstacle != "none") f.AddLockerFromTemplate("prefabs/cards/candle_card", 300f, 0f, obstacle == "on a card" ? card : null);

        var first = b.GetForceOpenedDeckCardNameOnStart();
        if (forced) Assert.Contains(first, Suits.Select(s => "10_" + s));
        else Assert.Equal("7_clubs", first);
        var asks = location == 3 && level == 1 && result <= 0 && obstacle != "on a card";
        Assert.Equal(asks, f.Rt.LogContains("The level's first obstacle lies on no card"));
    }

    // The playable stock card is one rank above a candidate, taken out of the pool when the pool holds it. The pool
    // holds only the card a candidate 5 of clubs would give ("6_hearts"), or an up/down card's next rank would give
    // ("7_hearts"); an open 9 elsewhere always counts, and its 10s are never in the pool.
    [Theory]
    [InlineData("open", "6_hearts", true)]
    [InlineData("face down", "6_hearts", false)]
    [InlineData("covered", "6_hearts", false)]
    [InlineData("candle_card", "6_hearts", true)]
    [InlineData("swamp_card", "6_hearts", true)]
    [InlineData("stone_card", "6_hearts", false)]
    [InlineData("lit lighthouse_fog", "6_hearts", false)]
    [InlineData("up_down_card", "6_hearts", false)]
    [InlineData("up_down_card", "7_hearts", true)]
    [InlineData("covered up_down_card", "7_hearts", false)]
    [InlineData("fog next for the lighthouse", "6_hearts", true)]
    [InlineData("fog next for a leaving lighthouse", "6_hearts", false)]
    public void A_forced_stock_card_follows_a_card_that_can_be_played(string five, string inPool, bool follows)
    {
        using var f = new BoardFixture();
        var b = f.Board;
        var card = f.AddCard("5_clubs", 0f, 0f, open: five != "face down");
        f.AddCard("9_hearts", 600f, 600f);
        CardsLocker On(string kind) => f.AddLockerFromTemplate("prefabs/cards/" + kind, 0f, 0f, card);
        CardsLocker? lighthouse = null;
        switch (five)
        {
            case "candle_card" or "swamp_card" or "stone_card" or "up_down_card":
                On(five);
                break;
            case "covered up_down_card":
                On("up_down_card");
                break;
            case "lit lighthouse_fog":
                lighthouse = f.AddLockerFromTemplate("prefabs/cards/lighthouse", -600f, 600f);
                lighthouse.m_cardLockerTarget = On("lighthouse_fog");
                break;
            case "fog next for the lighthouse" or "fog next for a leaving lighthouse":
                lighthouse = f.AddLockerFromTemplate("prefabs/cards/lighthouse", -600f, 600f);
                lighthouse.m_cardLockerPossibleTargets = new List<CardsLocker> { On("lighthouse_fog") };
                lighthouse.m_lockerDeleteEffectStarted = five.Contains("leaving", StringComparison.Ordinal);
                break;
        }
        if (five.StartsWith("covered", StringComparison.Ordinal)) f.AddCard("king_clubs", 60f, 60f, open: false);
        f.Step();
        b.m_randomCardNames = new List<string> { inPool };
        var idx = lighthouse?.m_cardLockerTargetIdx;

        var id = b.GetForceNeedCardNameAndSuit();
        Assert.Equal(follows, id == inPool);
        Assert.Equal(follows ? Array.Empty<string>() : new[] { inPool }, b.m_randomCardNames);
        if (!follows) Assert.StartsWith("10_", id, StringComparison.Ordinal);
        Assert.Equal(idx, lighthouse?.m_cardLockerTargetIdx);
        Assert.Equal(0, f.Rt.AssertionCount);
    }

    // Each try picks a candidate and a suit; tries 1 to 98 need a pool card, and the 99th is taken as it is.
    [Fact]
    public void After_98_tries_without_a_pool_card_the_99th_card_is_taken_as_it_is()
    {
        static string[] Tries(int seed)
        {
            var r = new Random(seed);
            return Enumerable.Range(0, GameBoard.ForceNeedCardTries).Select(_ =>
            {
                r.Next(0, 1);
                return "6_" + Suits[r.Next(0, Suits.Length)];
            }).ToArray();
        }
        var seed = Enumerable.Range(1, 100).First(s => Tries(s)[^1] != Tries(s)[^2]);
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0f, 0f);
        f.Step();
        f.Board.m_randomCardNames = new List<string> { "2_clubs" };
        Rng.Seed(seed);

        Assert.Equal(Tries(seed)[^1], f.Board.GetForceNeedCardNameAndSuit());
        Assert.Equal(new[] { "2_clubs" }, f.Board.m_randomCardNames);
    }

    // The 99th try's card is taken unchecked: when the pool holds it, it stays there.
    [Fact]
    public void A_99th_try_that_meets_a_pool_card_leaves_it_in_the_pool()
    {
        // One five among 24 kings: a try meets the pool's only card, the 6 of hearts, once in a hundred.
        const int cards = 25;
        static bool[] Hits(int seed)
        {
            var r = new Random(seed);
            return Enumerable.Range(0, 99).Select(_ =>
            {
                var five = r.Next(0, cards) == 0;
                return five & Suits[r.Next(0, Suits.Length)] == "hearts";
            }).ToArray();
        }
        var seed = Enumerable.Range(1, 100000).First(s => Hits(s)[^1] && !Hits(s)[..^1].Any(h => h));
        using var f = new BoardFixture();
        f.AddCard("5_clubs", -500f, -600f);
        for (var i = 1; i < cards; i++) f.AddCard("king_spades", -500f + 250f * (i % 5), -600f + 300f * (i / 5));
        f.Step();
        f.Board.m_randomCardNames = new List<string> { "6_hearts" };
        Rng.Seed(seed);

        Assert.Equal("6_hearts", f.Board.GetForceNeedCardNameAndSuit());
        Assert.Equal(new[] { "6_hearts" }, f.Board.m_randomCardNames);
        Assert.Equal(0, f.Rt.AssertionCount);
    }

    [Fact]
    public void With_no_card_that_can_be_played_the_stock_card_is_any_pool_card()
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0f, 0f, open: false);
        f.Step();
        f.Board.m_randomCardNames = new List<string> { "2_clubs" };
        Assert.Equal("2_clubs", f.Board.GetForceNeedCardNameAndSuit());
        Assert.Empty(f.Board.m_randomCardNames);
        Assert.True(f.Rt.LogContains("No card on the board gives a move"));
    }
}
