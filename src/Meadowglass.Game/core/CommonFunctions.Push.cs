using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

// The push callbacks: the game takes no action on a push.
public static partial class CommonFunctions
{
    public static void PushReceived(IReadOnlyDictionary<string, string> data) { }

    public static void PushOpened(PushMessage message, string actionButton) { }

    public static void PushTokenFailed(string error) { }

    public static void PushTokenReceived(string pushToken) { }
}
