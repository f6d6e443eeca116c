using Meadowglass.Engine;

namespace Meadowglass.Game;

// Level results, the win and loss bookkeeping with difficulty and streaks, the star chest counter,
// the tutorial skip, the profile side of the adventure and the record of real-money purchases.
public sealed partial class User
{
    public const int PurchaseSlots = 10;
    public const int NoPurchaseTime = 99999999;

    public static string LevelResultKey(int mapId, int levelId) => $"lr_{mapId}_{levelId}";

    private static string LoseCountKey(int mapId, int levelId) => $"lose_level_count_{mapId}_{levelId}";

    private static string PurchaseSlotKey(int n) => $"real_purchase_{n}";

    /// <summary>−1 for a level never won, else its best stars (at most 3).</summary>
    public int GetLevelResult(int mapId, int levelId) => Math.Min(GetIntFlag(CachedLevelResultKey(mapId, levelId), -1), 3);

    // The board asks for results during play; each level's key is built once.
    private readonly Dictionary<(int, int), string> m_levelResultKeys = new();

    private string CachedLevelResultKey(int mapId, int levelId)
    {
        if (!m_levelResultKeys.TryGetValue((mapId, levelId), out var key))
            m_levelResultKeys[(mapId, levelId)] = key = LevelResultKey(mapId, levelId);
        return key;
    }

    public void LevelStarted(int mapId, int levelId)
    {
        var started = ChangeIntFlag("levels_start_count", 1);
        DevToDevRealization.SetCustomProperty("levels_start_count", started);
        DevToDevRealization.StartProgressionEvent(mapId, levelId);
        CommonFunctions.ClearUsedBoostersInGameForStat();

        var count = CommonFunctions.GetLevelsInLocationCount(mapId);
        string eventName;
        if (mapId == 1000) eventName = levelId > count ? "dragon_level_started" : "adventure_level_started";
        else eventName = levelId > count ? "chest_level_started" : "level_started";
        DevToDevRealization.CustomEvent(eventName);
    }

    public void LevelFinsihed(int mapId, int levelId, int starsCount)
    {
        if (!Globals.gLevelTesterInfo.m_active)
        {
            SetFlag("level_los_sequence", "0");
            SetFlag("level_los_row", "0");
            if (ChangeIntFlag("level_win_sequence", 1) >= 3)
            {
                SetFlag("level_win_sequence", "0");
                SetFlag("difficulty", FormatInt(Math.Min(GetIntFlag("difficulty", 0) + 1, 2)));
            }
        }

        if (mapId >= 2 && starsCount >= 2) ChangeIntFlag("share_wins", 1);
        SetFlag(LoseCountKey(mapId, levelId), "");

        var prev = GetLevelResult(mapId, levelId);
        var best = prev > 0 ? prev : 0;
        var count = CommonFunctions.GetLevelsInLocationCount(mapId);

        if (starsCount > best)
        {
            var backBefore = CommonFunctions.GetMaxAvailableBackId();
            var levelBefore = CommonFunctions.GetMaxAvailableLevelOnBack(backBefore);
            var inLocation = levelId <= count;

            if (mapId != 1000 && inLocation)
            {
                for (var n = 1; n <= 3; n++)
                {
                    if (CommonFunctions.IsAchievemntAchieved(mapId, n, 0)) continue;
                    if (!CommonFunctions.IsAchievemntAchieved(mapId, n, starsCount - best)) continue;
                    SetFlag("achievement", $"{mapId}_{n}");
                    break;
                }
            }

            SetFlag(LevelResultKey(mapId, levelId), FormatInt(starsCount));

            var last = Globals.gLastLevelInfo;
            if (last.m_levelId == levelId && last.m_mapBackId == mapId) last.m_nowResult = starsCount;

            if (inLocation) ChangeChestStarsCount(starsCount - best);

            var backAfter = CommonFunctions.GetMaxAvailableBackId();
            var levelAfter = CommonFunctions.GetMaxAvailableLevelOnBack(backAfter);
            if (prev < 1 || backAfter > backBefore || (backAfter == backBefore && levelAfter > levelBefore))
            {
                var linear = CommonFunctions.GetUserLinearLevel();
                DevToDevRealization.LevelUp(linear);
                DevToDevRealization.SetUserLevel(linear);
            }

            if (prev < 1 && GetFlag("was_rate") != "yes" &&
                ((mapId == 1 && (levelId == 12 || levelId == 18)) || (mapId == 2 && levelId == 10)))
                Globals.gNeedRateDialog = true;
        }

        if (Globals.gFacebookId.Length > 0) SaveToServerMobileProgress();
    }

    public void LevelLoss(int mapId, int levelId)
    {
        if (Globals.gLevelTesterInfo.m_active) return;
        if (GetLevelResult(mapId, levelId) <= 0) ChangeIntFlag(LoseCountKey(mapId, levelId), 1);
        ChangeIntFlag("level_los_row", 1);
        SetFlag("level_win_sequence", "0");
        if (ChangeIntFlag("level_los_sequence", 1) >= 3)
        {
            SetFlag("level_los_sequence", "0");
            SetFlag("difficulty", FormatInt(Math.Max(GetIntFlag("difficulty", 0) - 1, 0)));
        }
    }

