namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// How the level auto-tester weighs the uncovered cards: the move chains a card opens, what lies
/// under it, the free obstacles it touches, and which card it plays.
/// </summary>
public sealed class TesterChoiceTests
{
    // Cards far apart (no card touches another), "id" or "id@mirror" for a card carrying a mirror.
    private static List<Card> Row(BoardFixture f, params string[] ids)
    {
        var cards = new List<Card>();
        for (var i = 0; i < ids.Length; i++)
        {
            var parts = ids[i].Split('@');
            var card = f.AddCard(parts[0], -900f + 300f * i, 700f);
            if (parts.Length > 1) f.AddLocker(parts[1], 0f, 0f, card);
            cards.Add(card);
        }
        f.Step();
        return cards;
    }

    [Theory]
    // One neighbour is 1; each neighbour adds its own chain while depth is left.
    [InlineData("5_clubs 6_clubs", 5, false, 1)]
    [InlineData("5_clubs 9_clubs", 5, false, 0)]
    [InlineData("5_clubs 6_clubs 7_clubs 8_clubs 9_clubs", 1, false, 1)]
    [InlineData("5_clubs 6_clubs 7_clubs 8_clubs 9_clubs", 2, false, 2)]
    [InlineData("5_clubs 6_clubs 7_clubs 8_clubs 9_clubs", 3, false, 3)]
    [InlineData("5_clubs 6_clubs 7_clubs 8_clubs 9_clubs", 5, false, 4)]
    // Both neighbours of the 5 chain on: 4 -> 3 and 6 -> 7.
    [InlineData("5_clubs 4_clubs 6_clubs 3_clubs 7_clubs", 5, false, 3)]
    // The neighbours found join the ignore list: the 4, found with the 6, is not reached again through the 5 of hearts.
    [InlineData("5_clubs 6_clubs 4_clubs 5_hearts", 5, false, 2)]
    // A mirror counts as the waste top's rank (7) when asked, else as no rank at all; deeper down always as none.
    [InlineData("6_clubs 2_clubs@mirror", 5, true, 1)]
    [InlineData("6_clubs 2_clubs@mirror", 5, false, 0)]
    [InlineData("2_clubs@mirror 8_clubs", 5, true, 1)]
    [InlineData("5_clubs 6_clubs 2_clubs@mirror", 5, true, 1)]
    public void The_move_chain_score_counts_the_neighbours_found_to_the_depth(string ids, int depth, bool mirrorsAsWaste, int expected)
    {
        using var f = new BoardFixture();
        var cards = Row(f, ids.Split(' '));
        Assert.Equal(expected, f.Board.CalcCardScoreByMoves(cards[0], cards, null, mirrorsAsWaste, depth, "7"));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("key_card", 2f)]
    [InlineData("forge_card", 2f)]
    [InlineData("swamp_card", 1f)]
    [InlineData("stone_card", 0.1f)]
    public void What_lies_under_a_card_weighs_by_how_easily_it_is_taken(string? obstacle, float expected)
    {
        using var f = new BoardFixture();
        var under = f.AddCard("9_hearts", 0f, -60f, open: false);
        if (obstacle != null) f.AddLocker(obstacle, 0f, 0f, under);
        var top = f.AddCard("6_clubs", 0f, 0f);
        f.Step();
        Assert.Equal(expected, f.Board.CalcCardScoreByDeep(top), 3);
    }

    // A card below that touches only a free obstacle under the card counts too.
    [Fact]
    public void The_cards_under_a_card_count_through_a_free_obstacle()
    {
        using var f = new BoardFixture();
        f.AddCard("2_hearts", 0f, -400f, open: false);
        f.AddLocker("stone_card", 0f, -200f);
        var top = f.AddCard("6_clubs", 0f, 0f);
        f.Step();
        Assert.Equal(1f, f.Board.CalcCardScoreByDeep(top), 3);
    }

    [Fact]
    public void The_cards_under_a_card_count_through_each_other_and_not_those_over_it()
    {
        using var f = new BoardFixture();
        var lowest = f.AddCard("2_hearts", 0f, -300f, open: false);
        f.AddCard("3_hearts", 0f, -150f, open: false);
        var top = f.AddCard("6_clubs", 0f, 0f);
        f.AddCard("8_clubs", 0f, 150f);
        f.Step();
        Assert.Equal(2f, f.Board.CalcCardScoreByDeep(top), 3);
        Assert.Equal(0f, f.Board.CalcCardScoreByDeep(lowest), 3);
    }

    [Theory]
    [InlineData("stone_card", true, false, 1)]
    [InlineData("stone_card", false, false, 0)]
    [InlineData("stone_card", true, true, 0)]
    [InlineData("waterfall_card_locker", true, false, 0)]
    public void A_free_obstacle_under_the_card_or_its_group_and_touching_it_counts(string kind, bool below, bool hidden, int expected)
    {
        using var f = new BoardFixture();
        if (below)
        {
            var l = f.AddLocker(kind, 0f, 60f);
            l.m_hided = hidden;
        }
        var top = f.AddCard("6_clubs", 0f, 0f);
        if (!below) f.AddLocker(kind, 0f, 60f);
        f.Step();
        Assert.Equal(expected, f.Board.CalcCardScoresByOverlapUnattachedLocker(top));
    }

