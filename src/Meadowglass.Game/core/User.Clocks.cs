/*
 * Advances the time-driven part of the profile and changes its coin and heart counts. Update is
 * the entry point: it moves the drawn coin number, runs the heart and free-spin timers, then the
 * counters kept in whole seconds, then the offer, adventure and task times, and saves last, once
 * those have moved. Time away goes through the same path as a frame, only with a large step, so
 * the timers must settle many periods in one call. The coin and heart operations work on the same
 * fields, and their additions go through AddHeld.
 */
using Meadowglass.Engine;

namespace Meadowglass.Game;

// The profile's clock step, the catch-up of time away, and the coin and heart operations.
public sealed partial class User
{
    /// <summary>
    /// In seconds, so 48 hours.
    /// </summary>
    public const float AdAddCardsTimerCap = 172800f;
    public const float AdCoinsDecStep = 0.35f;
    public const int AdCoinsDecPeriod = 300;
    public const float FreeSpinBoostSeconds = 1.2f;
    public const float SaveAtLatestAfter = 60f;

    /// <summary>The tamper-resistant clock: 100 ns ticks since 0001-01-01.</summary>
    public static long GetSecureNowTicks() => Runtime.Current.Services.Clock.NowTicks;

    /// <summary>
    /// Null without an app or board, so the comparisons with GAME_BOARD below then come out false
    /// and the step counts as outside a level.
    /// </summary>
    private static BoardType? CurrentBoardType => Globals.gGameApp?.m_board?.m_type;

    /// <summary>One clock step: every frame with the frame time, and once with the whole time away (afterLoad).</summary>
    public void Update(float deltaTime, bool afterLoad)
    {
        // Kept apart from deltaTime, which may hold hours: the coin animation and the save
        // interval follow real frames only.
        var frameTime = Time.DeltaTime;

        if (m_coinsToDraw == m_coins)
        {
            m_coinsToDrawDelta = 0f;
        }
        else
        {
            if (m_coinsToDrawDelta <= 0f)
            {
                var diff = MathF.Abs(m_coins - m_coinsToDraw);
                // The rate is set once per run from the gap at its start: 600 coins move at 200 a
                // second, while 80 move at 80 a second and take about one second.
                m_coinsToDrawDelta = diff > 100f ? diff / 3f : diff;
            }
            m_coinsToDraw = CommonFunctions.MoveFloat(m_coinsToDraw, m_coins, m_coinsToDrawDelta * frameTime);
        }

        UpdateTimeToAddHeart(deltaTime, false);
        UpdateIngameAndOfferTimeAndUnlimitedHeartsTime(deltaTime, afterLoad);
        m_timeFromLastSave += frameTime;

        if (Globals.gActiveOffer != null) m_ingameTimeFromLastEnabledOffer = 0;

        var adventure = Globals.gActiveAdventure;
        if (adventure != null) adventure.m_activeTimeLeft = MathF.Max(0f, adventure.m_activeTimeLeft - deltaTime);

        Globals.gStoreAdPanleInfo?.Update(deltaTime);

        var task = Globals.gActiveTask;
        // A completed task keeps the time it had left.
        if (task != null && !task.IsTaskComplete()) task.m_activeTimeLeft = MathF.Max(0f, task.m_activeTimeLeft - deltaTime);

        if (m_hearts < 0)
        {
            CommonFunctions.myassert(false, $"Hearts below zero: {m_hearts}");
            AddHearts(1);
        }

        if (m_needSave || m_timeFromLastSave > SaveAtLatestAfter) Save(false);
    }

