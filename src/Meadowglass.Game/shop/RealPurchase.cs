namespace Meadowglass.Game;

/// <summary>One product of the purchase catalogue: its id, the kind of goods, the count and the price texts.</summary>
public class RealPurchase
{
    public string m_sku;
    public string m_name;
    public int m_count;
    public string m_priceStr;
    public string m_isoCurrencyCode = "";
    public decimal m_isoPrice = 0.1m;

    public RealPurchase(string bundleName, string name, int count = 1, string priceStr = "")
    {
        m_sku = bundleName;
        m_name = name;
        m_count = count;
        m_priceStr = priceStr;
    }
}
