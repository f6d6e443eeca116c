namespace Meadowglass.Game;

/// <summary>The level auto-tester's record: the part the profile uses. The rest comes with the board.</summary>
public partial class LevelTesterInfo
{
    public bool m_active;
}
