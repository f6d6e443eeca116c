using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;
using static Meadowglass.Game.Tests.Tutorial.ObstacleTutorialLiftTests;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// How a phrase lifts what it talks about above the darkness and puts it back: copies placed over
/// their objects that fade in and out, objects moved up and returned to their place, the hand, and
/// the blinks, with the clock stepped to just before and just after each stated time.
/// </summary>
public sealed class TutorialLiftingTests
{
    private static float Alpha(SceneObject copy) => copy.GetComponent<CanvasGroup>()!.Alpha;

    private static SceneObject Over(BoardFixture f)
    {
        // The dialogs' layer is drawn at half size here, so a copy must undo that scale.
        var over = new SceneObject("OverDlgFade") { LocalScale = new Vector3(0.5f, 0.5f, 1f) };
        f.Board.m_overDlgFadeImage = over;
        return over;
    }

    [Fact]
    public void A_copy_shows_over_its_object_as_big_as_it_and_takes_no_taps()
    {
        using var f = new BoardFixture();
        var over = Over(f);
        Lay(f, "a@");
        var t = Open(f, "stone_card_tutor");
        var records = t.CurrentPhrase!.m_highlitedObjects;
        Assert.Equal(2, records.Count);
        foreach (var r in records)
        {
            var obj = r.m_gameObject!;
            var copy = r.m_clonedObject!;
            Assert.Same(over, copy.Parent);
            Assert.Equal(obj.Position, copy.Position);
            Assert.Equal(obj.LossyScale.X, copy.LossyScale.X, 3);
            Assert.Equal(obj.LossyScale.Y, copy.LossyScale.Y, 3);
            Assert.Equal(copy.LocalScale, r.m_clonedObjectInitialScale);
            Assert.All(copy.GetComponentsInChildren<BoxCollider>(true), c => Assert.False(c.Enabled));
            Assert.False(copy.GetComponent<CanvasGroup>()!.BlocksRaycasts);
            // The copy's card or obstacle runs nothing of its own.
            Assert.All(copy.Components.Where(c => c.GetType().Assembly == typeof(TutorialDialog).Assembly), c => Assert.False(c.Enabled));
            // The object itself stays where it was, still live.
            Assert.NotSame(over, obj.Parent);
            Assert.All(obj.GetComponents<BoxCollider>(), c => Assert.True(c.Enabled));
        }
    }

    [Fact]
    public void A_copy_fades_in_over_0_3_s_unless_its_object_was_lifted_the_phrase_before_and_fades_out_to_go_1_1_s_later()
    {
        using var f = new BoardFixture();
        Over(f);
        var names = Lay(f, "a@");
        // The mirror's two phrases lift the obstacle's card and the obstacle, the second the waste top too.
        var t = Open(f, "mirror_card_tutor");
        var first = t.CurrentPhrase!.m_highlitedObjects.Select(r => r.m_clonedObject!).ToList();
        Assert.All(first, c => Assert.Equal(0f, Alpha(c)));
        f.StepSeconds(0.15f);
        Assert.All(first, c => Assert.InRange(Alpha(c), 0.1f, 0.9f));
        f.StepSeconds(0.2f);
        Assert.All(first, c => Assert.Equal(1f, Alpha(c)));

        t.ShowNextPhrase();
        var second = t.CurrentPhrase!.m_highlitedObjects;
        Assert.Equal(new[] { "a.card", "a", "waste" }, second.Select(r => names[r.m_gameObject!]));
        Assert.Equal(1f, Alpha(second[0].m_clonedObject!));
        Assert.Equal(1f, Alpha(second[1].m_clonedObject!));
        Assert.Equal(0f, Alpha(second[2].m_clonedObject!));
        f.StepSeconds(0.35f);
        Assert.All(first, c => Assert.Equal(0f, Alpha(c)));
        Assert.Equal(1f, Alpha(second[2].m_clonedObject!));
        f.StepSeconds(0.6f);
        Assert.All(first, c => Assert.True(c.IsAlive));
        f.StepSeconds(0.2f);
        Assert.All(first, c => Assert.False(c.IsAlive));
    }

