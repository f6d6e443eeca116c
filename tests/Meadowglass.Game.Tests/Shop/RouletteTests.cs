using System.Numerics;
using Meadowglass.Engine;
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
        h.Seconds(0.3f);
        Assert.InRange(highlight.Color.A, 0f, 0.15f);
        Assert.Equal("", FloatingTexts.Shown(h.Game, "not_enought_text"));
        h.Seconds(0.25f);
        Assert.Equal("+" + shown, FloatingTexts.Shown(h.Game, "not_enought_text"));
        h.Seconds(1.2f);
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
        Assert.Equal(h.Text(21), FloatingTexts.Shown(h.Game, "free_spin_text"));
        h.Seconds(1.8f);
        Assert.True(wheel.m_inSpinProcess);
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
}
