namespace Meadowglass.Game.Tests.Board;

/// <summary>The level opens with a waste card that gives a move, taken from the stock when the dealt one gives none.</summary>
public sealed class FirstWasteCardTests
{
    // The waste top dealt, whether the level file named it, the stock (drawn first to last) over a
    // single open 5 of clubs; then the waste top and the stock after the start, and whether the level's
    // fault is told.
    public static TheoryData<string, bool, string, string, string, bool> Deals() => new()
    {
        // The first stock card that gives a move swaps with the dealt one.
        { "king_hearts", false, "9_spades 6_hearts 4_diamonds", "6_hearts", "9_spades king_hearts 4_diamonds", false },
        { "king_hearts", false, "4_spades 6_hearts", "4_spades", "king_hearts 6_hearts", false },
        // A dealt card that gives a move, or one the level names, stays.
        { "4_hearts", false, "9_spades 6_hearts", "4_hearts", "9_spades 6_hearts", false },
        { "king_hearts", true, "9_spades 6_hearts", "king_hearts", "9_spades 6_hearts", false },
        // No stock card helps: all stays as dealt.
        { "king_hearts", false, "9_spades jack_clubs", "king_hearts", "9_spades jack_clubs", true },
    };

    [Theory, MemberData(nameof(Deals))]
    public void A_dealt_waste_card_without_a_move_trades_places_with_the_first_stock_card_that_has_one(
        string dealt, bool named, string stock, string top, string after, bool told)
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0, 300);
        // A mirror shows the waste card; closed, it gives no move of its own.
        var mirrored = f.AddCard("2_clubs", 600, 300, open: false);
        f.AddLocker(Mirror.Name, 0, 0, mirrored);
        f.AddDeck(dealt, stock.Split(' '));
        if (named) f.Board.m_forceOpenedCardInDeckName = dealt;
        var asserts = f.Rt.AssertionCount;
        var shown = f.Deck.m_upperCardImage!.Sprite;
        f.Board.ForceMakePossibleMovesOnStart();

        Assert.Equal(top, f.Deck.m_upperCardNameAnSuit);
        Assert.Equal(after, string.Join(' ', f.Deck.m_deckCardNames));
        // The mirror follows a new waste card.
        Assert.Equal(top != dealt ? top : "2_clubs", mirrored.NameAndSuit);
        Assert.Equal(told ? 1 : 0, f.Rt.AssertionCount - asserts);
        // The waste card's face is left to its opening.
        Assert.Same(shown, f.Deck.m_upperCardImage.Sprite);
    }
}
