namespace Meadowglass.Game;

/// <summary>The one running timed offer: a product sold for two hours, with the shop due when it starts and when it ends.</summary>
public class OfferInfo
{
    public string m_sku = "";
    public float m_workTime = 7200f;
    public float m_workTimeLeft;
    public bool m_needShowOfferDialog;
    public bool m_wasEnabledNeedShowOnTimeLeft;
    public int m_headerText = DefaultHeaderTextId;

    public const int DefaultHeaderTextId = 520;
    public const int CoinsOffer1HeaderTextId = 521;
    public const int CoinsOffer2HeaderTextId = 532;
    public const int CoinsOffer3HeaderTextId = 533;
    public const int AdditionalCoinsHeaderTextId = 534;

    public void Init()
    {
        m_workTimeLeft = m_workTime;
        if (m_sku == CommonFunctions.CoinsOfferSku(1)) m_headerText = CoinsOffer1HeaderTextId;
        else if (m_sku == CommonFunctions.CoinsOfferSku(2)) m_headerText = CoinsOffer2HeaderTextId;
        else if (m_sku == CommonFunctions.CoinsOfferSku(3)) m_headerText = CoinsOffer3HeaderTextId;
        else if (IsAdditionalCoinsOffer()) m_headerText = AdditionalCoinsHeaderTextId;
    }

    /// <summary>A store offer sold with extra coins to a player who has paid before.</summary>
    public bool IsAdditionalCoinsOffer() => m_sku.StartsWith(CommonFunctions.StoreOfferPrefix, StringComparison.Ordinal);

    /// <summary>Half the offer's coins for an additional-coins offer, else 0.</summary>
    public int GetAdditionalCoinsCount() =>
        IsAdditionalCoinsOffer() ? CommonFunctions.GetItemsCountInStoreOffer(m_sku, "coins") / 2 : 0;

    public void WasEnabled()
    {
        DevToDevRealization.CustomEventWithParams("offer_enabled", "offer_name", m_sku);
        m_needShowOfferDialog = true;
        m_workTimeLeft = m_workTime;
        Globals.gGameApp?.m_user?.Save(true);
    }
}
