using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The glint over the shop's buy buttons: which buttons it crosses, in which order, when, and how often.</summary>
public sealed class BuyButtonBlinkTests
{
    private static readonly Dictionary<string, string> AdOffersOpen = new() { ["lr_2_7"] = "1" };

    private static SceneObject Mask(SceneObject button) => button.FindChild("mask_root")!;

    /// <summary>The shop's buttons by name: "offer1".., "coin1".., "ad" (the current step's) and "more".</summary>
    private static Dictionary<string, SceneObject> Buttons(StoreDialog shop)
    {
        var named = new Dictionary<string, SceneObject>();
        for (var i = 0; i < shop.m_buyOfferButtons.Count; i++) named["offer" + (i + 1)] = shop.m_buyOfferButtons[i];
        for (var i = 0; i < shop.m_buyCoinsButtons.Count; i++) named["coin" + (i + 1)] = shop.m_buyCoinsButtons[i];
        if (shop.m_adPanel != null) named["ad"] = shop.m_showAdButtons[Globals.gStoreAdPanleInfo!.m_activeOfferId - 1];
        named["more"] = shop.m_moreButton!;
        return named;
    }

    /// <summary>Steps frame by frame and notes, per button, the times its glint's mask comes on.</summary>
    private static Dictionary<string, List<float>> Glints(ShopScene s, StoreDialog shop, float seconds, float from = 0f)
    {
        var buttons = Buttons(shop);
        var on = buttons.ToDictionary(b => b.Key, b => Mask(b.Value).ActiveSelf);
        var seen = buttons.Keys.ToDictionary(k => k, _ => new List<float>());
        for (var t = from + AppHost.Dt; t < from + seconds; t += AppHost.Dt)
        {
            s.Frames(1);
            foreach (var (name, button) in buttons)
            {
                var now = Mask(button).ActiveSelf;
                if (now && !on[name]) seen[name].Add(t);
                on[name] = now;
            }
        }
        return seen;
    }

    private static void AssertAt(Dictionary<string, List<float>> seen, IEnumerable<(string Button, float At)> expected)
    {
        var want = expected.ToList();
        foreach (var (name, times) in seen)
        {
            var at = want.Where(w => w.Button == name).Select(w => w.At).ToList();
            Assert.True(at.Count == times.Count, $"{name}: glints at {string.Join(", ", times)}, expected at {string.Join(", ", at)}");
            for (var i = 0; i < at.Count; i++) Assert.InRange(times[i], at[i] - 0.01f, at[i] + 0.03f);
        }
    }

    private static StoreDialog Open(ShopScene s)
    {
        s.App.CreateStoreDialog();
        return (StoreDialog)s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
    }

    private static IEnumerable<(string, float)> Minimal(float at, bool ad)
    {
        for (var i = 0; i < 3; i++) yield return ("offer" + (i + 1), at + 0.1f * i);
        for (var i = 0; i < 3; i++) yield return ("coin" + (i + 1), at + 0.3f + 0.1f * i);
        if (ad) yield return ("ad", at + 0.6f);
        yield return ("more", at + (ad ? 1.6f : 0.6f));
    }

    [Fact]
    public void The_minimal_shop_glints_three_offers_three_coin_packs_and_the_more_button_1_5_s_after_opening_and_every_6_s()
    {
        using var s = new ShopScene();
        var shop = Open(s);
        var seen = Glints(s, shop, 9f);
        AssertAt(seen, Minimal(1.5f, false).Concat(Minimal(7.5f, false)));

        // Each glint crosses its button in 1.1 s and its mask goes out at the end.
        var mask = Mask(shop.m_buyOfferButtons[0]);
        var glint = mask.FindChild("blink_image")!;
        s.Seconds(13.53f - 9f);
        Assert.True(mask.ActiveSelf);
        Assert.InRange(glint.LocalPosition.X, -60f, -59f);
        Assert.InRange(glint.LocalPosition.Y, 98f, 100f);
        s.Seconds(1.03f);
        Assert.True(mask.ActiveSelf);
        s.Seconds(0.1f);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(new Vector3(60, -100, 0), glint.LocalPosition);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_ad_button_glints_after_the_coin_packs_up_to_the_third_step_and_puts_the_more_button_a_second_later(int step, bool adGlints)
    {
        using var s = new ShopScene(AdOffersOpen);
        var ladder = Globals.gStoreAdPanleInfo!;
        ladder.m_activeOfferId = step;
        var shop = Open(s);
        AssertAt(Glints(s, shop, 3.5f), Minimal(1.5f, adGlints));
    }

    [Fact]
    public void An_ad_not_ready_at_the_last_check_does_not_glint()
    {
        using var s = new ShopScene(AdOffersOpen);
        s.Ads.LoadOutcomes.Default = Meadowglass.Engine.Services.AdLoadOutcome.Failed;
        s.App.CreateAndLoadRewardedAdObject();
        s.Frames(2);
        var shop = Open(s);
        AssertAt(Glints(s, shop, 3.5f), Minimal(1.5f, false));
    }

    public static TheoryData<float, float> Maximising => new()
    {
        // when the more button is pressed, when the maximised shop glints next
        { 3.2f, 6.2f },
        { 2.9f, 7.5f },
    };

    [Theory, MemberData(nameof(Maximising))]
    public void Maximised_the_shop_glints_every_tile_and_the_ad_and_a_press_long_after_a_glint_brings_the_next_one_forward(float press, float next)
    {
        using var s = new ShopScene(AdOffersOpen);
        var shop = Open(s);
        Glints(s, shop, press);
        shop.MakeToMaximalAcyion();
        var seen = Glints(s, shop, 12.45f - press, press);
        seen.Remove("more");
        var expected = new List<(string, float)>();
        for (var round = next; round < 12.45f; round += 6f)
        {
            for (var i = 0; i < 6; i++) expected.Add(("offer" + (i + 1), round + 0.1f * i));
            for (var i = 0; i < 5; i++) expected.Add(("coin" + (i + 1), round + 0.6f + 0.1f * i));
            expected.Add(("ad", round + 1.1f));
        }
        AssertAt(seen, expected.Where(g => g.Item2 < 12.45f));
        Assert.False(shop.m_moreButton!.ActiveSelf);
    }

    [Fact]
    public void A_closing_shop_starts_no_new_glints()
    {
        using var s = new ShopScene();
        var shop = Open(s);
        s.Seconds(1.4f);
        shop.HandleButtonPress(shop.m_closeButton!);
        var masks = Buttons(shop).Values.Select(Mask).ToList();
        for (var i = 0; i < 30; i++)
        {
            s.Frames(1);
            Assert.All(masks, m => Assert.False(m.IsAlive && m.ActiveSelf));
        }
    }
}
