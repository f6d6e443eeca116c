using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

/// <summary>
/// The purchase flow on the controller's object: registers the catalogue with the store, starts a
/// purchase behind the wait dialog, and delivers a bought product only once its receipt verifies.
/// A transaction is delivered once: its id is kept in the profile, written with the goods, before
/// the store is told the purchase is finished, so a restart in between never delivers it twice.
/// </summary>
public class Purchaser : Component
{
    public IPurchaseService? m_StoreController;
    public int m_additionalCoinsOffer;
    // The product the extra coins were asked with: a purchase of another one never takes them.
    public string m_additionalCoinsSku = "";
    // An earlier run's purchase delivered during the start-up is told once a board shows.
    public bool m_needTellEarlierPurchase;

    public const int PurchaseCancelledTextId = 1010;
    public const int PurchaseFailedTextId = 1011;
    public const int PurchaseNotVerifiedTextId = 1012;
    public const int EarlierPurchaseDeliveredTextId = 1013;

    /// <summary>Profile flag with the ids of the latest delivered transactions, newest last.</summary>
    public const string DeliveredFlag = "delivered_purchases";
    public const int DeliveredKept = 100;

    private static IPurchaseService Store => Runtime.Current.Services.Purchases;
    private static GameApp? App => Globals.gGameApp;

    public bool IsInitialized() => m_StoreController is { IsInitialized: true };

