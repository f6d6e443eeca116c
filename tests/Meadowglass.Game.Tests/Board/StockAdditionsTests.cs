using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Cards put on the stock from its spare pool, cards a barrel burns off it, and the stock's final carousel.</summary>
public sealed class StockAdditionsTests
{
    private static readonly string[] Pool = { "5_clubs", "5_diamonds", "5_hearts", "5_spades", "5_clubs", "5_diamonds" };

    /// <summary>An open 9 over a waste 2 and a stock of two kings, with three spares and a pool of fives only.</summary>
    private static BoardFixture Stock(out List<SceneObject> spares)
    {
        var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades", "king_clubs");
        f.Board.m_randomCardNames = Pool.ToList();
        spares = f.Deck.m_removedDeckCardObjects.ToList();
        foreach (var s in spares)
        {
            var d = s.GetComponent<DeckCard>()!;
            d.m_needChangeUpperCardImageThenOpenFromDeck = false;
            d.m_undoCard = true;
            d.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper = true;
            s.LocalPosition = new Vector3(500f, 500f, 0f);
        }
        return f;
    }

    private static bool Face(SceneObject card) => card.FindChild("card_image")!.ActiveSelf;

    [Theory]
    [InlineData(3, 1, true, false)]
    [InlineData(2, 0, true, false)]
    [InlineData(2, -1, false, false)]
    [InlineData(2, -1, false, true)]
    [InlineData(4, -1, false, false)] // one more than the spares: the last is skipped
    public void Added_cards_come_from_the_spares_onto_the_stocks_top_with_the_forced_card_at_its_index(int count, int forced, bool fly, bool joker)
    {
        using var f = Stock(out var spares);
        var added = Math.Min(count, spares.Count);
        f.Deck.AddCards(count, forced, fly, true, joker);

        var names = f.Deck.m_deckCardNames;
        Assert.Equal(added + 2, names.Count);
        Assert.Equal(new[] { "king_spades", "king_clubs" }, names.Skip(added));
        for (var k = 0; k < added; k++)
        {
            if (k == forced) Assert.Contains(names[k].Split('_')[0], new[] { "8", "10" });
            else Assert.Equal(joker ? GameDeck.JokerId : "5", joker ? names[k] : names[k].Split('_')[0]);
        }
        // The last spare is taken first, so it ends lowest among the added ones.
        Assert.Equal(spares.Take(spares.Count - added), f.Deck.m_removedDeckCardObjects);
        var top = f.Deck.m_deckCardObjects.Take(added).ToList();
        Assert.Equal(spares.AsEnumerable().Reverse().Take(added).Reverse(), top);
        foreach (var obj in top)
        {
            var d = obj.GetComponent<DeckCard>()!;
            Assert.True(d.m_needChangeUpperCardImageThenOpenFromDeck);
            Assert.False(d.m_undoCard);
            Assert.False(d.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper);
            Assert.Equal(Globals.gGameApp!.GetCarImageByNameAndSuit(joker ? GameDeck.JokerId : GameDeck.ClosedImage)!.Name, obj.FindChild("card_image")!.GetComponent<Image>()!.Sprite?.Name);
            Assert.Equal(f.Deck.m_deckCardsStartPos, obj.LocalPosition); // the smooth re-lay starts from the top slot
            Assert.Equal(!fly, Face(obj));
            Assert.Equal(!fly, obj.FindChild("card_shadow_root")!.ActiveSelf);
            Assert.Equal(names[top.IndexOf(obj)], d.m_cardNameAndSuit);
        }

        // Flown in, the i-th added card shows its face (i + 1) × 0.15 + 0.01 s later.
        var frames = 0;
        for (var i = 0; fly && i < added; i++)
        {
            var card = top[added - 1 - i];
            // Up to the frame its trigger is set on; the clip shows the face on the next one.
            for (; frames * BoardFixture.Dt < (i + 1) * 0.15f + 0.01f; frames++) f.Step();
            Assert.False(Face(card));
            f.Step(2);
            frames += 2;
            Assert.True(Face(card));
        }
        f.StepSeconds(0.6f);
        Assert.Equal(f.Deck.m_deckCardsStartPos, f.Deck.m_deckCardObjects[0].LocalPosition);
        Assert.Equal(-300f + 236f / (added + 2), f.Deck.m_deckCardObjects[^1].LocalPosition.X, 1);
    }
}