    /// <summary>
    /// Example with a charge time of 1800, 600 left on the timer, 2 of 5 hearts and a step of 3000:
    /// the first heart leaves 2400, the second leaves 600, and the timer ends at 1200 with 4
    /// hearts.
    /// </summary>
    public void UpdateTimeToAddHeart(float deltaTime, bool updateOnlyHeartsTime)
    {
        // One pass per heart due: a long time away adds every heart it covers until the refill stops.
        // Each pass but the last adds a heart, so there are never more passes than hearts still to add.
        var rest = deltaTime;
        var added = 0;
        while (true)
        {
            var hearts = m_hearts + added;
            if (hearts >= Globals.gMaxHeartsCount)
            {
                // With hearts full the unused time is dropped, so the next heart lost starts a
                // whole wait.
                m_timeToChargeHeart = Globals.gHeartChargeTime;
                break;
            }
            // The heart taken at level start comes back with a win, so the refill waits for the level's end.
            if (hearts == Globals.gMaxHeartsCount - 1 && CurrentBoardType == BoardType.GAME_BOARD) break;
            if (m_timeToChargeHeart > Globals.gHeartChargeTime)
            {
                CommonFunctions.myassert(false, $"Heart timer above its ceiling: {m_timeToChargeHeart}");
                m_timeToChargeHeart = Globals.gHeartChargeTime;
            }
            if (m_timeToChargeHeart > rest)
            {
                m_timeToChargeHeart -= rest;
                break;
            }
            rest -= m_timeToChargeHeart;
            m_timeToChargeHeart = Globals.gHeartChargeTime;
            added++;
        }
        // Added in one call after the loop, so a long absence causes one save request and one text
        // refresh, not one per heart.
        if (added > 0) AddHearts(added);

        if (updateOnlyHeartsTime) return;

        if (m_timeToFreeSpin > Globals.gFreeSpinChargeTime)
        {
            CommonFunctions.myassert(false, $"Free-spin timer above its ceiling: {m_timeToFreeSpin}");
            m_timeToFreeSpin = Globals.gFreeSpinChargeTime;
        }
        m_timeToFreeSpin -= deltaTime;

        if (Globals.gNeedDecTimeToFreeSpin > 0f)
        {
            // The rate is fixed on the boost's first frame: 600 seconds to take off drain at 500 a
            // second. It returns to 0 only once nothing is left to drain, which lets a later boost
            // set its own.
            if (m_timeToFreeSpinDecVal == 0f) m_timeToFreeSpinDecVal = Globals.gNeedDecTimeToFreeSpin / FreeSpinBoostSeconds;
            var drained = m_timeToFreeSpinDecVal * Time.DeltaTime;
            Globals.gNeedDecTimeToFreeSpin -= drained;
            m_timeToFreeSpin -= drained;
            if (Globals.gNeedDecTimeToFreeSpin <= 0f) Save(true);
        }
        else
        {
            m_timeToFreeSpinDecVal = 0f;
        }

        // Comes after both subtractions, since either can take the timer below zero.
        if (m_timeToFreeSpin < 0f) m_timeToFreeSpin = 0f;

        m_timeFromAdAddCards = MathF.Min(m_timeFromAdAddCards + deltaTime, AdAddCardsTimerCap);

        if (Globals.gActiveAdventure != null) m_timeFromLastAdventure = 0f;
        else m_timeFromLastAdventure += deltaTime;
    }

    public void UpdateIngameAndOfferTimeAndUnlimitedHeartsTime(float deltaTime, bool afterLoad)
    {
        m_ingameTimeDelta += deltaTime;
        if (m_ingameTimeDelta < 1f) return;
        // Every whole second is taken out, so only the fraction is carried, however long the step.
        var whole = MathF.Floor(m_ingameTimeDelta);
        // A carried 0.7 plus a step of 0.5 counts one second and carries 0.2.
        m_ingameTimeDelta -= whole;
        var n = WholeSeconds(whole);

        if (m_unlimitedHeartsTimeLeft > 0)
        {
            m_unlimitedHeartsTimeLeft -= n;
            if (m_unlimitedHeartsTimeLeft <= 0)
            {
                m_unlimitedHeartsTimeLeft = 0;
                if (Globals.gGameApp?.m_board is MapBoard map) map.UpdateChestButtonText(false);
            }
        }

        // These counters measure play, so time away is left out; the unlimited hearts above and
        // the ad value below do run down while away.
        if (!afterLoad)
        {
            m_inGameTime = AddHeld(m_inGameTime, n);
            if (Globals.gActiveOffer == null) m_ingameTimeFromLastEnabledOffer = AddHeld(m_ingameTimeFromLastEnabledOffer, n);
            m_ingameTimeWithLowCoinsCount = AddHeld(m_ingameTimeWithLowCoinsCount, n);
            // Zeroed after the addition, so the counter holds only the time since coins were last
            // above the limit.
            if (m_coins > Globals.gLowLimitCoinfForOfferValue) m_ingameTimeWithLowCoinsCount = 0;
        }

        m_timeFromChangeAdCoinsDecValue = AddHeld(m_timeFromChangeAdCoinsDecValue, n);
        // 700 seconds make two steps and leave 100; exactly 300 makes none yet. Reaching 0 ends
        // the loop and drops the remainder, which also bounds the passes after a long absence.
        while (m_timeFromChangeAdCoinsDecValue > AdCoinsDecPeriod)
        {
            m_timeFromChangeAdCoinsDecValue -= AdCoinsDecPeriod;
            ChangeAdCoinsDecValue(-1, false);
            if (m_adCoinsDecVal == 0f)
            {
                m_timeFromChangeAdCoinsDecValue = 0;
                break;
            }
        }
        if (m_timeFromChangeAdCoinsDecValue < 0) m_timeFromChangeAdCoinsDecValue = 0;
    }

