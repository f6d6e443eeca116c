using Meadowglass.Engine;

namespace Meadowglass.Game;

// Calls of the economy into work that comes with other subsystems. Each does the least that keeps
// the economy whole; its owner's member replaces it (one definition only).

public static partial class DevToDevRealization
{
    // Hook: the payment record comes with analytics reporting.
    public static void RealPayment(float price, string name, string isoCode, string transactionId) =>
        Log.Info($"Analytics payment: {name} {price} {isoCode} {transactionId}");
}

public static partial class CommonFunctions
{
    // Hook: the attribution service's revenue event comes with analytics reporting.
    public static void TrackAttributionPurchaseEvent(string sku, string localizedPrice, string isoCode, string transactionID) =>
        Log.Info($"Attribution purchase: {sku} {localizedPrice} {isoCode} {transactionID}");
}

public partial class GameApp
{
    /// <summary>An event without parameters to the second analytics service, when it is ready in this build.</summary>
    public void SendEventToSecondAnalytics(string eventName)
    {
        if (!Globals.gFirebaseReadyToUse || Globals.gAmazonBuild || Globals.gVeskBuild)
        {
            Log.Info($"Second analytics not ready: {eventName}");
            return;
        }
        try { Runtime.Current.Services.AppAnalytics.LogEvent(eventName); }
        catch (Exception e) { DevToDevRealization.CustomEventWithParams("firebase_exception", "info", e.Message); }
    }

    // Hook: the task dialog's ad reward comes with the timed task; false lets the reward go on down the routing.
    private static bool TryRouteAdRewardToTaskDialog() => false;

    // Hook: the prize wheel's ad reward comes with the wheel.
    private static bool TryRouteAdRewardToRoulette() => false;
}
