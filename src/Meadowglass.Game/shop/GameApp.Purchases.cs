using System.Globalization;

namespace Meadowglass.Game;

// The purchase catalogue and the purchase component of the controller.
public partial class GameApp
{
    public Purchaser? m_purchaser;

    /// <summary>The coin packs: coins and their fallback price, described while the catalogue is built.</summary>
    private static PurchaseInfo[] CoinPacks() => new PurchaseInfo[]
    {
        new("coins", 200, "real", 1.99f),
        new("coins", 450, "real", 3.99f),
        new("coins", 850, "real", 6.99f),
        new("coins", 2500, "real", 19.99f),
        new("coins", 6000, "real", 39.99f),
    };

    public const int StoreOffersCount = 6;
    public const int CoinsOffersCount = 3;

    /// <summary>The sixteen products, in the order the store gets them.</summary>
    public static void FillPurchasesInfo()
    {
        var list = Globals.gRealPurchases;
        list.Clear();
        foreach (var pack in CoinPacks())
            list.Add(new RealPurchase(CommonFunctions.CoinsSku(pack.m_itemsCount), pack.m_itemName, pack.m_itemsCount,
                pack.m_costCount.ToString(CultureInfo.CurrentCulture)));
        for (var n = 1; n <= StoreOffersCount; n++) list.Add(new RealPurchase(CommonFunctions.StoreOfferSku(n), "store_offer", 1, "1.99"));
        list.Add(new RealPurchase(CommonFunctions.StarterSku, "offer", 1, "1.99"));
        for (var n = 1; n <= CoinsOffersCount; n++) list.Add(new RealPurchase(CommonFunctions.CoinsOfferSku(n), "offer", 1, "1.99"));
        list.Add(new RealPurchase(CommonFunctions.UnlimitedHeartsSku, "unlimited_hearts", 1, "0.99"));
    }

    /// <summary>Start-up: the catalogue, then the store behind the purchase component.</summary>
    public void InitPurchases()
    {
        Globals.gRealPurchasesWasInitialized = false;
        FillPurchasesInfo();
        m_purchaser = GetComponent<Purchaser>() ?? Owner.AddComponent<Purchaser>();
        m_purchaser.InitializePurchasing();
    }
}
