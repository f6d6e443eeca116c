using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>
/// What a purchase reports to the analytics services, the attribution service and the profile,
/// and the purchase flow's own steps around the store: not ready, a product not for sale, the wait
/// dialog, the prices the store lists, an earlier run's purchase told once a board shows.
/// </summary>
public sealed class PurchaseReportTests
{
    private static readonly string Coins450 = CommonFunctions.CoinsSku(450);
    private static readonly string Offer1 = CommonFunctions.StoreOfferSku(1);
    private const string Default = "com.kestrelworks.meadowglass";
    private const string Amazon = "com.kestrelworks.meadowglass.amazon";
    private const string Vesk = "com.kestrelworks.meadowglass.vesk";

    private static ShopScene Scene(out ScriptedStore store, string appId = Default, Action<ScriptedStore>? setUp = null)
    {
        ScriptedStore? made = null;
        var s = new ShopScene(appId: appId, store: (services, _) =>
        {
            made = new ScriptedStore(services.Callbacks) { Prices = id => id == Coins450 ? 3.49m : 1.99m };
            setUp?.Invoke(made);
            return made;
        });
        store = made!;
        return s;
    }

    private static EventLog Analytics(ShopScene s) => ((LocalEventAnalytics)s.Host.Runtime.Services.Analytics).Events;
    private static EventLog SecondService(ShopScene s) => ((LocalAppEventAnalytics)s.Host.Runtime.Services.AppAnalytics).Events;
    private static EventLog Attribution(ShopScene s) => ((LocalAttribution)s.Host.Runtime.Services.Attribution).Events;

    private static readonly string[] PurchaseEvents = { "start_real_purchase", "offer_purchased", "game_purchase", "adventure_purchase" };

    public static TheoryData<string, string, string, int, int, bool, string?, bool, string, string> Reports => new()
    {
        // case, build, product, extra coins, purchases before, in the adventure,
        // payment name (null: none), attribution sent, second service's events, purchase events
        { "first purchase", Default, Coins450, 0, 0, false,
            Coins450, true, "first_payment purchase_meadowglasscoins450", "start_real_purchase game_purchase" },
        { "second purchase", Default, Coins450, 0, 1, false,
            Coins450, true, "purchase_meadowglasscoins450", "start_real_purchase game_purchase" },
        { "store offer with an offer's 75 extra coins", Default, Offer1, 75, 1, false,
            Offer1 + "_addcoins", true, "purchase_meadowglassstoreoffer1", "start_real_purchase offer_purchased game_purchase" },
        { "store offer with one extra coin", Default, Offer1, 1, 1, false,
            Offer1 + "_addcoins", true, "purchase_meadowglassstoreoffer1", "start_real_purchase offer_purchased game_purchase" },
        { "store offer without extra coins", Default, Offer1, 0, 1, false,
            Offer1, true, "purchase_meadowglassstoreoffer1", "start_real_purchase game_purchase" },
        { "in the adventure", Default, Coins450, 0, 1, true,
            Coins450, true, "purchase_meadowglasscoins450", "start_real_purchase adventure_purchase" },
        { "Amazon build", Amazon, Coins450, 0, 0, false,
            Coins450, false, "", "start_real_purchase game_purchase" },
        { "vesk build", Vesk, Coins450, 0, 0, false,
            null, true, "", "" },
    };

    [Theory, MemberData(nameof(Reports))]
    public void A_delivered_purchase_is_reported_as_its_build_and_the_profile_ask(string what, string build, string sku, int extraCoins,
        int before, bool inAdventure, string? paymentName, bool attribution, string second, string purchaseEvents)
    {
        using var s = Scene(out var store, build);
        for (var k = 0; k < before; k++) s.User.AddRealPurchaseInfo(CommonFunctions.CoinsSku(200));
        if (inAdventure) Globals.gMapBackdId = CommonFunctions.AdventureLocationId;
        var (analyticsFrom, secondFrom, attributionFrom) = (Analytics(s).Events.Count, SecondService(s).Events.Count, Attribution(s).Events.Count);
        var coins = s.User.m_coins;

        s.App.m_purchaser!.BuyConsumable(sku, extraCoins);
        s.Frames(3);

        Assert.True(coins < s.User.m_coins, what);
        var tx = Assert.Single(store.Finished);
        var reported = Analytics(s).Events.Skip(analyticsFrom).ToList();
        var payment = reported.Where(e => e.Kind == "real_payment").ToList();
        Assert.Equal(paymentName == null ? Array.Empty<string?>() : new[] { paymentName }, payment.Select(e => e.Name));
        if (paymentName != null)
        {
            // The price and currency are the store's for that product.
            Assert.Equal(sku == Coins450 ? 3.49 : 1.99, payment[0].Field("price").GetDouble(), 3);
            Assert.Equal(("USD", tx), (payment[0].Text("currency"), payment[0].Text("transaction_id")));
        }
        var custom = reported.Where(e => e.Kind == "custom" && PurchaseEvents.Contains(e.Name)).ToList();
        Assert.Equal(purchaseEvents, string.Join(" ", custom.Select(e => e.Name)));
        foreach (var e in custom)
        {
            var param = e.Field("params");
            var key = e.Name == "start_real_purchase" ? "item" : e.Name == "offer_purchased" ? "offer_name" : "sku";
            Assert.Equal(sku, param.GetProperty(key).GetString());
        }

        Assert.Equal(second, string.Join(" ", SecondService(s).Events.Skip(secondFrom).Select(e => e.Name)));
        var tracked = Attribution(s).Events.Skip(attributionFrom).ToList();
        Assert.Equal(attribution ? 1 : 0, tracked.Count);
        if (attribution)
        {
            Assert.Equal(BuildSettings.Current.PurchaseToken, tracked[0].Name);
            Assert.Equal(sku == Coins450 ? 3.49 : 1.99, tracked[0].Field("revenue").GetDouble(), 3);
            Assert.Equal(("USD", tx), (tracked[0].Text("currency"), tracked[0].Text("transaction_id")));
        }
        Assert.Equal(inAdventure ? "yes" : "", s.User.GetFlag("adventure_payer"));
    }

