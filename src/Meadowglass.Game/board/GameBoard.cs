namespace Meadowglass.Game;

/// <summary>The game scene's board. The rest comes with the board.</summary>
public partial class GameBoard : BaseBoard
{
    /// <summary>The crown value the running level started with.</summary>
    public int m_crownValueOnStartLevel;
}
