using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The prize wheel: one free spin a day by the profile's clock, then 30 coins, and the sector it grants.</summary>
public sealed class RouletteTests
{
    private static LevelFlowHost WheelMap(Action<User>? more = null) => LevelFlowHost.OnMap(u =>
    {
        u.SetFlag("update_str", "503");
        more?.Invoke(u);
    });

    private static RouletteDialog OpenWheel(LevelFlowHost h)
    {
        var map = Assert.IsType<MapBoard>(h.App.Board);
        if (h.Game.GetDialog(DialogTypes.ROULETTE_DIALOG) == null) h.App.Host.Tap(map.m_rouletteButton!);
        h.App.Until(() => h.Game.GetDialog(DialogTypes.ROULETTE_DIALOG) is { m_inShowProccess: false }, 4f, "the wheel");
        return Assert.IsType<RouletteDialog>(h.Game.GetDialog(DialogTypes.ROULETTE_DIALOG));
    }

    private static string Second(RouletteDialog d) => d.m_spinButton!.FindChild("text_label_2")!.GetComponent<Text>()!.Content;

    // The spin button's second label and any fading copy of it left by a cross-fade.
    private static List<SceneObject> SecondLabels(RouletteDialog d) =>
        d.m_spinButton!.Children.Where(c => c.Name.StartsWith("text_label_2", StringComparison.Ordinal)).ToList();

    private static LocalAdNetwork Ads(LevelFlowHost h) => (LocalAdNetwork)h.App.Runtime.Services.DefaultAds;

    private static void NoAdLoads(LevelFlowHost h, bool loads)
    {
        Ads(h).LoadOutcomes.Default = loads ? AdLoadOutcome.Loaded : AdLoadOutcome.Failed;
        h.Game.CreateAndLoadRewardedAdObject();
        h.App.Frames(2);
    }

    private static string TimeText(RouletteDialog d) => d.m_showAdRootObj!.FindChild("time_text")!.GetComponent<Text>()!.Content;

    [Fact]
    public void A_free_spin_starts_the_days_wait_locks_presses_and_grants_its_sector_after_six_and_a_half_seconds()
    {
        using var h = WheelMap(u =>
        {
            u.m_timeToFreeSpin = 0f;
            u.m_hearts = 5;
        });
        // Due on arrival: the wheel opens on its own.
        var wheel = OpenWheel(h);
        Assert.Equal(h.Text(591), Second(wheel));
        Assert.False(wheel.m_spinButton!.FindChild("coin")!.ActiveSelf);
        Assert.Equal(-90f, wheel.m_rouletteObj!.LocalAngle);
        Assert.Equal($"10 {h.Text(724)}", wheel.m_itemObjects[0]!.Find("count_back/text_label")!.GetComponent<Text>()!.Content);
        var coins = h.User.m_coins;
        var unlimited = h.User.m_unlimitedHeartsTimeLeft;
        var tools = new[] { "show_cards", "mix_cards", "remove_cards", "replace_cards" }.ToDictionary(t => t, t => h.User.GetAbilitiesCount(t, false));

        h.App.Host.Tap(wheel.m_spinButton!);
        h.Seconds(0.2f);
        Assert.True(wheel.m_inSpinProcess);
        Assert.Equal(Globals.gFreeSpinChargeTime, h.User.m_timeToFreeSpin, 0);
        Assert.Equal(coins, h.User.m_coins);
        // The close button is refused until the prize is in.
        h.App.Host.Tap(wheel.m_closeButton!);
        h.Seconds(0.2f);
        Assert.False(wheel.IsOnClose);
        h.Seconds(6.2f);
        var granted = h.User.m_unlimitedHeartsTimeLeft - unlimited > 600
                      || tools.Any(t => h.User.GetAbilitiesCount(t.Key, false) == t.Value + 1);
        Assert.True(granted, "no sector granted");
        // Only after the follow-up does the button show the price.
        Assert.Equal(h.Text(591), Second(wheel));
        h.Seconds(2f);
        Assert.Equal("30", Second(wheel));
        Assert.True(wheel.m_spinButton.FindChild("coin")!.ActiveSelf);
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void A_paid_spin_costs_30_coins_and_leaves_the_free_spins_clock_alone(int coins, bool spins)
    {
        using var h = WheelMap(u =>
        {
            u.m_timeToFreeSpin = 5000f;
            u.m_coins = coins;
        });
        var wheel = OpenWheel(h);
        Assert.Equal("30", Second(wheel));
        var clock = h.User.m_timeToFreeSpin;
        h.App.Host.Tap(wheel.m_spinButton!);
        h.Seconds(0.3f);
        Assert.Equal(spins, wheel.m_inSpinProcess);
        Assert.Equal(spins ? 0 : coins, h.User.m_coins);
        Assert.InRange(h.User.m_timeToFreeSpin, clock - 1f, clock);
    }

    [Fact]
    public void What_cannot_be_won_is_drawn_again_and_the_rescue_sector_comes_once()
    {
        using var h = WheelMap(u => u.m_hearts = 15);
        var wheel = OpenWheel(h);
        // Location 1, level 2: no card tool is unlocked yet, and 15 hearts rule the heart sectors out.
        Assert.Equal(new[] { "booster_bomb", "booster_jokers", "booster_rocket", "heart", "mix_cards", "remove_cards", "replace_cards", "show_cards" },
            RouletteDialog.ExcludedPrizes().Order(StringComparer.Ordinal));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0, wheel.DrawSector()));

