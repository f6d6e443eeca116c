namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The board's answer to "would this tap be taken now" for the stock and for an obstacle on a card, and
/// whether its piles are still, on fixture levels played through the headless host.
/// </summary>
public sealed class BoardTapAnswerTests
{
    // The stock takes a tap when no draw runs: not while its card is being drawn, and again once it lies
    // on the waste. The board is not at rest meanwhile.
    [Fact]
    public void The_stock_takes_a_tap_only_while_no_draw_runs()
    {
        using var l = new PlayedLevel("tools.xml");
        var app = Globals.gGameApp!;
        var stock = l.Deck.m_deckCardsColliderObj!;
        Assert.True(l.Board.IsAtRest);
        Assert.True(app.AcceptsTap(stock));
        l.Host.Tap(stock);
        Assert.NotNull(l.Deck.m_activeDeckCardOnOpenProcces);
        Assert.False(l.Board.IsAtRest);
        Assert.False(app.AcceptsTap(stock));
        Assert.True(l.Host.StepUntil(() => l.Board.IsAtRest, 3f), "the drawn card lies on the waste");
        Assert.True(app.AcceptsTap(stock));
    }

    // A card taken flies to the waste: the board is not at rest until it lands.
    [Fact]
    public void A_card_flying_to_the_waste_keeps_the_board_from_rest_until_it_lands()
    {
        using var l = new PlayedLevel("tools.xml");
        l.TapWorld(l.CardAt(-300f, 300f).Owner.Position);
        Assert.Null(l.Deck.m_activeDeckCardOnOpenProcces);
        Assert.NotEmpty(l.Deck.m_flayedToDeckCards);
        Assert.False(l.Board.IsAtRest);
        Assert.True(l.Host.StepUntil(() => l.Deck.m_flayedToDeckCards.Count == 0, 3f), "the card lands");
        Assert.True(l.Board.IsAtRest);
    }

    // A tap on an obstacle lying on a card is the card's tap: taken while the card is, and not while the
    // card is held back for a moment.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_an_obstacle_on_a_card_is_answered_as_the_cards(bool heldBack)
    {
        using var l = new PlayedLevel("holder_and_swamp.xml");
        var swamp = l.Board.m_cardLockers.Single(x => x.m_attachedCard != null && x.m_name.Contains("swamp", StringComparison.Ordinal));
        if (heldBack) swamp.m_attachedCard!.m_forceNotUpperCardTimeLeft = 1f;
        Assert.Equal(!heldBack, Globals.gGameApp!.AcceptsTap(swamp.Owner));
        Assert.Equal(!heldBack, Globals.gGameApp!.AcceptsTap(swamp.m_attachedCard!.Owner));
    }

    // A card takes a tap only where the tap reaches it, not where another card lies over it; a dialog that is closing
    // does not hold taps back, an open one does.
    [Theory]
    [InlineData("free part", true)]
    [InlineData("covered part", false)]
    [InlineData("closing dialog", true)]
    [InlineData("open dialog", false)]
    public void A_card_takes_a_tap_where_the_tap_reaches_it_while_no_open_dialog_holds_taps(string state, bool taken)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 0, 300);
        f.AddCard("king_spades", 100, 300);
        f.AddDeck("2_clubs", "9_spades");
        if (state.EndsWith("dialog", StringComparison.Ordinal))
        {
            var d = new Meadowglass.Engine.SceneObject("dlg").AddComponent<Dialog>();
            d.m_onClose = state == "closing dialog";
            f.Rt.App.m_dialogs.Add(d);
        }
        f.Step();
        f.Rt.App.m_updatesCntAfterLoadScene = 5; // the scene has settled
        var at = new System.Numerics.Vector3(state == "covered part" ? 60 : -50, 300, 0);
        var screen = Meadowglass.Engine.Rendering.Camera.Main!.WorldToScreen(at);
        Assert.Equal(taken, f.Board.TakesTapOn(card.Owner, screen));
    }

    // While the remove tool waits for its pick, a card and the remove tool's own button (to put it away) take taps;
    // another tool's button does not.
    [Fact]
    public void While_the_remove_tool_waits_only_a_card_and_its_own_button_take_taps()
    {
        using var l = new PlayedLevel("tools.xml", profile: u =>
        {
            foreach (var t in new[] { "show_cards", "remove_cards" })
            {
                u.SetFlag(t, "3");
                u.SetFlag($"was_{t}_tutor", "yes");
            }
        });
        var b = l.Board;
        var app = Globals.gGameApp!;
        var show = b.m_boosterShowCardsButton!;
        Assert.True(app.AcceptsTap(show));
        l.Press(b.m_boosterRemoveCardsButton);
        Assert.True(b.m_inDeleteCardMode);
        b.m_ignoreInputTimeLeft = 0f;
        Assert.True(app.AcceptsTap(b.m_boosterRemoveCardsButton!));
        Assert.False(app.AcceptsTap(show));
        Assert.True(app.AcceptsTap(l.CardAt(0f, 300f).Owner));
    }
}
