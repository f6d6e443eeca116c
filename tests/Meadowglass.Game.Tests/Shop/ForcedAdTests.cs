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
}
