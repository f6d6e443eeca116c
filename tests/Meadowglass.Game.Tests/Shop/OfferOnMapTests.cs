using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>A timed offer on the map: the shop it opens, its countdown on the map and in the shop, a restart, its end.</summary>
public sealed class OfferOnMapTests
{
    private static readonly Dictionary<string, string> PastLevel8OfLocation2 = new() { ["lr_2_8"] = "1" };

    private static string Text(SceneObject? o, string child) =>
        o?.FindChild(child)?.GetComponent<Meadowglass.Engine.UI.Text>()?.Content ?? "";

    private static StoreDialog WaitForOfferShop(ShopScene s)
    {
        s.Host.Until(() => s.App.GetDialog(DialogTypes.STORE_DIALOG) is StoreDialog { m_inShowProccess: false }, 5f, "the offer's shop");
        return (StoreDialog)s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
    }

    [Fact]
    public void A_new_offer_opens_its_shop_counts_down_on_both_faces_survives_a_restart_and_ends_on_time()
    {
        using var s = new ShopScene(PastLevel8OfLocation2);
        var offer = Assert.IsType<OfferInfo>(Globals.gActiveOffer);
        Assert.Equal(CommonFunctions.StarterSku, offer.m_sku);

        var shop = WaitForOfferShop(s);
        Assert.Same(offer, shop.m_activeOffer);
        Assert.False(offer.m_needShowOfferDialog);
        Assert.Equal(CommonFunctions.StarterSku, shop.m_buyOfferSKU[0]);
        s.Seconds(1f);
        Assert.Matches(@"^1:59:5\d$", shop.m_offerTimeLeftText!.Content);
        var map = (MapBoard)s.Host.Board!;
        Assert.NotNull(map.m_activeOfferButton);
        Assert.Matches(@"^1 h59 min$", Text(map.m_activeOfferButton, "text_label"));

        s.Tap(shop.m_closeButton);
        s.Seconds(2f);
        s.User.Save(false);
        var left = offer.m_workTimeLeft;

        s.Restart();
        var restored = Assert.IsType<OfferInfo>(Globals.gActiveOffer);
        Assert.Equal(CommonFunctions.StarterSku, restored.m_sku);
        Assert.InRange(restored.m_workTimeLeft, left - 5f, left);
        Assert.Null(s.App.GetDialog(DialogTypes.STORE_DIALOG));
        map = (MapBoard)s.Host.Board!;
        Assert.NotNull(map.m_activeOfferButton);

        // The last seconds run out on the map: the shop shows the offer one last time and it ends.
        restored.m_workTimeLeft = 1f;
        s.Seconds(1.5f);
        shop = WaitForOfferShop(s);
        Assert.Same(restored, shop.m_activeOffer);
        Assert.Null(Globals.gActiveOffer);
        s.Seconds(0.6f);
        Assert.Equal("00:00", shop.m_offerTimeLeftText!.Content);
        Assert.Null(map.m_activeOfferButton);
    }

    [Fact]
    public void The_offer_fairy_fades_out_while_the_picker_is_open_and_back_in_when_it_closes()
    {
        using var s = new ShopScene(PastLevel8OfLocation2);
        var shop = WaitForOfferShop(s);
        s.Tap(shop.m_closeButton);
        s.Seconds(2f);
        var map = (MapBoard)s.Host.Board!;
        var fairy = map.m_activeOfferButton!.FindChild("fairy_win")!.GetComponent<Meadowglass.Engine.UI.Image>()!;
        Assert.Equal(1f, fairy.Color.A);
        map.EnableSelectBackMode();
        s.Seconds(0.25f);
        Assert.InRange(fairy.Color.A, 0.3f, 0.7f);
        s.Seconds(0.5f);
        Assert.Equal(0f, fairy.Color.A);
        map.DisableSelectBackMode();
        s.Seconds(0.8f);
        Assert.Equal(1f, fairy.Color.A);
    }

    [Fact]
    public void Buying_the_offer_from_its_tile_ends_it()
    {
        using var s = new ShopScene(PastLevel8OfLocation2);
        var shop = WaitForOfferShop(s);
        s.Seconds(0.6f);
        var coins = s.User.m_coins;
        s.Tap(shop.m_buyOfferButtons[0]);
        s.Seconds(0.5f);
        Assert.Null(Globals.gActiveOffer);
        Assert.Equal(coins + 100, s.User.m_coins);
        Assert.True(shop.IsOnClose);
        s.Seconds(1.5f);
        Assert.Null(((MapBoard)s.Host.Board!).m_activeOfferButton);
    }
}
