using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Game.Tests.Obstacles;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The hand-over to play: the boosters placed before the level come alive with their first-time
/// tutorials, the forced interstitial's count moves on, and the rest of play's set-up.
/// </summary>
public sealed class HandOverBoostersTests
{
    // The boosters placed on cards, the tutorials already seen; then the flags set, the gift a win
    // brings once the tutorial opens (after 1 s), how long taps are held, and the tutorials opened.
    public static TheoryData<string, string, string, string, float, string> Boosters() => new()
    {
        { "booster_bomb_fx", "", "was_bomb_tutor", "booster_bomb 2 heart 600", 1.1f, "bomb_tutor" },
        { "booster_rocket_fx", "", "was_rocket_tutor", "booster_rocket 2 heart 600", 1.1f, "rocket_tutor" },
        { "booster_bomb_fx", "was_bomb_tutor", "was_bomb_tutor", "", 0f, "" },
        { "booster_rocket_fx", "was_rocket_tutor", "was_rocket_tutor", "", 0f, "" },
        // A bomb seen before leaves the rocket's; both new, both are scheduled and the later one's gift stays.
        { "booster_bomb_fx booster_rocket_fx", "was_bomb_tutor", "was_bomb_tutor was_rocket_tutor", "booster_rocket 2 heart 600", 1.1f, "rocket_tutor" },
        { "booster_bomb_fx booster_rocket_fx", "", "was_bomb_tutor was_rocket_tutor", "booster_rocket 2 heart 600", 1.1f, "bomb_tutor rocket_tutor" },
        // Any other obstacle on the list only comes alive.
        { "stone_card", "", "", "", 0f, "" },
    };