    [Fact]
    public void An_unsmooth_phrases_copies_show_at_once_and_go_at_once()
    {
        using var f = new BoardFixture();
        Over(f);
        Lay(f, "a b");
        var t = Open(f, "level_1");
        var copies = t.CurrentPhrase!.m_highlitedObjects.Select(r => r.m_clonedObject!).ToList();
        Assert.Equal(f.Board.m_cards.Count, copies.Count);
        Assert.All(copies, c => Assert.Equal(1f, Alpha(c)));
        f.Step();
        t.ShowNextPhrase();
        // The next phrase's waste top fades in as usual.
        Assert.Equal(0f, Alpha(t.CurrentPhrase!.m_highlitedObjects[0].m_clonedObject!));
        f.Step();
        Assert.All(copies, c => Assert.False(c.IsAlive));
    }

    [Fact]
    public void The_undo_copy_shows_white_with_the_hand_fading_in_on_it_and_the_hidden_hand_leaves_it()
    {
        using var f = new BoardFixture();
        var over = Over(f);
        Lay(f, "a");
        var undo = f.Deck.m_undoObj!;
        Assert.NotEqual(Color.White, undo.GetComponent<Image>()!.Color);
        var t = Open(f, "undo");
        var phrase = t.CurrentPhrase!;
        var copy = phrase.m_highlitedObjects.Single().m_clonedObject!;
        Assert.Equal(Color.White, copy.GetComponent<Image>()!.Color);
        var hand = phrase.m_hintButtonHandObj!;
        Assert.Same(copy, hand.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (hand.LocalPosition, hand.LocalScale));
        f.StepSeconds(0.25f);
        Assert.InRange(Alpha(hand), 0.2f, 0.8f);
        f.StepSeconds(0.3f);
        Assert.Equal(1f, Alpha(hand));

        var at = hand.Position;
        t.HideHandTutorialObjFromCurrentPhrase();
        Assert.Same(over, hand.Parent);
        // It fades where it stood.
        Assert.Equal(at, hand.Position);
        f.StepSeconds(0.15f);
        Assert.InRange(Alpha(hand), 0.2f, 0.8f);
        f.StepSeconds(0.2f);
        Assert.Equal(0f, Alpha(hand));
    }

    [Fact]
    public void Objects_moved_up_go_back_to_their_parent_place_and_drawing_layer()
    {
        using var f = new BoardFixture();
        var over = Over(f);
        Lay(f, "a@ b@ c");
        var lifted = f.Board.m_cardLockers.Where(l => l.m_attachedCard != null)
            .SelectMany(l => new[] { l.m_attachedCard!.Owner, l.Owner }).ToList();
        static (SceneObject?, int, string?, int?) Place(SceneObject o) =>
            (o.Parent, o.SiblingIndex, o.GetComponent<Canvas>()?.SortingLayerName, o.GetComponent<Canvas>()?.SortingOrder);
        var before = lifted.Select(Place).ToList();
        var all = f.Layer.Children.ToList();
        lifted[0].GetComponent<Canvas>()!.SortingOrder = 7;
        before[0] = Place(lifted[0]);

        var t = Open(f, "snow_card_tutor");
        Assert.Equal(lifted, t.CurrentPhrase!.m_highlitedObjects.Select(r => r.m_gameObject));
        Assert.All(t.CurrentPhrase.m_highlitedObjects, r => Assert.Null(r.m_clonedObject));
        Assert.All(lifted, o => Assert.Same(over, o.Parent));
        var card = lifted[0].GetComponent<Canvas>()!;
        Assert.NotEqual(before[0].Item4, card.SortingOrder);
        // Lifted canvases keep their order among themselves, above the darkness.
        Assert.Equal(TutorialDialog.LiftedSortingOrderBase + 7, card.SortingOrder);

        t.ShowNextPhrase();
        f.StepSeconds(1f);
        Assert.Equal(before, lifted.Select(Place));
        Assert.Equal(all, f.Layer.Children);
    }

