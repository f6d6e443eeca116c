using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Map;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// The tutorial's clock, stepped to just before and just after each time it keeps: the guard on a
/// tap after a phrase change, and the delays between a counted tap and what follows it.
/// </summary>
public sealed class TutorialTimelineTests
{
    private static TutorialDialog Open(AppHost h, string name)
    {
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog(name, 0f)!;
        Assert.NotNull(t);
        h.Until(() => !t.m_inShowProccess, 5f, $"'{name}' shown");
        return t;
    }

    /// <summary>Steps frames while the next frame would still see less than <paramref name="seconds"/> since the phrase changed.</summary>
    private static void StepToPhraseAge(AppHost h, TutorialDialog t, float seconds)
    {
        while (t.m_timeFromChangePhrase + AppHost.Dt < seconds) h.Frames(1);
    }

    [Fact]
    public void A_tap_is_not_taken_while_the_dialog_shows_nor_within_the_guard_after_a_phrase_change()
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog("waterfall_card_tutor", 0f)!;
        // The show runs longer than the guard: a tap past the guard but during the show is dropped.
        h.Until(() => t.m_timeFromChangePhrase > TutorialDialog.PhraseChangeTapGuard + 0.05f, 2f, "past the guard");
        Assert.True(t.m_inShowProccess);
        h.Host.TapScreen(6f, 960f);
        Assert.Equal(0, t.m_phraseId);
        h.Until(() => !t.m_inShowProccess, 5f, "shown");

        // Both phrases take any tap; each change starts the guard again.
        foreach (var phrase in new[] { 0, 1 })
        {
            Assert.Equal(phrase, t.m_phraseId);
            if (phrase > 0)
            {
                StepToPhraseAge(h, t, 0.27f);
                h.Host.TapScreen(6f, 960f);
                Assert.Equal(phrase, t.m_phraseId);
            }
            StepToPhraseAge(h, t, 0.33f);
            h.Host.TapScreen(6f, 960f);
            Assert.True(t.m_phraseId == phrase + 1, $"a tap 0.33 s into phrase {phrase} was not taken");
        }
        Assert.True(t.IsOnClose);
        // Past its last phrase a closing tutorial has none current (what the tools answering tutorials read).
        Assert.Null(t.CurrentPhrase);
        // The board's over-dialog darkness goes with the close, after its 1 s.
        var over = t.m_overDlgFadeImage!;
        h.Seconds(0.9f);
        Assert.True(over.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(over.ActiveSelf);
    }

