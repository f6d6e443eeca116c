using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// What a tutorial opens with: each phrase's text, marker and kind (I: any tap, tap text shown;
/// W: waits for its own tap; WT: waits, tap text shown), whether it lifts copies or the objects,
/// which phrases copy animation states, and whether the last objects go back late.
/// </summary>
public sealed class TutorialPhraseTableTests
{
    // name, phrases as "text marker kind" joined by "; ", copies lifted, the phrases (1 = first) with animation states, late return.
    public static TheoryData<string, string, bool, string, bool> Rows() => new()
    {
        { "level_1", "300 show_all_cards I; 301 hightlight_upper_deck_card I; 302 hightlight_possible_turns WT; 304 no_possible_moves W; 305 finish_level W", true, "", false },
        { "undo", "310 hightlight_undo W", true, "", false },
        { "first_combo", "320 first_combo WT", false, "", false },
        { "add_star_tutor", "335 add_star WT", false, "", false },
        { "key_card_tutor", "625 key_card_tutor_text I; 623 key_card_tutor I", true, "2", false },
        { "key_card_tutor_2", "624 key_card_tutor_2 I", true, "", false },
        { "holder_card_tutor", "340 holder_card_tutor WT", false, "", false },
        { "swamp_card_tutor", "350 swamp_card_tutor W", true, "1", false },
        { "spice_card_tutor", "626 swamp_card_tutor W", true, "1", false },
        { "snow_card_remover_tutor", "555 snow_card_remover_tutor W", true, "", false },
        { "waterfall_card_tutor", "357 waterfall_card_tutor_1 I; 358 waterfall_card_tutor_2 I", true, "", false },
        { "stone_card_tutor", "355 stone_card_tutor_1 I; 356 stone_card_tutor_2 I", true, "1 2", false },
        { "mirror_card_tutor", "651 mirror_card_tutor_1 I; 652 mirror_card_tutor_2 I", true, "1 2", false },
        { "iceberg_tutor", "654 iceberg_tutor_1 I; 655 iceberg_tutor_2 I", false, "1 2", true },
        { "peacock_tutor", "638 peacock_tutor I; 639 peacock_tutor_2 I", false, "1", true },
        { "snow_card_tutor", "550 snow_card_tutor I", false, "1", true },
        { "portal_tutor", "628 runa_tutor I", false, "1", true },
        { "butterfly_tutor", "659 butterfly_tutor I", false, "1", true },
        { "dragon_tutor_1", "371 dragon_tutor_1 I", true, "1", false },
        { "dragon_tutor_2", "372 dragon_tutor_2 I", true, "1", false },
        { "joker_tutor", "380 joker_tutor_step_1 W; 381 joker_tutor_step_2 W", true, "", false },
        { "bomb_tutor", "390 bomb_tutor W", false, "", false },
        { "rocket_tutor", "400 rocket_tutor W", false, "", false },
        { "replace_cards_booster", "410 replace_cards_booster_tutor W", true, "", false },
        { "show_cards_booster", "440 show_cards_booster_tutor W", true, "", false },
    };

    [Theory, MemberData(nameof(Rows))]
    public void A_tutorial_opens_with_the_phrases_of_its_row(string name, string phrases, bool copies, string anim, bool late)
    {
        using var h = new AppHost();
        var b = TutorialLevel.Enter(h, "undo_swamp.xml", toolsOpen: true);
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog(name, 0f)!;
        var expected = phrases.Split("; ").Select(p => p.Split(' ')).ToList();
        var animated = anim.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal(expected.Count, t.m_phrases.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var p = t.m_phrases[i];
            var kind = expected[i][2];
            Assert.Equal((int.Parse(expected[i][0], System.Globalization.CultureInfo.InvariantCulture), expected[i][1]), (p.m_textId, p.m_specialMarker));
            Assert.True(p.m_skipByClick == (kind == "I") && p.m_needTapToContinueText == (kind != "W"), $"{name} phrase {i + 1} is not {kind}");
            Assert.Equal(copies, p.m_needCloneObjectsForHighlite);
            Assert.Equal(animated.Contains(i + 1), p.m_setAnimFrames);
        }
        Assert.Equal(late, t.m_needDelayedReturnLastHighlitedObjects);

        // The rows' own settings.
        var first = t.m_phrases[0];
        Assert.Equal(name != "level_1", first.m_smoothMoveUpDownHightlitedObjects);
        Assert.Equal(name != "waterfall_card_tutor", first.m_needBlinkHighlitedObjects);
        Assert.Equal(name == "peacock_tutor", first.m_needMoveHighlitedObjectsToNextPhrase);
        Assert.Equal(name != "dragon_tutor_1", t.m_needDarkAlpha);
        if (name == "level_1")
        {
            Assert.Equal(16, t.m_phrases[2].m_tapToContinuTextId);
            Assert.False(t.m_dontShowPossibleMovesInGame);
        }
    }

    // What the first phrase of a tutorial lifts on the board, in order, and which record gets the hand
    // (-1: none): "waste" is the waste top, "open" every uncovered open card, "swamp" the swamp's card
    // and the swamp.
    public static TheoryData<string, string, int> Lifts() => new()
    {
        { "undo", "undo", 0 },
        { "first_combo", "star_panel hud_top", -1 },
        { "add_star_tutor", "star_1", -1 },
        { "swamp_card_tutor", "swamp waste", 1 },
        { "spice_card_tutor", "swamp waste", 1 },
        { "replace_cards_booster", "waste replace", 1 },
        { "mix_cards_booster", "mix", 0 },
        { "show_cards_booster", "show", 0 },
        { "remove_cards_booster", "remove", 0 },
        { "snow_card_remover_tutor", "show", 0 },
    };

