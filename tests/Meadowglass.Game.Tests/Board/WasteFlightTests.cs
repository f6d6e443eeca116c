namespace Meadowglass.Game.Tests.Board;

public class WasteFlightTests
{
    /// <summary>A swamp card 5 the waste top 4 can clear, and an open 3 that follows a 4.</summary>
    private static (BoardFixture F, Card Swamped, Card Three) SwampOverEmptyWaste(params string[] stock)
    {
        var f = new BoardFixture();
        var swamped = f.AddCard("5_hearts", -300, 300);
        f.AddLocker("swamp_card", 0, 0, swamped);
        var three = f.AddCard("3_hearts", 300, 300);
        f.AddDeck("4_clubs", stock);
        return (f, swamped, three);
    }

    /// <summary>Seconds from the tap until the obstacle is off its card, or null when it is still on it after 4 s.</summary>
    private static float? SecondsUntilOffItsCard(string kind, int health)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_hearts", -300, 300);
        var locker = f.AddLocker(kind, 0, 0, card);
        locker.m_health = health;
        f.AddCard("3_hearts", 300, 300);
        f.AddDeck("4_clubs", "9_spades");
        f.Tap(card);
        for (var frame = 1; frame <= 4f / BoardFixture.Dt; frame++)
        {
            f.Step();
            if (card.m_attachedLocker == null) return frame * BoardFixture.Dt;
        }
        return null;
    }

    // How long after the waste card lands each kind leaves its card: the swamp at once, as the bee and a crab that
    // walks to another card; the last spices a second on; a crab's last hit 0.35 s on. Spices left stay.
    [Theory]
    [InlineData("flower_bee_card", 1, 0f)]
    [InlineData("spices_card", 1, 1f)]
    [InlineData("spices_card", 2, null)]
    [InlineData("crab", 0, 0.35f)]
    [InlineData("crab", 1, 0f)]
    public void A_waste_card_takes_the_obstacle_it_lands_on_off_its_card_at_the_kinds_time(string kind, int health, float? after)
    {
        var landed = SecondsUntilOffItsCard("swamp_card", 1)!.Value;
        var off = SecondsUntilOffItsCard(kind, health);
        if (after == null) Assert.Null(off);
        else Assert.Equal(after.Value, off!.Value - landed, 0.04f);
    }

    [Fact]
    public void With_nothing_under_the_waste_top_and_an_empty_stock_the_waste_stays_empty_and_matches_no_tap()
    {
        var (f, swamped, three) = SwampOverEmptyWaste();
        using var _ = f;
        f.Tap(swamped);
        Assert.Equal(1, f.Deck.GetFlyedToCardsWithAttachedLockersCount());
        Assert.Equal("", f.Deck.m_upperCardName);
        Assert.Equal("", f.Deck.m_upperCardNameAnSuit);
        Assert.False(f.Deck.m_upperCardObj!.ActiveSelf);
        f.StepSeconds(2f);
        f.Tap(three);
        Assert.Contains(three, f.Board.m_cards);
        Assert.Equal("", f.Deck.m_upperCardName);
        Assert.False(f.Rt.LogContains("has no '_'"));
    }

    [Fact]
    public void With_nothing_under_the_waste_top_the_next_stock_card_is_drawn()
    {
        var (f, swamped, _) = SwampOverEmptyWaste("9_spades");
        using var _f = f;
        f.Tap(swamped);
        Assert.Equal("9", f.Deck.m_upperCardName);
        Assert.Equal(0, f.Deck.GetCardsInDeckLeftCount());
        f.StepSeconds(1f);
        Assert.True(f.Deck.m_upperCardObj!.ActiveSelf);
    }

    [Fact]
    public void A_card_added_to_the_stock_after_the_waste_emptied_is_drawn_onto_it_and_shows()
    {
        var (f, swamped, _) = SwampOverEmptyWaste();
        using var _f = f;
        f.Tap(swamped);
        f.StepSeconds(2f);
        f.Deck.AddCardsFromBuyCardsDlg(1);
        f.StepSeconds(4f);
        f.Draw();
        Assert.NotEqual("", f.Deck.m_upperCardName);
        Assert.True(f.Deck.m_upperCardObj!.ActiveSelf);
        Assert.False(f.Rt.LogContains("has no '_'"));
    }

    [Fact]
    public void Undoing_the_flight_onto_an_empty_waste_shows_the_card_again_and_takes_nothing_from_the_stock()
    {
        var (f, swamped, _) = SwampOverEmptyWaste();
        using var _f = f;
        f.Tap(swamped);
        f.StepSeconds(3f);
        var removedBefore = f.Deck.m_removedDeckCardObjects.Count;
        f.Board.MakeUndoAction();
        f.StepSeconds(2f);
        Assert.Equal("4", f.Deck.m_upperCardName);
        Assert.True(f.Deck.m_upperCardObj!.ActiveSelf);
        Assert.Equal(removedBefore, f.Deck.m_removedDeckCardObjects.Count);
        Assert.Equal(0, f.Deck.GetCardsInDeckLeftCount());
        Assert.Contains(f.Board.m_cardLockers, l => l.m_name == "swamp_card");
    }
}
