/*
 * Follows an ad from its start to its payment. ShopScene runs the game on local ad networks, where
 * a queued outcome decides how the next ad ends and an empty queue means it is watched. Shortly
 * after a watched ad closes, the game pays it to an open dialog that claims it, such as the task,
 * roulette or store dialog; with no claimant it opens the ad-reward dialog, whose button pays the
 * coins. The tests watch the log, the open dialogs and the user's wealth, and their waits are
 * fitted to the game's delays, so a changed delay has to be changed here too.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>A watched ad pays into the dialog that asked for it; an ad closed early or failed pays nothing.</summary>
public sealed class AdPlacementTests
{
    private static readonly Dictionary<string, string> AdOffersOpen = new() { ["lr_2_7"] = "1" };

    /// <summary>
    /// Boosters and tools are summed into one number, so a prize of whatever kind changes the
    /// tuple, and comparing two snapshots tells whether anything was paid.
    /// </summary>
    internal static (int Coins, int Hearts, int Unlimited, int Boosters) Wealth(User u) =>
        (u.m_coins, u.m_hearts, u.m_unlimitedHeartsTimeLeft,
            CommonFunctions.BoosterNames.Concat(CommonFunctions.ToolNames).Sum(b => u.GetAbilitiesCount(b, false)));

    [Theory]
    [InlineData(AdShowOutcome.Watched, true)]
    [InlineData(AdShowOutcome.ClosedEarly, false)]
    [InlineData(AdShowOutcome.Failed, false)]
    public void The_shop_ladder_pays_its_step_for_a_watched_ad_and_moves_on(AdShowOutcome outcome, bool paid)
    {
        using var s = new ShopScene(AdOffersOpen);
        var ladder = Globals.gStoreAdPanleInfo!;
        var shop = s.OpenShop();
        Assert.NotNull(shop.m_adPanel);
        var before = Wealth(s.User);
        var prize = ladder.GetPrizeName(1);

        // Queued before the tap, since the tap starts the ad that uses it up.
        s.Ads.ShowOutcomes.Enqueue(outcome);
        s.Tap(shop.m_showAdButtons[0]);
        // A rewarded ad, not a forced one.
        Assert.True(s.LogContains("Analytics event: start_show_ad"));
        Assert.False(s.LogContains("force_start_show_ad"));
        // Time for the ad itself and for the 0.3 s between its close and the payment.
        s.Seconds(0.6f);
        Assert.Equal(paid, !before.Equals(Wealth(s.User)));
        s.Seconds(1.6f);
        Assert.Equal(paid ? 2 : 1, ladder.m_activeOfferId);
        // A paid step may have lost up to a second of its new cool-down by now; an unpaid one must
        // still be at exactly 0.
        Assert.InRange(ladder.m_timeLeftToCanShowAd, paid ? StoreAdPanelInfo.StepCoolDown - 1f : 0f, paid ? StoreAdPanelInfo.StepCoolDown : 0f);
        Assert.False(shop.IsOnClose);
        Assert.Null(s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG));
        // Step 1 draws at random from three boosters and hearts, so this runs only when hearts
        // came up.
        if (paid && prize == "hearts") Assert.Equal(before.Hearts + 1, s.User.m_hearts);
        // The next ad of the ladder is in its cool-down: its button is not shown.
        if (paid) Assert.False(shop.m_showAdButtons[1].ActiveInHierarchy);
    }

    [Fact]
    public void The_coins_counter_marks_a_ready_ad_prize_until_it_is_taken()
    {
        using var s = new ShopScene(AdOffersOpen);
        var map = (MapBoard)s.Host.Board!;
        var marker = map.m_hudTopCoins!.Owner.FindChild("ad_ready")!;
        // Called by hand for the starting state only; once the prize is taken the marker has to go
        // out without the test's help.
        map.UpdateStoreAdAvailableMarker();
        Assert.True(marker.ActiveSelf);
        var shop = s.OpenShop();
        s.Tap(shop.m_showAdButtons[0]);
        s.Seconds(2.2f);
        Assert.False(marker.ActiveSelf);
    }

    /// <summary>
    /// Waits until the dialog is open and its show has ended, for 4 s at most, so that callers can
    /// press its button at once.
    /// </summary>
    private static AdRewardDialog WaitForAdReward(ShopScene s)
    {
        s.Host.Until(() => s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG) is { m_inShowProccess: false }, 4f, "the ad-reward dialog");
        return Assert.IsType<AdRewardDialog>(s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG));
    }

    private static string Count(AdRewardDialog d) => d.Owner.Find("back/reward_root/coin_count_text")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// The rows fit 5 minus the reduction, rounded up: 5 - 3.9 = 1.1 pays 2, and 5 - 4 pays 1. Each
    /// such ad adds 0.35 to the reduction up to a limit of 4, so 3.9 ends at 4 and not at 4.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 0.35f)]
    [InlineData(3.9f, 2, 4f)]
    [InlineData(4f, 1, 4f)]
    public void An_ad_no_dialog_claims_pays_coins_worn_down_by_the_ads_before(float reduction, int coins, float reductionAfter)
    {
        using var s = new ShopScene(AdOffersOpen);
        s.User.m_adCoinsDecVal = reduction;
        s.App.StartShowAd(false);
        var dialog = WaitForAdReward(s);
        // The name without its "(Clone)" suffix is that of the template, which tells the ordinary
        // dialog from the forced one.
        Assert.Equal("ad_reward_dialog", dialog.Owner.Name.Replace("(Clone)", ""));
        Assert.Equal(coins.ToString(Globals.gTryParseCulture), Count(dialog));
        var before = s.User.m_coins;
        s.Tap(dialog.m_continueButton);
        s.Seconds(2f);
        Assert.Equal(before + coins, s.User.m_coins);
        Assert.Equal(reductionAfter, s.User.m_adCoinsDecVal, 3);
    }

    [Fact]
    public void A_forced_ad_pays_the_full_reward_in_its_own_dialog_and_wears_nothing_down()
    {
        using var s = new ShopScene(AdOffersOpen);
        // An ordinary ad would pay 2 coins at this reduction, so the 5 below shows that a forced
        // ad ignores it.
        s.User.m_adCoinsDecVal = 3.9f;
        s.App.StartShowAd(true);
        Assert.True(Globals.gWasStartedForceAd);
        var dialog = WaitForAdReward(s);
        Assert.Equal("ad_reward_dialog_force", dialog.Owner.Name.Replace("(Clone)", ""));
        Assert.Equal("5", Count(dialog));
        var before = s.User.m_coins;
        s.Tap(dialog.m_continueButton);
        s.Seconds(2f);
        Assert.Equal(before + 5, s.User.m_coins);
        Assert.Equal(3.9f, s.User.m_adCoinsDecVal, 3);
        Assert.False(Globals.gWasStartedForceAd);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_opens_nothing_and_pays_nothing()
    {
        using var s = new ShopScene(AdOffersOpen);
        s.Ads.ShowOutcomes.Enqueue(AdShowOutcome.ClosedEarly);
        var coins = s.User.m_coins;
        s.App.StartShowAd(false);
        s.Seconds(2f);
        Assert.Empty(s.App.m_dialogs);
        Assert.Equal(coins, s.User.m_coins);
        Assert.True(s.App.IsAdAvailable(false));
    }

    [Fact]
    public void A_watched_ad_pays_once_and_the_next_one_closed_early_pays_nothing()
    {
        using var s = new ShopScene(AdOffersOpen);
        s.App.StartShowAd(false);
        var dialog = WaitForAdReward(s);
        s.Tap(dialog.m_continueButton);
        s.Seconds(3f);
        Assert.Empty(s.App.m_dialogs);
        var coins = s.User.m_coins;

        // Only this second ad has a queued outcome; the first was watched. A claim left over from
        // the first would show up here as a dialog or as coins.
        s.Ads.ShowOutcomes.Enqueue(AdShowOutcome.ClosedEarly);
        s.App.StartShowAd(false);
        s.Seconds(2f);
        Assert.Null(s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG));
        Assert.Equal(coins, s.User.m_coins);
    }

    /// <summary>
    /// The first two rows open the same pair both ways round and expect the wheel each time, so the
    /// order of opening does not decide between it and the shop.
    /// </summary>
    public static TheoryData<string[], string> Claimants => new()
    {
        // the dialogs open, in the order opened; the placement the watched ad is paid to
        { new[] { "roulette", "store" }, "roulette" },
        { new[] { "store", "roulette" }, "roulette" },
        { new[] { "task", "roulette" }, "task" },
        { new[] { "store" }, "store" },
        { Array.Empty<string>(), "buy_cards" },
    };

    [Theory, MemberData(nameof(Claimants))]
    public void A_watched_ad_is_paid_0_3_s_after_it_closes_to_the_first_claimant(string[] open, string placement)
    {
        using var s = new ShopScene(AdOffersOpen);
        // Long enough that the 7200 s a watched ad takes off can be measured in full, without the
        // wait running out.
        s.User.m_timeToFreeSpin = 9000f;
        foreach (var d in open)
        {
            if (d == "roulette") s.App.CreateRouletteDialog(0f);
            else if (d == "store") s.App.CreateStoreDialog();
            else s.App.CreateTaskDialog(0f);
            s.Seconds(1.5f);
        }
        // Read only now, because the wait has been running down while the dialogs opened.
        var wait = s.User.m_timeToFreeSpin;
        s.App.StartShowAd(false);
        s.Host.Until(() => s.LogContains("HandleRewardedAdClosed"), 1f, "the ad closed");
        var paid = $"Analytics event: ad_was_shown placement={placement}";
        // The two checks fall 0.25 s and 0.32 s after the close, on either side of the 0.3 s
        // delay.
        s.Seconds(0.25f);
        Assert.False(s.LogContains("ad_was_shown"));
        s.Seconds(0.07f);
        Assert.True(s.LogContains(paid), paid);
        // A shop that is open but did not get the ad must not hold presses.
        if (s.App.GetDialog(DialogTypes.STORE_DIALOG) is StoreDialog shop) Assert.Equal(placement == "store", shop.HoldsPresses);
        s.Seconds(0.3f);
        Assert.Equal(placement == "buy_cards", s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG) != null);
        // Only the wheel takes two hours off the free spin's wait.
        s.Seconds(2f);
        // The 4 s of slack cover the ordinary countdown during the ad and the waits after it, 0.25
        // + 0.07 + 0.3 + 2 = 2.62 s.
        Assert.InRange(wait - s.User.m_timeToFreeSpin, placement == "roulette" ? 7200f : 0f, placement == "roulette" ? 7204f : 4f);
    }

    [Fact]
    public void An_ad_while_the_ad_reward_dialog_is_open_opens_no_second_one()
    {
        using var s = new ShopScene(AdOffersOpen);
        GameApp.AddUserRewardAfterAdWasShown(false);
        WaitForAdReward(s);
        // Forced this time, so routing it would log the interstitial placement; the absence of
        // that line shows that the call stopped earlier.
        GameApp.AddUserRewardAfterAdWasShown(true);
        s.Seconds(1f);
        Assert.Single(s.App.m_dialogs, d => d.Type == DialogTypes.AD_REWARD_DIALOG);
        Assert.False(s.LogContains("placement=interstitial"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ad_reward_dialog_tells_its_texts_and_its_button_flies_five_coins_0_15_s_apart(bool forced)
    {
        using var s = new ShopScene(AdOffersOpen);
        // The reward is asked for directly here, without StartShowAd, so the flag which that call
        // sets has to be set by hand.
        Globals.gWasStartedForceAd = forced;
        GameApp.AddUserRewardAfterAdWasShown(forced);
        var dialog = WaitForAdReward(s);
        string T(string path) => dialog.Owner.Find(path)!.GetComponent<Text>()!.Content;
        Assert.Equal((s.App.GetGameText(796), s.App.GetGameText(797), s.App.GetGameText(795), s.App.GetGameText(8)),
            (T("header"), T("text_label"), T("text_label_force"), T("button_ok/text_label")));
        var over = s.Host.Board!.m_overDlgFadeImage!;
        Assert.True(over.ActiveSelf);

        int Coins() => over.Children.Count(c => c.Name.StartsWith("coin_icon", StringComparison.Ordinal));
        // Handed to the dialog directly, because a tap takes frames of its own and would shift the
        // times measured below.
        dialog.HandleButtonPress(dialog.m_continueButton!);
        var flights = new List<float>();
        var seen = 0;
        for (var t = Core.AppHost.Dt; t < 1f; t += Core.AppHost.Dt)
        {
            s.Frames(1);
            // Notes the time once for each coin not yet seen. It counts the coins present, so it
            // relies on none being removed before the fifth has appeared.
            for (var n = Coins(); seen < n; seen++) flights.Add(t);
        }
        Assert.Equal(5, flights.Count);
        // Coin i is due 0.01 + 0.15 * i seconds after the press, the last at 0.61 s. The window
        // runs from 0.01 s early to 0.03 s late, as times are taken in whole frames.
        for (var i = 0; i < 5; i++) Assert.InRange(flights[i], 0.01f + 0.15f * i - 0.01f, 0.01f + 0.15f * i + 0.03f);
        Assert.True(dialog.IsOnClose);
    }

    public static TheoryData<string, bool, string, float, string, string> Unclaimed => new()
    {
        // build, interstitial, the close's log line, delay to the routing, placement, the dialog opened
        { "com.kestrelworks.meadowglass", true, "HandleAdClosed event received", 0.3f, "interstitial", "ad_reward_dialog_force" },
        { "com.kestrelworks.meadowglass", false, "HandleRewardedAdClosed", 0.3f, "buy_cards", "ad_reward_dialog" },
        // The Amazon network's forced ad ends as an ordinary one; its rewarded close waits 0.4 s.
        { "com.kestrelworks.meadowglass.amazon", true, "didDisplayInterstitial", 0.3f, "buy_cards", "ad_reward_dialog" },
        { "com.kestrelworks.meadowglass.amazon", false, "didCloseRewardedVideo", 0.4f, "buy_cards", "ad_reward_dialog" },
    };

    [Theory, MemberData(nameof(Unclaimed))]
    public void An_ad_no_dialog_claims_opens_the_ad_reward_dialog_after_its_networks_delay(string build, bool interstitial,
        string closed, float delay, string placement, string template)
    {
        using var s = new ShopScene(AdOffersOpen, appId: build);
        var second = ((LocalAppEventAnalytics)s.Host.Runtime.Services.AppAnalytics).Events;
        // Events sent while the scene was being set up are left out of the count below.
        var sentBefore = second.Events.Count;
        Assert.True(s.App.IsAdAvailable(interstitial));
        s.App.StartShowAd(interstitial);
        s.Host.Until(() => s.LogContains(closed), 1f, "the ad closed");
        // Looks 0.05 s before the delay is over and, after the next wait, 0.05 s past it.
        s.Seconds(delay - 0.05f);
        Assert.False(s.LogContains("ad_was_shown"));
        s.Seconds(0.1f);
        Assert.True(s.LogContains("ad_was_shown placement=" + placement), placement);
        var dialog = WaitForAdReward(s);
        Assert.Equal(template, dialog.Owner.Name.Replace("(Clone)", ""));
        // The network has the next ad of that kind ready.
        Assert.True(s.App.IsAdAvailable(interstitial));
        // Only a rewarded ad of the default build tells the second service.
        var told = second.Events.Skip(sentBefore).Count(e => e.Name == "rewarded_ad_shown");
        Assert.Equal(build == "com.kestrelworks.meadowglass" && !interstitial ? 1 : 0, told);
    }

    [Fact]
    public void An_Amazon_rewarded_video_that_fails_to_show_pays_nothing_and_loads_the_next()
    {
        using var s = new ShopScene(AdOffersOpen, appId: "com.kestrelworks.meadowglass.amazon");
        // This build shows its ads through the Amazon service, so the outcome has to be queued on
        // that network.
        var amazon = (LocalAdNetwork)s.Host.Runtime.Services.AmazonAds;
        Assert.True(s.App.IsAdAvailable(false));
        var coins = s.User.m_coins;
        amazon.ShowOutcomes.Enqueue(AdShowOutcome.Failed);
        s.App.StartShowAd(false);
        // A failed video logs the same close as a watched one, so the close alone must not pay.
        // The second that follows is well past this network's 0.4 s delay.
        s.Host.Until(() => s.LogContains("didCloseRewardedVideo"), 1f, "the failed video closed");
        s.Seconds(1f);
        Assert.False(s.LogContains("ad_was_shown"));
        Assert.Null(s.App.GetDialog(DialogTypes.AD_REWARD_DIALOG));
        Assert.Equal(coins, s.User.m_coins);
        Assert.True(s.App.IsAdAvailable(false));
    }

    [Fact]
    public void The_ad_reward_dialog_takes_only_its_button_and_leaves_no_shop_behind()
    {
        using var s = new ShopScene(AdOffersOpen);
        GameApp.AddUserRewardAfterAdWasShown(false);
        var dialog = WaitForAdReward(s);
        var coins = s.User.m_coins;
        // A press on anything but the continue button must neither close the dialog nor pay.
        dialog.HandleButtonPress(dialog.Owner.FindChild("header")!);
        s.Seconds(1f);
        Assert.False(dialog.IsOnClose);
        Assert.Equal(coins, s.User.m_coins);

        dialog.HandleButtonPress(dialog.m_continueButton!);
        s.Seconds(4f);
        Assert.Equal(coins + 5, s.User.m_coins);
        // An empty list shows both that the dialog has gone and that no shop opened in its wake.
        Assert.Empty(s.App.m_dialogs);
    }
}