    [Theory, MemberData(nameof(Lifts))]
    public void A_tutorials_first_phrase_lifts_what_it_talks_about_and_points_the_hand_at_it(string name, string lifted, int hand)
    {
        using var h = new AppHost();
        var b = TutorialLevel.Enter(h, "undo_swamp.xml", toolsOpen: true);
        Globals.gTutorialsOff = false;
        var deck = b.m_deck!;
        var t = h.App.CreateTutorialDialog(name, 0f)!;
        var swamp = b.m_cardLockers.Single(l => l.m_attachedCard != null);
        var expected = lifted.Split(' ').SelectMany(n => n switch
        {
            "undo" => new[] { deck.m_undoObj },
            "waste" => new[] { deck.m_upperCardObj },
            "star_panel" => new[] { b.m_starsPanel!.Owner },
            "hud_top" => new[] { Engine.SceneObject.FindByName("hud_top") },
            "star_1" => new[] { b.m_starsPanel!.m_starsObjects[0] },
            "swamp" => new[] { swamp.m_attachedCard!.Owner, swamp.Owner },
            "replace" => new[] { b.m_boosterReplaceCardsButton },
            "mix" => new[] { b.m_boosterMixCardsButton },
            "show" => new[] { b.m_boosterShowCardsButton },
            "remove" => new[] { b.m_boosterRemoveCardsButton },
            _ => throw new ArgumentOutOfRangeException(nameof(lifted), n, "no such object"),
        }).ToList();
        Assert.All(expected, Assert.NotNull);
        var phrase = t.CurrentPhrase!;
        Assert.Equal(expected, phrase.m_highlitedObjects.Select(i => i.m_gameObject));
        // A lifted copy of a button only shows: it cannot be pressed.
        var copies = phrase.m_highlitedObjects.Select(i => i.m_clonedObject).OfType<Engine.SceneObject>().ToList();
        Assert.All(copies.SelectMany(c => c.GetComponentsInChildren<Engine.UI.Button>(true)), b => Assert.False(b.Interactable));
        if (hand < 0)
        {
            Assert.Null(phrase.m_hintButtonHandObj);
            return;
        }
        var record = phrase.m_highlitedObjects[hand];
        var handObj = phrase.m_hintButtonHandObj!;
        Assert.Same(record.m_clonedObject ?? record.m_gameObject, handObj.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, handObj.LocalPosition);
    }

    [Fact]
    public void The_shop_tutorial_lifts_the_coins_and_the_buy_button_and_its_hand_sits_left_of_and_below_the_button()
    {
        using var m = new Map.MapHost();
        var h = m.App;
        h.Until(() => h.App.m_dialogs.Count == 0, 5f, "no dialog open");
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog("store_ad_tutor", 0f)!;
        var phrase = t.CurrentPhrase!;
        Assert.Equal(new[] { m.Map.m_hudTopCoins!.Owner, m.Map.m_buyCoinsButton }, phrase.m_highlitedObjects.Select(i => i.m_gameObject));
        var hand = phrase.m_hintButtonHandObj!;
        Assert.Same(phrase.m_highlitedObjects[1].m_clonedObject, hand.Parent);
        Assert.Equal(new System.Numerics.Vector3(-110f, -20f, 0f), hand.LocalPosition);
    }

    [Fact]
    public void The_first_combos_tutorial_blinks_the_three_stars_and_not_their_panel()
    {
        using var h = new AppHost();
        var b = TutorialLevel.Enter(h, "undo_swamp.xml");
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog("first_combo", 0f)!;
        h.Until(() => !t.m_inShowProccess, 5f, "shown");
        var panel = b.m_starsPanel!.Owner;
        var stars = Enumerable.Range(1, 3).Select(n => panel.FindChild("star_" + n)!).ToList();
        var panelScale = panel.LocalScale;
        var seen = new bool[3];
        for (var f = 0; f < 60; f++)
        {
            h.Frames(1);
            for (var i = 0; i < 3; i++) seen[i] |= stars[i].LocalScale.X > 1.05f;
            Assert.Equal(panelScale, panel.LocalScale);
        }
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void The_fairys_bubble_and_its_texts_draw_above_what_the_tutorial_lifts_and_never_sink_below_it()
    {
        using var h = new AppHost();
        var b = TutorialLevel.Enter(h, "undo_swamp.xml");
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog("swamp_card_tutor", 0f)!;
        int Order(string child) => t.Owner.FindChild(child)!.GetComponent<Engine.UI.Canvas>()!.SortingOrder;
        var lifted = t.CurrentPhrase!.m_highlitedObjects.Select(i => i.m_clonedObject!)
            .SelectMany(c => c.GetComponentsInChildren<Engine.UI.Canvas>(true)).Where(c => c.OverrideSorting).Select(c => c.SortingOrder).ToList();
        Assert.NotEmpty(lifted);
        Assert.True(t.m_tutorialDialogPrevPhraseSortingOrder >= 5);
        var back = Order("back");
        Assert.True(back > lifted.Max(), $"the bubble at {back} draws under a lifted object at {lifted.Max()}");
        // The fairy stands in front of what is lifted, under her bubble.
        Assert.InRange(Order("fairy"), lifted.Max() + 1, back - 1);
        Assert.True(Order("text_label") > back && Order("text_label_tap") > Order("text_label"));
        // A lower order asked for later is ignored.
        var orders = new[] { "back", "text_label", "text_label_tap" }.Select(Order).ToList();
        t.SetTutorialDialogSortingOrder(t.m_tutorialDialogPrevPhraseSortingOrder - 1);
        Assert.Equal(orders, new[] { "back", "text_label", "text_label_tap" }.Select(Order));
    }
}
