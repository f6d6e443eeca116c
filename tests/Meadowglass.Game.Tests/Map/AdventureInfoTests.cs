/*
 * Checks how AdventureInfo.Init fills an adventure with levels, goals and remaining time. A test
 * first writes profile flags, such as the locations won, the added levels or a stored adventure,
 * and then calls Start, which runs Init; the result is read from the object and from the flags
 * that Init wrote back. Stored levels and goals are judged separately, so one can be replaced
 * while the other stays. GoalLength is also checked directly, as a plain function of position and
 * count.
 */
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The adventure's levels and goals: generated, stored in the profile flags and read back.</summary>
public sealed class AdventureInfoTests : IDisposable
{
    /// <summary>
    /// Holds the user whose flags Init reads and writes, so the tests pass nothing to AdventureInfo
    /// itself.
    /// </summary>
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private User U => _rt.User;

    /// <summary>Locations 1 to furthest − 1 finished, so <paramref name="furthest"/> is the furthest open one.</summary>
    private void OpenUpTo(int furthest)
    {
        // Writes only the last level of a finished location and the first of the next, which is
        // enough to mark progress. For 3 these are the last of 1, the first of 2, the last of 2
        // and the first of 3; for 1 nothing is written.
        for (var l = 1; l < furthest; l++)
        {
            U.SetFlag($"lr_{l}_{CommonFunctions.GetLevelsInLocationCount(l)}", "3");
            U.SetFlag($"lr_{l + 1}_1", "3");
        }
    }

    /// <summary>
    /// Init looks at the flags at once, so whatever a test wants to store has to be set before this
    /// call.
    /// </summary>
    private static AdventureInfo Start()
    {
        var a = new AdventureInfo();
        a.Init();
        return a;
    }

    /// <summary>
    /// The count is 6 plus the added levels, held between 6 and 12: -3 would give 3 and becomes 6,
    /// 4 gives 10, and 9 would give 15 and becomes 12.
    /// </summary>
    [Theory]
    [InlineData(-3, 6)]
    [InlineData(0, 6)]
    [InlineData(4, 10)]
    [InlineData(9, 12)]
    public void A_new_adventure_has_six_levels_plus_the_added_ones_clamped_and_stores_them(int added, int n)
    {
        OpenUpTo(6);
        U.SetFlag("adv_add_levels", added.ToString(CultureInfo.InvariantCulture));
        var a = Start();
        Assert.Equal(n, a.m_adventureLevels.Count);
        // Levels are stored flat as location, level, location, level, so n levels make 2n numbers.
        var numbers = U.GetFlag("adventure_levels").Split('_').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(2 * n, numbers.Count);
        Assert.Equal(a.m_adventureLevels.SelectMany(p => new[] { p.Key, p.Value }), numbers);
        Assert.Equal(a.m_levelAdditionalTasksInfo, U.GetFlag("adventure_tasks").Split('_'));
        Assert.Equal(AdventureInfo.AdventureDurationSeconds, a.m_activeTimeLeft);
        for (var i = 0; i < n; i++)
        {
            var goal = a.m_levelAdditionalTasksInfo[i];
            // Goals take turns by position, 's' on even indexes and 'n' on odd ones. The
            // characters after that letter are the goal's values, whose number GoalLength gives.
            Assert.Equal(i % 2 == 0 ? 's' : 'n', goal[0]);
            Assert.Equal(AdventureInfo.GoalLength(i, n), goal.Length - 1);
        }
        Assert.Equal(a.m_adventureLevels.Count, a.m_adventureLevels.Distinct().Count());
    }

    /// <summary>
    /// The first third has two values, the last has three, and between them the lengths alternate,
    /// starting with three. With six levels, indexes 0 and 1 give 2, index 2 gives 3, index 3 gives
    /// 2, and the rest give 3.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 2, 2, 3, 2, 3, 3 })]
    [InlineData(12, new[] { 2, 2, 2, 2, 3, 2, 3, 2, 3, 3, 3, 3 })]
    // Both edges of the middle third: 9 levels end it at 6 (2N/3), 10 levels start the alternation at 3 (N/3).
    [InlineData(9, new[] { 2, 2, 2, 3, 2, 3, 2, 3, 3 })]
    [InlineData(10, new[] { 2, 2, 2, 3, 2, 3, 2, 3, 3, 3 })]
    public void Goals_grow_from_two_values_to_three(int n, int[] lengths) =>
        Assert.Equal(lengths, Enumerable.Range(0, n).Select(i => AdventureInfo.GoalLength(i, n)));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_location_four_furthest_the_levels_alternate_between_three_and_four_near_their_own_number(int seed)
    {
        // Seeded before Start, so a failing choice of levels can be repeated.
        Rng.Seed(seed);
        OpenUpTo(4);
        // Six added levels make the longest adventure, 12, which gives the alternation the most
        // room to fail.
        U.SetFlag("adv_add_levels", "6");
        var a = Start();
        for (var k = 0; k < a.m_adventureLevels.Count; k++)
        {
            var (location, level) = a.m_adventureLevels[k];
            Assert.InRange(location, 3, 4);
            if (k > 0) Assert.NotEqual(a.m_adventureLevels[k - 1].Key, location);
            // k counts from 0, so a level's own number is k + 1 and the choice reaches at most
            // three below it. For k = 5 that is 3 to 6; for k = 0 only 1 is left, as checked after
            // the loop.
            Assert.InRange(level, Math.Max(1, k - 2), Math.Min(20, k + 1));
        }
        Assert.Equal(1, a.m_adventureLevels[0].Value);
    }

