using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the controller into subsystems that come later (map, shop). Each does nothing yet; its
// own work replaces the body.

public partial class GameTask
{
    // Hook: the saved task comes with the map; until then a saved task does not load.
    public virtual bool LoadFromSerializedString(string saved) => false;
}
