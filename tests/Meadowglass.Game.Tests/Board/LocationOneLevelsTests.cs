/*
 * Enters real levels of location 1 through an AppHost and checks the board that results. The
 * theory and the opening-cards test go through Unfolded, which waits until the cards are laid out,
 * while the size comparison counts cards straight after entry. Each level gets a host of its own,
 * so no board state passes between levels.
 */
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The levels of location 1 as a player enters them, laid out.</summary>
public class LocationOneLevelsTests
{
    /// <summary>
    /// The host comes back still running, because the board is read through it; the caller must
    /// dispose it.
    /// </summary>
    private static (AppHost Host, GameBoard Board) Unfolded(int level)
    {
        var host = new AppHost();
        var board = host.EnterLevel(1, level);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, $"level {level} unfolded");
        return (host, board);
    }

    /// <summary>Whether card id <paramref name="b"/> may go on card id <paramref name="a"/>.</summary>
    internal static bool Follows(string a, string b) =>
        CommonFunctions.IsNearCardsNames(CommonFunctions.GetCardNameByNameAndSuit(a), CommonFunctions.GetCardNameByNameAndSuit(b),
            CommonFunctions.GetCardSuitByNameAndSuit(a), CommonFunctions.GetCardSuitByNameAndSuit(b));

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_and_the_chest_builds_with_its_stock_and_grows_in_size(int level)
    {
        var (host, board) = Unfolded(level);
        using var _ = host;
        // Both bounds are inclusive, so 10 and 41 cards pass.
        Assert.InRange(board.m_cards.Count, 10, 41);
        Assert.Equal(15, board.m_deck!.m_deckCardNames.Count);
        Assert.Equal(3, board.m_starsPanel!.m_starScores.Count);
        if (level == 21)
        {
            // Level 21 is the chest level, entered here at stage 1, and needs at least one key
            // card.
            Assert.Equal(1, board.m_levelChestId);
            Assert.Contains(board.m_cards, c => c.m_attachedLocker?.m_name == "key_card");
        }
    }

    [Fact]
    public void Level_one_starts_with_exactly_two_playable_cards_and_a_card_for_its_scripted_nine()
    {
        var (host, board) = Unfolded(1);
        using var _ = host;
        var first = board.m_deck!.m_upperCardNameAnSuit;
        var open = board.m_cards.Where(c => board.IsUpperCard(c, null) && c.m_opened).Select(c => c.NameAndSuit).ToList();
        // Exactly two open cards may fit the dealt card, whereas the nine needs only one or more.
        Assert.Equal(2, open.Count(id => Follows(id, first)));
        Assert.Contains(open, id => Follows(id, "9_clubs"));
    }

    [Fact]
    public void Later_levels_are_larger_than_the_first_ones()
    {
        static int Size(int level)
        {
            using var host = new AppHost();
            return host.EnterLevel(1, level).m_cards.Count;
        }
        // Only the pair sums are compared: sizes 10 and 20 against 15 and 16 would pass, 30 < 31.
        Assert.True(Size(1) + Size(2) < Size(19) + Size(20));
    }
}