    [Fact]
    public void A_blink_pulses_twice_to_a_tenth_more_and_back()
    {
        using var f = new BoardFixture();
        var obj = new SceneObject("blinking") { LocalScale = new Vector3(2f, 3f, 1f) };
        TutorialDialog.BlinkObj(obj, obj.LocalScale);
        var seen = new List<(float, float)>();
        // Sampled at 0.2, 0.4, 0.6, 0.8 and 1.0 s.
        for (var i = 0; i < 5; i++)
        {
            f.StepSeconds(0.2f);
            seen.Add((MathF.Round(obj.LocalScale.X, 2), MathF.Round(obj.LocalScale.Y, 2)));
        }
        Assert.Equal(new[] { (2.2f, 3.3f), (2f, 3f), (2f, 3f), (2.2f, 3.3f), (2f, 3f) }, seen);
        Assert.Equal(1f, obj.LocalScale.Z);
    }

    // The first level's tutorial over three cards, two of which fit the waste top.
    private static (Card Seven, Card Five, Card Third, TutorialDialog Tutorial) FirstLevel(BoardFixture f, string third)
    {
        Over(f);
        var seven = f.AddCard("7_hearts", -300f, 300f);
        var five = f.AddCard("5_hearts", 0f, 300f);
        var other = f.AddCard(third, 300f, 300f);
        f.AddDeck("6_clubs", "2_spades", "3_spades");
        return (seven, five, other, Open(f, "level_1"));
    }

    [Fact]
    public void The_first_levels_phrases_lift_their_cards_the_waste_top_and_the_stock_and_point_no_hand()
    {
        using var f = new BoardFixture();
        var (seven, five, nine, t) = FirstLevel(f, "9_clubs");
        var deck = f.Deck;
        var expected = new[]
        {
            new[] { seven.Owner, five.Owner, nine.Owner },
            new[] { deck.m_upperCardObj! },
            new[] { deck.m_upperCardObj!, seven.Owner, five.Owner },
            new[] { deck.m_endComboObj! },
        };
        for (var i = 0; i < expected.Length; i++)
        {
            if (i > 0) t.ShowNextPhrase();
            var phrase = t.CurrentPhrase!;
            Assert.Equal(expected[i], phrase.m_highlitedObjects.Select(r => r.m_gameObject));
            Assert.Null(phrase.m_hintButtonHandObj);
            if (i == 2) Assert.Equal((seven, five), (phrase.m_tutorialCard1, phrase.m_tutorialCard2));
        }
        // The stock's phrase wants the board dark again.
        Assert.True(t.m_needDarkAlpha);
    }

    [Fact]
    public void A_name_the_catalogue_does_not_know_closes_at_once_and_a_board_without_darkness_still_plays_its_tutorial()
    {
        using var f = new BoardFixture();
        Lay(f, "a@");
        var unknown = Open(f, "no_such_tutor");
        Assert.True(unknown.IsOnClose);
        Assert.Empty(unknown.m_phrases);
        // The board has no over-dialog fade object: a soft assertion for it, and one for the name.
        Assert.True(f.Rt.LogContains("Unknown tutorial 'no_such_tutor'"));
        Assert.True(f.Rt.LogContains("no over-dialog fade object"));
        f.StepSeconds(1.5f);

        var t = Open(f, "stone_card_tutor");
        Assert.False(t.IsOnClose);
        Assert.Equal(2, t.CurrentPhrase!.m_highlitedObjects.Count);
    }

