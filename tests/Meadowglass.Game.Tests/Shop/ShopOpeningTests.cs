using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The shop's opening and closing around the map and a timed offer, and the pace of its timers.</summary>
public sealed class ShopOpeningTests
{
    private static readonly Dictionary<string, string> AdOffersOpen = new() { ["lr_2_7"] = "1" };

    private static ParticleSystem LevelIconEffect(ShopScene s) =>
        ((MapBoard)s.Host.Board!).m_activeLevelParticle!.FindChild("ps")!.GetComponent<ParticleSystem>()!;

    [Theory]
    [InlineData(30f, true)]
    [InlineData(0f, false)]
    public void An_offer_opened_in_the_shop_stops_asking_to_be_shown_and_one_run_out_ends_there_with_a_save(float left, bool kept)
    {
        using var s = new ShopScene();
        CommonFunctions.EnableOffer(CommonFunctions.StoreOfferSku(2));
        var offer = Globals.gActiveOffer!;
        offer.m_workTimeLeft = left;
        offer.m_needShowOfferDialog = true;
        s.User.m_needSave = false;
        s.App.CreateStoreDialog();
        var shop = Assert.IsType<StoreDialog>(s.App.GetDialog(DialogTypes.STORE_DIALOG));
        Assert.Same(offer, shop.m_activeOffer);
        Assert.False(offer.m_needShowOfferDialog);
        Assert.Equal(kept, Globals.gActiveOffer == offer);
        Assert.Equal(!kept, s.User.m_needSave);
        Assert.True(s.LogContains("Analytics event: opened_offer_dialog"));
    }

    [Fact]
    public void With_a_running_offer_the_tiles_do_not_turn_over_by_what_was_bought()
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["real_purchase_0"] = CommonFunctions.CoinsSku(850) + "|0" });
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var shop = s.OpenShop();
        Assert.Equal(0, shop.m_offerIdShift);
    }

    [Fact]
    public void The_shop_names_itself_and_its_more_tile_and_holds_the_maps_level_effect_while_open()
    {
        using var s = new ShopScene();
        var effect = LevelIconEffect(s);
        s.Seconds(1f);
        Assert.True(effect.IsPlaying);
        s.App.CreateStoreDialog();
        // Stopped, not cleared: what it gave off fades out by itself.
        Assert.True(effect.IsStopped);
        Assert.True(effect.Owner.ActiveInHierarchy);
        var views = new List<ParticleView>();
        effect.GetParticles(views);
        Assert.Contains(views, v => v.Remaining > 0.1f);
        var shop = Assert.IsType<StoreDialog>(s.App.GetDialog(DialogTypes.STORE_DIALOG));
        s.Host.Until(() => !shop.m_inShowProccess, 3f, "the shop shown");
        Assert.Equal(s.App.GetGameText(StoreDialog.HeaderTextId), shop.Owner.Find("header_back/header_text_label")!.GetComponent<Text>()!.Content);
        Assert.Equal(s.App.GetGameText(StoreDialog.MoreTextId), shop.Owner.Find("tiles_root/store_dialog_tile_more/count_text")!.GetComponent<Text>()!.Content);
        Assert.True(effect.IsStopped);
        s.Tap(shop.m_closeButton);
        Assert.True(effect.IsPlaying);
    }

    // Writes a mark over a text the shop refreshes and returns the seconds until the shop writes it again.
    private static float UntilRewritten(ShopScene s, Text text, float within)
    {
        text.Content = "mark";
        for (var t = 0f; t < within; t += Core.AppHost.Dt)
        {
            s.Frames(1);
            if (text.Content != "mark") return t;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void The_offers_timer_is_rewritten_every_half_second()
    {
        using var s = new ShopScene();
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var shop = s.OpenShop();
        var timer = shop.m_offerTimeLeftText!;
        Assert.InRange(UntilRewritten(s, timer, 0.6f), 0f, 0.55f);
        Assert.InRange(UntilRewritten(s, timer, 0.6f), 0.45f, 0.55f);
    }

    [Fact]
    public void The_ad_panels_cool_down_is_rewritten_every_half_second()
    {
        using var s = new ShopScene(AdOffersOpen);
        var ladder = Globals.gStoreAdPanleInfo!;
        ladder.CreateFromSaveString($"1|300|{ladder.m_dateStr}|booster_bomb|1|mix_cards|1|hearts|2|hearts|900|coins|20");
        var shop = s.OpenShop();
        var waits = shop.m_showAdPanels[0].Find("root/complete_prev_text")!.GetComponent<Text>()!;
        Assert.InRange(UntilRewritten(s, waits, 0.6f), 0f, 0.55f);
        Assert.InRange(UntilRewritten(s, waits, 0.6f), 0.45f, 0.55f);
    }

    private static List<ParticleSystem> Glow(StoreDialog shop) =>
        shop.m_offerParticelObj!.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToList();

    [Theory]
    [InlineData(false, 0.4f, 0.1f)]
    [InlineData(true, 0.5f, 0.2f)]
    public void The_offers_glow_stops_after_a_close_or_a_maximise_cutting_what_it_gave_off_short(bool maximise, float after, float life)
    {
        using var s = new ShopScene();
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var shop = s.OpenShop();
        var glow = Glow(shop);
        Assert.NotEmpty(glow);
        Assert.All(glow, ps => Assert.True(ps.IsPlaying));
        shop.HandleButtonPress(maximise ? shop.m_moreButton! : shop.m_closeButton!);
        s.Seconds(after - 0.05f);
        Assert.All(glow, ps => Assert.True(ps.IsPlaying));
        s.Seconds(0.07f);
        Assert.All(glow, ps => Assert.True(ps.IsStopped));
        var views = new List<ParticleView>();
        foreach (var ps in glow) ps.GetParticles(views);
        // What is left fades out by itself.
        Assert.NotEmpty(views);
        Assert.All(views, v => Assert.True(v.Remaining <= life + 0.001f, $"{v.Remaining} s left"));
        if (!maximise) return;
        // Maximised, tile 1 still sells the running offer.
        s.Seconds(1f);
        Assert.Equal(CommonFunctions.StarterSku, shop.m_buyOfferSKU[0]);
    }
}
