using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// What the level dialogs need of the controller: their creator, and a rewarded ad on the ad
// stand-in until the ads work brings the real routing.
public partial class GameApp
{
    public const string RewardedAdUnit = "rewarded";
    public const float AdRewardDelay = 0.3f;

    private IAd? m_rewardedAd;
    private bool m_rewardedAdPaid;

    /// <summary>Opens the quit-level dialog.</summary>
    public ExitDialog? CreateExitFromLevelDialog(float showDelay)
    {
        var dialog = CreateDialog("exit_dialog", showDelay, "")?.GetComponent<ExitDialog>();
        dialog?.Init();
        return dialog;
    }

    // Hook: ad readiness comes with the ads work; here the default network's rewarded ad.
    public bool IsAdAvailable(bool interstitial)
    {
        if (interstitial || Globals.gVeskBuild) return false;
        return RewardedAd().IsLoaded;
    }

    // Hook: comes with the ads work.
    public void StartShowAd(bool interstitial)
    {
        if (!IsAdAvailable(interstitial)) return;
        m_rewardedAdPaid = false;
        RewardedAd().Show();
    }

    // Hook: comes with the ads work (Part of the shop): the first ad offers open at level 7 of location 2.
    public bool IsShowAdShouldBeShownInLevelStartDialog()
    {
        var level = m_user.GetFlag("skip_tutor_and_levels") == "yes" ? 17 : 7;
        return m_user.GetLevelResult(2, level) > 0;
    }

    // Hook: the reward routing comes with the ads work; the three-cards button is the only route here,
    // other rewards pay the coins of one ad.
    public void AddUserRewardAfterAdWasShown(bool interstitial)
    {
        if (!interstitial && GetDialogByType(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_wasPressedAddCardsForAdBtn: true } buyCards)
        {
            DevToDevRealization.CustomEventWithParams("ad_was_shown", "placement", "buy_3_add_cards");
            buyCards.MakeAddAdCardsAction();
            return;
        }
        m_user.AddCoins(CommonFunctions.GetAdRewardCoinsCount());
    }

    private IAd RewardedAd()
    {
        if (m_rewardedAd is { IsDestroyed: false } ad)
        {
            if (!ad.IsLoaded && !ad.IsShowing) ad.Load();
            return ad;
        }
        ad = Runtime.Current.Services.DefaultAds.CreateAd(AdKind.Rewarded, RewardedAdUnit);
        ad.RewardEarned += _ => m_rewardedAdPaid = true;
        ad.Closed += RewardedAdEnded;
        ad.FailedToShow += _ => RewardedAdEnded();
        m_rewardedAd = ad;
        ad.Load();
        return ad;
    }

    private void RewardedAdEnded()
    {
        var paid = m_rewardedAdPaid;
        m_rewardedAdPaid = false;
        if (paid) Tween.DelayedCall(AdRewardDelay, () => AddUserRewardAfterAdWasShown(false));
        // An ad that paid nothing no longer belongs to the three-cards button, so a later ad cannot pay its cards.
        else if (GetDialogByType(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog buyCards) buyCards.m_wasPressedAddCardsForAdBtn = false;
        m_rewardedAd?.Load();
    }
}