    [Fact]
    public void With_three_cards_fitting_the_first_levels_third_phrase_binds_none_and_any_tap_goes_on()
    {
        using var f = new BoardFixture();
        var (_, _, _, t) = FirstLevel(f, "7_spades");
        t.ShowNextPhrase();
        t.ShowNextPhrase();
        var phrase = t.CurrentPhrase!;
        Assert.Equal((null, null), (phrase.m_tutorialCard1, phrase.m_tutorialCard2));
        Assert.True(TutorialDialog.IsAwaitedTargetMissing(phrase));
        for (var n = 0; !t.TakesTaps; n++)
        {
            Assert.True(n < 300, "the tutorial takes no taps");
            f.Step();
        }
        f.Rt.Host.TapScreen(6f, 960f);
        Assert.Equal("no_possible_moves", t.CurrentPhrase!.m_specialMarker);
    }

    [Fact]
    public void A_played_first_level_card_keeps_its_copy_the_others_go_and_the_next_fitting_card_is_lifted_after_0_4_s()
    {
        using var f = new BoardFixture();
        var (seven, _, eight, t) = FirstLevel(f, "8_spades");
        t.ShowNextPhrase();
        t.ShowNextPhrase();
        var phrase = t.CurrentPhrase!;
        var others = phrase.m_highlitedObjects.Where(r => r.m_gameObject != seven.Owner).Select(r => r.m_clonedObject!).ToList();
        Assert.Equal(2, others.Count);
        for (var n = 0; !t.TakesTaps; n++)
        {
            Assert.True(n < 300, $"the tutorial takes no taps: showing {t.m_inShowProccess}, {t.m_timeFromChangePhrase} s into the phrase");
            f.Step();
        }
        f.Tap(seven);

        Assert.Equal(2, t.m_phraseId);
        var kept = Assert.Single(t.m_notRemovedHighlitedObjects);
        Assert.Same(seven.Owner, kept.m_gameObject);
        Assert.True(f.Board.m_needHintPossibleMoves);
        var next = Assert.Single(phrase.m_highlitedObjects);
        Assert.Same(eight.Owner, next.m_gameObject);
        Assert.Same(eight, phrase.m_tutorialCard1);
        var copy = next.m_clonedObject!;
        Assert.Equal(TutorialDialog.LiftedSortingOrderBase + 51, copy.GetComponent<Canvas>()!.SortingOrder);
        f.StepSeconds(0.35f);
        Assert.Equal(0f, Alpha(copy));
        f.StepSeconds(0.2f);
        Assert.True(Alpha(copy) > 0f);
        f.StepSeconds(0.7f);
        Assert.All(others, c => Assert.False(c.IsAlive));
        Assert.True(kept.m_clonedObject!.IsAlive);
    }

    // An object with a particle system of its own and a child "fx" holding a canvas that does not
    // override sorting (order 3) and a particle system (order 2).
    private static (ParticleSystem Own, Canvas ChildCanvas, ParticleSystem ChildParticles) WithChildren(SceneObject obj)
    {
        var own = obj.AddComponent<ParticleSystem>();
        own.SortingOrder = 2;
        var fx = new SceneObject("fx", obj);
        var canvas = fx.AddComponent<Canvas>();
        canvas.SortingOrder = 3;
        var ps = fx.AddComponent<ParticleSystem>();
        ps.SortingOrder = 2;
        return (own, canvas, ps);
    }

    private const int Lifted = TutorialDialog.LiftedSortingOrderBase;

