/*
 * Plays a level on a BoardFixture up to its end and checks what the end does. Tapping the last
 * open card makes the board's win check pass. A stock with cards left then runs the final
 * carousel, whose last arrival records the win, and the dialog opens half a second later; an empty
 * stock goes to the dialog without a carousel. Chest stages, dragon levels and bought goals reach
 * their end through the same check under other conditions, and the tests call it or set the
 * board's fields directly to get there. Each test makes its own fixture, while the values in
 * Globals are static and shared.
 */
using System.Globalization;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// Timings are checked from both sides: the tests step to just before the expected moment, assert
/// that nothing has happened, then step just past it and assert that it has. When a delay in the
/// game changes, both steps around it have to move together.
/// </summary>
public class LevelEndTests
{
    /// <summary>Five open cards 3..7 beside each other over a waste 2 and a stock of <paramref name="stock"/> cards.</summary>
    private static List<Card> FiveCardLevel(BoardFixture f, int stock)
    {
        // The cards come back in the order in which they can be taken, lowest first, so callers
        // can pass the list straight to TakeAll or tap it by index.
        var cards = new List<Card>();
        for (var i = 0; i < 5; i++) cards.Add(f.AddCard(Globals.gAvailableCardNames[1 + i] + "_hearts", -340 + 170 * i, 300));
        // The stock's names start at index 7 and wrap at 13, so any stock size gives valid names:
        // with ten cards the indexes run 7 to 12 and then 0 to 3. A stock of 0 gives an empty
        // array, which leaves only the waste card.
        f.AddDeck("2_clubs", Enumerable.Range(0, stock).Select(i => Globals.gAvailableCardNames[(7 + i) % 13] + "_spades").ToArray());
        f.AddStarPanel();
        return cards;
    }

    /// <summary>
    /// Taps the cards in list order, and the order matters: over a waste 2 the 3 goes first, then
    /// the 4 fits on it, and so on up to the 7. A card tapped out of turn would not fit and would
    /// stay on the board, so the win would not come.
    /// </summary>
    private static void TakeAll(BoardFixture f, List<Card> cards)
    {
        foreach (var c in cards) f.Tap(c);
    }

    /// <summary>
    /// Follows one win from the last tap to the open dialog. The result and the waiting gift are
    /// checked only after the carousel, because the win is recorded when its last card arrives, not
    /// when the board is emptied.
    /// </summary>
    [Fact]
    public void The_carousel_scores_each_stock_card_and_opens_the_win_dialog_once()
    {
        using var f = new BoardFixture();
        var cards = FiveCardLevel(f, 4);
        f.Rt.User.m_unlimitedHeartsTimeLeft = 0;
        // A tool opened in this level: its gift waits for the map once the level is won.
        f.Board.m_needGiftAfterWinLevel = "booster_bomb 2 heart 600";
        TakeAll(f, cards);
        Assert.True(f.Board.m_gameplayFinsihed);
        Assert.True(f.Board.m_finalCaruselStarted);
        Assert.Equal(4, f.Board.m_flyFromDeckCardsCountLeft);
        Assert.NotEqual("booster_bomb 2 heart 600", f.Rt.User.GetFlag("need_gift"));
        var beforeCarousel = f.Board.m_scores;
        f.StepSeconds(4f);
        Assert.Equal(0, f.Board.m_flyFromDeckCardsCountLeft);
        // The division is a whole-number one and is done per card: 343 / 3 is 114, so four cards
        // add 456. Computing 4 * 343 / 3 instead would give 457 and fail.
        Assert.Equal(beforeCarousel + 4 * (343 / 3), f.Board.m_scores);
        Assert.True(f.Board.m_wasCreateLevelWinDialog);
        Assert.Equal(3, f.Rt.User.GetLevelResult(5, 3));
        Assert.Equal("booster_bomb 2 heart 600", f.Rt.User.GetFlag("need_gift"));
        // The board is still empty here, but the win is already recorded, so the check has to
        // answer false rather than start a second end.
        Assert.False(f.Board.ChekIfNeedWinDialog(false, false));
        f.StepSeconds(1f);
        var wins = f.Rt.App.m_dialogs.OfType<WinDialog>().Count();
        // The dialog count and the hearts are read after the first dialog has opened and before
        // the second request, so a change made by that request shows up in the comparisons below.
        var hearts = f.Rt.User.m_hearts;
        f.Board.CreateWinDialog(0f);
        Assert.True(f.Board.m_winDialogRequests >= 2);
        Assert.Equal(3, f.Rt.User.GetLevelResult(5, 3));
        // A second request opens nothing more and gives no second heart back.
        f.StepSeconds(1f);
        Assert.Equal((1, hearts), (wins, f.Rt.User.m_hearts));
        Assert.Single(f.Rt.App.m_dialogs.OfType<WinDialog>());
    }

