/*
 * Tests obstacles on a board by calling the locker's own entry points directly, without playing a
 * deal or a move. Each test builds its own BoardFixture, adds lockers and sometimes cards, and
 * sets by hand the fields the behaviour depends on, such as health or the hidden flag. It then
 * calls the method that the deal, an idle event or a booster would reach, and steps the fixture's
 * clock where the effect takes time. Results are read from the locker's recorded triggers, its
 * loop name, its tween, or the alpha and colour of its scene objects. Tests of random choices
 * reseed the shared Rng just before the call, so the draw is known beforehand.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>How obstacles come in after the deal, their loops and idle variants, and the grey of their image.</summary>
public class AppearanceTests
{
    /// <summary>
    /// Sets m_imageObj by hand, so the locker has an image to grey even when added without a
    /// template's children. The Image is returned so that the test can read the colour that ends up
    /// on screen.
    /// </summary>
    private static Image GiveImage(CardsLocker locker)
    {
        var image = new SceneObject("image");
        image.SetParent(locker.Owner, false);
        locker.m_imageObj = image;
        return image.AddComponent<Image>();
    }

    /// <summary>
    /// The delay is a base for the kind plus a step for each earlier locker of that kind: the third
    /// crab waits 0.8 + 2 x 0.15 = 1.1 s, the third card dispenser 0.1 + 2 x 0.3 = 0.7 s.
    /// </summary>
    [Theory]
    [InlineData("crab", 3, new[] { 0.8f, 0.95f, 1.1f })]
    [InlineData("geyser_stone", 3, new[] { 0.4f, 0.55f, 0.7f })]
    [InlineData("crystal", 2, new[] { 0f, 0.7f })]
    [InlineData("add_cards", 3, new[] { 0.1f, 0.4f, 0.7f })]
    public void Obstacles_of_one_kind_come_in_one_after_another_in_list_order(string kind, int count, float[] delays)
    {
        using var f = new BoardFixture();
        // ToList puts the whole row on the board before the first plan is asked for, so each
        // locker finds its place among all of its kind.
        var lockers = Enumerable.Range(0, count).Select(i => f.AddLocker(kind, 300 * i, 0)).ToList();
        // Rounding to three places removes the float error of the summed steps, since the arrays
        // are compared exactly.
        Assert.Equal(delays, lockers.Select(l => l.PlanAppearance("", 0f).Delay).Select(d => MathF.Round(d, 3)));
    }

    /// <summary>
    /// The trigger can depend on the parameter and the health as well as on the kind: a rose with
    /// "red" and health 3 joins both into red_appearing_3, and a coral is big at 2 but plain at 1.
    /// Spices and wineskin keep the plain trigger at a health above 1, and the key has no trigger
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("rose_card", 3, "red", "red_appearing_3", false)]
    [InlineData("add_cards", 2, "", "appearing_2", true)]
    [InlineData("up_down_card", -2, "", "appearing_down", false)]
    [InlineData("coral", 2, "", "appearing_big", false)]
    [InlineData("coral", 1, "", "appearing", false)]
    [InlineData("spices_card", 2, "", "appearing", false)]
    [InlineData("wineskin", 3, "", "appearing", false)]
    [InlineData("fish_fishing", 1, "", "move", false)]
    [InlineData("float_fishing", 1, "", "appearing", false)]
    [InlineData("lizzard", 2, "", "appearing_small", false)]
    [InlineData("holder_card", 1, "", "appearing", true)]
    [InlineData("key_card", 1, "", null, false)]
    public void Each_kind_appears_with_its_own_trigger_and_some_fade_in(string kind, int health, string param, string? trigger, bool fade)
    {
        using var f = new BoardFixture();
        var l = f.AddLocker(kind, 0, 0);
        // Health and parameter must be in place before PlanAppearance, which works out the trigger
        // from them.
        l.m_health = health;
        l.m_additionalLockerParam = param;
        var plan = l.PlanAppearance("", 0f);
        Assert.Equal((trigger, fade), (plan.Trigger, plan.Fade));
    }

    [Fact]
    public void A_hidden_remover_stays_invisible_but_a_hidden_broom_shows_at_once()
    {
        using var f = new BoardFixture();
        var fish = f.AddLocker("coral_fish", 0, 0);
        var broom = f.AddLocker("broom_leaf_remover", 300, 0);
        foreach (var l in new[] { fish, broom })
        {
            l.m_hided = true;
            l.Owner.AddComponent<CanvasGroup>().Alpha = 0f;
            l.AllCardsEndFlyOnStartBoard("", 0f);
        }
        // No time is stepped after the call, so the broom's full alpha is set within it and not
        // reached by a fade.
        Assert.Equal(0f, fish.Owner.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, broom.Owner.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Empty(fish.m_firedTriggers);
    }

    [Fact]
    public void A_card_dispenser_stays_at_its_own_grey_when_its_card_would_take_the_board_grey()
    {
        using var f = new BoardFixture();
        var dispenser = f.AddLocker("add_cards", 0, 0);
        var image = GiveImage(dispenser);
        dispenser.AllCardsEndFlyOnStartBoard("", 0f);
        Assert.Equal(200f / 255f, dispenser.m_notAvailableCardLockerColor);
        Assert.Equal(200f / 255f, image.Color.R, 4);
        // Starts from full brightness because a change to the level already held starts no tween.
        // The animated call then asks for the board's grey, and the image must still settle at the
        // dispenser's own 200/255, about 0.784.
        dispenser.SetLockerImageColor(1f, false);
        dispenser.SetLockerImageColor(Globals.gNotAvailableCardColor, true);
        f.StepSeconds(0.6f);
        Assert.Equal(200f / 255f, image.Color.R, 4);
    }

    [Fact]
    public void An_obstacle_greys_with_its_blocked_card_and_brightens_with_it()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0, open: true);
        var swamp = f.AddLocker("swamp_card", 0, 0, card);
        var image = GiveImage(swamp);
        // The cover is added after the card and overlaps it at an offset of 60, which blocks the
        // card. OpenUpperCards then passes the blocked state on to the attached swamp's image.
        var cover = f.AddCard("9_hearts", 60, 60);
        f.Step();
        f.Board.OpenUpperCards(true, false, false);
        f.StepSeconds(0.6f);
        Assert.Equal(Globals.gNotAvailableCardColor, image.Color.R, 3);
        // The cover has to leave both the board's list and the scene before OpenUpperCards works
        // out again which cards are free.
        f.Board.m_cards.Remove(cover);
        SceneObject.Destroy(cover.Owner);
        f.Step(2);
        f.Board.OpenUpperCards(true, false, false);
        f.StepSeconds(0.6f);
        Assert.Equal(1f, image.Color.R, 3);
    }

    // Of the obstacles that grey with their blocked card, only the kinds that name their image grey it;
    // the others keep their colours, whatever child their template has.
    [Theory]
    [InlineData("waterfall_card", true)]
    [InlineData("swamp_card", false)]
    public void A_blocked_cards_obstacle_greys_its_image_only_for_the_kinds_that_name_it(string kind, bool greys)
    {
        // Uses the real template because the case turns on whether the kind itself sets its image.
        // The swamp greys in the test above only because GiveImage names an image for it; here its
        // template has an "image" child that stays bright.
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0, 0, open: true);
        var obj = SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/cards/" + kind)!, f.Layer);
        obj.Name = kind;
        var locker = obj.GetComponent<CardsLocker>()!;
        locker.Init(f.Board);
        f.Board.m_cardLockers.Add(locker);
        // The link is set in both directions: the card leads to its obstacle and the obstacle back
        // to its card.
        card.m_attachedLocker = locker;
        locker.m_attachedCard = card;
        f.AddCard("9_hearts", 60, 60);
        f.Step();
        f.Board.OpenUpperCards(true, false, false);
        f.StepSeconds(0.6f);
        var shown = obj.FindChild("image")!.GetComponent<Image>()!.Color.R;
        Assert.True(greys == (shown < 0.99f), $"{kind}: {shown}");
    }

    [Fact]
    public void Greying_to_the_level_it_has_starts_no_tween()
    {
        using var f = new BoardFixture();
        var l = f.AddLocker("swamp_card", 0, 0);
        GiveImage(l);
        l.SetLockerImageColor(0.5f, true);
        // Shows that a real change does fill the tween field, so the null after the repeated call
        // means that no tween was started and not that the field is never set.
        Assert.NotNull(l.m_changeLockerColorTween);
        f.StepSeconds(0.6f);
        Assert.Null(l.m_changeLockerColorTween);
        l.SetLockerImageColor(0.5f, true);
        Assert.Null(l.m_changeLockerColorTween);
    }

    // A geyser of three or four loops loud, of one or two quietly; the stone that takes it down to two turns the loop down.
    [Theory]
    [InlineData(3, "geyser_3_4", "geyser_1_2")]
    [InlineData(2, "geyser_1_2", "geyser_1_2")]
    [InlineData(4, "geyser_3_4", "geyser_3_4")]
    public void A_geyser_loops_by_its_health_and_turns_down_when_a_stone_takes_it_to_two(int health, string loop, string afterHit)
    {
        using var f = new BoardFixture();
        // The looped sounds go through a SoundsManager, so one is put in the scene and given a
        // step before the geyser starts its loop.
        new SceneObject("sounds").AddComponent<SoundsManager>();
        f.Step();
        var geyser = f.AddLocker("geyser", 0, 0);
        geyser.m_health = health;
        geyser.CardsUnfoldingOnStartFinished();
        Assert.Equal(loop, geyser.m_lockerLoopedSoundName);
        geyser.m_health--; // the stone's launch
        // Damage picks the loop from the health as already lowered and takes nothing off before
        // choosing: from 4 the health is 3 here and the loud loop stays, while from 3 it is 2 and
        // the quiet one takes over.
        geyser.Damage();
        Assert.Equal(afterHit, geyser.m_lockerLoopedSoundName);
    }

    [Fact]
    public void A_geyser_loops_the_sound_of_its_health_and_the_loop_stops_when_it_leaves()
    {
        using var f = new BoardFixture();
        new SceneObject("sounds").AddComponent<SoundsManager>();
        f.Step();
        var geyser = f.AddLocker("geyser", 0, 0);
        geyser.m_health = 4;
        geyser.CardsUnfoldingOnStartFinished();
        Assert.Equal("geyser_3_4", geyser.m_lockerLoopedSoundName);
        geyser.StartLockerDeleteEffect(0f, 0f, "");
        // The loop is dropped within the delete call itself, with no step between, and its name
        // goes back to an empty string, not to null.
        Assert.Equal("", geyser.m_lockerLoopedSoundName);
        Assert.Null(geyser.m_lockerLoopedEffect);
        var waterfall = f.AddLocker("waterfall_card_locker", 0, 0);
        waterfall.CardsUnfoldingOnStartFinished();
        Assert.Equal("waterfall", waterfall.m_lockerLoopedSoundName);
    }

    [Fact]
    public void A_bears_extra_layers_come_in_from_3_s_after_it_appears_over_half_a_second()
    {
        using var f = new BoardFixture();
        // The bear comes from its template because the test needs an Animator with the extra
        // layers.
        var bear = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + "bear", 0, 0);
        var animator = bear.Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()!;
        float Weight() => animator.GetLayerWeight(CardsLocker.BearFirstLayer);
        bear.AllCardsEndFlyOnStartBoard("", 0f);
        // The weight is read at 2.95 s, just before the start, then at 3.25 s, halfway through the
        // half second and so near 0.5, and at 3.55 s, after the end.
        f.StepSeconds(2.95f);
        Assert.Equal(0f, Weight());
        f.StepSeconds(0.3f);
        Assert.InRange(Weight(), 0.3f, 0.7f);
        f.StepSeconds(0.3f);
        Assert.Equal(1f, Weight());
    }

    // A reaction that changes what covers the cards opens the cards it freed, each after its own delay.
    [Theory]
    [InlineData("peacock", "first uncover", 1.2f)]
    [InlineData("peacock", "undo", 1f)]
    [InlineData("geyser", "appear", 1.5f)]
    [InlineData("geyser", "hit", 1.6f)]
    public void A_reaction_opens_the_cards_it_freed_after_its_own_delay(string kind, string reaction, float delay)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, 0, 0);
        // The card lies far from the locker with nothing over it, yet starts closed. It can
        // therefore open only when the reaction has the board look again for free cards.
        var card = f.AddCard("5_clubs", 600, 600, open: false);
        switch (reaction)
        {
            case "first uncover":
                locker.MakeLockerFirstTimeUpperAction();
                break;
            case "undo":
                locker.WasClosedAfterUndo();
                break;
            case "appear":
                locker.AllCardsEndFlyOnStartBoard("", 0f);
                break;
            case "hit":
                locker.m_health = 3;
                locker.Damage();
                break;
        }
        // A card still turning over counts as opened, because the delay runs to the start of the
        // opening. With a delay of 1.2 s the card must be closed at 1.1 s and opening by 1.3 s.
        bool Opened() => card.m_opened || card.m_inOpenProccess;
        f.StepSeconds(delay - 0.1f);
        Assert.False(Opened(), "opened early");
        f.StepSeconds(0.2f);
        Assert.True(Opened(), "not opened");
    }

    [Fact]
    public void A_bear_never_repeats_an_idle_variant_and_none_change_while_a_dialog_is_open()
    {
        using var f = new BoardFixture();
        var bear = f.AddLocker("bear", 0, 0);
        for (var i = 0; i < 200; i++) bear.CardsLockerStayAnimFinished();
        var fired = bear.m_firedTriggers;
        // With a fifth of the calls silent, about 160 of 200 fire. The upper bound of 199 demands
        // at least one silent call.
        Assert.InRange(fired.Count, 100, 199); // about one cycle in five fires nothing
        // Zipping the list with itself shifted by one compares each trigger with the next one
        // fired, so a silent cycle in between does not excuse a repeat.
        Assert.All(fired.Zip(fired.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal(new[] { "stay_1", "stay_2", "stay_3", "stay_4" }, fired.Distinct().Order());

        var dialog = new SceneObject("dialog").AddComponent<AndroidExitDialog>();
        dialog.Enabled = false;
        // The dialog goes straight into the app's list, which is enough to hold the idles back;
        // disabling the component keeps its own updates out of the test.
        f.Rt.App.m_dialogs.Add(dialog);
        var before = fired.Count;
        for (var i = 0; i < 50; i++) bear.CardsLockerStayAnimFinished();
        Assert.Equal(before, fired.Count);
    }

    [Fact]
    public void A_scarab_varies_its_idle_between_its_two_and_keeps_it_once_its_flight_began()
    {
        using var f = new BoardFixture();
        var scarab = f.AddLocker("scarab_lava_card_remover", 0, 0);
        for (var i = 0; i < 40; i++) scarab.CardsLockerStayAnimFinished();
        Assert.Equal(new[] { "stay", "stay_1" }, scarab.m_firedTriggers.Distinct().Order());
        // The locker remembers the trigger it fired last, and the recorded list must agree with
        // that memory.
        Assert.Equal(scarab.m_firedTriggers[^1], scarab.m_prevStayAnimTrigger);
        scarab.m_lockerDeleteEffectStarted = true;
        scarab.m_firedTriggers.Clear();
        scarab.CardsLockerStayAnimFinished();
        Assert.Empty(scarab.m_firedTriggers);
    }

    // A hidden remover shows with its own trigger: the iceberg remover comes in as it appears, the others unhide.
    [Theory]
    [InlineData("phoenix_snowcard_remover", "unhide")]
    [InlineData("broom_leaf_remover", "unhide")]
    [InlineData("lizzard_food", "unhide")]
    [InlineData("coral_fish", "unhide")]
    [InlineData("crystal_hammer", "unhide")]
    [InlineData("peacock_hammer", "unhide")]
    [InlineData("iceberg_remover", "appearing")]
    public void A_hidden_remover_shows_with_its_kinds_trigger(string kind, string trigger)
    {
        using var f = new BoardFixture();
        var remover = f.AddLocker(kind, 0, 0);
        remover.m_hided = true;
        Assert.True(remover.UnhideByShowCardsBooster(false));
        // The list must hold this one trigger and nothing else, and it is fired within the reveal
        // call, before any time passes.
        Assert.Equal(new[] { trigger }, remover.m_firedTriggers);
    }
    // The random draw each idle event makes, replayed from the same seed: seeds enough to meet every value of the range.
    private static IEnumerable<(int Seed, int Draw)> Draws(int max) =>
        Enumerable.Range(0, 1500).Select(seed => (seed, new RandomSource(seed).Range(0, max)));

    [Fact]
    public void A_bees_idle_end_keeps_a_third_of_its_draws_and_splits_the_rest_between_its_two_idles()
    {
        using var f = new BoardFixture();
        var bee = f.AddLocker("flower_bee_card", 0, 0);
        var draws = Draws(90).ToList();
        // Makes sure the seeds reach both sides of each boundary, 29 and 30, 59 and 60, as well as
        // both ends; without them a threshold off by one could pass unseen.
        Assert.Subset(draws.Select(d => d.Draw).ToHashSet(), new HashSet<int> { 0, 29, 30, 59, 60, 89 });
        foreach (var (seed, r) in draws)
        {
            bee.m_firedTriggers.Clear();
            // Reseeding right before the call makes the bee's first draw equal r. This holds only
            // while the bee draws first from Rng and over the same range of 0 to 89; another draw
            // placed ahead of it would break the match.
            Rng.Seed(seed);
            bee.FlowerBeeStayFinished();
            string[] expected = r < 30 ? [] : r < 60 ? ["stay"] : ["stay1"];
            Assert.True(expected.SequenceEqual(bee.m_firedTriggers), $"draw {r}: fired {string.Join(", ", bee.m_firedTriggers)}");
        }
        bee.m_lockerDeleteEffectStarted = true;
        bee.m_firedTriggers.Clear();
        foreach (var (seed, _) in draws.Take(20))
        {
            Rng.Seed(seed);
            bee.FlowerBeeStayFinished();
        }
        Assert.Empty(bee.m_firedTriggers);
    }

    /// <summary>
    /// Builds image/mask/blik under the locker with the mask switched off. No field of the locker
    /// is set, so the glint has to find these objects through the hierarchy, and their names and
    /// nesting matter.
    /// </summary>
    private static (SceneObject Mask, SceneObject Blik) GiveGlint(CardsLocker locker)
    {
        var image = new SceneObject("image");
        image.SetParent(locker.Owner, false);
        var mask = new SceneObject("mask");
        mask.SetParent(image, false);
        mask.SetActive(false);
        var blik = new SceneObject("blik");
        blik.SetParent(mask, false);
        return (mask, blik);
    }

    // The glint waits for the third idle end; there a draw above 50 puts it off to the fourth, which always glints.
    [Fact]
    public void An_up_down_card_glints_at_its_third_idle_end_on_a_draw_up_to_50_and_else_at_its_fourth()
    {
        var draws = Draws(100).ToList();
        Assert.Subset(draws.Select(d => d.Draw).ToHashSet(), new HashSet<int> { 50, 51 });
        // One seed is enough for each value that matters: the two ends, 50 as the last draw that
        // glints and 51 as the first that waits. Each gets a fresh board, so the idle count starts
        // anew.
        foreach (var (seed, r) in draws.Where(d => d.Draw is 0 or 50 or 51 or 99).GroupBy(d => d.Draw).Select(g => g.First()))
        {
            using var f = new BoardFixture();
            var card = f.AddLocker("up_down_card", 0, 0);
            var (mask, blik) = GiveGlint(card);
            card.StartUpDownCardBlickIfNeed();
            card.StartUpDownCardBlickIfNeed();
            Assert.False(mask.ActiveSelf, "a glint before the third idle end");
            Assert.Equal(2, card.m_upDownStayBlinkId);
            // Seeded only after the two counting calls, so that the third call makes the known
            // draw.
            Rng.Seed(seed);
            card.StartUpDownCardBlickIfNeed();
            var now = r <= 50;
            Assert.True(now == mask.ActiveSelf, $"draw {r}: glint at the third idle end {mask.ActiveSelf}");
            if (!now)
            {
                Assert.Equal(3, card.m_upDownStayBlinkId);
                card.StartUpDownCardBlickIfNeed();
                Assert.True(mask.ActiveSelf, $"draw {r}: no glint at the fourth idle end");
            }
            // A glint resets the idle count, whether it came at the third or the fourth end, so
            // the next wait starts from zero.
            Assert.Equal(0, card.m_upDownStayBlinkId);
            // The streak is put at its starting corner in the same call, then crosses to the
            // opposite one. The mask is checked at 0.8 s, still on, and at 1 s, off again.
            Assert.Equal(new Vector3(-32f, 55f, 0f), blik.LocalPosition);
            f.StepSeconds(0.8f);
            Assert.True(mask.ActiveSelf, "the glint hid before its 0.9 s move ended");
            f.StepSeconds(0.2f);
            Assert.Equal(new Vector3(32f, -55f, 0f), blik.LocalPosition);
            Assert.False(mask.ActiveSelf, "the glint stayed after its move");
        }
    }

    // A reveal of an obstacle that is leaving, gone or already in sight changes nothing.
    [Theory]
    [InlineData("marked for deletion")]
    [InlineData("being removed")]
    [InlineData("not hidden")]
    public void A_reveal_answers_false_and_changes_nothing_when_the_obstacle_cannot_be_revealed(string why)
    {
        using var f = new BoardFixture();
        var remover = f.AddLocker("broom_leaf_remover", 0, 0);
        var group = remover.Owner.AddComponent<CanvasGroup>();
        // Each case breaks just one condition: the first two stay hidden but are on their way out,
        // the third is healthy but already in sight.
        remover.m_hided = why != "not hidden";
        remover.m_shouldBeDeleted = why == "marked for deletion";
        remover.m_lockerDeleteEffectStarted = why == "being removed";
        Assert.False(remover.UnhideByShowCardsBooster(false));
        Assert.Equal(why != "not hidden", remover.m_hided);
        Assert.Empty(remover.m_firedTriggers);
        // A reveal that goes ahead first drops the alpha to 0, so an alpha still at 1 shows that
        // no fade was begun.
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_revealed_obstacle_fades_in_over_half_a_second()
    {
        using var f = new BoardFixture();
        var remover = f.AddLocker("lizzard_food", 0, 0);
        var group = remover.Owner.AddComponent<CanvasGroup>();
        remover.m_hided = true;
        Assert.True(remover.UnhideByShowCardsBooster(false));
        // The hidden flag clears at once, not at the end of the fade, so a second reveal during
        // the fade would find the obstacle already in sight.
        Assert.False(remover.m_hided);
        Assert.Equal(0f, group.Alpha);
        f.StepSeconds(0.4f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        f.StepSeconds(0.15f);
        Assert.Equal(1f, group.Alpha);
    }
}
