using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>
/// The shop's panel of the daily ad prizes: which steps it shows for the ladder's step and cool-down,
/// their prizes, the cool-down's timer, the grey button of an ad not ready, and a watched ad's prize
/// with the panel moving on.
/// </summary>
public sealed class ShopAdPanelTests
{
    private static readonly Dictionary<string, string> AdOffersOpen = new() { ["lr_2_7"] = "1" };

    private static StoreAdPanelInfo Ladder(ShopScene s, int step, int coolDown)
    {
        var ladder = Globals.gStoreAdPanleInfo!;
        ladder.CreateFromSaveString($"{step}|{coolDown}|{ladder.m_dateStr}|booster_bomb|1|mix_cards|1|hearts|2|hearts|900|coins|20");
        return ladder;
    }

    private static SceneObject Root(StoreDialog shop, int step) => shop.m_showAdPanels[step - 1].FindChild("root")!;
    private static SceneObject Waits(StoreDialog shop, int step) => Root(shop, step).FindChild("complete_prev_text")!;
    private static string Content(SceneObject obj) => obj.GetComponent<Text>()!.Content;
    private static string State(SceneObject obj) => obj.GetComponent<Animator>()!.CurrentStateName;

    // The tiles' own places in the panel's template.
    private static readonly Vector3[] TemplatePlaces =
        { new(-330, -40, 0), new(0, -40, 0), new(330, -40, 0), new(660, -40, 0), new(990, -40, 0), new(1320, -40, 0) };