    public int GetUnpassedLevelLoseCount(int mapBackId, int levelId) =>
        GetLevelResult(mapBackId, levelId) > 0 ? 0 : GetIntFlag(LoseCountKey(mapBackId, levelId), 0);

    public int GetLevelDifficulty() => Globals.gLevelTesterInfo.m_active ? 0 : GetIntFlag("difficulty", 0);

    public string GetDifficultyString() =>
        $"{GetLevelDifficulty()} w{GetFlag("level_win_sequence")} l{GetFlag("level_los_sequence")}";

    public int GetChestStarsCount() => GetIntFlag("chest_stars", 0);

    public void ChangeChestStarsCount(int delta)
    {
        var v = GetChestStarsCount() + delta;
        if (v < 0)
        {
            CommonFunctions.myassert(false, $"Chest stars would fall to {v}");
            v = 0;
        }
        SetFlag("chest_stars", FormatInt(v));
        if (delta > 0) Globals.gActiveTask?.WasEarnedStars(delta);
    }

    /// <summary>The stars of a location's levels (its chest level not counted).</summary>
    public int GetMapBackStarsCount(int mapId)
    {
        var sum = 0;
        var count = CommonFunctions.GetLevelsInLocationCount(mapId);
        for (var level = 1; level <= count; level++)
        {
            var r = GetLevelResult(mapId, level);
            if (r > 0) sum += r;
        }
        return sum;
    }

    public void SkipTutorAndFirstLevels()
    {
        var count = CommonFunctions.GetLevelsInLocationCount(1);
        for (var level = 1; level <= count; level++) SetFlag(LevelResultKey(1, level), "3");
        SetFlag("skip_tutor_and_levels", "yes");
        SetFlag("level_chest", "1");
        foreach (var tutor in new[] { "was_undo_tutor", "was_add_star_tutor", "was_bomb_tutor", "was_rocket_tutor", "was_joker_tutor", "was_combo_tutor" })
            SetFlag(tutor, "yes");
        SetFlag("update_str", FormatInt(Globals.gUpdateString));
        CommonFunctions.ReturnHeartAfterWinLevel();
        foreach (var name in AbilityNames) ChangeAbilitiesCount(name, 2);
        Globals.gLastLevelInfo.Reset();
        Globals.gGameApp?.StartLoadScene("map");
    }

    public void DeleteAdventureInfo(bool adventureWasCompleted)
    {
        SetFlag("adventure_levels", "");
        SetFlag("adventure_tasks", "");
        for (var n = 1; n <= 30; n++) SetFlag(LevelResultKey(1000, n), "");
        ChangeIntFlag("adv_add_levels", adventureWasCompleted ? 1 : -1);
    }

    // ---------------------------------------------------------------- real-money purchases

    public void AddRealPurchaseInfo(string purchaseSKU)
    {
        var firstEmpty = PurchaseSlots - 1;
        for (var n = 0; n < PurchaseSlots; n++)
        {
            if (GetFlag(PurchaseSlotKey(n)).Length != 0) continue;
            firstEmpty = n;
            break;
        }
        for (var n = firstEmpty; n > 0; n--) SetFlag(PurchaseSlotKey(n), GetFlag(PurchaseSlotKey(n - 1)));
        SetFlag(PurchaseSlotKey(0), purchaseSKU + "|" + FormatInt(m_inGameTime));
        ChangeIntFlag("real_pc", 1);
    }

    public int GetRealPurchasesCount() => GetIntFlag("real_pc", 0);

    public string GetLastPurchaseInfo(out int ingameTimeFromPurchase)
    {
        ingameTimeFromPurchase = NoPurchaseTime;
        var record = GetFlag(PurchaseSlotKey(0));
        if (record.Length == 0) return "";
        var parts = record.Split('|');
        if (parts.Length != 2)
        {
            CommonFunctions.myassert(false, $"Purchase record does not split in two: '{record}'");
            return "";
        }
        if (!TryParseInt(parts[1], out var at))
        {
            CommonFunctions.myassert(false, $"Purchase record time is not a number: '{record}'");
            at = 0;
        }
        ingameTimeFromPurchase = m_inGameTime - at;
        return parts[0];
    }

    /// <summary>Whether one of the kept purchase records is of exactly that product.</summary>
    public bool IsWasRealPurchase(string sku)
    {
        for (var n = 0; n < PurchaseSlots; n++)
        {
            var record = GetFlag(PurchaseSlotKey(n));
            var bar = record.IndexOf('|');
            var product = bar >= 0 ? record[..bar] : record;
            if (product.Length > 0 && product == sku) return true;
        }
        return false;
    }

    public string GetLastEnabledOfferInfo(out int ingameTimeFromLastEnabledOffer)
    {
        ingameTimeFromLastEnabledOffer = m_ingameTimeFromLastEnabledOffer;
        return GetFlag("last_enabled_offer");
    }
}
