using Meadowglass.Engine;

namespace Meadowglass.Game;

public enum BoardType
{
    BASE_BOARD = 0,
    LOADING_BOARD = 1,
    MAP_BOARD = 2,
    GAME_BOARD = 3,
}

/// <summary>Base of the scene boards. The rest of the board comes in other partial files.</summary>
public partial class BaseBoard : Component
{
    public BoardType m_type = BoardType.BASE_BOARD;

    /// <summary>The map board refreshes its hearts counter; the others do nothing.</summary>
    public virtual void UpdateHeartsCountText() { }
}