    public static TheoryData<int, int, int[], int> Layouts => new()
    {
        // step, cool-down, the tiles shown in order, the tile whose ad button shows (0: none)
        { 1, 0, new[] { 1, 2, 3 }, 1 },
        { 1, 300, new[] { 1, 2, 3 }, 0 },
        { 3, 0, new[] { 3, 4, 5 }, 3 },
        { 4, 0, new[] { 4, 5, 6 }, 4 },
        { 5, 0, new[] { 5, 6 }, 5 },
        { 6, 900, new[] { 6 }, 0 },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void The_panel_shows_the_current_step_and_up_to_two_after_it_in_the_first_places(int step, int coolDown, int[] shown, int withButton)
    {
        using var s = new ShopScene(AdOffersOpen);
        Ladder(s, step, coolDown);
        s.App.CreateStoreDialog();
        var opened = (StoreDialog)s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        // As built, before the panel's first refresh could put a button back.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i == withButton), opened.m_showAdButtons.Select(b => b.ActiveSelf));
        var shop = s.OpenShop();
        Assert.Same(opened, shop);
        Assert.Equal(s.App.GetGameText(270), Content(shop.m_adPanel!.Find("header/root/text")!));
        Assert.Equal(TemplatePlaces, shop.m_adPanleTilesInitialPositions);
        for (var i = 1; i <= 6; i++)
        {
            var tile = shop.m_showAdPanels[i - 1];
            var place = Array.IndexOf(shown, i);
            Assert.Equal(place >= 0, tile.ActiveSelf);
            if (place >= 0) Assert.Equal(TemplatePlaces[place], tile.LocalPosition);
            if (i <= 5) Assert.Equal(i == withButton, shop.m_showAdButtons[i - 1].ActiveSelf);
            if (place < 0) continue;
            Assert.Equal(i != withButton, Waits(shop, i).ActiveSelf);
            // The steps after the current one wait; the sixth says the day is done.
            if (i > step) Assert.Equal(s.App.GetGameText(i == 6 ? 274 : 271), Content(Waits(shop, i)));
        }
    }

    [Fact]
    public void Each_step_shows_its_prize_and_the_unlimited_hearts_step_its_minutes_with_the_symbol()
    {
        using var s = new ShopScene(AdOffersOpen);
        Ladder(s, 1, 0);
        var shop = s.OpenShop();
        string Count(int step) => Content(Root(shop, step).FindChild("reward_count_text")!);
        Assert.Equal(new[] { "x1", "x1", "x2", "15 " + s.App.GetGameText(724), "x20" }, Enumerable.Range(1, 5).Select(Count));
        var icons = Enumerable.Range(1, 5).Select(i => Root(shop, i).FindChild("reward_icon")!).ToList();
        Assert.All(icons, icon => Assert.Equal(new Vector3(0.8f, 0.8f, 1f), icon.LocalScale));
        Assert.Equal(new[] { false, false, false, true, false }, icons.Select(icon => icon.FindChild("infinyty_symbol") != null));
        var symbol = icons[3].FindChild("infinyty_symbol")!;
        Assert.Equal((new Vector3(0, 10, 0), Vector3.One), (symbol.LocalPosition, symbol.LocalScale));
        Assert.Same(shop.m_heartInfinityObjects[0].GetComponent<Image>()!.Sprite, symbol.GetComponent<Image>()!.Sprite);
        // Each drawn at its picture's own size, the symbol too; every ad button says so.
        Assert.All(icons, icon => Assert.Equal(icon.GetComponent<Image>()!.Sprite!.Size, icon.Size));
        Assert.Equal(symbol.GetComponent<Image>()!.Sprite!.Size, symbol.Size);
        Assert.All(shop.m_showAdButtons, b => Assert.Equal(s.App.GetGameText(StoreDialog.WatchAdTextId), b.FindChild("text_label")!.GetComponent<Text>()!.Content));
        var sprites = s.App.GetAtlasedImagesFromPrefab("buy_cards_atlased_images")!;
        Assert.Same(sprites["booster_bomb"], icons[0].GetComponent<Image>()!.Sprite);
        Assert.Same(sprites["booster_mix_cards"], icons[1].GetComponent<Image>()!.Sprite);
        Assert.Same(sprites["booster_hearts"], icons[2].GetComponent<Image>()!.Sprite);
        Assert.Same(((MapBoard)s.Host.Board!).m_gameboardAtlasedImages["booster_coins"], icons[4].GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData("hearts", "booster_hearts")]
    [InlineData("show_cards", "booster_show_cards")]
    [InlineData("replace_cards", "booster_replace_cards")]
    [InlineData("remove_cards", "booster_remove_cards")]
    [InlineData("mix_cards", "booster_mix_cards")]
    [InlineData("booster_jokers", "booster_jokers")]
    [InlineData("booster_bomb", "booster_bomb")]
    [InlineData("booster_rocket", "booster_rocket")]
    [InlineData("coins", "booster_coins")]
    [InlineData("stars", null)]
    public void Each_prize_kind_has_its_own_icon_and_an_unknown_one_none(string prize, string? sprite)
    {
        using var s = new ShopScene();
        var set = prize == "coins"
            ? ((MapBoard)s.Host.Board!).m_gameboardAtlasedImages
            : s.App.GetAtlasedImagesFromPrefab("buy_cards_atlased_images")!;
        var icon = StoreAdPanelInfo.GetPrizeIconPathByName(prize);
        if (sprite == null)
        {
            Assert.Null(icon);
            Assert.True(s.LogContains("No icon for ad prize 'stars'"));
        }
        else Assert.Same(set[sprite], icon);
    }

    [Fact]
    public void The_header_and_each_shown_step_come_in_one_after_another_from_half_a_second()
    {
        using var s = new ShopScene(AdOffersOpen);
        Ladder(s, 4, 0);
        s.App.CreateStoreDialog();
        var shop = (StoreDialog)s.App.GetDialog(DialogTypes.STORE_DIALOG)!;
        var header = shop.m_adPanel!.FindChild("header")!;
        var parts = new[] { header, shop.m_showAdPanels[3], shop.m_showAdPanels[4], shop.m_showAdPanels[5] };
        var shownAt = new float?[parts.Length];
        for (var t = AppHost.Dt; t < 1.5f; t += AppHost.Dt)
        {
            s.Frames(1);
            for (var j = 0; j < parts.Length; j++)
                if (shownAt[j] == null && State(parts[j]) is "show" or "shown") shownAt[j] = t;
        }
        for (var j = 0; j < parts.Length; j++) Assert.InRange(shownAt[j] ?? 9f, 0.5f + 0.2f * j - 0.01f, 0.5f + 0.2f * j + 0.04f);
        Assert.DoesNotContain(State(shop.m_showAdPanels[2]), new[] { "show", "shown" });
    }

    [Fact]
    public void A_running_cool_down_shows_its_timer_and_the_button_comes_within_half_a_second_of_its_end()
    {
        using var s = new ShopScene(AdOffersOpen);
        var ladder = Ladder(s, 2, 65);
        var shop = s.OpenShop();
        ladder.m_timeLeftToCanShowAd = 65.5f;
        s.Seconds(1.2f);
        Assert.Equal("01:04", Content(Waits(shop, 2)));
        Assert.False(shop.m_showAdButtons[1].ActiveSelf);

        ladder.m_timeLeftToCanShowAd = 0.3f;
        s.Seconds(0.25f);
        Assert.False(shop.m_showAdButtons[1].ActiveSelf);
        s.Seconds(0.6f);
        Assert.True(shop.m_showAdButtons[1].ActiveSelf);
        Assert.False(Waits(shop, 2).ActiveSelf);
        // The steps after it keep waiting.
        Assert.False(shop.m_showAdButtons[2].ActiveSelf);
        Assert.Equal(s.App.GetGameText(271), Content(Waits(shop, 3)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void The_current_button_greys_while_no_ad_is_ready_and_comes_back_with_its_colour(int step)
    {
        using var s = new ShopScene(AdOffersOpen);
        Ladder(s, step, 0);
        s.Ads.LoadOutcomes.Default = Meadowglass.Engine.Services.AdLoadOutcome.Failed;
        s.App.CreateAndLoadRewardedAdObject();
        s.Frames(2);
        var shop = s.OpenShop();
        var button = shop.m_showAdButtons[step - 1];
        var image = button.GetComponent<Image>()!;
        var label = button.FindChild("text_label")!.GetComponent<Text>()!;
        // Another step's button keeps the label's own colours.
        var other = shop.m_showAdButtons[step == 5 ? 0 : step];
        var active = other.FindChild("text_label")!.GetComponent<Text>()!.GradientBottom;

        Assert.False(shop.m_adWasAvailablePrevTime);
        Assert.Equal(0.6f, image.Material!.GetFloat(Material.GreyAmount));
        Assert.Equal(new Color(150f / 255f, 150f / 255f, 34f / 255f, 1f), label.GradientBottom);
        Assert.Equal(active, shop.m_viewAdTextActiveColor);
        Assert.Null(other.GetComponent<Image>()!.Material);

        s.Ads.LoadOutcomes.Default = Meadowglass.Engine.Services.AdLoadOutcome.Loaded;
        s.App.CreateAndLoadRewardedAdObject();
        s.Host.Until(() => s.App.IsAdAvailable(false), 5f, "an ad ready");
        s.Seconds(0.6f);
        Assert.True(shop.m_adWasAvailablePrevTime);
        Assert.Null(image.Material);
        Assert.Equal(active, label.GradientBottom);
    }

    public static TheoryData<int, string> Prizes => new()
    {
        { 1, "booster_bomb" },
        { 3, "hearts" },
        { 4, "unlimited" },
        { 5, "coins" },
    };

    [Theory, MemberData(nameof(Prizes))]
    public void A_watched_ad_pays_its_step_at_once_and_the_panel_moves_on_a_step_1_5_s_later(int step, string prize)
    {
        using var s = new ShopScene(AdOffersOpen);
        var ladder = Ladder(s, step, 0);
        var shop = s.OpenShop();
        var u = s.User;
        var before = (u.m_coins, u.m_hearts, u.m_unlimitedHeartsTimeLeft, Bombs: u.GetAbilitiesCount("booster_bomb", false));
        var drawnAt = Root(shop, step).FindChild("reward_icon")!.Position;
        s.Host.Host.Tap(shop.m_showAdButtons[step - 1]);
        s.Host.Until(() => shop.HoldsPresses, 2f, "the ad's prize");

        var after = (u.m_coins, u.m_hearts, u.m_unlimitedHeartsTimeLeft, Bombs: u.GetAbilitiesCount("booster_bomb", false));
        var expected = prize switch
        {
            "booster_bomb" => before with { Bombs = before.Bombs + 1 },
            "hearts" => before with { m_hearts = before.m_hearts + 2 },
            // 0.25 hours, and the grant's extra minute.
            "unlimited" => before with { m_unlimitedHeartsTimeLeft = before.m_unlimitedHeartsTimeLeft + 900 + 60 },
            _ => before with { m_coins = before.m_coins + 20 },
        };
        Assert.Equal(expected, after);

        // The prize's icon rises above the panel and its notice follows 0.8 s after the prize.
        var icon = shop.Owner.FindChild("reward_icon");
        Assert.NotNull(icon);
        Assert.Same(shop.Owner.Children[^1], icon);
        Assert.Equal(drawnAt, icon!.Position);
        s.Seconds(0.3f);
        Assert.Equal(new Vector3(1.04f, 1.04f, 1f), icon!.LocalScale);
        s.Seconds(0.45f);
        Assert.Equal("", FloatingTexts.Shown(s.App));
        s.Seconds(0.1f);
        Assert.Equal(prize switch { "unlimited" => "+15 " + s.App.GetGameText(724), "hearts" => "+2", "coins" => "+20", _ => "+1" }, FloatingTexts.Shown(s.App));

        s.Seconds(0.55f);
        Assert.Equal(step, ladder.m_activeOfferId);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), icon.LocalScale);
        s.Seconds(0.2f);
        Assert.Equal(step + 1, ladder.m_activeOfferId);
        Assert.InRange(ladder.m_timeLeftToCanShowAd, StoreAdPanelInfo.StepCoolDown - 0.2f, StoreAdPanelInfo.StepCoolDown);
        Assert.Same(Root(shop, step), icon.Parent);
        Assert.Equal(drawnAt, icon.Position);
        // The steps already shown move up without showing themselves again.
        for (var i = step + 1; i <= Math.Min(step + 2, 6); i++) Assert.Equal("shown", State(shop.m_showAdPanels[i - 1]));

        // The panel moves up: the collected step leaves, the next ones take the first places.
        s.Seconds(0.35f);
        Assert.Contains(State(shop.m_showAdPanels[step - 1]), new[] { "hide", "hidden" });
        for (var i = step + 1; i <= Math.Min(step + 3, 6); i++)
        {
            var tile = shop.m_showAdPanels[i - 1];
            Assert.True(tile.ActiveSelf);
            Assert.Equal(TemplatePlaces[i - step - 1], tile.LocalPosition);
        }
        if (step + 3 <= 6) Assert.Contains(State(shop.m_showAdPanels[step + 2]), new[] { "show", "shown" });
    }

    [Fact]
    public void After_a_prize_the_shop_refuses_presses_for_1_8_s()
    {
        using var s = new ShopScene(AdOffersOpen);
        Ladder(s, 1, 0);
        var shop = s.OpenShop();
        s.Host.Host.Tap(shop.m_showAdButtons[0]);
        s.Host.Until(() => shop.HoldsPresses, 2f, "the ad's prize");
        s.Seconds(1.7f);
        shop.HandleButtonPress(shop.m_closeButton!);
        Assert.False(shop.IsOnClose);
        s.Seconds(0.15f);
        shop.HandleButtonPress(shop.m_closeButton!);
        Assert.True(shop.IsOnClose);
    }

    [Fact]
    public void Closing_the_shop_hides_the_header_and_the_three_steps_from_the_current_one_by_turns()
    {
        using var s = new ShopScene(AdOffersOpen);
        Ladder(s, 2, 0);
        var shop = s.OpenShop();
        var parts = new[] { shop.m_adPanel!.FindChild("header")!, shop.m_showAdPanels[1], shop.m_showAdPanels[2], shop.m_showAdPanels[3] };
        shop.HandleButtonPress(shop.m_closeButton!);
        var hiddenAt = new float?[parts.Length];
        for (var t = AppHost.Dt; t < 1.5f && shop.Owner.IsAlive; t += AppHost.Dt)
        {
            s.Frames(1);
            for (var j = 0; j < parts.Length; j++)
                if (hiddenAt[j] == null && parts[j].IsAlive && State(parts[j]) is "hide" or "hidden") hiddenAt[j] = t;
        }
        for (var j = 0; j < parts.Length; j++) Assert.InRange(hiddenAt[j] ?? 9f, 0.5f + 0.2f * j - 0.01f, 0.5f + 0.2f * j + 0.04f);
    }
}