    // The tutorials that move their object up: the bomb, the rocket and the HUD's stars lift the object's
    // whole subtree over the darkness, any other only the object's own canvas and every particle system;
    // the HUD's stars give the subtree its own orders back when they go back. The object's own canvas,
    // not overriding sorting, keeps its order throughout.
    [Theory]
    [InlineData("bomb_tutor", true, false)]
    [InlineData("rocket_tutor", true, false)]
    [InlineData("add_star_tutor", true, true)]
    [InlineData("first_combo", true, true)]
    [InlineData("snow_card_tutor", false, true)]
    public void A_moved_objects_children_draw_over_the_darkness_as_its_marker_says(string tutorial, bool wholeLifted, bool canvasBack)
    {
        using var f = new BoardFixture();
        Over(f);
        SceneObject obj;
        switch (tutorial)
        {
            case "bomb_tutor":
            case "rocket_tutor":
                TutorialAwaitedTargetTests.Layout(f, tutorial == "bomb_tutor" ? "bomb" : "rocket");
                obj = f.Board.m_cardLockers[0].Owner;
                break;
            case "snow_card_tutor":
                Lay(f, "a@");
                obj = f.Board.m_cardLockers[0].Owner;
                break;
            default:
                TutorialAwaitedTargetTests.Layout(f, "fits");
                var panel = f.AddStarPanel();
                _ = new SceneObject("hud_top");
                obj = tutorial == "first_combo" ? panel.Owner : panel.m_starsObjects[0];
                break;
        }
        var ownCanvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        ownCanvas.OverrideSorting = false;
        ownCanvas.SortingOrder = 6;
        var (own, childCanvas, childParticles) = WithChildren(obj);
        var t = Open(f, tutorial);
        Assert.Contains(t.CurrentPhrase!.m_highlitedObjects, r => ReferenceEquals(r.m_gameObject, obj));
        Assert.Equal(wholeLifted ? Lifted + 3 : 3, childCanvas.SortingOrder);
        Assert.Equal(Lifted + 2, childParticles.SortingOrder);
        Assert.Equal(Lifted + 2, own.SortingOrder);
        Assert.Equal(6, ownCanvas.SortingOrder);

        while (!t.IsOnClose) t.ShowNextPhrase();
        // The snow's objects go back late, 0.9 s after its last phrase.
        f.StepSeconds(1f);
        Assert.NotSame(t.m_overDlgFadeImage, obj.Parent);
        Assert.Equal(canvasBack ? 3 : Lifted + 3, childCanvas.SortingOrder);
        Assert.Equal((2, 2), (childParticles.SortingOrder, own.SortingOrder));
        Assert.Equal((6, SortingLayers.Default), (ownCanvas.SortingOrder, ownCanvas.SortingLayerName));
    }

