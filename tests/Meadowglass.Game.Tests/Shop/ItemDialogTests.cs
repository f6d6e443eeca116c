using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The item dialog sells three of what the player ran out of for 50 coins, or an hour of unlimited hearts for money.</summary>
public sealed class ItemDialogTests
{
    private static BuyItemDialog Open(ShopScene s, string item)
    {
        var dialog = s.App.CreateBuyItemDialog(item)!;
        s.Host.Until(() => !dialog.m_inShowProccess, 3f, "the item dialog shown");
        return dialog;
    }

    private static void SetCoins(ShopScene s, int coins)
    {
        s.User.m_coins = coins;
        s.Seconds(3.2f);
    }

    [Theory]
    [InlineData("hearts")]
    [InlineData("booster_bomb")]
    [InlineData("mix_cards")]
    public void Fifty_coins_buy_three_and_close_the_dialog(string item)
    {
        using var s = new ShopScene();
        SetCoins(s, 50);
        var hearts = s.User.m_hearts;
        var stock = s.User.GetAbilitiesCount(item, false);
        var d = Open(s, item);
        Assert.Equal(item == "hearts", d.m_buyHeartsPanel!.ActiveSelf);
        Assert.Equal("x3", d.Owner.FindChild("count_label")!.GetComponent<Text>()!.Content);
        s.Tap(d.m_buyButton);
        Assert.Equal(0, s.User.m_coins);
        if (item == "hearts") Assert.Equal(hearts + 3, s.User.m_hearts);
        else Assert.Equal(stock + 3, s.User.GetAbilitiesCount(item, false));
        Assert.True(d.IsOnClose);
    }

    [Fact]
    public void Too_few_coins_buy_nothing_hold_the_dialog_for_four_seconds_and_lead_to_the_shop()
    {
        using var s = new ShopScene();
        SetCoins(s, 49);
        var d = Open(s, "hearts");
        var hearts = s.User.m_hearts;
        s.Tap(d.m_buyButton);
        Assert.Equal((49, hearts), (s.User.m_coins, s.User.m_hearts));
        Assert.False(d.IsOnClose);
        Assert.InRange(d.m_ignoreInputTimeLeft, 3.5f, 4f);
        s.Seconds(1.2f);
        // The shop makes room: the item dialog waits off the screen until the shop goes.
        var shop = Assert.IsType<StoreDialog>(s.App.GetDialog(DialogTypes.STORE_DIALOG));
        shop.Close(1f, 0f);
        s.Seconds(3f);
        Assert.DoesNotContain(shop, s.App.m_dialogs);
        Assert.Equal(0f, d.Owner.LocalPosition.X);
        s.Tap(d.m_closeButton);
        Assert.True(d.IsOnClose);
    }

    [Fact]
    public void Bombs_bought_over_the_level_start_dialog_show_on_its_bomb_button_at_once()
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["lr_1_6"] = "3", ["was_bomb_tutor"] = "yes" });
        SetCoins(s, 80);
        var start = ((MapBoard)s.Host.Board!).CreateLevelStartDialog(1, 2, 0f)!;
        s.Seconds(1.2f);
        Assert.Equal("", start.m_boosterBombBtn!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        var d = Open(s, "booster_bomb");
        s.Tap(d.m_buyButton);
        Assert.Equal("3", start.m_boosterBombBtn!.FindChild("text_label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Out_of_hearts_the_play_button_offers_the_hearts_pack()
    {
        using var s = new ShopScene();
        s.User.m_hearts = 0;
        var start = ((MapBoard)s.Host.Board!).CreateLevelStartDialog(1, 2, 0f)!;
        s.Host.TapWhenTaken(start.m_playButton!);
        s.Host.Until(() => s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG) != null, 5f, "the hearts offer");
        var item = Assert.IsType<BuyItemDialog>(s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG));
        Assert.Equal("hearts", item.m_itemName);
        Assert.Equal("", s.App.LoadingScene);
    }

    [Fact]
    public void A_card_tool_bought_during_a_level_shows_on_its_button_at_once()
    {
        using var host = new Meadowglass.Game.Tests.Core.AppHost();
        var board = host.EnterLevel(1, 2);
        host.App.m_user.m_coins = 60;
        var item = host.App.CreateBuyItemDialog("mix_cards")!;
        host.Until(() => !item.m_inShowProccess, 3f, "the item dialog shown");
        Assert.Equal("", board.m_boosterMixCardsText!.Content);
        host.Host.Tap(item.m_buyButton!);
        host.Seconds(0.2f);
        Assert.Equal("3", board.m_boosterMixCardsText!.Content);
        Assert.Equal(10, host.App.m_user.m_coins);
    }

    [Fact]
    public void An_hour_of_unlimited_hearts_bought_for_money_closes_the_dialog()
    {
        using var s = new ShopScene();
        var d = Open(s, "hearts");
        Assert.Equal("$0.99", d.m_buyUnlimitedHeartsButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        s.Tap(d.m_buyUnlimitedHeartsButton);
        s.Seconds(0.3f);
        Assert.InRange(s.User.m_unlimitedHeartsTimeLeft, 3655, 3660);
        Assert.True(d.IsOnClose);
        Assert.True(s.User.IsWasRealPurchase(CommonFunctions.UnlimitedHeartsSku));
    }
}
