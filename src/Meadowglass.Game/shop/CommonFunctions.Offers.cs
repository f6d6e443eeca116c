namespace Meadowglass.Game;

// Which timed offer starts, and the start itself.
public static partial class CommonFunctions
{
    /// <summary>Starts the offer of <paramref name="offerSku"/> unless one runs already.</summary>
    public static void EnableOffer(string offerSku)
    {
        if (Globals.gActiveOffer != null)
        {
            myassert(false, $"Offer '{offerSku}' asked for while '{Globals.gActiveOffer.m_sku}' runs");
            return;
        }
        var offer = new OfferInfo { m_sku = offerSku };
        Globals.gActiveOffer = offer;
        offer.Init();
        offer.WasEnabled();
    }

    /// <summary>The store offer that matches a paying player's newest purchase.</summary>
    public static string GetOfferSkuForAddCoinsFromLastPurchase(string lastPurchaseSku)
    {
        if (lastPurchaseSku == StoreOfferSku(1) || lastPurchaseSku == CoinsSku(200)) return StoreOfferSku(1);
        if (lastPurchaseSku == StoreOfferSku(2) || lastPurchaseSku == CoinsSku(450)) return StoreOfferSku(2);
        if (lastPurchaseSku == StoreOfferSku(3) || lastPurchaseSku == CoinsSku(850)) return StoreOfferSku(3);
        if (lastPurchaseSku == StoreOfferSku(4) || lastPurchaseSku == CoinsSku(2500)) return StoreOfferSku(4);
        if (lastPurchaseSku == StoreOfferSku(5) || lastPurchaseSku == CoinsSku(6000)) return StoreOfferSku(5);
        if (lastPurchaseSku == StoreOfferSku(6)) return StoreOfferSku(6);
        return StoreOfferSku(1);
    }
}
