using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>One move of the level auto-tester on a hand-placed board: a draw, a loss, a win counted before the last card.</summary>
public sealed class TesterMoveTests
{
    private static (BoardFixture F, List<string> Results) Tester(int runs = 1)
    {
        var f = new BoardFixture();
        var tester = Globals.gLevelTesterInfo;
        tester.Reset(true);
        tester.m_active = true;
        LevelTesterInfo.m_iterationsCount = runs;
        tester.SetLevelList(Array.Empty<(int, int)>());
        var results = new List<string>();
        tester.m_onLevelResult = results.Add;
        return (f, results);
    }

    [Fact]
    public void With_nothing_to_play_the_tester_draws_and_with_an_empty_stock_counts_a_loss_with_the_cards_left()
    {
        var (f, results) = Tester();
        using var _ = f;
        f.AddCard("9_clubs", -300, 300);
        f.AddCard("jack_clubs", 300, 300);
        f.AddDeck("2_hearts", "5_spades");
        f.Step();
        Assert.False(f.Board.FindCardForLevelTester());
        f.StepSeconds(0.6f);
        Assert.Equal("5_spades", f.Deck.m_upperCardNameAnSuit);
        Assert.Empty(results);

        Assert.False(f.Board.FindCardForLevelTester());
        Assert.StartsWith("Level - 5 3 lose - 1 win - 0 2.0 ", Assert.Single(results));
        Assert.Equal(2, f.Board.m_cards.Count);
    }

    [Theory]
    // The last card of an ordinary level: the win is counted and the card is not played.
    [InlineData(-1, false, "win")]
    [InlineData(3, false, "win")]
    // On the first chest stages the tester plays it and waits 20 s for the next stage.
    [InlineData(1, false, "wait")]
    [InlineData(2, false, "wait")]
    // The card bound to the only key card counts as the last one too.
    [InlineData(-1, true, "win")]
    public void On_the_last_card_the_tester_counts_the_win_or_plays_it_on_a_first_chest_stage(int chestStage, bool keyOnOther, string expected)
    {
        var (f, results) = Tester();
        using var _ = f;
        var last = f.AddCard("3_clubs", -300, 300);
        if (keyOnOther)
        {
            f.AddCard("9_clubs", 300, 300);
            f.AddLocker("key_card", 0, 0, last);
        }
        f.Board.m_levelChestId = chestStage;
        f.AddDeck("2_hearts", "5_spades");
        f.Step();
        var played = f.Board.FindCardForLevelTester();
        if (expected == "win")
        {
            Assert.False(played);
            Assert.StartsWith("Level - 5 3 lose - 0 win - 1 ", Assert.Single(results));
            Assert.Contains(last, f.Board.m_cards);
        }
        else
        {
            Assert.True(played);
            Assert.Empty(results);
            Assert.Equal(GameBoard.TesterChestStageWait, f.Board.m_needWaitMakeTestTurnTime);
        }
    }