    [Theory, MemberData(nameof(Boosters))]
    public void A_booster_placed_before_the_level_comes_alive_and_opens_its_tutorial_the_first_time(
        string kinds, string seen, string flags, string gift, float hold, string tutorials)
    {
        using var f = new BoardFixture();
        foreach (var flag in seen.Split(' ', StringSplitOptions.RemoveEmptyEntries)) f.Rt.User.SetFlag(flag, "yes");
        var boosters = kinds.Split(' ').Select((k, i) =>
        {
            var b = f.AddLocker(k, 0, 0, f.AddCard(i + 3 + "_hearts", i * 400f, 0f));
            b.Owner.SetActive(false);
            return b;
        }).ToList();
        f.Board.m_boosterLockersToEnableAfterUnfold.AddRange(boosters);
        Globals.gTutorialsOff = false;
        f.Board.CardsUnfoldingOnStartFinished();

        Assert.All(boosters, b => Assert.True(b.Owner.ActiveSelf));
        Assert.Empty(f.Board.m_boosterLockersToEnableAfterUnfold);
        Assert.Equal(flags, string.Join(' ', new[] { "was_bomb_tutor", "was_rocket_tutor" }.Where(n => f.Rt.User.GetFlag(n) == "yes")));
        Assert.Equal(hold, f.Board.m_ignoreInputTimeLeft, 3);
        Assert.Equal(hold > 0f, f.Board.m_wasTutorInThisLevel);
        f.StepSeconds(0.95f);
        Assert.Equal("", f.Board.m_needGiftAfterWinLevel);
        f.StepSeconds(0.1f);
        Assert.Equal(gift, f.Board.m_needGiftAfterWinLevel);
        // The first tutorial opens, the next waits its turn.
        var opened = (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName;
        Assert.Equal(tutorials, string.Join(' ', f.Rt.App.WaitingTutorials.Prepend(opened ?? "").Where(t => t.Length > 0)));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Each_card_chosen_for_a_joker_turns_with_its_particle_and_sound_and_the_first_joker_tutorial_follows(int jokers, bool seen)
    {
        using var f = new BoardFixture();
        KindTestParts.Sounds(f);
        if (seen) f.Rt.User.SetFlag("was_joker_tutor", "yes");
        var cards = Enumerable.Range(0, jokers).Select(i => f.AddCard(i + 3 + "_hearts", i * 400f, 0f)).ToList();
        f.Board.m_cardForMakeJockersAfterUnfold.AddRange(cards);
        Globals.gTutorialsOff = false;
        var voices = new HashSet<long>(f.Rt.Runtime.Audio.Voices.Select(v => v.Id));
        f.Board.CardsUnfoldingOnStartFinished();

        Assert.All(cards, c => Assert.True(c.m_animator!.IsTriggerSet("openToJocker")));
        Assert.All(cards, c => Assert.Single(c.Owner.Children, o => o.Name.StartsWith("joker_particle", StringComparison.Ordinal)));
        Assert.Equal(jokers, f.Rt.Runtime.Audio.Voices.Count(v => voices.Add(v.Id) && v.Clip.Name.EndsWith("use_joker", StringComparison.Ordinal)));
        Assert.Empty(f.Board.m_cardForMakeJockersAfterUnfold);
        var tutorial = jokers > 0 && !seen;
        Assert.Equal(tutorial || seen ? "yes" : "", f.Rt.User.GetFlag("was_joker_tutor"));
        Assert.Equal(tutorial ? 1.85f : 0f, f.Board.m_ignoreInputTimeLeft, 3);
        Assert.Equal(tutorial, f.Board.m_wasTutorInThisLevel);
        f.StepSeconds(1.8f);
        Assert.Equal("", f.Board.m_needGiftAfterWinLevel);
        f.StepSeconds(0.1f);
        Assert.Equal(tutorial ? "booster_jokers 2 heart 600" : "", f.Board.m_needGiftAfterWinLevel);
        Assert.Equal(tutorial ? "joker_tutor" : null, (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName);
        // The particle is gone 4 s after it came.
        f.StepSeconds(1.95f);
        Assert.All(cards, c => Assert.Single(c.Owner.Children, o => o.Name.StartsWith("joker_particle", StringComparison.Ordinal)));
        f.StepSeconds(0.2f);
        Assert.All(cards, c => Assert.DoesNotContain(c.Owner.Children, o => o.Name.StartsWith("joker_particle", StringComparison.Ordinal)));
    }
    // The level, the chest stage, an open or a closing dialog, an adventure level; then whether the
    // interstitial shows and the count of levels without one afterwards (3 before; a shown ad clears it).
    public static TheoryData<int, int, string, bool, bool, string> ForcedAds() => new()
    {
        { 3, -1, "", false, true, "0" },
        { 3, 1, "", false, true, "0" },
        // Level 1 never shows one, yet counts.
        { 1, -1, "", false, false, "4" },
        { 3, -1, "open", false, false, "4" },
        // A dialog on its way out does not stand in the way.
        { 3, -1, "closing", false, true, "0" },
        // A chest's later stages are the same level: not counted again.
        { 3, 2, "", false, false, "3" },
        { 3, 3, "", false, false, "3" },
        // An adventure level leaves the check to the close of its goal's dialog.
        { 3, -1, "", true, false, "3" },
    };

    [Theory, MemberData(nameof(ForcedAds))]
    public void The_hand_over_counts_the_level_for_the_forced_interstitial_and_asks_for_one_when_due(
        int level, int stage, string dialog, bool adventure, bool shown, string count)
    {
        using var f = new BoardFixture();
        var ads = ReadyForAds(f);
        f.Board.m_levelId = level;
        f.Board.m_levelChestId = stage;
        if (adventure) f.OnAdventureLevel(level, null);
        if (dialog.Length > 0)
        {
            var d = new SceneObject("dlg").AddComponent<Dialog>();
            d.m_onClose = dialog == "closing";
            f.Rt.App.m_dialogs.Add(d);
        }
        f.Board.CardsUnfoldingOnStartFinished();
        f.Step(2);
        Assert.Equal(shown ? 1 : 0, ads.ShowCount);
        Assert.Equal(count, f.Rt.User.GetFlag("no_ad_levels_count"));
    }

    [Fact]
    public void The_close_of_an_adventure_goals_dialog_runs_the_check_after_a_moment()
    {
        using var f = new BoardFixture();
        var ads = ReadyForAds(f);
        f.Board.AdditionalTaskDialogWasClosed();
        f.StepSeconds(0.13f);
        Assert.Equal(("3", 0), (f.Rt.User.GetFlag("no_ad_levels_count"), ads.ShowCount));
        f.StepSeconds(0.05f);
        f.Step(2);
        Assert.Equal(("0", 1), (f.Rt.User.GetFlag("no_ad_levels_count"), ads.ShowCount));
    }

    /// <summary>A player far enough on, never paid, three levels since the last interstitial.</summary>
    private static LocalAdNetwork ReadyForAds(BoardFixture f)
    {
        GameApp.FillPurchasesInfo();
        for (var location = 1; location <= 2; location++)
            for (var l = 1; l <= CommonFunctions.GetLevelsInLocationCount(location); l++) f.Rt.User.SetFlag($"lr_{location}_{l}", "3");
        Assert.True(CommonFunctions.GetUserLinearLevel() >= 40);
        f.Rt.User.SetFlag("no_ad_levels_count", "3");
        f.Rt.App.InitDefaultBuildAds();
        f.Step(2);
        return (LocalAdNetwork)f.Rt.Runtime.Services.DefaultAds;
    }
    [Theory]
    // Whether the first combo's tutorial was seen, a dialog listed, whether the level has a goal; then
    // whether the goal's dialog opens.
    [InlineData(false, "", true, true)]
    [InlineData(true, "", true, true)]
    [InlineData(false, "open", true, false)]
    // Even a dialog on its way out keeps the goal's back.
    [InlineData(false, "closing", true, false)]
    [InlineData(false, "", false, false)]
    public void Play_begins_with_the_obstacles_told_the_first_combos_tutorial_due_the_lighthouse_two_frames_off_and_the_goal_shown(
        bool comboSeen, string dialog, bool goal, bool goalShown)
    {
        using var f = new BoardFixture();
        if (comboSeen) f.Rt.User.SetFlag("was_combo_tutor", "yes");
        if (goal) f.Board.m_additionalTask = new LevelAdditionalTask();
        if (dialog.Length > 0)
        {
            var d = new SceneObject("dlg").AddComponent<Dialog>();
            d.m_onClose = dialog == "closing";
            f.Rt.App.m_dialogs.Add(d);
        }
        f.Board.m_needFirstComboTutor = false;
        KindTestParts.Sounds(f);
        var waterfall = f.AddLocker(WaterfallCardLocker.Name, 0f, 0f);
        var camera = new SceneObject("CardsCamera").AddComponent<Meadowglass.Engine.Rendering.Camera>();
        camera.MotionBlurEnabled = true;
        // A hidden broom under one face-down card that the hand-over's pass turns over.
        var broom = f.AddLocker(BroomLeafRemover.Name, 600f, 0f, size: new System.Numerics.Vector2(50f, 50f));
        broom.m_hided = true;
        var over = f.AddCard("9_spades", 600f, 0f, open: false);
        // Kept closed through the start only; a free obstacle in the open is told it is uncovered.
        var kept = f.AddCard("8_spades", -600f, 0f, open: false);
        kept.m_forceClosedOnStartBoard = true;
        var flower = f.AddLocker(Flower.Name, -600f, 700f, size: new System.Numerics.Vector2(50f, 50f));
        var dark = new SceneObject("map_dark_fade").AddComponent<Meadowglass.Engine.UI.CanvasGroup>();
        f.Board.m_mapDarkFade = dark.Owner;
        // With level 2 won the stars carry crown cards, shown at play's start.
        f.Rt.User.SetFlag("lr_1_2", "3");
        var markers = f.AddStarPanel().m_addCardObjects;
        Assert.All(markers, m => Assert.Equal(0f, m.LocalScale.X));
        f.Step();
        f.Board.CardsUnfoldingOnStartFinished();
        Assert.True(over.m_inOpenProccess);
        Assert.True(kept.m_inOpenProccess);
        Assert.True(flower.m_wasFirstTimeUpper);
        Assert.False(broom.m_hided);
        // The obstacles hear of it: a waterfall starts its loop. The fly-in's blur goes.
        Assert.Equal("waterfall", waterfall.m_lockerLoopedSoundName);
        Assert.False(camera.MotionBlurEnabled);
        Assert.Equal(!comboSeen, f.Board.m_needFirstComboTutor);
        Assert.Equal(2, f.Board.m_needUpdatesToChangeLighthouseTarget);
        Assert.Equal(goalShown, f.Rt.App.m_dialogs.OfType<AdditionalLevelTaskDialog>().Any());
        // The background darkens to a third over 0.8 s.
        f.StepSeconds(0.4f);
        Assert.InRange(dark.Alpha, 0.4f, 0.93f);
        f.StepSeconds(0.45f);
        Assert.Equal(0.33f, dark.Alpha, 3);
        Assert.Equal(1f, markers[0].LocalScale.X, 2);
    }
    [Theory]
    // Replace, remove, mix and show-cards open; a tutorial already in this build; then whether show-cards opens now.
    [InlineData(true, true, true, false, false, true)]
    [InlineData(false, true, true, false, false, false)]
    [InlineData(true, false, true, false, false, false)]
    [InlineData(true, true, false, false, false, false)]
    [InlineData(true, true, true, true, false, false)]
    [InlineData(true, true, true, false, true, false)]
    public void The_show_cards_tool_opens_with_its_tutorial_once_the_other_three_are_open(
        bool replace, bool remove, bool mix, bool open, bool tutorialBefore, bool opens)
    {
        using var f = new BoardFixture();
        var b = f.Board;
        (b.m_boosterReplaceCardsAvailable, b.m_boosterRemoveCardsAvailable, b.m_boosterMixCardsAvailable, b.m_boosterShowCardsAvailable) = (replace, remove, mix, open);
        b.m_wasTutorInThisLevel = tutorialBefore;
        Globals.gTutorialsOff = false;
        b.CardsUnfoldingOnStartFinished();
        Assert.Equal(opens || open, b.m_boosterShowCardsAvailable);
        Assert.Equal(opens ? "yes" : "", f.Rt.User.GetFlag("was_show_cards_tutor"));
        Assert.Equal(opens || tutorialBefore, b.m_wasTutorInThisLevel);
        Assert.Equal(opens ? 1.5f : 0f, b.m_ignoreInputTimeLeft, 3);
        f.StepSeconds(0.95f);
        Assert.Equal("", b.m_needGiftAfterWinLevel);
        f.StepSeconds(0.1f);
        Assert.Equal(opens ? "show_cards 2 heart 600" : "", b.m_needGiftAfterWinLevel);
        Assert.Equal(opens ? "show_cards_booster" : null, (f.Rt.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog)?.m_tutorialName);
    }
}
