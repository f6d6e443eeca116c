namespace Meadowglass.Game;

/// <summary>Carries the last played level from the game scene to the map.</summary>
public sealed class LastLevelInfo
{
    public int m_levelId = -1;
    public int m_mapBackId = -1;
    public int m_prevResult;
    public int m_nowResult;
    public bool m_dragonLevel;

    public void Reset()
    {
        m_levelId = -1;
        m_mapBackId = -1;
        m_prevResult = 0;
        m_nowResult = 0;
        m_dragonLevel = false;
    }
}
