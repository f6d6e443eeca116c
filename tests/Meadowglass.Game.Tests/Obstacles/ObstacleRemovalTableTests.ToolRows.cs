namespace Meadowglass.Game.Tests.Obstacles;

public partial class ObstacleRemovalTableTests
{
    // The rows of the tools, removers and movers.
    public static readonly RemovalRow[] ToolRows = [];
}
