using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The board's small queries and its move hint, on the bare board fixture.</summary>
public sealed class BoardQueryTests
{
    // A pulse: up to 1.1 in 0.2 s, back to 1, and again from 0.6 s, resting at 1 from 1 s.
    [Fact]
    public void A_hint_pulses_twice_and_rests_at_its_own_size()
    {
        using var f = new BoardFixture();
        var obj = new SceneObject("hinted");
        GameBoard.PlayGameObjectHintAnim(obj);
        var seen = new List<(float At, float Scale)>();
        for (var frame = 1; frame <= 72; frame++)
        {
            f.Step();
            seen.Add((frame * BoardFixture.Dt, obj.LocalScale.X));
        }
        float At(float t) => seen.First(s => s.At >= t - 0.001f).Scale;
        Assert.Equal(1.1f, At(0.2f), 2);
        Assert.Equal(1f, At(0.4f), 2);
        Assert.Equal(1f, At(0.6f), 2);
        Assert.Equal(1.1f, At(0.8f), 2);
        Assert.Equal(1f, At(1f), 2);
        Assert.Equal(1f, At(1.2f), 2);
        Assert.Equal(1f, obj.LocalScale.Z);
    }

    // The hint pulses the cards that play on the waste top; with none, the stock's end-combo marker, its
    // hand and its first card, or only the first two when the stock is empty.
    [Theory]
    [InlineData("8_hearts", 2, "card")]
    [InlineData("queen_hearts", 2, "combo hand stock")]
    [InlineData("queen_hearts", 0, "combo hand")]
    public void The_hint_pulses_the_playable_cards_or_else_the_stock(string id, int stock, string pulsed)
    {
        using var f = new BoardFixture();
        var deck = f.AddDeck("7_clubs", new[] { "3_spades", "4_spades" }.Take(stock).ToArray());
        var card = f.AddCard(id, 0f, 600f);
        f.Step();
        var objects = new Dictionary<string, SceneObject?>
        {
            ["card"] = card.Owner,
            ["combo"] = deck.m_endComboObj,
            ["hand"] = deck.m_endHandObj,
            ["stock"] = deck.m_deckCardObjects.FirstOrDefault(),
        };
        f.Board.HintPossibleMoves();
        f.StepSeconds(0.2f);
        foreach (var (name, obj) in objects.Where(o => o.Value != null))
            Assert.True(pulsed.Split(' ').Contains(name) == obj!.LocalScale.X > 1.05f, name);
    }

    // Covered when obstacles are ignored: a card is uncovered unless held back or overlapped by a card
    // drawn over it; a card under it or an obstacle over it does not count.
    [Theory]
    [InlineData("", false, true)]
    [InlineData("card under", false, true)]
    [InlineData("card over", false, false)]
    [InlineData("card beside", false, true)]
    [InlineData("obstacle over", false, true)]
    [InlineData("", true, false)]
    public void A_card_is_uncovered_ignoring_obstacles_unless_a_card_lies_over_it(string other, bool heldBack, bool uncovered)
    {
        using var f = new BoardFixture();
        if (other == "card under") f.AddCard("4_clubs", 0f, 560f);
        var card = f.AddCard("5_clubs", 0f, 600f);
        switch (other)
        {
            case "card over": f.AddCard("6_clubs", 0f, 640f); break;
            case "card beside": f.AddCard("6_clubs", 400f, 600f); break;
            case "obstacle over": f.AddLocker("stone_card", 0f, 640f); break;
        }
        if (heldBack) card.m_forceNotUpperCardTimeLeft = 0.5f;
        f.Step();
        Assert.Equal(uncovered, f.Board.IsUpperCardIgonreLockers(card));
    }

    // A star's crown card may join the stock while the level runs, and after its end only between the
    // stages of a chest level.
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 3, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    [InlineData(true, 3, false)]
    public void A_crown_card_joins_the_stock_during_play_or_between_chest_stages(bool finished, int chestStage, bool joins)
    {
        using var f = new BoardFixture();
        f.Board.m_gameplayFinsihed = finished;
        f.Board.m_levelChestId = chestStage;
        Assert.Equal(joins, f.Board.IsCanAddAdditionalCardFromStar());
    }

    // The card of an identity is the first one with that rank and suit; an identity not on the board gives none.
    [Fact]
    public void A_card_is_found_by_its_identity_and_a_missing_one_gives_none()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", -300f, 600f);
        var queen = f.AddCard("queen_spades", 0f, 600f);
        f.AddCard("queen_spades", 300f, 600f);
        Assert.Same(queen, f.Board.GetCardByNameAndSuit("queen_spades"));
        Assert.Null(f.Board.GetCardByNameAndSuit("queen_hearts"));
    }
}
