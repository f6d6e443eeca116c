namespace Meadowglass.Game.Tests.Shop;

/// <summary>Which timed offer starts for whom, and the offer's clock and saved form.</summary>
public sealed class OfferRulesTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public OfferRulesTests() => GameApp.FillPurchasesInfo();

    public void Dispose() => _rt.Dispose();

    private User U => _rt.User;

    public static TheoryData<string, string?, string?, int, int, string?> Starts => new()
    {
        // case, last purchase, last offer, low-coins seconds, seconds without an offer, the offer that starts
        { "new player past level 8 of location 2", null, null, 0, 999999, "starter" },
        { "starter over, not long enough with few coins", null, "starter", 10800, 10801, null },
        { "starter over, not long enough without an offer", null, "starter", 10801, 10800, null },
        { "starter over, long enough", null, "starter", 10801, 10801, "coinsoffer1" },
        { "after the first coin offer", null, "coinsoffer1", 10801, 10801, "coinsoffer2" },
        { "after the last coin offer", null, "coinsoffer3", 10801, 10801, "coinsoffer3" },
        { "paid, not long enough", "coins850", "starter", 18000, 18001, null },
        { "paid, not long enough without an offer", "coins850", "starter", 18001, 18000, null },
        { "new player past level 8, long with few coins", null, null, 10801, 10801, "starter" },
        { "never paid, long past both pauses", null, "coinsoffer2", 18001, 18001, "coinsoffer3" },
        { "paid the 850 pack", "coins850", "starter", 18001, 18001, "storeoffer3" },
        { "paid the 6000 pack, never had an offer", "coins6000", null, 18001, 18001, "storeoffer5" },
        { "paid unlimited hearts", "unlimitedhearts", "starter", 18001, 18001, "storeoffer1" },
    };

    [Theory, MemberData(nameof(Starts))]
    public void The_start_rules_pick_the_offer(string what, string? bought, string? lastOffer, int lowCoins, int sinceOffer, string? expected)
    {
        U.SetFlag("lr_2_8", "1");
        if (bought != null) U.AddRealPurchaseInfo(CommonFunctions.ProductPrefix + bought);
        if (lastOffer != null) U.SetFlag("last_enabled_offer", CommonFunctions.ProductPrefix + lastOffer);
        U.m_ingameTimeWithLowCoinsCount = lowCoins;
        U.m_ingameTimeFromLastEnabledOffer = sinceOffer;
        var assertions = _rt.AssertionCount;
        _rt.App.EnableOfferIfNeed();
        Assert.True((expected == null ? null : CommonFunctions.ProductPrefix + expected) == Globals.gActiveOffer?.m_sku, what);
        // One offer is started at most, without a second try the offer's own guard would refuse.
        Assert.Equal(assertions, _rt.AssertionCount);
        if (Globals.gActiveOffer is not { } offer) return;
        Assert.True(offer.m_needShowOfferDialog);
        Assert.Equal(7200f, offer.m_workTimeLeft);
        Assert.Equal(bought != null ? OfferInfo.AdditionalCoinsHeaderTextId : expected == "starter" ? 520 : offer.m_headerText, offer.m_headerText);
    }

    [Theory]
    [InlineData("no", 8, true)]
    [InlineData("yes", 8, false)]
    [InlineData("yes", 18, true)]
    public void The_starter_waits_for_its_level_and_a_running_offer_is_never_replaced(string skipped, int levelWon, bool starts)
    {
        U.SetFlag("skip_tutor_and_levels", skipped);
        U.SetFlag($"lr_2_{levelWon}", "1");
        _rt.App.EnableOfferIfNeed();
        Assert.Equal(starts, Globals.gActiveOffer != null);
        var first = Globals.gActiveOffer;
        var assertions = _rt.AssertionCount;
        _rt.App.EnableOfferIfNeed();
        Assert.Same(first, Globals.gActiveOffer);
        Assert.Equal(assertions, _rt.AssertionCount);
    }

    [Fact]
    public void The_offer_ends_once_with_its_shop_due_again_and_a_saved_offer_runs_on()
    {
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var offer = Globals.gActiveOffer!;
        offer.m_needShowOfferDialog = false;
        _rt.App.UpdateActiveOffer(7199f);
        Assert.False(offer.m_needShowOfferDialog);
        _rt.App.UpdateActiveOffer(2f);
        Assert.True(offer.m_needShowOfferDialog && offer.m_wasEnabledNeedShowOnTimeLeft);
        offer.m_needShowOfferDialog = false;
        _rt.App.UpdateActiveOffer(5f);
        Assert.False(offer.m_needShowOfferDialog);

        Globals.gActiveOffer = null;
        U.SetFlag("active_offer", CommonFunctions.CoinsOfferSku(2) + "|5399");
        _rt.App.EnableActiveOfferAfterLoad();
        Assert.Equal((CommonFunctions.CoinsOfferSku(2), 5399f, 532, false), (Globals.gActiveOffer!.m_sku, Globals.gActiveOffer.m_workTimeLeft,
            Globals.gActiveOffer.m_headerText, Globals.gActiveOffer.m_needShowOfferDialog));
        _rt.App.UpdateActiveOffer(6000f);
        Assert.True(Globals.gActiveOffer.m_needShowOfferDialog);
    }

    [Theory]
    [InlineData("starter|12|3", "The saved offer 'starter|12|3' does not split in two")]
    [InlineData("starter", "The saved offer 'starter' does not split in two")]
    [InlineData("com.kestrelworks.meadowglassstarter|soon", "The saved offer's time 'soon' is not a number")]
    public void A_broken_saved_offer_is_dropped_or_ended(string saved, string told)
    {
        U.SetFlag("active_offer", saved);
        _rt.App.EnableActiveOfferAfterLoad();
        Assert.True(Globals.gActiveOffer == null || Globals.gActiveOffer.m_workTimeLeft == 0f);
        Assert.True(_rt.LogContains(told), told);
    }

    [Theory]
    [InlineData(9.99f, false)]
    [InlineData(10f, true)]
    public void The_offer_ends_when_its_time_left_reaches_zero(float step, bool due)
    {
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var offer = Globals.gActiveOffer!;
        offer.m_needShowOfferDialog = false;
        offer.m_workTimeLeft = 10f;
        _rt.App.UpdateActiveOffer(step);
        Assert.Equal(due, offer.m_needShowOfferDialog);
    }

    [Fact]
    public void No_saved_offer_starts_none_and_reports_nothing()
    {
        U.SetFlag("active_offer", "");
        var assertions = _rt.AssertionCount;
        _rt.App.EnableActiveOfferAfterLoad();
        Assert.Null(Globals.gActiveOffer);
        Assert.Equal(assertions, _rt.AssertionCount);
    }
}
