namespace Meadowglass.Game;

public static partial class CommonFunctions
{
    /// <summary>
    /// Coins a watched ad is worth: the full reward after a forced ad, else the reward less the
    /// whole part of the profile's ad-coin reduction, at least 1.
    /// </summary>
    public static int GetAdRewardCoinsCount()
    {
        if (Globals.gWasStartedForceAd) return Globals.gBaseAdReward;
        var reduction = Globals.gGameApp?.m_user?.m_adCoinsDecVal ?? 0f;
        var d = Globals.gBaseAdReward - (int)reduction;
        return d < 2 ? 1 : d;
    }
}
