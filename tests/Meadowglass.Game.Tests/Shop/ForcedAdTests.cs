using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The forced interstitial for players who never paid, and which network each store build uses.</summary>
public sealed class ForcedAdTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public ForcedAdTests() => GameApp.FillPurchasesInfo();

    public void Dispose() => _rt.Dispose();

    private User U => _rt.User;
    private LocalAdNetwork Default => (LocalAdNetwork)_rt.Runtime.Services.DefaultAds;
    private LocalAdNetwork Amazon => (LocalAdNetwork)_rt.Runtime.Services.AmazonAds;

    /// <summary>Wins every level before the linear level <paramref name="linear"/>, which is then the furthest open one.</summary>
    private void ReachLinearLevel(int linear)
    {
        var location = 1;
        for (; linear > CommonFunctions.GetLevelsInLocationCount(location); location++)
        {
            for (var l = 1; l <= CommonFunctions.GetLevelsInLocationCount(location); l++) U.SetFlag($"lr_{location}_{l}", "3");
            linear -= CommonFunctions.GetLevelsInLocationCount(location);
        }
        for (var l = 1; l <= linear; l++) U.SetFlag($"lr_{location}_{l}", "3");
    }

    private void StartBuild(string build)
    {
        Globals.gAmazonBuild = build == "amazon";
        Globals.gVeskBuild = build == "vesk";
        if (build == "default") _rt.App.InitDefaultBuildAds();
        if (build == "amazon") _rt.App.InitAmazonAdNetwork();
        _rt.Step(2);
    }

    public static TheoryData<string, int, int, bool, string, bool, bool> Rules => new()
    {
        // case, linear level, levels without an ad, paid, build, tutorial skipped, forced ad shown
        { "level 40, 4 levels", 40, 4, false, "default", false, true },
        { "level 40, 3 levels", 40, 3, false, "default", false, false },
        { "level 40, 4 levels, Amazon", 40, 4, false, "amazon", false, false },
        { "level 40, 6 levels, Amazon", 40, 6, false, "amazon", false, true },
        { "level 54, 3 levels", 54, 3, false, "default", false, false },
        { "level 55, 3 levels", 55, 3, false, "default", false, true },
        { "level 55, 2 levels", 55, 2, false, "default", false, false },
        { "level 60, 3 levels", 60, 3, false, "default", false, true },
        { "level 60, 5 levels, Amazon", 60, 5, false, "amazon", false, true },
        { "level 60, 4 levels, Amazon", 60, 4, false, "amazon", false, false },
        { "level 34", 34, 9, false, "default", false, false },
        { "level 35", 35, 4, false, "default", false, true },
        { "level 44, tutorial skipped", 44, 9, false, "default", true, false },
        { "level 45, tutorial skipped", 45, 4, false, "default", true, true },
        { "level 40, paid once", 40, 9, true, "default", false, false },
        { "vesk build", 40, 9, false, "vesk", false, false },
    };

    [Theory, MemberData(nameof(Rules))]
    public void A_forced_ad_follows_its_rule(string what, int linear, int levelsWithoutAd, bool paid, string build, bool skipped, bool shown)
    {
        if (skipped) U.SetFlag("skip_tutor_and_levels", "yes");
        ReachLinearLevel(linear);
        Assert.Equal(linear, CommonFunctions.GetUserLinearLevel());
        U.SetFlag("no_ad_levels_count", levelsWithoutAd.ToString(Globals.gTryParseCulture));
        if (paid) U.AddRealPurchaseInfo(CommonFunctions.CoinsSku(200));
        StartBuild(build);
        _rt.App.StartForceAdIfNeed();
        _rt.Step(2);
        Assert.True(shown == (Default.ShowCount + Amazon.ShowCount == 1), what);
        if (!shown) return;
        Assert.Equal(build == "amazon" ? 1 : 0, Amazon.ShowCount);
        Assert.Equal("0", U.GetFlag("no_ad_levels_count"));
        Assert.Equal(1, U.GetIntFlag("ads_shown_count", 0));
        // It is the forced kind that starts, not a rewarded one.
        Assert.True(_rt.LogContains("Analytics event: force_start_show_ad"), what);
        Assert.False(_rt.LogContains("Analytics event: start_show_ad"), what);
    }

    [Theory]
    [InlineData("default")]
    [InlineData("amazon")]
    public void A_forced_ad_with_no_interstitial_loaded_is_not_started_and_not_counted(string build)
    {
        ReachLinearLevel(40);
        U.SetFlag("no_ad_levels_count", "9");
        // Both kinds' loads fail, and a failed load is not tried again.
        (build == "amazon" ? Amazon : Default).LoadOutcomes.Enqueue(AdLoadOutcome.Failed, AdLoadOutcome.Failed);
        StartBuild(build);
        _rt.Step(5);
        Assert.False(_rt.App.IsAdAvailable(true));
        _rt.App.StartForceAdIfNeed();
        _rt.Step(3);
        Assert.Equal(0, Default.ShowCount + Amazon.ShowCount);
        Assert.Equal(("9", 0), (U.GetFlag("no_ad_levels_count"), U.GetIntFlag("ads_shown_count", 0)));
        Assert.False(_rt.LogContains("force_start_show_ad"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_asked_of_the_Amazon_network_before_it_is_set_up_is_reported_and_shows_nothing(bool interstitial)
    {
        Globals.gAmazonBuild = true;
        var assertions = _rt.AssertionCount;
        _rt.App.StartShowAd(interstitial);
        _rt.Step(3);
        Assert.Equal(assertions + 1, _rt.AssertionCount);
        Assert.True(_rt.LogContains("The Amazon ad network is not set up yet"));
        Assert.Equal(0, Default.ShowCount + Amazon.ShowCount);
    }

    [Theory]
    [InlineData("default", true)]
    [InlineData("amazon", true)]
    [InlineData("vesk", false)]
    public void Each_build_shows_rewarded_ads_on_its_own_network(string build, bool ready)
    {
        StartBuild(build);
        Assert.Equal(ready, _rt.App.IsAdAvailable(false));
        Assert.Equal(ready, _rt.App.IsAdAvailable(true));
        if (!ready) return;
        _rt.App.StartShowAd(false);
        _rt.Step(3);
        Assert.Equal((build == "default" ? 1 : 0, build == "amazon" ? 1 : 0), (Default.ShowCount, Amazon.ShowCount));
    }

    public static TheoryData<string, string, bool, bool> FailedLoads => new()
    {
        // build, the kind whose load fails, rewarded ready, interstitial ready
        { "default", "interstitial", true, false },
        { "default", "rewarded", false, true },
        { "amazon", "interstitial", true, false },
        { "amazon", "rewarded", false, true },
    };

    [Theory, MemberData(nameof(FailedLoads))]
    public void Each_kind_of_ad_is_ready_on_its_own_and_a_failed_load_is_not_retried(string build, string failing, bool rewarded, bool interstitial)
    {
        // The default network loads its rewarded ad first, the Amazon one its interstitial.
        var firstFails = (build == "default") == (failing == "rewarded");
        (build == "amazon" ? Amazon : Default).LoadOutcomes.Enqueue(firstFails ? AdLoadOutcome.Failed : AdLoadOutcome.Loaded,
            firstFails ? AdLoadOutcome.Loaded : AdLoadOutcome.Failed);
        StartBuild(build);
        _rt.Step(30);
        Assert.Equal((rewarded, interstitial), (_rt.App.IsAdAvailable(false), _rt.App.IsAdAvailable(true)));
    }

    public static TheoryData<string, bool, bool, bool, string> Shows => new()
    {
        // build, interstitial, forced flag before, forced flag after, the analytics event
        { "default", true, false, true, "force_start_show_ad" },
        { "default", false, true, false, "start_show_ad" },
        // The Amazon network leaves the flag as it was.
        { "amazon", true, false, false, "force_start_show_ad" },
        { "amazon", false, true, true, "start_show_ad" },
    };

    [Theory, MemberData(nameof(Shows))]
    public void An_ad_shows_the_kind_asked_on_the_builds_network(string build, bool interstitial, bool forcedBefore, bool forcedAfter, string analytics)
    {
        StartBuild(build);
        var (net, other) = build == "amazon" ? (Amazon, Default) : (Default, Amazon);
        Assert.True(net.IsInitialized);
        var (rewardedAd, interstitialAd) = (_rt.App.m_rewardedAd, _rt.App.m_interstitialAd);
        Globals.gWasStartedForceAd = forcedBefore;
        U.SetFlag("no_ad_levels_count", "7");
        U.SetFlag("ads_shown_count", "2");

        _rt.App.StartShowAd(interstitial);
        Assert.Equal(interstitial ? AdKind.Interstitial : AdKind.Rewarded, net.Showing?.Kind);
        Assert.Null(other.Showing);
        Assert.Equal(forcedAfter, Globals.gWasStartedForceAd);
        Assert.Equal(("0", 3), (U.GetFlag("no_ad_levels_count"), U.GetIntFlag("ads_shown_count", 0)));
        Assert.True(_rt.LogContains("Analytics event: " + analytics), analytics);
        // The default network's objects are the same ones: nothing was made on the side.
        Assert.Same(rewardedAd, _rt.App.m_rewardedAd);
        Assert.Same(interstitialAd, _rt.App.m_interstitialAd);
    }

    public static TheoryData<bool, bool> Missing => new()
    {
        // interstitial, asked by a show (else by the ready check)
        { false, false }, { true, false }, { false, true }, { true, true },
    };

    [Theory, MemberData(nameof(Missing))]
    public void A_missing_ad_object_is_reported_and_made_again_and_shows_nothing(bool interstitial, bool show)
    {
        StartBuild("default");
        if (interstitial) _rt.App.m_interstitialAd = null;
        else _rt.App.m_rewardedAd = null;
        var assertions = _rt.AssertionCount;
        var forced = Globals.gWasStartedForceAd = !interstitial;
        if (show) _rt.App.StartShowAd(interstitial);
        else Assert.False(_rt.App.IsAdAvailable(interstitial));
        Assert.Equal(assertions + 1, _rt.AssertionCount);
        var kind = interstitial ? "interstitial" : "rewarded";
        var told = show ? $"No {kind} ad object to show" : $"No {kind} ad object; a new one loads";
        Assert.True(_rt.LogContains(told), told);
        Assert.Null(Default.Showing);
        Assert.Equal(forced, Globals.gWasStartedForceAd);
        var made = interstitial ? _rt.App.m_interstitialAd : _rt.App.m_rewardedAd;
        Assert.Equal(interstitial ? AdKind.Interstitial : AdKind.Rewarded, made?.Kind);
        _rt.Step(2);
        Assert.True(_rt.App.IsAdAvailable(interstitial));
        Assert.True(_rt.App.IsAdAvailable(!interstitial));
    }

    [Theory]
    [InlineData(false, AdShowOutcome.Watched)]
    [InlineData(false, AdShowOutcome.Failed)]
    [InlineData(true, AdShowOutcome.Watched)]
    [InlineData(true, AdShowOutcome.Failed)]
    public void An_ad_that_closes_or_fails_to_show_leaves_a_new_one_of_its_kind_loading(bool interstitial, AdShowOutcome outcome)
    {
        StartBuild("default");
        var shown = interstitial ? _rt.App.m_interstitialAd! : _rt.App.m_rewardedAd!;
        var otherKind = interstitial ? _rt.App.m_rewardedAd : _rt.App.m_interstitialAd;
        Default.ShowOutcomes.Enqueue(outcome);
        _rt.App.StartShowAd(interstitial);
        _rt.Step(3);
        var next = interstitial ? _rt.App.m_interstitialAd : _rt.App.m_rewardedAd;
        Assert.NotSame(shown, next);
        Assert.True(_rt.App.IsAdAvailable(interstitial));
        Assert.Same(otherKind, interstitial ? _rt.App.m_rewardedAd : _rt.App.m_interstitialAd);
        // The interstitial shown is let go of; a forced ad that failed is not counted as forced.
        if (interstitial) Assert.True(shown.IsDestroyed);
        if (interstitial && outcome == AdShowOutcome.Failed) Assert.False(Globals.gWasStartedForceAd);
    }

    [Theory]
    [InlineData(false, "lr_2_7", "1", true)]
    [InlineData(false, "lr_2_7", "0", false)]
    [InlineData(false, "lr_2_6", "3", false)]
    [InlineData(true, "lr_2_7", "3", false)]
    [InlineData(true, "lr_2_17", "1", true)]
    [InlineData(true, "lr_2_16", "3", false)]
    public void Rewarded_ad_offers_open_once_the_second_locations_seventh_level_is_won_or_its_seventeenth_after_the_skip(
        bool skipped, string flag, string result, bool open)
    {
        if (skipped) U.SetFlag("skip_tutor_and_levels", "yes");
        U.SetFlag(flag, result);
        Assert.Equal(open, _rt.App.IsShowAdShouldBeShownInLevelStartDialog());
    }
}
