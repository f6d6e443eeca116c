/*
 * Exercises LevelAdditionalTask, an ordered run of suits or ranks to be taken card by card, first
 * by itself and then attached to a GameBoard. Goals mostly come from a short save string read by
 * the Goal helper; cards reach them through WasClickOnRightCard or through taps on a BoardFixture,
 * and the results are read from m_completeStep, IsTaskCompleted and the panel's checker objects.
 * Showing a goal has an order: SetVisualizationObject binds the panel's symbols, then
 * UpdateVisualization ticks them to match the step. Assigning m_additionalTask lets the board
 * drive the goal. Tests of delayed effects step the fixture to just before and just after the
 * expected moment.
 */
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The adventure level's extra goal: its save string, its count on taken cards, and the board's draws and undos.</summary>
public sealed class LevelGoalTests
{
    /// <summary>
    /// Goes through the parser instead of filling m_values, so tests using it rest on the save
    /// format: first s for suits or n for ranks, then one character per value. "n1jq" reads as
    /// ranks 10, jack, queen, with 1 standing for 10.
    /// </summary>
    private static LevelAdditionalTask Goal(string saved)
    {
        var goal = new LevelAdditionalTask();
        goal.InitFromSaveString(saved);
        return goal;
    }

    /// <summary>
    /// The rows include a rank run that wraps past the ace (king, ace, 2) and a suit that comes
    /// back after another one (clubs, hearts, clubs). Both must survive reading and writing
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("nqka", new[] { "queen", "king", "ace" })]
    [InlineData("n1jq", new[] { "10", "jack", "queen" })]
    [InlineData("nka2", new[] { "king", "ace", "2" })]
    [InlineData("sdh", new[] { "diamonds", "hearts" })]
    [InlineData("schc", new[] { "clubs", "hearts", "clubs" })]
    public void A_save_string_reads_its_values_in_order_and_writes_back_the_same(string saved, string[] values)
    {
        using var rt = new GameTestRuntime();
        var goal = Goal(saved);
        Assert.Equal(values, goal.m_values);
        Assert.Equal(saved[0] == 's' ? AdditionalTaskType.COLLECT_SUITS : AdditionalTaskType.COLLECT_NAMES, goal.m_type);
        Assert.Equal(saved, goal.BuildSaveString());
    }

    /// <summary>
    /// The strings break at different points: an unknown kind letter, an unknown first value, an
    /// unknown second value after a good one, and a kind with no values at all.
    /// </summary>
    [Theory]
    [InlineData("x2")]
    [InlineData("sz")]
    // A value read before the broken one does not stay in the random goal.
    [InlineData("shz")]
    [InlineData("n")]
    public void A_broken_save_string_gives_a_random_goal_of_two_values(string saved)
    {
        using var rt = new GameTestRuntime();
        var goal = Goal(saved);
        // "n" has a valid kind and no unreadable value, so neither the count of two nor the log is
        // checked for it; it still has to pass the round trip below.
        if (saved != "n")
        {
            Assert.Equal(2, goal.m_values.Count);
            Assert.True(rt.Runtime.LogSink.Contains("Assertion failed"));
            Assert.True(rt.LogContains($"'{saved}'"), "the log names the broken string");
        }
        // Whatever goal comes out must itself be savable, otherwise the next load would fall back
        // again and give the player a different goal.
        var again = Goal(goal.BuildSaveString());
        Assert.Equal(goal.m_values, again.m_values);
    }

    [Fact]
    public void A_goal_read_again_or_broken_keeps_nothing_of_before_and_draws_its_kind()
    {
        // The fixed seed makes the random draws repeatable, so finding both kinds among 20 goals
        // does not depend on luck from run to run.
        using var rt = new GameTestRuntime(seed: 7);
        var goal = Goal("nqka");
        // Reads into the same object on purpose. If the list were not emptied first, it would hold
        // queen, king, ace, diamonds, hearts.
        goal.InitFromSaveString("sdh");
        Assert.Equal(new[] { "diamonds", "hearts" }, goal.m_values);
        // A broken type, or a broken value after one read: each time a fresh goal of two, of either kind.
        foreach (var broken in new[] { "x2", "n2?" })
        {
            var kinds = new HashSet<AdditionalTaskType>();
            for (var i = 0; i < 20; i++)
            {
                var g = Goal(broken);
                Assert.Equal(2, g.m_values.Count);
                kinds.Add(g.m_type);
            }
            // This holds for "n2?" too: its n was readable, yet the fallback draws the kind afresh
            // and does not keep to ranks.
            Assert.Equal(2, kinds.Count);
        }
    }

    /// <summary>
    /// The parity of a level index decides the kind: 0 is even and gives suits, 1 is odd and gives
    /// ranks. An index of -1 means there is none.
    /// </summary>
    [Theory]
    [InlineData(0, 17)]
    [InlineData(1, 5)]
    [InlineData(-1, 3)]
    public void Generated_goals_never_repeat_a_suit_in_a_row_and_climb_ranks_with_the_wrap(int taskId, int seed)
    {
        using var rt = new GameTestRuntime(seed: seed);
        var kinds = new HashSet<AdditionalTaskType>();
        for (var n = 0; n < 50; n++)
        {
            var goal = new LevelAdditionalTask();
            goal.Init(3, taskId);
            kinds.Add(goal.m_type);
            if (taskId >= 0) Assert.Equal(taskId % 2 == 0 ? AdditionalTaskType.COLLECT_SUITS : AdditionalTaskType.COLLECT_NAMES, goal.m_type);
            Assert.Equal(3, goal.m_values.Count);
            // The order of this list defines which rank follows which. The expected successor is
            // index + 1 modulo the count, so in a list of n names the last one, at n - 1, gives n
            // % n = 0 and wraps to the first.
            var list = goal.m_type == AdditionalTaskType.COLLECT_SUITS ? Globals.gAvailableSuits : Globals.gAvailableCardNames;
            for (var i = 1; i < 3; i++)
            {
                if (goal.m_type == AdditionalTaskType.COLLECT_SUITS) Assert.NotEqual(goal.m_values[i - 1], goal.m_values[i]);
                else Assert.Equal(list[(list.ToList().IndexOf(goal.m_values[i - 1]) + 1) % list.Count], goal.m_values[i]);
            }
            // Generated goals must also fit the save format, so each one is written out and read
            // back.
            Assert.Equal(goal.m_values, Goal(goal.BuildSaveString()).m_values);
        }
        // Without a level index the kind is drawn: both come up.
        Assert.Equal(taskId == -1 ? 2 : 1, kinds.Count);
    }

    [Theory]
    [InlineData("jack", "J")]
    [InlineData("queen", "Q")]
    [InlineData("king", "K")]
    [InlineData("ace", "A")]
    [InlineData("10", "10")]
    [InlineData("2", "2")]
    public void A_rank_shows_as_its_letter_or_its_number(string rank, string label) =>
        Assert.Equal(label, LevelAdditionalTask.RankLabel(rank));

    /// <summary>
    /// A missing child or component fails the test here with a null reference, since the ! marks
    /// silence the compiler and check nothing at run time.
    /// </summary>
    private static Meadowglass.Engine.UI.Text Label(SceneObject icon) => icon.FindChild("text_label")!.GetComponent<Meadowglass.Engine.UI.Text>()!;

    [Fact]
    public void A_suit_shows_its_picture_at_its_own_size_and_a_rank_its_label_on_the_same_icon()
    {
        using var f = new BoardFixture();
        // Suit pictures are looked up here under "task_" plus the suit name, so the images are
        // assigned before a suit goal is shown. The rank panels made by GoalOnBoard do without
        // them.
        f.Board.m_gameboardAtlasedImages = f.Rt.App.GetAtlasedImagesFromPrefab("gameboard_atlased_images");
        // The template's name ends in its number of symbols, here two for a goal of two suits.
        var panel = SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.AdditionalTaskPanelTemplate + "2")!, f.Board.m_overCardsAndHudLayer);
        var suits = Goal("sdh");
        suits.SetVisualizationObject(f.Board, panel);
        for (var i = 0; i < 2; i++)
        {
            var icon = panel.FindChild($"symbol_{i + 1}")!;
            var picture = icon.FindChild("suit_image")!;
            var sprite = f.Board.m_gameboardAtlasedImages["task_" + suits.m_values[i]];
            Assert.True(picture.ActiveSelf);
            Assert.False(icon.FindChild("text_label")!.ActiveSelf);
            Assert.Same(sprite, picture.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite);
            // The picture takes over the sprite's size; keeping the template's size would stretch
            // suits of other proportions.
            Assert.Equal(sprite.Size, picture.Size);
        }
        // The panel is kept for the board's next goal, which may be of ranks.
        Goal("n9").SetVisualizationObject(f.Board, panel);
        // Going from suit to rank takes two changes on the same icon: the picture is hidden and
        // the label shown. "n9" has a single value, so just the first symbol is checked.
        var first = panel.FindChild("symbol_1")!;
        Assert.False(first.FindChild("suit_image")!.ActiveSelf);
        Assert.True(first.FindChild("text_label")!.ActiveSelf);
        Assert.Equal("9", Label(first).Content);
    }

    [Theory]
    [InlineData("sch", "task_back_2", "task_back_3")]
    [InlineData("n1jq", "task_back_3", "task_back_2")]
    public void The_goal_dialog_shows_the_place_for_its_number_of_values(string saved, string shown, string hidden)
    {
        using var f = new BoardFixture();
        f.Board.m_gameboardAtlasedImages = f.Rt.App.GetAtlasedImagesFromPrefab("gameboard_atlased_images");
        var root = SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/dialogs/additional_level_task_dialog")!, null);
        // Hides the expected place beforehand, so finding it active later proves that the goal
        // switched it on and not that the template came that way.
        root.FindChild(shown)!.SetActive(false);
        var goal = Goal(saved);
        // SetVisualizationInDialog takes no board argument, unlike SetVisualizationObject, so the
        // board is set on the goal by hand.
        goal.m_gameBoard = f.Board;
        goal.SetVisualizationInDialog(root);
        Assert.True(root.FindChild(shown)!.ActiveSelf);
        Assert.False(root.FindChild(hidden)!.ActiveSelf);
        for (var i = 0; i < goal.m_values.Count; i++)
        {
            var icon = root.FindChild(shown)!.FindChild($"back_{i + 1}")!;
            if (goal.m_type == AdditionalTaskType.COLLECT_SUITS) Assert.True(icon.FindChild("suit_image")!.ActiveSelf);
            else Assert.Equal(LevelAdditionalTask.RankLabel(goal.m_values[i]), Label(icon).Content);
        }
    }

    // A panel or dialog template short of a place: the log says which, the places there are still show, nothing breaks.
    [Fact]
    public void A_panel_or_dialog_short_of_a_place_is_told_in_the_log_and_the_rest_still_shows()
    {
        using var f = new BoardFixture();
        var goal = Goal("n1jq");
        // A goal of three values on the two-symbol panel: the third symbol cannot be found, and
        // m_visObjects ends up with the two that exist.
        var panel = SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.AdditionalTaskPanelTemplate + "2")!, f.Board.m_overCardsAndHudLayer);
        goal.SetVisualizationObject(f.Board, panel);
        Assert.True(f.Rt.LogContains("no symbol 3"));
        Assert.Equal(new[] { "10", "J" }, goal.m_visObjects.Select(s => Label(s).Content));
        // With symbols missing the panel is not ticked at all.
        goal.m_completeStep = 1;
        // Step 1 would tick the first symbol on a complete panel, so the checker staying off shows
        // that the mismatch stops the ticking altogether.
        goal.UpdateVisualization();
        Assert.True(f.Rt.LogContains("3 values has 2 symbols"));
        Assert.False(panel.Find("symbol_1/checker")!.ActiveSelf);

        SceneObject Dialog() => SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/dialogs/additional_level_task_dialog")!, null);
        var noThird = Dialog();
        // Detaching the child makes the lookup by name fail while the rest of the template stays
        // intact.
        noThird.FindChild("task_back_3")!.FindChild("back_3")!.SetParent(null, false);
        goal.SetVisualizationInDialog(noThird);
        Assert.True(f.Rt.LogContains("no icon 3"));
        Assert.Equal(new[] { "10", "J" }, new[] { 1, 2 }.Select(i => Label(noThird.Find($"task_back_3/back_{i}")!).Content));
        var noPlace = Dialog();
        noPlace.FindChild("task_back_3")!.SetParent(null, false);
        goal.SetVisualizationInDialog(noPlace);
        Assert.True(f.Rt.LogContains("no place for a goal of 3 values"));
        // With the place for three gone, the place for two must not be shown in its stead, as it
        // would present a shorter goal than the real one.
        Assert.False(noPlace.FindChild("task_back_2")!.ActiveSelf);
    }

    // Neither reachable from a save string nor from the adventure; they are told and leave everything alone.
    [Fact]
    public void A_goal_of_no_known_kind_makes_no_values_and_an_icon_past_the_values_is_left_alone()
    {
        using var f = new BoardFixture();
        // The cast gives a value outside the two kinds the tests know, which lets GenerateValues
        // and BuildSaveString reach their unknown-kind branches.
        var odd = new LevelAdditionalTask { m_type = (AdditionalTaskType)7 };
        odd.GenerateValues(3);
        Assert.Empty(odd.m_values);
        odd.m_values.Add("clubs");
        // The value is still written, but with no kind letter in front of it.
        Assert.Equal("c", odd.BuildSaveString());
        // Two messages are expected, one from GenerateValues and one from BuildSaveString, so a
        // second report must not be swallowed.
        Assert.Equal(2, f.Rt.Runtime.LogSink.Lines.Count(l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal)
            && l.Message.Contains("Unknown goal type 7", StringComparison.Ordinal)));

        var goal = Goal("n1jq");
        // Icon indexes start at 0, so for three values 0 to 2 are valid and 3 is the first one
        // past the end. The label must keep its template text.
        var icon = SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.AdditionalTaskPanelTemplate + "3")!, null).FindChild("symbol_1")!;
        var before = Label(icon).Content;
        goal.InitVisualizationTaskIcon(3, icon);
        Assert.Equal(before, Label(icon).Content);
        Assert.True(f.Rt.LogContains("Goal icon 3 of 3"));
    }

    /// <summary>
    /// A row holds the save string, the cards in the order taken and the step expected after each
    /// card, so the two arrays must have equal length. In the "scs" row the black wild card gives
    /// 1, the red one fits neither clubs nor spades and gives 0, and two more black ones give 1 and
    /// 2.
    /// </summary>
    public static TheoryData<string, string[], int[]> Counts => new()
    {
        // Ranks in order; a joker stands for any rank.
        { "nqka", new[] { "queen_hearts", "king_spades", "joker_wild" }, new[] { 1, 2, 3 } },
        { "n1jq", new[] { "10_clubs", "jack_hearts", "queen_spades" }, new[] { 1, 2, 3 } },
        // A wrong rank breaks the run; a card that fits the first value starts it again at 1.
        { "nqka", new[] { "queen_hearts", "5_spades", "queen_clubs", "king_clubs" }, new[] { 1, 0, 1, 2 } },
        // Suits: a spade at two of three done starts over; a club at hearts-wanted restarts at 1.
        { "schc", new[] { "2_clubs", "5_hearts", "7_spades" }, new[] { 1, 2, 0 } },
        { "schc", new[] { "2_clubs", "3_clubs", "4_hearts", "jack_clubs" }, new[] { 1, 1, 2, 3 } },
        // Wild cards: the red one fits diamonds and hearts, the black one clubs and spades.
        { "sdh", new[] { "diamonds_hearts", "diamonds_hearts" }, new[] { 1, 2 } },
        { "scs", new[] { "clubs_spades", "diamonds_hearts", "clubs_spades", "clubs_spades" }, new[] { 1, 0, 1, 2 } },
        // A complete goal stays complete.
        { "ska", new[] { "2_spades" }, new[] { 0 } },
        { "nka", new[] { "king_spades", "ace_hearts", "5_clubs" }, new[] { 1, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Taken_cards_count_in_order_and_a_misfit_breaks_the_run(string saved, string[] cards, int[] steps)
    {
        using var f = new BoardFixture();
        var goal = Goal(saved);
        var seen = new List<int>();
        for (var i = 0; i < cards.Length; i++)
        {
            // Calls the goal directly, so the board's own rules about which card may be taken do
            // not matter here. One goal receives the whole row, and each step builds on the one
            // before.
            goal.WasClickOnRightCard(f.AddCard(cards[i], -400 + 170 * i, 300));
            seen.Add(goal.m_completeStep);
        }
        Assert.Equal(steps, seen);
        // Completion follows from the last step: 2 of 2 values is complete, 2 of 3 is not.
        Assert.Equal(steps[^1] >= goal.m_values.Count, goal.IsTaskCompleted());
    }

    /// <summary>
    /// Hands the fixture over undisposed, because the caller goes on using the board; the caller
    /// must dispose it.
    /// </summary>
    private static (BoardFixture F, LevelAdditionalTask Goal, SceneObject Panel, Card Queen, Card King) GoalOnBoard(float symbolScale = 1f)
    {
        var f = new BoardFixture();
        var queen = f.AddCard("queen_hearts", -200, 300);
        var king = f.AddCard("king_clubs", 0, 300);
        f.AddCard("4_spades", 200, 300);
        f.AddDeck("jack_clubs", "2_spades", "3_diamonds", "9_hearts");
        var goal = Goal("nqka");
        var panel = SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.AdditionalTaskPanelTemplate + "3")!, f.Board.m_overCardsAndHudLayer);
        // The scale has to be set before SetVisualizationObject, which records the symbols' size
        // as m_visObjBaseScale, the size a pop is measured from.
        for (var i = 1; i <= 3; i++) panel.Find($"symbol_{i}")!.LocalScale = new System.Numerics.Vector3(symbolScale, symbolScale, 1f);
        goal.SetVisualizationObject(f.Board, panel);
        goal.UpdateVisualization();
        f.Board.m_additionalTask = goal;
        return (f, goal, panel, queen, king);
    }

    private static bool[] Checkers(SceneObject panel) =>
        Enumerable.Range(1, 3).Select(i => panel.Find($"symbol_{i}/checker")!.ActiveSelf).ToArray();

    [Fact]
    public void On_the_board_tapped_cards_tick_the_panel_a_draw_resets_and_an_undo_brings_the_step_back()
    {
        var (f, goal, panel, queen, king) = GoalOnBoard();
        using var _ = f;
        Assert.Equal("Q", panel.Find("symbol_1/text_label")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content);
        Assert.Equal(new[] { false, false, false }, Checkers(panel));

        f.Tap(queen);
        f.StepSeconds(0.6f);
        Assert.Equal(1, goal.m_completeStep);
        Assert.Equal(new[] { true, false, false }, Checkers(panel));

        f.Draw();
        Assert.Equal(0, goal.m_completeStep);
        Assert.Equal(new[] { false, false, false }, Checkers(panel));

        // The undo of the draw brings back the step the draw took.
        var undos = f.Board.m_undoInfo.Count;
        // Taps the undo object on the board, so the whole input path is tested. One entry leaves
        // m_undoInfo, the draw's, and the queen stays taken; that is why the step returns to 1 and
        // not 0.
        f.Tap(f.Deck.m_undoObj!.Position);
        f.StepSeconds(1f);
        Assert.Equal(undos - 1, f.Board.m_undoInfo.Count);
        Assert.Equal(1, goal.m_completeStep);
        Assert.Equal(new[] { true, false, false }, Checkers(panel));
        Assert.Equal("queen_hearts", f.Deck.m_upperCardNameAnSuit);

        // The king proves that the count itself came back, not just the ticks: from step 1 it
        // leads to 2, but from 0 it would not fit the queen and would stay at 0.
        f.Tap(king);
        f.StepSeconds(0.6f);
        Assert.Equal(2, goal.m_completeStep);
        Assert.False(goal.IsTaskCompleted());
    }

    // The symbol just ticked pops to 1.2 times its size and is back 0.4 s on; a reset pops none.
    // A panel drawn smaller or larger pops by the same measure of its own size.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_symbol_just_ticked_pops_and_a_reset_pops_none(float symbolScale)
    {
        var (f, goal, panel, queen, king) = GoalOnBoard(symbolScale);
        Assert.Equal(symbolScale, goal.m_visObjBaseScale);
        using var _ = f;
        var b = goal.m_visObjBaseScale;
        // Dividing by the base scale makes both rows comparable: a symbol of 0.5 that peaks at 0.6
        // reads as 1.2, like one of 1 that peaks at 1.2.
        float[] Scales() => Enumerable.Range(1, 3).Select(i => panel.Find($"symbol_{i}")!.LocalScale.X / b).ToArray();
        // Records the largest scale of each symbol over 27 steps, which must cover the whole pop
        // because the symbols have to be back at rest afterwards. With null no index matches, so
        // all three peaks must stay at 1.
        void AssertPops(int? popping)
        {
            var peak = new float[3];
            for (var frame = 0; frame < 27; frame++)
            {
                f.Step();
                var now = Scales();
                for (var i = 0; i < 3; i++) peak[i] = MathF.Max(peak[i], now[i]);
            }
            for (var i = 0; i < 3; i++) Assert.Equal(i == popping ? 1.2f : 1f, peak[i], 2);
            Assert.All(Scales(), s => Assert.Equal(1f, s, 4));
        }
        f.Tap(queen);
        AssertPops(0);
        f.Tap(king);
        AssertPops(1);
        // Tapping the deck draws a card, which breaks the run and takes the step from 2 to 0.
        f.Tap(f.Deck.m_deckCardsColliderObj!.Position);
        AssertPops(null);
        Assert.Equal(0, goal.m_completeStep);
    }

    // A step done before the panel first shows (the first waste card fits the goal) is ticked at the first showing;
    // a panel shown anew in place of the old one ticks the steps from then on.
    [Fact]
    public void A_step_done_before_the_panel_shows_is_ticked_and_a_new_panel_takes_the_old_ones_place()
    {
        using var f = new BoardFixture();
        var queen = f.AddCard("queen_hearts", -200, 300);
        var king = f.AddCard("king_clubs", 0, 300);
        var goal = Goal("nqka");
        // No panel or board is attached yet, so the goal has to count without anything to draw on.
        goal.WasClickOnRightCard(queen);
        SceneObject Panel() => SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.AdditionalTaskPanelTemplate + "3")!, f.Board.m_overCardsAndHudLayer);
        var first = Panel();
        goal.SetVisualizationObject(f.Board, first);
        goal.UpdateVisualization();
        Assert.Equal(new[] { true, false, false }, Checkers(first));

        var second = Panel();
        goal.SetVisualizationObject(f.Board, second);
        goal.WasClickOnRightCard(king);
        goal.UpdateVisualization();
        Assert.Equal(new[] { true, true, false }, Checkers(second));
        // The first panel keeps its old ticks, which shows that the goal let go of its symbols
        // when the second was bound.
        Assert.Equal(new[] { true, false, false }, Checkers(first));
    }

    // The bought goal's ticks belong to the level: a board gone before the second is up ticks nothing.
    [Fact]
    public void A_bought_goal_left_with_its_board_ticks_nothing_more()
    {
        var (f, goal, panel, queen, _) = GoalOnBoard();
        using var __ = f;
        f.Tap(queen);
        f.StepSeconds(0.6f);
        goal.CompleteForCoins();
        // Destroyed inside the second between purchase and ticking; the 1.2 s that follow run past
        // the moment the ticks were due.
        SceneObject.Destroy(f.Board.Owner);
        f.StepSeconds(1.2f);
        // Completion by purchase is kept apart from the count: the step is still 1 while the goal
        // already reports complete.
        Assert.Equal(1, goal.m_completeStep);
        Assert.True(goal.IsTaskCompleted());
    }

    [Fact]
    public void A_bought_goal_is_complete_at_once_its_symbols_tick_a_second_later_and_a_draw_leaves_it()
    {
        var (f, goal, panel, queen, _) = GoalOnBoard();
        using var __ = f;
        f.Tap(queen);
        f.StepSeconds(0.6f);
        goal.CompleteForCoins();
        Assert.True(goal.IsTaskCompleted());
        // The two waits bracket the one-second delay: nothing new at 0.9 s, everything ticked at
        // 1.1 s.
        f.StepSeconds(0.9f);
        Assert.Equal(new[] { true, false, false }, Checkers(panel));
        f.StepSeconds(0.2f);
        Assert.Equal(new[] { true, true, true }, Checkers(panel));
        // A draw would set an unfinished run back to 0; a completed goal must keep its step of 3.
        f.Draw();
        Assert.True(goal.IsTaskCompleted());
        Assert.Equal(3, goal.m_completeStep);
    }
    // The blast checks the empty layout at once and again as each blown card's animation ends.
    [Theory]
    [InlineData(GameBoard.BombKind)]
    [InlineData(GameBoard.RocketKind)]
    public void A_blast_that_empties_the_layout_with_the_goal_unmet_asks_for_one_out_of_moves_dialog(string kind)
    {
        using var f = new BoardFixture();
        f.AddCard("5_hearts", 0, 230);
        var center = f.AddCard("9_clubs", 0, 0);
        f.AddCard("4_spades", 0, -230);
        f.AddDeck("jack_clubs", "2_spades", "3_diamonds", "9_hearts");
        f.Board.m_additionalTask = Goal("nqka");
        f.Board.m_mapBackObjId = CommonFunctions.AdventureLocationId;
        f.Board.AttachBoosterToCard(kind, center);
        // The booster is made ready by hand, without an unfolding of the layout: its lockers are
        // switched on and the waiting list is emptied so that they are not handled again.
        foreach (var b in f.Board.m_boosterLockersToEnableAfterUnfold) b.Owner.SetActive(true);
        f.Board.m_boosterLockersToEnableAfterUnfold.Clear();
        f.Step(2);

        f.Tap(center);
        // Long enough for the blown cards' animations to end and for any repeated request to show
        // up in the count.
        f.StepSeconds(6f);

        Assert.Empty(f.Board.m_cards);
        Assert.Equal(1, f.Board.m_buyCardsDialogRequests);
        Assert.Single(f.Rt.App.m_dialogs, d => d is BuyCardsDialog);
    }
    // An empty layout with the goal unmet is no win: the out-of-moves dialog comes a second later,
    // with taps held back until then.
    [Fact]
    public void Clearing_the_layout_with_the_goal_unmet_opens_the_out_of_moves_dialog_one_second_later()
    {
        using var f = new BoardFixture();
        var last = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        f.Board.m_additionalTask = Goal("nqka");
        f.Tap(last);
        Assert.False(f.Board.m_gameplayFinsihed);
        Assert.True(f.Board.m_ignoreInputTimeLeft > 0.9f);
        // Stops short of the second, then passes it at 1.05 s, so a dialog that came too early or
        // too late would fail.
        f.StepSeconds(0.9f);
        Assert.Equal(0, f.Board.m_buyCardsDialogRequests);
        f.StepSeconds(0.15f);
        Assert.Equal(1, f.Board.m_buyCardsDialogRequests);
    }

    // Cards taken from the dialog instead of the goal: the layout emptied once more offers the goal again.
    [Fact]
    public void After_cards_are_taken_from_the_offer_the_layout_emptied_again_offers_the_goal_again()
    {
        using var f = new BoardFixture();
        var last = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        f.Board.m_additionalTask = Goal("nqka");
        f.Tap(last);
        f.StepSeconds(1.1f);
        Assert.Equal(1, f.Board.m_buyCardsDialogRequests);
        // Removes the open offer from the list by hand, in place of a player closing it.
        f.Rt.App.m_dialogs.Clear();
        f.Board.AddCardsFromBuyDialog(3, false);
        // Brings the last card back to the layout, so that it can be emptied a second time.
        f.Board.MakeUndoAction();
        f.StepSeconds(3f);
        Assert.Contains(last, f.Board.m_cards);
        f.Tap(last);
        Assert.Empty(f.Board.m_cards);
        f.StepSeconds(1.1f);
        // The counter runs on from the first offer, so 2 means exactly one new request. A
        // once-only guard that was not reset would leave it at 1.
        Assert.Equal(2, f.Board.m_buyCardsDialogRequests);
    }

    [Fact]
    public void Buying_the_goal_on_the_empty_layout_ends_the_level_a_second_and_a_half_later()
    {
        using var f = new BoardFixture();
        var last = f.AddCard("3_hearts", 0, 300);
        f.AddDeck("2_clubs", "9_spades", "9_diamonds");
        var goal = Goal("nqka");
        f.Board.m_additionalTask = goal;
        f.Tap(last);
        f.StepSeconds(1.1f);
        Assert.Equal(1, f.Board.m_buyCardsDialogRequests);
        // The goal is complete at once, but the level ends later: still running after 1.4 s,
        // finished by 1.6 s.
        f.Board.SkipTask();
        Assert.True(goal.IsTaskCompleted());
        f.StepSeconds(1.4f);
        Assert.False(f.Board.m_gameplayFinsihed);
        f.StepSeconds(0.2f);
        Assert.True(f.Board.m_gameplayFinsihed);
    }
}
