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
        Assert.True(s.LogContains($"Analytics purchase: buy_item_from_dlg_{item} for 50 coins"));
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
    public void An_offer_bought_in_the_shop_over_the_hearts_offer_brings_the_level_start_dialog_back()
    {
        using var s = new ShopScene();
        s.User.m_hearts = 0;
        var start = ((MapBoard)s.Host.Board!).CreateLevelStartDialog(1, 2, 0f)!;
        s.Host.TapWhenTaken(start.m_playButton!);
        s.Host.Until(() => s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG) is { m_inShowProccess: false }, 5f, "the hearts offer");
        var shop = s.OpenShop();
        s.Tap(shop.m_buyOfferButtons[0]);
        s.Seconds(3f);
        Assert.Null(s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG));
        Assert.Null(s.App.GetDialog(DialogTypes.STORE_DIALOG));
        Assert.Contains(start, s.App.m_dialogs);
        Assert.False(start.m_slidOffByStack);
        Assert.True(MathF.Abs(start.Owner.LocalPosition.X) < 1f, $"level start at x {start.Owner.LocalPosition.X}");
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

    public static TheoryData<string, int> Items => new()
    {
        // the item, its bubble's text (its header's is 10 less)
        { "hearts", 740 },
        { "booster_bomb", 741 },
        { "booster_rocket", 742 },
        { "booster_jokers", 743 },
        { "remove_cards", 744 },
        { "mix_cards", 745 },
        { "show_cards", 746 },
        { "replace_cards", 747 },
    };

    private static string Content(BuyItemDialog d, string path) => d.Owner.Find(path)!.GetComponent<Text>()!.Content;

    [Theory, MemberData(nameof(Items))]
    public void Each_item_has_its_bubble_header_picture_and_price_and_only_hearts_the_money_offer(string item, int bubble)
    {
        using var s = new ShopScene();
        var d = s.App.CreateBuyItemDialog(item)!;
        Assert.Equal(s.App.GetGameText(bubble), Content(d, "bubble_root/bubble_text"));
        Assert.Equal(s.App.GetGameText(bubble - 10), Content(d, "back/back_header"));
        Assert.Equal(s.App.GetGameText(BuyItemDialog.BuyTextId), Content(d, "button_buy/text_label"));
        Assert.Equal("50", Content(d, "button_buy/text_label_cost"));
        Assert.Equal("x3", Content(d, "count_label"));
        var picture = Assert.Single(d.Owner.FindChild("item_icon")!.Children);
        Assert.StartsWith(item, picture.Name, StringComparison.Ordinal);
        Assert.Equal(item == "hearts", d.m_buyHeartsPanel!.ActiveSelf);
        Assert.Equal(s.App.GetGameText(BuyItemDialog.UnlimitedHeartsTextId), d.m_buyHeartsPanel.FindChild("text")!.GetComponent<Text>()!.Content);
        Assert.Equal(s.App.GetGameText(BuyItemDialog.OrTextId), d.m_buyHeartsPanel.FindChild("text_or")!.GetComponent<Text>()!.Content);
        s.Frames(2);
        Assert.Equal("fairy_offer_stay", Meadowglass.Game.Tests.Dialogs.LevelFlowHost.State(d.m_fairyObj));
    }

    // Frames from the dialog's creation to the end of its show, and to the first growth of its bubble.
    private static (int Shown, int Grows) BubbleTimes(ShopScene s, BuyItemDialog d)
    {
        var bubble = d.Owner.FindChild("bubble_root")!;
        Assert.Equal(0f, bubble.LocalScale.X);
        int shown = -1, grows = -1;
        for (var f = 1; f <= 300 && (shown < 0 || grows < 0); f++)
        {
            s.Frames(1);
            if (shown < 0 && !d.m_inShowProccess) shown = f;
            if (grows < 0 && bubble.LocalScale.X > 0f) grows = f;
        }
        return (shown, grows);
    }

    [Fact]
    public void The_bubble_grows_in_once_the_dialog_is_in_even_when_it_waits_for_another_to_make_room()
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["lr_1_6"] = "3" });
        var alone = BubbleTimes(s, s.App.CreateBuyItemDialog("hearts")!);
        var d = s.App.GetDialog(DialogTypes.BUY_ITEM_DIALOG)!;
        s.Tap(((BuyItemDialog)d).m_closeButton);
        s.Seconds(2f);
        ((MapBoard)s.Host.Board!).CreateLevelStartDialog(1, 2, 0f);
        s.Seconds(1.5f);
        // Over the level-start dialog it waits for that one to slide out, and its bubble waits with it.
        var over = BubbleTimes(s, s.App.CreateBuyItemDialog("booster_bomb")!);
        Assert.Equal(alone.Shown, alone.Grows);
        Assert.Equal(over.Shown, over.Grows);
        Assert.True(over.Shown > alone.Shown + 30, $"{over.Shown} frames");
    }
}