    // What a win leaves behind: the heart spent at the start comes back, the crown of a first win rises,
    // the end is reported won with the stars of the score, and the win dialog shows those stars.
    [Fact]
    public void A_win_gives_the_heart_back_raises_the_crown_and_reports_the_stars()
    {
        using var f = new BoardFixture();
        var cards = FiveCardLevel(f, 1);
        f.Rt.User.SetFlag("lr_1_10", "2"); // the crown is open from here on
        f.Rt.User.m_unlimitedHeartsTimeLeft = 0;
        var hearts = f.Rt.User.m_hearts;
        (f.Board.m_crownValueOnStartLevel, f.Board.m_wasStartedNotPassedLevel, f.Board.m_levelDifficulty) = (1, true, 2);
        // A gift still waiting for the map: a level that brings none leaves it be.
        f.Rt.User.SetFlag("need_gift", "coins 100");
        TakeAll(f, cards);
        f.StepSeconds(3f);
        Assert.Equal("coins 100", f.Rt.User.GetFlag("need_gift"));
        Assert.Equal(hearts + 1, f.Rt.User.m_hearts);
        Assert.Equal("2", f.Rt.User.GetFlag("crown"));
        var id = DevToDevRealization.GetLevelLinearStrIdForProgresionEvent(5, 3);
        // The crown reported is the 1 held at the level's start, although the flag has already
        // risen to 2. The difficulty is the value set on the board above.
        Assert.True(f.Rt.LogContains($"end_progression: {id} won stars 3 difficulty 2 crown 1"));
        var dialog = Assert.Single(f.Rt.App.m_dialogs.OfType<WinDialog>());
        Assert.Equal(3, dialog.m_stars);
    }

    // location, level, its result before, steps sent -> the tutorial steps the win dialog's opening reports
    [Theory]
    [InlineData(1, 2, -1, true, new[] { 1, -2 })]
    [InlineData(1, 2, 0, false, new[] { -2 })]
    [InlineData(1, 2, 1, false, new int[0])]
    [InlineData(1, 2, 2, true, new[] { 1 })]
    [InlineData(1, 3, -1, false, new int[0])]
    [InlineData(2, 2, -1, false, new int[0])]
    public void The_win_dialog_reports_the_next_tutorial_step_and_the_first_win_of_the_second_level_ends_the_tutorial(
        int location, int level, int before, bool sendSteps, int[] steps)
    {
        using var f = new BoardFixture();
        var cards = FiveCardLevel(f, 1);
        f.Board.m_mapBackObjId = location;
        f.Board.m_levelId = level;
        // A result of -1 writes no flag at all, which is how a level never played differs from a
        // lost one, stored as 0. Both count as not yet won, so either lets a win of level 2 of
        // location 1 report -2.
        if (before >= 0) f.Rt.User.SetFlag($"lr_{location}_{level}", before.ToString(CultureInfo.InvariantCulture));
        f.Rt.User.SetFlag("anal_tut_step", "0");
        TakeAll(f, cards);
        // The steps the takes reported are not the win dialog's.
        f.Board.m_needSendTutorialSteps = sendSteps;
        var analytics = (Meadowglass.Engine.Services.LocalEventAnalytics)f.Rt.Runtime.Services.Analytics;
        // The event file keeps what the takes have already reported, so its length is noted here
        // and that many steps are skipped later. Steps of -1 are left out of the comparison as
        // well.
        var earlier = TutorialSteps(analytics).Count;
        f.StepSeconds(3f);

        Assert.Contains(f.Rt.App.m_dialogs, d => d is WinDialog);
        var reported = TutorialSteps(analytics).Skip(earlier).Where(s => s != -1).ToArray();
        Assert.Equal(steps, reported);
    }

    /// <summary>
    /// Reads the whole event file again on each call and keeps the tutorial steps in the order they
    /// were written, so a count taken earlier can serve as an offset into a later result.
    /// </summary>
    private static List<int> TutorialSteps(Meadowglass.Engine.Services.LocalEventAnalytics analytics) =>
        Meadowglass.Engine.Services.EventLog.ReadFile(analytics.Events.Path)
            .Where(e => e.Kind == "tutorial_step").Select(e => e.Field("step").GetInt32()).ToList();

