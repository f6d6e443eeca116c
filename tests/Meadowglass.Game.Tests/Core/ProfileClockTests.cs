/*
 * Checks how a player's profile changes as time passes and as coins, hearts and boosters are added
 * or spent. The usual path is to set fields on the runtime's User, advance time, then read the
 * fields, the saved text in Prefs, the log or the soft assertion count. Time moves in one of two
 * ways: CatchUp passes a span of time away straight to Update, while StepWithProfile runs ordinary
 * frames that also count play time and write the profile. Several rules depend on the current
 * board or on the running adventure, task, offer and boost in Globals, so those are set before the
 * step.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Game.Tests.Core;

/// <summary>
/// xUnit builds a new instance for each test case, data rows included, so the constructor and
/// Dispose bracket each row with its own runtime and user.
/// </summary>
public sealed class ProfileClockTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private User U => _rt.User;

    public ProfileClockTests()
    {
        U.Load();
        // Cleared after loading, so that a test finding the flag set knows its own calls set it.
        U.m_needSave = false;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>One catch-up of time away, inside a frame as the controller runs it.</summary>
    private void CatchUp(float seconds)
    {
        // Step comes first because some of Update runs on frame time and not on the seconds passed
        // in; the free spin boost below drains by one frame even here.
        _rt.Step();
        // The true marks the seconds as time away: timers run on, but play time and the minute
        // before a write do not.
        U.Update(seconds, true);
    }

    /// <summary>
    /// A refill takes 900 s and stops at five hearts on the map, four on the game board. With 3
    /// hearts, 100 s on the timer and 950 s away, the first 100 s give the fourth heart and the
    /// other 850 s leave 50 on the timer. With 0 hearts and 600 s, the fifth heart comes after 600
    /// + 4 * 900 = 4200 s; the rest of the 7200 s is dropped and the timer goes back to 900. A
    /// timer that reaches exactly zero gives its heart in that step.
    /// </summary>
    [Theory]
    // hearts, timer, away, board -> hearts, timer
    [InlineData(3, 100f, 950f, BoardType.MAP_BOARD, 4, 50f)]
    [InlineData(0, 600f, 7200f, BoardType.MAP_BOARD, 5, 900f)]
    [InlineData(4, 300f, 5000f, BoardType.GAME_BOARD, 4, 300f)]
    [InlineData(3, 300f, 1000f, BoardType.GAME_BOARD, 4, 900f)] // the fourth heart stops the rest
    [InlineData(5, 300f, 100f, BoardType.MAP_BOARD, 5, 900f)]
    [InlineData(8, 900f, 5000f, BoardType.MAP_BOARD, 8, 900f)]
    [InlineData(2, 100f, 100f, BoardType.MAP_BOARD, 3, 900f)]
    [InlineData(0, 600f, 100f, BoardType.MAP_BOARD, 0, 500f)] // none held is no fault: the timer just runs
    public void Hearts_refill_over_time_away(int hearts, float timer, float away, BoardType board, int expectedHearts, float expectedTimer)
    {
        if (board == BoardType.GAME_BOARD) _rt.SetBoard<GameBoard>(board);
        else _rt.SetBoard<MapBoard>(board);
        U.m_hearts = hearts;
        U.m_timeToChargeHeart = timer;

        CatchUp(away);

        Assert.Equal(expectedHearts, U.m_hearts);
        Assert.Equal(expectedTimer, U.m_timeToChargeHeart, 3);
    }

    /// <summary>
    /// The hearts fill up after 4200 of the 7200 s, yet the free spin timer still loses all 7200:
    /// what the hearts leave unused is not taken from the other timers.
    /// </summary>
    [Fact]
    public void A_long_time_away_also_runs_the_free_spin_but_not_the_play_time()
    {
        U.m_hearts = 0;
        U.m_timeToChargeHeart = 600f;
        U.m_timeToFreeSpin = 86400f;

        CatchUp(7200f);

        Assert.Equal(5, U.m_hearts);
        Assert.Equal(86400f - 7200f, U.m_timeToFreeSpin);
        Assert.Equal(0, U.m_inGameTime);
    }

    [Fact]
    public void The_refill_waits_at_four_hearts_on_the_game_board_for_the_whole_level()
    {
        _rt.SetBoard<GameBoard>(BoardType.GAME_BOARD);
        U.m_hearts = 4;
        U.m_timeToChargeHeart = 10f;

        // 600 steps of 0.1 s make 60 s, six times what the timer holds, so a timer that ran at all
        // would show here.
        _rt.StepWithProfile(600, 0.1f);

        Assert.Equal(4, U.m_hearts);
        Assert.Equal(10f, U.m_timeToChargeHeart);
    }

    /// <summary>
    /// The clamp to 900 comes before the step is taken off: 5000 becomes 900, then 900 - 100 = 800.
    /// Clamping afterwards would leave 900. The assertion is a soft one, counted by the runtime, so
    /// the update carries on.
    /// </summary>
    [Fact]
    public void A_heart_timer_above_its_ceiling_is_asserted_and_clamped()
    {
        U.m_hearts = 1;
        U.m_timeToChargeHeart = 5000f;
        CatchUp(100f);
        Assert.Equal(800f, U.m_timeToChargeHeart);
        Assert.Equal(1, _rt.AssertionCount);
    }

    /// <summary>
    /// The step is added to the carried fraction, whole seconds are taken off the time left and the
    /// remainder is carried on. 0.75 + 0.5 = 1.25 takes one second from 100 and carries 0.25. A
    /// step longer than the time left, 31.5 s against 30, stops at 0 and still carries its 0.5.
    /// </summary>
    [Theory]
    // left, carried fraction, step -> left, fraction
    [InlineData(30, 0f, 31.5f, 0, 0.5f)]
    [InlineData(100, 0.75f, 0.5f, 99, 0.25f)]
    [InlineData(100, 0f, 0.5f, 100, 0.5f)]
    public void Unlimited_hearts_run_down_in_whole_seconds(int left, float carried, float step, int expectedLeft, float expectedCarried)
    {
        U.m_unlimitedHeartsTimeLeft = left;
        U.m_ingameTimeDelta = carried;

        CatchUp(step);

        Assert.Equal(expectedLeft, U.m_unlimitedHeartsTimeLeft);
        Assert.Equal(expectedCarried, U.m_ingameTimeDelta, 4);
    }

    /// <summary>
    /// A negative time left counts as zero before the add: -10 with half an hour gives 0 + 1800 +
    /// 60 = 1860, not 1850. The extra minute is added even for zero hours.
    /// </summary>
    [Theory]
    [InlineData(-10, 0.5f, 1860)]
    [InlineData(0, 24f, 86460)]
    [InlineData(100, 0f, 160)]
    public void Unlimited_hearts_hours_add_whole_seconds_and_a_minute(int left, float hours, int expected)
    {
        U.m_unlimitedHeartsTimeLeft = left;
        U.AddUnlimitedHeartsHours(hours);
        Assert.Equal(expected, U.m_unlimitedHeartsTimeLeft);
        Assert.True(U.m_needSave);
    }

    /// <summary>
    /// The value drops by 0.35 each time the counter goes above 300, not when it reaches it: 250 +
    /// 50 stays at 300 with no drop, while 250 + 60 drops once and keeps 10. From 4 over 3600 s
    /// there are 11 drops, 4 - 11 * 0.35 = 0.15, and 3600 - 11 * 300 = 300 stays on the counter.
    /// Once the value is down to zero the counter is zeroed too, so no remainder is kept.
    /// </summary>
    [Theory]
    // decay value, counter, away -> value, counter
    [InlineData(4f, 0, 3600f, 0.15f, 300)]
    [InlineData(0.7f, 0, 3600f, 0f, 0)]
    [InlineData(1f, 250, 60f, 0.65f, 10)]
    [InlineData(1f, 250, 50f, 1f, 300)]
    public void The_ad_coin_reduction_decays_every_300_seconds(float value, int counter, float away, float expectedValue, int expectedCounter)
    {
        U.m_adCoinsDecVal = value;
        U.m_timeFromChangeAdCoinsDecValue = counter;

        CatchUp(away);

        Assert.Equal(expectedValue, U.m_adCoinsDecVal, 4);
        Assert.Equal(expectedCounter, U.m_timeFromChangeAdCoinsDecValue);
        Assert.Equal(0, U.m_inGameTime);
    }

    /// <summary>
    /// One step is 0.35 in the direction of the sign, held between 0 and 4: 3.9 + 0.35 stops at 4
    /// and 0.2 - 0.35 at 0. The counter returns to zero only when the reset is asked for, otherwise
    /// the 123 stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, false, 0.35f, 123)]
    [InlineData(3.9f, 1, true, 4f, 0)]
    [InlineData(0.2f, -1, false, 0f, 123)]
    public void ChangeAdCoinsDecValue_steps_within_its_range(float value, int sign, bool reset, float expected, int expectedCounter)
    {
        U.m_adCoinsDecVal = value;
        U.m_timeFromChangeAdCoinsDecValue = 123;
        U.ChangeAdCoinsDecValue(sign, reset);
        Assert.Equal(expected, U.m_adCoinsDecVal, 4);
        Assert.Equal(expectedCounter, U.m_timeFromChangeAdCoinsDecValue);
    }

    /// <summary>
    /// 30 steps of 0.1 s make three whole seconds. Exactly 100 coins still counts as low, so both
    /// counters reach 3; with 101 coins the low-coins time falls back to 0.
    /// </summary>
    [Fact]
    public void Play_time_counts_whole_seconds_and_low_coins_time_restarts_above_100()
    {
        U.m_coins = 100;
        _rt.StepWithProfile(30, 0.1f);
        Assert.Equal(3, U.m_inGameTime);
        Assert.Equal(3, U.m_ingameTimeWithLowCoinsCount);
        Assert.Equal(1000002, U.m_ingameTimeFromLastEnabledOffer);

        U.m_coins = 101;
        _rt.StepWithProfile(10, 0.1f);
        Assert.Equal(0, U.m_ingameTimeWithLowCoinsCount);
    }

    /// <summary>
    /// The boost of 7200 s is spread over 1.2 s, which is 6000 a second or 300 per frame of 0.05 s.
    /// The 3000 s on the timer are gone by the tenth frame, 0.5 s, but the boost runs on against
    /// the empty timer until its own amount is used up at about frame 24.
    /// </summary>
    [Fact]
    public void A_free_spin_boost_empties_the_timer_and_ends_after_1_2_seconds()
    {
        U.m_timeToFreeSpin = 3000f;
        Globals.gNeedDecTimeToFreeSpin = 7200f;
        var frames = 0;
        // Stays at -1 if the timer never empties, which gives -0.05 s and fails the range check
        // below.
        var zeroAt = -1;
        // The frame limit turns a boost that never ends into a failed assertion instead of a
        // hanging test.
        while (Globals.gNeedDecTimeToFreeSpin > 0f && frames < 1000)
        {
            _rt.StepWithProfile(1, 0.05f);
            frames++;
            if (zeroAt < 0 && U.m_timeToFreeSpin == 0f) zeroAt = frames;
        }

        Assert.InRange(zeroAt * 0.05f, 0f, 0.5f);
        Assert.InRange(frames * 0.05f, 1.15f, 1.25f);
        Assert.Equal(0f, U.m_timeToFreeSpin);
        Assert.True(U.m_loadingCompleted && !U.m_needSave); // the deferred save was written by the step
        // The drain rate is cleared by the step after the one that ends the boost, so one more
        // step is needed before it is checked.
        _rt.StepWithProfile(1, 0.05f);
        Assert.Equal(0f, U.m_timeToFreeSpinDecVal);
    }

    /// <summary>
    /// A difference of up to 100 coins is shown within 1 s and a larger one within 3 s, in either
    /// direction. From 50, a count of 150 is 100 away and takes 1 s, 151 takes 3 s.
    /// </summary>
    [Theory]
    [InlineData(50, 60, 1f)]
    [InlineData(50, 350, 3f)]
    [InlineData(50, 150, 1f)] // exactly 100: still within 1 s
    [InlineData(50, 151, 3f)]
    [InlineData(1000, 995, 1f)]
    public void The_shown_coins_reach_a_new_count_within_its_time(int from, int to, float seconds)
    {
        U.m_coins = from;
        U.m_coinsToDraw = from;
        U.m_coins = to;
        var steps = (int)(seconds * 60f);
        // Steps without a length are frames of 1/60 s. Checking two frames before and two after
        // the due time pins the duration while leaving room for float rounding.
        _rt.StepWithProfile(steps - 2);
        Assert.NotEqual(to, U.m_coinsToDraw);
        _rt.StepWithProfile(4);
        Assert.Equal(to, U.m_coinsToDraw);
        Assert.Equal(0f, U.m_coinsToDrawDelta);
    }

    /// <summary>
    /// Shows both reasons for a write: AddCoins marks the profile dirty and is written in the next
    /// step, while the direct change to 70 waits for the minute, missing after 59 s and present
    /// after 61.
    /// </summary>
    [Fact]
    public void The_profile_is_written_when_dirty_or_after_a_minute()
    {
        _rt.StepWithProfile(1);
        var written = Prefs.GetString(User.SavePrefKey);

        U.AddCoins(1);
        _rt.StepWithProfile(1);
        Assert.Contains("coins=\"51\"", Prefs.GetString(User.SavePrefKey));

        U.m_coins = 70; // a direct change, not marked dirty
        _rt.StepWithProfile(59, 1f);
        Assert.Contains("coins=\"51\"", Prefs.GetString(User.SavePrefKey));
        _rt.StepWithProfile(2, 1f);
        Assert.Contains("coins=\"70\"", Prefs.GetString(User.SavePrefKey));
        Assert.NotEqual(written, Prefs.GetString(User.SavePrefKey));
    }

    /// <summary>
    /// Each step raises the count by one and asserts once, so two steps from -2 reach 0 with two
    /// assertions. The steps are kept to 0.01 s so that the refill timer has no part in the result.
    /// </summary>
    [Fact]
    public void Negative_hearts_are_asserted_and_raised_one_a_step()
    {
        U.m_hearts = -2;
        CatchUp(0.01f);
        Assert.Equal(-1, U.m_hearts);
        CatchUp(0.01f);
        Assert.Equal(0, U.m_hearts);
        Assert.Equal(2, _rt.AssertionCount);
    }

    /// <summary>
    /// Names the count under test, since attribute arguments must be constants and cannot carry a
    /// call. A new member needs its own case in the switch below, or it runs as UnlimitedHours.
    /// </summary>
    public enum Counter { Coins, SpentCoins, Hearts, Booster, IntFlag, UnlimitedHours }

    // Each add stops at the int range: a wrapped count saves as negative and costs the profile at the next start.
    [Theory]
    [InlineData(Counter.Coins, int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(Counter.Coins, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(Counter.Coins, int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(Counter.Coins, 100, -40, 60)]
    [InlineData(Counter.Coins, int.MinValue + 5, -10, int.MinValue)]
    [InlineData(Counter.SpentCoins, 0, int.MinValue, int.MaxValue)]
    [InlineData(Counter.Hearts, int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(Counter.Hearts, 3, 2, 5)]
    [InlineData(Counter.Booster, int.MaxValue - 2, 3, int.MaxValue)]
    [InlineData(Counter.IntFlag, int.MaxValue, 1, int.MaxValue)]
    [InlineData(Counter.IntFlag, int.MinValue, -1, int.MinValue)]
    [InlineData(Counter.UnlimitedHours, int.MaxValue - 30, 0, int.MaxValue)]
    [InlineData(Counter.UnlimitedHours, 0, 1e9, int.MaxValue)]
    public void Adds_stop_at_the_int_range(Counter counter, int held, double add, int expected)
    {
        // A double holds each int exactly, so this cast loses nothing. Only the hours case uses
        // the double itself: 1e9 hours is far more seconds than an int can hold.
        var n = (int)add;
        int Read()
        {
            switch (counter)
            {
                case Counter.Coins: U.m_coins = held; U.AddCoins(n); return U.m_coins;
                // Spending int.MinValue amounts to adding 2147483648, one more than an int can
                // hold, so the coins stop at int.MaxValue.
                case Counter.SpentCoins: U.m_coins = held; U.DecCoins(n, "probe"); return U.m_coins;
                case Counter.Hearts: U.m_hearts = held; U.AddHearts(n); return U.m_hearts;
                case Counter.Booster:
                    // Booster counts are kept as flags, which hold text, so the starting count is
                    // planted as a formatted string under the booster's own name.
                    U.SetFlag("booster_bomb", User.FormatInt(held));
                    U.ChangeAbilitiesCount("booster_bomb", n);
                    return U.GetAbilitiesCount("booster_bomb", false);
                case Counter.IntFlag:
                    U.SetFlag("probe_count", User.FormatInt(held));
                    return U.ChangeIntFlag("probe_count", n);
                default:
                    U.m_unlimitedHeartsTimeLeft = held;
                    U.AddUnlimitedHeartsHours((float)add);
                    return U.m_unlimitedHeartsTimeLeft;
            }
        }
        Assert.Equal(expected, Read());
    }

    /// <summary>
    /// With 20 coins held and 30 spent, the balance stops at 0 with one soft assertion, but the log
    /// and the level's statistics both carry the full price of 30, not the 20 that were there.
    /// </summary>
    [Fact]
    public void Spending_more_coins_than_held_leaves_zero_and_is_still_reported()
    {
        _rt.SetBoard<GameBoard>(BoardType.GAME_BOARD);
        U.m_coins = 20;

        U.DecCoins(30, "roulette_spin");

        Assert.Equal(0, U.m_coins);
        Assert.Equal(1, _rt.AssertionCount);
        Assert.True(_rt.LogContains("Analytics purchase: roulette_spin for 30 coins"));
        Assert.Equal(30, Globals.gSpendInLevelResources["coins"]);
    }

    [Fact]
    public void Coin_and_heart_checks_run_the_not_enough_reactions()
    {
        U.m_coins = 10;
        U.m_hearts = 0;

        Assert.True(U.IsHaveCoins(10));
        Assert.False(U.IsHaveCoins(11));
        // Must run before unlimited time is set: only a failed check logs the not-enough event
        // that is looked for at the end.
        Assert.False(U.IsHaveHeart());
        U.m_unlimitedHeartsTimeLeft = 5;
        Assert.True(U.IsHaveHeart());

        Assert.True(_rt.LogContains("Analytics event: was_spawn_not_enought_coins"));
        Assert.True(_rt.LogContains("Analytics event: was_spawn_not_enought_hearts"));
    }

    /// <summary>
    /// The refused call must leave the profile unmarked as well, which can be seen only because the
    /// constructor cleared the flag.
    /// </summary>
    [Fact]
    public void Taking_a_heart_with_none_left_changes_nothing()
    {
        U.m_hearts = 0;
        U.DecreaseHeart();
        Assert.Equal(0, U.m_hearts);
        Assert.False(U.m_needSave);
        Assert.Equal(1, _rt.AssertionCount);
    }

    [Fact]
    public void The_adventure_and_the_task_run_down_also_during_a_catch_up_and_stop_at_zero()
    {
        Globals.gActiveAdventure = new AdventureInfo { m_activeTimeLeft = 100f };
        // m_need is set so that the task is unfinished; a task with as many as it needs would keep
        // its 50 s.
        Globals.gActiveTask = new GameTask { m_activeTimeLeft = 50f, m_need = 3 };
        U.m_timeFromLastAdventure = 5000f;

        CatchUp(80f);

        Assert.Equal(20f, Globals.gActiveAdventure.m_activeTimeLeft);
        Assert.Equal(0f, Globals.gActiveTask.m_activeTimeLeft);
        // The time since the last adventure is held at zero while one is running, so the 5000 s do
        // not grow by 80 but are dropped.
        Assert.Equal(0f, U.m_timeFromLastAdventure);
    }

    [Theory]
    // adventure seconds left, catch-up -> left
    [InlineData(100f, 99.5f, 0.5f)]
    [InlineData(100f, 100f, 0f)]
    [InlineData(100f, 150f, 0f)]
    public void The_adventure_runs_down_to_zero_and_no_further(float left, float away, float expected)
    {
        Globals.gActiveAdventure = new AdventureInfo { m_activeTimeLeft = left };
        CatchUp(away);
        Assert.Equal(expected, Globals.gActiveAdventure.m_activeTimeLeft, 3);
    }

    [Fact]
    public void A_catch_up_of_time_away_does_not_count_towards_the_minute_before_a_write()
    {
        // A marked change is written first, so the minute before the next write starts from zero.
        U.AddCoins(1);
        _rt.StepWithProfile(1);
        U.m_coins = 70; // a direct change, not marked dirty

        CatchUp(3600f);
        Assert.DoesNotContain("coins=\"70\"", Prefs.GetString(User.SavePrefKey), StringComparison.Ordinal);

        _rt.StepWithProfile(61, 1f);
        Assert.Contains("coins=\"70\"", Prefs.GetString(User.SavePrefKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_completed_task_keeps_its_time()
    {
        Globals.gActiveTask = new GameTask { m_activeTimeLeft = 50f, m_have = 3, m_need = 3 };
        CatchUp(10f);
        Assert.Equal(50f, Globals.gActiveTask.m_activeTimeLeft);
    }

    /// <summary>
    /// Picks the field a row sets and reads. The two Running members use the same fields as a plain
    /// timer would, but with an adventure or offer active.
    /// </summary>
    public enum Timer { AdCards, SinceAdventure, SinceAdventureRunning, SinceOfferRunning, AdPrizeWait, FreeSpin, HeartAtCeiling, DecayCounter, WholeSecond }

    // Timer, held value, step, catch-up -> value after the step, soft assertions
    public static TheoryData<Timer, float, float, bool, float, int> TimerSteps => new()
    {
        { Timer.AdCards, 1000f, 500f, true, 1500f, 0 },
        { Timer.AdCards, 172700f, 500f, true, User.AdAddCardsTimerCap, 0 },
        { Timer.SinceAdventure, 1000f, 500f, true, 1500f, 0 },
        { Timer.SinceAdventureRunning, 1000f, 500f, true, 0f, 0 },
        { Timer.SinceOfferRunning, 1000f, 5f, false, 0f, 0 },
        { Timer.AdPrizeWait, 600f, 500f, true, 100f, 0 },
        { Timer.FreeSpin, 86400f, 400f, true, 86000f, 0 },
        { Timer.FreeSpin, 90000f, 400f, true, 86000f, 1 },
        { Timer.HeartAtCeiling, 900f, 100f, true, 800f, 0 },
        { Timer.DecayCounter, -50f, 10f, true, 0f, 0 },
        // The in-game second counts at a whole second carried, not only above it.
        { Timer.WholeSecond, 0.75f, 0.25f, false, 101f, 0 },
    };

    /// <summary>
    /// Limits apply before the step for timers that run down: 90000 is clamped to 86400 with an
    /// assertion, then loses 400. For the card timer, which runs up, the cap applies to the sum and
    /// asserts nothing. Values exactly at their ceiling, 86400 and 900, raise no assertion.
    /// </summary>
    [Theory, MemberData(nameof(TimerSteps))]
    public void Each_timer_moves_by_the_step(Timer timer, float held, float step, bool catchUp, float expected, int assertions)
    {
        // The hearts and both timers get values inside their ranges, long enough to outlast the
        // steps used here, so that the assertion count reflects only the timer under test.
        U.m_hearts = 1;
        U.m_timeToChargeHeart = 900f;
        U.m_timeToFreeSpin = 50000f;
        var panel = Globals.gStoreAdPanleInfo = new StoreAdPanelInfo();
        // Filled before the switch, so that the wait a row sets there is the last value written.
        panel.CreateNewInfo();
        switch (timer)
        {
            case Timer.AdCards: U.m_timeFromAdAddCards = held; break;
            case Timer.SinceAdventure or Timer.SinceAdventureRunning:
                U.m_timeFromLastAdventure = held;
                // 5000 s outlasts the 500 s step, so the adventure is still running when the timer
                // is read.
                if (timer == Timer.SinceAdventureRunning) Globals.gActiveAdventure = new AdventureInfo { m_activeTimeLeft = 5000f };
                break;
            case Timer.SinceOfferRunning:
                U.m_ingameTimeFromLastEnabledOffer = (int)held;
                Globals.gActiveOffer = new OfferInfo { m_sku = "com.kestrelworks.meadowglassstoreoffer1", m_workTimeLeft = 5000f };
                break;
            case Timer.AdPrizeWait: panel.m_timeLeftToCanShowAd = held; break;
            case Timer.FreeSpin: U.m_timeToFreeSpin = held; break;
            case Timer.HeartAtCeiling: U.m_timeToChargeHeart = held; break;
            case Timer.DecayCounter: U.m_timeFromChangeAdCoinsDecValue = (int)held; break;
            case Timer.WholeSecond: (U.m_ingameTimeDelta, U.m_inGameTime) = (held, 100); break;
        }

        if (catchUp) CatchUp(step);
        else
        {
            // The same order as in CatchUp but as ordinary play, which the whole-second row needs
            // because play time stands still during a catch-up.
            _rt.Step();
            U.Update(step, false);
        }

        // Whole-number fields widen to float here so that one comparison serves all rows. The
        // default arm reads the play time, so a new member without an arm of its own would be
        // checked against that.
        float Read() => timer switch
        {
            Timer.AdCards => U.m_timeFromAdAddCards,
            Timer.SinceAdventure or Timer.SinceAdventureRunning => U.m_timeFromLastAdventure,
            Timer.SinceOfferRunning => U.m_ingameTimeFromLastEnabledOffer,
            Timer.AdPrizeWait => panel.m_timeLeftToCanShowAd,
            Timer.FreeSpin => U.m_timeToFreeSpin,
            Timer.HeartAtCeiling => U.m_timeToChargeHeart,
            Timer.DecayCounter => U.m_timeFromChangeAdCoinsDecValue,
            _ => U.m_inGameTime,
        };
        Assert.Equal(expected, Read(), 3);
        Assert.Equal(assertions, _rt.AssertionCount);
    }

    /// <summary>
    /// The timer loses the 3600 s away and the boost's share separately. If the boost used the time
    /// away too, at 6000 a second, all 7200 would be gone in this one step.
    /// </summary>
    [Fact]
    public void A_free_spin_boost_drains_at_frame_speed_also_during_a_catch_up()
    {
        U.m_timeToFreeSpin = 86400f;
        Globals.gNeedDecTimeToFreeSpin = 7200f;

        CatchUp(3600f);

        // One frame of 1/60 s drains 7200 / 1.2 / 60 = 100 s.
        Assert.Equal(86400f - 3600f - 100f, U.m_timeToFreeSpin, 1);
        Assert.Equal(7100f, Globals.gNeedDecTimeToFreeSpin, 1);
    }

    /// <summary>
    /// The limit is passed, not reached: 60 frames of 1 s after a write leave the change unwritten
    /// and the 61st writes it.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(61, true)]
    public void An_unmarked_change_is_written_only_once_more_than_a_minute_of_frames_has_passed(int seconds, bool written)
    {
        U.AddCoins(1);
        _rt.StepWithProfile(1);
        U.m_coins = 70; // a direct change, not marked dirty

        _rt.StepWithProfile(seconds, 1f);

        Assert.Equal(written, Prefs.GetString(User.SavePrefKey).Contains("coins=\"70\"", StringComparison.Ordinal));
    }

    [Theory]
    // hearts, unlimited seconds left -> a heart to play with (else the not-enough reaction runs)
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -5, false)]
    public void A_heart_is_at_hand_with_one_held_or_unlimited_time_running(int hearts, int unlimited, bool has)
    {
        U.m_hearts = hearts;
        U.m_unlimitedHeartsTimeLeft = unlimited;
        Assert.Equal(has, U.IsHaveHeart());
        Assert.Equal(!has, _rt.LogContains("Analytics event: was_spawn_not_enought_hearts"));
    }

    /// <summary>
    /// A price of zero is neither counted nor reported, yet it still marks the profile for writing.
    /// Spending exactly the 100 held leaves 0 without an assertion, unlike spending more than is
    /// held.
    /// </summary>
    [Theory]
    // board, coins spent -> counted in the level's statistics, reported as a purchase
    [InlineData(BoardType.GAME_BOARD, 30, true, true)]
    [InlineData(BoardType.MAP_BOARD, 30, false, true)]
    [InlineData(BoardType.GAME_BOARD, 0, false, false)]
    [InlineData(BoardType.MAP_BOARD, 100, false, true)]
    public void Spent_coins_count_in_the_level_on_the_game_board_and_a_free_purchase_is_not_reported(BoardType board, int coins, bool counted, bool reported)
    {
        if (board == BoardType.GAME_BOARD) _rt.SetBoard<GameBoard>(board);
        else _rt.SetBoard<MapBoard>(board);
        U.m_coins = 100;

        U.DecCoins(coins, "probe_item");

        Assert.Equal(100 - coins, U.m_coins);
        Assert.Equal(counted, Globals.gSpendInLevelResources.ContainsKey("coins"));
        Assert.Equal(reported, _rt.LogContains("Analytics purchase: probe_item"));
        Assert.True(U.m_needSave);
        Assert.Equal(0, _rt.AssertionCount);
    }

    /// <summary>
    /// The rewrite belongs to the step in which the time reaches zero. A step of 2.5 s takes two
    /// whole seconds: 2 falls to 0 and rewrites, 3 falls to 1 and does not, and a time already at 0
    /// does not either.
    /// </summary>
    [Theory]
    // unlimited seconds left, step -> the map's chest counter is written again
    [InlineData(2, 2.5f, true)]
    [InlineData(3, 2.5f, false)]
    [InlineData(0, 2.5f, false)]
    public void Unlimited_hearts_running_out_on_the_map_rewrite_its_chest_counter(int left, float step, bool rewritten)
    {
        var map = _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        map.m_chestButton = new SceneObject("map_chest");
        var label = new SceneObject("text_label");
        label.SetParent(map.m_chestButton, false);
        var text = label.AddComponent<Engine.UI.Text>();
        // A marker the counter's own number/number form cannot produce, so finding it afterwards
        // proves that nothing was written.
        text.Content = "stale";
        U.m_unlimitedHeartsTimeLeft = left;

        CatchUp(step);

        Assert.Equal(rewritten ? $"{U.GetChestStarsCount()}/{Globals.gChestOpenStarsCount}" : "stale", text.Content);
    }

    public enum Change { AddCoins, DecCoins, AddHearts, DecreaseHeart }

    /// <summary>
    /// AddHearts goes past the refill limit: 3 + 10 gives 13, since the limit of five only stops
    /// the timer from giving more.
    /// </summary>
    [Theory]
    // change -> coins, hearts after it (from 50 coins and 3 hearts)
    [InlineData(Change.AddCoins, 60, 3)]
    [InlineData(Change.DecCoins, 40, 3)]
    [InlineData(Change.AddHearts, 50, 13)]
    [InlineData(Change.DecreaseHeart, 50, 2)]
    public void Each_coin_and_heart_change_marks_the_profile_for_writing(Change change, int coins, int hearts)
    {
        (U.m_coins, U.m_hearts) = (50, 3);
        switch (change)
        {
            case Change.AddCoins: U.AddCoins(10); break;
            case Change.DecCoins: U.DecCoins(10, "probe"); break;
            case Change.AddHearts: U.AddHearts(10); break;
            default: U.DecreaseHeart(); break;
        }
        Assert.Equal((coins, hearts), (U.m_coins, U.m_hearts));
        Assert.True(U.m_needSave);
    }

    [Fact]
    public void A_boost_drained_to_exactly_zero_is_written_at_the_end_of_its_step()
    {
        U.m_timeToFreeSpin = 50000f;
        // Sets the drain rate by hand to 6000 a second, so that four steps of 0.25 s take 1500
        // each and end on exactly zero. Quarters are exact in binary, so no rounding leaves a
        // remainder.
        U.m_timeToFreeSpinDecVal = 6000f;
        Globals.gNeedDecTimeToFreeSpin = 6000f;
        // With nothing carried, the fourth step completes a play second just as the boost ends.
        // The spin timer then reads 50000 - 6000 - 1 = 43999 and the play time 71.
        U.m_ingameTimeDelta = 0f;
        U.m_inGameTime = 70;

        _rt.StepWithProfile(4, 0.25f);

        Assert.Equal(0f, Globals.gNeedDecTimeToFreeSpin);
        var written = Prefs.GetString(User.SavePrefKey);
        Assert.Contains("time_to_free_spin=\"43999\"", written);
        // The write waits for the rest of the step: the play second that step completes is in it.
        Assert.Contains("ingame_time=\"71\"", written);
        // Zero shows that the write came in the last step itself; after an earlier one, at least
        // 0.25 s would have built up.
        Assert.Equal(0f, U.m_timeFromLastSave);
    }
}
