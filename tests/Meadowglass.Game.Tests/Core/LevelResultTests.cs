/*
 * Checks what the profile records when levels start, are won or are lost, along with the tutorial
 * skip, the end of an adventure and the purchase history. Nearly all of this state lives in string
 * flags under composed keys, such as lr_ with location and level for a result, so tests write
 * flags directly to set up a past and read them back after one call. The last level's record, the
 * active task and the rating request are globals instead. Analytics are checked through the
 * runtime's log or the events the local service wrote to its file.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

public sealed class LevelResultTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private User U => _rt.User;

    /// <summary>
    /// The runtime is built by the field initializer, which runs before this body, so the profile
    /// is there to load. Each test case has its own instance.
    /// </summary>
    public LevelResultTests() => U.Load();

    public void Dispose() => _rt.Dispose();

    /// <summary>What the analytics service wrote so far.</summary>
    private IReadOnlyList<ServiceEvent> Written() => EventLog.ReadFile(((LocalEventAnalytics)_rt.Runtime.Services.Analytics).Events.Path);

    /// <summary>
    /// Writes results straight into the flags for both end levels and all between. Since
    /// LevelFinsihed is not run, no chest stars, achievements or win sequences come of it, and a
    /// test sees only the effects of its own later win.
    /// </summary>
    private void Won(int location, int fromLevel, int toLevel, int stars = 3)
    {
        for (var level = fromLevel; level <= toLevel; level++) U.SetFlag(User.LevelResultKey(location, level), stars.ToString(CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(null, -1)]
    [InlineData("0", 0)]
    [InlineData("2", 2)]
    [InlineData("7", 3)]
    public void A_result_reads_as_minus_one_or_capped_at_three(string? stored, int expected)
    {
        // With null no flag is written at all, which must read as -1 and so differ from a stored
        // 0.
        if (stored != null) U.SetFlag("lr_4_2", stored);
        Assert.Equal(expected, U.GetLevelResult(4, 2));
    }

    [Fact]
    public void A_first_win_records_stars_chest_stars_and_share_wins_and_a_worse_win_only_the_streak()
    {
        // The last level's record has to name the same location and level as the win, or
        // m_nowResult would not take the stars.
        Globals.gLastLevelInfo.m_mapBackId = 3;
        Globals.gLastLevelInfo.m_levelId = 5;
        U.SetFlag("lose_level_count_3_5", "2");
        U.SetFlag("level_los_sequence", "2");

        U.LevelFinsihed(3, 5, 2);

        Assert.Equal("2", U.GetFlag("lr_3_5"));
        Assert.Equal(2, U.GetChestStarsCount());
        Assert.Equal(1, U.GetIntFlag("share_wins", 0));
        Assert.Equal(2, Globals.gLastLevelInfo.m_nowResult);
        Assert.Equal("", U.GetFlag("lose_level_count_3_5"));
        Assert.True(_rt.LogContains("Analytics level up:"));

        // Set again so that the second win is seen to clear it too. That win has 1 star against a
        // stored 2: result and chest stars stay, but the win sequence counts both wins and stands
        // at 2.
        U.SetFlag("level_los_sequence", "2");
        U.LevelFinsihed(3, 5, 1);

        Assert.Equal("2", U.GetFlag("lr_3_5"));
        Assert.Equal(2, U.GetChestStarsCount());
        Assert.Equal("0", U.GetFlag("level_los_sequence"));
        Assert.Equal("2", U.GetFlag("level_win_sequence"));
    }

    [Fact]
    public void An_improvement_adds_only_the_new_stars()
    {
        U.LevelFinsihed(1, 3, 2);
        // The second win adds 3 - 2 = 1 star to the chest count, which makes 3 in all and not 5.
        U.LevelFinsihed(1, 3, 3);
        Assert.Equal(3, U.GetChestStarsCount());
        Assert.Equal(3, U.GetLevelResult(1, 3));
    }

    [Fact]
    public void A_chest_level_win_writes_its_result_but_no_chest_stars_or_achievement()
    {
        // Location 1 has 20 ordinary levels, so 21 is its chest level. The result is stored like
        // any other, but its 3 stars go neither to the chest count nor toward an achievement.
        Won(1, 1, 20);
        U.SetFlag("chest_stars", "0");
        U.LevelFinsihed(1, 21, 3);
        Assert.Equal(3, U.GetLevelResult(1, 21));
        Assert.Equal(0, U.GetChestStarsCount());
        Assert.Equal("", U.GetFlag("achievement"));
    }

    [Fact]
    public void The_win_that_reaches_an_achievement_sets_it_once()
    {
        Won(2, 1, 7); // 21 stars; the first achievement of 20 levels needs 25
        U.LevelFinsihed(2, 8, 3);
        Assert.Equal("", U.GetFlag("achievement"));
        // The win before brought 21 + 3 = 24 stars, one short. These 2 make 26, past the 25
        // needed, and the flag takes the location and the number of the achievement.
        U.LevelFinsihed(2, 9, 2);
        Assert.Equal("2_1", U.GetFlag("achievement"));
    }

    [Theory]
    // location, stars -> share wins
    [InlineData(1, 3, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 3, 1)]
    [InlineData(1000, 2, 1)]
    public void Share_wins_count_wins_of_two_stars_or_more_outside_location_one(int location, int stars, int expected)
    {
        // Every case is a first win, as no result is stored for the level. Both conditions must
        // hold: 3 stars in location 1 count nothing, and neither does 1 star in location 2.
        U.LevelFinsihed(location, 1, stars);
        Assert.Equal(expected, U.GetIntFlag("share_wins", 0));
    }

    [Theory]
    // the last level's record, location and level -> its result after a 2-star win of level 5 of location 3
    [InlineData(3, 5, 2)]
    [InlineData(3, 6, 0)]
    [InlineData(4, 5, 0)]
    public void The_last_level_record_takes_the_stars_only_when_it_is_of_the_won_level(int recordLocation, int recordLevel, int expected)
    {
        Globals.gLastLevelInfo.m_mapBackId = recordLocation;
        Globals.gLastLevelInfo.m_levelId = recordLevel;
        // Zeroed first, so that a value of 0 afterwards shows the record was left alone. Location
        // and level must both match; one of them is not enough.
        Globals.gLastLevelInfo.m_nowResult = 0;
        U.LevelFinsihed(3, 5, 2);
        Assert.Equal(expected, Globals.gLastLevelInfo.m_nowResult);
    }

    [Theory]
    // location 2 has 20 levels: achievements at 25, 40 and 60 stars; levels won with 3 stars before, the next one won with 3
    [InlineData(13, "2_2")] // 39 -> 42: the first was held already, the second is reached
    [InlineData(19, "2_3")] // 57 -> 60
    [InlineData(20, "")] // 60 held, the chest level adds nothing
    [InlineData(7, "")] // 21 -> 24
    public void A_win_sets_the_first_achievement_it_reaches_that_was_not_held(int wonBefore, string expected)
    {
        Won(2, 1, wonBefore);
        // With 20 levels won before, this plays level 21, the chest level.
        U.LevelFinsihed(2, wonBefore + 1, 3);
        Assert.Equal(expected, U.GetFlag("achievement"));
    }

    [Fact]
    public void Adventure_wins_set_no_achievement()
    {
        Won(1000, 1, 3); // 9 stars; 6 levels would give an achievement at 10
        // The win makes 9 + 3 = 12 stars, which is past 10, so only the location keeps the
        // achievement from being set.
        U.LevelFinsihed(1000, 4, 3);
        Assert.Equal(3, U.GetLevelResult(1000, 4));
        Assert.Equal("", U.GetFlag("achievement"));
    }

    [Theory]
    // stored result -> the loss counter after one loss
    [InlineData(null, 1)]
    [InlineData("0", 1)]
    [InlineData("1", 0)]
    public void A_loss_counts_toward_a_level_with_no_result_above_zero(string? result, int expected)
    {
        if (result != null) U.SetFlag("lr_1_4", result);
        U.LevelLoss(1, 4);
        // For a level that already has a star nothing is written, and the 0 comes from the default
        // given to the reader.
        Assert.Equal(expected, U.GetIntFlag("lose_level_count_1_4", 0));
        Assert.Equal(expected, U.GetUnpassedLevelLoseCount(1, 4));
    }

    [Theory]
    // login id, stars of a second win of a 2-star level -> posts to the cloud
    [InlineData("player_1", 3, 1)]
    [InlineData("player_1", 1, 1)]
    [InlineData("", 3, 0)]
    public void Every_win_with_a_login_saves_the_cloud_copy(string loginId, int stars, int expectedPosts)
    {
        // The level is already won with 2 stars, so the 1-star case improves nothing and must
        // still post. Only the empty login id stops it.
        U.SetFlag("lr_2_3", "2");
        var http = ScriptedHttp.Install(_rt);
        http.Replies.Enqueue(ScriptedHttp.Text("ok"));
        Globals.gFacebookId = loginId;
        U.LevelFinsihed(2, 3, stars);
        // The post goes out while the services are pumped, so a few rounds come before the count.
        for (var i = 0; i < 3; i++) _rt.Runtime.Services.Pump();
        Assert.Equal(expectedPosts, http.Posts.Count(p => p.Url.Contains("/save_mobile.php", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Every third win in a row raises the difficulty by one, up to 2, and sets the sequence back
    /// to 0. Six wins from 0 go to 1 at the third and 2 at the sixth. At the top the sequence still
    /// restarts, and two wins only leave it at 2.
    /// </summary>
    [Theory]
    // difficulty, wins in a row -> difficulty, win sequence
    [InlineData(0, 3, "1", "0")]
    [InlineData(2, 3, "2", "0")]
    [InlineData(1, 2, "1", "2")]
    [InlineData(0, 6, "2", "0")]
    public void Wins_in_a_row_raise_the_difficulty(int difficulty, int wins, string expectedDifficulty, string expectedSequence)
    {
        U.SetFlag("difficulty", difficulty.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < wins; i++) U.LevelFinsihed(1, 1, 1);
        Assert.Equal(expectedDifficulty, U.GetFlag("difficulty"));
        Assert.Equal(expectedSequence, U.GetFlag("level_win_sequence"));
    }

    [Theory]
    [InlineData(2, 3, "1", "0")]
    [InlineData(0, 3, "0", "0")]
    [InlineData(1, 2, "1", "2")]
    public void Losses_in_a_row_lower_the_difficulty(int difficulty, int losses, string expectedDifficulty, string expectedSequence)
    {
        U.SetFlag("difficulty", difficulty.ToString(CultureInfo.InvariantCulture));
        // A win sequence is in place so that the losses can be seen to clear it.
        U.SetFlag("level_win_sequence", "2");
        for (var i = 0; i < losses; i++) U.LevelLoss(1, 1);
        Assert.Equal(expectedDifficulty, U.GetFlag("difficulty"));
        Assert.Equal(expectedSequence, U.GetFlag("level_los_sequence"));
        Assert.Equal("0", U.GetFlag("level_win_sequence"));
        // Unlike the loss sequence, which returns to 0 at the third loss, this row goes on
        // counting: after three losses the one is 0 and the other 3.
        Assert.Equal(losses, U.GetIntFlag("level_los_row", 0));
    }

    [Fact]
    public void A_loss_counts_toward_the_level_only_while_it_is_unwon()
    {
        U.LevelLoss(1, 2);
        U.LevelLoss(1, 2);
        Assert.Equal(2, U.GetUnpassedLevelLoseCount(1, 2));

        U.SetFlag("lr_1_3", "1");
        U.LevelLoss(1, 3);
        // The flag is still empty and not 0: a loss of a won level does not touch it.
        Assert.Equal("", U.GetFlag("lose_level_count_1_3"));
        Assert.Equal(0, U.GetUnpassedLevelLoseCount(1, 3));
    }

    [Fact]
    public void The_auto_tester_skips_streaks_and_difficulty()
    {
        Globals.gLevelTesterInfo.m_active = true;
        U.SetFlag("difficulty", "2");
        // Three losses would otherwise take the difficulty from 2 to 1. The stored flag keeps its
        // 2, while GetLevelDifficulty answers 0 as long as the tester is active.
        for (var i = 0; i < 3; i++) U.LevelLoss(1, 1);
        Assert.Equal("2", U.GetFlag("difficulty"));
        Assert.Equal(0, U.GetLevelDifficulty());
        U.LevelFinsihed(1, 1, 2);
        // The win is not counted in the sequence, yet its result is stored as usual.
        Assert.Equal("0", U.GetFlag("level_win_sequence"));
        Assert.Equal(2, U.GetLevelResult(1, 1));
    }

    [Fact]
    public void The_difficulty_string_shows_the_raw_sequences()
    {
        U.SetFlag("difficulty", "1");
        U.SetFlag("level_win_sequence", "2");
        // The loss sequence was not set here and shows as 0.
        Assert.Equal("1 w2 l0", U.GetDifficultyString());
    }

    /// <summary>
    /// The level number is tied to its location: level 10 asks in location 2 but not in 1 or 3. A
    /// was_rate of yes stops the request.
    /// </summary>
    [Theory]
    [InlineData(1, 18, "", true)]
    [InlineData(1, 12, "", true)]
    [InlineData(2, 10, "", true)]
    [InlineData(1, 18, "yes", false)]
    [InlineData(1, 17, "", false)]
    [InlineData(1, 10, "", false)]
    [InlineData(3, 10, "", false)]
    public void The_first_win_of_certain_levels_asks_for_a_rating(int location, int level, string wasRate, bool expected)
    {
        U.SetFlag("was_rate", wasRate);
        U.LevelFinsihed(location, level, 1);
        Assert.Equal(expected, Globals.gNeedRateDialog);

        // The request is cleared by hand, then the same level is won again with more stars. An
        // improvement is not a first win, so the request must stay off.
        Globals.gNeedRateDialog = false;
        U.LevelFinsihed(location, level, 3);
        Assert.False(Globals.gNeedRateDialog);
    }

    [Fact]
    public void Level_start_counts_and_names_the_kind_of_level()
    {
        U.LevelStarted(1, 21);
        U.LevelStarted(1, 3);
        Assert.Equal(2, U.GetIntFlag("levels_start_count", 0));
        Assert.True(_rt.LogContains("Analytics event: chest_level_started"));
        // The text before the name matters: level_started alone would also be found inside
        // chest_level_started.
        Assert.True(_rt.LogContains("Analytics event: level_started"));

        U.LevelStarted(1000, 7); // 6 adventure levels, then the dragon
        Assert.True(_rt.LogContains("Analytics event: dragon_level_started"));
    }

    [Fact]
    public void The_tutorial_skip_grants_location_one_and_opens_location_two()
    {
        // Below 5, so that the hearts given by the skip show.
        U.m_hearts = 4;

        U.SkipTutorAndFirstLevels();

        // 60 is the full score of location 1, 20 levels with 3 stars each. The chest count further
        // down stays at 0, so these granted stars do not feed the chest.
        Assert.Equal(60, U.GetMapBackStarsCount(1));
        Assert.Equal(2, CommonFunctions.GetMaxAvailableBackId());
        Assert.Equal(1, CommonFunctions.GetMaxAvailableLevelOnBack(2));
        Assert.Equal(5, U.m_hearts);
        Assert.Equal(2, U.GetIntFlag("booster_rocket", 0));
        Assert.Equal("503", U.GetFlag("update_str"));
        Assert.Equal(0, U.GetChestStarsCount());
        Assert.Equal("map", _rt.App.LoadingScene);
    }

    [Fact]
    public void Chest_stars_never_fall_below_zero_and_gains_feed_a_star_task()
    {
        Globals.gActiveTask = new GameTask { m_type = GameTaskType.COLLECT_STARS, m_need = 10 };
        U.ChangeChestStarsCount(4);
        // 4 - 20 would be -16: the count stops at 0 and one assertion is raised. The task keeps
        // the 4 stars it gained, as a loss is not taken from it.
        U.ChangeChestStarsCount(-20);
        Assert.Equal(0, U.GetChestStarsCount());
        Assert.Equal(4, Globals.gActiveTask.m_have);
        Assert.Equal(1, _rt.AssertionCount);
    }

    [Fact]
    public void Ending_an_adventure_clears_it_and_moves_its_length()
    {
        U.SetFlag("adventure_levels", "3_4_5_6");
        U.SetFlag("adventure_tasks", "x");
        U.SetFlag("lr_1000_1", "2");
        U.SetFlag("lr_1000_30", "1");

        // Called twice to show that the length change adds up: each call with false takes one from
        // adv_add_levels, giving -2. The adventure still has 6 levels after that, the same length
        // as in the tests that leave the flag alone.
        U.DeleteAdventureInfo(false);
        U.DeleteAdventureInfo(false);

        Assert.Equal("", U.GetFlag("adventure_levels"));
        Assert.Equal("", U.GetFlag("adventure_tasks"));
        Assert.Equal(-1, U.GetLevelResult(1000, 1));
        Assert.Equal(-1, U.GetLevelResult(1000, 30));
        Assert.Equal(-2, U.GetIntFlag("adv_add_levels", 0));
        Assert.Equal(6, CommonFunctions.GetLevelsInAdventureCount());
    }

    [Fact]
    public void Purchase_records_keep_the_ten_newest()
    {
        for (var i = 1; i <= 11; i++)
        {
            // The play time goes into the record behind the product id, so each purchase gets a
            // time of its own to be checked.
            U.m_inGameTime = i * 100;
            U.AddRealPurchaseInfo($"sku{i}");
        }

        // The total goes on past the records kept: 11 purchases are counted while ten slots hold
        // sku11 (slot 0) down to sku2 (slot 9). With its record gone, sku1 no longer counts as
        // bought.
        Assert.Equal(11, U.GetRealPurchasesCount());
        Assert.Equal("sku11|1100", U.GetFlag("real_purchase_0"));
        Assert.Equal("sku2|200", U.GetFlag("real_purchase_9"));
        Assert.False(U.IsWasRealPurchase("sku1"));
        Assert.True(U.IsWasRealPurchase("sku2"));

        U.m_inGameTime = 1500;
        Assert.Equal("sku11", U.GetLastPurchaseInfo(out var since));
        // The time since the purchase is the present play time less the recorded one: 1500 - 1100
        // = 400.
        Assert.Equal(400, since);
    }

    [Theory]
    [InlineData("com.kestrelworks.meadowglassstoreoffer1|50", "com.kestrelworks.meadowglassstoreoffer", false)]
    [InlineData("com.kestrelworks.meadowglassstoreoffer|50", "com.kestrelworks.meadowglassstoreoffer", true)]
    [InlineData("com.kestrelworks.meadowglassstoreoffer|50", "storeoffer", false)]
    [InlineData("com.kestrelworks.meadowglassstoreoffer|50", "", false)]
    public void A_purchase_matches_only_its_own_product_id(string record, string sku, bool expected)
    {
        // Slot 3 is filled while those before it are empty, so the search must not stop at the
        // first empty slot. The id has to equal the whole part before the bar: a longer id, a
        // piece of it or an empty text is no match.
        U.SetFlag("real_purchase_3", record);
        Assert.Equal(expected, U.IsWasRealPurchase(sku));
    }

    /// <summary>
    /// An empty record is the normal case of no purchase: no id, the very large time and no
    /// assertion. An unreadable time keeps the id and counts as 0, so the result is the whole play
    /// time of 1000. A record of three parts is treated as none, but asserted.
    /// </summary>
    [Theory]
    [InlineData("", "", 99999999, 0)]
    [InlineData("coins200|x", "coins200", 1000, 1)]
    [InlineData("a|b|c", "", 99999999, 1)]
    public void A_last_purchase_record_of_another_shape_is_asserted(string record, string expectedSku, int expectedTime, int assertions)
    {
        U.m_inGameTime = 1000;
        U.SetFlag("real_purchase_0", record);
        Assert.Equal(expectedSku, U.GetLastPurchaseInfo(out var t));
        Assert.Equal(expectedTime, t);
        Assert.Equal(assertions, _rt.AssertionCount);
    }

    [Theory]
    // location, level -> the start event (location 1 has 20 levels then its chest, the adventure 6 then the dragon)
    [InlineData(1, 20, "level_started")]
    [InlineData(1, 21, "chest_level_started")]
    [InlineData(3, 1, "level_started")]
    [InlineData(1000, 6, "adventure_level_started")]
    [InlineData(1000, 7, "dragon_level_started")]
    public void A_level_start_reports_its_kind_the_progression_and_the_start_count(int location, int level, string expected)
    {
        U.SetFlag("levels_start_count", "4");
        // A booster left from an earlier level, so that the start can be seen to empty the
        // statistics.
        Globals.gUsedBoostersInGameForStat["booster_bomb"] = 1;

        U.LevelStarted(location, level);

        var events = Written();
        // Compares the whole list of custom events, so a second start event of another kind would
        // fail the test as well.
        Assert.Equal(new[] { expected }, events.Where(e => e.Kind == "custom").Select(e => e.Name));
        Assert.Equal(5, Assert.Single(events, e => e.Name == "levels_start_count").Field("value").GetInt32());
        // The expected name comes from the same function the game has for it. This checks that the
        // event is sent once under that id, not how the id is formed.
        Assert.Equal(DevToDevRealization.GetLevelLinearStrIdForProgresionEvent(location, level),
            Assert.Single(events, e => e.Kind == "progression_start").Name);
        Assert.Empty(Globals.gUsedBoostersInGameForStat);
    }

    /// <summary>
    /// Chest stars grow by the difference to the stored result, and a level-up is reported only
    /// when that result was missing or 0 and the win has a star. From 0 to 2 gives 2 stars and one
    /// level-up; from 1 to 2 gives 1 star and none. A win with 0 stars leaves a missing result
    /// missing, so it still reads -1.
    /// </summary>
    [Theory]
    // stored result, stars of the win -> result after, chest stars gained, level-ups reported
    [InlineData(null, 0, -1, 0, 0)]
    [InlineData(null, 1, 1, 1, 1)]
    [InlineData("0", 0, 0, 0, 0)]
    [InlineData("0", 2, 2, 2, 1)]
    [InlineData("1", 2, 2, 1, 0)]
    [InlineData("1", 1, 1, 0, 0)]
    [InlineData("2", 3, 3, 1, 0)]
    public void Only_a_better_win_writes_stars_and_only_a_first_win_is_a_level_up(string? stored, int stars, int expectedResult, int expectedChest, int expectedLevelUps)
    {
        Won(1, 1, 4);
        if (stored != null) U.SetFlag("lr_1_5", stored);
        U.SetFlag("chest_stars", "0");

        U.LevelFinsihed(1, 5, stars);

        Assert.Equal(expectedResult, U.GetLevelResult(1, 5));
        Assert.Equal(expectedChest, U.GetChestStarsCount());
        var events = Written();
        Assert.Equal(expectedLevelUps, events.Count(e => e.Kind == "level_up"));
        Assert.Equal(expectedLevelUps, events.Count(e => e.Kind == "current_level"));
    }

    [Fact]
    public void An_improvement_reaches_an_achievement_only_by_the_stars_it_adds()
    {
        Won(2, 1, 7); // 21 stars
        U.SetFlag("lr_2_8", "1"); // 22; the first achievement needs 25
        // Only 3 - 1 = 2 stars are new. Counting all 3 on top of the 22 would make 25 and set the
        // achievement one win too early. The next win lands on exactly 25, which is enough.
        U.LevelFinsihed(2, 8, 3); // 24
        Assert.Equal("", U.GetFlag("achievement"));
        U.LevelFinsihed(2, 9, 1); // 25
        Assert.Equal("2_1", U.GetFlag("achievement"));
    }

    [Fact]
    public void A_win_ends_the_loss_row()
    {
        U.SetFlag("level_los_row", "4");
        U.LevelFinsihed(1, 1, 1);
        Assert.Equal("0", U.GetFlag("level_los_row"));
    }

    [Fact]
    public void A_won_level_has_no_unpassed_losses_even_with_an_old_loss_count()
    {
        U.SetFlag("lose_level_count_1_4", "3");
        Assert.Equal(3, U.GetUnpassedLevelLoseCount(1, 4));
        // The loss count itself stays stored; the reader gives 0 because the level now has a
        // result above zero.
        U.SetFlag("lr_1_4", "1");
        Assert.Equal(0, U.GetUnpassedLevelLoseCount(1, 4));
    }

    /// <summary>
    /// Reaching exactly 0 is allowed and raises nothing. One more star taken is cut off at 0 and
    /// asserted once.
    /// </summary>
    [Theory]
    // chest stars, change -> chest stars after, assertions
    [InlineData(4, -4, 0, 0)]
    [InlineData(4, -5, 0, 1)]
    [InlineData(4, 2, 6, 0)]
    public void Chest_stars_may_fall_to_zero_but_not_below(int have, int delta, int expected, int assertions)
    {
        U.SetFlag("chest_stars", have.ToString(CultureInfo.InvariantCulture));
        U.ChangeChestStarsCount(delta);
        Assert.Equal(expected, U.GetChestStarsCount());
        Assert.Equal(assertions, _rt.AssertionCount);
    }

    [Fact]
    public void The_tutorial_skip_marks_every_tutorial_seen_and_forgets_the_last_level()
    {
        // This keeps a reference to the record, and the last check reads through it. The skip
        // therefore has to reset the fields of this same object; putting a new one in the global
        // would leave the old values here.
        var last = Globals.gLastLevelInfo;
        (last.m_mapBackId, last.m_levelId, last.m_prevResult, last.m_nowResult, last.m_dragonLevel) = (1, 5, 1, 2, true);

        U.SkipTutorAndFirstLevels();

        foreach (var tutor in new[] { "was_undo_tutor", "was_add_star_tutor", "was_bomb_tutor", "was_rocket_tutor", "was_joker_tutor", "was_combo_tutor" })
            Assert.Equal("yes", U.GetFlag(tutor));
        Assert.Equal((-1, -1, 0, 0, false), (last.m_mapBackId, last.m_levelId, last.m_prevResult, last.m_nowResult, last.m_dragonLevel));
    }

    [Fact]
    public void Purchase_records_beyond_the_ten_newest_are_not_kept()
    {
        // Twelve purchases for ten slots, numbered 0 to 9: the two oldest must drop out and not
        // move on into slots 10 and 11.
        for (var i = 1; i <= 12; i++) U.AddRealPurchaseInfo($"sku{i}");
        Assert.Equal("", U.GetFlag("real_purchase_10"));
        Assert.Equal("", U.GetFlag("real_purchase_11"));
    }
}