    /// <summary>
    /// Separates the two halves of the end: the result is saved in the step in which the last card
    /// arrives, while the dialog comes later. A player's win is therefore already stored during the
    /// half second without a dialog.
    /// </summary>
    [Fact]
    public void The_last_carousel_card_records_the_win_at_once_and_opens_the_dialog_half_a_second_later()
    {
        using var f = new BoardFixture();
        var cards = FiveCardLevel(f, 2);
        TakeAll(f, cards);
        // The guard stops the loop after 600 steps, so a carousel that never finishes fails at the
        // assertions instead of hanging the run.
        var guard = 0;
        while (f.Board.m_flyFromDeckCardsCountLeft > 0 && guard++ < 600) f.Step();
        Assert.True(f.Board.m_wasCreateLevelWinDialog);
        Assert.Equal(3, f.Rt.User.GetLevelResult(5, 3));
        Assert.DoesNotContain(f.Rt.App.m_dialogs, d => d.Owner.Name.StartsWith("win_dialog", StringComparison.Ordinal));
        f.StepSeconds(0.55f);
        Assert.Contains(f.Rt.App.m_dialogs, d => d.Owner.Name.StartsWith("win_dialog", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls the carousel's start and one arrival directly, without playing the level. A chest
    /// stage of -1 means an ordinary level; on stage 3 no burst may appear.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f, true)]
    [InlineData(-1, 2f, true)]
    [InlineData(3, 1f, false)]
    public void Each_carousel_card_bursts_stars_at_the_bars_front_for_two_seconds_except_on_chest_levels(int chestStage, float hudScale, bool shown)
    {
        using var f = new BoardFixture();
        FiveCardLevel(f, 3);
        Globals.gNeedHudScale = hudScale;
        f.Board.m_levelChestId = chestStage;
        var panel = f.Board.m_starsPanel!.Owner;
        f.Board.FinalCaruselStarted(3);
        f.Board.m_scores = 0;
        f.Board.DeckCardFinalCaruselAnimFinished();
        var bursts = panel.Children.Where(c => c.Name.StartsWith("particle_progressbar_stars", StringComparison.Ordinal)).ToList();
        Assert.Equal(shown ? 1 : 0, bursts.Count);
        if (!shown) return;
        // The fraction is read after the arrival because the card's points are added before the
        // burst is placed. The position divides by the HUD scale: a fraction of 0.5 gives 0.5 *
        // 701 - 75 = 275.5 at scale 1 and 100.25 at scale 2.
        var fraction = f.Board.m_starsPanel.GetProgressBarWidthByScores(f.Board.m_scores);
        Assert.Equal(fraction * 701f / hudScale - 75f, bursts[0].LocalPosition.X, 2);
        Assert.Equal(9f, bursts[0].LocalPosition.Y);
        Assert.Equal(System.Numerics.Vector3.One, bursts[0].LocalScale);
        var sparks = bursts[0].GetComponentInChildren<Meadowglass.Engine.Animation.ParticleSystem>()!;
        Assert.True(sparks.IsPlaying);
        // The sparks take the HUD's scale.
        Assert.Equal(new System.Numerics.Vector3(hudScale), sparks.Owner.LocalScale);
        f.StepSeconds(2.1f);
        Assert.False(bursts[0].IsAlive);
    }

    // Each stock card announced arrives without a fault; one more than announced is a fault.
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(0, 1, true)]
    public void Carousel_cards_beyond_those_announced_are_a_fault(int announced, int arrived, bool fault)
    {
        using var f = new BoardFixture();
        FiveCardLevel(f, 3);
        f.Board.FinalCaruselStarted(announced);
        for (var i = 0; i < arrived; i++) f.Board.DeckCardFinalCaruselAnimFinished();
        Assert.Equal(fault, f.Rt.LogContains("More carousel cards arrived than were announced"));
        // Holds in both rows: a surplus card is told of in the log but does not keep the win from
        // being recorded.
        Assert.True(f.Board.m_wasCreateLevelWinDialog);
    }

    [Fact]
    public void Each_carousel_card_carries_its_sparkles_under_its_face_and_they_burst_as_it_turns()
    {
        using var f = new BoardFixture();
        f.AddCard("5_hearts", 0, 300);
        f.AddDeck("2_clubs", "king_spades", "3_hearts", "9_clubs");
        // The list is copied before the carousel starts, so the three cards can still be reached
        // in their order whatever the deck does with its own list.
        var cards = f.Deck.m_deckCardObjects.ToList();
        Assert.True(f.Deck.StartFinalCarusel());
        var sparks = cards.Select(c => c.Find("card_image/" + GameDeck.FinalCaruselParticlesName)!.GetComponentInChildren<Meadowglass.Engine.Animation.ParticleSystem>()!).ToList();
        Assert.Equal(3, sparks.Count);
        Assert.All(sparks, s => Assert.False(s.IsPlaying));
        // Cards set off one step time apart, so the third turns two steps after the first. With
        // the first turning at 0.12 s, the wait of 0.15 s plus two steps ends 0.03 s after the
        // third has turned.
        var step = GameDeck.CaruselStepTime(3);
        // The first card turns face up 0.12 s into its clip; the last is still waiting then.
        f.StepSeconds(0.15f);
        Assert.True(sparks[0].IsPlaying);
        Assert.False(sparks[2].IsPlaying);
        f.StepSeconds(2 * step);
        Assert.All(sparks, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void A_dragon_level_ends_only_when_asked_with_every_star_reached_and_clears_its_board_a_second_and_a_half_later()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        f.Board.m_dragonLevel = true;
        // Without a star panel no star can be counted.
        Assert.False(f.Board.ChekIfNeedWinDialog(false, true));
        var panel = f.AddStarPanel();
        // Searches for the lowest score that collects every star instead of writing it down, so
        // the test follows the panel's own thresholds. One point less must then fail, which pins
        // the limit exactly. First throws if no score up to 100,000 is enough.
        var all = Enumerable.Range(1, 100_000).First(s => panel.GetCollectedStarsCount(s) >= panel.m_starsObjects.Count);
        f.Board.m_scores = all - 1;
        Assert.False(f.Board.ChekIfNeedWinDialog(false, true));
        f.Board.m_scores = all;
        // With every star reached the check still refuses, because its second argument is false.
        // Only a call that passes true there can end a dragon level, and that call is the next
        // one.
        Assert.False(f.Board.ChekIfNeedWinDialog(false, false));
        Assert.True(f.Board.ChekIfNeedWinDialog(false, true));
        f.StepSeconds(1.4f);
        Assert.Contains(card, f.Board.m_cards);
        f.StepSeconds(0.2f);
        Assert.Empty(f.Board.m_cards);
    }

    /// <summary>
    /// The step counts fit sixty steps to a second. The cards' turns come at 0, 0.05, 0.10 and 0.15
    /// s, which is 0, 3, 6 and 9 steps, and each card is removed 120 steps after its own turn.
    /// </summary>
    [Fact]
    public void Clearing_the_board_ends_each_card_a_twentieth_of_a_second_after_the_one_before_and_removes_it_two_seconds_later()
    {
        using var f = new BoardFixture();
        var open = f.AddCard("5_hearts", -400, 300);
        var closed = f.AddCard("6_hearts", 0, 300, open: false);
        var turning = f.AddCard("7_hearts", 400, 300, open: false);
        var fourth = f.AddCard("8_hearts", 800, 300);
        f.Step();
        turning.Open(true, 1f);
        f.Board.HideAllCardsAndCardsLockerWhenKillDragonOrRemoveAllKeys(null);
        // Colliders go off in the call itself, before any step, so no card can be tapped while it
        // waits for its turn.
        Assert.All(new[] { open, closed, turning, fourth }, c => Assert.False(c.m_boxCollider!.Enabled));
        // A card still turning plays its end once the turn is over.
        Assert.Equal("openedChestLevelEnd", turning.m_needAnimTriggerAfterOpenAnim);
        // After two steps, about 0.03 s, only the first card's turn has come; after four, about
        // 0.07 s, the second's has too. The state played depends on whether the card lies open or
        // closed.
        f.Step(2);
        Assert.Equal("chest_end_opened", open.m_animator!.CurrentStateName);
        Assert.NotEqual("chest_end_closed", closed.m_animator!.CurrentStateName);
        f.Step(2);
        Assert.Equal("chest_end_closed", closed.m_animator.CurrentStateName);
        // The fourth card's turn comes at 0.15 s, the turning card's place in the row kept.
        f.Step(4);
        Assert.NotEqual("chest_end_opened", fourth.m_animator!.CurrentStateName);
        f.Step(2);
        Assert.Equal("chest_end_opened", fourth.m_animator.CurrentStateName);
        // Ten steps have passed already, so this reaches step 119, one short of the first card's
        // two seconds. Two more pass step 120 and remove it, and another three pass step 123,
        // where the second card's time is up.
        f.Step(109);
        Assert.True(open.Owner.IsAlive);
        f.Step(2);
        Assert.False(open.Owner.IsAlive);
        Assert.True(closed.Owner.IsAlive);
        f.Step(3);
        Assert.False(closed.Owner.IsAlive);
    }

    /// <summary>
    /// Passes the last key to the clearing, which spares that key's collider but not its place in
    /// the list: the board's lists of obstacles and cards are both empty at once. The objects
    /// themselves live on for their fade and are gone by the end of the test.
    /// </summary>
    [Fact]
    public void Clearing_the_board_silences_and_stops_every_obstacle_but_the_last_key_and_removes_them_later()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_hearts", 0, 300);
        var geyser = f.AddLocker("geyser", 300, 300);
        var key = f.AddLocker("key_card", 0, 0, card);
        f.AddDeck("2_clubs", "king_spades");
        var sparks = geyser.Owner.AddComponent<Meadowglass.Engine.Animation.ParticleSystem>();
        var group = geyser.Owner.AddComponent<Meadowglass.Engine.UI.CanvasGroup>();
        // A lifetime of five seconds outlasts the fade, so the sparks can only be gone 1.1 s after
        // the clearing if it cut their remaining life short.
        sparks.StartLifetimeMin = sparks.StartLifetimeMax = 5f;
        sparks.Play();
        geyser.CardsUnfoldingOnStartFinished();
        Assert.Equal("geyser_1_2", geyser.m_lockerLoopedSoundName);
        f.StepSeconds(0.5f);

        f.Board.HideAllCardsAndCardsLockerWhenKillDragonOrRemoveAllKeys(key);
        Assert.Equal("", geyser.m_lockerLoopedSoundName);
        Assert.False(sparks.IsPlaying);
        // The sparks already out live on for at most a second.
        Assert.True(sparks.ParticleCount > 0);
        Assert.All(geyser.m_boxColliders, c => Assert.False(c.Enabled));
        Assert.True(key.m_boxColliders[0].Enabled);
        Assert.Empty(f.Board.m_cardLockers);
        Assert.Empty(f.Board.m_cards);
        f.StepSeconds(0.5f);
        // Halfway through a fade of about a second the alpha should be near 0.5; the wide range
        // leaves room for the curve and for step rounding.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        f.StepSeconds(0.6f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, sparks.ParticleCount);
        f.StepSeconds(4f);
        Assert.False(geyser.Owner.IsAlive);
        Assert.False(card.Owner.IsAlive);
    }

    [Fact]
    public void The_carousel_is_scored_with_the_value_of_the_level_being_played()
    {
        using var f = new BoardFixture();
        // Set after the fixture is made, so the value is in place when the level is laid out and
        // won. A carousel that scored by it would add 30 / 3 = 10 for its card instead of 343 / 3
        // = 114.
        Globals.gCardInComboScores = 30; // what a previous build left
        var cards = FiveCardLevel(f, 1);
        TakeAll(f, cards);
        var before = f.Board.m_scores;
        f.StepSeconds(3f);
        Assert.Equal(before + 343 / 3, f.Board.m_scores);
    }

    // The cut-short carousel takes its blur off the cards.
    [Fact]
    public void A_tap_during_the_carousel_opens_the_win_dialog_at_once_with_the_stars_of_the_whole_carousel()
    {
        using var f = new BoardFixture();
        var camera = new Meadowglass.Engine.SceneObject("CardsCamera").AddComponent<Meadowglass.Engine.Rendering.Camera>();
        var cards = FiveCardLevel(f, 10);
        TakeAll(f, cards);
        f.Board.m_scores = 0; // so only the carousel's cards can reach stars
        f.StepSeconds(0.25f);
        // At 0.25 s no card has arrived yet, so the tap cuts off the whole carousel. With the
        // score set to 0, the three stars recorded must come from the ten cards credited at the
        // tap.
        Assert.Equal(10, f.Board.m_flyFromDeckCardsCountLeft);
        Assert.True(camera.MotionBlurEnabled);
        f.Tap(new System.Numerics.Vector3(0, 0, 0));
        Assert.True(f.Board.m_wasCreateLevelWinDialog);
        Assert.False(camera.MotionBlurEnabled);
        Assert.Equal(3, f.Rt.User.GetLevelResult(5, 3));
        var scoreAtTap = f.Board.m_scores;
        // Waits well past the carousel's normal length to show that cards credited at the tap are
        // not scored a second time when they would have landed.
        f.StepSeconds(4f);
        Assert.Equal(scoreAtTap, f.Board.m_scores);
    }

    /// <summary>
    /// Taps right after the last take, with no time stepped between. Without this pause a player
    /// tapping quickly through the last cards would skip the carousel unseen.
    /// </summary>
    [Fact]
    public void A_tap_in_the_first_fifth_of_a_second_of_the_carousel_is_ignored()
    {
        using var f = new BoardFixture();
        var cards = FiveCardLevel(f, 10);
        TakeAll(f, cards);
        f.Tap(new System.Numerics.Vector3(0, 0, 0));
        Assert.False(f.Board.m_wasCreateLevelWinDialog);
    }

    /// <summary>
    /// The camera is made before the cards are taken, since the blur is switched on as the carousel
    /// starts. An empty stock starts no carousel, so that row ends after the first check.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void The_carousel_blurs_the_cards_until_its_last_card_arrives_and_an_empty_stock_blurs_nothing(int stock)
    {
        using var f = new BoardFixture();
        var camera = new Meadowglass.Engine.SceneObject("CardsCamera").AddComponent<Meadowglass.Engine.Rendering.Camera>();
        var cards = FiveCardLevel(f, stock);
        TakeAll(f, cards);
        Assert.Equal(stock > 0, camera.MotionBlurEnabled);
        if (stock == 0) return;
        Assert.Equal(0.4f, camera.MotionBlurAmount, 3);
        // Steps until one card is still to come, to show that the blur outlasts the others. The
        // same guard counts on through the second loop, so both together take at most about 600
        // steps.
        var guard = 0;
        while (f.Board.m_flyFromDeckCardsCountLeft > 1 && guard++ < 600) f.Step();
        Assert.True(camera.MotionBlurEnabled);
        while (f.Board.m_flyFromDeckCardsCountLeft > 0 && guard++ < 600) f.Step();
        Assert.False(camera.MotionBlurEnabled);
    }

    // With no carousel to cut short, a tap does not bring the dialog sooner.
    [Fact]
    public void An_empty_stock_at_the_win_opens_the_win_dialog_without_a_carousel()
    {
        using var f = new BoardFixture();
        var cards = FiveCardLevel(f, 0);
        TakeAll(f, cards);
        Assert.False(f.Board.m_finalCaruselStarted);
        f.StepSeconds(0.3f);
        f.Tap(new System.Numerics.Vector3(0, 0, 0));
        Assert.False(f.Board.m_wasCreateLevelWinDialog);
        f.StepSeconds(0.3f);
        Assert.False(f.Board.m_wasCreateLevelWinDialog);
        // Without a carousel the win is recorded only after a delay: not yet at 0.6 s, but by 0.8
        // s. The tap at 0.3 s must not shorten it.
        f.StepSeconds(0.2f);
        Assert.True(f.Board.m_wasCreateLevelWinDialog);
    }

    // A bought goal's win check is the ordinary one: it does not end a chest stage (only its last key
    // does) nor a dragon level with every star (only a hit of the dragon does).
    [Theory]
    [InlineData(-1, false, true)]
    [InlineData(3, false, false)]
    [InlineData(-1, true, false)]
    public void A_bought_goal_ends_an_ordinary_level_only(int chestStage, bool dragon, bool ends)
    {
        using var f = new BoardFixture();
        f.AddDeck("2_clubs", "9_spades");
        f.AddStarPanel();
        var goal = new LevelAdditionalTask();
        goal.InitFromSaveString("nqka");
        f.Board.m_additionalTask = goal;
        f.Board.m_levelChestId = chestStage;
        f.Board.m_dragonLevel = dragon;
        // High enough for every star, so on the dragon row the refusal comes from the kind of
        // check made and not from a missing star. The board has no cards either, so the ordinary
        // row can end as soon as the goal is met.
        f.Board.m_scores = 1_000_000;
        f.Board.SkipTask();
        f.StepSeconds(1.6f);
        Assert.True(goal.IsTaskCompleted());
        Assert.Equal(ends, f.Board.m_gameplayFinsihed);
    }

    /// <summary>
    /// The counterpart of clearing the board: an ordinary win does not go through that clearing, so
    /// the geyser stays in the list with its collider on even two seconds later.
    /// </summary>
    [Fact]
    public void An_ordinary_win_leaves_the_obstacles_still_on_the_board_in_place()
    {
        using var f = new BoardFixture();
        var cards = FiveCardLevel(f, 0);
        var geyser = f.AddLocker("geyser", 300, -300);
        TakeAll(f, cards);
        Assert.True(f.Board.m_gameplayFinsihed);
        f.StepSeconds(2f);
        Assert.Contains(geyser, f.Board.m_cardLockers);
        Assert.True(geyser.m_boxColliders[0].Enabled);
    }

    /// <summary>
    /// The missing goal is logged, but the delayed win check is started all the same. The board has
    /// no cards and no goal to hold it back, so the check ends the level between 1.4 and 1.6 s.
    /// </summary>
    [Fact]
    public void A_goal_skip_without_a_goal_is_a_fault_and_the_win_check_still_follows_a_second_and_a_half_later()
    {
        using var f = new BoardFixture();
        f.AddDeck("2_clubs", "9_spades");
        f.Board.SkipTask();
        Assert.True(f.Rt.LogContains("A goal skip without a goal"));
        f.StepSeconds(1.4f);
        Assert.False(f.Board.m_gameplayFinsihed);
        f.StepSeconds(0.2f);
        Assert.True(f.Board.m_gameplayFinsihed);
    }

    /// <summary>
    /// Stages 1 and 2 hand on to the next one without finishing the gameplay; stage 3 keeps its
    /// number and starts the carousel instead.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    public void Chest_stages_advance_until_the_last_ends_the_level(int stage, int nextStage, bool ends)
    {
        using var f = new BoardFixture();
        f.Board.m_levelChestId = stage;
        f.Board.m_mapBackObj = new Meadowglass.Engine.SceneObject("back");
        var cards = FiveCardLevel(f, 2);
        TakeAll(f, cards);
        Assert.False(f.Board.m_gameplayFinsihed);
        // Emptying the table alone has not ended the stage. The first argument being true is what
        // lets the check move it on, and its answer is true only when the whole level ends, so an
        // advance to the next stage still returns false.
        Assert.True(f.Board.ChekIfNeedWinDialog(true, false) == ends);
        // This chest background has no animation: a fault, and the stage goes on.
        Assert.True(f.Rt.LogContains("The chest background has no animation"));
        Assert.Equal(nextStage, f.Board.m_levelChestId);
        Assert.Equal(ends, f.Board.m_finalCaruselStarted);
    }

    /// <summary>
    /// Both landings are reported before any step, so neither may overwrite the other while it
    /// waits: a stock of 3 becomes 5, and the count of cards in flight falls from 2 to 0.
    /// </summary>
    [Fact]
    public void Two_crown_cards_landing_before_the_stock_adds_either_both_join_it()
    {
        using var f = new BoardFixture();
        FiveCardLevel(f, 3);
        var panel = f.Board.m_starsPanel!;
        var a = new Meadowglass.Engine.SceneObject("crown_card_1");
        var b = new Meadowglass.Engine.SceneObject("crown_card_2");
        panel.m_flyedToDeckFromStartCardsCount = 2;
        panel.CrownCardEndFlyToDeck(a, 1);
        panel.CrownCardEndFlyToDeck(b, 2);
        f.Step(10);
        Assert.Equal(5, f.Deck.GetCardsInDeckLeftCount());
        Assert.Equal(0, panel.m_flyedToDeckFromStartCardsCount);
    }

    // The end closes the combo and hides the crown cards' markers of the stars not reached, one after another.
    [Fact]
    public void The_win_closes_the_combo_and_hides_the_markers_of_the_stars_not_reached()
    {
        using var f = new BoardFixture();
        f.Rt.User.SetFlag("lr_1_2", "3");
        f.Rt.User.SetFlag("was_add_star_tutor", "yes");
        var cards = FiveCardLevel(f, 0);
        var markers = f.Board.m_starsPanel!.m_addCardObjects;
        TakeAll(f, cards);
        Assert.True(f.Board.m_gameplayFinsihed);
        Assert.Equal(0, f.Board.m_aciveComboLenght);
        // At least one marker must still show right after the win. Otherwise the last check would
        // pass without anything having been hidden, as it also would on an empty list.
        Assert.Contains(markers, m => m.ActiveSelf);
        f.StepSeconds(2.5f);
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void Reached_stars_fly_their_crown_cards_to_the_stock_once_level_two_is_won()
    {
        using var f = new BoardFixture();
        f.Rt.User.SetFlag("lr_1_2", "3");
        // With the first-star tutorial seen, the crown card flies at once rather than after the tutorial's tap.
        f.Rt.User.SetFlag("was_add_star_tutor", "yes");
        var cards = FiveCardLevel(f, 3);
        var panel = f.Board.m_starsPanel!;
        Assert.Equal(3, panel.m_addCardFlyObjects.Count);
        f.Tap(cards[0]);
        f.Tap(cards[1]);
        f.Tap(cards[2]);
        f.Tap(cards[3]);
        // Four takes leave one card on the board, so the level is not over, and 40 points are
        // still short of the first star. No crown card may be in flight yet.
        Assert.Equal(40, f.Board.m_scores);
        f.StepSeconds(0.2f);
        Assert.Equal(0, panel.m_flyedToDeckFromStartCardsCount);
        // The score is set by hand and a combo step follows, after which one crown card is in
        // flight: 60 reaches the first star but not the second. Once it lands, the stock of 3
        // holds 4.
        f.Board.m_scores = 60;
        f.Board.IncActiveCombo(false);
        f.StepSeconds(0.2f);
        Assert.Equal(1, panel.m_flyedToDeckFromStartCardsCount);
        f.StepSeconds(3f);
        Assert.Equal(0, panel.m_flyedToDeckFromStartCardsCount);
        Assert.Equal(4, f.Deck.GetCardsInDeckLeftCount());
    }

    // After the win is recorded: a chest stage opens its chest at once, the dragon level's chest waits
    // three seconds more behind a hold on taps, any other level opens the win dialog after the delay.
    [Theory]
    [InlineData(false, -1, "win_dialog", 0.5f)]
    [InlineData(true, -1, "chest_dialog", 3.5f)]
    [InlineData(false, 3, "chest_dialog", 0f)]
    public void The_end_dialog_of_a_won_level_opens_after_its_own_delay(bool dragon, int chestStage, string dialog, float at)
    {
        using var f = new BoardFixture();
        f.AddCard("9_hearts", 0, 300);
        f.AddDeck("2_clubs", "5_spades");
        f.Board.m_dragonLevel = dragon;
        f.Board.m_levelChestId = chestStage;
        f.Board.CreateWinDialog(0.5f);
        // The hold must last as long as the chest's wait, 0.5 s passed in plus 3 s, or a tap could
        // reach the board before the dialog opens. The small margin allows for rounding.
        if (dragon) Assert.True(f.Board.m_ignoreInputTimeLeft >= at - 0.01f);
        bool Open() => f.Rt.App.m_dialogs.Any(d => d.Owner.Name.StartsWith(dialog, StringComparison.Ordinal));
        // A dialog due at 0 has no moment before it to check, and at - 0.1 would be negative. That
        // row shows that a chest stage does not wait for the 0.5 s passed in.
        if (at > 0f)
        {
            f.StepSeconds(at - 0.1f);
            Assert.False(Open());
        }
        f.StepSeconds(0.2f);
        Assert.True(Open());
    }
}

/// <summary>
/// Plays chest stages through their key cards. Taking a key that is not the last only shakes the
/// chest; taking the last one clears the board and, after a delay, moves the stage on.
/// </summary>
public class ChestStageTests
{
    /// <summary>
    /// The fixture is returned still open, so the caller owns it and must dispose of it; the tests
    /// do this by putting it in a using variable of their own.
    /// </summary>
    private static (BoardFixture F, Card First, Card Second, Meadowglass.Engine.Animation.Animator Back) TwoKeyStage(int stage)
    {
        var f = new BoardFixture();
        f.Board.m_levelChestId = stage;
        var back = new Meadowglass.Engine.SceneObject("back");
        var animator = back.AddComponent<Meadowglass.Engine.Animation.Animator>();
        // Transitions without states: the shakes stay set for the test to read.
        foreach (var shake in new[] { "shake1", "shake2", "shake3", "move1", "move2", "move3" })
            animator.Controller.Transitions.Add(new Meadowglass.Engine.Animation.AnimatorTransition(shake, null, shake));
        f.Board.m_mapBackObj = back;
        // The waste 2 takes the 3 and then the 4, so the keys must be taken first, then second.
        // The two of spades holds no key and stays on the table, which shows that the last key
        // ends the stage with cards left.
        var first = f.AddCard("3_hearts", -300, 300);
        var second = f.AddCard("4_hearts", 0, 300);
        f.AddCard("2_spades", 300, 300);
        f.AddLocker("key_card", 0, 0, first);
        f.AddLocker("key_card", 0, 0, second);
        f.AddDeck("2_clubs", "king_spades");
        f.AddStarPanel();
        return (f, first, second, animator);
    }

    /// <summary>
    /// Two cards remain after the first key, and the second empties the board though the two of
    /// spades was never taken. The block on taps is set at once and outlasts the 2.5 s wait, so no
    /// tap gets in before the next stage begins.
    /// </summary>
    [Fact]
    public void The_last_key_ends_the_stage_two_and_a_half_seconds_later_behind_a_three_second_block()
    {
        var (f, first, second, _) = TwoKeyStage(1);
        using var _f = f;
        f.Tap(first);
        Assert.Equal(2, f.Board.m_cards.Count);
        f.Tap(second);
        Assert.Empty(f.Board.m_cards);
        Assert.True(f.Board.m_ignoreInputTimeLeft > 2.9f);
        f.StepSeconds(2.4f);
        Assert.Equal(1, f.Board.m_levelChestId);
        Assert.False(f.Board.m_gameplayFinsihed);
        f.StepSeconds(0.2f);
        Assert.Equal(2, f.Board.m_levelChestId);
        Assert.False(f.Board.m_finalCaruselStarted);
    }

    /// <summary>
    /// The trigger's number runs against the stage, 4 minus the stage: stage 1 sets move3 and stage
    /// 3 sets move1. The other two must stay unset, so a wrong number cannot pass.
    /// </summary>
    [Theory]
    [InlineData(1, "move3")]
    [InlineData(2, "move2")]
    [InlineData(3, "move1")]
    public void The_stages_end_moves_the_chest_on_by_its_stage(int stage, string move)
    {
        var (f, first, second, back) = TwoKeyStage(stage);
        using var _f = f;
        f.Tap(first);
        f.Tap(second);
        f.StepSeconds(2.6f);
        Assert.True(back.IsTriggerSet(move));
        Assert.False(f.Rt.LogContains("The chest background has no animation"));
        Assert.All(new[] { "move1", "move2", "move3" }.Where(t => t != move), t => Assert.False(back.IsTriggerSet(t)));
    }

    // The tap still counts as handled: it reached a card that is on its way.
    [Fact]
    public void A_taken_key_card_is_not_taken_again_by_a_tap_where_it_lay()
    {
        var (f, first, _, _) = TwoKeyStage(1);
        using var _f = f;
        // Kept before the first tap, because the card leaves this place once it is taken and the
        // later tap has to land where it lay.
        var at = first.Owner.Position;
        f.Tap(first);
        // A two on the waste pile would let the three be taken again.
        f.Tap(f.Board.m_cards.Single(c => c.m_name == "2"));
        var waste = f.Deck.m_underUpperCardNames.Count;
        var score = f.Board.m_scores;
        f.StepSeconds(0.1f);
        // Set to a value no fresh tap would leave, so the 0 read after the tap proves that it was
        // handled. The waste count, the score and the one card left then show that it took
        // nothing.
        f.Board.m_timeFromLastClickOnCard = 5f;
        f.Tap(at);
        Assert.Equal(0f, f.Board.m_timeFromLastClickOnCard);
        f.StepSeconds(1f);
        Assert.Equal(waste, f.Deck.m_underUpperCardNames.Count);
        Assert.Equal(score, f.Board.m_scores);
        Assert.Single(f.Board.m_cards);
    }

    /// <summary>
    /// Numbered against the stage like the moves: stage 1 sets shake3. Only the first of two keys
    /// is taken, so the stage itself must not change.
    /// </summary>
    [Theory]
    [InlineData(1, "shake3")]
    [InlineData(2, "shake2")]
    [InlineData(3, "shake1")]
    public void A_taken_key_shakes_the_chest_after_one_and_a_half_seconds(int stage, string shake)
    {
        var (f, first, _, back) = TwoKeyStage(stage);
        using var _f = f;
        f.Tap(first);
        f.StepSeconds(1.4f);
        Assert.False(back.IsTriggerSet(shake));
        f.StepSeconds(0.2f);
        Assert.True(back.IsTriggerSet(shake));
        Assert.All(new[] { "shake1", "shake2", "shake3" }.Where(t => t != shake), t => Assert.False(back.IsTriggerSet(t)));
        Assert.Equal(stage, f.Board.m_levelChestId);
    }
}
