namespace Meadowglass.Game;

/// <summary>
/// The game's state back to what a fresh process holds. Each runtime starts on a state of its own;
/// this renews the current runtime's, or, with none current, the one code without a game reaches.
/// </summary>
public static class GameStatics
{
    public static void Reset() => GameState.Renew();
}
