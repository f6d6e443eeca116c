using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// The game's state back to what a fresh process holds. Each runtime starts on a state of its own;
/// this renews the current runtime's, or, with none current, the one a host sets before its game starts.
/// </summary>
public static class GameStatics
{
    public static void Reset() => GameState.Renew();

    /// <summary>
    /// Lets a host's one game play on the state that code of other threads reaches (set before the
    /// game started, read by its watchers), as the one game of a phone's process does.
    /// </summary>
    public static void ShareProcessState(Runtime runtime) => GameState.ShareUnbound(runtime);
}
