using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the controller into subsystems that come later (map, shop). Each does nothing yet; its
// own work replaces the body.

public partial class AdventureInfo
{
    // Hook: the adventure's levels come with the map.
    public virtual void Init() { }
}
