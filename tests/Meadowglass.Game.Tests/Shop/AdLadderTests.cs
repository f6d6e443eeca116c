/*
 * Covers the daily ladder of five ad prizes: its save string, the prize drawn for each step, the
 * cool-down between ads and the change to a new day. xUnit builds the class anew for each test,
 * with a fresh runtime whose device clock moves only when a test sets it, so the test decides when
 * midnight passes. Most checks load a ladder from a save string, call it and read its fields.
 * Reported wraps a call to collect the soft assertions it logs, so that a fallback value and the
 * complaint about it can both be checked.
 */
namespace Meadowglass.Game.Tests.Shop;

/// <summary>The daily ladder of ad prizes: its saved form, its cool-down and the new day.</summary>
public sealed class AdLadderTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    /// <summary>
    /// Ten seconds before midnight: adding 15 s gives 00:00:05 of the next day.
    /// </summary>
    private readonly DayClock _day = new() { Now = new DateTime(2026, 12, 17, 23, 59, 50) };

    public AdLadderTests() => _rt.Runtime.Services.DeviceClock = _day;

    public void Dispose() => _rt.Dispose();

    private sealed class DayClock : Meadowglass.Engine.Services.IDeviceClock
    {
        public DateTime Now { get; set; }
    }

    /// <summary>
    /// Thirteen fields: the active step, the seconds of cool-down left, the day as dd_MM_yyyy, then
    /// a name and a count for each of the five steps, 3 + 5 * 2 = 13.
    /// </summary>
    private const string Saved = "3|512|17_12_2026|booster_bomb|1|mix_cards|1|hearts|2|hearts|900|coins|20";

    [Fact]
    public void The_saved_form_reads_back_and_the_cool_down_is_kept_in_whole_seconds()
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString(Saved);
        Assert.Equal((3, 512f, "17_12_2026"), (ladder.m_activeOfferId, ladder.m_timeLeftToCanShowAd, ladder.m_dateStr));
        // Steps count from 1 and the lists from 0: step 3 is the third pair, and m_prizesCount[4]
        // below belongs to step 5.
        Assert.Equal(("hearts", 2), (ladder.GetPrizeName(3), ladder.GetPrizeCount(3)));
        // The fraction is cut off, not rounded: 512.7 is saved as 512.
        ladder.m_timeLeftToCanShowAd = 512.7f;
        Assert.Equal(Saved, ladder.GetSaveString());
        // Each save's form follows the ladder as it is then.
        ladder.m_timeLeftToCanShowAd = 511f;
        ladder.m_prizesCount[4] = 25;
        Assert.Equal("3|511|17_12_2026|booster_bomb|1|mix_cards|1|hearts|2|hearts|900|coins|25", ladder.GetSaveString());
        ladder.m_prizesCount[4] = 20;
        ladder.m_timeLeftToCanShowAd = 512f;
        Assert.Equal(Saved, ladder.GetSaveString());
    }

    /// <summary>
    /// The first row lacks its last count and has 12 fields, the second has 14. Neither is read in
    /// part: the step goes back to 1 although both forms begin with 3.
    /// </summary>
    [Theory]
    [InlineData("3|512|17_12_2026|booster_bomb|1|mix_cards|1|hearts|2|hearts|900|coins")]
    [InlineData(Saved + "|extra")]
    public void A_saved_form_of_another_length_starts_a_new_day(string saved)
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString(saved);
        Assert.Equal((1, 0f, "17_12_2026"), (ladder.m_activeOfferId, ladder.m_timeLeftToCanShowAd, ladder.m_dateStr));
        Assert.Equal(new[] { 1, 1, 2, 900, 20 }, ladder.m_prizesCount);
        // Only the last two names can be foretold, since steps 4 and 5 each draw from a single
        // kind.
        Assert.Equal(new[] { "hearts", "coins" }, ladder.m_prizes.Skip(3));
        var fields = saved.Split('|').Length;
        Assert.True(_rt.LogContains($"The saved ad prizes '{saved}' hold {fields} fields, not 13; a new day starts"));
    }

    [Fact]
    public void The_next_day_replaces_the_ladder_at_the_first_check_and_the_done_ladder_keeps_its_cool_down()
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString(Saved);
        ladder.Update(11f);
        Assert.Equal((3, 501f), (ladder.m_activeOfferId, ladder.m_timeLeftToCanShowAd));
        _day.Now = _day.Now.AddSeconds(15);
        // The date is not compared in every update. The 9 s just after midnight leave the old
        // ladder in place, and the further 2 s, 11 s in all, replace it.
        ladder.Update(9f);
        Assert.Equal(3, ladder.m_activeOfferId);
        ladder.Update(2f);
        Assert.Equal((1, 0f, "18_12_2026"), (ladder.m_activeOfferId, ladder.m_timeLeftToCanShowAd, ladder.m_dateStr));

        for (var i = 0; i < 5; i++) ladder.IncOfferId();
        Assert.Equal(StoreAdPanelInfo.DoneStep, ladder.m_activeOfferId);
        ladder.Update(5f);
        // A done ladder does not count down, so the 5 s take nothing off the full cool-down that
        // the last step set.
        Assert.Equal(StoreAdPanelInfo.StepCoolDown, ladder.m_timeLeftToCanShowAd);
        ladder.IncOfferId();
        Assert.Equal(StoreAdPanelInfo.DoneStep, ladder.m_activeOfferId);
    }

    /// <summary>
    /// The kinds stand in ordinal order, because the test sorts what it draws before comparing.
    /// Steps 0 and 6 lie outside the ladder and fall back to a single hearts prize.
    /// </summary>
    public static TheoryData<int, string[], int> Steps => new()
    {
        // step, the kinds it draws from, its count
        { 1, new[] { "booster_bomb", "booster_jokers", "booster_rocket", "hearts" }, 1 },
        { 2, new[] { "mix_cards", "remove_cards", "replace_cards", "show_cards" }, 1 },
        { 3, new[] { "booster_bomb", "booster_jokers", "booster_rocket", "hearts" }, 2 },
        { 4, new[] { "hearts" }, 900 },
        { 5, new[] { "coins" }, 20 },
        { 0, new[] { "hearts" }, 1 },
        { 6, new[] { "hearts" }, 1 },
    };

    [Theory, MemberData(nameof(Steps))]
    public void Each_step_draws_its_prize_from_its_own_kinds(int step, string[] kinds, int count)
    {
        // The draw is random, so it is repeated until a missing kind is all but impossible: with
        // four equally likely kinds, 200 draws miss a given one with a chance of 0.75^200, about
        // 1e-25.
        var drawn = Enumerable.Range(0, 200).Select(_ => StoreAdPanelInfo.GenereatePrize(step)).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(kinds, drawn);
        Assert.Equal(count, StoreAdPanelInfo.GenereatePrizeCount(step));
        // A step outside the ladder is reported once by each draw.
        var expected = step is < 1 or > 5 ? new[] { $"No ad prize step {step}" } : Array.Empty<string>();
        Assert.Equal(expected, Reported(() => StoreAdPanelInfo.GenereatePrize(step)));
        Assert.Equal(expected, Reported(() => StoreAdPanelInfo.GenereatePrizeCount(step)));
    }

    /// <summary>The texts of the soft assertions the call reports.</summary>
    private string[] Reported(Action call)
    {
        // Emptied first, so that assertions logged by the set-up or by an earlier call are not
        // counted.
        _rt.Runtime.LogSink.Clear();
        call();
        // Keeps the text after the first "): ", dropping the prefix that begins with "Assertion
        // failed", so tests compare the bare message.
        return _rt.Runtime.LogSink.Lines.Select(l => l.Message)
            .Where(m => m.StartsWith("Assertion failed", StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf("): ", StringComparison.Ordinal) + 3)..]).ToArray();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Only_a_step_outside_the_ladder_is_reported_when_its_prize_is_asked(int step, bool outside)
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString(Saved);
        // The active step is 3, yet steps 1 and 5 can be asked without a report: only the range 1
        // to 5 matters, not how far the ladder has come.
        Assert.Equal(outside ? new[] { $"No ad prize for step {step}" } : Array.Empty<string>(), Reported(() => ladder.GetPrizeName(step)));
        Assert.Equal(outside ? new[] { $"No ad prize count for step {step}" } : Array.Empty<string>(), Reported(() => ladder.GetPrizeCount(step)));
    }

    [Fact]
    public void The_last_step_ends_the_ladder_quietly_and_a_step_beyond_it_is_reported()
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString("5|0|17_12_2026|booster_bomb|1|mix_cards|1|hearts|2|hearts|900|coins|20");
        // Leaving step 5 is the normal end and reports nothing. The next call would give step 7,
        // so it is reported and the step stays where it is.
        Assert.Empty(Reported(ladder.IncOfferId));
        Assert.Equal(StoreAdPanelInfo.DoneStep, ladder.m_activeOfferId);
        Assert.Equal(new[] { "Ad prize step 7 beyond the last" }, Reported(ladder.IncOfferId));
        Assert.Equal(StoreAdPanelInfo.DoneStep, ladder.m_activeOfferId);
    }

    [Fact]
    public void A_coins_prize_with_no_board_to_take_its_icon_from_has_none_and_is_reported()
    {
        // Assert.Null runs inside the reported call, so one call checks both the missing icon and
        // the message.
        Assert.Equal(new[] { "The board has no booster_coins sprite" }, Reported(() => Assert.Null(StoreAdPanelInfo.GetPrizeIconPathByName("coins"))));
    }

    [Fact]
    public void A_step_outside_the_ladder_asks_for_hearts_and_one_and_a_number_that_does_not_read_is_0()
    {
        var ladder = new StoreAdPanelInfo();
        // The form still has 13 fields and is accepted. Only "x" and "many" become 0; the fields
        // around them keep their values.
        ladder.CreateFromSaveString("2|x|17_12_2026|booster_bomb|1|mix_cards|1|hearts|2|hearts|many|coins|20");
        Assert.Equal((2, 0f), (ladder.m_activeOfferId, ladder.m_timeLeftToCanShowAd));
        Assert.Equal(0, ladder.GetPrizeCount(4));
        Assert.True(_rt.LogContains("Ad prize number 'many' does not read"));
        Assert.Equal(("hearts", 1), (ladder.GetPrizeName(0), ladder.GetPrizeCount(0)));
        Assert.Equal(("hearts", 1), (ladder.GetPrizeName(6), ladder.GetPrizeCount(6)));
        Assert.Equal(("coins", 20), (ladder.GetPrizeName(5), ladder.GetPrizeCount(5)));
        Assert.Equal(("booster_bomb", 1), (ladder.GetPrizeName(1), ladder.GetPrizeCount(1)));
    }

    [Theory]
    [InlineData(1, 99f)]
    [InlineData(5, 99f)]
    [InlineData(6, 100f)]
    public void The_cool_down_runs_on_every_step_of_the_ladder_and_stops_once_it_is_done(int step, float left)
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString($"{step}|100|17_12_2026|booster_bomb|1|mix_cards|1|hearts|2|hearts|900|coins|20");
        ladder.Update(1f);
        Assert.Equal(left, ladder.m_timeLeftToCanShowAd);
    }

    [Fact]
    public void A_new_day_draws_five_fresh_prizes_and_asks_the_profile_for_a_save()
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString(Saved);
        // Cleared after the load, so that only the update below can have set it.
        _rt.User.m_needSave = false;
        _day.Now = _day.Now.AddSeconds(15);
        // A single update of 11 s is long enough for the ladder to look at the date.
        ladder.Update(11f);
        Assert.Equal("18_12_2026", ladder.m_dateStr);
        Assert.Equal(5, ladder.m_prizes.Count);
        Assert.Equal(new[] { 1, 1, 2, 900, 20 }, ladder.m_prizesCount);
        Assert.True(_rt.User.m_needSave);
    }

    [Fact]
    public void A_step_taken_asks_the_profile_for_a_save_and_a_second_read_replaces_the_first()
    {
        var ladder = new StoreAdPanelInfo();
        ladder.CreateFromSaveString(Saved);
        _rt.User.m_needSave = false;
        ladder.IncOfferId();
        Assert.True(_rt.User.m_needSave);
        // Were the new prizes added to the old ones, the list would hold ten counts and step 2
        // would still give mix_cards.
        ladder.CreateFromSaveString("1|0|17_12_2026|hearts|1|show_cards|1|booster_rocket|2|hearts|900|coins|20");
        Assert.Equal(new[] { 1, 1, 2, 900, 20 }, ladder.m_prizesCount);
        Assert.Equal(("show_cards", 1), (ladder.GetPrizeName(2), ladder.GetPrizeCount(2)));
    }
}
