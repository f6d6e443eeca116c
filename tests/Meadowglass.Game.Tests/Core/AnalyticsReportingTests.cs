/*
 * Calls the static reporting methods of `DevToDevRealization` and `CommonFunctions`, then reads
 * back the events the local services wrote to their JSON-lines files. The inputs travel through
 * `Globals`, the user's fields and the profile flags, so a test sets those first, makes its calls,
 * and calls `Written` last. The test class is constructed anew for each case, which gives it its
 * own runtime and a freshly loaded user. The first report of an ordinary build also writes an init
 * event, which checks on a whole list must allow for.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

public sealed class AnalyticsReportingTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private User U => _rt.User;

    public AnalyticsReportingTests() => U.Load();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Looked up on each use, so the cast fails once a test has put another analytics object in the
    /// services. Such a test has to take this reference beforehand.
    /// </summary>
    private LocalEventAnalytics First => (LocalEventAnalytics)_rt.Runtime.Services.Analytics;

    /// <summary>What the first service wrote to its JSON-lines file.</summary>
    private IReadOnlyList<ServiceEvent> Written() => EventLog.ReadFile(First.Events.Path);

    /// <summary>
    /// The id is the count of levels in the earlier locations plus the level. Location 1 has 20, so
    /// (2, 1) gives 21; 220 levels lie before location 12 and 890 before location 33. A level past
    /// the location's numbered ones gets a named id: 21 in location 1 is the chest, 7 in the
    /// six-level adventure the dragon. The flag holds only the levels added to the adventure's
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "5")]
    [InlineData(2, 1, "21")]
    [InlineData(12, 1, "221")]
    [InlineData(33, 1, "891")]
    [InlineData(1, 20, "20")] // the last level of location 1
    [InlineData(1, 21, "chest_level_1")]
    [InlineData(1000, 6, "39576")] // the adventure's last level
    [InlineData(1000, 3, "39573")] // 3 + 220 + 100 + 150 + 420 + 967 × 40
    [InlineData(1000, 7, "dragon_level_7")]
    public void The_progression_id_counts_levels_across_locations(int island, int level, string expected)
    {
        // An adventure of 6 levels.
        U.SetFlag("adv_add_levels", (6 - Globals.gAdventureMinLevelsCount).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, DevToDevRealization.GetLevelLinearStrIdForProgresionEvent(island, level));
    }

    [Fact]
    public void Tutorial_steps_start_at_minus_one_then_count_and_the_count_survives_in_the_profile()
    {
        // The first call writes two events, -1 for the start and 1 for the step itself, and stores
        // 1 in the profile. The second call goes on from that stored number and writes 2.
        DevToDevRealization.NextTutorialStep();
        Assert.Equal(1, U.GetIntFlag("anal_tut_step", 0));
        DevToDevRealization.NextTutorialStep();
        DevToDevRealization.TutorialFinished();
        DevToDevRealization.TutorialSkipped();

        var steps = Written().Where(e => e.Kind == "tutorial_step").Select(e => e.Field("step").GetInt32());
        // The order matters as well as the values: finishing adds -2, and skipping adds 0.
        Assert.Equal(new[] { -1, 1, 2, -2, 0 }, steps);
        Assert.True(_rt.LogContains("Tutorial started"));
        Assert.True(_rt.LogContains("Tutorial finished"));
        Assert.True(_rt.LogContains("Tutorial skipped"));
    }

    [Fact]
    public void Without_a_controller_a_tutorial_step_is_an_assertion_and_the_inventory_counts_nothing()
    {
        Globals.gGameApp = null;
        DevToDevRealization.NextTutorialStep();
        // Counted before the inventory report, so the one assertion belongs to the tutorial step.
        Assert.Equal(1, _rt.AssertionCount);
        DevToDevRealization.ReportInventoryCount();
        // `Globals` is static, so the controller has to be put back rather than left null for
        // whatever runs next.
        Globals.gGameApp = _rt.App;

        var events = Written();
        Assert.DoesNotContain(events, e => e.Kind == "tutorial_step");
        // The event still goes out without a controller, with each resource present at 0 rather
        // than left out.
        var inventory = Assert.Single(events, e => e.Name == "inventory_count").Field("params");
        Assert.All(inventory.EnumerateObject(), p => Assert.Equal(0, p.Value.GetInt32()));
        Assert.Equal("", events.Single(e => e.Name == "adventure_payer").Text("value"));
    }

    [Fact]
    public void The_first_report_initialises_the_service_once_with_the_builds_keys()
    {
        // Initialisation waits for the first report; creating the runtime and loading the user do
        // not trigger it.
        Assert.False(First.IsInitialized);
        DevToDevRealization.CustomEvent("a");
        DevToDevRealization.CustomEvent("b");
        var init = Assert.Single(Written(), e => e.Kind == "init");
        // The event file records the length of the key, not the key, so this check cannot tell one
        // build's key from another's.
        Assert.Equal(36, init.Field("app_key_length").GetInt32());
    }

    [Fact]
    public void User_properties_and_a_plain_custom_event_go_out_as_given()
    {
        DevToDevRealization.SetCustomProperty("levels_start_count", 7);
        DevToDevRealization.SetCustomProperty("active_offer", "none");
        DevToDevRealization.CustomEvent("share_game_complete");

        var events = Written();
        // The number arrives as a JSON number and the text as a string, so a value's type survives
        // the trip.
        Assert.Equal(7, events.Single(e => e.Name == "levels_start_count").Field("value").GetInt32());
        Assert.Equal("none", events.Single(e => e.Name == "active_offer").Text("value"));
        Assert.Equal("custom", events.Single(e => e.Name == "share_game_complete").Kind);
    }

    [Theory]
    [InlineData(null, "none")]
    [InlineData("offer.one", "offer.one")]
    public void Each_save_tells_the_running_offer_or_none(string? sku, string expected)
    {
        Globals.gActiveOffer = sku == null ? null : new OfferInfo { m_sku = sku, m_workTimeLeft = 60f };

        U.Save(false);

        // The last such property is taken because earlier saves may have written their own to the
        // same file.
        Assert.Equal(expected, Written().Last(e => e.Name == "active_offer").Text("value"));
    }

    /// <summary>The first service as it is, but keeping the application key it was given.</summary>
    private sealed class KeyKeeper(IEventAnalytics inner) : IEventAnalytics
    {
        public string? AppKey { get; private set; }
        /// <summary>
        /// Passes on the inner service's state, so a caller that checks it before initialising sees
        /// the truth and does not initialise twice.
        /// </summary>
        public bool IsInitialized => inner.IsInitialized;
        public void Initialize(string appKey, string secretKey)
        {
            AppKey = appKey;
            inner.Initialize(appKey, secretKey);
        }
        public void SetCurrentLevel(int level) => inner.SetCurrentLevel(level);
        public void LevelUp(int level, IReadOnlyDictionary<string, int> resources) => inner.LevelUp(level, resources);
        public void TutorialStep(int step) => inner.TutorialStep(step);
        public void RealPayment(string transactionId, float price, string productName, string currencyCode) =>
            inner.RealPayment(transactionId, price, productName, currencyCode);
        public void InAppPurchase(string purchaseId, string purchaseType, int amount, int price, string currency) =>
            inner.InAppPurchase(purchaseId, purchaseType, amount, price, currency);
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => inner.CustomEvent(name, parameters);
        public void StartProgression(string id) => inner.StartProgression(id);
        public void EndProgression(string id, IReadOnlyDictionary<string, int> earned, IReadOnlyDictionary<string, int> spent,
            bool success, int difficulty) => inner.EndProgression(id, earned, spent, success, difficulty);
        public void SetUserProperty(string name, int value) => inner.SetUserProperty(name, value);
        public void SetUserProperty(string name, string value) => inner.SetUserProperty(name, value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_build_initialises_the_service_with_its_own_key(bool amazon)
    {
        // Must be set before the first report, because the key is chosen when that report
        // initialises the service.
        Globals.gAmazonBuild = amazon;
        // Taken before the swap below, since `First` could not cast the `KeyKeeper`. The events
        // still end up in this service's file.
        var first = First;
        var keeper = new KeyKeeper(first);
        _rt.Runtime.Services.Analytics = keeper;
        DevToDevRealization.CustomEvent("a");
        var keys = BuildSettings.Current;
        // If both builds had the same key, the next check would pass whichever one was chosen.
        Assert.NotEqual(keys.AmazonAppKey, keys.DefaultAppKey);
        Assert.Equal(amazon ? keys.AmazonAppKey : keys.DefaultAppKey, keeper.AppKey);
        Assert.Equal(new[] { "init", "custom" }, EventLog.ReadFile(first.Events.Path).Select(e => e.Kind));
    }

    [Fact]
    public void The_current_level_and_a_level_up_with_the_resources_go_out()
    {
        // `LevelUp` is given only the level; the resource amounts are read from the user, so they
        // are set first.
        U.m_coins = 70;
        U.m_hearts = 4;
        DevToDevRealization.SetUserLevel(12);
        DevToDevRealization.LevelUp(13);

        var events = Written();
        Assert.Equal(12, Assert.Single(events, e => e.Kind == "current_level").Field("level").GetInt32());
        var up = Assert.Single(events, e => e.Kind == "level_up");
        Assert.Equal(13, up.Field("level").GetInt32());
        var resources = up.Field("resources");
        // Names are compared in sequence, so the event must list the resources completely and in
        // the order of `ResourceNames`.
        Assert.Equal(DevToDevRealization.ResourceNames, resources.EnumerateObject().Select(p => p.Name));
        Assert.Equal((70, 4), (resources.GetProperty("coins").GetInt32(), resources.GetProperty("hearts").GetInt32()));
    }

    [Fact]
    public void The_vesk_build_sends_nothing_but_tutorial_steps()
    {
        Globals.gVeskBuild = true;
        DevToDevRealization.CustomEvent("a");
        DevToDevRealization.CustomEventWithParams("adventure_purchase", "sku", "coins_200");
        DevToDevRealization.RealPayment(1.99f, "coins_200", "USD", "tx-1");
        DevToDevRealization.InAppPurchase("skip_level", 100);
        DevToDevRealization.StartProgressionEvent(1, 1);
        DevToDevRealization.EndProgressionEvent(1, 1, true, 3, 1, 0);
        DevToDevRealization.SetUserLevel(3);
        DevToDevRealization.SetCustomProperty("levels_start_count", 7);
        DevToDevRealization.SetCustomProperty("active_offer", "none");
        DevToDevRealization.LevelUp(4);
        DevToDevRealization.ReportInventoryCount();
        // The one call here that gets through. It writes both the start and the first step, which
        // accounts for the two events expected below.
        DevToDevRealization.NextTutorialStep();

        Assert.False(DevToDevRealization.m_needSendEvents);
        // The kinds of the whole file are compared, so a single event from the calls above would
        // fail this, as would an init event.
        Assert.Equal(new[] { "tutorial_step", "tutorial_step" }, Written().Select(e => e.Kind));
    }

    [Fact]
    public void A_level_end_reports_inventory_then_the_progression_with_stars_spending_and_crown()
    {
        U.m_coins = 500;
        U.SetFlag("booster_bomb", "3");
        // One of the three bombs in the profile is needed on the board, so the inventory is
        // expected to report 3 - 1 = 2.
        Globals.gNeedBombCardsOnGameBoard = 1;
        U.SetFlag("adventure_payer", "yes");
        U.SetFlag("ads_shown_count", "4");
        // Spent before the level started: not the level's.
        CommonFunctions.AddSpendInLevelResourcesForStat("undo", 2);
        // Starting the progression drops the spending gathered so far, which is why "undo" is
        // missing from the end event.
        DevToDevRealization.StartProgressionEvent(2, 1);
        // Amounts for one resource add up: 0 + 30 + 30 gives the 60 coins checked below. A zero
        // amount is accepted without harm to the sum.
        CommonFunctions.AddSpendInLevelResourcesForStat("coins", 0);
        CommonFunctions.AddSpendInLevelResourcesForStat("coins", 30);
        CommonFunctions.AddSpendInLevelResourcesForStat("coins", 30);
        DevToDevRealization.EndProgressionEvent(2, 1, false, 2, 4, 0);

        var events = Written();
        Assert.Equal("21", Assert.Single(events, e => e.Kind == "progression_start").Name);
        var inventory = Assert.Single(events, e => e.Kind == "custom" && e.Name == "inventory_count").Field("params");
        Assert.Equal(DevToDevRealization.ResourceNames, inventory.EnumerateObject().Select(p => p.Name));
        Assert.Equal(500, inventory.GetProperty("coins").GetInt32());
        Assert.Equal(2, inventory.GetProperty("booster_bomb").GetInt32());
        var properties = events.Where(e => e.Kind == "user_property").Select(e => e.Name).ToList();
        // The inventory goes out twice, as one event with parameters and as a user property per
        // resource. The payer and ad-count properties follow the resources in that order.
        Assert.Equal(DevToDevRealization.ResourceNames.Concat(new[] { "adventure_payer", "ads_shown_count" }), properties);
        Assert.Equal("yes", events.Single(e => e.Name == "adventure_payer").Text("value"));
        Assert.Equal(4, events.Single(e => e.Name == "ads_shown_count").Field("value").GetInt32());

        var end = Assert.Single(events, e => e.Kind == "progression_end");
        Assert.Equal("21", end.Name);
        Assert.Equal(2, end.Field("earned").GetProperty("stars").GetInt32());
        Assert.Equal(60, end.Field("spent").GetProperty("coins").GetInt32());
        Assert.Equal(0, end.Field("spent").GetProperty("crown").GetInt32());
        Assert.False(end.Field("spent").TryGetProperty("undo", out _));
        Assert.False(end.Field("success").GetBoolean());
        Assert.Equal(4, end.Field("difficulty").GetInt32());
        // Both events were already found above, so the index of -1 for a missing one cannot make
        // this comparison pass by accident.
        Assert.True(events.ToList().FindIndex(e => e.Name == "inventory_count") < events.ToList().IndexOf(end));
        // The end empties the tally, so the next level does not inherit this one's spending.
        Assert.Empty(Globals.gSpendInLevelResources);
    }

    [Fact]
    public void A_coin_purchase_is_an_in_game_purchase_and_a_custom_event()
    {
        // One call writes two events, the purchase and a custom one. The name serves as the
        // purchase type too, with an amount of 1 and coins as the currency.
        DevToDevRealization.InAppPurchase("skip_level", 150);
        DevToDevRealization.RealPayment(1.99f, "coins_200", "USD", "tx-9");

        var events = Written();
        var purchase = Assert.Single(events, e => e.Kind == "in_app_purchase");
        Assert.Equal("skip_level", purchase.Name);
        Assert.Equal("skip_level", purchase.Text("type"));
        Assert.Equal(1, purchase.Field("amount").GetInt32());
        Assert.Equal(150, purchase.Field("price").GetInt32());
        Assert.Equal("coins", purchase.Text("currency"));
        // Being single, this also shows that the real payment adds no custom event of its own.
        var custom = Assert.Single(events, e => e.Kind == "custom");
        Assert.Equal("in_app_purchase", custom.Name);
        Assert.Equal("skip_level", custom.Field("params").GetProperty("purchase").GetString());
        var payment = Assert.Single(events, e => e.Kind == "real_payment");
        Assert.Equal(("coins_200", "tx-9", "USD"), (payment.Name, payment.Text("transaction_id"), payment.Text("currency")));
    }

    /// <summary>
    /// Only what follows the last dot is kept. An id without a dot comes back whole.
    /// </summary>
    [Theory]
    [InlineData("com.kestrelworks.meadowglass.coins_200", "coins_200")]
    [InlineData("coins_200", "coins_200")]
    [InlineData(".coins_200", "coins_200")]
    public void The_second_services_purchase_name_is_the_last_part_of_the_product_id(string sku, string expected) =>
        Assert.Equal(expected, CommonFunctions.GetPurchaseSkuFirebaseName(sku));

    [Fact]
    public void Revenue_goes_to_attribution_with_the_builds_token_and_without_the_sku()
    {
        CommonFunctions.TrackAdjustPurchaseEvent("com.x.coins_200", 1.99f, "EUR", "tx-1");
        // Attribution writes to a file of its own, so `Written`, which reads the analytics file,
        // would not show this event.
        var e = Assert.Single(EventLog.ReadFile(((LocalAttribution)_rt.Runtime.Services.Attribution).Events.Path));
        Assert.Equal(BuildSettings.Current.PurchaseToken, e.Name);
        Assert.Matches("^[a-z0-9]{6}$", e.Name);
        Assert.Equal(("EUR", "tx-1"), (e.Text("currency"), e.Text("transaction_id")));
        // Searches the raw text of the event, so the product name would be caught under whatever
        // field it appeared.
        Assert.DoesNotContain("coins_200", e.Data.GetRawText());
    }

    [Fact]
    public void Each_booster_use_counts_one_for_its_booster()
    {
        CommonFunctions.AddUsedInGameBoosterForStat("booster_bomb");
        CommonFunctions.AddUsedInGameBoosterForStat("booster_bomb");
        CommonFunctions.AddUsedInGameBoosterForStat("show_cards");

        // Dictionaries are compared by content, so an unexpected third booster would fail as
        // surely as a wrong count.
        Assert.Equal(new Dictionary<string, int> { ["booster_bomb"] = 2, ["show_cards"] = 1 }, Globals.gUsedBoostersInGameForStat);
    }

    [Fact]
    public void A_negative_spending_is_an_assertion_and_still_counts()
    {
        CommonFunctions.AddSpendInLevelResourcesForStat("undo", -2);
        Assert.Equal(1, _rt.AssertionCount);
        // The assertion is logged without stopping the call: the tally starts from nothing and
        // becomes -2.
        Assert.Equal(-2, Globals.gSpendInLevelResources["undo"]);
    }
}
