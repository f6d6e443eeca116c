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
}
