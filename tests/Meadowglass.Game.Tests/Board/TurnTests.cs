namespace Meadowglass.Game.Tests.Board;

public class TurnTests
{
    private static readonly string[] Ranks = Globals.gAvailableCardNames.ToArray();

    /// <summary>30 open cards side by side whose ranks climb from 3, so each can follow the one before.</summary>
    private static List<Card> ThirtyCardChain(BoardFixture f)
    {
        var cards = new List<Card>();
        for (var i = 0; i < 30; i++)
            cards.Add(f.AddCard(Ranks[(1 + i) % 13] + "_hearts", -425 + 170 * (i % 6), 600 - 240 * (i / 6)));
        return cards;
    }

    [Fact]
    public void Combo_cards_one_to_four_score_ten_and_the_fifth_the_combo_value_with_its_banner()
    {
        using var f = new BoardFixture();
        var cards = ThirtyCardChain(f);
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        f.AddStarPanel();
        Assert.Equal(86, Globals.gCardInComboScores);
        var gains = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var before = f.Board.m_scores;
            f.Tap(cards[i]);
            gains.Add(f.Board.m_scores - before);
        }
        Assert.Equal(new[] { 10, 10, 10, 10, 86, 86 }, gains);
        Assert.Equal(450, f.Board.m_lastComboBannerTextId);
        Assert.Equal(6, f.Board.m_aciveComboLenght);
        Assert.True(f.Deck.m_endComboObj!.ActiveSelf);

