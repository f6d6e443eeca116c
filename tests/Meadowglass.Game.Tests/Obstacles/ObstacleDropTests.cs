using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The frame step drops every finished obstacle and tells the rest of each one.</summary>
public class ObstacleDropTests
{
    // The last fog and another obstacle finish in the same frame, the fog first: the lighthouse still hears of its fog.
    [Fact]
    public void Obstacles_finished_in_one_frame_are_all_dropped_and_each_is_told_to_the_rest()
    {
        using var f = new BoardFixture();
        var lighthouse = f.AddLocker(Lighthouse.Name, 0, -600);
        var fog = f.AddLocker(LighthouseFog.Name, 0, 0, f.AddCard("5_clubs", 0, 0));
        var ice = f.AddLocker(IceCard.Name, 400, 0, f.AddCard("7_clubs", 400, 0));
        fog.m_shouldBeDeleted = ice.m_shouldBeDeleted = true;
        f.Board.UpdateLockers();
        Assert.Equal(new[] { lighthouse }, f.Board.m_cardLockers);
        Assert.True(lighthouse.m_lockerDeleteEffectStarted);
    }
}
