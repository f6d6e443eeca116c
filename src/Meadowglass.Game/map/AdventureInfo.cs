namespace Meadowglass.Game;

/// <summary>The running adventure: the part the profile uses. The rest comes with the map.</summary>
public partial class AdventureInfo
{
    public List<KeyValuePair<int, int>> m_adventureLevels = new();
    public List<string> m_levelAdditionalTasksInfo = new();
    public float m_activeTimeLeft = 172800f;
}