    // The copies of the waterfall's first phrase and the flashlight's second draw their children (the
    // drops, the light) over the darkness too, not the copy's own particles; the waterfall's drops stop
    // as its copies fade out.
    [Theory]
    [InlineData("waterfall_card_tutor", 1, "a@ b", true, true)]
    [InlineData("flashlight_tutor", 2, "flashlight_card a@ b", true, false)]
    [InlineData("stone_card_tutor", 2, "a@ b", false, false)]
    public void A_copys_children_draw_over_the_darkness_for_the_waterfall_and_the_flashlight(string tutorial, int phrase, string layout,
        bool childrenLifted, bool stopped)
    {
        using var f = new BoardFixture();
        Over(f);
        var names = Lay(f, layout);
        var b = names.Single(n => n.Value == "b").Key;
        WithChildren(b);
        var t = Open(f, tutorial);
        for (var i = 1; i < phrase; i++) t.ShowNextPhrase();
        var copy = t.CurrentPhrase!.m_highlitedObjects.Single(r => ReferenceEquals(r.m_gameObject, b)).m_clonedObject!;
        var fx = copy.FindChild("fx")!;
        Assert.Equal(childrenLifted ? (Lifted + 3, Lifted + 2) : (3, 2), (fx.GetComponent<Canvas>()!.SortingOrder, fx.GetComponent<ParticleSystem>()!.SortingOrder));
        Assert.Equal(2, copy.GetComponent<ParticleSystem>()!.SortingOrder);
        f.Step();
        Assert.True(fx.GetComponent<ParticleSystem>()!.IsEmitting);

        t.ShowNextPhrase();
        f.Step();
        Assert.True(copy.IsAlive);
        Assert.Equal(!stopped, fx.GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.Equal(!stopped, copy.GetComponent<ParticleSystem>()!.IsEmitting);
    }

    [Fact]
    public void The_copies_blink_half_a_second_after_the_dialog_has_shown_and_every_3_s_after()
    {
        using var f = new BoardFixture();
        Over(f);
        Lay(f, "a@");
        var t = Open(f, "stone_card_tutor");
        var record = t.CurrentPhrase!.m_highlitedObjects[0];
        var copy = record.m_clonedObject!;
        for (var n = 0; t.m_inShowProccess; n++)
        {
            Assert.True(n < 300, "the tutorial does not finish showing");
            Assert.Equal(record.m_clonedObjectInitialScale, copy.LocalScale);
            f.Step();
        }
        var rest = record.m_clonedObjectInitialScale.X;
        // (time since the show ended, whether the copy is in a pulse)
        var elapsed = 0f;
        foreach (var (at, pulsing) in new[] { (0.45f, false), (0.6f, true), (1.55f, false), (3.45f, false), (3.6f, true) })
        {
            f.StepSeconds(at - elapsed);
            elapsed = at;
            Assert.True(pulsing == copy.LocalScale.X > rest * 1.01f, $"at {at} s the copy's scale is {copy.LocalScale.X} of {rest}");
        }
    }

    [Fact]
    public void The_jokers_second_phrase_lifts_the_free_open_uncovered_cards_then_the_waste_top()
    {
        using var f = new BoardFixture();
        Over(f);
        // A 9 carrying a stone, a face-down 4, a free 8, and a 3 under a 10.
        TutorialAwaitedTargetTests.Layout(f, "joker");
        var under = f.AddCard("3_hearts", 600f, 300f);
        f.AddCard("10_hearts", 600f, 260f);
        // The physics contacts tell which card covers which.
        f.Step(2);
        var t = Open(f, "joker_tutor");
        t.ShowNextPhrase();
        var phrase = t.CurrentPhrase!;
        Assert.Equal("joker_tutor_step_2", phrase.m_specialMarker);
        Assert.Equal(new[] { "8_clubs", "10_hearts", "waste" },
            phrase.m_highlitedObjects.Select(r => ReferenceEquals(r.m_gameObject, f.Deck.m_upperCardObj) ? "waste" : r.m_gameObject!.GetComponent<Card>()!.NameAndSuit));
        Assert.DoesNotContain(phrase.m_highlitedObjects, r => ReferenceEquals(r.m_gameObject, under.Owner));
        Assert.Null(phrase.m_hintButtonHandObj);
    }

    [Fact]
    public void Moved_objects_listed_against_their_drawing_order_go_back_to_their_own_places()
    {
        using var f = new BoardFixture();
        Over(f);
        Lay(f, "a@ b c");
        // The obstacle drawn just under its card: the phrase lists the card first.
        var locker = f.Board.m_cardLockers[0];
        locker.Owner.SetSiblingIndex(locker.m_attachedCard!.Owner.SiblingIndex);
        var all = f.Layer.Children.ToList();
        var t = Open(f, "snow_card_tutor");
        Assert.Equal(new[] { locker.m_attachedCard.Owner, locker.Owner }, t.CurrentPhrase!.m_highlitedObjects.Select(r => r.m_gameObject));
        t.ShowNextPhrase();
        f.StepSeconds(1f);
        Assert.Equal(all, f.Layer.Children);
    }

    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(2, 3, -1)]
    public void Records_sort_by_the_sibling_index_they_had(int a, int b, int order)
    {
        var x = new HighlitedObjectsInfo(null) { m_wasSyblingIndex = a };
        var y = new HighlitedObjectsInfo(null) { m_wasSyblingIndex = b };
        Assert.Equal(order, TutorialDialog.SortObjectsInfoByWasSybling(x, y));
    }
}
