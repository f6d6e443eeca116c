using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The shop's tiles: which store offers they hold after which purchases, their contents, markers and prices.</summary>
public sealed class ShopTilesTests
{
    private static string T(SceneObject tile, string child) => tile.FindChild(child)!.GetComponent<Text>()!.Content;

    private static IEnumerable<int> OfferNumbers(StoreDialog shop) =>
        shop.m_buyOfferSKU.Select(sku => int.Parse(sku[CommonFunctions.StoreOfferPrefix.Length..], Globals.gTryParseCulture));

    public static TheoryData<string[], int[]> Rotations => new()
    {
        { Array.Empty<string>(), new[] { 1, 2, 3, 4, 5, 6 } },
        { new[] { "coins850" }, new[] { 3, 4, 5, 6, 1, 2 } },
        { new[] { "storeoffer4" }, new[] { 1, 2, 3, 4, 5, 6 } },
        { new[] { "storeoffer2", "coins6000" }, new[] { 4, 5, 6, 1, 2, 3 } },
    };

    [Theory, MemberData(nameof(Rotations))]
    public void The_store_offers_turn_over_the_tiles_by_what_was_bought(string[] bought, int[] tiles)
    {
        var flags = new Dictionary<string, string>();
        for (var i = 0; i < bought.Length; i++) flags["real_purchase_" + i] = CommonFunctions.ProductPrefix + bought[i] + "|0";
        using var s = new ShopScene(flags);
        var shop = s.OpenShop();
        Assert.Equal(tiles, OfferNumbers(shop));
        Assert.All(shop.m_buyOfferTiles.Take(3), t => Assert.True(t.ActiveSelf));
        Assert.All(shop.m_buyOfferTiles.Skip(3), t => Assert.False(t.ActiveSelf));
        // The second tile always carries a marker on the first opening.
        Assert.True(shop.m_markerTextObjects[1].ActiveSelf);
        Assert.Equal(s.App.GetGameText(tiles[1] == 3 ? 761 : 762), shop.m_markerTextObjects[1].GetComponent<Text>()!.Content);

        s.Tap(shop.m_moreButton);
        s.Seconds(1.5f);
        Assert.True(shop.m_maximized);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, OfferNumbers(shop));
        Assert.All(shop.m_buyOfferTiles.Concat(shop.m_buyCoinsTiles), t => Assert.True(t.ActiveSelf));
        Assert.False(shop.m_markerTextObjects[1].ActiveSelf);
        Assert.False(shop.m_moreButton!.ActiveSelf);
    }

    [Fact]
    public void Tiles_show_their_contents_and_the_store_prices()
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["real_purchase_0"] = CommonFunctions.CoinsSku(6000) + "|0" });
        var shop = s.OpenShop();
        // Tile 1 holds store offer 4 here: 2 000 coins and 6 hours of unlimited hearts.
        var tile = shop.m_buyOfferTiles[0];
        Assert.Equal("2 000", T(tile, "coins_count_text"));
        Assert.Equal("6 " + s.App.GetGameText(723), T(tile, "hearts_count_text"));
        Assert.True(shop.m_heartInfinityObjects[0].ActiveSelf);
        Assert.Equal("x10", T(tile, "boostest_count_text"));
        Assert.Equal("x10", T(tile, "items_count_text"));
        Assert.Equal("x3", T(shop.m_buyOfferTiles[3], "items_count_text"));
        Assert.Equal(s.App.GetGameText(753), T(tile, "pack_header"));
        Assert.Equal("x5", T(shop.m_buyOfferTiles[4], "hearts_count_text"));
        Assert.False(shop.m_heartInfinityObjects[4].ActiveSelf);
        Assert.Equal("6 000", T(shop.m_buyCoinsTiles[4], "count_text"));
        // The store's own price text stands in place of the catalogue's fallback.
        Assert.Equal(s.Store.FindProduct(CommonFunctions.CoinsSku(200))!.PriceText,
            shop.m_buyCoinsButtons[0].FindChild("text_label")!.GetComponent<Text>()!.Content);
        Assert.Equal(CommonFunctions.SeparateDigits(s.User.m_coins.ToString(Globals.gTryParseCulture)), shop.m_coinsCountText!.Content);
    }

    [Fact]
    public void An_additional_coins_offer_counts_its_extra_on_tile_one_and_only_tile_one_passes_it()
    {
        using var s = new ShopScene();
        CommonFunctions.EnableOffer(CommonFunctions.StoreOfferSku(2));
        var offer = Globals.gActiveOffer!;
        var shop = s.OpenShop();
        Assert.Equal(offer.m_sku, shop.m_buyOfferSKU[0]);
        Assert.Equal("+100 " + s.App.GetGameText(767), shop.m_markerTextObjects[0].GetComponent<Text>()!.Content);
        s.Seconds(2.5f);
        Assert.Equal("300", T(shop.m_buyOfferTiles[0], "coins_count_text"));

        // The same product from another tile would pass no extra coins; tile 1 passes 100.
        var coins = s.User.m_coins;
        s.Tap(shop.m_buyOfferButtons[0]);
        s.Seconds(0.3f);
        Assert.Equal(coins + 300, s.User.m_coins);
        Assert.Null(Globals.gActiveOffer);
    }

    [Fact]
    public void A_press_on_an_ad_button_without_a_ready_ad_does_nothing()
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["lr_2_7"] = "1" });
        s.Ads.LoadOutcomes.Default = Meadowglass.Engine.Services.AdLoadOutcome.Failed;
        s.App.CreateAndLoadRewardedAdObject();
        s.Frames(2);
        var shop = s.OpenShop();
        s.Seconds(0.6f);
        Assert.False(shop.m_adWasAvailablePrevTime);
        var shows = s.Ads.ShowCount;
        s.Tap(shop.m_showAdButtons[0]);
        s.Seconds(1f);
        Assert.Equal(shows, s.Ads.ShowCount);
        Assert.Equal(1, Globals.gStoreAdPanleInfo!.m_activeOfferId);
    }

    private static string State(StoreDialog shop) => shop.Owner.GetComponent<Animator>()!.CurrentStateName;

    private static readonly string[] OfferOnlyParts =
        { "timer_text", "particle_glow", "ramka_left_top", "ramka_right_top", "ramka_right_bottom", "ramka_left_bottom", "timer_podl", "offer_header" };

    public static TheoryData<string, int, int> Offers => new()
    {
        // the timed offer's product ("" for none), tile 1's header and marker text (0: no marker)
        { "", 750, 0 },
        { CommonFunctions.StarterSku, 520, 763 },
        { CommonFunctions.CoinsOfferSku(1), 521, 764 },
        { CommonFunctions.CoinsOfferSku(2), 532, 765 },
        { CommonFunctions.CoinsOfferSku(3), 533, 766 },
    };

    [Theory, MemberData(nameof(Offers))]
    public void A_timed_offer_takes_tile_one_with_its_header_marker_and_frame_and_the_shop_its_offer_movements(string sku, int header, int marker)
    {
        using var s = new ShopScene();
        if (sku != "") CommonFunctions.EnableOffer(sku);
        var shop = s.OpenShop();
        var tile = shop.m_buyOfferTiles[0];
        Assert.Equal(sku == "" ? CommonFunctions.StoreOfferSku(1) : sku, shop.m_buyOfferSKU[0]);
        Assert.Equal(s.App.GetGameText(header), T(tile, "pack_header"));
        Assert.Equal(marker != 0, shop.m_markerTextObjects[0].ActiveSelf);
        Assert.Equal(marker != 0, shop.m_markerBackObjects[0].ActiveSelf);
        if (marker != 0) Assert.Equal(s.App.GetGameText(marker), shop.m_markerTextObjects[0].GetComponent<Text>()!.Content);
        Assert.All(OfferOnlyParts, p => Assert.Equal(sku != "", tile.FindChild(p)!.ActiveSelf));
        Assert.Equal(sku == "", tile.FindChild("image_header")!.ActiveSelf);
        Assert.Equal("shown", State(shop));

        shop.HandleButtonPress(shop.m_closeButton!);
        s.Frames(15);
        Assert.Equal(sku == "" ? "hide_minimal" : "hide_offer", State(shop));
        Assert.Equal(0.01f, shop.m_updateDialogsFadeDarkColorDelayOnRemove);
    }

    [Fact]
    public void Maximised_the_shop_leaves_by_its_maximal_movement_and_every_button_shows_its_price()
    {
        using var s = new ShopScene();
        var shop = s.OpenShop();
        shop.HandleButtonPress(shop.m_moreButton!);
        s.Frames(2);
        Assert.Equal("to_maximal", State(shop));
        s.Seconds(3f);
        foreach (var (button, sku) in shop.m_buyCoinsButtons.Zip(shop.m_buyCoinsSKU).Concat(shop.m_buyOfferButtons.Zip(shop.m_buyOfferSKU)))
            Assert.Equal(s.Store.FindProduct(sku)!.PriceText, button.FindChild("text_label")!.GetComponent<Text>()!.Content);
        shop.HandleButtonPress(shop.m_closeButton!);
        s.Frames(15);
        Assert.Equal("hide_maximal", State(shop));
    }

    private static StoreDialog CreateShop(ShopScene s)
    {
        s.App.CreateStoreDialog();
        return Assert.IsType<StoreDialog>(s.App.GetDialog(DialogTypes.STORE_DIALOG));
    }

    [Fact]
    public void The_extra_coins_count_up_on_tile_one_from_a_second_after_opening_over_a_second()
    {
        using var s = new ShopScene();
        CommonFunctions.EnableOffer(CommonFunctions.StoreOfferSku(2));
        var shop = CreateShop(s);
        var tile = shop.m_buyOfferTiles[0];
        Assert.Equal("200", T(tile, "coins_count_text"));
        s.Seconds(0.95f);
        Assert.Equal("200", T(tile, "coins_count_text"));
        s.Seconds(0.55f);
        Assert.InRange(int.Parse(T(tile, "coins_count_text"), Globals.gTryParseCulture), 230, 270);
        s.Seconds(0.55f);
        Assert.Equal("300", T(tile, "coins_count_text"));
    }

    [Fact]
    public void The_headers_are_set_at_once_on_opening_and_cross_fade_over_a_second_when_the_tiles_are_resorted()
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["real_purchase_0"] = CommonFunctions.ProductPrefix + "coins850|0" });
        var shop = CreateShop(s);
        // Turned over by two: tile 1 holds store offer 3 until the shop is maximised.
        var header = shop.m_buyOfferTiles[0].FindChild("pack_header")!.GetComponent<Text>()!;
        Assert.Equal(s.App.GetGameText(752), header.Content);
        Assert.Equal(1f, header.Color.A);
        s.Host.Until(() => !shop.m_inShowProccess, 3f, "the shop shown");
        shop.HandleButtonPress(shop.m_moreButton!);
        s.Seconds(1.25f);
        Assert.Equal(s.App.GetGameText(752), header.Content);
        Assert.InRange(header.Color.A, 0.3f, 0.7f);
        s.Seconds(0.5f);
        Assert.Equal(s.App.GetGameText(750), header.Content);
        Assert.InRange(header.Color.A, 0.3f, 0.7f);
        s.Seconds(0.5f);
        Assert.Equal(1f, header.Color.A);
        // The buy buttons now ask the prices of the products they were given.
        foreach (var (button, sku) in shop.m_buyOfferButtons.Zip(shop.m_buyOfferSKU))
            Assert.Equal(s.Store.FindProduct(sku)!.PriceText, button.FindChild("text_label")!.GetComponent<Text>()!.Content);
    }
}
