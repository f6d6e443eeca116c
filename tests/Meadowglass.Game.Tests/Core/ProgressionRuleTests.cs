namespace Meadowglass.Game.Tests.Core;

public sealed class ProgressionRuleTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private User U => _rt.User;

    public ProgressionRuleTests() => U.Load();

    public void Dispose() => _rt.Dispose();

    private void Won(int location, params int[] levels)
    {
        foreach (var level in levels) U.SetFlag(User.LevelResultKey(location, level), "1");
    }

    private void WonRange(int location, int from, int to) => Won(location, Enumerable.Range(from, to - from + 1).ToArray());

    /// <summary>Every level of locations 1 to <paramref name="before"/> − 1 won and their chests taken.</summary>
    private void OpenUpTo(int before)
    {
        for (var loc = 1; loc < before; loc++) WonRange(loc, 1, CommonFunctions.GetLevelsInLocationCount(loc));
        U.SetFlag("level_chest", (before - 1).ToString(CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(1, 20)] [InlineData(11, 20)] [InlineData(12, 25)] [InlineData(15, 25)] [InlineData(16, 30)]
    [InlineData(20, 30)] [InlineData(21, 35)] [InlineData(32, 35)] [InlineData(33, 40)] [InlineData(37, 40)]
    public void Levels_per_location(int location, int expected) =>
        Assert.Equal(expected, CommonFunctions.GetLevelsInLocationCount(location));

    [Theory]
    [InlineData(null, 6)] [InlineData("-3", 6)] [InlineData("2", 8)] [InlineData("9", 12)]
    public void Adventure_length_follows_its_modifier(string? modifier, int expected)
    {
        if (modifier != null) U.SetFlag("adv_add_levels", modifier);
        Assert.Equal(expected, CommonFunctions.GetLevelsInAdventureCount());
        Assert.Equal(expected, CommonFunctions.GetLevelsInLocationCount(1000));
    }

    [Fact]
    public void A_fresh_profile_is_on_level_one_of_location_one()
    {
        Assert.Equal(1, CommonFunctions.GetMaxAvailableBackId());
        Assert.Equal(1, CommonFunctions.GetMaxAvailableLevelOnBack(1));
        Assert.Equal(1, CommonFunctions.GetUserLinearLevel());
    }

    [Fact]
    public void The_linear_level_counts_leading_won_levels_and_stops_at_a_gap()
    {
        WonRange(1, 1, 7);
        Assert.Equal(7, CommonFunctions.GetMaxAvailableLevelOnBack(1));
        Assert.Equal(7, CommonFunctions.GetUserLinearLevel());

        U.SetFlag("lr_1_3", "");
        Assert.Equal(2, CommonFunctions.GetMaxAvailableLevelOnBack(1));
    }

    [Fact]
    public void A_location_stays_furthest_until_its_end_chest_is_taken()
    {
        WonRange(1, 1, 20);
        Won(1, 21); // the chest level is no level of the location
        Assert.Equal(20, CommonFunctions.GetMaxAvailableLevelOnBack(1));
        Assert.Equal(1, CommonFunctions.GetMaxAvailableBackId());
        Assert.True(CommonFunctions.IsNeedLastLevelChestOnLocation(1));

        U.SetFlag("level_chest", "1");
        Assert.Equal(2, CommonFunctions.GetMaxAvailableBackId());
        Assert.False(CommonFunctions.IsNeedLastLevelChestOnLocation(1));
        Assert.Equal(21, CommonFunctions.GetUserLinearLevel());

        // Any result of the last level counts, a lost one too.
        U.SetFlag("lr_1_20", "0");
        Assert.Equal(2, CommonFunctions.GetMaxAvailableBackId());
    }

    [Fact]
    public void All_levels_are_completed_only_once_the_last_chest_is_taken()
    {
        OpenUpTo(37);
        WonRange(37, 1, 40);
        Assert.Equal(37, CommonFunctions.GetMaxAvailableBackId());
        Assert.False(CommonFunctions.IsAllLevelsCompleted());

        U.SetFlag("level_chest", "37");
        Assert.Equal(37, CommonFunctions.GetMaxAvailableBackId());
        Assert.True(CommonFunctions.IsAllLevelsCompleted());
        // 11 x 20 + 4 x 25 + 5 x 30 + 12 x 35 + 5 x 40 levels
        Assert.Equal(1090, CommonFunctions.GetUserLinearLevel());
        Assert.Equal(1090, CommonFunctions.GetMaxUserLinearLevel());
    }

    [Theory]
    // won levels on location 4, time since the last adventure -> available, waiting for time
    [InlineData(9, 5000f, false, false)]
    [InlineData(10, 5000f, true, false)]
    [InlineData(10, 1000f, false, true)]
    public void Adventure_availability_on_location_four(int wonOnFour, float sinceLast, bool expected, bool expectedWait)
    {
        OpenUpTo(4);
        WonRange(4, 1, wonOnFour);
        U.m_timeFromLastAdventure = sinceLast;

        Assert.Equal(expected, CommonFunctions.IsAdventureAvailable(out var wait));
        Assert.Equal(expectedWait, wait);
    }

    [Theory]
    // furthest location, won levels on it, time since the last adventure -> available, waiting for time
    [InlineData(3, 20, 5000f, false, false)]
    [InlineData(5, 0, 5000f, true, false)]
    [InlineData(4, 10, 1800f, false, true)]
    [InlineData(4, 10, 1800.5f, true, false)]
    [InlineData(5, -5, 5000f, true, false)] // past location 4, a gap there at level 5 does not matter
    public void The_adventure_opens_from_location_four_after_a_pause_above_1800_seconds(int furthest, int won, float sinceLast, bool expected, bool expectedWait)
    {
        OpenUpTo(furthest);
        if (won > 0) WonRange(furthest, 1, won);
        if (won < 0) U.SetFlag(User.LevelResultKey(4, -won), "");
        U.m_timeFromLastAdventure = sinceLast;
        Assert.Equal(furthest, CommonFunctions.GetMaxAvailableBackId());

        Assert.Equal(expected, CommonFunctions.IsAdventureAvailable(out var wait));
        Assert.Equal(expectedWait, wait);
    }

    [Fact]
    public void A_running_adventure_is_always_available_and_early_players_see_no_adventure()
    {
        Assert.False(CommonFunctions.IsAdventureAvailable(out _));
        Assert.False(CommonFunctions.IsAdventureButtonShouldBeShown());

        U.SetFlag("adventure_levels", "3_1");
        Assert.True(CommonFunctions.IsAdventureAvailable(out _));

        U.SetFlag("adventure_levels", "");
        Globals.gActiveAdventure = new AdventureInfo();
        Assert.True(CommonFunctions.IsAdventureAvailable(out _));

        Globals.gActiveAdventure = null;
        Won(2, 5);
        Assert.True(CommonFunctions.IsAdventureButtonShouldBeShown());
    }

    [Theory]
    [InlineData(0, 0)] [InlineData(1, 10)] [InlineData(5, 100)] [InlineData(6, 100)] [InlineData(40, 100)]
    public void Undo_prices(int useId, int expected) => Assert.Equal(expected, CommonFunctions.GetUndoCostByUseId(useId));

    [Theory]
    [InlineData(0, "", 0)] [InlineData(6, "", 0)] [InlineData(0, "yes", 50)] [InlineData(3, "yes", 125)] [InlineData(6, "yes", 175)]
    public void Extra_card_prices_start_after_the_free_first_purchase(int useId, string tutorDone, int expected)
    {
        U.SetFlag("was_buy_5_card_tutor", tutorDone);
        Assert.Equal(expected, CommonFunctions.GetBuyCardsCostByUseId(useId));
    }

    [Theory]
    [InlineData(1, 1, 25)] [InlineData(1, 2, 40)] [InlineData(1, 3, 60)]
    [InlineData(12, 1, 30)] [InlineData(12, 2, 50)] [InlineData(16, 1, 35)] [InlineData(16, 2, 60)]
    [InlineData(21, 1, 40)] [InlineData(21, 2, 70)] [InlineData(33, 1, 45)] [InlineData(33, 2, 80)] [InlineData(33, 3, 120)]
    public void Stars_needed_for_achievements(int location, int achievement, int expected) =>
        Assert.Equal(expected, CommonFunctions.GetNeededStarsCountForAchievement(location, achievement));

    [Theory]
    // booster, level, won, tutor flag -> tutorial due, offered (at location 1 unless given)
    [InlineData("booster_bomb", 6, false, "", true, true)]
    [InlineData("booster_bomb", 6, true, "", false, true)]
    [InlineData("booster_bomb", 5, false, "", false, false)]
    [InlineData("booster_bomb", 5, false, "yes", false, true)]
    [InlineData("booster_jokers", 4, false, "", true, true)]
    [InlineData("booster_rocket", 8, false, "yes", false, true)]
    [InlineData("mix_cards", 6, false, "", false, false)]
    [InlineData("mix_cards", 6, false, "yes", false, true)]
    [InlineData("booster_rocket", 8, false, "", true, true)]
    [InlineData("booster_rocket", 8, true, "", false, true)]
    [InlineData("booster_rocket", 9, false, "", false, false)]
    [InlineData("booster_jokers", 4, true, "", false, true)]
    [InlineData("booster_bomb", 6, false, "", false, false, 2)] // level 6 of location 2
    public void Booster_tutorials_and_offers_at_level_start(string booster, int level, bool won, string tutor, bool expectedTutorial, bool expectedOffer, int location = 1)
    {
        var tutorFlag = booster switch
        {
            "booster_bomb" => "was_bomb_tutor",
            "booster_jokers" => "was_joker_tutor",
            "booster_rocket" => "was_rocket_tutor",
            _ => $"was_{booster}_tutor",
        };
        U.SetFlag(tutorFlag, tutor);
        if (won) Won(1, level);

        Assert.Equal(expectedTutorial, CommonFunctions.IsNeedBoosterTutorialOnLevelStartDialog(booster, location, level));
        Assert.Equal(expectedOffer, CommonFunctions.IsBoosterAvailableOnLevelStartDialog(booster, location, level));
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void The_heart_of_a_won_level_comes_back_unless_unlimited_hearts_run()
    {
        U.m_hearts = 4;
        CommonFunctions.ReturnHeartAfterWinLevel();
        Assert.Equal(5, U.m_hearts);

        U.m_unlimitedHeartsTimeLeft = 10;
        CommonFunctions.ReturnHeartAfterWinLevel();
        Assert.Equal(5, U.m_hearts);
    }

    [Fact]
    public void The_crown_is_read_from_the_game_board_and_unlocked_by_level_ten()
    {
        Assert.Equal(0, CommonFunctions.GetCrownValueOnStartLevel());
        Assert.Equal(1, _rt.AssertionCount);
        _rt.SetBoard<GameBoard>(BoardType.GAME_BOARD).m_crownValueOnStartLevel = 2;
        Assert.Equal(2, CommonFunctions.GetCrownValueOnStartLevel());

        Assert.False(CommonFunctions.IsCrownCanBeEnabled(0));
        Won(1, 10);
        Assert.True(CommonFunctions.IsCrownCanBeEnabled(0));
        Assert.False(CommonFunctions.IsCrownCanBeEnabled(2));
    }

    [Fact]
    public void The_more_games_button_is_missing_only_in_the_vesk_build()
    {
        Assert.True(CommonFunctions.IsMoreGamesButtonAvailable());
        Globals.gVeskBuild = true;
        Assert.False(CommonFunctions.IsMoreGamesButtonAvailable());
    }
}
