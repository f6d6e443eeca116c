/*
 * Reports levels, payments, events, tutorial steps and inventory to the analytics service of the
 * current runtime. Reports that depend on the sending switch ask Sending first, which runs Init
 * and so needs no set-up call from outside. StartProgressionEvent and EndProgressionEvent bracket
 * a level: in between, CommonFunctions.AddSpendInLevelResourcesForStat gathers spending in a
 * shared dictionary, which the end event sends and empties. ResourceMap supplies the stock figures
 * for both level-ups and inventory reports.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

/// <summary>
/// Facade of the event analytics service. The service is initialised on the first report that
/// needs it; the vesk build turns reporting off for good at that point.
/// </summary>
public static class DevToDevRealization
{
    /// <summary>
    /// Returned by reference, so an assignment here writes straight into Globals.State and this
    /// class holds no copy.
    /// </summary>
    public static ref bool m_inited => ref Globals.State.AnalyticsInited;
    public static ref bool m_needSendEvents => ref Globals.State.AnalyticsNeedSendEvents;

    /// <summary>
    /// These names serve as resource keys and as user property names. ResourceMap treats a name
    /// other than coins and hearts as an ability, so a new entry must be one GetAbilitiesCount can
    /// answer for or get its own case there.
    /// </summary>
    public static readonly string[] ResourceNames =
    {
        "coins", "hearts", "show_cards", "replace_cards", "remove_cards", "mix_cards",
        "booster_jokers", "booster_bomb", "booster_rocket",
    };

    private static IEventAnalytics Service => Runtime.Current.Services.Analytics;

    public static void Init()
    {
        if (!m_needSendEvents || m_inited) return;
        // Set before the build is checked, so the choice below is made once, whichever way it
        // goes.
        m_inited = true;
        if (Globals.gVeskBuild)
        {
            m_needSendEvents = false;
            return;
        }
        var keys = BuildSettings.Current;
        if (Globals.gAmazonBuild) Service.Initialize(keys.AmazonAppKey, keys.AmazonSecretKey);
        else Service.Initialize(keys.DefaultAppKey, keys.DefaultSecretKey);
    }

    /// <summary>True when reports go out, after initialising on first use.</summary>
    private static bool Sending()
    {
        if (!m_needSendEvents) return false;
        Init();
        // Read again because Init may just have cleared it: in the vesk build the very first
        // report already stops here.
        return m_needSendEvents;
    }

    public static void SetUserLevel(int linearLevel)
    {
        if (Sending()) Service.SetCurrentLevel(linearLevel);
    }

    public static void LevelUp(int currentLevel)
    {
        if (!Sending()) return;
        Log.Info($"Analytics level up: {currentLevel}");
        Service.LevelUp(currentLevel, ResourceMap());
    }

    public static void TutorialFinished()
    {
        Service.TutorialStep(-2);
        Log.Info("Tutorial finished");
    }

    public static void TutorialSkipped()
    {
        Service.TutorialStep(0);
        Log.Info("Tutorial skipped");
    }

    /// <summary>
    /// The number sent is the stored count plus one. A stored 0 sends the start code -1 and then
    /// step 1; a stored 3 sends only step 4.
    /// </summary>
    public static void NextTutorialStep()
    {
        if (Globals.gGameApp?.m_user is not { } user)
        {
            CommonFunctions.myassert(false, "Tutorial step without a profile");
            return;
        }
        // Read before the flag is changed below, so both the start check and the step number use
        // the old count.
        var n = user.GetIntFlag("anal_tut_step", 0);
        if (n == 0)
        {
            Service.TutorialStep(-1);
            Log.Info("Tutorial started");
        }
        Service.TutorialStep(n + 1);
        user.ChangeIntFlag("anal_tut_step", 1);
    }

    public static void RealPayment(float inAppPrice, string inAppName, string isoCode, string transactionId)
    {
        // The service takes the transaction id first, unlike this method's own parameter order.
        if (Sending()) Service.RealPayment(transactionId, inAppPrice, inAppName, isoCode);
    }

    public static void InAppPurchase(string purchaseName, int cost)
    {
        if (!Sending()) return;
        Log.Info($"Analytics purchase: {purchaseName} for {cost} coins");
        // The name fills both of the first two arguments, with a quantity of 1 and the price in
        // coins. The custom event after it carries the name but no price.
        Service.InAppPurchase(purchaseName, purchaseName, 1, cost, "coins");
        Service.CustomEvent("in_app_purchase", new Dictionary<string, object> { ["purchase"] = purchaseName });
    }

    public static void CustomEventWithParams(string eventName, string ParamName, string ParamValue)
    {
        if (!Sending()) return;
        Log.Info($"Analytics event: {eventName} {ParamName}={ParamValue}");
        Service.CustomEvent(eventName, new Dictionary<string, object> { [ParamName] = ParamValue });
    }

    public static void CustomEvent(string eventName)
    {
        if (!Sending()) return;
        Log.Info($"Analytics event: {eventName}");
        Service.CustomEvent(eventName);
    }

    public static void SetCustomProperty(string propertyName, int propertyVal)
    {
        if (Sending()) Service.SetUserProperty(propertyName, propertyVal);
    }

    public static void SetCustomProperty(string propertyName, string propertyVal)
    {
        if (Sending()) Service.SetUserProperty(propertyName, propertyVal);
    }

    /// <summary>
    /// Sends the stock twice: as one event with all the counts, then as a user property for each
    /// resource. Without a profile the counts are 0 and the payer flag is empty.
    /// </summary>
    public static void ReportInventoryCount()
    {
        if (!Sending()) return;
        var map = ResourceMap();
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal);
        // The event takes object values, so the int map has to be copied entry by entry.
        foreach (var (k, v) in map) parameters[k] = v;
        Service.CustomEvent("inventory_count", parameters);
        foreach (var name in ResourceNames) Service.SetUserProperty(name, map[name]);
        var user = Globals.gGameApp?.m_user;
        Service.SetUserProperty("adventure_payer", user?.GetFlag("adventure_payer") ?? "");
        Service.SetUserProperty("ads_shown_count", user?.GetIntFlag("ads_shown_count", 0) ?? 0);
    }

    public static string GetLevelLinearStrIdForProgresionEvent(int islandId, int levelId)
    {
        // A level number past the location's count is an extra level with a named id: level 21 of
        // island 2 gives "chest_level_2", as location 2 has 20 levels.
        if (levelId > CommonFunctions.GetLevelsInLocationCount(islandId))
            return islandId == CommonFunctions.AdventureLocationId ? "dragon_level_" + levelId : "chest_level_" + islandId;
        // Other levels are numbered across the islands: level 3 of island 12 gives 11 * 20 + 3 =
        // "223". This must use the same level counts as GetUserLinearLevel for the two numberings
        // to agree.
        var linear = levelId;
        for (var id = 1; id < islandId; id++) linear += CommonFunctions.GetLevelsInLocationCount(id);
        return linear.ToString(Globals.gTryParseCulture);
    }

    public static void StartProgressionEvent(int islandId, int levelId)
    {
        if (!Sending()) return;
        // Drops spending left from before, so the end event reports this level alone.
        Globals.gSpendInLevelResources.Clear();
        Service.StartProgression(GetLevelLinearStrIdForProgresionEvent(islandId, levelId));
    }

    public static void EndProgressionEvent(int islandId, int levelId, bool success, int starsCount, int difficulty, int crownLevel)
    {
        if (!Sending()) return;
        ReportInventoryCount();
        var id = GetLevelLinearStrIdForProgresionEvent(islandId, levelId);
        var earned = new Dictionary<string, int> { ["stars"] = starsCount };
        // The crown level travels as an entry among the spendings: 50 coins spent with crown 2 are
        // sent as coins 50 and crown 2.
        Globals.gSpendInLevelResources["crown"] = crownLevel;
        // A copy, because the shared dictionary is emptied below and the service must not be
        // handed one that changes under it.
        var spent = new Dictionary<string, int>(Globals.gSpendInLevelResources);
        Log.Info($"Analytics end_progression: {id} {(success ? "won" : "lost")} stars {starsCount} difficulty {difficulty} crown {crownLevel}");
        Service.EndProgression(id, earned, spent, success, difficulty);
        Globals.gSpendInLevelResources.Clear();
    }

    /// <summary>Coins, hearts and each booster's stock less what is chosen for the next level.</summary>
    private static Dictionary<string, int> ResourceMap()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        var user = Globals.gGameApp?.m_user;
        foreach (var name in ResourceNames)
        {
            // Without a profile each name still gets an entry of 0, which ReportInventoryCount
            // relies on when it looks up map[name].
            map[name] = user == null ? 0 : name switch
            {
                "coins" => user.m_coins,
                "hearts" => user.m_hearts,
                _ => user.GetAbilitiesCount(name, true),
            };
        }
        return map;
    }
}
