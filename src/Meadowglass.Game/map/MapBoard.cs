namespace Meadowglass.Game;

/// <summary>The map scene's board. The rest comes with the map.</summary>
public partial class MapBoard : BaseBoard
{
    // Hook: refreshes the star-chest button's text.
    public void UpdateChestButtonText(bool uppdateTextByScale) { }

    // Hooks: the time texts of the map's side buttons, refreshed by the hearts counter.
    public void UpdateActiveOfferButtonTimeLeftText() { }
    public void UpdateRouletteFreeSpinTimeText() { }
    public void UpdateAdventureTimeLeftText() { }
    public void UpdateTaskTimeLeftText() { }
}
