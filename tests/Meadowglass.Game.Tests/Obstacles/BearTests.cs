/*
 * Checks a bear's wishes from three sides: the bear alone with a hand-made task, a whole level
 * where cards are taken and undone, and the board's own drawing of wishes. A wish is a suit or a
 * rank, and the card value beside it names the board card it was drawn from, or "unknown" when
 * there is none. Taking a card ticks the open wishes it fits and lowers the bear's health; once
 * all are ticked the removal starts. Wishes and the panel's slots share their indices, so tests
 * look up a slot by its wish's position.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>A bear's wishes: its panel, the cards that tick them, undo, and the wishes the board draws.</summary>
public class BearTests
{
    /// <summary>
    /// Builds a bear from its prefab, outside any board, with one health point per wish as the
    /// level tests also have it. The health is set before the task is created, and every wish is
    /// marked as drawn from no card.
    /// </summary>
    private static CardsLocker MakeBear(GameTestRuntime rt, params string[] wishes)
    {
        var obj = SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/cards/bear")!, null);
        var bear = obj.GetComponent<CardsLocker>()!;
        bear.m_name = "bear";
        bear.m_health = wishes.Length;
        bear.CreateBearTaskIfNeed(wishes.Select(w => new BearTaskInfo(w, "unknown")).ToList());
        return bear;
    }

    // Each action is "take <card>" or "undo <card>"; the result is the wishes ticked, the health and whether the bear leaves.
    [Theory]
    [InlineData("hearts 9 king", "take 9_hearts", "hearts 9", 2, false)]
    [InlineData("hearts 9 king", "take 9_hearts; take king_clubs", "hearts 9 king", 1, true)]
    [InlineData("hearts 9 king", "take 2_hearts; take 2_hearts", "hearts", 2, false)]
    [InlineData("hearts 9 king", "take joker_wild; take 5_clubs", "", 3, false)]
    [InlineData("hearts 9 king", "take 9_hearts; undo 9_hearts", "", 2, false)]
    [InlineData("hearts 9 king", "take 2_hearts; take 9_clubs; undo 9_clubs", "hearts", 1, false)]
    [InlineData("hearts 9 king", "take 9_hearts; take king_clubs; undo king_clubs; take 9_spades", "hearts 9 king", 1, true)]
    [InlineData("spades 10", "take 10_spades", "spades 10", 1, true)]
    public void Taken_cards_tick_the_wishes_they_fulfil_and_an_undo_opens_only_its_own(
        string wishes, string actions, string ticked, int health, bool leaves)
    {
        using var rt = new GameTestRuntime();
        var bear = MakeBear(rt, wishes.Split(' '));
        foreach (var action in actions.Split("; "))
        {
            // A take passes rank and suit separately, while an undo passes the whole card id, so
            // the two branches split the action differently.
            var (verb, card) = (action.Split(' ')[0], action.Split(' ')[1]);
            if (verb == "take") bear.CardWasRemovedFromBoardByPlayerAction(CommonFunctions.GetCardNameByNameAndSuit(card), CommonFunctions.GetCardSuitByNameAndSuit(card));
            else bear.TryMakeBearUndoAction(card);
        }
        var task = bear.m_bearTask!;
        Assert.Equal(ticked, string.Join(" ", task.m_values.Where(v => v.IsCompleted()).Select(v => v.m_value)));
        // Health falls once per card that ticks something, not once per wish: 9_hearts ticks both
        // hearts and 9, yet 3 becomes 2. An undo reopens wishes without giving health back, so
        // "take 9_hearts; undo 9_hearts" ends with nothing ticked and health 2. The last fitting
        // card leaves it at 1, so leaving is read from the delete flag and not from a health of 0.
        Assert.Equal(health, bear.m_health);
        Assert.Equal(leaves, bear.m_lockerDeleteEffectStarted);
        // The tick drawn in each slot must agree with the wish's own state, after undos as well as
        // after takes.
        for (var i = 0; i < task.m_values.Count; i++)
            Assert.Equal(task.m_values[i].IsCompleted(), task.m_visObjects[i].FindChild("checker")!.ActiveSelf);
    }

    [Fact]
    public void Only_a_bear_takes_wishes_and_its_panel_comes_in_with_appearing()
    {
        using var f = new BoardFixture();
        var stone = f.AddLocker("stone_card", 0, 0);
        stone.CreateBearTaskIfNeed(new List<BearTaskInfo> { new("hearts", "unknown") });
        stone.TryMakeBearUndoAction("5_hearts");
        // For another kind of obstacle both calls must do nothing at all: no task, no panel added
        // as a child, and no assertion raised.
        Assert.Equal((null, 0, 0), (stone.m_bearTask, stone.Owner.ChildCount, f.Rt.AssertionCount));
        var bear = MakeBear(f.Rt, "hearts", "9");
        var panel = bear.m_bearTask!.m_rootObj!;
        // No time is stepped before this check, so creating the task must itself set the panel's
        // trigger.
        Assert.True(panel.GetComponent<Meadowglass.Engine.Animation.Animator>()!.IsTriggerSet("appearing"));
    }

    [Fact]
    public void A_bear_without_its_panel_ignores_undos()
    {
        using var f = new BoardFixture();
        // This bear gets no CreateBearTaskIfNeed call, so its task is null. Both the undo and a
        // taken card have to cope with that, the card being refused and the health left alone.
        var bear = f.AddLocker("bear", 0, 0);
        bear.TryMakeBearUndoAction("5_hearts");
        Assert.False(bear.CardWasRemovedFromBoardByPlayerAction("5", "hearts"));
        Assert.Equal((null, 1), (bear.m_bearTask, bear.m_health));
    }

    [Fact]
    public void A_tick_grows_in_over_0_4_s()
    {
        using var f = new BoardFixture();
        var bear = MakeBear(f.Rt, "hearts", "9");
        bear.CardWasRemovedFromBoardByPlayerAction("9", "clubs");
        // 9 is the second wish, hence slot 1; the clubs suit fits nothing here.
        var checker = bear.m_bearTask!.m_visObjects[1].FindChild("checker")!;
        // The tick is switched on at once but at scale 0, so the state is right immediately and
        // only the picture takes time to grow.
        Assert.Equal((true, 0f), (checker.ActiveSelf, checker.LocalScale.X));
        f.StepSeconds(0.2f);
        Assert.InRange(checker.LocalScale.X, 0.1f, 0.9f);
        f.StepSeconds(0.25f);
        Assert.Equal(System.Numerics.Vector3.One, checker.LocalScale);
    }

    [Fact]
    public void A_met_task_keeps_its_ticks_whatever_undo_it_is_told()
    {
        var task = new BearTask();
        using var rt = new GameTestRuntime();
        // The template's name ends in the number of wishes, here 2, so it must match the length of
        // the list passed with it.
        task.Init(SceneObject.Instantiate(GameResources.LoadTemplate(CardsLocker.BearTaskTemplate + "2")!, null),
            new List<BearTaskInfo> { new("hearts", "unknown"), new("9", "unknown") }, null);
        Assert.True(task.WasClickOnRightCard("9", "hearts"));
        // On an open task this undo would reopen both wishes, since 9_hearts fed both. With the
        // task already met it must change nothing, so that a leaving bear keeps its panel
        // complete.
        task.TryMakeUndoAction("9_hearts");
        Assert.True(task.IsTaskCompleted());
        Assert.All(task.m_visObjects, s => Assert.True(s.FindChild("checker")!.ActiveSelf));
    }

    // It plays its leave with its panel, its extra layers fade out over 0.3 s, and it is hidden 4 s on.
    [Fact]
    public void A_satisfied_bear_leaves_with_its_panel_and_goes_4_s_later()
    {
        using var f = new BoardFixture();
        var bear = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "bear", 0, 0);
        bear.m_health = 2;
        bear.CreateBearTaskIfNeed(new List<BearTaskInfo> { new("hearts", "unknown"), new("9", "unknown") });
        var animator = bear.Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        var panel = bear.m_bearTask!.m_rootObj!.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        bear.AllCardsEndFlyOnStartBoard("", 0f);
        // One second is short of the 3 s after which the extra layers come in, so the wishes are
        // met while that change is still pending.
        f.StepSeconds(1f);
        // Met before its layers came in: they never do.
        bear.CardWasRemovedFromBoardByPlayerAction("9", "hearts");
        Assert.Contains("action", bear.m_firedTriggers);
        Assert.True(panel.IsTriggerSet("action"));
        f.StepSeconds(3.9f);
        Assert.True(bear.Owner.ActiveSelf);
        // This is 4.9 s after the appearance, well past the layers' due time, so a weight of 0
        // means the pending change was dropped when the bear began to leave.
        Assert.Equal(0f, animator.GetLayerWeight(CardsLocker.BearFirstLayer));
        // Brings the time since the last wish from 3.9 to 4.1 s, across the moment when the bear
        // is hidden.
        f.StepSeconds(0.2f);
        Assert.False(bear.Owner.ActiveSelf);
    }

    [Fact]
    public void A_bears_extra_layers_fade_out_over_0_3_s_as_it_leaves()
    {
        using var f = new BoardFixture();
        var bear = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "bear", 0, 0);
        var animator = bear.Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        bear.AllCardsEndFlyOnStartBoard("", 0f);
        // The layers start to come in at 3 s and must be at full weight by now, otherwise there
        // would be nothing to fade out.
        f.StepSeconds(3.6f);
        Assert.Equal(1f, animator.GetLayerWeight(CardsLocker.BearLastLayer));
        bear.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(0.15f);
        // Halfway through the 0.3 s fade the weight should be near 0.5; the next step ends at 0.35
        // s, past its end.
        Assert.InRange(animator.GetLayerWeight(CardsLocker.BearLastLayer), 0.2f, 0.8f);
        f.StepSeconds(0.2f);
        Assert.Equal(0f, animator.GetLayerWeight(CardsLocker.BearLastLayer));
    }

    [Fact]
    public void The_panel_shows_the_suit_as_a_picture_and_the_ranks_as_short_texts()
    {
        using var rt = new GameTestRuntime();
        var bear = MakeBear(rt, "diamonds", "10", "queen");
        // Three wishes choose the panel for three, and it hangs directly under the bear.
        var panel = bear.Owner.FindChild("bear_task_3");
        Assert.NotNull(panel);
        Assert.Equal(new System.Numerics.Vector3(0f, -100f, 0f), panel!.LocalPosition);
        var slots = bear.m_bearTask!.m_visObjects;
        Assert.False(slots[0].FindChild("text_label")!.ActiveSelf);
        Assert.True(slots[0].FindChild("suit_image")!.ActiveSelf);
        // A face card's rank is cut to its letter, queen to Q, while a number such as 10 stays
        // whole.
        Assert.Equal(new[] { "10", "Q" }, slots.Skip(1).Select(s => s.FindChild("text_label")!.GetComponent<Text>()!.Content));
        Assert.All(slots.Skip(1), s => Assert.False(s.FindChild("suit_image")!.ActiveSelf));
    }

    [Fact]
    public void Two_bears_the_first_in_the_list_sees_a_card_first_and_the_second_only_what_the_first_refuses()
    {
        using var level = new ObstacleLevel(Lines(Obj("bear_2", 300, 1200), Obj("bear_2", 780, 1200),
            Obj("9_hearts", 200, 300), Obj("10_hearts", 540, 300), Obj("jack_spades", 880, 300)), "8_clubs");
        var first = level.Locker("bear", 0);
        var second = level.Locker("bear", 1);
        // Both bears want hearts, so a heart shows which of them is asked first; 9 and jack each
        // fit one bear only.
        first.CreateBearTaskIfNeed(new List<BearTaskInfo> { new("hearts", "unknown"), new("9", "unknown") });
        second.CreateBearTaskIfNeed(new List<BearTaskInfo> { new("hearts", "unknown"), new("jack", "unknown") });
        // The first bear has no use for jack_spades, so it passes to the second, whose health goes
        // from 2 to 1.
        level.TakeWithFittingWaste(level.Card("jack_spades"));
        Assert.Equal((2, 1), (first.m_health, second.m_health));
        Assert.Equal("jack_spades", level.Board.m_lastBearActionCard);
        level.TakeWithFittingWaste(level.Card("9_hearts"));
        Assert.True(first.m_lockerDeleteEffectStarted);
        // 9_hearts also fits the second bear's open hearts wish, but the first bear accepted it,
        // so the second never gets it and stays at 1.
        Assert.Equal(1, second.m_health);
        Assert.Equal("9_hearts", level.Board.m_lastBearActionCard);
        // With the first bear on its way out, the next heart reaches the second and meets its last
        // wish.
        level.TakeWithFittingWaste(level.Card("10_hearts"));
        Assert.True(second.m_lockerDeleteEffectStarted);
    }

    // A card taken by the remove tool's meteor feeds the bear on a move that records no undo entry:
    // the undo of the tap before it gives back only what that tap fed. With no tap before ("") the
    // tool's card is the level's first move and there is nothing to undo.
    [Theory]
    [InlineData("8_clubs", "9")]
    [InlineData("2_hearts", "9")]
    [InlineData("", "9")]
    public void An_undo_gives_the_bear_back_only_the_wish_its_own_move_fed(string tapped, string tickedAfterUndo)
    {
        using var level = new ObstacleLevel(Lines(Obj("bear_3", 540, 1200),
            Obj(tapped.Length > 0 ? tapped : "8_clubs", 200, 300), Obj("9_clubs", 880, 300), Obj("queen_spades", 540, 700)), "7_clubs");
        var bear = level.Locker("bear");
        // No king lies in this level, so that wish stays open throughout. It has to, because a
        // bear whose task is met ignores undos and the test would prove nothing.
        bear.CreateBearTaskIfNeed(new List<BearTaskInfo> { new("hearts", "unknown"), new("9", "unknown"), new("king", "unknown") });
        if (tapped.Length > 0) level.TakeWithFittingWaste(level.Card(tapped));
        // The tool's card ticks 9 in every row. In the 2_hearts row the tap has ticked hearts
        // before it, and the undo must reopen hearts and leave 9 alone, although 9 was ticked
        // later.
        level.Board.WasClickOnCardInDeleteCardsMode(level.Card("9_clubs"));
        // Gives the tool time to finish before the undo is asked for.
        level.Host.Seconds(2f);

        level.Board.MakeUndoAction();
        level.Host.Seconds(1f);

        var task = bear.m_bearTask!;
        Assert.Equal(tickedAfterUndo, string.Join(" ", task.m_values.Where(v => v.IsCompleted()).Select(v => v.m_value)));
    }

    // A bear marked to go keeps what it was given: the undo gives a wish back only to a bear that stays.
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "hearts")]
    public void An_undo_gives_no_wish_back_to_a_bear_marked_to_go(bool marked, string tickedAfterUndo)
    {
        using var level = new ObstacleLevel(Lines(Obj("bear_3", 540, 1200), Obj("2_hearts", 200, 300), Obj("queen_spades", 540, 700)), "7_clubs");
        var bear = level.Locker("bear");
        bear.CreateBearTaskIfNeed(new List<BearTaskInfo> { new("hearts", "unknown"), new("9", "unknown"), new("king", "unknown") });
        level.TakeWithFittingWaste(level.Card("2_hearts"));
        level.Host.Seconds(2f);
        var task = bear.m_bearTask!;
        // Confirms that the tap did tick the wish, so an empty result after the undo means it was
        // given back and not that it was never fed.
        Assert.Equal("hearts", string.Join(" ", task.m_values.Where(v => v.IsCompleted()).Select(v => v.m_value)));
        // The mark is set by hand while two wishes are still open, so the mark alone, and not a
        // met task, decides the marked row.
        bear.m_shouldBeDeleted = marked;

        level.Board.MakeUndoAction();
        level.Host.Seconds(1f);
        Assert.Equal(tickedAfterUndo, string.Join(" ", task.m_values.Where(v => v.IsCompleted()).Select(v => v.m_value)));
    }

    [Fact]
    public void A_bear_gets_its_wishes_from_the_cards_sure_to_come_free_and_leaves_when_they_are_met()
    {
        using var level = new ObstacleLevel(Lines(Obj("bear_2", 540, 1200),
            Obj("3_clubs", 200, 300), Obj("4_clubs", 450, 300), Obj("5_clubs", 700, 300), Obj("6_clubs", 950, 300)), "2_clubs");
        var bear = level.Locker("bear");
        var wishes = bear.m_bearTask!.m_values;
        Assert.Equal("clubs", wishes[0].m_value);
        Assert.Equal("4_clubs", wishes[0].m_cardValue);
        // The suit wish was drawn from 4_clubs, and a card feeds one wish at most, so the rank has
        // to come from one of the other three.
        Assert.Contains(wishes[1].m_value, new[] { "3", "5", "6" });
        // Its idle layers come in 3 s after it appeared.
        var animator = bear.Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        var layers = Enumerable.Range(CardsLocker.BearFirstLayer, CardsLocker.BearLastLayer);
        Assert.All(layers, l => Assert.Equal(0f, animator.GetLayerWeight(l)));
        level.Host.Seconds(3.5f);
        Assert.All(layers, l => Assert.Equal(1f, animator.GetLayerWeight(l)));
        // The cards run upward from the 2_clubs on the waste, so each can be taken in turn. Taking
        // all four meets the rank wish whichever of them it was drawn from.
        foreach (var id in new[] { "3_clubs", "4_clubs", "5_clubs", "6_clubs" }) level.Take(level.Card(id));
        Assert.True(bear.m_lockerDeleteEffectStarted);
        level.Host.Seconds(1f);
        // The bear is off the board's list within a second of its removal starting, without
        // waiting for the object itself to be hidden.
        Assert.DoesNotContain(bear, level.Board.m_cardLockers);
    }

    // An uncovered card turns into the crown's joker after the deal, while the bears draw their wishes.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_bear_never_wishes_the_card_that_turns_into_a_joker(int seed)
    {
        // 4_hearts is drawn above 3_clubs and overlaps it, so the joker can replace 4_hearts or
        // 5_spades. That leaves two ordinary cards for the bear's two wishes, whichever one turns.
        using var level = new ObstacleLevel(Lines(Obj("bear_2", 540, 1200),
                Obj("3_clubs", 200, 300), Obj("5_spades", 700, 300), Obj("4_hearts", 200, 380, renderQueue: 2)), "2_clubs", seed,
            _ => Globals.gNeedJockerCardsOnGameBoard = 1);
        level.Host.Seconds(2f);
        Assert.Single(level.Board.m_cards, c => c.m_name == CommonFunctions.JokerRank);
        var ids = level.Board.m_cards.Select(c => c.NameAndSuit).ToList();
        // The ids are read after the change, so a wish drawn from the replaced card would name an
        // id that is no longer there. A fallback wish marked "unknown" would fail here too.
        Assert.All(level.Locker("bear").m_bearTask!.m_values, w => Assert.Contains(w.m_cardValue, ids));
    }

    [Fact]
    public void Wishes_come_from_the_pools_each_card_feeding_one_and_fall_back_when_a_pool_runs_dry()
    {
        using var f = new BoardFixture();
        f.AddCard("7_hearts", -400, 0);
        f.AddCard("9_hearts", -200, 0);
        f.AddCard("queen_spades", 0, 0);
        f.AddCard("2_hearts", 200, 0);
        var big = f.AddLocker("bear", 0, 600, size: new System.Numerics.Vector2(10, 10));
        // The health sets how many wishes a bear is given, here 4 and then 2, six in all for four
        // cards.
        big.m_health = 4;
        var small = f.AddLocker("bear", 400, 600, size: new System.Numerics.Vector2(10, 10));
        small.m_health = 2;
        f.Step();
        f.Board.GenerateTaskForBearsIfNeed();
        var first = big.m_bearTask!.m_values;
        Assert.Equal(("hearts", "9_hearts"), (first[0].m_value, first[0].m_cardValue));
        // Sorted before comparing, because the order in which the ranks are handed out is not part
        // of what is checked.
        Assert.Equal(new[] { "2", "7", "queen" }, first.Skip(1).Select(w => w.m_value).OrderBy(v => v, StringComparer.Ordinal));
        var second = small.m_bearTask!.m_values;
        // The first bear has used up all four cards, so the second gets the fallbacks: hearts for
        // the suit and jack for the rank, both tied to no card.
        Assert.Equal(new[] { ("hearts", "unknown"), ("jack", "unknown") }, second.Select(w => (w.m_value, w.m_cardValue)));
        Assert.True(f.Rt.LogContains("No card left for a bear's suit wish"));
    }

    // Jokers, and cards about to turn into jokers, feed no pool: 7_hearts ranks, 9_hearts suits, 7_spades ranks.
    [Fact]
    public void A_bear_gets_no_rank_twice_nor_a_wish_from_a_joker_and_one_gone_with_its_card_gets_none()
    {
        using var f = new BoardFixture();
        f.AddCard("joker", -600, 0);
        f.AddCard("7_hearts", -400, 0);
        // 3_clubs still looks like an ordinary card, so the board has to consult this list to
        // leave it out.
        f.Board.m_cardForMakeJockersAfterUnfold.Add(f.AddCard("3_clubs", -200, 0));
        f.AddCard("9_hearts", 0, 0);
        f.AddCard("7_spades", 200, 0);
        var bear = f.AddLocker("bear", 0, 600, size: new System.Numerics.Vector2(10, 10));
        bear.m_health = 3;
        // One that already left with its card wishes nothing.
        var gone = f.AddLocker("bear", 300, 600, size: new System.Numerics.Vector2(10, 10));
        gone.m_health = 2;
        gone.m_wasMakedRemoveLockerWhenClickOnCard = true;
        f.Step();
        f.Board.GenerateTaskForBearsIfNeed();
        Assert.Null(gone.m_bearTask);
        var wishes = bear.m_bearTask!.m_values.Select(w => (w.m_value, w.m_cardValue)).ToList();
        Assert.Equal(3, wishes.Count);
        Assert.Equal(("hearts", "9_hearts"), wishes[0]);
        // Either 7 may feed the second wish. The other is then left over with a rank already
        // wished, so it is refused and the third wish falls back to jack.
        Assert.Contains(wishes[1], new[] { ("7", "7_hearts"), ("7", "7_spades") });
        Assert.Equal(("jack", "unknown"), wishes[2]);
        Assert.True(f.Rt.LogContains("No card left for a bear's rank wish"));
    }

    [Fact]
    public void Sure_cards_leave_out_cards_under_obstacles_and_what_lies_under_them_but_not_what_a_swamp_covers()
    {
        using var f = new BoardFixture();
        var deep = f.AddCard("2_clubs", 0, 0);
        // Each card is laid 120 units above the one before and overlaps it, so the ice on the top
        // card blocks the whole pile: the top directly, the middle through it and the bottom
        // through the middle.
        var middle = f.AddCard("3_clubs", 0, 120);
        var iced = f.AddCard("4_clubs", 0, 240);
        f.AddLocker("ice_card", 0, 0, iced);
        var swamped = f.AddCard("5_clubs", 500, 0);
        f.AddLocker("swamp_card", 0, 0, swamped);
        var farAttached = f.AddCard("6_clubs", -500, 0);
        // The stone lies far from 6_clubs and is tied to it only by m_attachedCard, so the card
        // must be left out for the attachment and not for any overlap.
        f.AddLocker("stone_card", 0, 900, null, new System.Numerics.Vector2(10, 10)).m_attachedCard = farAttached;
        var free = f.AddCard("7_clubs", -500, 600);
        f.Step();
        var sure = f.Board.BuildForSureAvailableCards();
        // Compares order as well as content: the cards come back in the order they were added, and
        // the iced and the attached card must both be missing.
        Assert.Equal(new[] { swamped, free }, sure);
        Assert.DoesNotContain(deep, sure); // under the middle card, which lies under the ice card's card
        Assert.DoesNotContain(middle, sure);
    }
}
