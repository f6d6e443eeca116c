using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// Rewarded and forced ads on each store build's network, and the routing of a watched ad's reward
// to the dialog that asked for it.
public partial class GameApp
{
    // The default network's ad units (build settings of the real network).
    public const string RewardedAdUnit = "rewarded";
    public const string InterstitialAdUnit = "interstitial";
    /// <summary>The Amazon build's network is addressed at one fixed location.</summary>
    public const string AmazonAdLocation = "Default";
    public const float AdRewardDelay = 0.3f;
    public const float AmazonRewardedAdRewardDelay = 0.4f;
    public const float AdRewardDialogShowDelay = 0.1f;

    public IAd? m_rewardedAd;
    public IAd? m_interstitialAd;
    private IAd? m_amazonRewardedAd;
    private IAd? m_amazonInterstitialAd;

    private static ServiceSet Services => Runtime.Current.Services;

    /// <summary>Whether an ad of the kind is ready to show in this build.</summary>
    public bool IsAdAvailable(bool interstitial)
    {
        if (Globals.gVeskBuild) return false;
        if (Globals.gAmazonBuild) return (interstitial ? m_amazonInterstitialAd : m_amazonRewardedAd) is { IsLoaded: true };
        var ad = interstitial ? m_interstitialAd : m_rewardedAd;
        if (ad == null)
        {
            CommonFunctions.myassert(false, $"No {(interstitial ? "interstitial" : "rewarded")} ad object; a new one loads");
            if (interstitial) CreateAndLoadInterstitialAdObject();
            else CreateAndLoadRewardedAdObject();
            return false;
        }
        return ad.IsLoaded;
    }

    public void StartShowAd(bool interstitial)
    {
        m_user.ChangeIntFlag("ads_shown_count", 1);
        m_user.SetFlag("no_ad_levels_count", "0");
        DevToDevRealization.CustomEvent(interstitial ? "force_start_show_ad" : "start_show_ad");
        if (Globals.gAmazonBuild)
        {
            var amazon = interstitial ? m_amazonInterstitialAd : m_amazonRewardedAd;
            if (amazon != null) amazon.Show();
            else CommonFunctions.myassert(false, "The Amazon ad network is not set up yet");
            return;
        }
        if (interstitial)
        {
            if (m_interstitialAd == null)
            {
                CommonFunctions.myassert(false, "No interstitial ad object to show");
                CreateAndLoadInterstitialAdObject();
                return;
            }
            Globals.gWasStartedForceAd = true;
            m_interstitialAd.Show();
            return;
        }
        if (m_rewardedAd == null)
        {
            CommonFunctions.myassert(false, "No rewarded ad object to show");
            CreateAndLoadRewardedAdObject();
            return;
        }
        Globals.gWasStartedForceAd = false;
        m_rewardedAd.Show();
    }

    /// <summary>A forced interstitial for a player who never paid, after enough levels without an ad.</summary>
    public void StartForceAdIfNeed()
    {
        var skip = m_user.GetFlag("skip_tutor_and_levels") == "yes";
        var linear = CommonFunctions.GetUserLinearLevel();
        if (linear < (skip ? 45 : 35)) return;
        if (m_user.GetLastPurchaseInfo(out _).Length > 0) return;
        var levelsNeeded = (linear < 55 ? 3 : 2) + (Globals.gAmazonBuild ? 2 : 0);
        if (m_user.GetIntFlag("no_ad_levels_count", 0) <= levelsNeeded) return;
        if (!IsAdAvailable(true)) return;
        StartShowAd(true);
    }

    /// <summary>Rewarded-ad offers open once level 7 of location 2 is won (17 after the tutorial skip).</summary>
    public bool IsShowAdShouldBeShownInLevelStartDialog()
    {
        var level = m_user.GetFlag("skip_tutor_and_levels") == "yes" ? 17 : 7;
        return m_user.GetLevelResult(2, level) >= 1;
    }

    // ---------------------------------------------------------------- the default build's network

    public void InitDefaultBuildAds()
    {
        Services.DefaultAds.Initialize(() => { });
        CreateAndLoadRewardedAdObject();
        CreateAndLoadInterstitialAdObject();
    }

    public void CreateAndLoadRewardedAdObject()
    {
        var ad = Services.DefaultAds.CreateAd(AdKind.Rewarded, RewardedAdUnit);
        m_rewardedAd = ad;
        ad.Loaded += () => Log.Info("HandleRewardedAdLoaded event received");
        ad.RewardEarned += HandleUserEarnedReward;
        ad.Closed += () => HandleRewardedAdClosed(ad);
        ad.FailedToShow += message => HandleRewardedAdFailedToShow(ad, message);
        ad.FailedToLoad += message => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
        ad.Load();
    }

    public void CreateAndLoadInterstitialAdObject()
    {
        m_interstitialAd?.Destroy();
        m_interstitialAd = null;
        var ad = Services.DefaultAds.CreateAd(AdKind.Interstitial, InterstitialAdUnit);
        m_interstitialAd = ad;
        ad.Load();
        ad.Loaded += () => Log.Info("HandleAdLoaded event received");
        ad.FailedToLoad += message => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        ad.Opened += () => Log.Info("HandleAdOpened event received");
        ad.Closed += () => HandleOnAdClosed(ad);
        ad.FailedToShow += message => HandleInterstitialFailedToShow(ad, message);
    }

