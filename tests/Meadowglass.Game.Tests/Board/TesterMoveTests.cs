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
        f.Step();
        Assert.True(f.Board.FindCardForLevelTester());
        f.StepSeconds(0.6f);
        Assert.Empty(results);
        Assert.DoesNotContain(three, f.Board.m_cards);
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
        Globals.gGameBoardCheatsEnabled = true;
        f.Board.m_inCheatsPassLevelMode = true;
        f.Board.m_updateCnt = frame;
        f.Board.m_needUpdatesToChangeLighthouseTarget = lighthousePending;
        f.Board.UpdateCheatsPassLevel();
        f.StepSeconds(0.6f);
        Assert.Equal(!taken, f.Board.m_cards.Contains(top));
        Assert.Contains(under, f.Board.m_cards);
        Assert.Equal(taken ? "jack_hearts" : "2_hearts", f.Deck.m_upperCardNameAnSuit);
        Assert.True(Globals.gGameBoardCheatsEnabled);
    }

    [Fact]
    public void The_pass_cheat_switches_the_cheats_off_with_the_last_card()
    {
        using var f = new BoardFixture();
        f.AddCard("jack_hearts", 0, 0);
        f.AddDeck("2_hearts", "5_spades");
        f.Step();
        Globals.gGameBoardCheatsEnabled = true;
        f.Board.m_inCheatsPassLevelMode = true;
        f.Board.m_updateCnt = 3;
        f.Board.UpdateCheatsPassLevel();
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

    /// <summary>The tester's part of the board's frame step, while that step is off.</summary>
    private sealed class TesterTurn : Meadowglass.Engine.Component
    {
        public GameBoard? Board;

        protected override void Update() => Board?.UpdateLevelTesterTurn();
    }
}
