namespace Meadowglass.Game;

/// <summary>The running timed offer: the part the profile uses. The rest comes with the shop.</summary>
public partial class OfferInfo
{
    public string m_sku = "";
    public float m_workTimeLeft;
}
