using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>What an offer bought in the shop does to the dialogs it was bought over.</summary>
public sealed class OfferDeliveryTests
{
    private static string Label(SceneObject? button) => button!.FindChild("text_label")!.GetComponent<Text>()!.Content;

    [Fact]
    public void The_level_start_dialog_under_the_shop_shows_the_boosters_an_offer_gave_at_once()
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["lr_1_6"] = "3", ["was_bomb_tutor"] = "yes" });
        var start = ((MapBoard)s.Host.Board!).CreateLevelStartDialog(1, 2, 0f)!;
        s.Seconds(1.2f);
        Assert.Equal("", Label(start.m_boosterBombBtn));
        var shop = s.OpenShop();
        Assert.Equal(CommonFunctions.StoreOfferSku(1), shop.m_buyOfferSKU[0]);
        s.Tap(shop.m_buyOfferButtons[0]);
        s.Seconds(0.1f);
        // Store offer 1 holds three of each booster.
        foreach (var booster in new[] { "booster_jokers", "booster_bomb", "booster_rocket" })
            Assert.True(s.User.GetAbilitiesCount(booster, false) == 3, booster);
        Assert.Equal("3", Label(start.m_boosterBombBtn));
        Assert.True(start.m_boosterBombBtn!.FindChild("count_back")!.ActiveSelf);
    }

    private static BuyCardsDialog UnderTheHeartsOffer(ShopScene s)
    {
        s.User.m_hearts = 0;
        var start = ((MapBoard)s.Host.Board!).CreateLevelStartDialog(1, 2, 0f)!;
        s.Host.TapWhenTaken(start.m_playButton!);
        s.Host.Until(() => s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG) is { m_inShowProccess: false }, 5f, "the hearts offer");
        Assert.True(MathF.Abs(start.Owner.LocalPosition.X) > 100f, $"level start at x {start.Owner.LocalPosition.X}");
        return start;
    }

    [Fact]
    public void An_item_dialog_an_offer_bought_in_the_shop_makes_needless_goes_at_once_and_the_level_start_dialog_waits_for_the_shop()
    {
        using var s = new ShopScene();
        var start = UnderTheHeartsOffer(s);
        var shop = s.OpenShop();
        var outAt = start.Owner.LocalPosition.X;
        s.Tap(shop.m_buyOfferButtons[0]);
        s.Seconds(0.1f);
        Assert.Null(s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG));
        // The shop is still closing: the level-start dialog waits for it, where it was.
        Assert.True(shop.IsOnClose);
        s.Seconds(0.3f);
        Assert.Contains(shop, s.App.m_dialogs);
        Assert.Equal(outAt, start.Owner.LocalPosition.X, 1f);
    }

    [Fact]
    public void An_earlier_runs_offer_handed_over_under_the_item_dialog_brings_the_level_start_dialog_back()
    {
        ScriptedStore? store = null;
        using var s = new ShopScene(store: (services, _) => store = new ScriptedStore(services.Callbacks));
        var start = UnderTheHeartsOffer(s);
        store!.UnfinishedPurchase!(store.Signed(CommonFunctions.StoreOfferSku(1)));
        s.Seconds(0.1f);
        Assert.Null(s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG));
        Assert.Equal(3, s.User.m_hearts);
        // No shop is there to bring it back when it goes: left out, it would hold the map with nothing on screen.
        s.Seconds(1.5f);
        Assert.True(MathF.Abs(start.Owner.LocalPosition.X) < 1f, $"level start at x {start.Owner.LocalPosition.X}");
        Assert.False(start.m_slidOffByStack);
    }
}
