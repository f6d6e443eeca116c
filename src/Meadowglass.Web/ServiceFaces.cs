using System.Text.Json;
using Meadowglass.Engine;

namespace Meadowglass.Web;

/// <summary>
/// What the player sees of the SDK stand-ins: ad overlays, purchase confirmations, share notices,
/// opened links and the list of scheduled notifications. Lives on the game thread.
/// </summary>
internal sealed class ServiceFaces
{
    public void AfterStep(Runtime rt, PlayerConnection c) { }

    /// <summary>A new tab gets everything still open.</summary>
    public void SendAll(PlayerConnection c) { }

    public void Reply(Runtime rt, ClientMessage m) { }

    internal static string Json(object payload) => JsonSerializer.Serialize(payload);
}
