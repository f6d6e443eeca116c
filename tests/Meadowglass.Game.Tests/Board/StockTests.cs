using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The stock and waste pile on a fixture board: what a draw gives, how the stock looks, the undo button's price.</summary>
public sealed class StockTests
{
    private static float[] Greys(GameDeck deck) =>
        deck.m_deckCardObjects.Select(o => o.GetComponent<DeckCard>()!.m_cardImageColor).ToArray();

    /// <summary>The grey each stock card's face is drawn with.</summary>
    private static float[] Painted(GameDeck deck) =>
        deck.m_deckCardObjects.Select(o => o.FindChild("card_image")!.GetComponent<Image>()!.Color.R).ToArray();

    [Fact]
    public void Only_the_card_drawn_next_is_bright_before_and_after_a_draw()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var dim = Globals.gNotAvailableCardColor;
        Assert.Equal(new[] { 1f, dim, dim }, Greys(f.Deck));
        f.Draw();
        Assert.Equal(new[] { 1f, dim }, Greys(f.Deck));
    }

    [Fact]
    public void A_drawn_card_of_the_waste_tops_rank_is_replaced_by_one_of_another_rank()
    {
        using var f = new BoardFixture();
        f.AddCard("king_hearts", 0, 300);
        f.AddDeck("7_clubs", "7_hearts", "7_spades");
        f.Draw();
        Assert.NotEqual("7", f.Deck.m_upperCardName);
        Assert.Equal(new[] { "7_clubs" }, f.Deck.m_underUpperCardNames);
    }

    // The first undo is free, so the price plate shows only once an undo was made, with the next price.
    [Fact]
    public void The_undo_price_plate_appears_with_the_first_undo_and_shows_the_next_price()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var plate = f.Deck.m_undoCostBack!.GetComponent<CanvasGroup>()!;
        f.Draw();
        f.Draw();
        f.StepSeconds(0.6f);
        Assert.True(f.Deck.m_undoObj!.ActiveSelf);
        Assert.Equal(0f, plate.Alpha, 3);
        Assert.Equal("0", f.Deck.m_undoCostText!.Content);

        f.Board.MakeUndoAction();
        f.StepSeconds(0.6f);
        Assert.True(f.Deck.m_undoObj.ActiveSelf);
        Assert.Equal(1f, plate.Alpha, 3);
        Assert.Equal("10", f.Deck.m_undoCostText.Content);

        // The last undo hides the button with its plate; the next move brings both back.
        f.Board.MakeUndoAction();
        f.StepSeconds(0.6f);
        Assert.False(f.Deck.m_undoObj.ActiveSelf);
        Assert.Equal(0f, plate.Alpha, 3);
        Assert.Equal("25", f.Deck.m_undoCostText.Content);
        f.Draw();
        f.StepSeconds(0.6f);
        Assert.Equal(1f, plate.Alpha, 3);
    }
    // The undo button fades in over half a second with a move and out with the last undo, and is put
    // away only when the fade-out ends with no move made meanwhile.
    [Theory]
    [InlineData("move", true)]
    [InlineData("last undo", false)]
    [InlineData("move during the fade-out", true)]
    public void The_undo_button_fades_in_and_out_in_half_a_second_and_a_move_during_the_fade_out_keeps_it(string step, bool shown)
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -300, 300);
        f.AddDeck("2_clubs", "9_spades");
        var image = f.Deck.m_undoImage!;
        if (step != "move")
        {
            f.Tap(three);
            f.StepSeconds(1f);
            f.Board.MakeUndoAction();
            f.StepSeconds(0.25f);
            Assert.InRange(image.Color.A, 0.05f, 0.95f);
            if (step == "move during the fade-out") f.Board.MakeClickOnDeckAction();
        }
        else
        {
            f.Tap(three);
            f.StepSeconds(0.25f);
            Assert.InRange(image.Color.A, 0.05f, 0.95f);
        }
        f.StepSeconds(0.3f);
        Assert.Equal(shown, f.Deck.m_undoObj!.ActiveSelf);
        if (step == "move") Assert.Equal(1f, image.Color.A, 3);
        f.StepSeconds(1f);
        Assert.Equal(shown, f.Deck.m_undoObj.ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, image.Color.A, 3);
    }

    // A card handed over by an add-cards obstacle joins the stock only once no drawn card has been
    // opening for more than ten steps.
    [Fact]
    public void A_waiting_add_cards_card_joins_after_ten_quiet_steps_and_never_while_a_card_opens()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.NotNull(f.Deck.m_activeDeckCardOnOpenProcces);
        f.Deck.m_needAddFlyedFromAddCardLockerCard = 1;
        for (var i = 0; i < 20; i++) f.Deck.StepDeck();
        Assert.Single(f.Deck.m_deckCardNames);

        f.Deck.m_activeDeckCardOnOpenProcces = null;
        for (var i = 0; i < GameDeck.StepsBeforeAdding; i++) f.Deck.StepDeck();
        Assert.Single(f.Deck.m_deckCardNames);
        f.Deck.StepDeck();
        Assert.Equal(2, f.Deck.m_deckCardNames.Count);
        Assert.Equal(0, f.Deck.m_needAddFlyedFromAddCardLockerCard);
    }

    // In play the stock's step runs twice a frame, once from the board's frame step: two waiting cards join in one
    // frame, the sixth after the draw's card stopped opening.
    [Fact]
    public void In_play_two_waiting_cards_join_the_stock_in_the_sixth_frame_after_a_draw()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        f.Board.m_needSkipFixedUpdatesCnt = 0;
        f.Board.m_wasOpenUpperCardsOnStart = true;
        f.Board.Enabled = true;
        f.Rt.App.m_updatesCntAfterLoadScene = 5;
        f.Deck.m_updatesFromDeckCardOnOpenPorcces = 0;
        f.Deck.m_needAddFlyedFromAddCardLockerCard = 2;
        f.Step(5);
        Assert.Equal(2, f.Deck.m_deckCardNames.Count);
        f.Step();
        Assert.Equal(4, f.Deck.m_deckCardNames.Count);
    }

    [Theory]
    [InlineData(false, -1, 3)]
    [InlineData(true, -1, 5)]
    [InlineData(false, 1, 19)]
    [InlineData(false, 2, 3)]
    public void The_stock_keeps_spare_cards_for_additions_more_on_dragon_levels_and_the_first_chest_stage(bool dragon, int chestStage, int spares)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.Board.m_dragonLevel = dragon;
        f.Board.m_levelChestId = chestStage;
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        Assert.Equal(spares, f.Deck.m_removedDeckCardObjects.Count);
        Assert.Equal(2, f.Deck.m_deckCardObjects.Count);
    }
    // The nothing-to-draw bubble: it waits half a second, fades in over half a second and gives one
    // pulse from 0.65 s to 1.05 s; hiding it cancels a fade in that is still running.
    [Fact]
    public void The_nothing_to_draw_bubble_fades_in_after_half_a_second_pulses_once_and_a_hide_cuts_it_short()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        var bubble = f.Deck.m_endHandObj!;
        var group = bubble.GetComponent<CanvasGroup>()!;
        f.Deck.ShowEndHandImage();
        Assert.True(bubble.ActiveSelf);
        f.StepSeconds(0.45f);
        Assert.Equal(0f, group.Alpha, 3);
        f.StepSeconds(0.4f); // 0.85 s: the pulse at its top
        Assert.Equal(1.1f, bubble.LocalScale.X, 2);
        f.StepSeconds(0.25f); // 1.1 s
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(1f, bubble.LocalScale.X, 3);

        f.Deck.HideEndHandImage();
        f.StepSeconds(0.45f);
        Assert.True(bubble.ActiveSelf);
        f.StepSeconds(0.1f);
        Assert.False(bubble.ActiveSelf);

        f.Deck.ShowEndHandImage();
        f.StepSeconds(0.2f);
        f.Deck.HideEndHandImage();
        f.StepSeconds(1f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.False(bubble.ActiveSelf);
    }
    // The stock is dealt from its bottom card, 0.125 s apart, from 1.8 s (3.6 s on a chest level's
    // first stage entered afresh); the waste top follows and turns face up 0.4 s after its own start.
    [Theory]
    [InlineData(-1, -1, 1.8f)]
    [InlineData(1, -1, 3.6f)]
    [InlineData(1, 1, 1.8f)]
    public void The_stock_is_dealt_bottom_card_first_from_its_start_time(int chestStage, int stageBefore, float start)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.Board.m_levelChestId = chestStage;
        f.Board.m_levelChestPrevTimeId = stageBefore;
        var deck = f.StartDeck("2_clubs", 2);
        var bottom = deck.m_deckCardObjects[1];
        var top = deck.m_deckCardObjects[0];
        // The gather before the deal ends at 1.8 s: a card counts as dealt once it has left its place.
        static bool Moved(System.Numerics.Vector3 from, Meadowglass.Engine.SceneObject o) => System.Numerics.Vector3.Distance(from, o.LocalPosition) > 1f;
        f.StepSeconds(start - 0.05f);
        var (bottomFrom, topFrom) = (bottom.LocalPosition, top.LocalPosition);
        f.StepSeconds(0.125f);
        Assert.True(Moved(bottomFrom, bottom));
        Assert.False(Moved(topFrom, top));
        f.StepSeconds(0.125f);
        Assert.True(Moved(topFrom, top));
        var upper = deck.m_upperCardObj!.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        var closed = upper.CurrentStateName;
        f.StepSeconds(0.125f + 0.4f - 0.1f);
        Assert.Equal(closed, upper.CurrentStateName);
        f.StepSeconds(0.15f);
        Assert.NotEqual(closed, upper.CurrentStateName);
    }
    // Before the deal the stock gathers on the waste top's place: from 1 s on, over 0.8 s, each card rises to
    // 1.1 and slides up and right by 40 less 0.85 for each card above it, the waste top by the full 40.
    [Fact]
    public void The_stock_gathers_in_a_fanned_pile_on_the_waste_top_before_the_deal()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        var deck = f.StartDeck("2_clubs", 3);
        var w = deck.m_upperCardInitialPos;
        var piles = deck.m_deckCardObjects.Select((o, c) => (o, h: 40f - 0.85f * c)).Append((o: deck.m_upperCardObj!, h: 40f)).ToList();
        f.StepSeconds(0.95f);
        Assert.All(piles, p => Assert.Equal((w.X, w.Y), (p.o.LocalPosition.X, p.o.LocalPosition.Y)));
        f.StepSeconds(0.8f);
        foreach (var (o, h) in piles)
        {
            Assert.Equal(w.X + h, o.LocalPosition.X, 0.5f);
            Assert.Equal(w.Y + h, o.LocalPosition.Y, 0.5f);
            Assert.Equal(1.1f, o.LocalScale.X, 2);
        }
    }

    // The stock lies evenly from its start to x = -300: over N gaps, or over N - 1 when the top card is
    // leaving (it is left where it is, and a single card leaving moves nothing). A smooth re-layout takes
    // 0.4 s whatever the game speed.
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(4, true, false)]
    [InlineData(2, true, false)]
    [InlineData(1, true, false)]
    [InlineData(1, false, false)]
    [InlineData(3, true, true)]
    [InlineData(3, false, true)]
    public void The_stock_is_laid_out_evenly_to_its_far_end_leaving_out_a_card_that_leaves(int count, bool leaving, bool smooth)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", Enumerable.Range(0, count).Select(i => $"{2 + i}_spades").ToArray());
        var deck = f.Deck;
        var objects = deck.m_deckCardObjects;
        Assert.Equal(count, objects.Count);
        var parked = new System.Numerics.Vector3(500f, 40f, 0f);
        foreach (var o in objects)
        {
            o.LocalPosition = parked;
            o.GetComponent<DeckCard>()!.SetCardImageColor(0.3f, false);
        }
        Globals.gGamePlaySpeedMult = 2f;
        deck.SetDeckCardsPositions(smooth, leaving);

        var start = deck.m_deckCardsStartPos;
        var gaps = leaving ? count - 1 : count;
        var expected = objects.Select((_, i) =>
        {
            var k = leaving ? i - 1 : i;
            if (k < 0 || gaps == 0) return parked;
            return start + k * (new System.Numerics.Vector3(-300f, 0f, 0f) - start) / gaps;
        }).ToArray();
        if (smooth)
        {
            f.StepSeconds(0.3f);
            for (var i = 0; i < objects.Count; i++)
                if (expected[i] != parked)
                    Assert.True(System.Numerics.Vector3.Distance(objects[i].LocalPosition, expected[i]) > 1f, $"card {i} arrived early");
            f.StepSeconds(0.15f);
        }
        for (var i = 0; i < objects.Count; i++)
        {
            Assert.Equal(expected[i].X, objects[i].LocalPosition.X, 2);
            Assert.Equal(expected[i].Y, objects[i].LocalPosition.Y, 2);
        }
        var dim = Globals.gNotAvailableCardColor;
        Assert.Equal(objects.Select((_, i) => i == 0 ? 1f : dim), Greys(deck));
        // The greys are drawn at once, even on a smooth re-layout.
        Assert.Equal(Greys(deck), Painted(deck));
    }
    // The first draws of the first two levels are set: level 1 gives the nine of clubs when a board card
    // takes it, else the jack of clubs when a card takes an ace; level 2 gives the ace of spades when a
    // card takes a king or a two. Any other draw, level or location keeps the stock's own card.
    [Theory]
    [InlineData(1, 1, "8_hearts", true, "9_clubs")]
    [InlineData(1, 1, "king_hearts", true, "jack_clubs")]
    [InlineData(1, 1, "8_hearts", false, "5_spades")]
    [InlineData(1, 1, "4_hearts", true, "5_spades")]
    [InlineData(1, 2, "queen_hearts", true, "ace_spades")]
    [InlineData(1, 2, "3_hearts", true, "ace_spades")]
    [InlineData(1, 2, "8_hearts", true, "5_spades")]
    [InlineData(1, 3, "8_hearts", true, "5_spades")]
    [InlineData(2, 1, "8_hearts", true, "5_spades")]
    public void The_first_draw_of_the_first_two_levels_gives_a_card_that_plays(int location, int level, string boardCard, bool firstDraw, string drawn)
    {
        using var f = new BoardFixture();
        f.AddCard(boardCard, 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        Globals.gMapBackdId = location;
        Globals.gGameBoardId = level;
        f.Board.m_deckCardsCountOnStart = firstDraw ? 2 : 3;
        f.Draw();
        Assert.Equal(drawn, f.Deck.m_upperCardNameAnSuit);
    }
    // An empty waste clears its names and hides its top when the image follows; a card set with its
    // image shows the top again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_waste_hides_its_top_only_with_the_image_and_a_new_top_shows_it(bool withImage)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        var deck = f.Deck;
        var top = deck.m_upperCardObj!;
        deck.SetUpperCardNameAndSuit("", withImage);
        Assert.Equal(("", "", ""), (deck.m_upperCardNameAnSuit, deck.m_upperCardName, deck.m_upperCardSuit));
        Assert.Equal("", top.GetComponent<DeckCard>()!.m_cardNameAndSuit);
        Assert.Equal(!withImage, top.ActiveSelf);
        deck.SetUpperCardNameAndSuit("queen_hearts", true);
        Assert.True(top.ActiveSelf);
        Assert.Equal(("queen_hearts", "queen", "hearts"), (deck.m_upperCardNameAnSuit, deck.m_upperCardName, deck.m_upperCardSuit));
        Assert.Equal("queen_hearts", top.GetComponent<DeckCard>()!.m_cardNameAndSuit);
    }

    // The first undo that empties the stack hides the button and keeps the badge hidden with it; the
    // button still gives its press pulse (down to 0.9 and back within 0.2 s).
    [Fact]
    public void The_first_undo_of_the_only_move_keeps_the_price_badge_hidden_and_presses_the_button()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        var plate = f.Deck.m_undoCostBack!.GetComponent<CanvasGroup>()!;
        var undo = f.Deck.m_undoObj!;
        f.Draw();
        f.Board.MakeUndoAction();
        f.StepSeconds(0.1f);
        Assert.Equal(0.9f, undo.LocalScale.X, 2);
        f.StepSeconds(0.5f);
        Assert.Equal(1f, undo.LocalScale.X, 3);
        Assert.False(undo.ActiveSelf);
        Assert.Equal(0f, plate.Alpha, 3);
        Assert.Equal("10", f.Deck.m_undoCostText!.Content);
    }

    // The end-of-combo bubble fades in over half a second; hiding it gives a press pulse only when
    // asked, fades it out over half a second and then puts it away. A hidden bubble stays as it is.
    [Theory]
    [InlineData("show")]
    [InlineData("hide with press")]
    [InlineData("hide without press")]
    [InlineData("hide when hidden")]
    public void The_end_of_combo_bubble_fades_in_and_out_in_half_a_second_with_a_press_only_when_asked(string step)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        var bubble = f.Deck.m_endComboObj!;
        var group = bubble.GetComponent<CanvasGroup>()!;
        Assert.False(bubble.ActiveSelf);
        if (step != "hide when hidden")
        {
            f.Deck.ShowEndComboImage();
            Assert.True(bubble.ActiveSelf);
            f.StepSeconds(0.25f);
            Assert.InRange(group.Alpha, 0.05f, 0.95f);
            f.StepSeconds(0.3f);
            Assert.Equal(1f, group.Alpha, 3);
            if (step == "show") return;
        }
        f.Deck.HideEndComboImage(step != "hide without press");
        f.StepSeconds(0.1f);
        Assert.Equal(step == "hide with press" ? 0.9f : 1f, bubble.LocalScale.X, 2);
        Assert.Equal(step != "hide when hidden", bubble.ActiveSelf);
        f.StepSeconds(0.15f);
        if (step != "hide when hidden") Assert.InRange(group.Alpha, 0.05f, 0.95f);
        f.StepSeconds(0.3f);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(1f, bubble.LocalScale.X, 3);
    }

    // A chest level's next stage starts with the undo button, its badge and the end-of-combo bubble
    // put away, the bubble without a press pulse.
    [Fact]
    public void A_next_chest_stage_puts_away_the_undo_button_its_badge_and_the_combo_bubble()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var deck = f.Deck;
        var plate = deck.m_undoCostBack!.GetComponent<CanvasGroup>()!;
        f.Draw();
        f.Draw();
        f.Board.MakeUndoAction();
        deck.ShowEndComboImage();
        f.StepSeconds(0.6f);
        Assert.True(deck.m_undoObj!.ActiveSelf);
        Assert.Equal(1f, plate.Alpha, 3);
        Assert.True(deck.m_endComboObj!.ActiveSelf);

        deck.NextChestLevelStarted();
        f.StepSeconds(0.1f);
        Assert.Equal(1f, deck.m_endComboObj.LocalScale.X, 3);
        f.StepSeconds(0.15f);
        Assert.InRange(plate.Alpha, 0.05f, 0.95f);
        f.StepSeconds(0.3f);
        Assert.False(deck.m_undoObj.ActiveSelf);
        Assert.Equal(0f, plate.Alpha, 3);
        Assert.False(deck.m_endComboObj.ActiveSelf);
        Assert.Equal(1, deck.m_undoMakedCount);
    }

    // Showing the nothing-to-draw bubble while it fades out stops the fade: the bubble stays.
    [Fact]
    public void The_nothing_to_draw_bubble_shown_during_its_fade_out_stays()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        var bubble = f.Deck.m_endHandObj!;
        f.Deck.ShowEndHandImage();
        f.StepSeconds(1.1f);
        f.Deck.HideEndHandImage();
        f.StepSeconds(0.2f);
        f.Deck.ShowEndHandImage();
        f.StepSeconds(1.2f);
        Assert.True(bubble.ActiveSelf);
        Assert.Equal(1f, bubble.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    // A crown card that landed, or a card an add-cards obstacle handed over, joins the stock's top at
    // once, face down (a crown card of a star that gives a joker shows the joker's face); the rest
    // slides down over 0.4 s. The crown card's star stops waiting.
    [Theory]
    [InlineData("crown", 0, false)]
    [InlineData("crown", 3, true)]
    [InlineData("add-cards", 3, false)]
    public void A_waiting_crown_or_add_cards_card_joins_the_stock_top_face_down_or_as_a_joker(string source, int losses, bool joker)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.Rt.App.m_user.SetFlag($"lose_level_count_{f.Board.m_mapBackObjId}_{f.Board.m_levelId}", losses.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.AddDeck("2_clubs", "5_spades", "6_spades", "8_spades");
        var deck = f.Deck;
        var oldTop = deck.m_deckCardObjects[0];
        Assert.Equal(-1, deck.m_needAddFlyedFromStarCardId);
        if (source == "crown")
        {
            deck.NeedAddCardFlyedFromStar(1);
            Assert.Equal(1, deck.m_needAddFlyedFromStarCardId);
        }
        else deck.m_needAddFlyedFromAddCardLockerCard = 1;
        f.Step();

        Assert.Equal(-1, deck.m_needAddFlyedFromStarCardId);
        Assert.Equal(4, deck.m_deckCardNames.Count);
        Assert.Equal(joker, deck.m_deckCardNames[0] == GameDeck.JokerId);
        var added = deck.m_deckCardObjects[0];
        Assert.NotSame(oldTop, added);
        Assert.True(added.FindChild("card_image")!.ActiveSelf);
        Assert.Same(f.Rt.App.GetCarImageByNameAndSuit(joker ? GameDeck.JokerId : GameDeck.ClosedImage),
            added.FindChild("card_image")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(deck.m_deckCardsStartPos, added.LocalPosition);
        Assert.True(System.Numerics.Vector3.Distance(oldTop.LocalPosition, deck.m_deckCardsStartPos) < 10f, "the stock jumped");
        f.StepSeconds(0.45f);
        var step = (new System.Numerics.Vector3(-300f, 0f, 0f) - deck.m_deckCardsStartPos) / 4f;
        Assert.Equal((deck.m_deckCardsStartPos + step).X, oldTop.LocalPosition.X, 2);
    }

    // The stock is built with its top card at (-64, 0) and its spare cards parked hidden on the waste
    // top; a waste top given by its rank alone takes a suit.
    [Fact]
    public void The_stock_is_built_from_minus_64_with_its_spares_hidden_on_the_waste_top()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("queen", "5_spades", "6_spades");
        var deck = f.Deck;
        Assert.Equal("queen", deck.m_upperCardName);
        Assert.Contains(deck.m_upperCardSuit, new[] { "clubs", "spades", "diamonds", "hearts" });
        Assert.Equal("queen_" + deck.m_upperCardSuit, deck.m_upperCardNameAnSuit);
        Assert.Equal(new System.Numerics.Vector3(-64f, 0f, 0f), deck.m_deckCardObjects[0].LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(-182f, 0f, 0f), deck.m_deckCardObjects[1].LocalPosition);
        Assert.Equal(3, deck.m_removedDeckCardObjects.Count);
        foreach (var spare in deck.m_removedDeckCardObjects)
        {
            Assert.Equal(deck.m_upperCardInitialPos, spare.LocalPosition);
            Assert.False(spare.FindChild("card_image")!.ActiveSelf);
            Assert.False(spare.FindChild("card_shadow_root")!.ActiveSelf);
        }
    }

    // The end-of-combo bubble says text 28, or 25 with its dragon picture on a dragon level; the
    // nothing-to-draw bubble says text 29.
    [Theory]
    [InlineData(false, 28)]
    [InlineData(true, 25)]
    public void The_bubbles_on_the_stock_show_their_texts_and_a_dragon_level_its_own_combo_picture(bool dragon, int comboText)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.Board.m_dragonLevel = dragon;
        f.Board.m_gameboardAtlasedImages = f.Rt.App.GetAtlasedImagesFromPrefab("gameboard_atlased_images");
        var plain = GameResources.LoadTemplate("prefabs/deck")!.FindChild("EndCombo")!.GetComponent<Image>()!.Sprite;
        f.AddDeck("2_clubs", "5_spades");
        var deck = f.Deck;
        static string Said(Meadowglass.Engine.SceneObject bubble) => bubble.FindChild("bubble_text")!.GetComponent<Text>()!.Content;
        Assert.Equal(f.Rt.App.GetGameText(comboText), Said(deck.m_endComboObj!));
        Assert.Equal(f.Rt.App.GetGameText(29), Said(deck.m_endHandObj!));
        Assert.NotEqual(f.Rt.App.GetGameText(28), f.Rt.App.GetGameText(25));
        Assert.Same(dragon ? f.Board.m_gameboardAtlasedImages["end_combo_dragon"] : plain, deck.m_endComboObj!.GetComponent<Image>()!.Sprite);
    }

    // At double speed the gather runs from 0.5 s to 0.9 s and grows the stock and the waste top to
    // 1.1; from 0.9 s the bottom card is dealt, tilting to 20° within 0.0625 s and back upright by 0.125 s.
    [Fact]
    public void The_gather_grows_the_waste_top_too_and_a_dealt_card_tilts_and_rights_itself_by_the_game_speed()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        Globals.gGamePlaySpeedMult = 2f;
        var deck = f.StartDeck("2_clubs", 2);
        var bottom = deck.m_deckCardObjects[1];
        var upper = deck.m_upperCardObj!;
        f.StepSeconds(0.88f);
        Assert.Equal(1.1f, upper.LocalScale.X, 1);
        Assert.Equal(1.1f, bottom.LocalScale.X, 1);
        Assert.Equal(0f, bottom.LocalAngle, 1);
        f.StepSeconds(0.07f);
        Assert.InRange(bottom.LocalAngle, 10f, 20.01f);
        f.StepSeconds(0.08f);
        Assert.Equal(0f, bottom.LocalAngle, 1);
    }

    // At double speed every time of the gather and the deal halves: the pile is gathered by 0.9 s; the bottom card
    // is dealt from 0.9 s, the next 0.0625 s on and the waste top after them, each in 0.125 s; the top turns face up
    // 0.2 s after its own deal began.
    [Fact]
    public void At_double_speed_the_stock_gathers_and_is_dealt_in_half_the_time()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        Globals.gGamePlaySpeedMult = 2f;
        var deck = f.StartDeck("2_clubs", 2);
        var w = deck.m_upperCardInitialPos;
        var (top, bottom, upper) = (deck.m_deckCardObjects[0], deck.m_deckCardObjects[1], deck.m_upperCardObj!);
        var frames = 0;
        void At(float seconds) { for (; frames * BoardFixture.Dt < seconds - 1e-4f; frames++) f.Step(); }
        static void Lies(Meadowglass.Engine.SceneObject o, System.Numerics.Vector3 at, float scale)
        {
            Assert.Equal(at.X, o.LocalPosition.X, 0.5f);
            Assert.Equal(at.Y, o.LocalPosition.Y, 0.5f);
            Assert.Equal(scale, o.LocalScale.X, 0.01f);
        }

        At(0.883f);
        Lies(top, w + new System.Numerics.Vector3(40f, 40f, 0f), 1.1f);
        Lies(bottom, w + new System.Numerics.Vector3(39.15f, 39.15f, 0f), 1.1f);
        Lies(upper, w + new System.Numerics.Vector3(40f, 40f, 0f), 1.1f);
        var start = deck.m_deckCardsStartPos;
        var step = (new System.Numerics.Vector3(-300f, 0f, 0f) - start) / 2f;
        At(1.117f);
        Lies(bottom, start + step, 1f);
        Lies(top, start, 1f);
        At(1.2f);
        Lies(upper, w, 1f);
        var animator = upper.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        Assert.Equal("closed", animator.CurrentStateName);
        At(1.3f);
        Assert.Equal("opening_on_start", animator.CurrentStateName);
    }

    // Cards added before any draw take every spare, the stock's own template last of all; each of them turns over
    // onto the waste when drawn, so the next draw is taken.
    [Fact]
    public void Every_spare_added_to_the_stock_turns_over_onto_the_waste_when_drawn()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades");
        var deck = f.Deck;
        var spares = deck.m_removedDeckCardObjects.Count;
        deck.AddCards(spares, -1, false, false, false);
        Assert.Empty(deck.m_removedDeckCardObjects);
        var names = new[] { "8_spades", "10_spades", "8_clubs", "king_spades" };
        deck.m_deckCardNames.Clear();
        deck.m_deckCardNames.AddRange(names);
        foreach (var name in names)
        {
            f.Draw();
            Assert.Null(deck.m_activeDeckCardOnOpenProcces);
            Assert.Equal(name, deck.m_upperCardNameAnSuit);
            Assert.Same(f.Rt.App.GetCarImageByNameAndSuit(name), deck.m_upperCardImage!.Sprite);
        }
    }

    // The stock draws at twice its place among the cards layer's children.
    [Fact]
    public void The_stock_draws_at_twice_its_place_in_the_cards_layer()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", -300, 300);
        f.AddCard("8_hearts", 300, 300);
        f.AddDeck("2_clubs", "5_spades");
        var canvas = f.Deck.Owner.GetComponent<Canvas>()!;
        canvas.SortingOrder = -7;
        f.Deck.SetRenderOrderBySybling();
        Assert.Equal(2, f.Deck.Owner.SiblingIndex);
        Assert.Equal(4, canvas.SortingOrder);
    }

    // A taken card moves above the stock in the cards layer, so the stock's place drops by one; the
    // layout's reorder takes the stock along to twice its new place, still over the layout.
    [Fact]
    public void The_layouts_reorder_after_a_move_takes_the_stock_to_its_new_place()
    {
        using var f = new BoardFixture();
        var left = f.AddCard("9_hearts", -300, 300);
        var taken = f.AddCard("3_clubs", 300, 300);
        f.AddDeck("2_clubs", "5_spades");
        var stock = f.Deck.Owner.GetComponent<Canvas>()!;
        f.Board.SetCardsOrderInLayerFromSybling();
        Assert.Equal(4, stock.SortingOrder);
        f.Tap(taken);
        Assert.Equal(1, f.Deck.Owner.SiblingIndex);
        Assert.Equal(2, stock.SortingOrder);
        Assert.Equal(0, left.m_canvas!.SortingOrder);
    }
}