    /// <summary>Registers every catalogue product as a consumable and starts the store.</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        var store = Store;
        var products = Globals.gRealPurchases.Select(p => new ProductDefinition(p.m_sku, ProductKind.Consumable)).ToList();
        store.UnfinishedPurchase = receipt => ProcessPurchase(receipt, null);
        store.Initialize(products, () => OnInitialized(store), OnInitializeFailed);
    }

    public void OnInitialized(IPurchaseService controller)
    {
        Globals.gRealPurchasesWasInitialized = true;
        m_StoreController = controller;
        foreach (var listed in controller.Products)
        {
            var entry = Globals.gRealPurchases.Find(p => p.m_sku == listed.Id);
            if (entry == null)
            {
                CommonFunctions.myassert(false, $"The store lists '{listed.Id}', which is not in the catalogue");
                continue;
            }
            entry.m_priceStr = listed.PriceText;
            entry.m_isoCurrencyCode = listed.CurrencyCode;
            entry.m_isoPrice = listed.Price;
        }
        if (App?.GetDialog(DialogTypes.STORE_DIALOG) is { } shop)
        {
            if (shop is StoreDialog store) store.SetCostTextOnButtons();
            else CommonFunctions.myassert(false, "A shop dialog that is not a StoreDialog");
        }
    }

    public void OnInitializeFailed(string reason) => Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);

    /// <summary>Starts buying <paramref name="productName"/>; the shop's first offer tile passes its extra coins.</summary>
    public void BuyConsumable(string productName, int additionalCoinsOffer)
    {
        App?.StartNoInternetDialogIfNeed();
        m_additionalCoinsOffer = additionalCoinsOffer;
        m_additionalCoinsSku = productName;
        BuyProductID(productName);
    }

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        DevToDevRealization.CustomEventWithParams("start_real_purchase", "item", productId);
        var product = m_StoreController!.FindProduct(productId);
        if (product is not { AvailableToPurchase: true })
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            TellPlayer(PurchaseFailedTextId);
            return;
        }
        App?.CreateDialog("wait_dialog", 0f, "");
        Log.Info($"Purchasing product asychronously: '{productId}'");
        m_StoreController.Purchase(productId, receipt => ProcessPurchase(receipt, productId),
            reason => OnPurchaseFailed(productId, reason), () => OnPurchaseCancelled(productId));
    }

    /// <summary>
    /// A paid purchase: <paramref name="requestedSku"/> is the product asked for, or null for a
    /// purchase of an earlier run that the store hands over again.
    /// </summary>
    public void ProcessPurchase(PurchaseReceipt receipt, string? requestedSku)
    {
        var app = App;
        app?.CloseWaitDialog();
        var store = m_StoreController ?? Store;
        var sku = receipt.ProductId;
        if (!store.VerifyReceipt(receipt))
        {
            Log.Warning($"ProcessPurchase: FAIL. The receipt of '{sku}' ({receipt.TransactionId}) does not verify; nothing is delivered.");
            TellPlayer(PurchaseNotVerifiedTextId);
            return;
        }
        if (requestedSku != null && sku != requestedSku)
        {
            Log.Warning($"ProcessPurchase: FAIL. A receipt of '{sku}' came for a purchase of '{requestedSku}'; nothing is delivered.");
            TellPlayer(PurchaseNotVerifiedTextId);
            return;
        }
        var user = app?.m_user;
        if (user == null)
        {
            CommonFunctions.myassert(false, $"No profile to deliver '{sku}' to; it stays with the store");
            return;
        }
        if (WasDelivered(user, receipt.TransactionId))
        {
            Log.Warning($"ProcessPurchase: transaction {receipt.TransactionId} of '{sku}' was delivered before; nothing is delivered again.");
            store.FinishTransaction(receipt.TransactionId);
            if (requestedSku != null) TellPlayer(PurchaseNotVerifiedTextId);
            return;
        }

        Log.Info($"ProcessPurchase: PASS. Product: '{sku}'");
        var extraCoins = TakeExtraCoins(sku);
        CommonFunctions.WasRealPurchase(sku, receipt.TransactionId, extraCoins);
        MarkDelivered(user, receipt.TransactionId);
        user.Save(false);
        store.FinishTransaction(receipt.TransactionId);
        ReportPurchase(user, sku, receipt.TransactionId, extraCoins);
        if (requestedSku == null) m_needTellEarlierPurchase = true;
    }

    public void OnPurchaseFailed(string productId, string reason)
    {
        App?.CloseWaitDialog();
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{productId}', PurchaseFailureReason: {reason}");
        TellPlayer(PurchaseFailedTextId);
    }

    public void OnPurchaseCancelled(string productId)
    {
        App?.CloseWaitDialog();
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{productId}', PurchaseFailureReason: UserCancelled");
        TellPlayer(PurchaseCancelledTextId);
    }

    protected override void Update()
    {
        if (!m_needTellEarlierPurchase || App is not { } app) return;
        if (app.m_board is not (MapBoard or GameBoard) || app.IsTransfertTo() || app.m_afterTransfertEndDelay > 0f) return;
        m_needTellEarlierPurchase = false;
        TellPlayer(EarlierPurchaseDeliveredTextId);
    }

    // The extra coins go with the one purchase of the product they were asked with; an earlier run's
    // purchase handed over meanwhile, of another product or after that one, comes without them.
    private int TakeExtraCoins(string sku)
    {
        if (sku != m_additionalCoinsSku) return 0;
        var extra = m_additionalCoinsOffer;
        m_additionalCoinsOffer = 0;
        m_additionalCoinsSku = "";
        return extra;
    }

    private static void TellPlayer(int textId) => App?.CreateInfoDialog(textId, "");

    private static bool WasDelivered(User user, string transactionId) =>
        user.GetFlag(DeliveredFlag).Split(',').Contains(transactionId, StringComparer.Ordinal);

    private static void MarkDelivered(User user, string transactionId)
    {
        var kept = user.GetFlag(DeliveredFlag).Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        kept.Add(transactionId);
        if (kept.Count > DeliveredKept) kept.RemoveRange(0, kept.Count - DeliveredKept);
        user.SetFlag(DeliveredFlag, string.Join(",", kept));
    }

    private static void ReportPurchase(User user, string sku, string transactionId, int extraCoins)
    {
        var product = Globals.gRealPurchases.Find(p => p.m_sku == sku);
        var price = (float)(product?.m_isoPrice ?? 0m);
        var currency = product?.m_isoCurrencyCode ?? "";
        DevToDevRealization.RealPayment(price, extraCoins >= 1 ? sku + "_addcoins" : sku, currency, transactionId);
        if (!Globals.gAmazonBuild) CommonFunctions.TrackAdjustPurchaseEvent(sku, price, currency, transactionId);
        // The second service drops these itself outside the default build or while it is not ready.
        if (App is { } app)
        {
            if (user.GetRealPurchasesCount() == 1) app.SendEventToFirebase("first_payment");
            app.SendEventToFirebase("purchase_" + CommonFunctions.GetPurchaseSkuFirebaseName(sku));
        }
        if (CommonFunctions.IsPlayerInAdventureNow())
        {
            user.SetFlag("adventure_payer", "yes");
            DevToDevRealization.CustomEventWithParams("adventure_purchase", "sku", sku);
        }
        else DevToDevRealization.CustomEventWithParams("game_purchase", "sku", sku);
    }
}
