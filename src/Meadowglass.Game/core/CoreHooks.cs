using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the controller into subsystems that come later (shop, ads, analytics, notifications,
// social, map). Each does nothing yet; its own work replaces the body.

public partial class GameApp
{
    // Hook: the purchase catalogue and the purchase service come with the shop.
    public void InitPurchases() { }

    // Hook: the saved timed offer comes with the shop.
    public void EnableActiveOfferAfterLoad() { }

    // Hook: the timed offer's clock comes with the shop.
    public void UpdateActiveOffer(float seconds) { }

    // Hook: the default build's ads come with the ads work.
    public void InitDefaultBuildAds() { }

    // Hook: the Amazon build's ad network comes with the ads work.
    public void InitChartboost() { }
}

public partial class GameTask
{
    // Hook: the saved task comes with the map; until then a saved task does not load.
    public virtual bool LoadFromSerializedString(string saved) => false;
}

public partial class AdventureInfo
{
    // Hook: the adventure's levels come with the map.
    public virtual void Init() { }
}

public partial class StoreAdPanelInfo
{
    // Hook: the ad-prize ladder comes with the shop.
    public virtual void CreateFromSaveString(string saved) { }

    // Hook: comes with the shop.
    public virtual void CreateNewInfo() { }
}