    [Fact]
    public void With_location_three_furthest_the_range_widens_down_to_two_and_the_levels_alternate()
    {
        Rng.Seed(4);
        OpenUpTo(3);
        var a = Start();
        for (var k = 0; k < a.m_adventureLevels.Count; k++)
        {
            Assert.InRange(a.m_adventureLevels[k].Key, 2, 3);
            if (k > 0) Assert.NotEqual(a.m_adventureLevels[k - 1].Key, a.m_adventureLevels[k].Key);
        }
        // That message belongs to the fallback used when no range exists; here the widened range
        // from 2 to 3 is a real one.
        Assert.False(_rt.Runtime.LogSink.Contains("No range of locations"));
        // Two locations and levels near their own number: pairs would repeat without the check.
        Assert.Equal(a.m_adventureLevels.Count, a.m_adventureLevels.Distinct().Count());
    }

    [Theory]
    // Below location 3 there is no range: with 2 furthest the lowest would be 1, which is still too low.
    [InlineData(1)]
    [InlineData(2)]
    public void Without_a_range_of_locations_locations_one_and_two_are_used(int furthest)
    {
        OpenUpTo(furthest);
        // Confirms the prepared progress first, so that a wrong setup is not mistaken for a wrong
        // choice of locations.
        Assert.Equal(furthest, CommonFunctions.GetMaxAvailableBackId());
        var a = Start();
        Assert.All(a.m_adventureLevels, p => Assert.InRange(p.Key, 1, 2));
        Assert.True(_rt.Runtime.LogSink.Contains("No range of locations"));
    }

    /// <summary>
    /// With no added levels six are expected, and the twelve stored numbers are just that. Levels,
    /// goals and time are therefore taken over, and the stored list is left as it was.
    /// </summary>
    [Fact]
    public void A_stored_adventure_comes_back_with_its_time_and_goals()
    {
        U.SetFlag("adventure_levels", "3_1_4_1_3_2_4_3_3_4_4_5");
        U.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka2");
        U.SetFlag("adventure_time_left", "1234");
        var a = Start();
        Assert.Equal(new[] { (3, 1), (4, 1), (3, 2), (4, 3), (3, 4), (4, 5) }, a.m_adventureLevels.Select(p => (p.Key, p.Value)));
        Assert.Equal(1234f, a.m_activeTimeLeft);
        Assert.Equal(new[] { "sch", "nqk", "shd", "n1j", "scs", "nka2" }, a.m_levelAdditionalTasksInfo);
        Assert.Equal("3_1_4_1_3_2_4_3_3_4_4_5", U.GetFlag("adventure_levels"));
    }

    /// <summary>
    /// Ten numbers fail the length check before the time is read, so 172800 s remain. Twelve
    /// entries pass it, the time of 500 s is taken, and only then does "x" fail to parse, which is
    /// reported as one assertion.
    /// </summary>
    [Theory]
    // A list of the wrong length keeps the new adventure's 48 hours; one that fails to read has read the time first, and says so.
    [InlineData("3_1_4_1_3_2_4_3_3_4", 172800f, 0)]
    [InlineData("3_1_4_1_3_x_4_3_3_4_4_5", 500f, 1)]
    public void A_stored_level_list_that_is_short_or_does_not_read_is_replaced_and_the_goals_stay(string stored, float timeLeft, int assertions)
    {
        OpenUpTo(5);
        U.SetFlag("adventure_levels", stored);
        U.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka2");
        U.SetFlag("adventure_time_left", "500");
        var a = Start();
        Assert.Equal(timeLeft, a.m_activeTimeLeft);
        Assert.NotEqual(stored, U.GetFlag("adventure_levels"));
        Assert.Equal(12, U.GetFlag("adventure_levels").Split('_').Length);
        // The replacement follows the player's progress: with location 5 furthest, the levels come
        // from 3 to 5.
        Assert.All(a.m_adventureLevels, p => Assert.InRange(p.Key, 3, 5));
        Assert.Equal("sch_nqk_shd_n1j_scs_nka2", U.GetFlag("adventure_tasks"));
        Assert.Equal(assertions, _rt.AssertionCount);
    }

    /// <summary>
    /// Goals must match the levels in number. One too few discards all the goals and makes six new
    /// ones, but the valid level list is not touched.
    /// </summary>
    [Fact]
    public void Five_stored_goals_for_six_levels_are_replaced_while_the_levels_stay()
    {
        U.SetFlag("adventure_levels", "3_1_4_1_3_2_4_3_3_4_4_5");
        U.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs");
        U.SetFlag("adventure_time_left", "99");
        var a = Start();
        Assert.Equal("3_1_4_1_3_2_4_3_3_4_4_5", U.GetFlag("adventure_levels"));
        Assert.Equal(6, a.m_levelAdditionalTasksInfo.Count);
        Assert.Equal(6, U.GetFlag("adventure_tasks").Split('_').Length);
    }

    [Fact]
    public void A_new_adventure_after_the_whole_game_makes_the_adventure_tutorial_due_again()
    {
        OpenUpTo(Globals.gMapBacksCount);
        // OpenUpTo leaves the furthest location unfinished, so its last level and the chest flag
        // are added to make the whole game count as completed.
        U.SetFlag($"lr_{Globals.gMapBacksCount}_{CommonFunctions.GetLevelsInLocationCount(Globals.gMapBacksCount)}", "3");
        U.SetFlag("level_chest", Globals.gMapBacksCount.ToString(CultureInfo.InvariantCulture));
        U.SetFlag("was_adv_tutor", "yes");
        Assert.True(CommonFunctions.IsAllLevelsCompleted());
        Start();
        // Generating the adventure has cleared the flag that marked the tutorial as had.
        Assert.Equal("", U.GetFlag("was_adv_tutor"));
    }
}
