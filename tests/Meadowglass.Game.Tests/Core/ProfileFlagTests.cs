namespace Meadowglass.Game.Tests.Core;

public sealed class ProfileFlagTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private User U => _rt.User;

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_new_installation_starts_with_the_new_profile_values()
    {
        U.Load();

        Assert.True(U.m_loadingCompleted);
        Assert.Equal(50, U.m_coins);
        Assert.Equal(50f, U.m_coinsToDraw);
        Assert.Equal(5, U.m_hearts);
        Assert.Equal(900f, U.m_timeToChargeHeart);
        Assert.Equal(1500f, U.m_timeToFreeSpin);
        Assert.Equal(0.8f, U.MusicVolume);
        Assert.Equal(0.8f, U.SoundsVolume);
        Assert.Equal(999999, U.m_ingameTimeFromLastEnabledOffer);
        Assert.Equal(10000000f, U.m_timeFromLastAdventure);
        Assert.Equal(
            new Dictionary<string, string> { ["level_win_sequence"] = "0", ["level_los_sequence"] = "0", ["notiff_enabled"] = "yes" },
            U.m_flags);
        Assert.Equal(1f, Globals.gDeltaTimeFromLastSave);
    }

    [Fact]
    public void An_empty_value_removes_the_flag_and_reads_fall_back_to_the_default()
    {
        U.SetFlag("crown", "2");
        U.m_needSave = false;

        U.SetFlag("crown", "");

        Assert.False(U.m_flags.ContainsKey("crown"));
        Assert.Equal("", U.GetFlag("crown"));
        Assert.Equal(7, U.GetIntFlag("crown", 7));
        Assert.True(U.m_needSave);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -3 ", -3)]
    [InlineData("+4", 4)]
    public void Integer_flags_read_as_plain_decimal(string stored, int expected)
    {
        U.SetFlag("difficulty", stored);
        Assert.Equal(expected, U.GetIntFlag("difficulty", 99));
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Theory]
    [InlineData("two")]
    [InlineData("1,000")]
    [InlineData("1.5")]
    public void A_flag_that_is_not_an_integer_reads_as_zero_with_an_assertion(string stored)
    {
        U.SetFlag("difficulty", stored);
        Assert.Equal(0, U.GetIntFlag("difficulty", 99));
        Assert.Equal(1, _rt.AssertionCount);
    }

    [Fact]
    public void ChangeIntFlag_adds_to_the_stored_number()
    {
        Assert.Equal(3, U.ChangeIntFlag("share_wins", 3));
        Assert.Equal(1, U.ChangeIntFlag("share_wins", -2));
        Assert.Equal("1", U.GetFlag("share_wins"));
    }

    [Fact]
    public void Boosters_never_fall_below_zero_and_the_spending_still_counts()
    {
        U.SetFlag("mix_cards", "1");

        U.ChangeAbilitiesCount("mix_cards", -3);

        Assert.Equal("0", U.GetFlag("mix_cards"));
        Assert.Equal(1, _rt.AssertionCount);
        Assert.Equal(3, Globals.gSpendInLevelResources["mix_cards"]);
    }

    // Spending the last one is an ordinary move; only a gift adds without counting as spent.
    [Theory]
    [InlineData(1, -1, "0", 1)]
    [InlineData(2, -1, "1", 1)]
    [InlineData(0, 2, "2", 0)]
    public void A_booster_stock_spent_to_zero_or_given_is_no_fault(int stock, int delta, string left, int spent)
    {
        U.SetFlag("booster_rocket", stock.ToString(System.Globalization.CultureInfo.InvariantCulture));

        U.ChangeAbilitiesCount("booster_rocket", delta);

        Assert.Equal(left, U.GetFlag("booster_rocket"));
        Assert.Equal(0, _rt.AssertionCount);
        Assert.Equal(spent, Globals.gSpendInLevelResources.GetValueOrDefault("booster_rocket"));
    }

    // Each kind of card booster takes off its own count chosen for the next level.
    [Theory]
    [InlineData("booster_jokers", true, 4)]
    [InlineData("booster_bomb", true, 3)]
    [InlineData("booster_rocket", true, 2)]
    [InlineData("booster_bomb", false, 5)]
    [InlineData("booster_rocket", false, 5)]
    [InlineData("mix_cards", true, 5)]
    public void Boosters_chosen_for_the_next_level_are_taken_off_when_asked(string name, bool sub, int expected)
    {
        Globals.gNeedJockerCardsOnGameBoard = 1;
        Globals.gNeedBombCardsOnGameBoard = 2;
        Globals.gNeedRocketCardsOnGameBoard = 3;
        U.SetFlag(name, "5");
        Assert.Equal(expected, U.GetAbilitiesCount(name, sub));
    }

    [Fact]
    public void An_unknown_booster_name_is_asserted_but_still_stored()
    {
        U.ChangeAbilitiesCount("laser", 2);
        Assert.Equal(2, U.GetIntFlag("laser", 0));
        Assert.True(_rt.AssertionCount >= 1);
    }

    // Reading a stock by a name that is no booster is a fault of the caller too.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_the_stock_of_an_unknown_booster_is_asserted(bool subSelected)
    {
        Assert.Equal(0, U.GetAbilitiesCount("laser", subSelected));
        Assert.Equal(1, _rt.AssertionCount);
    }

    // The save is deferred: a slider drag does not write the profile on every step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Setting_a_volume_stores_it_and_asks_for_a_save(bool music)
    {
        if (music) U.MusicVolume = 0.25f;
        else U.SoundsVolume = 0.25f;
        Assert.Equal(0.25f, music ? U.m_musicVolume : U.m_soundsVolume);
        Assert.True(U.m_needSave);
        Assert.Equal(0, _rt.AssertionCount);
    }
}
