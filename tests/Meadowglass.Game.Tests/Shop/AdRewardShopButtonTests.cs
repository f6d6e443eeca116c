using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The ad-reward dialog built from a template with a shop button, and one without its coin icon.</summary>
public sealed class AdRewardShopButtonTests
{
    private static readonly Dictionary<string, string> AdOffersOpen = new() { ["lr_2_7"] = "1" };

    private static AdRewardDialog Open(ShopScene s)
    {
        GameApp.AddUserRewardAfterAdWasShown(false);
        s.Host.Until(() => s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG) is { m_inShowProccess: false }, 4f, "the ad-reward dialog");
        return Assert.IsType<AdRewardDialog>(s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG));
    }

    /// <summary>The dialog set up again as a template with a "button_store" beside its OK button builds it.</summary>
    private static AdRewardDialog WithShopButton(ShopScene s)
    {
        var dialog = Open(s);
        var ok = dialog.Owner.FindChild("button_ok")!;
        SceneObject.Instantiate(ok, ok.Parent).Name = "button_store";
        dialog.Init();
        Assert.NotNull(dialog.m_storeButton);
        return dialog;
    }

    [Theory]
    [InlineData("button_store", true, true)]
    [InlineData("button_ok", true, false)]
    [InlineData("header", false, false)]
    public void Its_shop_button_pays_the_coins_and_opens_the_shop_once_the_dialog_goes(string pressed, bool paid, bool shop)
    {
        using var s = new ShopScene(AdOffersOpen);
        var dialog = WithShopButton(s);
        Assert.Equal(s.App.GetGameText(AdRewardDialog.StoreTextId),
            dialog.m_storeButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        var coins = s.User.m_coins;
        var button = pressed == "button_store" ? dialog.m_storeButton! : dialog.Owner.FindChild(pressed)!;
        dialog.HandleButtonPress(button);
        Assert.Equal(paid, dialog.IsOnClose);
        Assert.Equal(!paid, s.LogContains($"got a press on '{pressed}'"));
        s.Seconds(4f);
        Assert.Equal(paid ? coins + 5 : coins, s.User.m_coins);
        Assert.Equal(!paid, s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG) != null);
        Assert.Equal(shop, s.App.GetDialog(DialogTypes.STORE_DIALOG) != null);
        Assert.False(Globals.gNeedStoreDialogAfterAdReward);
    }

    [Fact]
    public void Only_a_template_without_its_coin_icon_is_reported()
    {
        using var s = new ShopScene(AdOffersOpen);
        var dialog = Open(s);
        Assert.False(s.LogContains("The ad-reward dialog has no coin icon"));
        var icon = dialog.Owner.Find("back/reward_root/coin_icon")!;
        icon.Name = "coin_icon_gone";
        dialog.Init();
        Assert.Null(dialog.m_coinIcon);
        Assert.True(s.LogContains("The ad-reward dialog has no coin icon"));
    }
}
