/*
 * Checks how obstacles react to cards taken, undos, horns and passing time. Most tests build a
 * small level from Obj lines and a starting waste card, take cards through ObstacleLevel, let some
 * seconds of frames run and then read the obstacle's fields. The others place obstacles on a bare
 * BoardFixture and call the board or the obstacle directly. Fired triggers pile up in
 * m_firedTriggers, so a test that cares about order or number counts them, skips the earlier ones
 * or clears the list first. Waits are chosen to fall before or after a timed effect, so a changed
 * duration in the game can break a test here.
 */
using System.Numerics;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The board's obstacle rules per move and per frame.</summary>
public class ObstacleRuleTests
{
    /// <summary>
    /// The sink hangs under a bone of the crab and is reached through m_objForLink. Its break is
    /// looked for on the sink's own animator, not among the crab's triggers.
    /// </summary>
    [Fact]
    public void A_crab_stands_in_its_sink_and_breaks_it_as_it_leaves()
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_crab", 540, 1000), Obj("random_card", 200, 300)), "2_clubs");
        var crab = level.Locker("crab");
        var sink = crab.m_objForLink;
        Assert.NotNull(sink);
        Assert.Same(crab.Owner.Find("root/BONE_MAIN/BONE_CRAB/DUMMY_SINK"), sink!.Parent);