    [Fact]
    public void The_boards_over_dialog_darkness_stays_when_another_dialog_opened_while_the_tutorial_closed()
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        var t = Open(h, "key_card_tutor_2");
        var over = t.m_overDlgFadeImage!;
        h.Seconds(0.5f);
        h.Host.TapScreen(6f, 960f);
        Assert.True(t.IsOnClose);
        h.Seconds(0.3f);
        var info = h.App.CreateInfoDialog(31, "")!;
        h.Seconds(1f);
        Assert.False(t.IsAlive && !t.IsOnClose);
        Assert.True(info.IsAlive && !info.IsOnClose);
        Assert.True(over.ActiveSelf);
    }

    [Fact]
    public void The_tap_text_first_pulses_3_s_after_the_dialog_opens_and_stays_hidden_on_a_phrase_without_it()
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog("waterfall_card_tutor", 0f)!;
        var group = t.m_textObjTap!.GetComponent<Engine.UI.CanvasGroup>()!;
        // Hidden at first; the first pulse fades it from 0 to 0 and back up to 1, starting at 3 s after the show.
        h.Until(() => !t.m_inShowProccess, 5f, "shown");
        h.Seconds(2.8f);
        Assert.Equal(0f, group.Alpha);
        h.Seconds(1.2f);
        Assert.True(group.Alpha > 0.5f, $"the tap text did not show: {group.Alpha}");

        // A phrase that waits for its own tap hides the tap text at its next pulse.
        using var h2 = new AppHost();
        TutorialLevel.Enter(h2, "tools.xml", toolsOpen: true);
        var tools = Open(h2, "show_cards_booster");
        var tapGroup = tools.m_textObjTap!.GetComponent<Engine.UI.CanvasGroup>()!;
        tapGroup.Alpha = 1f;
        h2.Seconds(3.5f);
        Assert.Equal(0f, tapGroup.Alpha);
    }

    public static TheoryData<string, float> DelayedEnds() => new()
    {
        { "holder_card_tutor", 1f },
        { "first_combo", 1f },
        { "add_star_tutor", 1f },
    };

    [Theory, MemberData(nameof(DelayedEnds))]
    public void A_tutorial_that_takes_any_tap_ends_its_phrase_a_set_time_after_the_tap(string name, float delay)
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        var t = Open(h, name);
        h.Until(() => t.TakesTaps, 5f, "the tutorial taking a tap");
        h.Host.TapScreen(6f, 960f);
        Assert.False(t.m_needDarkAlpha, "the backdrop lightens at the tap");
        h.Seconds(delay - 0.1f);
        Assert.True(t.m_phraseId == 0 && !t.IsOnClose, $"{name} moved on before {delay} s");
        h.Seconds(0.15f);
        Assert.True(t.IsOnClose, $"{name} did not end {delay} s after the tap");
    }

    [Fact]
    public void The_first_stars_tutorial_sends_the_stars_crown_card_to_the_stock_1_2_s_after_the_tap()
    {
        var data = TestPaths.NewTempFolder("mg-tutorial-tests");
        try
        {
            // Level 2 won: the stars carry crown cards.
            AppHost.SaveProfile(data, u => u.SetFlag("lr_1_2", "3"));
            using var h = new AppHost(data);
            var b = TutorialLevel.Enter(h, "undo_swamp.xml");
            var stars = b.m_starsPanel!;
            Assert.NotEmpty(stars.m_addCardFlyObjects);
            Open(h, "add_star_tutor");
            h.Seconds(0.5f);
            var flown = stars.m_flyedToDeckFromStartCardsCount;
            h.Host.TapScreen(6f, 960f);
            h.Seconds(1.1f);
            Assert.Equal(flown, stars.m_flyedToDeckFromStartCardsCount);
            h.Seconds(0.15f);
            Assert.Equal(flown + 1, stars.m_flyedToDeckFromStartCardsCount);
        }
        finally { TestPaths.DeleteFolder(data); }
    }

    // The tool tutorials: the tap on the tool's button ends the phrase (the replace tool's after 2.5 s)
    // and the tool runs 0.8 s after the tap, which locks the board's input for its own action.
    public static TheoryData<string, float> ToolTutorials() => new()
    {
        { "show_cards_booster", 0f },
        { "mix_cards_booster", 0f },
        { "replace_cards_booster", 2.5f },
    };

    [Theory, MemberData(nameof(ToolTutorials))]
    public void A_tool_tutorial_runs_its_tool_0_8_s_after_the_tap_on_its_button(string name, float endAfter)
    {
        using var h = new AppHost();
        var b = TutorialLevel.Enter(h, "tools.xml", toolsOpen: true);
        var t = Open(h, name);
        h.Seconds(0.5f);
        var button = TutorialDialog.AwaitedTarget(t.CurrentPhrase!)!;
        // A tap off the button does nothing, however long one waits.
        h.Host.TapScreen(6f, 960f);
        h.Seconds(3f);
        Assert.True(t.m_phraseId == 0 && !t.IsOnClose && t.m_needDarkAlpha, $"{name} answered a tap off its button");
        var copies = t.CurrentPhrase!.m_highlitedObjects.Select(i => i.m_clonedObject!).ToList();
        h.Host.Tap(button);
        Assert.Equal(endAfter == 0f, t.IsOnClose);
        var pulsing = button.FindChild(CommonFunctions.ButtonAnimChild) ?? button;
        var rest = pulsing.LocalScale;
        h.Seconds(0.7f);
        Assert.True(b.m_ignoreInputTimeLeft < 1.2f, $"{name}: the tool ran before 0.8 s");
        Assert.Equal(rest, pulsing.LocalScale);
        h.Seconds(0.15f);
        Assert.True(b.m_ignoreInputTimeLeft > 1.2f, $"{name}: the tool did not run at 0.8 s");
        // The button plays its press with the tool's run.
        Assert.True(pulsing.LocalScale.X < rest.X, $"{name}: the button did not play its press");
        if (endAfter == 0f) return;
        // The replace tool's phrase lightens the backdrop at the tap and puts its copies back with the tool's run.
        Assert.False(t.m_needDarkAlpha);
        h.Seconds(1.2f);
        Assert.All(copies, c => Assert.False(c.IsAlive));
        h.Seconds(endAfter - 2.15f);
        Assert.False(t.IsOnClose, $"{name} ended before {endAfter} s");
        h.Seconds(0.15f);
        Assert.True(t.IsOnClose, $"{name} did not end at {endAfter} s");
    }

    [Fact]
    public void The_first_adventure_tutorial_glides_the_level_row_on_1_5_s_after_its_show_and_back_every_3_s()
    {
        using var m = new MapHost();
        var h = m.App;
        h.Until(() => h.App.m_dialogs.Count == 0, 10f, "no dialog open");
        var map = m.Map;
        var t = Open(h, "first_adventure_tutor");
        var rest = map.m_selectLevelButtonsNeedShift;
        h.Seconds(1.4f);
        Assert.Equal(rest, map.m_selectLevelButtonsNeedShift);
        h.Seconds(0.2f);
        var later = map.m_selectLevelButtonsNeedShift;
        Assert.True(later < rest, $"the row did not glide towards the later levels at 1.5 s: {rest} -> {later}");
        Assert.Equal(0, map.m_selectLevelButtonsShiftDirection);
        h.Seconds(2.8f);
        Assert.Equal(later, map.m_selectLevelButtonsNeedShift);
        h.Seconds(0.2f);
        Assert.True(map.m_selectLevelButtonsNeedShift > later, "the row did not glide back 3 s later");
        var back = map.m_selectLevelButtonsNeedShift;
        h.Seconds(2.8f);
        Assert.Equal(back, map.m_selectLevelButtonsNeedShift);
        h.Seconds(0.2f);
        Assert.True(map.m_selectLevelButtonsNeedShift < back, "the row did not glide on again 3 s later");
        // The lifted icons of the first phrase never blink: each glide sets the blink back.
        Assert.True(t.m_timeToBlinkHighliteObjects > 2.5f);
        // The second phrase moves the row back towards the earlier levels at once.
        var on = map.m_selectLevelButtonsNeedShift;
        t.ShowNextPhrase();
        Assert.True(map.m_selectLevelButtonsNeedShift > on, "the second phrase did not move the row back");
        Assert.Equal(0, map.m_selectLevelButtonsShiftDirection);
    }

    // The obstacle tutorials that move the objects themselves: the last phrase's objects go back 0.9 s
    // after it ends where the tutorial says so, at once otherwise; copies are never moved.
    public static TheoryData<string, bool> MovedObjects() => new()
    {
        { "snow_card_tutor", true },
        { "iceberg_tutor", true },
        { "broom_leaf_tutor", true },
        { "first_combo", false },
    };

    [Theory, MemberData(nameof(MovedObjects))]
    public void The_objects_a_tutorial_moved_go_back_when_it_ends_late_only_where_it_says_so(string name, bool late)
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        var t = Open(h, name);
        var over = t.m_overDlgFadeImage!;
        var lifted = t.CurrentPhrase!.m_highlitedObjects.Select(i => i.m_gameObject!).ToList();
        Assert.NotEmpty(lifted);
        Assert.All(lifted, o => Assert.Same(over, o.Parent));
        for (var n = 0; !t.IsOnClose; n++)
        {
            Assert.True(n < 3, $"{name} does not end");
            h.Seconds(0.5f);
            h.Host.TapScreen(6f, 960f);
        }
        if (name == "first_combo") h.Seconds(1f);
        h.Frames(1);
        // Closing lightens the backdrop at once where the objects go back late.
        if (late) Assert.False(t.m_needDarkAlpha);
        h.Seconds(0.8f);
        Assert.All(lifted, o => Assert.Equal(late, ReferenceEquals(over, o.Parent)));
        h.Seconds(0.2f);
        Assert.All(lifted, o => Assert.NotSame(over, o.Parent));
    }

    // The joker's, the bomb's and the rocket's tutorials: a tap off the card does nothing; the tap on it moves on
    // after 1 s (the joker, whose copies follow their cards meanwhile) or 0.5 s (the bomb and the rocket, whose card
    // then takes the tap).
    [Theory]
    [InlineData("joker_tutor", 1f)]
    [InlineData("bomb_tutor", 0.5f)]
    [InlineData("rocket_tutor", 0.5f)]
    public void A_booster_cards_tutorial_takes_the_tap_on_its_card_and_moves_on_a_set_time_later(string name, float delay)
    {
        using var h = new AppHost();
        Globals.gTutorialsOff = false;
        Globals.gNeedJockerCardsOnGameBoard = name == "joker_tutor" ? 1 : 0;
        Globals.gNeedBombCardsOnGameBoard = name == "bomb_tutor" ? 1 : 0;
        Globals.gNeedRocketCardsOnGameBoard = name == "rocket_tutor" ? 1 : 0;
        var blast = name != "joker_tutor";
        var b = h.EnterLevel(5, 3, TutorialLevel.Fixture("tools.xml"));
        h.Until(() => h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_inShowProccess: false, m_timeFromChangePhrase: > 0.5f }, 10f, name);
        var t = Assert.IsType<TutorialDialog>(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Equal(name, t.m_tutorialName);
        var card = t.CurrentPhrase!.m_tutorialCard1!;
        var cards = b.m_cards.Count;
        h.Host.TapScreen(6f, 960f);
        h.Seconds(1.5f);
        h.Host.Tap(b.GetAllUpperOpenedCards(true, true).First(c => c != card).Owner);
        h.Seconds(1.5f);
        Assert.True(t.m_phraseId == 0 && !t.IsOnClose, $"{name} answered a tap off its card");
        Assert.Equal(cards, b.m_cards.Count);
        var hand = t.CurrentPhrase.m_hintButtonHandObj!.GetComponent<Engine.UI.CanvasGroup>()!;
        h.Host.Tap(TutorialDialog.AwaitedTarget(t.CurrentPhrase)!);
        Assert.Equal(name == "joker_tutor", t.m_needMoveClonedHighliteObjectsForParent);
        Assert.Equal(!blast, t.m_needDarkAlpha);
        var copy = t.CurrentPhrase.m_highlitedObjects[0].m_clonedObject;
        h.Seconds(delay - 0.1f);
        // The joker's copy rides on its card as the card flies.
        if (copy != null) Assert.Equal(t.CurrentPhrase.m_highlitedObjects[0].m_gameObject!.Position, copy.Position);
        Assert.True(t.m_phraseId == 0 && !t.IsOnClose, $"{name} moved on before {delay} s");
        if (blast) Assert.Contains(card, b.m_cards);
        // The hand goes with the tap.
        Assert.Equal(0f, hand.Alpha);
        h.Seconds(0.15f);
        Assert.True(t.m_phraseId == 1, $"{name} did not move on at {delay} s");
        Assert.False(t.m_needMoveClonedHighliteObjectsForParent);
        // The bomb's card fits the waste top on this board and is played; the rocket's does not.
        if (name == "bomb_tutor")
        {
            h.Seconds(1f);
            Assert.True(b.m_cards.Count < cards || !b.m_cards.Contains(card), "the bomb's card did not take the tap");
        }
    }

    // A tutorial whose objects go back late lightens the backdrop over 0.6 s as it closes; any other
    // over its close's 1 s. Both start after the backdrop's usual short wait.
    [Theory]
    [InlineData("snow_card_tutor", true)]
    [InlineData("key_card_tutor_2", false)]
    public void A_tutorial_with_late_returns_lightens_the_backdrop_over_0_6_s_as_it_closes(string name, bool quick)
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        var t = Open(h, name);
        var backdrop = h.App.m_dialogsLayerDarkImage!;
        h.Seconds(0.5f);
        Assert.True(backdrop.Color.A > 0.5f);
        h.Host.TapScreen(6f, 960f);
        Assert.True(t.IsOnClose);
        h.Seconds(GameApp.BackdropFadeOutDelay + 0.55f);
        Assert.True(backdrop.Color.A > 0f, "the backdrop lightened before its time");
        h.Seconds(0.1f);
        Assert.True(quick == (backdrop.Color.A == 0f), $"{name}: the backdrop at {backdrop.Color.A} 0.65 s into its fade");
    }

    [Fact]
    public void The_first_levels_stock_phrase_darkens_a_lightened_backdrop_again_at_once()
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        var t = Open(h, "level_1");
        var backdrop = h.App.m_dialogsLayerDarkImage!;
        t.m_needDarkAlpha = false;
        h.App.UpdateDialogsFadeNeedDarkColor(0.01f);
        h.Seconds(0.3f);
        Assert.Equal(0f, backdrop.Color.A);
        while (t.CurrentPhrase!.m_specialMarker != "no_possible_moves") t.ShowNextPhrase();
        Assert.True(t.m_needDarkAlpha);
        // It darkens over the last dialog's show time (the tutorial's own 1 s), starting at once.
        Assert.Equal(1f, Globals.gLastDialogShowTime);
        h.Seconds(0.25f);
        Assert.InRange(backdrop.Color.A, 0.1f, 0.3f);
        h.Seconds(0.8f);
        Assert.True(backdrop.Color.A > 0.6f, $"the backdrop at {backdrop.Color.A}");
    }

    [Fact]
    public void The_first_phrases_text_shows_at_once_and_each_later_one_swaps_in_after_0_25_s()
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog("waterfall_card_tutor", 0f)!;
        var text = t.m_textObj!.GetComponent<Engine.UI.Text>()!;
        string Phrase(int id) => CommonFunctions.AddSpacesForJapanesLangStr(h.App.GetGameText(id), 4, 12);
        Assert.Equal(Phrase(357), text.Content);
        // Nor does it shrink or fade as a swap would.
        h.Seconds(0.15f);
        Assert.Equal((1f, System.Numerics.Vector3.One), (t.m_textObj!.GetComponent<Engine.UI.CanvasGroup>()!.Alpha, t.m_textObj.LocalScale));
        h.Until(() => !t.m_inShowProccess, 5f, "shown");
        h.Seconds(0.5f);
        h.Host.TapScreen(6f, 960f);
        Assert.Equal(1, t.m_phraseId);
        h.Seconds(0.2f);
        Assert.Equal(Phrase(357), text.Content);
        // The old text shrinks and fades out meanwhile.
        Assert.InRange(t.m_textObj!.GetComponent<Engine.UI.CanvasGroup>()!.Alpha, 0f, 0.3f);
        Assert.InRange(t.m_textObj.LocalScale.X, 0.9f, 0.93f);
        h.Seconds(0.1f);
        Assert.Equal(Phrase(358), text.Content);
        h.Seconds(0.3f);
        Assert.Equal(1f, t.m_textObj.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        Assert.Equal(System.Numerics.Vector3.One, t.m_textObj.LocalScale);
    }

    // The dragon's first tutorial talks over the board without darkening it; its second darkens it as
    // every other tutorial does.
    [Theory]
    [InlineData("dragon_tutor_1", false)]
    [InlineData("dragon_tutor_2", true)]
    public void The_dragons_first_tutorial_keeps_the_board_light_from_its_start(string name, bool dark)
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        var backdrop = h.App.m_dialogsLayerDarkImage!;
        Assert.Equal(0f, backdrop.Color.A);
        var t = Open(h, name);
        h.Seconds(0.5f);
        Assert.Equal(dark, backdrop.Color.A > 0.5f);
        Assert.Equal(!dark, backdrop.Color.A == 0f);
        Assert.False(t.IsOnClose);
    }

    // No obstacle, joker, bomb or rocket on this board: the swamp tutorial has no swamp card to wait
    // for, the joker's, the bomb's and the rocket's none of theirs. The other rows take the button their
    // tutorial waits for off the board first.
    [Theory]
    [InlineData("swamp_card_tutor", "")]
    [InlineData("joker_tutor", "")]
    [InlineData("bomb_tutor", "")]
    [InlineData("rocket_tutor", "")]
    [InlineData("undo", "undo")]
    [InlineData("show_cards_booster", "show")]
    [InlineData("snow_card_remover_tutor", "show")]
    [InlineData("mix_cards_booster", "mix")]
    [InlineData("remove_cards_booster", "remove")]
    [InlineData("replace_cards_booster", "replace")]
    public void A_waiting_phrase_whose_target_is_not_on_the_board_ends_on_any_tap_and_lightens_the_backdrop(string name, string gone)
    {
        using var h = new AppHost();
        var b = TutorialLevel.Enter(h, "tools.xml", toolsOpen: true);
        switch (gone)
        {
            case "undo": b.m_deck!.m_undoObj = null; break;
            case "show": b.m_boosterShowCardsButton = null; break;
            case "mix": b.m_boosterMixCardsButton = null; break;
            case "remove": b.m_boosterRemoveCardsButton = null; break;
            case "replace": b.m_boosterReplaceCardsButton = null; break;
        }
        var t = Open(h, name);
        Assert.True(TutorialDialog.IsAwaitedTargetMissing(t.CurrentPhrase!));
        h.Seconds(0.5f);
        var backdrop = h.App.m_dialogsLayerDarkImage!;
        Assert.True(backdrop.Color.A > 0.5f);
        h.Host.TapScreen(6f, 960f);
        Assert.True(t.IsOnClose || t.m_phraseId == 1, $"{name} still waits for a target that is not there");
        Assert.False(t.m_needDarkAlpha);
        // The backdrop lightens with the tap (over the close's 1 s), also while the joker's second phrase still shows.
        h.Seconds(1.3f);
        Assert.True(backdrop.Color.A < 0.1f, $"the backdrop stays dark: {backdrop.Color.A}");
        Assert.True(name != "joker_tutor" || t is { m_phraseId: 1, IsOnClose: false });
    }

    [Fact]
    public void The_swamp_tutorial_waits_through_a_tap_off_its_card()
    {
        using var h = new AppHost();
        TutorialLevel.Enter(h, "undo_swamp.xml");
        var t = Open(h, "swamp_card_tutor");
        Assert.False(TutorialDialog.IsAwaitedTargetMissing(t.CurrentPhrase!));
        h.Seconds(0.5f);
        h.Host.TapScreen(6f, 960f);
        h.Seconds(1f);
        Assert.Equal((0, false, true), (t.m_phraseId, t.IsOnClose, t.m_needDarkAlpha));
    }
}
