namespace Meadowglass.Game;

/// <summary>One entry of the purchase catalogue; its fields come with the shop.</summary>
public partial class RealPurchase
{
}
