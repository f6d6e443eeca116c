namespace Meadowglass.Game;

/// <summary>The daily ladder of ad prizes: the part the profile uses. The rest comes with the shop.</summary>
public partial class StoreAdPanelInfo
{
    // Hook: the save string comes with the shop.
    public virtual string GetSaveString() => "";

    // Hook: the ladder's wait and day check come with the shop.
    public virtual void Update(float deltaTime) { }
}