    // Asked for the lower card, the group still takes the card above it, but not a card that only touches
    // one of the obstacles.
    [Fact]
    public void The_free_obstacle_pairs_take_the_cards_above_and_none_reached_through_an_obstacle()
    {
        using var f = new BoardFixture();
        // The first stone touches the lower card only, the second the top card only; the far card touches the first stone.
        f.AddLocker("stone_card", 0f, -250f);
        f.AddLocker("stone_card", 120f, 80f);
        var under = f.AddCard("9_hearts", 0f, -150f, open: false);
        f.AddCard("6_clubs", 0f, 0f);
        f.AddCard("2_hearts", 0f, -450f, open: false);
        f.Step();
        Assert.Equal(2, f.Board.CalcCardScoresByOverlapUnattachedLocker(under));
    }

    [Fact]
    public void The_free_obstacles_are_counted_for_each_card_of_the_group_they_lie_under()
    {
        using var f = new BoardFixture();
        // The obstacle lies under the lower card of the group only; the top card does not touch it.
        f.AddLocker("stone_card", 0f, -250f);
        var under = f.AddCard("9_hearts", 0f, -150f, open: false);
        var top = f.AddCard("6_clubs", 0f, 0f);
        f.Step();
        Assert.Equal(1, f.Board.CalcCardScoresByOverlapUnattachedLocker(top));
        Assert.Equal(1, f.Board.CalcCardScoresByOverlapUnattachedLocker(under));
    }

    [Theory]
    // Waste top 5. The 6 opens the 7; the 4 opens nothing: the 6 is played.
    [InlineData("4_clubs 6_clubs 7_hearts", "6_clubs")]
    // Equal scores: the first one scored is played.
    [InlineData("4_clubs 6_clubs", "4_clubs")]
    [InlineData("6_clubs 4_clubs", "6_clubs")]
    // Nothing fits the 5.
    [InlineData("9_clubs 2_clubs", null)]
    // An obstacle that neither a bomb nor a waste card clears keeps its card from being played.
    [InlineData("6_clubs@stone_card 4_clubs", "4_clubs")]
    [InlineData("6_clubs@key_card 4_clubs", "6_clubs")]
    [InlineData("6_clubs@swamp_card 4_clubs", "6_clubs")]
    // Counting the mirror as the waste top's rank gives the 4 a longer chain: the mirror takes its place.
    [InlineData("4_clubs 9_clubs@mirror", "9_clubs")]
    // The 4 opens the 3 either way: equal chains, the 4 keeps its place.
    [InlineData("4_clubs 3_clubs 9_clubs@mirror", "4_clubs")]
    // A layout of one column lets a mirror be played whatever the waste top; two columns do not.
    [InlineData("9_clubs@mirror", "9_clubs")]
    [InlineData("9_clubs@mirror 2_clubs", null)]
    // Otherwise equal, the card carrying an obstacle scores one more.
    [InlineData("4_clubs 6_clubs@key_card", "6_clubs")]
    public void The_tester_plays_the_card_with_the_best_score(string ids, string? expected)
    {
        using var f = new BoardFixture();
        var cards = Row(f, ids.Split(' '));
        var chosen = f.Board.ChooseCardForLevelTester(cards, "5", "hearts");
        Assert.Equal(expected, chosen == null ? null : chosen.m_name + "_" + chosen.m_suit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mirror_given_a_score_by_two_cards_keeps_the_higher_one(bool highFirst)
    {
        using var f = new BoardFixture();
        // Waste top 5. Both sixes hand their score to the mirror (1, and 2 with the card under the other six),
        // in either order; the 4 opens the 3 either way and keeps its own 2 (1 and the card under it).
        // The mirror, scored first, wins the tie.
        var low = f.AddCard("6_clubs", -800f, 700f);
        f.AddCard("9_hearts", -400f, 620f, open: false);
        var high = f.AddCard("6_spades", -400f, 700f);
        f.AddCard("10_hearts", 0f, 620f, open: false);
        var four = f.AddCard("4_hearts", 0f, 700f);
        var three = f.AddCard("3_diamonds", 400f, 700f);
        var mirror = f.AddCard("9_clubs", 800f, 700f);
        f.AddLocker("mirror", 0f, 0f, mirror);
        f.Step();
        var upper = highFirst ? new List<Card> { high, low, four, three, mirror } : new List<Card> { low, high, four, three, mirror };
        Assert.Same(mirror, f.Board.ChooseCardForLevelTester(upper, "5", "hearts"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_that_frees_more_is_played_before_one_that_opens_a_chain(bool overObstacle)
    {
        using var f = new BoardFixture();
        // The 4 lies over two face-down cards (2 points) or over a free obstacle (5 points); the 6 opens
        // the 7 (1 point) and lies over nothing.
        if (overObstacle) f.AddLocker("stone_card", -400f, -100f);
        else
        {
            f.AddCard("9_hearts", -400f, -150f, open: false);
            f.AddCard("10_hearts", -400f, -75f, open: false);
        }
        var four = f.AddCard("4_clubs", -400f, 0f);
        var six = f.AddCard("6_clubs", 400f, 0f);
        var seven = f.AddCard("7_hearts", 800f, 0f);
        f.Step();
        Assert.Same(four, f.Board.ChooseCardForLevelTester(new List<Card> { six, seven, four }, "5", "hearts"));
    }
}
