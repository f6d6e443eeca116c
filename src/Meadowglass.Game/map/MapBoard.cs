namespace Meadowglass.Game;

/// <summary>The map scene's board. The rest comes with the map.</summary>
public partial class MapBoard : BaseBoard
{
    // Hook: refreshes the star-chest button's text.
    public void UpdateChestButtonText(bool uppdateTextByScale) { }
}
