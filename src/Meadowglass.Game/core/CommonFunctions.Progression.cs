/*
 * Works out how far a player has got, what is open to them and what things cost, by reading the
 * profile afresh on each call. GetMaxAvailableBackId walks the locations using the stored results
 * and the per-location level counts, and the linear level, the completion check and the adventure
 * gate build on its answer. The Profile shortcut goes through gGameApp, so the app must exist
 * before anything that uses it is called. Overloads that take a User answer for that profile
 * instead of the current one.
 */
namespace Meadowglass.Game;

// Progression, costs and availability, all derived from the profile's level results and flags.
public static partial class CommonFunctions
{
    public const int AdventureLocationId = 1000;
    public const float AdventurePauseSeconds = 1800f;
    public const int SkipTaskCost = 50;

    private static User Profile => Globals.gGameApp!.m_user;

    private static bool IsLevelWon(int locationId, int levelId) => IsLevelWon(Profile, locationId, levelId);

    /// <summary>
    /// Only a result above 0 is a win; 0 and negative results are not.
    /// </summary>
    private static bool IsLevelWon(User profile, int locationId, int levelId) => profile.GetLevelResult(locationId, levelId) > 0;

    private static bool IsFlagYes(string name) => Profile.GetFlag(name) == "yes";

    public static int GetLevelsInLocationCount(int locationId)
    {
        // Tested before the ranges, because 1000 would otherwise fall through to 40.
        if (locationId == AdventureLocationId) return GetLevelsInAdventureCount();
        if (locationId <= 11) return 20;
        if (locationId <= 15) return 25;
        if (locationId <= 20) return 30;
        if (locationId <= 32) return 35;
        return 40;
    }

    /// <summary>
    /// The flag adds levels to the minimum, and the clamp keeps the total between the minimum and
    /// maximum counts. The maximum must not be below the minimum, or Math.Clamp throws.
    /// </summary>
    public static int GetLevelsInAdventureCount() =>
        Globals.gAdventureMinLevelsCount + Math.Clamp(Profile.GetIntFlag("adv_add_levels", 0), 0,
            Globals.gAdventureMaxLevelsCount - Globals.gAdventureMinLevelsCount);

    /// <summary>The furthest open location.</summary>
    public static int GetMaxAvailableBackId() => GetMaxAvailableBackId(Profile);

    private static int GetMaxAvailableBackId(User profile)
    {
        var location = 1;
        // This test is looser than IsLevelWon: a stored result of 0 on the last level also lets
        // the walk go on.
        while (profile.GetLevelResult(location, GetLevelsInLocationCount(location)) >= 0)
        {
            // A finished location leads on only if its chest is marked or the next location's
            // first level is already won. With location 1 finished and level_chest at 1, the walk
            // moves to location 2; with the flag at 0 and level 1 of location 2 not won, it stays
            // at 1.
            if (!IsLevelWon(profile, location + 1, 1) && profile.GetIntFlag("level_chest", 0) != location) return location;
            // Keeps the walk from stepping past the last location on the map.
            if (location + 1 > Globals.gMapBacksCount) return Globals.gMapBacksCount;
            location++;
        }
        return location;
    }

    /// <summary>The number of leading won levels of a location; 1 when its first level is not won.</summary>
    public static int GetMaxAvailableLevelOnBack(int backId) => GetMaxAvailableLevelOnBack(Profile, backId);

    private static int GetMaxAvailableLevelOnBack(User profile, int backId)
    {
        var count = GetLevelsInLocationCount(backId);
        // Counting stops at the first gap: wins on levels 1, 2 and 4 give 2.
        var won = 0;
        while (won < count && IsLevelWon(profile, backId, won + 1)) won++;
        return Math.Max(won, 1);
    }

    public static int GetUserLinearLevel() => GetUserLinearLevel(Profile);

    /// <summary>The linear level the level results and the chest mark of <paramref name="profile"/> give.</summary>
    public static int GetUserLinearLevel(User profile)
    {
        var furthest = GetMaxAvailableBackId(profile);
        var level = 0;
        // Earlier locations count in full. With location 2 furthest and three leading wins there,
        // the result is 20 + 3 = 23; with no wins there it is 21.
        for (var location = 1; location < furthest; location++) level += GetLevelsInLocationCount(location);
        return level + GetMaxAvailableLevelOnBack(profile, furthest);
    }

    /// <summary>The linear level of a player who has won every level of every location.</summary>
    public static int GetMaxUserLinearLevel()
    {
        var level = 0;
        for (var location = 1; location <= Globals.gMapBacksCount; location++) level += GetLevelsInLocationCount(location);
        return level;
    }

    /// <summary>
    /// The flag holds a single location id, so for earlier locations it is the win on the next one
    /// that answers. Whether the last level is finished is not checked here; callers must know
    /// that.
    /// </summary>
    public static bool IsNeedLastLevelChestOnLocation(int backId) =>
        !IsLevelWon(backId + 1, 1) && Profile.GetIntFlag("level_chest", 0) != backId;

    public static bool IsAllLevelsCompleted()
    {
        var furthest = GetMaxAvailableBackId();
        return furthest == Globals.gMapBacksCount
            && !IsNeedLastLevelChestOnLocation(furthest)
            && IsLevelWon(furthest, GetLevelsInLocationCount(furthest));
    }

