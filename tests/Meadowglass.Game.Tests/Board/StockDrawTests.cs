using Meadowglass.Engine;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game.Tests.Board;

/// <summary>A draw from the stock on a fixture board: when a tap is taken, how the stock and the waste top follow it.</summary>
public sealed class StockDrawTests
{
    private static Sprite? Face(BoardFixture f, string id) => f.Rt.App.GetCarImageByNameAndSuit(id);

    // A tap while a drawn card turns or an undone draw flies back is ignored; so is a tap on the empty
    // stock while crown cards still fly to it. Only the empty stock with nothing on its way says "empty".
    [Theory]
    [InlineData("opening", true, true)]
    [InlineData("undo flying back", true, true)]
    [InlineData("empty, crown card flying", true, true)]
    [InlineData("empty", false, false)]
    [InlineData("idle", true, false)]
    public void A_stock_tap_is_ignored_while_a_card_turns_or_flies_back_or_a_crown_card_is_on_its_way(string state, bool result, bool ignored)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        var empty = state.StartsWith("empty", StringComparison.Ordinal);
        if (empty) f.AddDeck("2_clubs", "5_spades");
        else f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var deck = f.Deck;
        if (empty) f.Draw();
        if (state == "empty, crown card flying")
        {
            f.AddStarPanel();
            f.Board.m_starsPanel!.m_flyedToDeckFromStartCardsCount = 1;
        }
        if (state == "opening") f.Board.MakeClickOnDeckAction();
        if (state == "undo flying back")
        {
            f.Draw();
            f.Board.MakeUndoAction();
            f.Step();
            Assert.True(deck.m_inMakeUndoCardFromDeck);
        }
        var (names, top) = (deck.m_deckCardNames.ToArray(), deck.m_upperCardNameAnSuit);