        h.User.m_hearts = 14;
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("heart", wheel.m_itemNames[wheel.DrawSector()]));

        h.User.m_hearts = 1;
        h.User.m_unlimitedHeartsTimeLeft = 0;
        Assert.Equal(6, wheel.DrawSector());
        Assert.Equal("yes", h.User.GetFlag("roulette_unlim"));
        Assert.Contains(Enumerable.Range(0, 40).Select(_ => wheel.DrawSector()), s => s != 6);
    }

    [Fact]
    public void The_sector_won_grants_its_prize()
    {
        using var h = WheelMap();
        var wheel = OpenWheel(h);
        var mix = h.User.GetAbilitiesCount("mix_cards", false);
        wheel.RouletteRotatrComplete(3);
        Assert.Equal(mix + 1, h.User.GetAbilitiesCount("mix_cards", false));
        h.User.m_unlimitedHeartsTimeLeft = 0;
        wheel.RouletteRotatrComplete(6);
        Assert.Equal(2460, h.User.m_unlimitedHeartsTimeLeft);
    }

    [Fact]
    public void An_ad_in_the_wheel_takes_two_hours_off_the_wait_and_the_map_buttons_clock_ticks()
    {
        using var h = WheelMap(u => u.m_timeToFreeSpin = 9000f);
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var label = map.m_rouletteButton!.FindChild("text_label")!.GetComponent<Text>()!;
        h.Seconds(0.6f);
        Assert.Equal($"2 {h.Text(723)}29 {h.Text(724)}", label.Content);

        var wheel = OpenWheel(h);
        var panel = wheel.m_showAdRootObj!;
        var before = h.User.m_timeToFreeSpin;
        GameApp.AddUserRewardAfterAdWasShown(false);
        h.Seconds(2f);
        Assert.InRange(before - h.User.m_timeToFreeSpin, 7200f, 7204f);
        h.Seconds(0.6f);
        Assert.Matches(@"^29:\d\d$", wheel.m_showAdRootObj!.FindChild("time_text")!.GetComponent<Text>()!.Content);

        h.User.m_timeToFreeSpin = 3f;
        h.Seconds(4f);
        Assert.Equal(h.Text(592), label.Content);
        // The free spin is ready: the ad panel goes within 100 frames.
        h.Seconds(2f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(h.Text(591), Second(wheel));
    }

    [Theory]
    [InlineData(0f, "592")]
    [InlineData(754f, "12:34")]
    [InlineData(5400f, "1 723 30 724")]
    [InlineData(90000f, "25 723 00 724")]
    public void The_wheel_clock_has_no_day_form(float seconds, string expected)
    {
        using var h = WheelMap();
        var text = MapBoard.FreeSpinTimeText(seconds, h.Text);
        var want = string.Join("", expected.Split(' ').Select((p, i) => p switch
        {
            "592" or "723" or "724" => h.Text(int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)),
            _ => p + " ",
        }));
        Assert.Equal(want.TrimEnd(), text);
    }

    [Fact]
    public void In_arabic_a_blank_parts_an_hours_unit_from_the_minutes_after_it()
    {
        using var rt = new GameTestRuntime();
        Globals.gLangPostfix = "_ar";
        static string T(int id) => id switch { 720 => "ي", 723 => "س", _ => "د" };
        Assert.Equal("1 س 30 د", MapBoard.FreeSpinTimeText(5400f, T));
        Assert.Equal("1 س 30 د", MapBoard.OfferTimeText(5400, T));
        Assert.Equal("1 ي 02 س", MapBoard.OfferTimeText(93784, T));
    }

    public static TheoryData<int, string, int, string?> Sectors => new()
    {
        // sector, its label ("724": the minutes' text), the unlimited-hearts seconds it grants, the tool it grants
        { 0, "10 724", 660, null },
        { 1, "1", 0, "show_cards" },
        { 2, "20 724", 1260, null },
        { 3, "1", 0, "mix_cards" },
        { 4, "30 724", 1860, null },
        { 5, "1", 0, "remove_cards" },
        { 6, "40 724", 2460, null },
        { 7, "1", 0, "replace_cards" },
    };

    [Theory, MemberData(nameof(Sectors))]
    public void Each_sector_shows_its_label_grants_its_prize_and_lights_up_blinking(int sector, string label, int unlimited, string? tool)
    {
        using var h = WheelMap(u => u.m_timeToFreeSpin = 5000f);
        var wheel = OpenWheel(h);
        var shown = label.Replace("724", h.Text(724), StringComparison.Ordinal);
        Assert.Equal(shown, wheel.m_itemObjects[sector]!.Find("count_back/text_label")!.GetComponent<Text>()!.Content);
        h.User.m_unlimitedHeartsTimeLeft = 0;
        var tools = new[] { "show_cards", "mix_cards", "remove_cards", "replace_cards" }.ToDictionary(t => t, t => h.User.GetAbilitiesCount(t, false));
        var item = wheel.m_itemObjects[sector]!;
        var size = item.LocalScale;

        wheel.RouletteRotatrComplete(sector);
        Assert.Equal(unlimited, h.User.m_unlimitedHeartsTimeLeft);
        foreach (var (t, had) in tools) Assert.Equal(had + (t == tool ? 1 : 0), h.User.GetAbilitiesCount(t, false));
        var name = tool ?? "heart";
        var count = tool == null ? unlimited - 60 : 1;
        Assert.True(h.App.LogContains($"Analytics event: end_roulette_spin prize={name}_{count}"));

        // The sector's highlight blinks six times, 0.3 s apart, then stays lit.
        var highlight = wheel.m_winSectors[sector]!;
        Assert.True(wheel.m_winSectorsRoot!.ActiveSelf);
        Assert.Same(highlight.Owner, wheel.m_activeWinSector);
        Assert.Same(wheel.m_winSectorsRoot.Find($"win_sector_{sector}/image"), highlight.Owner);
        h.Seconds(0.15f);
        Assert.InRange(highlight.Color.A, 0.85f, 1f);
        h.Seconds(0.15f);
        Assert.InRange(highlight.Color.A, 0f, 0.15f);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1f), item.LocalScale);
        h.Seconds(0.15f);
        Assert.InRange(highlight.Color.A, 0.85f, 1f);
        h.Seconds(0.15f);
        Assert.InRange(highlight.Color.A, 0f, 0.15f);
        Assert.Equal("", FloatingTexts.Shown(h.Game, "not_enought_text"));
        h.Seconds(0.25f);
        Assert.Equal("+" + shown, FloatingTexts.Shown(h.Game, "not_enought_text"));
        // The sixth blink, from 1.5 s.
        h.Seconds(0.8f);
        Assert.InRange(highlight.Color.A, 0.85f, 1f);
        h.Seconds(0.4f);
        Assert.Equal(1f, highlight.Color.A, 3);
        Assert.Equal(size, item.LocalScale);
    }

    private static RouletteDialog FreeSpinOnTheRescueSector(LevelFlowHost h)
    {
        var wheel = OpenWheel(h);
        Assert.Equal(new Vector3(4, -31, 0), wheel.m_spinButton!.FindChild("text_label_2")!.LocalPosition);
        wheel.HandleButtonPress(wheel.m_spinButton!);
        Assert.True(wheel.m_inSpinProcess);
        return wheel;
    }

    private static LevelFlowHost DownToOneHeart() => WheelMap(u =>
    {
        u.m_timeToFreeSpin = 0f;
        u.m_hearts = 1;
        u.m_unlimitedHeartsTimeLeft = 0;
    });

    [Fact]
    public void A_spin_turns_the_wheel_from_2_s_to_5_s_onto_its_sector_grants_at_6_5_s_and_takes_presses_from_6_6_s()
    {
        using var h = DownToOneHeart();
        var wheel = FreeSpinOnTheRescueSector(h);
        var circle = wheel.m_rouletteObj!;
        h.Seconds(1.95f);
        Assert.Equal(-90f, circle.LocalAngle, 2);
        h.Seconds(1.55f);
        Assert.InRange(circle.LocalAngle, -80f, 260f);
        h.Seconds(1.55f);
        Assert.Equal(270f, circle.LocalAngle, 2);
        h.Seconds(1.4f);
        Assert.Equal(0, h.User.m_unlimitedHeartsTimeLeft);
        h.Seconds(0.1f);
        Assert.Equal(2460, h.User.m_unlimitedHeartsTimeLeft);
        wheel.HandleButtonPress(wheel.m_closeButton!);
        Assert.False(wheel.IsOnClose);
        h.Seconds(0.1f);
        wheel.HandleButtonPress(wheel.m_closeButton!);
        Assert.True(wheel.IsOnClose);
    }

    [Fact]
    public void A_free_spins_follow_up_at_8_5_s_shows_the_cost_and_the_next_free_spin_and_the_spin_ends_at_10_4_s()
    {
        using var h = DownToOneHeart();
        var wheel = FreeSpinOnTheRescueSector(h);
        h.Seconds(8.45f);
        Assert.Equal(h.Text(591), Second(wheel));
        Assert.Equal("", FloatingTexts.Shown(h.Game, "free_spin_text"));
        h.Seconds(0.1f);
        Assert.Equal("30", Second(wheel));
        Assert.Equal(new Vector3(-30, -31, 0), wheel.m_spinButton!.FindChild("text_label_2")!.LocalPosition);
        Assert.Single(SecondLabels(wheel));
        Assert.Equal(h.Text(21), FloatingTexts.Shown(h.Game, "free_spin_text"));
        h.Seconds(1.8f);
        Assert.True(wheel.m_inSpinProcess);
        // The notice has risen to 150 units (times the dialogs' scale) below the spin button.
        var notice = h.Game.m_dialogsLayer!.Children.Single(c => c.Name.StartsWith("free_spin_text", StringComparison.Ordinal));
        var below = h.Game.m_dialogsLayer.WorldToLocal(new Vector2(wheel.m_spinButton.Position.X,
            wheel.m_spinButton.Position.Y - 150f * Globals.gNeedDlgLayerScale));
        Assert.Equal(below.X, notice.LocalPosition.X, 1);
        Assert.Equal(below.Y, notice.LocalPosition.Y, 1);
        h.Seconds(0.1f);
        Assert.False(wheel.m_inSpinProcess);
    }

    [Fact]
    public void The_next_spin_puts_out_the_last_prizes_light()
    {
        using var h = WheelMap(u => u.m_timeToFreeSpin = 5000f);
        var wheel = OpenWheel(h);
        wheel.RouletteRotatrComplete(3);
        h.Seconds(2.5f);
        var lit = wheel.m_winSectors[3]!;
        Assert.Equal(1f, lit.Color.A, 3);
        wheel.Spin(30);
        h.Seconds(0.25f);
        Assert.InRange(lit.Color.A, 0.3f, 0.7f);
        Assert.True(wheel.m_winSectorsRoot!.ActiveSelf);
        h.Seconds(0.3f);
        Assert.Equal(0f, lit.Color.A, 3);
        Assert.False(wheel.m_winSectorsRoot.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 5000f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 5000f, false)]
    public void The_ad_panel_shows_while_ads_are_open_and_the_free_spin_is_not_ready_and_slides_in(bool adsOpen, float wait, bool shown)
    {
        using var h = WheelMap(u =>
        {
            u.m_timeToFreeSpin = wait;
            if (adsOpen) u.SetFlag("lr_2_7", "1");
        });
        // A free spin due on arrival opens the wheel by itself; otherwise it opens here.
        if (h.Game.GetDialog(DialogTypes.ROULETTE_DIALOG) == null) h.Game.CreateRouletteDialog(0f);
        var wheel = (RouletteDialog)h.Game.GetDialog(DialogTypes.ROULETTE_DIALOG)!;
        var panel = wheel.m_showAdRootObj!;
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, panel.GetComponent<CanvasGroup>()!.Alpha);
        if (!shown) return;
        h.App.Frames(1);
        Assert.Equal(-200f, panel.LocalPosition.X);
        h.Seconds(0.25f);
        Assert.Equal(-200f, panel.LocalPosition.X);
        h.Seconds(2f);
        Assert.Equal(0f, panel.LocalPosition.X);
        Assert.Equal("-2" + h.Text(723), panel.Find("button_view_ad/ad_icon/text_label")!.GetComponent<Text>()!.Content);
        Assert.Equal(h.Text(593), wheel.Owner.Find("ribbon/header")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Opening_writes_the_texts_hides_the_highlights_and_greys_the_ad_button_until_an_ad_loads()
    {
        using var h = AdPanelWheelMap();
        NoAdLoads(h, false);
        h.User.m_timeToFreeSpin = 754f;
        var wheel = h.Game.CreateRouletteDialog(0f)!;
        // Before any frame step: what opening itself wrote.
        Assert.Equal(h.Text(590), LevelFlowHost.Label(wheel.m_spinButton));
        Assert.Equal("30", Second(wheel));
        Assert.Single(SecondLabels(wheel));
        var panel = wheel.m_showAdRootObj!;
        Assert.Equal(h.Text(517), LevelFlowHost.Label(wheel.m_showAdButton));
        Assert.Equal(h.Text(516), panel.FindChild("ad_text")!.GetComponent<Text>()!.Content);
        Assert.Equal("12:34", TimeText(wheel));
        Assert.False(wheel.m_winSectorsRoot!.ActiveSelf);
        var image = wheel.m_showAdButton!.GetComponent<Image>()!;
        Assert.Equal(0.6f, image.Material!.GetFloat(Material.GreyAmount));

        h.App.Until(() => !wheel.m_inShowProccess, 4f, "the wheel shown");
        NoAdLoads(h, true);
        h.App.Until(() => h.Game.IsAdAvailable(false), 5f, "an ad ready");
        h.App.Frames(101);
        Assert.Null(image.Material);
    }

    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(754f, "12:34")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "1 723 00 724")]
    [InlineData(9000f, "2 723 30 724")]
    public void The_ad_panels_wait_is_minutes_and_seconds_below_an_hour_then_hours_and_minutes(float wait, string expected)
    {
        using var h = WheelMap(u => u.m_timeToFreeSpin = 5000f);
        var wheel = OpenWheel(h);
        h.User.m_timeToFreeSpin = wait;
        wheel.UpdateAdPanelText();
        var want = expected.Replace(" 723 ", " " + h.Text(723), StringComparison.Ordinal).Replace(" 724", " " + h.Text(724), StringComparison.Ordinal);
        Assert.Equal(want, TimeText(wheel));
    }

    // A wheel with its free spin far off and ads open to the player (level 7 of location 2 won): the ad panel shows.
    private static LevelFlowHost AdPanelWheelMap() => WheelMap(u =>
    {
        u.m_timeToFreeSpin = 5000f;
        u.SetFlag("lr_2_7", "1");
    });

    // Steps to the frame after a hundredth one of the dialog, when its next refresh is 99 frames away.
    private static void JustAfterARefresh(LevelFlowHost h, RouletteDialog wheel) =>
        h.App.Until(() => wheel.m_updateCnt % 100 == 1, 3f, "a refresh just passed");

    [Fact]
    public void A_free_spin_coming_due_fades_the_ad_panel_out_at_the_next_refresh_and_a_new_wait_fades_it_in()
    {
        using var h = AdPanelWheelMap();
        var wheel = OpenWheel(h);
        var panel = wheel.m_showAdRootObj!;
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.True(panel.ActiveSelf);
        JustAfterARefresh(h, wheel);
        h.User.m_timeToFreeSpin = 0f;
        h.App.Frames(98);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("30", Second(wheel));
        h.App.Frames(1);
        // The button says free first, without a cross-fade, then the panel fades over 0.5 s.
        Assert.Equal(h.Text(591), Second(wheel));
        Assert.Single(SecondLabels(wheel));
        h.Seconds(0.25f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.True(panel.ActiveSelf);
        h.Seconds(0.3f);
        Assert.False(panel.ActiveSelf);

        JustAfterARefresh(h, wheel);
        h.User.m_timeToFreeSpin = 5000f;
        h.App.Frames(98);
        Assert.False(panel.ActiveSelf);
        h.App.Frames(1);
        Assert.True(panel.ActiveSelf);
        h.Seconds(0.25f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        h.Seconds(0.3f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Without_the_ad_panel_the_price_cross_fades_into_free_at_the_next_refresh()
    {
        using var h = WheelMap(u => u.m_timeToFreeSpin = 5000f);
        var wheel = OpenWheel(h);
        Assert.False(wheel.m_showAdRootObj!.ActiveSelf);
        var label = Assert.Single(SecondLabels(wheel));
        JustAfterARefresh(h, wheel);
        h.User.m_timeToFreeSpin = 0f;
        h.App.Frames(98);
        Assert.Equal("30", Second(wheel));
        h.App.Frames(1);
        Assert.Equal(h.Text(591), label.GetComponent<Text>()!.Content);
        var old = Assert.Single(SecondLabels(wheel), c => c != label);
        Assert.Equal("30", old.GetComponent<Text>()!.Content);
        Assert.Equal(new Vector3(-30, -31, 0), old.LocalPosition);
        h.Seconds(0.2f);
        Assert.InRange(old.GetComponent<CanvasGroup>()!.Alpha, 0.3f, 0.7f);
        h.Seconds(0.25f);
        Assert.False(old.IsAlive);
        Assert.Same(label, Assert.Single(SecondLabels(wheel)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_button_shows_a_ready_ad_and_does_nothing_without_one(bool ready)
    {
        using var h = WheelMap(u =>
        {
            u.m_timeToFreeSpin = 9000f;
            u.SetFlag("lr_2_7", "1");
        });
        if (!ready) NoAdLoads(h, false);
        var wheel = OpenWheel(h);
        var shows = Ads(h).ShowCount;
        var counted = h.User.GetIntFlag("ads_shown_count", 0);
        var wait = h.User.m_timeToFreeSpin;
        h.Press(wheel.m_showAdButton);
        Assert.Equal(shows + (ready ? 1 : 0), Ads(h).ShowCount);
        // A rewarded ad, counted only when one was shown.
        Assert.Equal(counted + (ready ? 1 : 0), h.User.GetIntFlag("ads_shown_count", 0));
        Assert.Equal(ready, h.App.LogContains("Analytics event: start_show_ad"));
        Assert.False(h.App.LogContains("force_start_show_ad"));
        h.Seconds(2f);
        Assert.InRange(wait - h.User.m_timeToFreeSpin, ready ? 7200f : 0f, ready ? 7205f : 5f);
    }

    [Fact]
    public void With_plenty_of_hearts_and_every_tool_unlocked_each_tool_sector_and_only_those_are_drawn()
    {
        using var h = WheelMap(u =>
        {
            u.m_hearts = 20;
            foreach (var tool in new[] { "show_cards", "replace_cards", "remove_cards", "mix_cards" }) u.SetFlag($"was_{tool}_tutor", "yes");
        });
        var wheel = OpenWheel(h);
        var drawn = Enumerable.Range(0, 200).Select(_ => wheel.DrawSector()).ToHashSet();
        Assert.Equal(new[] { 1, 3, 5, 7 }, drawn.Order());
    }

    [Fact]
    public void A_paid_spin_has_no_follow_up_the_button_keeps_its_price_and_no_notice_comes()
    {
        using var h = WheelMap(u =>
        {
            u.m_timeToFreeSpin = 5000f;
            u.m_coins = 100;
        });
        var wheel = OpenWheel(h);
        h.Press(wheel.m_spinButton);
        Assert.True(h.App.LogContains("Analytics event: start_roulette_spin cost=30"));
        Assert.True(h.App.LogContains("Analytics purchase: roulette_spin for 30 coins"));
        h.Seconds(8.6f);
        Assert.Equal("", FloatingTexts.Shown(h.Game, "free_spin_text"));
        Assert.Equal("30", Second(wheel));
        Assert.Single(SecondLabels(wheel));
    }

    [Fact]
    public void A_free_spin_asks_for_a_save_pulses_the_wheel_sounds_and_its_prize_sounds_the_win()
    {
        using var h = WheelMap(u =>
        {
            u.m_timeToFreeSpin = 0f;
            u.m_hearts = 5;
        });
        var wheel = OpenWheel(h);
        h.App.Frames(2);
        Assert.False(h.User.m_needSave);
        wheel.HandleButtonPress(wheel.m_spinButton!);
        Assert.True(h.User.m_needSave);
        Assert.True(h.App.LogContains("Analytics event: start_roulette_spin cost=0"));
        var heard = h.SoundsHeard(0.05f);
        Assert.Equal("spin", LevelFlowHost.State(wheel.Owner));
        heard.AddRange(h.SoundsHeard(6.4f));
        Assert.Contains("roulette", heard);
        Assert.DoesNotContain("roulette_win", heard);
        Assert.Contains("roulette_win", h.SoundsHeard(0.1f));
    }

    [Fact]
    public void A_new_prize_puts_out_every_other_highlight_at_once()
    {
        using var h = WheelMap(u => u.m_timeToFreeSpin = 5000f);
        var wheel = OpenWheel(h);
        wheel.RouletteRotatrComplete(3);
        h.Seconds(2.5f);
        Assert.Equal(1f, wheel.m_winSectors[3]!.Color.A, 3);
        wheel.RouletteRotatrComplete(5);
        Assert.Equal(0f, wheel.m_winSectors[3]!.Color.A, 3);
    }

    [Fact]
    public void Closing_slides_the_ad_panel_out_from_0_2_s_after_the_wheels_own_close_over_one_and_a_half_moves()
    {
        using var h = AdPanelWheelMap();
        var wheel = OpenWheel(h);
        var panel = wheel.m_showAdRootObj!;
        wheel.HandleButtonPress(wheel.m_closeButton!);
        // The wheel's close runs 0.2 s after the press and the panel waits 0.2 s more.
        h.Seconds(0.38f);
        Assert.Equal(0f, panel.LocalPosition.X, 1);
        // Ease-in back over 1.5 s pulls it back first: at 0.4 of its way it is 1600 x InBack(0.4).
        h.Seconds(0.62f);
        var x = 1600f * Eases.Evaluate(Ease.InBack, 0.4f);
        Assert.InRange(panel.LocalPosition.X, x - 3f, x + 3f);
    }
}