    private void HandleUserEarnedReward(AdReward reward)
    {
        Log.Info($"HandleRewardedAdRewarded event received for {reward.Amount} {reward.Type}");
        Globals.gNeedRewardedAdAction = true;
    }

    private void HandleRewardedAdClosed(IAd closed)
    {
        Log.Info("HandleRewardedAdClosed");
        if (closed == m_rewardedAd) CreateAndLoadRewardedAdObject();
        RouteRewardedAdEnd(AdRewardDelay);
    }

    // A rewarded ad that could not be shown ends like one closed before its reward.
    private void HandleRewardedAdFailedToShow(IAd ad, string message)
    {
        Log.Info("HandleRewardedAdFailedToShow: " + message);
        Globals.gNeedRewardedAdAction = false;
        HandleRewardedAdClosed(ad);
    }

    private void HandleOnAdClosed(IAd closed)
    {
        Log.Info("HandleAdClosed event received");
        if (closed == m_interstitialAd) CreateAndLoadInterstitialAdObject();
        Tween.DelayedCall(AdRewardDelay, () => AddUserRewardAfterAdWasShown(true));
    }

    // A forced ad that could not be shown pays nothing and is not counted as forced any more.
    private void HandleInterstitialFailedToShow(IAd ad, string message)
    {
        Log.Info("HandleInterstitialFailedToShow: " + message);
        Globals.gWasStartedForceAd = false;
        if (ad == m_interstitialAd) CreateAndLoadInterstitialAdObject();
    }

    /// <summary>A rewarded ad ended: its reward goes to the routing later, or, unpaid, the three-cards button lets go.</summary>
    private void RouteRewardedAdEnd(float delay)
    {
        if (Globals.gNeedRewardedAdAction)
        {
            Globals.gNeedRewardedAdAction = false;
            Tween.DelayedCall(delay, () => AddUserRewardAfterAdWasShown(false));
            return;
        }
        // An ad that paid nothing no longer belongs to the three-cards button, so a later ad cannot pay its cards.
        if (GetDialogByType(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog buyCards) buyCards.m_wasPressedAddCardsForAdBtn = false;
    }

    // ---------------------------------------------------------------- the Amazon build's network

    public void InitAmazonAdNetwork()
    {
        var net = Services.AmazonAds;
        net.Initialize();
        m_amazonInterstitialAd = net.CreateAd(AdKind.Interstitial, AmazonAdLocation);
        m_amazonRewardedAd = net.CreateAd(AdKind.Rewarded, AmazonAdLocation);
        m_amazonInterstitialAd.Load();
        m_amazonRewardedAd.Load();
        m_amazonRewardedAd.RewardEarned += reward =>
        {
            Globals.gNeedRewardedAdAction = true;
            Log.Info($"didCompleteRewardedVideo: reward {reward.Amount} at location {AmazonAdLocation}");
        };
        m_amazonRewardedAd.Closed += DidCloseRewardedVideo;
        m_amazonRewardedAd.FailedToShow += _ =>
        {
            Globals.gNeedRewardedAdAction = false;
            DidCloseRewardedVideo();
        };
        m_amazonInterstitialAd.Closed += DidCloseInterstitial;
    }

    private void DidCloseRewardedVideo()
    {
        Log.Info("didCloseRewardedVideo: " + AmazonAdLocation);
        // The network caches the next video by itself; the stand-in is asked to.
        m_amazonRewardedAd?.Load();
        RouteRewardedAdEnd(AmazonRewardedAdRewardDelay);
    }

    private void DidCloseInterstitial()
    {
        Log.Info("didDisplayInterstitial: " + AmazonAdLocation);
        m_amazonInterstitialAd?.Load();
        Tween.DelayedCall(AdRewardDelay, () => AddUserRewardAfterAdWasShown(false));
    }

    // ---------------------------------------------------------------- the reward

    /// <summary>Pays a watched ad into the first dialog that claims it, or opens the ad-reward dialog.</summary>
    public static void AddUserRewardAfterAdWasShown(bool interstitial)
    {
        var app = Globals.gGameApp;
        if (app == null) return;
        if (!Globals.gWasStartedForceAd) app.SendEventToFirebase("rewarded_ad_shown");
        if (TryRouteAdRewardToTaskDialog() || TryRouteAdRewardToRoulette()) return;
        if (app.GetDialog(DialogTypes.STORE_DIALOG) is { } shop)
        {
            ReportAdPlacement("store");
            if (shop is StoreDialog store) store.MakeActionsAfterAdWasShown();
            else CommonFunctions.myassert(false, "A shop dialog that is not a StoreDialog");
            return;
        }
        if (app.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is { } found && (found as BuyCardsDialog)?.m_wasPressedAddCardsForAdBtn != false)
        {
            if (found is BuyCardsDialog buyCards)
            {
                ReportAdPlacement("buy_3_add_cards");
                buyCards.MakeAddAdCardsAction();
            }
            else CommonFunctions.myassert(false, "An out-of-moves dialog that is not a BuyCardsDialog");
            return;
        }
        if (app.GetDialog(DialogTypes.AD_REWARD_DIALOG) != null) return;
        ReportAdPlacement(interstitial ? "interstitial" : "buy_cards");
        app.CreateAdRewardDialog(AdRewardDialogShowDelay);
    }

    private static void ReportAdPlacement(string placement) =>
        DevToDevRealization.CustomEventWithParams("ad_was_shown", "placement", placement);
}