    public void ChangeAdCoinsDecValue(int sign, bool resetTimer)
    {
        // Math.Clamp throws if its upper bound is below the lower, so gBaseAdReward must be at
        // least 1. The clamp also gives the exact 0 that the loop above tests for.
        m_adCoinsDecVal = Math.Clamp(m_adCoinsDecVal + AdCoinsDecStep * sign, 0f, Globals.gBaseAdReward - 1);
        if (resetTimer) m_timeFromChangeAdCoinsDecValue = 0;
    }

    // ---------------------------------------------------------------- coins

    public void AddCoins(int coinsCount)
    {
        m_coins = AddHeld(m_coins, coinsCount);
        Save(true);
    }

    /// <summary>
    /// Does not refuse a price above the balance: 30 coins less 50 raises the assertion and leaves
    /// 0, with the full 50 already reported. Callers check with IsHaveCoins first.
    /// </summary>
    public void DecCoins(int coinsCount, string purchaseName)
    {
        if (CurrentBoardType == BoardType.GAME_BOARD) CommonFunctions.AddSpendInLevelResourcesForStat("coins", coinsCount);
        if (coinsCount != 0) DevToDevRealization.InAppPurchase(purchaseName, coinsCount);
        // Widened before negating, because int.MinValue has no positive int counterpart.
        m_coins = AddHeld(m_coins, -(long)coinsCount);
        if (m_coins < 0)
        {
            CommonFunctions.myassert(false, $"Spent {coinsCount} coins for {purchaseName} with too few held");
            m_coins = 0;
        }
        Save(true);
    }

    /// <summary>
    /// Not a silent query: a shortfall also spawns the particle.
    /// </summary>
    public bool IsHaveCoins(int coinsCount)
    {
        if (m_coins >= coinsCount) return true;
        Globals.gGameApp?.SpawnNotEnoughtCoinsParticle();
        return false;
    }

    // ---------------------------------------------------------------- hearts

    public void AddHearts(int heartsCount)
    {
        m_hearts = AddHeld(m_hearts, heartsCount);
        Save(true);
        Globals.gGameApp?.m_board?.UpdateHeartsCountText();
    }

    /// <summary>
    /// Looks only at the heart count, whereas IsHaveHeart also accepts unlimited time; with 0
    /// hearts and unlimited time left, a call here asserts and takes nothing.
    /// </summary>
    public void DecreaseHeart()
    {
        if (m_hearts <= 0)
        {
            CommonFunctions.myassert(false, "A heart was taken with none left");
            return;
        }
        m_hearts -= 1;
        Save(true);
        Globals.gGameApp?.m_board?.UpdateHeartsCountText();
    }

    public bool IsHaveHeart()
    {
        if (m_hearts > 0 || m_unlimitedHeartsTimeLeft > 0) return true;
        Globals.gGameApp?.SpawnNotEnoughtHeartsParticle();
        return false;
    }

    public void AddUnlimitedHeartsHours(float hoursCount)
    {
        if (m_unlimitedHeartsTimeLeft < 0) m_unlimitedHeartsTimeLeft = 0;
        // A minute is added on top: half an hour gives 1860 seconds. The long sum keeps a held
        // int.MaxValue from wrapping.
        m_unlimitedHeartsTimeLeft = AddHeld(m_unlimitedHeartsTimeLeft, (long)WholeSeconds(hoursCount * 3600f) + 60);
        Save(true);
    }

    // Coins, hearts and counters stop at the int range instead of wrapping: a wrapped count saves as
    // negative and the next start sets the profile aside; a save stamp can claim centuries away.
    internal static int AddHeld(int counter, long delta) => (int)Math.Clamp(counter + delta, int.MinValue, int.MaxValue);

    /// <summary>Whole seconds of a time, truncated; out-of-range times are held at the int range.</summary>
    internal static int WholeSeconds(float seconds)
    {
        // NaN fails both range tests below, so it must be caught before the cast.
        if (float.IsNaN(seconds)) return 0;
        if (seconds >= int.MaxValue) return int.MaxValue;
        if (seconds <= int.MinValue) return int.MinValue;
        return (int)seconds;
    }
}