        Assert.Equal(result, deck.OpenCardFromDeck(false, out var wasIgnored));
        Assert.Equal(ignored, wasIgnored);
        if (state == "idle") Assert.Equal(names.Length - 1, deck.m_deckCardNames.Count);
        else
        {
            Assert.Equal(names, deck.m_deckCardNames);
            Assert.Equal(top, deck.m_upperCardNameAnSuit);
        }
    }

    // The rest of the stock slides up over 0.4 s while the drawn card turns; the waste top takes the
    // drawn card's name at once and its face only when the card has turned over, and the drawn object
    // then rests hidden in the pool.
    [Fact]
    public void A_draw_slides_the_stock_up_and_the_waste_shows_the_card_once_it_has_turned()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var deck = f.Deck;
        var drawn = deck.m_deckCardObjects[0];
        var next = deck.m_deckCardObjects[1];
        var image = deck.m_upperCardImage!;
        var oldFace = image.Sprite;
        Assert.Same(Face(f, "2_clubs"), oldFace);

        f.Board.MakeClickOnDeckAction();
        Assert.Equal("5_spades", deck.m_upperCardNameAnSuit);
        Assert.Same(oldFace, image.Sprite);
        f.StepSeconds(0.2f);
        Assert.True(System.Numerics.Vector3.Distance(next.LocalPosition, deck.m_deckCardsStartPos) > 1f, "the stock moved up at once");
        Assert.Same(oldFace, image.Sprite);
        Assert.True(drawn.FindChild("card_image")!.ActiveSelf);

        f.StepSeconds(0.25f);
        Assert.Equal(deck.m_deckCardsStartPos.X, next.LocalPosition.X, 2);
        Assert.Equal(deck.m_deckCardsStartPos.Y, next.LocalPosition.Y, 2);
        Assert.Same(Face(f, "5_spades"), image.Sprite);
        Assert.Null(deck.m_activeDeckCardOnOpenProcces);
        Assert.Contains(drawn, deck.m_removedDeckCardObjects);
        Assert.False(drawn.FindChild("card_image")!.ActiveSelf);
        Assert.False(drawn.FindChild("card_shadow_root")!.ActiveSelf);
        Assert.Equal("closed", drawn.GetComponent<Meadowglass.Engine.Animation.Animator>()!.CurrentStateName);
    }

    // A card still flying to the waste when a draw starts goes under the drawn card (but over the
    // waste top and the stock), then under the waste top once the drawn card has turned, and lands
    // without covering it.
    [Fact]
    public void A_card_flying_to_the_waste_when_a_draw_starts_lands_under_the_drawn_card()
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var deck = f.Deck;
        var drawn = deck.m_deckCardObjects[0];
        var upper = deck.m_upperCardObj!;
        f.Tap(three);
        f.Step();
        Assert.Single(deck.m_flayedToDeckCards);
        f.Board.MakeClickOnDeckAction();
        var flying = three.Owner;
        Assert.True(three.m_wasOpenCardFromDeckInFlyProcess);
        Assert.True(flying.SiblingIndex < drawn.SiblingIndex, "over the drawn card");
        Assert.True(flying.SiblingIndex > upper.SiblingIndex, "under the waste top");
        Assert.True(flying.SiblingIndex > deck.m_deckCardObjects[^1].SiblingIndex, "under the stock");

        f.StepSeconds(0.4f);
        Assert.Null(deck.m_activeDeckCardOnOpenProcces);
        Assert.Single(deck.m_flayedToDeckCards);
        Assert.Equal(upper.SiblingIndex - 1, flying.SiblingIndex);
        Assert.Same(Face(f, "5_spades"), deck.m_upperCardImage!.Sprite);

        f.StepSeconds(1f);
        Assert.Empty(deck.m_flayedToDeckCards);
        Assert.Equal("5_spades", deck.m_upperCardNameAnSuit);
        Assert.Same(Face(f, "5_spades"), deck.m_upperCardImage.Sprite);
    }

    // A card played onto the drawn card while it turns is still in the air when the turn ends: the
    // waste top keeps the played card's name and shows the drawn card's face until the played card lands.
    [Fact]
    public void A_card_played_while_the_drawn_card_turns_covers_its_face_when_it_lands()
    {
        using var f = new BoardFixture();
        var four = f.AddCard("4_hearts", 0, 300);
        var deck = DrawAndPlayDuringTheTurn(f, four);
        Assert.Equal("4_hearts", deck.m_upperCardNameAnSuit);

        f.StepSeconds(0.4f);
        Assert.Null(deck.m_activeDeckCardOnOpenProcces);
        Assert.Single(deck.m_flayedToDeckCards);
        Assert.Equal("4_hearts", deck.m_upperCardNameAnSuit);
        Assert.Same(Face(f, "5_spades"), deck.m_upperCardImage!.Sprite);
        Assert.True(deck.m_upperCardObj!.ActiveSelf);

        f.StepSeconds(1f);
        Assert.Empty(deck.m_flayedToDeckCards);
        Assert.Same(Face(f, "4_hearts"), deck.m_upperCardImage.Sprite);
    }

    // The stock 2 of clubs under 5, 6, 8 of spades: the 5 is drawn and, three frames into its turn, the card is
    // played onto it and flies to the waste.
    private static GameDeck DrawAndPlayDuringTheTurn(BoardFixture f, Card card)
    {
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        f.Board.MakeClickOnDeckAction();
        f.Step(3);
        f.Tap(card);
        f.Step();
        Assert.Single(f.Deck.m_flayedToDeckCards);
        return f.Deck;
    }

    // A card played while the drawn card turns, then sent on to a tapped obstacle card before the turn
    // ends, gives the waste back the drawn card: once turned, the waste shows the drawn card's face, not
    // the face from before the draw.
    [Fact]
    public void A_card_played_during_the_turn_and_sent_on_to_an_obstacle_leaves_the_drawn_cards_face()
    {
        using var f = new BoardFixture();
        var four = f.AddCard("4_hearts", 0, 300);
        var swamped = f.AddCard("3_hearts", -300, 300);
        f.AddLocker("swamp_card", 0, 0, swamped);
        var deck = DrawAndPlayDuringTheTurn(f, four);
        f.Tap(swamped);
        Assert.Empty(deck.m_flayedToDeckCards);
        Assert.Single(deck.m_flyedToCardsWithAttachedLockers);
        Assert.Equal("5_spades", deck.m_upperCardNameAnSuit);

        f.StepSeconds(0.4f);
        Assert.Null(deck.m_activeDeckCardOnOpenProcces);
        Assert.Equal("5_spades", deck.m_upperCardNameAnSuit);
        Assert.Same(Face(f, "5_spades"), deck.m_upperCardImage!.Sprite);
    }

    // A card an undo put back onto the stock comes again as it was: a forced draw does not swap it
    // for a playable card.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_card_put_back_by_an_undo_is_drawn_again_unchanged_even_when_forced(bool undone)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        var deck = f.Deck;
        if (undone)
        {
            f.Draw();
            f.Board.MakeUndoAction();
            f.StepSeconds(1f);
            Assert.False(deck.m_inMakeUndoCardFromDeck);
            Assert.Equal("2_clubs", deck.m_upperCardNameAnSuit);
        }
        Assert.Equal("5_spades", deck.m_deckCardNames[0]);
        Assert.True(deck.OpenCardFromDeck(true, out _));
        if (undone) Assert.Equal("5_spades", deck.m_upperCardNameAnSuit);
        else Assert.Contains(deck.m_upperCardName, new[] { "8", "10" });
    }
}