        f.Draw();
        Assert.Equal(0, f.Board.m_aciveComboLenght);
        Assert.Equal(10 * 4 + 86 * 2, f.Board.m_scores);
        // The draw ended the combo: its banner fades out and goes.
        f.StepSeconds(1f);
        Assert.False(f.Deck.m_endComboObj.ActiveSelf);
    }

    // The first combo's tutorial comes at the fifth card while due and no dialog is listed; a closing
    // dialog lets the taps through but still keeps the tutorial back. It holds taps for half a second.
    [Theory]
    [InlineData(true, false, 5, true)]
    [InlineData(true, false, 4, false)]
    [InlineData(true, true, 5, false)]
    [InlineData(false, false, 5, false)]
    public void The_first_combo_tutorial_comes_at_the_fifth_card_while_due_and_no_dialog_is_listed(bool due, bool closingDialog, int taken, bool comes)
    {
        using var f = new BoardFixture();
        var cards = ThirtyCardChain(f);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.m_needFirstComboTutor = due;
        Globals.gTutorialsOff = false;
        if (closingDialog)
        {
            var d = new Meadowglass.Engine.SceneObject("dlg").AddComponent<Dialog>();
            d.m_onClose = true;
            f.Rt.App.m_dialogs.Add(d);
        }
        for (var i = 0; i < taken; i++) f.Tap(cards[i]);
        Assert.Equal(taken, f.Board.m_aciveComboLenght);
        Assert.Equal(comes ? "yes" : "", f.Rt.App.m_user.GetFlag("was_combo_tutor"));
        Assert.Equal(comes, f.Board.m_wasTutorInThisLevel);
        Assert.Equal(due && !comes, f.Board.m_needFirstComboTutor);
        if (comes) Assert.InRange(f.Board.m_ignoreInputTimeLeft, 0.45f, 0.5f);
        else Assert.True(f.Board.m_ignoreInputTimeLeft <= 0f);
        // The tutorial itself opens half a second after the fifth card.
        f.StepSeconds(0.45f);
        Assert.Null(f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        f.StepSeconds(0.1f);
        Assert.Equal(comes ? "first_combo" : null, (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName);
    }

    // The fifth card shows the end-combo marker on the stock only when a draw can still end the combo
    // there; a dragon level always shows it, since the draw that ends it sends the meteor.
    [Theory]
    [InlineData(4, 1, false, false)]
    [InlineData(5, 1, false, true)]
    [InlineData(5, 0, false, false)]
    [InlineData(5, 0, true, true)]
    public void The_end_combo_marker_shows_at_the_fifth_card_while_the_stock_holds_cards_or_on_a_dragon_level(int taken, int stock, bool dragon, bool shown)
    {
        using var f = new BoardFixture();
        var cards = ThirtyCardChain(f);
        f.Board.m_dragonLevel = dragon;
        f.AddDeck("2_clubs", new[] { "9_spades" }.Take(stock).ToArray());
        for (var i = 0; i < taken; i++) f.Tap(cards[i]);
        f.StepSeconds(0.6f);
        Assert.Equal(shown, f.Deck.m_endComboObj!.ActiveSelf);
    }

    /// <summary>The sounds started since the last call, the four tap sounds as "tap", joined by "+".</summary>
    private static string NewSounds(Obstacles.SoundLog log, ref int seen)
    {
        log.Frame(0f);
        var all = log.Heard("click_on_right", "start_combo", "end_combo").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(h => h[..h.IndexOf('@')]).Select(n => n.StartsWith("click_on_right_card_0", StringComparison.Ordinal) ? "tap" : n).ToList();
        var fresh = string.Join("+", all.Skip(seen));
        seen = all.Count;
        return fresh;
    }

    // The tap sound goes by the combo before the move: one of the four tap sounds below five, the combo's own
    // from the sixth card on; the fifth card starts the combo with its sound. A draw sounds a tap below a combo
    // of five and ends a longer combo with its sound.
    [Theory]
    [InlineData(4, "tap,tap,tap,tap|tap")]
    [InlineData(5, "tap,tap,tap,tap,tap+start_combo|end_combo")]
    [InlineData(6, "tap,tap,tap,tap,tap+start_combo,click_on_right_card_combo|end_combo")]
    public void The_tap_and_draw_sounds_follow_the_combo_before_the_move(int taken, string expected)
    {
        using var f = new BoardFixture();
        var cards = ThirtyCardChain(f);
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        Obstacles.KindTestParts.Sounds(f);
        var log = new Obstacles.SoundLog(f.Rt.Runtime);
        var seen = 0;
        var taps = new List<string>();
        for (var i = 0; i < taken; i++)
        {
            f.Tap(cards[i]);
            taps.Add(NewSounds(log, ref seen));
        }
        f.StepSeconds(1f);
        NewSounds(log, ref seen);
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.Equal(expected, string.Join(",", taps) + "|" + NewSounds(log, ref seen));
    }

    // A draw ends the combo: the counter's pieces go, and a combo of five or more takes its end-combo marker off
    // the stock with a press pulse and a fade.
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_draw_ends_the_combo_taking_back_its_counter_and_its_end_combo_marker(int taken)
    {
        using var f = new BoardFixture();
        var cards = ThirtyCardChain(f);
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        var panel = f.AddStarPanel();
        for (var i = 0; i < taken; i++) f.Tap(cards[i]);
        f.StepSeconds(0.6f);
        Assert.Equal(Math.Min(taken, 5), panel.m_comboFragments.Count(p => p.ActiveSelf));
        var marker = f.Deck.m_endComboObj!;
        Assert.Equal(taken >= 5, marker.ActiveSelf);
        var pulse = marker.FindChild(CommonFunctions.ButtonAnimChild) ?? marker;
        var scale = pulse.LocalScale.X;
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        f.StepSeconds(0.05f);
        Assert.Equal(taken >= 5, pulse.LocalScale.X < 0.97f * scale);
        f.StepSeconds(1f);
        Assert.Equal(0, f.Board.m_aciveComboLenght);
        Assert.False(marker.ActiveSelf);
        Assert.All(panel.m_comboFragments, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Undoing_the_fifth_card_hides_the_end_combo_marker_and_undoing_the_draw_after_six_shows_it_again()
    {
        using var f = new BoardFixture();
        var cards = ThirtyCardChain(f);
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        for (var i = 0; i < 5; i++) f.Tap(cards[i]);
        f.StepSeconds(1f);
        f.Board.MakeUndoAction();
        f.StepSeconds(1f);
        Assert.Equal(4, f.Board.m_aciveComboLenght);
        Assert.False(f.Deck.m_endComboObj!.ActiveSelf);

        using var g = new BoardFixture();
        cards = ThirtyCardChain(g);
        g.AddDeck("2_clubs", "9_spades", "9_diamonds");
        for (var i = 0; i < 6; i++) g.Tap(cards[i]);
        g.StepSeconds(1f);
        g.Draw();
        g.StepSeconds(1f);
        Assert.False(g.Deck.m_endComboObj!.ActiveSelf);
        g.Board.MakeUndoAction();
        g.StepSeconds(1f);
        Assert.Equal(6, g.Board.m_aciveComboLenght);
        Assert.True(g.Deck.m_endComboObj.ActiveSelf);
    }

    [Fact]
    public void A_tap_reaches_only_the_topmost_hit_even_when_that_is_neither_a_card_nor_an_obstacle()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades");
        var cover = new Meadowglass.Engine.SceneObject("cover");
        cover.SetParent(f.Layer, false);
        cover.LocalPosition = new System.Numerics.Vector3(0, 300, 0);
        var collider = cover.AddComponent<Meadowglass.Engine.Physics.BoxCollider>();
        collider.Size = BoardFixture.CardSize;
        collider.Layer = GameBoard.CardsLayerName;
        f.Step();
        f.Tap(new System.Numerics.Vector3(0, 300, 0));
        Assert.Contains(card, f.Board.m_cards);

        cover.SiblingIndex = 0; // now under the card
        f.Step();
        f.Tap(new System.Numerics.Vector3(0, 300, 0));
        Assert.DoesNotContain(card, f.Board.m_cards);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    // A dialog hides them unless it says otherwise.
    [InlineData(true, null, false)]
    public void Move_hints_pulse_every_four_seconds_unless_a_dialog_that_hides_them_is_open(bool dialog, bool? hidesHints, bool pulses)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.m_needHintPossibleMoves = true;
        if (dialog)
        {
            var d = new Meadowglass.Engine.SceneObject("some_dialog").AddComponent<Dialog>();
            if (hidesHints is { } hides) d.m_dontShowPossibleMovesInGame = hides;
            f.Rt.App.m_dialogs.Add(d);
        }
        f.Board.m_timeFromHintPossibleMoves = GameBoard.HintEverySeconds;
        f.Board.UpdateHintPossibleMoves();
        Assert.Equal(0f, f.Board.m_timeFromHintPossibleMoves);
        f.StepSeconds(0.2f);
        Assert.Equal(pulses, card.Owner.LocalScale.X > 1.05f);
    }

    // The timer runs from the last move; the hint comes once it is past four seconds. The joker hint
    // alone points only at a joker that is the one possible move.
    [Theory]
    [InlineData(true, false, new[] { "3_hearts" }, true)]
    [InlineData(true, true, new[] { "3_hearts" }, true)]
    [InlineData(false, true, new[] { "joker_wild" }, true)]
    [InlineData(false, true, new[] { "3_hearts" }, false)]
    [InlineData(false, true, new[] { "joker_wild", "3_hearts" }, false)]
    [InlineData(false, false, new[] { "joker_wild" }, false)]
    public void A_move_hint_comes_just_after_four_seconds_and_the_joker_hint_only_for_a_lone_joker(bool moveHint, bool jokerHint, string[] cards, bool pulses)
    {
        using var f = new BoardFixture();
        var first = f.AddCard(cards[0], -300, 300);
        for (var i = 1; i < cards.Length; i++) f.AddCard(cards[i], -300 + 300 * i, 300);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.m_needHintPossibleMoves = moveHint;
        f.Board.m_needHintPossibleUseJocker = jokerHint;
        f.Board.m_timeFromHintPossibleMoves = 0f;
        StepWithHints(f, 3.95f);
        Assert.Equal(1f, first.Owner.LocalScale.X, 3);
        StepWithHints(f, 0.25f);
        Assert.Equal(pulses, first.Owner.LocalScale.X > 1.05f);
    }

    // The hint waits until the timer is past four seconds: at exactly four it does not come yet.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_move_hint_comes_only_past_four_seconds(int ulpsPast, bool hints)
    {
        using var f = new BoardFixture();
        f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.m_needHintPossibleMoves = true;
        var dt = Meadowglass.Engine.Time.DeltaTime;
        Assert.True(dt > 0f);
        // The start that one frame brings to exactly four seconds, or just past them.
        var start = GameBoard.HintEverySeconds - dt;
        while (start + dt < GameBoard.HintEverySeconds) start = MathF.BitIncrement(start);
        while (start + dt > GameBoard.HintEverySeconds) start = MathF.BitDecrement(start);
        for (var i = 0; i < ulpsPast; i++) start = MathF.BitIncrement(start);
        f.Board.m_timeFromHintPossibleMoves = start;
        f.Board.UpdateHintPossibleMoves();
        Assert.Equal(hints, f.Board.m_timeFromHintPossibleMoves == 0f);
    }

    // A possible move is an open card, uncovered, next to the waste top's rank.
    [Theory]
    [InlineData("3_hearts", true, false, true)]
    [InlineData("3_hearts", false, false, false)]
    [InlineData("3_hearts", true, true, false)]
    [InlineData("9_hearts", true, false, false)]
    public void A_possible_move_is_an_open_uncovered_card_next_to_the_waste_top(string id, bool open, bool covered, bool possible)
    {
        using var f = new BoardFixture();
        var card = f.AddCard(id, 0, 300, open);
        if (covered) f.AddCard("king_spades", 60, 250);
        f.AddDeck("2_clubs", "9_spades");
        Assert.Equal(possible, f.Board.GetPossibleTurnCards("2_clubs").Contains(card));
        Assert.Equal(possible, f.Board.GetFirstPossibleTurnCard("2_clubs") == card);
    }

    // On the first level each card taken is a step of the tutorial for the analytics.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void On_the_first_level_a_taken_card_is_a_tutorial_step(bool sendSteps, int steps)
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.m_needSendTutorialSteps = sendSteps;
        f.Rt.User.SetFlag("anal_tut_step", "1");
        f.Tap(three);
        Assert.DoesNotContain(three, f.Board.m_cards);
        Assert.Equal(1 + steps, f.Rt.User.GetIntFlag("anal_tut_step", 0));
    }

    // In play the board's own frame step runs the hint timer.
    [Fact]
    public void In_play_the_frame_step_brings_the_move_hint()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.m_needSkipFixedUpdatesCnt = 0;
        f.Board.m_wasOpenUpperCardsOnStart = true;
        f.Board.Enabled = true;
        f.Rt.App.m_updatesCntAfterLoadScene = 5;
        f.Board.m_needHintPossibleMoves = true;
        f.Board.m_timeFromHintPossibleMoves = GameBoard.HintEverySeconds - 0.1f;
        f.StepSeconds(0.35f);
        Assert.True(card.Owner.LocalScale.X > 1.05f);
    }

    // The fixture's board runs only its input step; the hint timer is stepped alongside.
    private static void StepWithHints(BoardFixture f, float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / BoardFixture.Dt - 1e-3f); i++)
        {
            f.Step();
            f.Board.UpdateHintPossibleMoves();
        }
    }

    [Fact]
    public void With_no_possible_move_the_hint_points_at_the_stocks_top_card()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        f.Board.m_needHintPossibleMoves = true;
        f.Board.m_timeFromHintPossibleMoves = GameBoard.HintEverySeconds - 0.1f;
        var top = f.Deck.m_deckCardObjects[0];
        var second = f.Deck.m_deckCardObjects[1];
        StepWithHints(f, 0.35f);
        Assert.True(top.LocalScale.X > 1.05f);
        Assert.Equal(1f, second.LocalScale.X, 3);
        Assert.Equal(1f, card.Owner.LocalScale.X, 3);
    }

    // It is a move for the barrels all the same.
    [Fact]
    public void The_waste_card_sent_onto_a_swamp_card_keeps_the_combo_and_score_and_restarts_only_the_no_move_count()
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -400, 300);
        var four = f.AddCard("4_hearts", 0, 300);
        var swamped = f.AddCard("5_spades", 400, 300);
        f.AddLocker("swamp_card", 0, 0, swamped);
        var barrel = f.AddLocker(ExplodingBarrel.Name, 0, 0, f.AddCard("king_clubs", 0, -200));
        barrel.m_health = 5;
        f.AddDeck("2_clubs", "9_spades");
        f.Rt.App.m_user.SetFlag("was_expl_barrel_tutor_2", "yes");
        f.Tap(three);
        f.Tap(four);
        f.StepSeconds(1f);
        f.Board.m_noPossibleMovesTurnCount = 2;
        f.Board.m_timeFromHintPossibleMoves = 3f;
        var undos = f.Board.m_undoInfo.Count;
        var health = barrel.m_health;
        f.Tap(swamped);
        Assert.Equal(health - 1, barrel.m_health);
        Assert.Equal(undos + 1, f.Board.m_undoInfo.Count);
        Assert.Equal((2, 20), (f.Board.m_aciveComboLenght, f.Board.m_scores));
        Assert.Equal(0, f.Board.m_noPossibleMovesTurnCount);
        Assert.Equal(3f, f.Board.m_timeFromHintPossibleMoves);
        Assert.Contains(swamped, f.Board.m_cards);
    }

    /// <summary>The seconds after the stock tap at which each card starts its missed-move shake; null: it never does.</summary>
    private static float?[] ShakeStarts(BoardFixture f, params Card[] cards)
    {
        var starts = new float?[cards.Length];
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        for (var frame = 0; frame < 60; frame++)
        {
            for (var i = 0; i < cards.Length; i++)
                if (starts[i] == null && cards[i].m_animator!.IsInState("wrong")) starts[i] = frame * BoardFixture.Dt;
            f.Step();
        }
        return starts;
    }

    // A delayed call lands on a frame: the first shake, due at once, shows a frame after the tap.
    private static void AssertAbout(float seconds, float measured) =>
        Assert.InRange(measured, seconds - 1.5f * BoardFixture.Dt, seconds + 1.5f * BoardFixture.Dt);

    // A draw shakes the cards that could have gone on the old waste top, a tenth of a second apart in
    // layout order; jokers shake only with the joker hint on or until level 1 of location 2 is won,
    // and a joker left out keeps its place in the count.
    [Theory]
    [InlineData(false, -1, true)]
    [InlineData(false, 0, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 3, true)]
    public void A_draw_shakes_the_missed_moves_a_tenth_apart_with_jokers_only_while_they_are_news(bool jokerHint, int locationTwoFirstResult, bool jokerShakes)
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -400, 300);
        var joker = f.AddCard("joker_wild", 0, 300);
        var nine = f.AddCard("9_hearts", 400, 300);
        var ace = f.AddCard("ace_spades", 0, -100);
        f.AddDeck("2_clubs", "8_spades", "8_diamonds");
        f.Board.m_needHintPossibleUseJocker = jokerHint;
        if (locationTwoFirstResult >= 0) f.Rt.App.m_user.SetFlag(User.LevelResultKey(2, 1), locationTwoFirstResult.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var starts = ShakeStarts(f, three, joker, nine, ace);
        Assert.NotNull(starts[0]);
        Assert.Null(starts[2]);
        AssertAbout(0.2f, starts[3]!.Value - starts[0]!.Value);
        if (jokerShakes) AssertAbout(0.1f, starts[1]!.Value - starts[0]!.Value);
        else Assert.Null(starts[1]);
    }

    // On the first two mirror levels, until won, the uncovered mirror cards shake with the missed moves.
    [Theory]
    [InlineData(31, 1, -1, true)]
    [InlineData(31, 2, 0, true)]
    [InlineData(31, 1, 1, false)]
    [InlineData(31, 3, -1, false)]
    [InlineData(30, 1, -1, false)]
    public void The_first_two_mirror_levels_shake_the_uncovered_mirror_cards_until_won(int location, int level, int result, bool mirrorShakes)
    {
        using var f = new BoardFixture();
        f.Board.m_mapBackObjId = location;
        f.Board.m_levelId = level;
        if (result >= 0) f.Rt.App.m_user.SetFlag(User.LevelResultKey(location, level), result.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var three = f.AddCard("3_hearts", -400, 300);
        var mirrored = f.AddCard("2_clubs", 0, 300);
        f.AddLocker(Mirror.Name, 0, 0, mirrored);
        var buried = f.AddCard("2_clubs", 400, 300);
        f.AddLocker(Mirror.Name, 0, 0, buried);
        var king = f.AddCard("king_spades", 480, 400);
        f.AddDeck("2_clubs", "8_spades", "8_diamonds");
        Assert.False(f.Board.IsUpperCard(buried, null));
        var starts = ShakeStarts(f, three, mirrored, buried, king);
        Assert.NotNull(starts[0]);
        Assert.Null(starts[2]);
        Assert.Null(starts[3]); // an uncovered card with no mirror that is no move
        if (mirrorShakes) AssertAbout(0.1f, starts[1]!.Value - starts[0]!.Value);
        else Assert.Null(starts[1]);
    }

    // The undo tutorial comes with the first missed move, when no dialog at all is listed (a closing one too).
    [Theory]
    [InlineData(true, "", true, true)]
    [InlineData(true, "", false, false)]
    [InlineData(true, "closing", true, false)]
    [InlineData(true, "open", true, false)]
    [InlineData(false, "", true, false)]
    public void The_undo_tutorial_comes_with_a_missed_move_while_due_and_no_dialog_is_listed(bool due, string dialog, bool missed, bool comes)
    {
        using var f = new BoardFixture();
        f.AddCard(missed ? "3_hearts" : "9_hearts", 0, 300);
        f.AddDeck("2_clubs", "8_spades");
        f.Board.m_needUndoTutor = due;
        Globals.gTutorialsOff = false;
        if (dialog.Length > 0)
        {
            var d = new Meadowglass.Engine.SceneObject("dlg").AddComponent<Dialog>();
            d.m_onClose = dialog == "closing";
            f.Rt.App.m_dialogs.Add(d);
        }
        Assert.Equal(missed, f.Board.ShakeMissTurnCards("2_clubs"));
        Assert.Equal(comes, f.Board.m_wasTutorInThisLevel);
        Assert.Equal(comes ? "yes" : "", f.Rt.App.m_user.GetFlag("was_undo_tutor"));
        Assert.Equal(due && !comes, f.Board.m_needUndoTutor);
        Assert.Equal(comes ? "undo" : null, (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName);
    }

    // The per-move rule (forge, up/down, mirror cards, the lighthouse's turn two frames on) follows a
    // tap only when it moved a card; a stock tap counts as a move for the barrels even when it drew
    // nothing, a wrong card does not, and an undo runs the rule backwards with the barrels counting up.
    // The waste card sent onto a swamp card moves only the waste (or, with no card under the waste top, draws
    // from the stock), and that is a move too.
    [Theory]
    [InlineData("right card", 2, 1, -1)]
    [InlineData("wrong card", 0, 1, 0)]
    [InlineData("wrong card after a move", 0, 1, 0)]
    [InlineData("waste onto a swamp card", 2, 1, -1)]
    [InlineData("waste onto a swamp card after a move", 2, 1, -1)]
    [InlineData("draw", 2, 1, -1)]
    [InlineData("stock tap while the drawn card turns", 0, 1, -1)]
    [InlineData("undo", 2, -1, 1)]
    [InlineData("undo while a card flies to the waste", 0, 1, 0)]
    [InlineData("undo the player cannot pay for", 0, 1, 0)]
    public void The_per_move_rule_follows_only_a_tap_that_moved_a_card_and_runs_backwards_after_an_undo(string tap, int lighthouseFrames, int direction, int barrelStep)
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -400, 300);
        var nine = f.AddCard("9_hearts", 0, 300);
        var barrel = f.AddLocker(ExplodingBarrel.Name, 0, 0, f.AddCard("king_clubs", 400, 300));
        barrel.m_health = 5;
        var swamped = tap.StartsWith("waste onto", StringComparison.Ordinal)
            ? f.AddCard(tap.EndsWith("move", StringComparison.Ordinal) ? "4_diamonds" : "ace_diamonds", -400, -200) : null;
        if (swamped != null) f.AddLocker(SwampCard.Name, 0, 0, swamped);
        f.AddDeck("2_clubs", "8_spades", "8_diamonds");
        switch (tap)
        {
            case "wrong card after a move":
            case "waste onto a swamp card after a move":
                f.Tap(three);
                f.StepSeconds(1f);
                break;
            case "stock tap while the drawn card turns":
                f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
                break;
            case "undo":
                f.Tap(three);
                f.StepSeconds(1f);
                break;
            case "undo while a card flies to the waste":
                f.Tap(three);
                break;
            case "undo the player cannot pay for":
                f.Tap(three);
                f.StepSeconds(1f);
                f.Deck.m_undoMakedCount = 1;
                f.Rt.App.m_user.m_coins = 0;
                break;
        }
        f.Board.m_needUpdatesToChangeLighthouseTarget = 0;
        var health = barrel.m_health;
        var stock = f.Deck.m_deckCardNames.Count;
        switch (tap)
        {
            case "right card": f.Tap(three); break;
            case "wrong card":
            case "wrong card after a move": f.Tap(nine); break;
            case "waste onto a swamp card":
            case "waste onto a swamp card after a move": f.Tap(swamped!); break;
            case "draw":
            case "stock tap while the drawn card turns": f.Tap(f.Deck.m_deckCardsColliderObj!.Position); break;
            default: f.Tap(f.Deck.m_undoObj!.Position); break;
        }
        Assert.Equal(lighthouseFrames, f.Board.m_needUpdatesToChangeLighthouseTarget);
        Assert.Equal(direction, f.Board.m_changeLighthouseTargetDirection);
        Assert.Equal(health + barrelStep, barrel.m_health);
        Assert.Equal(tap is "draw" or "waste onto a swamp card" ? stock - 1 : stock, f.Deck.m_deckCardNames.Count);
    }

    // A tap on an open card off the waste's ranks shakes it with the wrong-tap sound; a face-down one is left still. So
    // does the waste card sent onto a swamp card it does not follow.
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void A_tap_on_an_open_card_that_does_not_follow_shakes_it_with_the_wrong_tap_sound(bool open, bool shakes, bool swamp)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 0, 300, open);
        var swampCard = swamp ? f.AddLocker(SwampCard.Name, 0, 300, card) : null;
        f.AddDeck("2_clubs", "5_spades");
        Obstacles.KindTestParts.Sounds(f);
        var log = new Obstacles.SoundLog(f.Rt.Runtime);
        f.Tap(card);
        f.Step();
        log.Frame(0f);
        Assert.Equal(shakes ? "click_on_wrong_card@0" : "", log.Heard("click_on_wrong"));
        Assert.Equal(shakes, card.m_animator!.CurrentStateName == "wrong");
        Assert.Contains(card, f.Board.m_cards);
        if (swampCard == null) return;
        f.StepSeconds(1f);
        Assert.Same(swampCard, card.m_attachedLocker);
        Assert.False(swampCard.m_lockerDeleteEffectStarted);
        Assert.Equal("2_clubs", f.Deck.m_upperCardNameAnSuit);
    }

    // The waste sent onto a swamp card it follows keeps the combo; at a combo of 5 with cards left in the stock the
    // end-combo marker shows, not with an empty stock nor at another combo.
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(5, false, false)]
    [InlineData(4, true, false)]
    public void The_waste_onto_a_swamp_card_shows_the_end_combo_marker_at_a_combo_of_five_with_stock_left(int combo, bool stockLeft, bool shows)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_clubs", 0, 300);
        f.AddLocker(SwampCard.Name, 0, 300, card);
        f.AddDeck("2_clubs", stockLeft ? new[] { "5_spades", "6_spades" } : Array.Empty<string>());
        var marker = f.Deck.m_endComboObj!;
        marker.SetActive(false);
        f.Board.m_aciveComboLenght = combo;
        f.Board.m_noPossibleMovesTurnCount = 2;
        f.Tap(card);
        Assert.Equal(combo, f.Board.m_aciveComboLenght);
        Assert.Equal(0, f.Board.m_noPossibleMovesTurnCount);
        Assert.Equal(shows, marker.ActiveSelf);
    }

    // The waste sent onto a swamp card runs the combo's banner check: a combo of five it has not handled yet (the
    // fifth card undone and taken again, say) sounds and shows its banner; one it has handled does not again.
    [Theory]
    [InlineData(4, "start_combo", 450)]
    [InlineData(5, "", 0)]
    public void The_waste_onto_a_swamp_card_shows_the_combo_banner_once_per_combo(int lastHandled, string sound, int banner)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_clubs", 0, 300);
        f.AddLocker(SwampCard.Name, 0, 300, card);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        Obstacles.KindTestParts.Sounds(f);
        var log = new Obstacles.SoundLog(f.Rt.Runtime);
        f.Board.m_aciveComboLenght = 5;
        f.Board.m_lastTimeProceedComboLenght = lastHandled;
        f.Tap(card);
        log.Frame(0f);
        Assert.Equal(sound, string.Concat(log.Heard("start_combo").TakeWhile(ch => ch != '@')));
        Assert.Equal(banner, f.Board.m_lastComboBannerTextId);
    }

    // A second tap on the stock while its card is still being drawn, or while an undo brings one back, is not taken.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stock_takes_no_tap_while_a_draw_or_an_undo_of_one_runs(bool undoRuns)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades", "7_spades");
        var stock = f.Deck.m_deckCardsColliderObj!.Position;
        if (undoRuns) f.Deck.m_inMakeUndoCardFromDeck = true;
        else f.Tap(stock);
        f.Step();
        f.Board.m_timeFromHintPossibleMoves = 3f;
        f.Tap(stock);
        Assert.Equal(undoRuns ? 3 : 2, f.Deck.m_deckCardNames.Count);
        Assert.Equal(3f, f.Board.m_timeFromHintPossibleMoves); // the tap is not taken at all: the hint's wait goes on
    }

    [Fact]
    public void A_card_that_does_not_follow_the_waste_top_stays()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        f.Tap(card);
        Assert.Contains(card, f.Board.m_cards);
        Assert.Equal(0, f.Board.m_scores);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_draw_after_limit_minus_one_fruitless_draws_is_forced_to_give_a_move(int limit)
    {
        using var f = new BoardFixture();
        f.AddCard("king_hearts", 0, 300);
        f.AddDeck("10_spades", "5_clubs", "7_clubs", "9_clubs", "3_clubs", "5_diamonds");
        f.Board.m_maxNoMovesCount = limit;
        f.Board.m_levelDifficulty = 2; // the forced draw draws a new limit, out of reach of the old one
        for (var draw = 1; draw < limit; draw++)
        {
            f.Draw();
            Assert.Empty(f.Board.GetPossibleTurnCards(f.Deck.m_upperCardNameAnSuit));
            Assert.Equal(draw, f.Board.m_noPossibleMovesTurnCount);
        }
        f.Draw();
        Assert.NotEmpty(f.Board.GetPossibleTurnCards(f.Deck.m_upperCardNameAnSuit));
        Assert.Equal(0, f.Board.m_noPossibleMovesTurnCount);
        Assert.InRange(f.Board.m_maxNoMovesCount, 5, 6);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_no_move_limit_is_the_difficulty_plus_three_or_four(int difficulty)
    {
        using var f = new BoardFixture();
        f.Board.m_levelDifficulty = difficulty;
        var seen = new SortedSet<int>();
        for (var i = 0; i < 100; i++)
        {
            f.Board.BuildMaxNoMovesCountValue();
            seen.Add(f.Board.m_maxNoMovesCount);
        }
        Assert.Equal(new[] { difficulty + 3, difficulty + 4 }, seen);
    }

    [Fact]
    public void A_taken_card_restarts_the_fruitless_draw_count()
    {
        using var f = new BoardFixture();
        var queen = f.AddCard("queen_hearts", -300, 300);
        f.AddCard("5_hearts", 300, 300);
        f.AddDeck("10_spades", "9_clubs", "king_clubs", "2_spades");
        f.Board.m_maxNoMovesCount = 4;
        f.Draw();
        Assert.Equal(1, f.Board.m_noPossibleMovesTurnCount);
        f.Draw();
        f.Tap(queen);
        Assert.Equal(0, f.Board.m_noPossibleMovesTurnCount);
    }

    public static TheoryData<string> IgnoredStates => new() { "ignore time", "unfolding", "dialog", "level ended" };

    [Theory]
    [MemberData(nameof(IgnoredStates))]
    public void Taps_are_ignored_while_the_board_may_not_play(string state)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 0, 300);
        f.AddCard("9_hearts", 400, 300);
        f.AddDeck("2_clubs", "5_spades");
        switch (state)
        {
            case "ignore time": f.Board.m_ignoreInputTimeLeft = 1f; break;
            case "unfolding": f.Board.m_cardsUnfoldfinished = false; break;
            case "dialog": f.Rt.App.m_dialogs.Add(new Meadowglass.Engine.SceneObject("dlg").AddComponent<Dialog>()); break;
            case "level ended": f.Board.m_gameplayFinsihed = true; break;
        }
        f.Rt.Host.Press(card.Owner);
        f.Board.m_ignoreInputTimeLeft = 0f;
        Assert.Contains(card, f.Board.m_cards);
        Assert.Equal(2, f.Board.m_cards.Count);
    }

    // Within two frames of the scene load, and while the scene's fade-in delay runs, the frame step takes no tap; during
    // the fade it stops before it even counts the frame.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_counts_only_once_the_scene_has_settled_and_faded_in(bool fading)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 0, 300);
        f.AddCard("9_hearts", 400, 300);
        f.AddDeck("2_clubs", "5_spades");
        f.Board.m_needSkipFixedUpdatesCnt = 0;
        f.Board.m_wasOpenUpperCardsOnStart = true;
        f.Board.Enabled = true;
        f.Rt.App.m_updatesCntAfterLoadScene = fading ? 5 : 1;
        if (fading) f.Rt.App.m_afterTransfertEndDelay = 1f;
        var frames = f.Board.m_updateCnt;
        f.Tap(card);
        Assert.Contains(card, f.Board.m_cards);
        if (fading) Assert.Equal(frames, f.Board.m_updateCnt);
        f.Rt.App.m_updatesCntAfterLoadScene = 5;
        f.Rt.App.m_afterTransfertEndDelay = 0f;
        f.Rt.Host.Press(card.Owner);
        Assert.DoesNotContain(card, f.Board.m_cards);
    }

    [Fact]
    public void The_empty_stock_opens_the_out_of_moves_dialog_a_fifth_of_a_second_later()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        f.Draw();
        Assert.Equal(0, f.Deck.GetCardsInDeckLeftCount());
        var marker = f.Deck.m_endHandObj!.FindChild(CommonFunctions.ButtonAnimChild) ?? f.Deck.m_endHandObj;
        var scale = marker.LocalScale.X;
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.Equal(0, f.Board.m_buyCardsDialogRequests);
        // The end-of-hand marker gives a press pulse.
        f.StepSeconds(0.05f);
        Assert.True(marker.LocalScale.X < 0.97f * scale);
        f.StepSeconds(0.05f);
        Assert.Equal(0, f.Board.m_buyCardsDialogRequests);
        f.StepSeconds(0.15f);
        Assert.Equal(1, f.Board.m_buyCardsDialogRequests);
    }

    // Crown cards still flying to the stock count as stock: the last draw shows no end-of-hand
    // marker and a tap on the empty stock waits for them instead of opening the dialog.
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 0)]
    public void Crown_cards_on_their_way_keep_the_stock_from_counting_as_empty(int flying, bool endHand, int dialogs)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        f.AddStarPanel().m_flyedToDeckFromStartCardsCount = flying;
        f.Draw();
        f.StepSeconds(1f);
        Assert.Equal(endHand, f.Deck.m_endHandObj!.ActiveSelf);
        var undos = f.Board.m_undoInfo.Count;
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.Equal(undos, f.Board.m_undoInfo.Count); // a tap the stock ignores is no draw
        Assert.Equal(dialogs > 0, f.Board.m_ignoreInputTimeLeft > 0.15f);
        f.StepSeconds(0.3f);
        Assert.Equal(dialogs, f.Board.m_buyCardsDialogRequests);
    }

    [Fact]
    public void A_stock_tap_while_the_drawn_card_turns_over_draws_nothing()
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.NotNull(f.Deck.m_activeDeckCardOnOpenProcces);
        f.Tap(f.Deck.m_deckCardsColliderObj.Position);
        Assert.Single(f.Deck.m_deckCardNames);
        Assert.Single(f.Board.m_undoInfo);
        f.StepSeconds(1f);
        f.Draw();
        Assert.Empty(f.Deck.m_deckCardNames);
    }

    [Fact]
    public void A_card_taken_while_a_draw_turns_over_ends_as_the_waste_top()
    {
        using var f = new BoardFixture();
        var four = f.AddCard("4_hearts", 0, 300);
        f.AddDeck("9_clubs", "5_spades");
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        Assert.NotNull(f.Deck.m_activeDeckCardOnOpenProcces);
        f.Tap(four);
        f.StepSeconds(2f);
        Assert.Equal("4_hearts", f.Deck.m_upperCardNameAnSuit);
        Assert.Equal(new[] { "9_clubs", "5_spades" }, f.Deck.m_underUpperCardNames);
    }

    [Fact]
    public void Three_cards_taken_quickly_land_in_order_at_least_a_tenth_apart()
    {
        using var f = new BoardFixture();
        var a = f.AddCard("3_hearts", -425, 600);
        var b = f.AddCard("4_hearts", 0, 600);
        var c = f.AddCard("5_hearts", 255, -120);
        f.AddDeck("2_clubs", "9_spades");
        f.Tap(a);
        f.Tap(b);
        f.Tap(c);
        Assert.True(b.m_flyToDeckTimeLeft >= a.m_flyToDeckTimeLeft + 0.1f - 1e-3f);
        Assert.True(c.m_flyToDeckTimeLeft >= b.m_flyToDeckTimeLeft + 0.1f - 1e-3f);
        var landed = new List<Card>();
        for (var i = 0; i < 200 && landed.Count < 3; i++)
        {
            f.Step();
            foreach (var card in new[] { a, b, c })
                if (!card.Owner.ActiveSelf && !landed.Contains(card)) landed.Add(card);
        }
        Assert.Equal(new[] { a, b, c }, landed);
    }

    // A flight's state is reused by the next one: neither may move the other card.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_taken_card_spins_once_and_settles_even_when_the_flight_before_was_cut_short(bool cutShort)
    {
        using var f = new BoardFixture();
        var a = f.AddCard("3_hearts", -425, 600);
        var b = f.AddCard("4_hearts", -255, 600);
        f.AddDeck("2_clubs", "9_spades");
        f.Tap(a);
        if (cutShort) Meadowglass.Engine.Tweening.Tween.Kill(a, complete: true);
        else f.StepSeconds(2f);
        f.Tap(b);
        f.StepSeconds(2f);
        foreach (var card in new[] { a, b })
        {
            Assert.False(card.Owner.ActiveSelf);
            Assert.Equal(-360f, card.Owner.LocalAngle, 3);
            Assert.Equal(System.Numerics.Vector3.One, card.Owner.LocalScale);
        }
        Assert.Equal("4_hearts", f.Deck.m_upperCardNameAnSuit);
    }

    // Flights outlive the deck of a layout: one reused after a restart lands on the new deck.
    [Fact]
    public void A_card_taken_after_a_restart_lands_on_the_new_layouts_waste()
    {
        using var l = new PlayedLevel("undo_moves.xml");
        l.Play("tap 60,60; wait 2");
        l.Board.RecreateBoard();
        l.Host.StepSeconds(6f);
        var six = l.CardAt(60f, 60f);
        l.Play("tap 60,60; wait 2");
        Assert.False(six.Owner.ActiveSelf);
        Assert.Equal(six.NameAndSuit, l.Deck.m_upperCardNameAnSuit);
        Assert.Empty(l.Deck.m_flayedToDeckCards);
    }
}

public class ScriptedFirstDrawTests
{
    [Theory]
    [InlineData(1, 1, "10_hearts", "9_clubs")]
    [InlineData(1, 1, "2_hearts", "jack_clubs")]
    [InlineData(1, 2, "queen_hearts", "ace_spades")]
    [InlineData(1, 2, "3_hearts", "ace_spades")]
    [InlineData(2, 1, "10_hearts", "5_spades")]
    public void The_first_draw_of_the_first_two_levels_is_scripted(int location, int level, string open, string drawn)
    {
        using var f = new BoardFixture();
        Globals.gMapBackdId = location;
        Globals.gGameBoardId = level;
        f.Board.m_deckCardsCountOnStart = 2;
        f.AddCard(open, 0, 300);
        f.AddDeck("7_diamonds", "5_spades", "6_clubs");
        f.Draw();
        Assert.Equal(drawn, f.Deck.m_upperCardNameAnSuit);
    }
}
