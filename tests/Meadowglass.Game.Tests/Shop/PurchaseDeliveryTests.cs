using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>A coin pack bought from the shop reaches the profile only on a good receipt for that product, once.</summary>
public sealed class PurchaseDeliveryTests
{
    private static readonly string Coins200 = CommonFunctions.CoinsSku(200);

    public sealed record Answered(string Name, Func<string, ScriptedStore.Answer> Answer, int Coins, int? Told, string Logged) : INamedRow;

    public static TheoryData<string> AnswerNames => NamedRows.Names(Answers);

    public static TheoryData<Answered> Answers => new()
    {
        // case, the store's answer, coins delivered, text the player is told (none for a good purchase), what the log says
        new("paid", id => ScriptedStore.Answer.Pay(id), 200, null, $"ProcessPurchase: PASS. Product: '{Coins200}'"),
        new("cancelled", _ => ScriptedStore.Answer.Cancelled, 0, Purchaser.PurchaseCancelledTextId, $"Product: '{Coins200}', PurchaseFailureReason: UserCancelled"),
        new("failed", _ => ScriptedStore.Answer.Failed, 0, Purchaser.PurchaseFailedTextId, $"Product: '{Coins200}', PurchaseFailureReason: declined"),
        new("signed with another key", id => ScriptedStore.Answer.With(_ => new[] { ScriptedStore.Forged(id) }), 0, Purchaser.PurchaseNotVerifiedTextId,
            $"The receipt of '{Coins200}' (tx-forged) does not verify"),
        new("receipt of another product", _ => ScriptedStore.Answer.With(s => new[] { s.Signed(CommonFunctions.CoinsSku(6000)) }), 0, Purchaser.PurchaseNotVerifiedTextId,
            $"A receipt of '{CommonFunctions.CoinsSku(6000)}' came for a purchase of '{Coins200}'"),
        new("changed after signing", id => ScriptedStore.Answer.With(s => new[] { s.Signed(id) with { ProductId = CommonFunctions.CoinsSku(6000) } }), 0, Purchaser.PurchaseNotVerifiedTextId,
            $"The receipt of '{CommonFunctions.CoinsSku(6000)}' (tx-1) does not verify"),
        new("one receipt handed over twice", id => ScriptedStore.Answer.With(s => { var r = s.Signed(id); return new[] { r, r }; }), 200, Purchaser.PurchaseNotVerifiedTextId,
            $"transaction tx-1 of '{Coins200}' was delivered before"),
    };

    [Theory, MemberData(nameof(AnswerNames))]
    public void A_coin_pack_is_delivered_only_for_a_good_receipt_of_it(string what)
    {
        var (_, answer, coins, told, logged) = NamedRows.Find(Answers, what);
        ScriptedStore? store = null;
        using var s = new ShopScene(store: (services, _) => store = new ScriptedStore(services.Callbacks) { Answers = answer });
        var before = s.User.m_coins;
        var shop = s.OpenShop();
        s.Tap(shop.m_buyCoinsButtons[0]);
        Assert.Equal(new[] { Coins200 }, store!.Asked);
        s.Seconds(0.3f);

        Assert.True(before + coins == s.User.m_coins, what);
        Assert.Equal(coins > 0 ? 1 : 0, s.User.GetRealPurchasesCount());
        Assert.Equal(coins > 0, s.User.IsWasRealPurchase(Coins200));
        Assert.Null(s.App.GetDialog(DialogTypes.WAIT_DIALOG) is { IsOnClose: false } ? "open" : null);
        // A delivered purchase closes the shop, its coins counter showing the new sum; one that is not leaves the player in it.
        Assert.Equal(coins > 0, shop.IsOnClose);
        Assert.Equal(CommonFunctions.SeparateDigits(s.User.m_coins.ToString(Globals.gTryParseCulture)), shop.m_coinsCountText!.Content);
        if (told is { } textId) Assert.Equal(s.App.GetGameText(textId), s.InfoText);
        else Assert.Null(s.Info);
        Assert.True(s.LogContains(logged), what);
    }