    // With cards left but none uncovered face up and no forge on the board, the tester logs the fault and opens
    // them at once, and that is its move; a card its cover keeps face down (lava) leaves the stock to play. A
    // forge's card is face down by rule: the tester draws, and the forge turns its card over after the move.
    // An empty layout is no fault. Each move turns the lighthouse forward, never back. The mending opens a card
    // held closed only through the level's first opening, and one whose obstacle lets it open (a key), which is
    // then the move; the uncovered free obstacles are looked at too.
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("held closed", true, false)]
    [InlineData("key_card", true, false)]
    [InlineData("lava_card", true, true)]
    [InlineData("forge_card", false, true)]
    [InlineData("empty", false, true)]
    public void With_no_uncovered_card_face_up_the_tester_opens_them_or_draws(string? cover, bool fault, bool draws)
    {
        var (f, _) = Tester();
        using var _f = f;
        var card = cover == "empty" ? null : f.AddCard("9_clubs", -300, 300, open: false);
        if (cover == "held closed") card!.m_forceClosedOnStartBoard = true;
        else if (card != null && cover != null) f.AddLocker(cover, 0, 0, card);
        var crystal = f.AddLocker(Crystal.Name, 600f, 600f);
        f.AddDeck("2_hearts", "5_spades", "6_spades");
        f.Step();
        Assert.False(crystal.m_wasFirstTimeUpper);
        Assert.False(f.Board.FindCardForLevelTester());
        Assert.Equal(fault, f.Rt.LogContains("ERROR! WRONG UPPER CARDS COUNT"));
        if (fault) Assert.True(crystal.m_wasFirstTimeUpper);
        Assert.Equal(draws ? 1 : 2, f.Deck.m_deckCardNames.Count);
        Assert.Equal(1, f.Board.m_changeLighthouseTargetDirection);
        if (card == null) return;
        if (cover == null) Assert.True(card.m_opened);
        Assert.Equal(cover != "lava_card", card.m_opened || card.m_inOpenProccess);
    }

    // On a dragon level the card whose points would reach the last star counts the win before it is played.
    // Its points follow the combo rule: the combo's points from its fifth card on, the plain 10 before.
    [Theory]
    [InlineData(3, false, 0, true)]
    [InlineData(3, false, 1, false)]
    [InlineData(3, true, 0, false)]
    [InlineData(4, true, 0, true)]
    [InlineData(4, true, 1, false)]
    public void On_a_dragon_level_the_card_that_reaches_the_last_star_counts_the_win(int combo, bool comboPoints, int shortBy, bool win)
    {
        var (f, results) = Tester();
        using var _ = f;
        var card = f.AddCard("3_clubs", -300, 300);
        f.AddCard("3_hearts", 300, 300);
        f.AddDeck("2_hearts", "5_spades");
        f.Board.m_dragonLevel = true;
        var panel = f.AddStarPanel();
        Assert.True(Globals.gCardInComboScores > Globals.gCardNotInComboScores);
        var last = 0;
        while (panel.GetCollectedStarsCount(last) < panel.m_starsObjects.Count) last++;
        f.Board.m_aciveComboLenght = combo;
        f.Board.m_scores = last - (comboPoints ? Globals.gCardInComboScores : Globals.gCardNotInComboScores) - shortBy;
        f.Step();
        Assert.Equal(!win, f.Board.FindCardForLevelTester());
        if (win) Assert.Contains(" win - 1 ", Assert.Single(results));
        else Assert.Empty(results);
    }

    [Fact]
    public void A_card_that_is_not_the_last_is_played_and_no_win_is_counted()
    {
        var (f, results) = Tester();
        using var _ = f;
        var three = f.AddCard("3_clubs", -300, 300);
        f.AddCard("9_clubs", 300, 300);
        // A key card on another card does not make this one the last.
        f.AddLocker("key_card", 0, 0, f.AddCard("king_clubs", 0, -300));
        f.AddDeck("2_hearts", "5_spades");
        // Stars all reached end only a dragon level.
        f.AddStarPanel();
        f.Board.m_scores = 1_000_000;
        f.Step();
        Assert.True(f.Board.FindCardForLevelTester());
        // The move runs the per-move obstacle changes, which ask the lighthouse to turn forward.
        Assert.Equal((2, 1), (f.Board.m_needUpdatesToChangeLighthouseTarget, f.Board.m_changeLighthouseTargetDirection));
        f.StepSeconds(0.6f);
        Assert.Empty(results);
        Assert.DoesNotContain(three, f.Board.m_cards);
    }

    /// <summary>One frame of the pass-level cheat, with the cheats on as its button leaves them.</summary>
    private static void PassCheatFrame(BoardFixture f, int frame = 3)
    {
        Globals.gGameBoardCheatsEnabled = true;
        f.Board.m_inCheatsPassLevelMode = true;
        f.Board.m_updateCnt = frame;
        f.Board.UpdateCheatsPassLevel();
    }

    // The pass-level cheat takes the first uncovered face-up card every third frame, and not while a
    // lighthouse turn is pending; with the layout empty it switches the cheats off.
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(6, 1, false)]
    public void The_pass_cheat_takes_the_first_free_card_every_third_frame(int frame, int lighthousePending, bool taken)
    {
        using var f = new BoardFixture();
        var under = f.AddCard("9_clubs", 0, -150, open: false);
        var top = f.AddCard("jack_hearts", 0, 0);
        f.AddDeck("2_hearts", "5_spades");
        f.Step();
        f.Board.m_needUpdatesToChangeLighthouseTarget = lighthousePending;
        PassCheatFrame(f, frame);
        f.StepSeconds(0.6f);
        Assert.Equal(!taken, f.Board.m_cards.Contains(top));
        Assert.Contains(under, f.Board.m_cards);
        Assert.Equal(taken ? "jack_hearts" : "2_hearts", f.Deck.m_upperCardNameAnSuit);
        Assert.True(Globals.gGameBoardCheatsEnabled);
        // A take runs the per-move obstacle changes, which ask the lighthouse to turn forward.
        Assert.Equal((taken ? 2 : lighthousePending, 1), (f.Board.m_needUpdatesToChangeLighthouseTarget, f.Board.m_changeLighthouseTargetDirection));
    }

    // The pass cheat takes the first card that is both face up and uncovered: not a face-down card, not a
    // covered one. With none, nothing is taken and the move's obstacle changes still run.
    [Theory]
    [InlineData("face down", true)]
    [InlineData("covered", true)]
    [InlineData("face down", false)]
    public void The_pass_cheat_passes_over_cards_that_are_face_down_or_covered(string first, bool freeCardAfter)
    {
        using var f = new BoardFixture();
        var skipped = f.AddCard("9_clubs", -300, 0, open: first != "face down");
        if (first == "covered") f.AddCard("queen_clubs", -300, 100, open: false);
        var free = freeCardAfter ? f.AddCard("jack_hearts", 300, 0) : null;
        f.AddDeck("2_hearts", "5_spades");
        f.Step();
        PassCheatFrame(f);
        f.StepSeconds(0.6f);
        Assert.Contains(skipped, f.Board.m_cards);
        Assert.Equal(free != null ? "jack_hearts" : "2_hearts", f.Deck.m_upperCardNameAnSuit);
        Assert.Equal(2, f.Board.m_needUpdatesToChangeLighthouseTarget);
    }

    [Fact]
    public void The_pass_cheat_switches_the_cheats_off_with_the_last_card()
    {
        using var f = new BoardFixture();
        f.AddCard("jack_hearts", 0, 0);
        f.AddDeck("2_hearts", "5_spades");
        f.Step();
        PassCheatFrame(f);
        Assert.Empty(f.Board.m_cards);
        Assert.False(Globals.gGameBoardCheatsEnabled);
    }

    // The tester first waits out its obstacle wait, then moves once more than 2 s (by the game speed)
    // have passed since its last move; a pending lighthouse turn or a loading scene holds its clock. In super speed the
    // move sets the game speed to 100.
    [Theory]
    [InlineData(0f, 1f, 0, false, 2f)]
    [InlineData(0.5f, 1f, 0, false, 2.5f)]
    [InlineData(0f, 2f, 0, false, 1f)]
    [InlineData(0f, 1f, 5, false, null)]
    [InlineData(0f, 1f, 0, true, 2f)]
    [InlineData(0f, 1f, 0, false, null, true)]
    public void The_tester_moves_two_seconds_after_its_last_move_once_its_wait_is_over(float wait, float speed, int lighthouse, bool superSpeed, float? movesAt, bool loading = false)
    {
        var (f, _) = Tester();
        using var _f = f;
        f.AddCard("9_clubs", -300, 300);
        f.AddDeck("2_hearts", "5_spades", "6_spades");
        Globals.gLevelTesterInfo.m_superSpeed = superSpeed;
        Globals.gGamePlaySpeedMult = speed;
        f.Board.m_needWaitMakeTestTurnTime = wait;
        f.Board.m_needUpdatesToChangeLighthouseTarget = lighthouse;
        // The game has been running since its scene loaded; a scene that loads holds the tester.
        f.Rt.App.m_updatesCntAfterLoadScene = 2;
        if (loading) f.Rt.App.m_loadingScene = "map";
        f.Board.Owner.AddComponent<TesterTurn>().Board = f.Board;
        var frames = 0;
        while (f.Deck.m_deckCardNames.Count == 2 && frames < 240)
        {
            f.Step();
            frames++;
        }
        if (movesAt == null)
        {
            Assert.Equal(2, f.Deck.m_deckCardNames.Count);
            Assert.Equal(0f, Globals.gLevelTesterInfo.m_timeFromLastTurn);
            return;
        }
        Assert.InRange(frames * BoardFixture.Dt, movesAt.Value, movesAt.Value + 0.04f);
        Assert.Equal(superSpeed ? 100f : speed, Globals.gGamePlaySpeedMult);
    }

    // At exactly 2 s since its last move the tester still waits; it moves on the frame after.
    [Fact]
    public void The_tester_waits_out_the_full_two_seconds()
    {
        var (f, _) = Tester();
        using var _f = f;
        f.AddCard("9_clubs", -300, 300);
        f.AddDeck("2_hearts", "5_spades", "6_spades");
        Globals.gGamePlaySpeedMult = 1f;
        f.Rt.App.m_updatesCntAfterLoadScene = 2;
        f.Step();
        f.Board.Owner.AddComponent<TesterTurn>().Board = f.Board;
        Globals.gLevelTesterInfo.m_timeFromLastTurn = GameBoard.TesterTurnPause - BoardFixture.Dt;
        f.Step();
        Assert.Equal(2, f.Deck.m_deckCardNames.Count);
        f.Step();
        Assert.Single(f.Deck.m_deckCardNames);
    }

    // The tester moving to another location swaps the background in its layer; a background in no layer
    // is left as it is, and only the location's number changes.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tester_swaps_the_background_only_within_its_layer(bool inLayer)
    {
        using var f = new BoardFixture();
        var layer = new SceneObject("backs");
        var old = new SceneObject("map_back_01");
        if (inLayer) old.SetParent(layer, false);
        f.Board.m_mapBackObj = old;
        f.Board.SetActiveBackForTest(2);
        f.Step();
        Assert.Equal(2, f.Board.m_mapBackObjId);
        Assert.Equal(!inLayer, old.IsAlive);
        if (!inLayer)
        {
            Assert.Same(old, f.Board.m_mapBackObj);
            return;
        }
        Assert.Same(layer, f.Board.m_mapBackObj!.Parent);
        Assert.StartsWith("map_back_02", f.Board.m_mapBackObj.Name, StringComparison.Ordinal);
    }

    // A board with no stock gives the tester no move, not even a card it could play.
    [Fact]
    public void Without_a_stock_the_tester_makes_no_move()
    {
        var (f, _) = Tester();
        using var _f = f;
        var card = f.AddCard("9_clubs", -300, 300);
        f.Step();
        Assert.False(f.Board.FindCardForLevelTester());
        f.StepSeconds(0.6f);
        Assert.Contains(card, f.Board.m_cards);
    }

    // On a dragon level whose stars are all reached, a tester with nothing to play counts the win
    // instead of drawing; with a star still to reach, or on another level, it draws.
    [Theory]
    [InlineData(true, true, "win")]
    [InlineData(true, false, "draw")]
    [InlineData(false, true, "draw")]
    public void With_the_dragons_stars_all_reached_the_tester_counts_a_win_rather_than_draw(bool dragon, bool allStars, string expected)
    {
        var (f, results) = Tester();
        using var _ = f;
        f.AddCard("9_clubs", -300, 300);
        f.AddDeck("2_hearts", "5_spades", "6_spades");
        var panel = f.AddStarPanel();
        f.Board.m_dragonLevel = dragon;
        f.Board.m_scores = allStars ? 1_000_000 : 0;
        Assert.Equal(allStars ? panel.m_starsObjects.Count : 0, panel.GetCollectedStarsCount(f.Board.m_scores));
        f.Step();
        Assert.False(f.Board.FindCardForLevelTester());
        if (expected == "win")
        {
            Assert.Contains(" win - 1 ", Assert.Single(results));
            Assert.Equal(2, f.Deck.m_deckCardNames.Count);
        }
        else
        {
            Assert.Empty(results);
            Assert.Single(f.Deck.m_deckCardNames);
        }
    }

    // After a run the tester plays the level again (a lost run after its wait and 1.5 s more), or moves on:
    // to the next level's scene, or with none left back to play speed with the cheats off. Each run
    // counts the stars it reached, and every way on closes the dialogs.
    [Theory]
    [InlineData(true, 2, false, "again")]
    [InlineData(false, 2, false, "again")]
    [InlineData(true, 1, true, "next")]
    [InlineData(false, 1, true, "next")]
    [InlineData(true, 1, false, "stop")]
    [InlineData(false, 1, false, "stop")]
    public void After_a_run_the_tester_plays_the_level_again_or_moves_on(bool won, int runs, bool nextLevel, string expected)
    {
        var (f, results) = Tester(runs);
        using var _ = f;
        f.AddCard(won ? "3_clubs" : "9_clubs", -300, 300);
        f.AddDeck("2_hearts");
        var panel = f.AddStarPanel();
        f.Board.m_scores = 1_000_000;
        var stars = panel.GetCollectedStarsCount(f.Board.m_scores);
        Assert.True(stars > 0);
        var tester = Globals.gLevelTesterInfo;
        var deck = f.Deck;
        if (nextLevel) tester.SetLevelList(new[] { (5, 4) });
        f.Rt.App.m_dialogs.Add(new SceneObject("dlg").AddComponent<Dialog>());
        var caption = CheatsCaption(f);
        f.Board.m_needWaitMakeTestTurnTime = 1f;
        // With cheats on every card would match: a lost run has them off.
        Globals.gGameBoardCheatsEnabled = won;
        Globals.gGamePlaySpeedMult = 10f;
        Time.TimeScale = 100f;

        Assert.False(f.Board.FindCardForLevelTester());
        var stopped = expected == "stop";
        // A restart under the tester runs the clock at 10.
        var timeScale = stopped ? 1f : expected == "again" && won ? 10f : 100f;
        Assert.Equal((stopped ? 1f : 10f, timeScale, won && !stopped), (Globals.gGamePlaySpeedMult, Time.TimeScale, Globals.gGameBoardCheatsEnabled));
        Assert.Equal(expected == "next" ? "game" : "", f.Rt.App.m_loadingScene);
        // Switching the cheats off at the end shows on their button.
        Assert.Equal(stopped ? "cheats off" : "", caption.Content);
        if (runs == 1)
            Assert.EndsWith($" stars - {stars}.0", Assert.Single(results));
        if (expected == "again" && !won)
        {
            // The wait read at play speed.
            Time.TimeScale = 1f;
            Assert.True(f.Board.m_waitRecreateTestBoard);
            f.StepSeconds(2.45f);
            Assert.True(f.Board.m_waitRecreateTestBoard);
            Assert.Same(deck, f.Board.m_deck);
            Assert.Single(f.Rt.App.m_dialogs);
            f.StepSeconds(0.1f);
            Assert.False(f.Board.m_waitRecreateTestBoard);
        }
        Assert.Empty(f.Rt.App.m_dialogs);
        // A restart lets go of the stock at once.
        Assert.Equal(expected == "again", !ReferenceEquals(deck, f.Board.m_deck));
    }

    // A test starts afresh: the counters and result lines of before go, the cards and the stock take the
    // game speed, and the level is built again. Started on location 1, level 1 it plays each level once with cheats on.
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(1, 2, false, false)]
    [InlineData(2, 1, false, true)]
    public void A_test_starts_afresh_and_from_the_first_level_walks_every_level_once_with_cheats(int location, int level, bool walk, bool superSpeed)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_clubs", -300, 300);
        f.AddDeck("2_hearts", "5_spades");
        var stock = f.Deck.m_deckCardObjects.Select(o => o.GetComponent<Animator>()!).ToList();
        Assert.NotEmpty(stock);
        var tester = Globals.gLevelTesterInfo;
        tester.m_winCount = 3;
        tester.m_testResultsInfo.Add("Level - 1 1 lose - 0 win - 3 0.0 stars - 0.0");
        LevelTesterInfo.m_iterationsCount = 7;
        Globals.gGamePlaySpeedMult = 2f;
        (f.Board.m_mapBackObjId, f.Board.m_levelId) = (location, level);

        f.Board.StartLevelTest(superSpeed);
        Assert.True(tester.m_active);
        Assert.Equal(superSpeed, tester.m_superSpeed);
        Assert.Equal(0, tester.m_winCount);
        Assert.Empty(tester.m_testResultsInfo);
        Assert.Equal(walk ? 1 : 7, LevelTesterInfo.m_iterationsCount);
        Assert.Equal(walk, Globals.gGameBoardCheatsEnabled);
        Assert.Equal(2f, card.m_animator!.Speed);
        Assert.All(stock, a => Assert.Equal(2f, a.Speed));
        Assert.Null(f.Board.m_deck);
        Assert.Equal(superSpeed ? 10f : 2f, Globals.gGamePlaySpeedMult);
    }

    // The running totals over the cards: one text, made on first use and refreshed after.
    [Fact]
    public void The_tester_shows_its_totals_in_one_text_under_the_cards()
    {
        using var f = new BoardFixture();
        var tester = Globals.gLevelTesterInfo;
        (tester.m_loseCount, tester.m_winCount, tester.m_cardsOnFinishCount, tester.m_starsCount) = (1, 3, 6, 5);
        f.Board.UpdateTestLevelText();
        var obj = Assert.Single(f.Board.m_overCardsAndHudLayer!.Children);
        Assert.Equal(GameBoard.TestLevelInfoName, obj.Name);
        var text = obj.GetComponent<Text>()!;
        Assert.Equal("iteration - 4 lose - 1 win - 3 1.5 stars - 1.3", text.Content);
        Assert.Equal((50, true, 50, Color.White, TextAlign.MiddleCenter), (text.FontSize, text.BestFit, text.MaxSize, text.Color, text.Alignment));
        Assert.Same(Globals.gSimpleFont, text.Font);
        Assert.Equal(new Vector3(0f, -450f, 0f), obj.LocalPosition);
        Assert.Equal(new Vector2(Globals.gGameWidth, 310f), obj.Size);
        Assert.Equal(Vector3.One, obj.LocalScale);
        tester.m_winCount = 4;
        f.Board.UpdateTestLevelText();
        Assert.Same(obj, Assert.Single(f.Board.m_overCardsAndHudLayer!.Children));
        Assert.StartsWith("iteration - 5 lose - 1 win - 4 ", text.Content);
    }

    // Moving on to a level of another location puts that location's background in the old one's place;
    // a level of the same location keeps it.
    [Fact]
    public void Moving_on_to_another_location_puts_its_background_in_place_of_the_old_one()
    {
        using var f = new BoardFixture();
        var layer = new SceneObject("BackLayer");
        var old = new SceneObject("map_back_05");
        old.SetParent(layer, false);
        f.Board.m_mapBackObj = old;
        var tester = Globals.gLevelTesterInfo;
        tester.SetLevelList(new[] { (5, 4), (7, 2) });
        Assert.True(tester.StartNext());
        Assert.Same(old, f.Board.m_mapBackObj);
        Assert.True(tester.StartNext());
        var back = f.Board.m_mapBackObj!;
        Assert.Equal(("map_back_07", 7), (back.Name, f.Board.m_mapBackObjId));
        // The old one leaves the layer at once, before it is gone at the frame's end.
        Assert.Same(back, Assert.Single(layer.Children));
        f.Step();
        Assert.False(old.IsAlive);
    }

    // On a dragon level the pass cheat ends once every star is reached, with a tap on the stock; before that it takes cards.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void On_a_dragon_level_the_pass_cheat_ends_with_a_draw_once_every_star_is_reached(bool dragon, bool allStars)
    {
        using var f = new BoardFixture();
        var top = f.AddCard("jack_hearts", 0, 0);
        f.AddCard("9_clubs", 300, 0);
        f.AddDeck("2_hearts", "5_spades", "6_spades");
        f.AddStarPanel();
        f.Board.m_dragonLevel = dragon;
        f.Board.m_scores = allStars ? 1_000_000 : 0;
        PassCheatFrame(f);
        f.StepSeconds(0.6f);
        var ends = dragon && allStars;
        Assert.Equal(!ends, f.Board.m_inCheatsPassLevelMode);
        Assert.Equal(ends, f.Board.m_cards.Contains(top));
        Assert.Equal(ends ? 1 : 2, f.Deck.m_deckCardNames.Count);
    }

    /// <summary>The cheats toggle's caption, on a button as the HUD makes it.</summary>
    private static Text CheatsCaption(BoardFixture f)
    {
        var button = new SceneObject("cheats_button");
        var label = new SceneObject("text_label");
        label.SetParent(button, false);
        f.Board.m_cheatsButton = button;
        return label.AddComponent<Text>();
    }

    [Theory]
    [InlineData(true, "cheats on")]
    [InlineData(false, "cheats off")]
    public void The_cheats_button_says_whether_every_card_matches(bool on, string caption)
    {
        using var f = new BoardFixture();
        var text = CheatsCaption(f);
        Globals.gGameBoardCheatsEnabled = on;
        f.Board.UpdateCheatButtonText();
        Assert.Equal((caption, 30), (text.Content, text.FontSize));
    }

    /// <summary>The tester's part of the board's frame step, while that step is off.</summary>
    private sealed class TesterTurn : Meadowglass.Engine.Component
    {
        public GameBoard? Board;

        protected override void Update() => Board?.UpdateLevelTesterTurn();
    }
}
