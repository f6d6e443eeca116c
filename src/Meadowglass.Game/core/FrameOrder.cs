namespace Meadowglass.Game;

/// <summary>
/// The order in which the game's parts step each frame (lower first): the controller, then the board, then the
/// open dialogs, then everything else (cards, obstacles, tutorials at the engine's default of 0).
/// </summary>
public static class FrameOrder
{
    public const int Controller = -300;
    public const int Board = -200;
    public const int Dialogs = -100;
}
