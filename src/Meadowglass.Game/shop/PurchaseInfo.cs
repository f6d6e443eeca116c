namespace Meadowglass.Game;

/// <summary>A coin pack as the catalogue is built from it: what it gives and what it costs.</summary>
public sealed class PurchaseInfo
{
    public string m_itemName;
    public int m_itemsCount;
    public string m_costName;
    public float m_costCount;

    public PurchaseInfo(string itemName, int itemsCount, string costName, float costCount)
    {
        m_itemName = itemName;
        m_itemsCount = itemsCount;
        m_costName = costName;
        m_costCount = costCount;
    }
}
