using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// Facade of the event analytics service. Hooks for now: each report is written to the log so it can
/// be followed; the analytics work replaces the bodies.
/// </summary>
public static partial class DevToDevRealization
{
    public static void CustomEvent(string eventName) => Log.Info($"Analytics event: {eventName}");

    public static void CustomEventWithParams(string eventName, string paramName, string paramValue) =>
        Log.Info($"Analytics event: {eventName} {paramName}={paramValue}");

    public static void SetCustomProperty(string propertyName, int propertyVal) =>
        Log.Info($"Analytics property: {propertyName}={propertyVal}");

    public static void SetCustomProperty(string propertyName, string propertyVal) =>
        Log.Info($"Analytics property: {propertyName}={propertyVal}");

    public static void InAppPurchase(string purchaseName, int cost) =>
        Log.Info($"Analytics purchase: {purchaseName} for {cost} coins");

    public static void StartProgressionEvent(int islandId, int levelId) =>
        Log.Info($"Analytics progression start: {islandId} {levelId}");

    public static void LevelUp(int currentLevel) => Log.Info($"Analytics level up: {currentLevel}");

    public static void SetUserLevel(int linearLevel) => Log.Info($"Analytics user level: {linearLevel}");
}
