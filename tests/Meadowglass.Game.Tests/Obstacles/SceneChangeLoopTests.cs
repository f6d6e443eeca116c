using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Leaving the board stops the obstacles' loops.</summary>
public class SceneChangeLoopTests
{
    [Fact]
    public void Leaving_the_board_stops_every_obstacles_loop()
    {
        using var f = new BoardFixture();
        KindTestParts.Sounds(f);
        var geysers = new[] { f.AddLocker("geyser", 0, 0), f.AddLocker("geyser", 400, 0) };
        foreach (var g in geysers)
        {
            g.m_health = 4;
            g.CardsUnfoldingOnStartFinished();
        }
        Assert.All(geysers, g => Assert.NotNull(g.m_lockerLoopedEffect));
        f.Board.StartLoadingOtherScene();
        Assert.All(geysers, g => Assert.Null(g.m_lockerLoopedEffect));
        Assert.All(geysers, g => Assert.Equal("", g.m_lockerLoopedSoundName));
    }
}