        var animator = sink.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        crab.StartLockerDeleteEffect(0f, 0f, "");
        Assert.True(animator.IsTriggerSet("break_3"), "the sink breaks");
    }

    [Theory]
    [InlineData("clubs_spades", "butterfly_blue")]
    [InlineData("diamonds_hearts", "butterfly_red")]
    public void A_butterfly_that_flew_off_with_its_card_comes_back_with_it_on_an_undo(string token, string kind)
    {
        using var level = new ObstacleLevel(Lines(Obj(token, 540, 1000), Obj("random_card", 200, 300)), "2_clubs");
        level.Host.App.m_user.m_coins = 1000;
        var card = level.Locker(kind).m_attachedCard!;
        // The card is followed by its name, so the checks hold whether the undo brings back the
        // same object or makes another.
        var id = card.NameAndSuit;
        level.TakeWithFittingWaste(card);
        Assert.DoesNotContain(level.Board.m_cards, c => c.NameAndSuit == id);

        // The button does not take taps at every moment, so the test waits until it does. A tap
        // sent earlier could be lost, and the card would then never come back.
        level.Host.Until(() => level.Host.App.AcceptsTap(level.Board.m_deck!.m_undoObj), 5f, "the undo button taking a tap");
        level.Host.Host.Tap(level.Board.m_deck!.m_undoObj!);
        level.Host.Until(() => level.Board.m_cards.Any(c => c.NameAndSuit == id), 5f, "the card back on the layout");
        // The card can be listed again before its obstacle is back on it, so the attachment is
        // read a second later.
        level.Host.Seconds(1f);
        Assert.Equal(kind, level.Board.m_cards.Single(c => c.NameAndSuit == id).m_attachedLocker?.m_name);
    }

    /// <summary>
    /// Three candles against two flashlights: with two candles left no flashlight is lit, with one
    /// left the first is lit, and with none left both start to leave.
    /// </summary>
    [Fact]
    public void Flashlights_light_as_candles_go_and_leave_with_the_last_candle()
    {
        using var level = new ObstacleLevel(Lines(
            Obj("random_card_candle", 200, 300), Obj("random_card_candle", 540, 300), Obj("random_card_candle", 880, 300),
            Obj("random_card_flashlight", 300, 900), Obj("random_card_flashlight", 780, 900)), "2_clubs");
        var candles = level.Board.m_cardLockers.Where(l => l.m_name == "candle_card").Select(l => l.m_attachedCard!).ToList();
        var lights = level.Board.m_cardLockers.Where(l => l.m_name == "flashlight_card").ToList();
        level.TakeWithFittingWaste(candles[0]);
        Assert.All(lights, l => Assert.False(l.m_activated));
        level.TakeWithFittingWaste(candles[1]);
        Assert.Equal(new[] { true, false }, lights.Select(l => l.m_activated));
        // The filtered list must be exactly one entry long, so lighting twice would fail here as
        // well.
        Assert.Equal(new[] { "fired" }, lights[0].m_firedTriggers.Where(t => t == "fired"));
        // The cards are collected while the flashlights still hold them, because m_attachedCard
        // may not lead to them once the flashlights leave.
        var covered = lights.Select(l => l.m_attachedCard!).ToList();
        // The short wait of 0.1 seconds catches the moment between the start of the removal and
        // the opening of the cards. The default wait could run past it.
        level.TakeWithFittingWaste(candles[2], 0.1f);
        Assert.All(lights, l => Assert.True(l.m_lockerDeleteEffectStarted));
        Assert.All(covered, c => Assert.False(c.m_opened || c.m_inOpenProccess)); // kept covered a while
        level.Host.Seconds(1.5f);
        Assert.All(covered, c => Assert.True(c.m_opened));
    }

    [Fact]
    public void Spices_that_let_their_card_go_take_its_taps_until_they_have_faded_and_the_tap_target_says_so()
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_spices", 540, 1000), Obj("5_clubs", 540, 300)), "8_clubs");
        var spices = level.Locker("spices_card");
        var card = spices.m_attachedCard!;
        // One health left, so the next take is the one that makes the spices let go.
        spices.m_health = 1;
        var rt = Meadowglass.Engine.Runtime.Current;
        // A function and not a stored point, so each check works out the card's place on screen
        // afresh from the current view.
        Vector2 CardOnScreen() => rt.DrawList.View.WorldToScreen(rt.DrawList.TapPoint(card.Owner)!.Value);

        level.TakeWithFittingWaste(card, 0f);
        // Both conditions matter: a card without an obstacle can still be held back by its timer,
        // and a tap refused for that reason would prove nothing about the spices.
        Assert.True(level.Host.Host.StepUntil(() => card.m_attachedLocker == null && card.m_forceNotUpperCardTimeLeft <= 0f, 5f),
            "the spices let the card go");
        // Free of its spices and held by nothing, but they still lie over it.
        Assert.Same(spices, level.Board.TapTargetAt(CardOnScreen()));
        // This tap has to land on the fading spices, so the card stays on the board although
        // nothing holds it any more.
        level.TakeWithFittingWaste(card, 0f);
        level.Host.Host.StepSeconds(0.1f);
        Assert.Contains(card, level.Board.m_cards);

        // The tap target passing from the spices to the card is the signal that a tap works, and
        // the take after it confirms that.
        Assert.True(level.Host.Host.StepUntil(() => level.Board.TapTargetAt(CardOnScreen()) == card, 5f), "the spices fade from over the card");
        level.TakeWithFittingWaste(card);
        Assert.DoesNotContain(card, level.Board.m_cards);
    }

    [Fact]
    public void A_peacock_uncovered_covered_again_by_an_undo_and_uncovered_again_opens_twice()
    {
        using var level = new ObstacleLevel(Lines(Obj("peacock", 540, 900, 1), Obj("3_clubs", 540, 900, 2)), "2_clubs");
        var peacock = level.Locker("peacock");
        level.Take(level.Card("3_clubs"));
        Assert.Single(peacock.m_firedTriggers, "open");
        // The undo is played by calling its notice directly, and no card is put back. It clears
        // m_wasFirstTimeUpper, so the next check finds the peacock uncovered as if for the first
        // time and fires "open" again.
        peacock.WasClosedAfterUndo();
        Assert.False(peacock.m_wasFirstTimeUpper);
        Assert.Contains("stay", peacock.m_firedTriggers);
        level.Board.CheckUpperCardLockers();
        Assert.Equal(2, peacock.m_firedTriggers.Count(t => t == "open"));
    }

    [Fact]
    public void A_rune_covered_again_by_an_undo_dims_and_lights_again_when_uncovered_while_another_stays_covered()
    {
        using var level = new ObstacleLevel(Lines(Obj("runa_1", 300, 900, 1), Obj("3_clubs", 300, 900, 2),
            Obj("runa_1", 800, 900, 1), Obj("4_clubs", 800, 900, 2)), "2_clubs");
        // Both runes have the same name, so the left one, at 300, is picked by its smaller X. It
        // is the one under the 3 of clubs.
        var rune = level.Board.m_cardLockers.Where(l => l.m_name == "runa").MinBy(l => l.Owner.LocalPosition.X)!;
        level.Take(level.Card("3_clubs"));
        // Marks where the lighting begins, so that triggers fired while the level was set up stay
        // out of the comparison below.
        var lit = rune.m_firedTriggers.IndexOf("active");
        Assert.True(lit >= 0, "the uncovered rune lights");
        rune.WasClosedAfterUndo();
        level.Board.CheckUpperCardLockers();
        Assert.Equal(new[] { "active", "stay", "active" }, rune.m_firedTriggers.Skip(lit));
        Assert.False(rune.m_lockerDeleteEffectStarted); // the other rune is still covered
    }

    [Fact]
    public void A_cards_tree_takes_a_hit_now_and_then_when_nothing_but_obstacle_cards_can_be_played()
    {
        using var level = new ObstacleLevel(Obj("cards_tree", 540, 800), "2_clubs");
        var tree = level.Locker("cards_tree");
        var health = tree.m_health;
        Assert.InRange(health, 2, 3); // none before the level opens
        level.Host.Seconds(1.7f); // more than a second without a tap, and a 100th frame
        Assert.True(tree.m_health < health);
        // The trigger goes with the health before the hit: from 3 the first hit fires "damage_1".
        // If one hit had already brought the tree to 2, the next fires "damage_2".
        Assert.Contains(health == 3 ? "damage_1" : "damage_2", tree.m_firedTriggers);
    }

    // A cards tree with its three hung cards, and three clubs to play in turn from the 2 of clubs.
    private static ObstacleLevel TreeOverThreeClubs() =>
        new(Lines(Obj("cards_tree", 540, 1100), Obj("3_clubs", 200, 300), Obj("4_clubs", 540, 300), Obj("5_clubs", 880, 300)), "2_clubs");

    [Fact]
    public void A_destroyed_cards_tree_hides_stays_listed_and_frees_the_cards_it_carried()
    {
        using var level = TreeOverThreeClubs();
        var tree = level.Locker("cards_tree");
        // Copied, because the tree's own list may change as the tree goes down and the cards are
        // still needed afterwards.
        var carried = tree.m_cardsTreeAttachedCards!.ToList();
        Assert.All(carried, c => Assert.False(level.Board.IsCardPlayable(c)));
        // Each card taken costs the tree one health, so three cards bring it from 3 to 0.
        foreach (var id in new[] { "3_clubs", "4_clubs", "5_clubs" }) level.Take(level.Card(id));
        level.Host.Seconds(1.2f);
        Assert.False(tree.Owner.ActiveSelf);
        // A destroyed tree is only hidden. Code that walks m_cardLockers must expect to meet it
        // there, inactive.
        Assert.Contains(tree, level.Board.m_cardLockers);
        Assert.All(carried, c => Assert.Null(c.m_attachedLocker));
        Assert.True(level.Board.IsCardPlayable(carried[^1])); // the top one of the three
    }

    // A hung card taken off the tree by a tool leaves the tree standing: it still takes a hit for each card taken, and
    // once down it frees the cards still hung on it.
    [Fact]
    public void A_hung_card_taken_by_the_remove_tool_leaves_the_tree_in_play()
    {
        using var level = TreeOverThreeClubs();
        var tree = level.Locker("cards_tree");
        var carried = tree.m_cardsTreeAttachedCards!.ToList();
        // In this mode the tap removes the hung card, which could not be played in the normal way.
        level.Board.m_inDeleteCardMode = true;
        level.Host.Host.Tap(carried[^1].Owner);
        level.Host.Seconds(3f);
        Assert.DoesNotContain(carried[^1], level.Board.m_cards);
        // Removing the card counts as a hit too, 3 to 2, so two clubs are enough to finish the
        // tree.
        Assert.Equal(2, tree.m_health);
        foreach (var id in new[] { "3_clubs", "4_clubs" }) level.Take(level.Card(id));
        level.Host.Seconds(1.2f);
        Assert.False(tree.Owner.ActiveSelf);
        // The last card is left out because the tool already took it. That makes carried[^2] the
        // top one of those remaining.
        Assert.All(carried.SkipLast(1), c => Assert.Null(c.m_attachedLocker));
        Assert.True(level.Board.IsCardPlayable(carried[^2]));
    }

    [Fact]
    public void A_free_card_in_play_keeps_the_cards_tree_from_its_idle_hits()
    {
        using var level = new ObstacleLevel(Lines(Obj("cards_tree", 540, 800), Obj("9_hearts", 200, 300)), "2_clubs");
        // Four seconds is more than twice the 1.7 in which a tree alone on the board loses health,
        // so an idle hit would have shown by now.
        level.Host.Seconds(4f);
        Assert.Equal(3, level.Locker("cards_tree").m_health);
    }

    [Fact]
    public void A_barrel_at_zero_frees_its_card_flies_into_the_stock_and_burns_three_stock_cards()
    {
        using var level = new ObstacleLevel(Lines(Obj("3_clubs", 200, 300), Obj("random_card_exploding_barrel", 700, 900)), "2_clubs");
        var barrel = level.Locker("exploding_barrel");
        var card = barrel.m_attachedCard!;
        // One health left, so the single card pressed below brings the barrel to zero.
        barrel.m_health = 1;
        var stock = level.Board.m_deck!.m_deckCardNames.Count;
        var deckPos = level.Board.m_deck.Owner.LocalPosition;
        // The flight time in seconds, at least 0.45. A distance of 1000 gives 1000 × 0.5 / 730,
        // about 0.68, while 500 gives about 0.34 and is raised to 0.45.
        var t = MathF.Max(System.Numerics.Vector3.Distance(barrel.Owner.LocalPosition, deckPos) * 0.5f / 730f, 0.45f);
        // Pressed directly and without a wait, so the checks below see the board before the flight
        // has run.
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        Assert.Contains("explosion", barrel.m_firedTriggers);
        Assert.Null(card.m_attachedLocker);
        // The mark for deletion is set at once, yet the barrel must go on flying: its position is
        // still read after landing.
        Assert.True(barrel.m_shouldBeDeleted);
        // The burn comes a moment after the landing. At t + 0.9 the barrel lies on the stock and
        // no card is gone, at t + 1.1 three are.
        level.Host.Seconds(t + 0.9f);
        Assert.Equal(stock, level.Board.m_deck.m_deckCardNames.Count);
        Assert.Equal(deckPos, barrel.Owner.LocalPosition);
        level.Host.Seconds(0.2f);
        Assert.Equal(stock - 3, level.Board.m_deck.m_deckCardNames.Count);
    }

    [Fact]
    public void Enough_cards_sure_to_come_free_take_the_colour_the_roses_want()
    {
        using var level = new ObstacleLevel(Lines(Obj("3_clubs", 200, 300), Obj("5_spades", 540, 300), Obj("7_clubs", 880, 300),
            Obj("random_card_rose_red_2", 540, 900)), "2_diamonds");
        var sure = level.Board.BuildForSureAvailableCards();
        Assert.Equal(3, sure.Count);
        // All three free cards were set up black. Exactly two turn red, as many as the roses want,
        // and the third keeps its colour.
        Assert.Equal(2, sure.Count(c => CommonFunctions.IsRedSuit(c.m_suit)));
    }

    [Fact]
    public void Too_few_sure_cards_for_the_roses_is_logged_and_changes_nothing()
    {
        using var level = new ObstacleLevel(Lines(Obj("3_clubs", 200, 300), Obj("random_card_rose_red_3", 540, 900)), "2_diamonds");
        Assert.True(level.Host.LogContains("Maybe too few cards for the roses"));
        Assert.True(level.Host.LogContains("Потенциально не хватит карт для роз"));
        // One free card cannot serve these roses, so it must keep its black suit and not be
        // changed in part.
        Assert.Equal("3_clubs", level.Board.BuildForSureAvailableCards().Single().NameAndSuit);
    }

    [Fact]
    public void The_first_barrel_ever_opened_holds_the_boards_taps_for_a_second_and_a_later_one_does_not()
    {
        using var f = new Board.BoardFixture();
        var first = f.AddLocker("exploding_barrel", 0, 0);
        var second = f.AddLocker("exploding_barrel", 300, 0);
        first.MakeLockerFirstTimeUpperAction();
        Assert.Equal(1f, f.Board.m_ignoreInputTimeLeft);
        // Set back to zero so that a hold started by the second barrel would show. Without this,
        // the value left by the first would hide the difference.
        f.Board.m_ignoreInputTimeLeft = 0f;
        second.MakeLockerFirstTimeUpperAction();
        Assert.Equal(0f, f.Board.m_ignoreInputTimeLeft);
    }

    [Fact]
    public void The_first_barrel_ever_uncovered_asks_for_its_tutorial_once()
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_exploding_barrel", 200, 300), Obj("random_card_exploding_barrel", 880, 300)), "2_clubs");
        // Both barrels lie uncovered from the start, so the flag is set by the time the level is
        // ready. The tutorial belongs to one of them, but the opening trigger must reach both.
        Assert.Equal("yes", level.Host.App.m_user.GetFlag("was_expl_barrel_tutor_2"));
        Assert.All(level.Board.m_cardLockers.Where(l => l.m_name == "exploding_barrel"), b => Assert.Contains("open_action", b.m_firedTriggers));
    }

    /// <summary>
    /// A horn thaws ice by depth: with T the horns left plus one, the k-th card from a column's top gets
    /// T / n × k, halves to even (2.5 is 2), the column's top card and any uncovered card 1; every card
    /// counts, ice or not. Then each ice loses one and those at 0 leave their cards: all of them with the last horn.
    /// </summary>
    [Fact]
    public void A_horn_thaws_each_ice_by_its_depth_in_its_column()
    {
        using var f = new Board.BoardFixture();
        CardsLocker Ice(Card c) => f.AddLockerFromTemplate("prefabs/cards/ice_card", 0, 0, c);
        // A chain of four, all iced, bottom first.
        var chain = new[] { 0, 120, 240, 360 }.Select(y => f.AddCard("5_clubs", -350, y)).ToArray();
        // Bottom first like the cards, so chainIce[3] is the ice of the top card, the only one in
        // the chain to go with the first horn.
        var chainIce = chain.Select(Ice).ToArray();
        // One card under two that do not touch: the iced one on the right is covered by a free obstacle.
        var foot = f.AddCard("6_clubs", 100, 0);
        // The column holds three cards, the foot and the two above it, although those two do not
        // touch. That makes n = 3 and puts the foot third from the top.
        var footIce = Ice(foot);
        f.AddCard("7_clubs", 20, 150);
        var covered = f.AddCard("8_clubs", 180, 150);
        var coveredIce = Ice(covered);
        f.AddLocker("coral_fish", 180, 250);
        // The same shape with only the left top card iced, and nothing over it.
        f.AddCard("9_clubs", 500, 0);
        var open = f.AddCard("10_clubs", 420, 150);
        var openIce = Ice(open);
        f.AddCard("2_spades", 580, 150);
        // Four horns, so T is 5. They stand at a height of 900, away from the cards, so they cover
        // none of them.
        var horns = new[] { -450, -150, 150, 450 }.Select(x => f.AddLocker(Horn.Name, x, 900)).ToList();
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        // Confirms the layout before the horn sounds: the expected numbers depend on one top card
        // being covered and the other open.
        Assert.False(f.Board.IsUpperCard(covered, null));
        Assert.True(f.Board.IsUpperCard(open, null));

        f.Board.MakeIceHornAction();

        // T = 5. Chain: 1, 2.5 → 2, 3.75 → 4, 5; the foot 5 / 3 × 3 = 5; the covered top 1 (not 5 / 3 → 2);
        // the open card 1 (not 5 / 3 × 2 → 3). One each gone.
        Assert.Equal(new int?[] { 4, 3, 1, null }, chain.Select(c => c.m_attachedLocker?.m_health));
        // Read from the ice itself as well as through the cards above, so that a card and its
        // obstacle cannot disagree unnoticed.
        Assert.Equal(new[] { 4, 3, 1 }, chainIce[..3].Select(l => l.m_health));
        Assert.Equal(4, footIce.m_health);
        Assert.Same(footIce, foot.m_attachedLocker);
        Assert.Null(covered.m_attachedLocker);
        Assert.Null(open.m_attachedLocker);
        Assert.All(new[] { chainIce[3], coveredIce, openIce }, l => Assert.True(l.m_health < 1 && l.m_lockerDeleteEffectStarted));

        // The last horn (the others leaving no longer count): T = 1 leaves every ice at 0 or 1, so all go.
        foreach (var h in horns) h.m_lockerDeleteEffectStarted = true;
        f.Board.MakeIceHornAction();
        Assert.All(chain.Append(foot), c => Assert.Null(c.m_attachedLocker));
    }

    /// <summary>After an undone card lands, only an obstacle uncovered once and covered again, and not leaving, is told.</summary>
    [Theory]
    [InlineData("covered again", true, true, "", true)]
    [InlineData("never uncovered", true, false, "", false)]
    [InlineData("still uncovered", false, true, "", false)]
    [InlineData("marked to go", true, true, "marked", false)]
    [InlineData("its removal scheduled", true, true, "scheduled", false)]
    [InlineData("its removal started", true, true, "started", false)]
    public void An_undo_tells_only_an_obstacle_covered_again_that_stays(string name, bool covered, bool wasUncovered, string leaving, bool told)
    {
        using var f = new Board.BoardFixture();
        var rune = f.AddLockerFromTemplate("prefabs/cards/runa", 0, 0);
        // An offset of 40 is close enough to cover the rune. The card at 600 below is not, so the
        // board has a card in both variants.
        if (covered) f.AddCard("5_clubs", 40, 40);
        f.AddCard("6_clubs", 600, 0);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        Assert.Equal(!covered, f.Board.IsUpperCardLocker(rune));
        // The flags are set after the step, so nothing that frame did to them decides the outcome.
        rune.m_wasFirstTimeUpper = wasUncovered;
        rune.m_shouldBeDeleted = leaving == "marked";
        rune.m_lockerDeleteEffectShedulled = leaving == "scheduled";
        rune.m_lockerDeleteEffectStarted = leaving == "started";
        // Drops the triggers of the set-up, so that a "stay" found below can only come from the
        // undo.
        rune.m_firedTriggers.Clear();

        f.Board.CloseLockersAfterUndo();
        Assert.True(told == rune.m_firedTriggers.Contains("stay"), name);
        // Being told resets the flag and not being told leaves it alone. "covered again" goes from
        // true to false, "marked to go" stays true and "never uncovered" stays false.
        Assert.Equal(wasUncovered && !told, rune.m_wasFirstTimeUpper);
    }
}
