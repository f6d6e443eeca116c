namespace Meadowglass.Game.Tests.Shop;

/// <summary>The catalogue's products and what each one hands to the profile when it is delivered.</summary>
public sealed class CatalogueTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public CatalogueTests() => GameApp.FillPurchasesInfo();

    public void Dispose() => _rt.Dispose();

    private User U => _rt.User;

    [Fact]
    public void The_catalogue_holds_sixteen_products_by_full_id_in_store_order()
    {
        var ids = Globals.gRealPurchases.Select(p => p.m_sku).ToList();
        Assert.Equal(16, ids.Count);
        Assert.Equal("com.kestrelworks.meadowglasscoins200", ids[0]);
        Assert.Equal("com.kestrelworks.meadowglasscoins6000", ids[4]);
        Assert.Equal("com.kestrelworks.meadowglassstoreoffer1", ids[5]);
        Assert.Equal("com.kestrelworks.meadowglassstarter", ids[11]);
        Assert.Equal("com.kestrelworks.meadowglasscoinsoffer3", ids[14]);
        Assert.Equal("com.kestrelworks.meadowglassunlimitedhearts", ids[15]);
        Assert.Equal(new[] { "coins", "store_offer", "offer", "unlimited_hearts" }, Globals.gRealPurchases.Select(p => p.m_name).Distinct());
        Assert.Null(CommonFunctions.GetRealPurchaseBySKU("coins200"));
    }

    public static TheoryData<string, int, int, int, int, int> Goods => new()
    {
        // product suffix, coins, hearts, unlimited seconds, each booster, each card tool
        { "coins850", 850, 0, 0, 0, 0 },
        { "storeoffer1", 150, 3, 0, 3, 3 },
        { "storeoffer4", 2000, 0, 6 * 3600 + 60, 10, 10 },
        { "storeoffer6", 15000, 0, 24 * 3600 + 60, 25, 25 },
        { "starter", 100, 5, 0, 2, 2 },
        { "coinsoffer3", 300, 5, 0, 2, 2 },
        { "unlimitedhearts", 0, 0, 3600 + 60, 0, 0 },
    };

    [Theory, MemberData(nameof(Goods))]
    public void A_delivered_product_gives_its_goods_and_is_recorded(string suffix, int coins, int hearts, int unlimited, int boosters, int tools)
    {
        var sku = CommonFunctions.ProductPrefix + suffix;
        var (c, h) = (U.m_coins, U.m_hearts);
        CommonFunctions.WasRealPurchase(sku, "tx", 0);
        Assert.Equal((c + coins, h + hearts, unlimited), (U.m_coins, U.m_hearts, Math.Max(U.m_unlimitedHeartsTimeLeft, 0)));
        Assert.All(CommonFunctions.BoosterNames, b => Assert.Equal(boosters, U.GetAbilitiesCount(b, false)));
        Assert.All(CommonFunctions.ToolNames, t => Assert.Equal(tools, U.GetAbilitiesCount(t, false)));
        Assert.True(U.IsWasRealPurchase(sku));
        Assert.Equal(1, U.GetRealPurchasesCount());
    }

    [Fact]
    public void An_additional_coins_offer_adds_its_extra_and_ends_the_offer_while_an_unknown_product_is_only_recorded()
    {
        CommonFunctions.EnableOffer(CommonFunctions.StoreOfferSku(1));
        var offer = Globals.gActiveOffer!;
        Assert.Equal(75, offer.GetAdditionalCoinsCount());
        var coins = U.m_coins;
        CommonFunctions.WasRealPurchase(offer.m_sku, "tx", offer.GetAdditionalCoinsCount());
        Assert.Equal(coins + 225, U.m_coins);
        Assert.Null(Globals.gActiveOffer);

        var before = U.m_coins;
        CommonFunctions.WasRealPurchase("com.example.other", "tx2", 0);
        Assert.Equal(before, U.m_coins);
        Assert.Equal("com.example.other", U.GetLastPurchaseInfo(out _));
        Assert.Equal(2, U.GetRealPurchasesCount());
    }

    [Fact]
    public void A_store_offer_bought_without_extra_coins_leaves_a_running_coin_offer_alone()
    {
        CommonFunctions.EnableOffer(CommonFunctions.CoinsOfferSku(1));
        CommonFunctions.WasRealPurchase(CommonFunctions.StoreOfferSku(2), "tx", 0);
        Assert.NotNull(Globals.gActiveOffer);
        CommonFunctions.WasRealPurchase(CommonFunctions.CoinsOfferSku(1), "tx", 0);
        Assert.Null(Globals.gActiveOffer);
    }

    [Theory]
    [InlineData("en-US", "1.99", "39.99")]
    [InlineData("de-DE", "1,99", "39,99")]
    public void Every_product_has_its_kind_count_and_fallback_price_in_the_players_culture(string culture, string first, string last)
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            GameApp.FillPurchasesInfo();
            // Built again, the catalogue is the same sixteen products, not more.
            GameApp.FillPurchasesInfo();
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
        var rows = Globals.gRealPurchases.Select(p => $"{p.m_sku[CommonFunctions.ProductPrefix.Length..]} {p.m_name} {p.m_count} {p.m_priceStr}");
        var packs = first.Contains(',') ? new[] { "3,99", "6,99", "19,99" } : new[] { "3.99", "6.99", "19.99" };
        Assert.Equal(new[]
        {
            $"coins200 coins 200 {first}", $"coins450 coins 450 {packs[0]}", $"coins850 coins 850 {packs[1]}",
            $"coins2500 coins 2500 {packs[2]}", $"coins6000 coins 6000 {last}",
            "storeoffer1 store_offer 1 1.99", "storeoffer2 store_offer 1 1.99", "storeoffer3 store_offer 1 1.99",
            "storeoffer4 store_offer 1 1.99", "storeoffer5 store_offer 1 1.99", "storeoffer6 store_offer 1 1.99",
            "starter offer 1 1.99", "coinsoffer1 offer 1 1.99", "coinsoffer2 offer 1 1.99", "coinsoffer3 offer 1 1.99",
            "unlimitedhearts unlimited_hearts 1 0.99",
        }, rows);
        // Until the store reports, no currency and the stand-in price.
        Assert.All(Globals.gRealPurchases, p => Assert.Equal(("", 0.1m), (p.m_isoCurrencyCode, p.m_isoPrice)));
    }

    [Theory]
    [InlineData("coins200", "storeoffer1")]
    [InlineData("storeoffer1", "storeoffer1")]
    [InlineData("coins450", "storeoffer2")]
    [InlineData("storeoffer2", "storeoffer2")]
    [InlineData("coins850", "storeoffer3")]
    [InlineData("storeoffer3", "storeoffer3")]
    [InlineData("coins2500", "storeoffer4")]
    [InlineData("storeoffer4", "storeoffer4")]
    [InlineData("coins6000", "storeoffer5")]
    [InlineData("storeoffer5", "storeoffer5")]
    [InlineData("storeoffer6", "storeoffer6")]
    [InlineData("starter", "storeoffer1")]
    [InlineData("unlimitedhearts", "storeoffer1")]
    public void A_paying_players_offer_follows_their_newest_purchase(string last, string offer) =>
        Assert.Equal(CommonFunctions.ProductPrefix + offer, CommonFunctions.GetOfferSkuForAddCoinsFromLastPurchase(CommonFunctions.ProductPrefix + last));

    [Theory]
    [InlineData("starter", 0)]
    [InlineData("coinsoffer1", 0)]
    [InlineData("coinsoffer3", 0)]
    [InlineData("storeoffer1", 75)]
    [InlineData("storeoffer4", 1000)]
    [InlineData("storeoffer6", 7500)]
    public void Only_a_store_offer_carries_extra_coins_half_its_own(string suffix, int extra) =>
        Assert.Equal(extra, new OfferInfo { m_sku = CommonFunctions.ProductPrefix + suffix }.GetAdditionalCoinsCount());

    [Fact]
    public void Starting_an_offer_reports_it_and_asks_a_deferred_save_and_a_second_one_is_refused_while_it_runs()
    {
        U.m_needSave = false;
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var offer = Globals.gActiveOffer!;
        Assert.True(U.m_needSave);
        Assert.True(offer.m_needShowOfferDialog);
        Assert.Equal(7200f, offer.m_workTimeLeft);
        var reported = ((Engine.Services.LocalEventAnalytics)_rt.Runtime.Services.Analytics).Events.OfKind("custom");
        var enabled = Assert.Single(reported, e => e.Name == "offer_enabled");
        Assert.Equal(CommonFunctions.StarterSku, enabled.Field("params").GetProperty("offer_name").GetString());

        offer.m_workTimeLeft = 100f;
        var assertions = _rt.AssertionCount;
        CommonFunctions.EnableOffer(CommonFunctions.CoinsOfferSku(1));
        Assert.Same(offer, Globals.gActiveOffer);
        Assert.Equal(100f, offer.m_workTimeLeft);
        Assert.Equal(assertions + 1, _rt.AssertionCount);
        Assert.True(_rt.LogContains($"Offer '{CommonFunctions.CoinsOfferSku(1)}' asked for while '{CommonFunctions.StarterSku}' runs"));
    }

    public static TheoryData<string, string, string, string> Unknown => new()
    {
        // case, product id, its kind in the catalogue (null: not in it), what the report says
        { "a product not in the catalogue", "com.example.other", null!, "No product 'com.example.other' in the catalogue" },
        { "a product of an unknown kind", "com.example.gems", "gems", "Product 'com.example.gems' has an unknown kind 'gems'" },
    };

    [Theory, MemberData(nameof(Unknown))]
    public void A_product_the_game_cannot_deliver_gives_nothing_is_reported_and_still_recorded(string what, string sku, string? kind, string said)
    {
        if (kind != null) Globals.gRealPurchases.Add(new RealPurchase(sku, kind, 5, "1.99"));
        var (coins, hearts) = (U.m_coins, U.m_hearts);
        var assertions = _rt.AssertionCount;
        CommonFunctions.WasRealPurchase(sku, "tx", 0);
        Assert.True((coins, hearts) == (U.m_coins, U.m_hearts), what);
        Assert.Equal(assertions + 1, _rt.AssertionCount);
        Assert.True(_rt.LogContains("): " + said), what);
        Assert.Equal(sku, U.GetLastPurchaseInfo(out _));
        Assert.Equal(1, U.GetRealPurchasesCount());
    }

    [Theory]
    [InlineData("com.example.other", "coins", "No offer goods for 'com.example.other'")]
    [InlineData("com.kestrelworks.meadowglassstarter", "gems", "No offer item 'gems'")]
    public void An_unknown_offer_or_item_holds_nothing_and_is_reported(string sku, string item, string said)
    {
        var assertions = _rt.AssertionCount;
        Assert.Equal(0, CommonFunctions.GetItemsCountInStoreOffer(sku, item));
        Assert.Equal(assertions + 1, _rt.AssertionCount);
        Assert.True(_rt.LogContains("): " + said), said);
    }
}
