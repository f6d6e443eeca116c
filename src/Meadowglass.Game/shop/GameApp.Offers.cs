namespace Meadowglass.Game;

// When a timed offer starts, its countdown and its restore after a restart.
public partial class GameApp
{
    /// <summary>In-game seconds of low coins and of no offer before a player who never paid gets the next coin offer.</summary>
    public const int NeverPaidOfferPause = 10800;
    /// <summary>The same for a player who has paid.</summary>
    public const int PaidOfferPause = 18000;

    /// <summary>The start rules; the map runs them on each start and the board at each level start.</summary>
    public void EnableOfferIfNeed()
    {
        if (Globals.gActiveOffer != null) return;
        var paid = m_user.GetRealPurchasesCount();
        var lastOffer = m_user.GetLastEnabledOfferInfo(out var sinceOffer);
        var lowCoins = m_user.m_ingameTimeWithLowCoinsCount;
        if (paid <= 0 && lastOffer.Length == 0)
        {
            var level = m_user.GetFlag("skip_tutor_and_levels") == "yes" ? 18 : 8;
            if (m_user.GetLevelResult(2, level) >= 1) CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
            return;
        }
        if (paid <= 0)
        {
            if (lowCoins > NeverPaidOfferPause && sinceOffer > NeverPaidOfferPause) CommonFunctions.EnableOffer(NextCoinsOffer(lastOffer));
            return;
        }
        if (lowCoins <= PaidOfferPause || sinceOffer <= PaidOfferPause) return;
        CommonFunctions.EnableOffer(CommonFunctions.GetOfferSkuForAddCoinsFromLastPurchase(m_user.GetLastPurchaseInfo(out _)));
    }

    private static string NextCoinsOffer(string lastOffer)
    {
        if (lastOffer == CommonFunctions.CoinsOfferSku(1)) return CommonFunctions.CoinsOfferSku(2);
        if (lastOffer == CommonFunctions.CoinsOfferSku(2) || lastOffer == CommonFunctions.CoinsOfferSku(3))
            return CommonFunctions.CoinsOfferSku(3);
        return CommonFunctions.CoinsOfferSku(1);
    }

    /// <summary>The offer's clock; its end makes the shop due once.</summary>
    public void UpdateActiveOffer(float timeDelta)
    {
        var offer = Globals.gActiveOffer;
        if (offer == null) return;
        offer.m_workTimeLeft -= timeDelta;
        if (offer.m_workTimeLeft > 0f || offer.m_wasEnabledNeedShowOnTimeLeft) return;
        offer.m_wasEnabledNeedShowOnTimeLeft = true;
        offer.m_needShowOfferDialog = true;
    }

    /// <summary>The offer saved in "active_offer" ("product|seconds left") runs on, without its start event.</summary>
    public void EnableActiveOfferAfterLoad()
    {
        var saved = m_user.GetFlag("active_offer");
        if (saved.Length == 0) return;
        var parts = saved.Split('|');
        if (parts.Length != 2)
        {
            CommonFunctions.myassert(false, $"The saved offer '{saved}' does not split in two");
            return;
        }
        var offer = new OfferInfo { m_sku = parts[0] };
        Globals.gActiveOffer = offer;
        offer.Init();
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, Globals.gTryParseCulture, out var left))
        {
            CommonFunctions.myassert(false, $"The saved offer's time '{parts[1]}' is not a number");
            left = 0;
        }
        offer.m_workTimeLeft = left;
    }
}
