using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The persistent application controller. Start-up, scenes and dialogs live in other partial files.</summary>
public partial class GameApp : Component
{
    public User m_user = new();
    /// <summary>The board of the current scene, or none.</summary>
    public BaseBoard? m_board;
}
