namespace Meadowglass.Game;

// Calls of the dialogs into subsystems that come later (map). Each does nothing
// yet; its own work replaces the body.

public partial class MapBoard
{
    // Hook: the end of the adventure on the map comes with the adventure.
    public virtual void MakeAdventureTimeLeftAction() { }
}
