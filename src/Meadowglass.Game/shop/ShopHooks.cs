using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the economy into work that comes with other subsystems. Each does the least that keeps
// the economy whole; its owner's member replaces it (one definition only).

public partial class GameApp
{
    // Hook: the task dialog's ad reward comes with the timed task; false lets the reward go on down the routing.
    private static bool TryRouteAdRewardToTaskDialog() => false;

    // Hook: the prize wheel's ad reward comes with the wheel.
    private static bool TryRouteAdRewardToRoulette() => false;
}
