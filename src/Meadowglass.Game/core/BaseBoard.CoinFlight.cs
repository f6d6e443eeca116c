using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Reward coins fly from a dialog's coin icon to the board's coin counter and are paid on arrival.
public partial class BaseBoard
{
    public const float CoinFlightAppearTime = 0.3f;
    public const float CoinFlightStartDelay = 0.6f;
    public const float CoinFlightTime = 0.7f;
    public const float CoinFlightGrowTime = 0.5f;
    public const float CoinFlightVanishTime = 0.4f;
    /// <summary>How long the arrived coin stays before it goes and the layer over the dialogs may hide.</summary>
    public const float CoinFlightCleanUpDelay = 3.5f;

    /// <summary>
    /// A copy of <paramref name="coinIcon"/> pops up near it over the dialogs, flies to
    /// <see cref="GetPosToFlyAdCoinIcon"/> and pays <paramref name="coinsCount"/> coins when it lands.
    /// </summary>
    public void StartFlyCoinToHud(SceneObject? coinIcon, int coinsCount, bool adRewardCoins)
    {
        if (coinIcon is not { IsAlive: true })
        {
            // Nothing to show, but the reward is still the player's.
            CommonFunctions.myassert(false, "No coin icon to fly; the coins are paid at once");
            PayFlownCoins(coinsCount, adRewardCoins);
            return;
        }

        var coin = SceneObject.Instantiate(coinIcon, coinIcon.Parent);
        coin.LocalPosition = coinIcon.LocalPosition;
        coin.LocalScale = coinIcon.LocalScale;
        CommonFunctions.PlayAllParticleSystems(coin);
        var group = coin.GetComponent<CanvasGroup>() ?? coin.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Tween.Fade(group, 1f, CoinFlightAppearTime);
        coin.LocalScale = Vector3.One;

        if (m_overDlgFadeImage is { IsAlive: true } over) coin.SetParent(over, true);
        else CommonFunctions.myassert(false, "The board has no layer over the dialogs; the coin flies under its icon's parent");
        var start = coin.LocalPosition;
        start.Z = 0f;
        start.X += Rng.Range(-50f, 50f);
        start.Y += Rng.Range(-100f, 100f);
        coin.LocalPosition = start;

        var path = CommonFunctions.BuildFlyCurve(start, GetPosToFlyAdCoinIcon(), 90f, 0.3f, 2f);
        Tween.Scale(coin, new Vector3(1.2f, 1.2f, 1f), CoinFlightGrowTime).SetDelay(CoinFlightStartDelay);
        Tween.PathLocal(coin, path, CoinFlightTime).SetDelay(CoinFlightStartDelay).SetEase(Ease.InOutSine);
        // Not tied to the copy: the coins are paid even when the copy is gone before it lands.
        Tween.DelayedCall(CoinFlightStartDelay + CoinFlightTime, () => EndCoinFlight(coin, group, coinsCount, adRewardCoins));
    }

    private void EndCoinFlight(SceneObject coin, CanvasGroup group, int coinsCount, bool adRewardCoins)
    {
        if (coin.IsAlive)
        {
            CommonFunctions.StopAllParticleSystems(coin, 0f, false);
            Tween.Fade(group, 0f, CoinFlightVanishTime);
        }
        if (IsAlive) EndFlyCoinsToHud();
        PayFlownCoins(coinsCount, adRewardCoins);

        Tween.DelayedCall(CoinFlightCleanUpDelay, () =>
        {
            if (coin.IsAlive) SceneObject.Destroy(coin);
            if (!IsAlive) return;
            var dialogStaysOpen = App?.m_dialogs.Exists(d => d.IsAlive && !d.IsOnClose) ?? false;
            if (!dialogStaysOpen && m_overDlgFadeImage is { IsAlive: true } over) over.SetActive(false);
        });
    }

    internal static void PayFlownCoins(int coinsCount, bool adRewardCoins)
    {
        var user = App?.m_user;
        if (user == null)
        {
            CommonFunctions.myassert(false, $"No profile to pay {coinsCount} flown coins to");
            return;
        }
        if (adRewardCoins)
        {
            // A forced ad pays the full reward and does not wear the next reward down.
            if (!Globals.gWasStartedForceAd) user.ChangeAdCoinsDecValue(1, true);
            Globals.gWasStartedForceAd = false;
        }
        user.AddCoins(coinsCount);
    }
}
