using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

// Purchase reports to the attribution and second analytics services, and the level's booster use.
public static partial class CommonFunctions
{
    /// <summary>The purchase revenue to the attribution service; the sku itself is not sent.</summary>
    public static void TrackAdjustPurchaseEvent(string sku, float localizedPrice, string isoCode, string transactionID) =>
        Runtime.Current.Services.Attribution.Track(
            new AttributionEvent(BuildSettings.Current.PurchaseToken, localizedPrice, isoCode, transactionID));

    /// <summary>The text after the last "." of the product id, or the id whole.</summary>
    public static string GetPurchaseSkuFirebaseName(string sku)
    {
        var dot = sku.LastIndexOf('.');
        return dot < 0 ? sku : sku[(dot + 1)..];
    }

    public static void AddUsedInGameBoosterForStat(string boosterName)
    {
        Globals.gUsedBoostersInGameForStat.TryGetValue(boosterName, out var had);
        Globals.gUsedBoostersInGameForStat[boosterName] = had + 1;
    }
}