    /// <summary>
    /// A running or saved adventure is available at once. Otherwise the player needs ten leading
    /// wins in location 4 (linear level 70) or a later location, and then the pause must be over.
    /// unavailableForTime is true only when the pause alone stands in the way.
    /// </summary>
    public static bool IsAdventureAvailable(out bool unavailableForTime)
    {
        unavailableForTime = false;
        if (Globals.gActiveAdventure != null || Profile.GetFlag("adventure_levels").Length > 0) return true;
        var furthest = GetMaxAvailableBackId();
        if (furthest < 4) return false;
        if (furthest == 4 && GetMaxAvailableLevelOnBack(4) < 10) return false;
        // Strictly greater: at exactly 1800 seconds the adventure is still closed.
        if (Profile.m_timeFromLastAdventure > AdventurePauseSeconds) return true;
        unavailableForTime = true;
        return false;
    }

    /// <summary>
    /// Winning the configured level keeps the button visible even while the pause runs.
    /// </summary>
    public static bool IsAdventureButtonShouldBeShown() =>
        IsAdventureAvailable(out _)
        || IsLevelWon(Globals.gAdventureButtonShouldShownMapId, Globals.gAdventureButtonShouldShownLevelId);

    public static bool IsPlayerInAdventureNow() => Globals.gMapBackdId == AdventureLocationId;

    public static bool IsCrownCanBeEnabled(int addLevelsCount) => IsLevelWon(1, 10 + addLevelsCount);

    public static int GetCrownValueOnStartLevel()
    {
        if (Globals.gGameApp?.m_board is GameBoard board) return board.m_crownValueOnStartLevel;
        myassert(false, "Crown value at level start asked for off the game board");
        return 0;
    }

    /// <summary>
    /// Integer division rounds down to a multiple of 5. For 20 levels, achievements 3, 2 and any
    /// other id need 60, 40 and 25 stars; for 12 levels they need 36, 20 and 15.
    /// </summary>
    public static int GetNeededStarsCountForAchievement(int locationId, int achievemntId)
    {
        var c = GetLevelsInLocationCount(locationId);
        return achievemntId switch
        {
            3 => 3 * c,
            2 => 2 * c / 5 * 5,
            _ => c / 5 * 5 + 5,
        };
    }

    /// <summary>
    /// Goes negative once the player has more stars than needed.
    /// </summary>
    public static int GetLeftStarsCountForAchievement(int locationId, int achievemntId) =>
        GetNeededStarsCountForAchievement(locationId, achievemntId) - Profile.GetMapBackStarsCount(locationId);

    public static bool IsAchievemntAchieved(int locationId, int achievemntId, int additionalStars) =>
        Profile.GetMapBackStarsCount(locationId) + additionalStars >= GetNeededStarsCountForAchievement(locationId, achievemntId);

    // Each pre-level booster is introduced on its own level of location 1, guarded by its tutorial flag.
    private static (int Level, string Tutor)? PreLevelBoosterTutorial(string boosterName) => boosterName switch
    {
        "booster_jokers" => (4, "was_joker_tutor"),
        "booster_bomb" => (6, "was_bomb_tutor"),
        "booster_rocket" => (8, "was_rocket_tutor"),
        _ => null,
    };

    public static bool IsNeedBoosterTutorialOnLevelStartDialog(string boosterName, int mapBack, int levelId)
    {
        Profile.CheckAbName(boosterName);
        // The pattern does not match null, so a booster without a pre-level tutorial leaves here.
        if (PreLevelBoosterTutorial(boosterName) is not var (level, tutor)) return false;
        return mapBack == 1 && levelId == level && !IsFlagYes(tutor) && !IsLevelWon(1, level);
    }

    /// <summary>
    /// A pre-level booster is open on its tutorial level, and afterwards once its flag is set or
    /// that level is won. The four card abilities depend on their flag alone, and unknown names are
    /// refused.
    /// </summary>
    public static bool IsBoosterAvailableOnLevelStartDialog(string boosterName, int mapBack, int levelId)
    {
        Profile.CheckAbName(boosterName);
        if (IsNeedBoosterTutorialOnLevelStartDialog(boosterName, mapBack, levelId)) return true;
        if (PreLevelBoosterTutorial(boosterName) is var (level, tutor)) return IsFlagYes(tutor) || IsLevelWon(1, level);
        return boosterName switch
        {
            "show_cards" or "replace_cards" or "remove_cards" or "mix_cards" => IsFlagYes($"was_{boosterName}_tutor"),
            _ => false,
        };
    }

    /// <summary>
    /// useId counts from 0, and a negative one pays the first price. The price list needs at least
    /// one entry, since Math.Clamp throws on an empty one.
    /// </summary>
    public static int GetUndoCostByUseId(int useId) => PriceByUse(Globals.gUndoCoinCost, useId);

    /// <summary>
    /// Free until the tutorial flag is "yes".
    /// </summary>
    public static int GetBuyCardsCostByUseId(int useId) =>
        IsFlagYes("was_buy_5_card_tutor") ? PriceByUse(Globals.gBuyCardsOnEndCost, useId) : 0;

    // The n-th use pays the n-th price; past the list the last price repeats.
    private static int PriceByUse(IReadOnlyList<int> prices, int useId) =>
        prices[Math.Clamp(useId, 0, prices.Count - 1)];

    public static int GetSkipTaskCost(int taskLength) => SkipTaskCost;

    public static void ReturnHeartAfterWinLevel()
    {
        // No heart is added while unlimited hearts are running.
        if (Profile.m_unlimitedHeartsTimeLeft > 0) return;
        Profile.AddHearts(1);
    }

    public static bool IsRouletteAvailable() => true;

    public static bool IsMoreGamesButtonAvailable() => !Globals.gVeskBuild;
}
