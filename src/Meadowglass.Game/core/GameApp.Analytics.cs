using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

// The second analytics service: its start-up and its named events.
public partial class GameApp
{
    internal void StartInitFirebase()
    {
        if (Globals.gAmazonBuild || Globals.gVeskBuild) return;
        var service = Runtime.Current.Services.AppAnalytics;
        // The answer may come on a worker thread, where this game's runtime is not current.
        var state = Globals.State;
        service.CheckDependencies(status =>
        {
            if (status != DependencyStatus.Available)
            {
                state.gFirebaseReadyToUse = false;
                Log.Warning($"Second analytics service not available: {status}");
                return;
            }
            service.CollectionEnabled = true;
            // The handle first, then the flag: readers test the flag before using the handle.
            state.gFirebaseApp = service;
            state.gFirebaseReadyToUse = true;
            Log.Info("Second analytics service ready");
            SendEventToFirebase(state, "init_ok_fire_base");
        });
    }

    public void SendEventToFirebase(string eventName) => SendEventToFirebase(Globals.State, eventName);

    private static void SendEventToFirebase(GameState state, string eventName)
    {
        if (state.gAmazonBuild || state.gVeskBuild) return;
        if (!state.gFirebaseReadyToUse || state.gFirebaseApp is not IAppEventAnalytics service)
        {
            Log.Info($"Second analytics service not ready; event {eventName} dropped");
            return;
        }
        Log.Info($"Second analytics event: {eventName}");
        try
        {
            service.LogEvent(eventName);
        }
        catch (Exception e)
        {
            DevToDevRealization.CustomEventWithParams("firebase_exception", "info", e.Message);
            Log.Warning($"Second analytics event {eventName} failed: {e.Message}");
        }
    }
}
