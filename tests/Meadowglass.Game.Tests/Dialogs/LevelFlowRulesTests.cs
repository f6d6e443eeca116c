namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The level dialogs' rules without their scene objects.</summary>
public sealed class LevelFlowRulesTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private static LevelBooster Booster(string name) => BuyCardsRules.Boosters.Single(b => b.Name == name);

    public static TheoryData<string, int, bool, bool, bool, int, BoosterPressResult> Presses => new()
    {
        // The crown's boosters: jokers from crown 1, bomb from 2, rocket from 3.
        { "booster_jokers", 1, false, false, false, 5, BoosterPressResult.CrownGrants },
        { "booster_bomb", 1, false, false, false, 5, BoosterPressResult.Chosen },
        { "booster_bomb", 2, false, false, false, 5, BoosterPressResult.CrownGrants },
        { "booster_rocket", 2, false, false, false, 5, BoosterPressResult.Chosen },
        { "booster_rocket", 3, false, false, false, 5, BoosterPressResult.CrownGrants },
        // The crown wins over a locked button.
        { "booster_rocket", 3, true, false, false, 5, BoosterPressResult.CrownGrants },
        { "booster_bomb", 0, true, false, false, 5, BoosterPressResult.NotAvailable },
        // A tutorial booster is chosen without stock and cannot be unchosen.
        { "booster_jokers", 0, false, true, false, 0, BoosterPressResult.Chosen },
        { "booster_jokers", 0, false, true, true, 0, BoosterPressResult.Unchanged },
        { "booster_bomb", 0, false, false, true, 0, BoosterPressResult.Unchosen },
        { "booster_bomb", 0, false, false, false, 0, BoosterPressResult.NeedsPurchase },
        { "booster_rocket", 0, false, false, false, 1, BoosterPressResult.Chosen },
    };

    [Theory, MemberData(nameof(Presses))]
    public void A_booster_press_follows_crown_lock_tutorial_and_stock(string name, int crown, bool disabled,
        bool tutorial, bool chosen, int left, BoosterPressResult expected) =>
        Assert.Equal(expected, BuyCardsRules.PressBooster(Booster(name), crown, disabled, tutorial, chosen, left));

    [Theory]
    [InlineData("booster_jokers", 365)]
    [InlineData("booster_bomb", 366)]
    [InlineData("booster_rocket", 367)]
    public void Play_is_refused_with_the_tip_of_the_tutorial_booster_not_chosen(string name, int tip)
    {
        bool TutorialOn(LevelBooster b) => b.Name == name;
        Assert.Equal(tip, BuyCardsRules.PlayRefusalTip(TutorialOn));
        Booster(name).Chosen = 1;
        Assert.Equal(-1, BuyCardsRules.PlayRefusalTip(TutorialOn));
    }

    [Fact]
    public void Chosen_boosters_reach_their_globals_and_leave_the_stock_except_a_tutorial_gift()
    {
        var user = _rt.User;
        foreach (var b in BuyCardsRules.Boosters) user.SetFlag(b.Name, "4");
        foreach (var b in BuyCardsRules.Boosters) b.Chosen = 1;
        Assert.Equal((1, 1, 1), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        Assert.Equal(3, user.GetAbilitiesCount("booster_bomb", true));

        BuyCardsRules.TakeChosenFromStock(user, b => b == BuyCardsRules.Jokers);
        Assert.Equal(4, user.GetAbilitiesCount("booster_jokers", false));
        Assert.Equal(3, user.GetAbilitiesCount("booster_bomb", false));
        Assert.Equal(3, user.GetAbilitiesCount("booster_rocket", false));

        BuyCardsRules.ClearChosen();
        Assert.Equal((0, 0, 0), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(false, 3, 0)]
    [InlineData(true, 0, 50)]
    [InlineData(true, 1, 75)]
    [InlineData(true, 5, 175)]
    [InlineData(true, 9, 175)]
    public void Five_cards_are_free_before_the_first_purchase_ever_and_then_rise(bool bought, int useId, int price)
    {
        if (bought) _rt.User.SetFlag("was_buy_5_card_tutor", "yes");
        Assert.Equal(price, BuyCardsRules.BuyPrice(null, useId));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void An_unmet_goal_costs_fifty_whatever_its_length_and_the_purchases_so_far(bool bought, int values)
    {
        if (bought) _rt.User.SetFlag("was_buy_5_card_tutor", "yes");
        var goal = new LevelAdditionalTask();
        for (var i = 0; i < values; i++) goal.m_values.Add("hearts");
        Assert.Equal(50, BuyCardsRules.BuyPrice(goal, 4));
    }

    [Theory]
    [InlineData(2, new[] { -75, 75 })]
    [InlineData(3, new[] { -150, 0, 150 })]
    public void Goal_icons_stand_in_a_centred_row(int n, int[] xs) =>
        Assert.Equal(xs, Enumerable.Range(0, n).Select(i => BuyCardsRules.GoalIconX(n, i)));

    [Theory]
    [InlineData(-1, FairyPhrasesTypes.LEVEL_START_UNOPENED_LEVEL)]
    [InlineData(0, FairyPhrasesTypes.LEVEL_START_UNOPENED_LEVEL)]
    [InlineData(1, FairyPhrasesTypes.LEVEL_START_PASSED_NOT_3_STAR_LEVEL)]
    [InlineData(2, FairyPhrasesTypes.LEVEL_START_PASSED_NOT_3_STAR_LEVEL)]
    [InlineData(3, FairyPhrasesTypes.LEVEL_START_PASSED_3_STAR_LEVEL)]
    public void The_start_phrase_follows_the_level_result(int result, FairyPhrasesTypes phrase) =>
        Assert.Equal(phrase, BuyCardsRules.StartPhrase(result));

    [Theory]
    [InlineData(null, -1, -1)]
    [InlineData(null, 832, 832)]
    [InlineData("booster_bomb", 832, 361)]
    [InlineData("booster_rocket", -1, 362)]
    public void A_tutorial_text_wins_over_the_forced_text(string? tutorial, int forced, int expected) =>
        Assert.Equal(expected, BuyCardsRules.StartTextOverride(b => b.Name == tutorial, forced));

    [Theory]
    [InlineData(1, 0, 511)]
    [InlineData(2, 1, 512)]
    [InlineData(3, 2, 513)]
    [InlineData(2, 0, -1)]
    [InlineData(3, 1, -1)]
    [InlineData(1, 1, -1)]
    [InlineData(0, 0, -1)]
    public void Each_crown_step_is_explained_once_and_in_order(int crown, int explained, int text) =>
        Assert.Equal(text, BuyCardsRules.CrownTutorTextId(crown, explained));

    [Theory]
    [InlineData(0, false, "stay_0")]
    [InlineData(0, true, null)]
    [InlineData(2, false, "stay_2")]
    [InlineData(1, true, "transition_0_1")]
    [InlineData(3, true, "transition_2_3")]
    public void The_crown_badge_stands_or_changes(int value, bool change, string? trigger) =>
        Assert.Equal(trigger, BuyCardsRules.CrownTrigger(value, change));

    [Theory]
    [InlineData(0, 3, 1, true)]
    [InlineData(1, 3, 1, false)]
    [InlineData(0, 2, 1, false)]
    [InlineData(0, 5, -1, false)]
    public void The_booster_hand_waits_for_three_losses_in_a_row_without_crown(int crown, int losses, int result, bool due) =>
        Assert.Equal(due, BuyCardsRules.IsHandHintDue(crown, losses, result));

    [Fact]
    public void The_booster_hand_points_only_at_boosters_held_ten_times_bomb_first()
    {
        // Both sides of ten: 9 left is too few, 10 is enough.
        var counts = new Dictionary<string, int> { ["booster_jokers"] = 9, ["booster_bomb"] = 10, ["booster_rocket"] = 15 };
        Assert.Equal(new[] { "booster_bomb", "booster_rocket" },
            BuyCardsRules.HandHintCandidates(b => counts[b.Name]).Select(b => b.Name));
    }

    [Theory]
    [InlineData(0, 3.1f)]
    [InlineData(1, 2.3f)]
    [InlineData(2, 3.1f)]
    [InlineData(3, 2.8f)]
    public void The_win_fairy_applauds_by_the_stars(int stars, float seconds) =>
        Assert.Equal(seconds, WinDialog.ApplauseTime(stars));

    [Theory]
    [InlineData(0, "prefabs/particles/fireworks", "fairy_stay_2")]
    [InlineData(20, "prefabs/particles/fireworks", "fairy_stay_2")]
    [InlineData(21, "prefabs/particles/fireworks", "fairy_stay_3")]
    [InlineData(32, "prefabs/particles/fireworks", "fairy_stay_3")]
    [InlineData(33, "prefabs/particles/fireworks_blue", "fairy_stay_3")]
    [InlineData(40, "prefabs/particles/fireworks_blue", "fairy_stay_3")]
    [InlineData(41, "prefabs/particles/fireworks_blue", null)]
    [InlineData(65, "prefabs/particles/fireworks_blue", null)]
    [InlineData(66, "prefabs/particles/fireworks_green", null)]
    [InlineData(99, "prefabs/particles/fireworks_green", null)]
    public void Draws_pick_fireworks_and_idle_variations(int draw, string firework, string? idle)
    {
        Assert.Equal(firework, WinDialog.FireworkTemplate(draw));
        Assert.Equal(idle, WinDialog.IdleVariation(draw));
    }

    [Theory]
    [InlineData(69, false)]
    [InlineData(70, true)]
    public void The_start_fairy_smiles_three_times_in_ten(int draw, bool smiles) =>
        Assert.Equal(smiles, BuyCardsRules.StartFairySmiles(draw));
    /// <summary>In Japanese the bubble breaks a text of more than 30 characters over 3 lines, a shorter one over 2.</summary>
    [Theory]
    [InlineData(30, 2)]
    [InlineData(31, 3)]
    public void A_long_bubble_text_takes_three_lines(int length, int lines) =>
        Assert.Equal(lines, BuyCardsRules.BubbleLines(new string('a', length)));
}