    [Fact]
    public void The_profile_keeps_the_latest_hundred_delivered_transactions_and_refuses_each_of_them_again()
    {
        using var s = Scene(out var store);
        var older = Enumerable.Range(1, Purchaser.DeliveredKept).Select(n => "tx-old-" + n).ToList();
        s.User.SetFlag(Purchaser.DeliveredFlag, string.Join(",", older));
        var first = store.Signed(Coins450);
        var second = store.Signed(Coins450);
        store.UnfinishedPurchase!(first);
        store.UnfinishedPurchase(second);
        s.Frames(2);
        var kept = s.User.GetFlag(Purchaser.DeliveredFlag).Split(',');
        Assert.Equal(Purchaser.DeliveredKept, kept.Length);
        Assert.Equal(older.Skip(2).Append(first.TransactionId).Append(second.TransactionId), kept);

        // Either of the two handed over again gives nothing.
        var coins = s.User.m_coins;
        store.UnfinishedPurchase(first);
        store.UnfinishedPurchase(second);
        s.Frames(2);
        Assert.Equal(coins, s.User.m_coins);
        Assert.Equal(2, s.User.GetRealPurchasesCount());
    }

    [Fact]
    public void A_purchase_waits_behind_the_wait_dialog_until_the_store_answers()
    {
        using var s = Scene(out var store);
        s.App.m_purchaser!.BuyConsumable(Coins450, 0);
        Assert.Equal(new[] { Coins450 }, store.Asked);
        Assert.NotNull(s.App.GetDialog(DialogTypes.WAIT_DIALOG));
        s.Frames(3);
        Assert.Null(s.App.GetDialog(DialogTypes.WAIT_DIALOG) is { IsOnClose: false } ? "open" : null);
    }

    public static TheoryData<string, bool, bool, int, string> Refused => new()
    {
        // case, the store is ready, the product is for sale, the text the player is told, what the log says
        { "the store not ready", false, true, 40, "BuyProductID FAIL. Not initialized." },
        { "the store failed to start", false, true, 40, "OnInitializeFailed InitializationFailureReason:no network" },
        { "the product not for sale", true, false, Purchaser.PurchaseFailedTextId, "BuyProductID: FAIL. Not purchasing product" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_purchase_the_store_cannot_take_asks_nothing_and_opens_no_wait_dialog(string what, bool ready, bool forSale, int told, string logged)
    {
        using var s = Scene(out var store, setUp: st =>
        {
            st.StartsLate = !ready;
            if (what == "the store failed to start") st.StartFailure = "no network";
            st.Available = id => forSale || id != Coins450;
        });
        s.Frames(2);
        var coins = s.User.m_coins;
        s.App.m_purchaser!.BuyConsumable(Coins450, 0);
        s.Frames(3);
        Assert.True(store.Asked.Count == 0, what);
        Assert.Null(s.App.GetDialog(DialogTypes.WAIT_DIALOG));
        Assert.Equal(s.App.GetGameText(told), s.InfoText);
        Assert.Equal(coins, s.User.m_coins);
        Assert.True(s.LogContains(logged), what);
    }

    [Fact]
    public void Prices_the_store_lists_after_the_shop_opened_replace_the_fallback_texts()
    {
        using var s = Scene(out var store, setUp: st =>
        {
            st.StartsLate = true;
            st.AlsoListed.Add("com.elsewhere.product");
        });
        var shop = s.OpenShop();
        string Price(int k) => shop.m_buyCoinsButtons[k].FindChild("text_label")!.GetComponent<Text>()!.Content;
        var fallback = 1.99f.ToString(System.Globalization.CultureInfo.CurrentCulture);
        Assert.Equal(fallback, Price(0));

        store.StartNow();
        s.Frames(2);
        Assert.Equal(("$1.99", "$3.49"), (Price(0), Price(1)));
        // A product the catalogue does not know is only logged.
        Assert.True(s.LogContains("com.elsewhere.product"));
        Assert.Null(CommonFunctions.GetRealPurchaseBySKU("com.elsewhere.product"));
    }

    [Fact]
    public void An_earlier_runs_purchase_handed_over_during_a_scene_change_is_told_once_the_next_board_shows()
    {
        using var s = Scene(out var store);
        s.App.StartLoadScene("map");
        s.Frames(1);
        store.UnfinishedPurchase!(store.Signed(Coins450));
        bool InTransfer() => s.App.IsTransfertTo() || s.App.m_afterTransfertEndDelay > 0f || s.App.m_board is not MapBoard;
        var frames = 0;
        for (; frames < 600 && InTransfer(); frames++)
        {
            Assert.True(s.Info == null, $"told at frame {frames}, {s.App.LoadingScene}, {s.App.m_afterTransfertEndDelay}, {s.App.m_board?.GetType().Name}");
            s.Frames(1);
        }
        Assert.InRange(frames, 3, 599);
        s.Frames(2);
        Assert.Equal(s.App.GetGameText(Purchaser.EarlierPurchaseDeliveredTextId), s.InfoText);
        // Told once: closed, it does not come back.
        s.Info!.Close(0f, 0f);
        s.Seconds(1f);
        Assert.Null(s.Info);
    }
}