    [Fact]
    public void A_delivery_is_written_before_the_store_hears_it_is_finished()
    {
        ScriptedStore? store = null;
        using var s = new ShopScene(store: (services, _) => store = new ScriptedStore(services.Callbacks));
        var shop = s.OpenShop();
        string? saved = null;
        store!.Finishing = _ => saved = s.Host.Runtime.Prefs.GetString("save_xml");
        s.Tap(shop.m_buyCoinsButtons[1]);
        s.Seconds(0.3f);
        var tx = Assert.Single(store.Finished);
        // Written by the time the store hears of it, not left for the next save: the transaction
        // and the coins it gave.
        Assert.NotNull(saved);
        Assert.Contains(tx, saved);
        Assert.Contains(Purchaser.DeliveredFlag, saved);
        Assert.Contains($" coins=\"{s.User.m_coins}\"", saved);
    }

    /// <summary>A purchase paid for but not delivered when the app ended comes with the next start, once.</summary>
    public static TheoryData<string, bool, int> Interrupted => new()
    {
        { "never delivered", false, 450 },
        { "delivered and saved, the store not told", true, 0 },
    };

    [Theory, MemberData(nameof(Interrupted))]
    public void A_purchase_the_app_did_not_finish_is_delivered_once_on_the_next_start(string what, bool deliveredBefore, int coins)
    {
        var settings = new ServiceSettings { ReceiptKey = "a-key-of-this-machine" };
        LocalPurchaseService? store = null;
        using var s = new ShopScene(store: (services, data) => store = new LocalPurchaseService(data, settings, new ReceiptSigner(System.Text.Encoding.UTF8.GetBytes(settings.ReceiptKey)), services.Clock, services.Callbacks, services.Prompts));
        // The store takes the payment, but the game never hears of it: the app ends first.
        PurchaseReceipt? paid = null;
        store!.Purchase(CommonFunctions.CoinsSku(450), r => paid = r, _ => { }, () => { });
        s.Frames(2);
        Assert.NotNull(paid);
        if (deliveredBefore) s.User.SetFlag(Purchaser.DeliveredFlag, "tx-older," + paid!.TransactionId);
        s.User.Save(false);
        var before = s.User.m_coins;

        s.Restart();
        Assert.True(before + coins == s.User.m_coins, what);
        Assert.Empty(store!.UnfinishedTransactions);
        Assert.Equal(coins > 0 ? s.App.GetGameText(Purchaser.EarlierPurchaseDeliveredTextId) : "", s.InfoText);

        var after = s.User.m_coins;
        s.Restart();
        Assert.Equal(after, s.User.m_coins);
        Assert.Equal(deliveredBefore ? 0 : 1, s.User.GetRealPurchasesCount());
    }
    /// <summary>
    /// The shop's first offer tile asks for its product with an offer's extra coins; an earlier run's
    /// purchase the store hands over meanwhile comes with its own contents only and leaves the offer running.
    /// </summary>
    public static TheoryData<string, bool, string, int, bool> ExtraCoins => new()
    {
        // case, the asked purchase is paid, the earlier run's product, coins delivered, the offer still runs
        { "another product, the asked one pending", false, CommonFunctions.StoreOfferSku(1), 150, true },
        { "the asked product, paid", true, null!, 200 + 100, false },
        { "the same product again after the asked one", true, CommonFunctions.CoinsOfferSku(1), 200 + 100 + 200, false },
    };

    [Theory, MemberData(nameof(ExtraCoins))]
    public void Offer_extra_coins_go_only_with_the_product_they_were_asked_with(string what, bool paid, string? earlier, int coins, bool offerRuns)
    {
        ScriptedStore? store = null;
        using var s = new ShopScene(store: (services, _) => store = new ScriptedStore(services.Callbacks)
        {
            Answers = id => paid ? ScriptedStore.Answer.Pay(id) : ScriptedStore.Answer.Failed,
        });
        var offer = new OfferInfo { m_sku = CommonFunctions.CoinsOfferSku(1), m_workTimeLeft = 600f };
        Globals.gActiveOffer = offer;
        var before = s.User.m_coins;

        s.App.m_purchaser!.BuyConsumable(CommonFunctions.CoinsOfferSku(1), 100);
        s.Seconds(0.3f);
        if (earlier != null) store!.UnfinishedPurchase!(store.Signed(earlier));
        s.Seconds(0.3f);

        Assert.True(before + coins == s.User.m_coins, $"{what}: {s.User.m_coins - before} coins");
        Assert.True(offerRuns == (Globals.gActiveOffer != null), what);
    }
}
