using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The undo of a draw: a copy of the waste top closes back onto the stock, and the drawn card is its top card again.</summary>
public sealed class StockUndoTests
{
    private static Sprite? Face(BoardFixture f, string id) => f.Rt.App.GetCarImageByNameAndSuit(id);

    [Fact]
    public void The_waste_top_closes_back_onto_the_stock_in_0_4_s_and_the_drawn_card_is_the_stocks_top_card_again()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var deck = f.Deck;
        var slots = deck.m_deckCardObjects.Select(o => o.LocalPosition).ToList();
        var drawn = deck.m_deckCardObjects[0];
        f.Draw();
        var from = deck.m_upperCardObj!.Position;
        f.Board.MakeUndoAction();

        // A copy of the waste top, drawn over it, closes as the drawn card; the waste shows the card from before at once.
        var copy = deck.Owner.Parent!.Children.Single(c => c.Name == GameDeck.UndoCardName);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(from, copy.Position);
        Assert.Equal(Vector3.One, copy.LocalScale);
        var canvas = copy.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(deck.m_canvas!.SortingLayerName, canvas.SortingLayerName);
        Assert.Equal(2 * (copy.SiblingIndex + 1), canvas.SortingOrder);
        Assert.Equal("5_spades", copy.GetComponent<DeckCard>()!.m_cardNameAndSuit);
        Assert.True(deck.m_inMakeUndoCardFromDeck);
        Assert.Equal("2_clubs", deck.m_upperCardNameAnSuit);
        Assert.Same(Face(f, "2_clubs"), deck.m_upperCardImage!.Sprite);

        // It eases out towards the stock's top slot over 0.4 s.
        var to = deck.Owner.TransformPoint(deck.m_deckCardsStartPos);
        f.StepSeconds(0.2f);
        var done = (from.X - copy.Position.X) / (from.X - to.X);
        Assert.InRange(done, 0.65f, 0.76f);

        // Landed: the copy is gone and the drawn card's own object tops the stock face down, to be drawn again as it was.
        f.StepSeconds(0.3f);
        Assert.False(copy.IsAlive);
        Assert.False(deck.m_inMakeUndoCardFromDeck);
        Assert.Equal(new[] { "5_spades", "6_spades", "8_spades" }, deck.m_deckCardNames);
        Assert.Same(drawn, deck.m_deckCardObjects[0]);
        Assert.True(drawn.FindChild("card_image")!.ActiveSelf);
        Assert.True(drawn.FindChild("card_shadow_root")!.ActiveSelf);
        Assert.Same(Face(f, GameDeck.ClosedImage), drawn.FindChild("card_image")!.GetComponent<Image>()!.Sprite);
        var back = drawn.GetComponent<DeckCard>()!;
        Assert.True(back.m_undoCard);
        Assert.True(back.m_needChangeUpperCardImageThenOpenFromDeck);
        Assert.False(back.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper);
        Assert.Equal(deck.m_deckCardsStartPos, drawn.LocalPosition);
        Assert.NotEqual(slots[1], deck.m_deckCardObjects[1].LocalPosition); // the rest slide down a slot over 0.4 s
        f.StepSeconds(0.45f);
        Assert.Equal(slots, deck.m_deckCardObjects.Select(o => o.LocalPosition));
        Assert.Equal(new[] { 1f, Globals.gNotAvailableCardColor, Globals.gNotAvailableCardColor },
            deck.m_deckCardObjects.Select(o => o.GetComponent<DeckCard>()!.m_cardImageColor));
    }

    // The last card drawn and taken back: the nothing-to-draw marker goes; a joker shows its face on the stock.
    [Theory]
    [InlineData("5_spades", GameDeck.ClosedImage)]
    [InlineData(GameDeck.JokerId, GameDeck.JokerId)]
    public void The_last_card_taken_back_hides_the_empty_stock_marker_and_a_joker_comes_back_face_up(string card, string face)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", card);
        var deck = f.Deck;
        f.Draw();
        f.StepSeconds(1.5f);
        Assert.True(deck.m_endHandObj!.ActiveSelf);
        f.Board.MakeUndoAction();
        f.StepSeconds(1.2f);
        Assert.False(deck.m_endHandObj.ActiveSelf);
        Assert.Equal(new[] { card }, deck.m_deckCardNames);
        Assert.Same(Face(f, face), deck.m_deckCardObjects[0].FindChild("card_image")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Two_draws_taken_back_each_bring_their_own_card_object_back()
    {
        using var f = new BoardFixture();
        f.Rt.User.m_coins = 100;
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var deck = f.Deck;
        var objects = deck.m_deckCardObjects.ToList();
        f.Draw();
        f.Draw();
        f.Board.MakeUndoAction();
        f.StepSeconds(0.6f);
        f.Board.MakeUndoAction();
        f.StepSeconds(1f);
        Assert.Equal(new[] { "5_spades", "6_spades", "8_spades" }, deck.m_deckCardNames);
        Assert.Equal(objects, deck.m_deckCardObjects);
    }

    // The waste had a card under its top: that card shows while the waste card is on its way back, and the waste card's
    // own face shows once it lands.
    [Fact]
    public void A_waste_card_taken_back_from_an_obstacle_card_shows_its_face_on_the_waste_again()
    {
        using var level = new Obstacles.ObstacleLevel(Obstacles.ObstacleLevel.Obj("random_card_spices", 540, 700), "2_clubs");
        var deck = level.Board.m_deck!;
        level.Draw();
        var drawn = deck.m_upperCardNameAnSuit;
        var spices = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == "spices_card");
        spices.ChangeNameAndSuit(CommonFunctions.GetUpDownCardLockerNextCardName(1, deck.m_upperCardName) + "_spades", true);
        level.Host.Host.Tap(spices.Owner);
        level.Host.Seconds(2f);
        Assert.Equal("2_clubs", deck.m_upperCardNameAnSuit);
        level.Board.MakeUndoAction();
        level.Host.Seconds(1.2f);
        Assert.Equal(drawn, deck.m_upperCardNameAnSuit);
        Assert.True(deck.m_upperCardObj!.ActiveSelf);
        Assert.Same(level.Host.App.GetCarImageByNameAndSuit(drawn), deck.m_upperCardImage!.Sprite);
    }
}
