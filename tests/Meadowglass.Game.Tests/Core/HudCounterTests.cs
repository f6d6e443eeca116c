/*
 * Drives the map HUD's coin and hearts counters, a progress bar and the dragon's fire trigger
 * frame by frame, and checks the texts, visibility and fill they end up with. A test usually sets
 * fields on the profile, builds the scene objects by hand, steps the runtime and reads the labels
 * or the draw list. The first step matters, as the counters write their texts then; later changes
 * show only after enough frames, or at once where the game code calls the counter itself. Expected
 * failures are found as messages in the runtime's log.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

public sealed class HudCounterTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private User U => _rt.User;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with its own runtime, a
    /// freshly loaded profile and the map as the board. The hearts counter needs that board:
    /// without it, its first frame logs an assertion.
    /// </summary>
    public HudCounterTests()
    {
        U.Load();
        _rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
    }

    public void Dispose() => _rt.Dispose();

    private static Text AddText(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent) { Size = new Vector2(300, 80) };
        return o.AddComponent<Text>();
    }

    /// <summary>The map's top HUD: a canvas with the coin and hearts counters and their children.</summary>
    private (HudTopCoins Coins, HudTopHearts Hearts, Text CoinText, Text Count, Text Time, SceneObject Infinity) BuildHud()
    {
        var hud = new SceneObject("HudLayer");
        hud.AddComponent<Canvas>();
        var coinsObj = new SceneObject("hud_coins", hud);
        var coinText = AddText(coinsObj, "text_label");
        new SceneObject("coin", coinsObj);
        var heartsObj = new SceneObject("hud_hearts", hud);
        var count = AddText(heartsObj, "text_label_count");
        var time = AddText(heartsObj, "text_label_time");
        var infinity = new SceneObject("infinity_sign", heartsObj);
        // The counters are added after their children, so the labels and the sign already exist
        // under the names the counters look for.
        var coins = coinsObj.AddComponent<HudTopCoins>();
        var hearts = heartsObj.AddComponent<HudTopHearts>();
        return (coins, hearts, coinText, count, time, infinity);
    }

    /// <summary>
    /// Turns seconds into frames of a 60th, rounded up: 0.5 s is 30 frames. StepWithProfile also
    /// runs the heart refill time down, which the plain Step does not, so texts checked after Play
    /// may be a second lower than the value that was set.
    /// </summary>
    private void Play(float seconds) => _rt.StepWithProfile((int)MathF.Ceiling(seconds * 60f));

    private IEnumerable<string?> DrawnTexts() =>
        _rt.Runtime.DrawList.Items.Where(i => i.Kind == DrawKind.Text).Select(i => i.Text);

    [Fact]
    public void Coins_count_up_and_show_grouped_by_three_in_the_draw_list()
    {
        // Both the owned and the drawn amount start at 995, so the counter has nothing to count
        // until AddCoins moves the target to 1005.
        U.m_coins = 995;
        U.m_coinsToDraw = 995;
        var hud = BuildHud();
        _rt.Step();
        Assert.Equal("995", hud.CoinText.Content);

        U.AddCoins(10);
        Play(0.5f);
        // The range leaves out 995 and 1005: after half a second the count must have begun but not
        // ended. The next 0.6 s bring it to its end, where the label gains its group space.
        Assert.InRange(hud.Coins.m_drawedCoinsCoint, 996, 1004);
        Play(0.6f);

        Assert.Equal("1 005", hud.CoinText.Content);
        Assert.Contains("1 005", DrawnTexts());
    }

    [Fact]
    public void The_coin_counter_keeps_its_count_without_a_profile_and_asserts_it()
    {
        U.m_coinsToDraw = 120;
        var hud = BuildHud();
        _rt.Step();
        Assert.Equal("120", hud.CoinText.Content);

        // Three stages of loss: without a profile a frame logs the assertion, a direct UpdateTexts
        // leaves the label alone, and without the app object a frame adds no further assertion.
        // The label keeps 120 throughout.
        _rt.App.m_user = null!;
        _rt.Step();
        Assert.True(_rt.LogContains("Coin counter without a profile"));
        hud.Coins.UpdateTexts();
        Assert.Equal("120", hud.CoinText.Content);

        Globals.gGameApp = null;
        var asserted = _rt.AssertionCount;
        _rt.Step();
        Assert.Equal(asserted, _rt.AssertionCount);
        Assert.Equal("120", hud.CoinText.Content);
    }

    // A coin counter on its own, its label showing the layout's placeholder.
    private static (HudTopCoins Coins, Text? Label) BuildCoinCounter(bool withLabel)
    {
        var coins = new SceneObject("hud_coins", new SceneObject("HudLayer"));
        // With no label the counter still has its coin child, so the missing text is the only
        // difference between the two variants.
        var label = withLabel ? AddText(coins, "text_label") : null;
        if (label != null) label.Content = "88 888";
        new SceneObject("coin", coins);
        return (coins.AddComponent<HudTopCoins>(), label);
    }

    [Fact]
    public void A_counter_started_without_a_profile_shows_0_in_place_of_its_layout_text()
    {
        var (_, label) = BuildCoinCounter(withLabel: true);
        // The profile goes before the first step, so the counter starts without ever having had an
        // amount to show. It must then write 0 over the placeholder, unlike a running counter,
        // which keeps its last count.
        _rt.App.m_user = null!;
        _rt.Step();
        Assert.Equal("0", label!.Content);
    }

    [Fact]
    public void A_coin_counter_without_its_label_is_asserted()
    {
        BuildCoinCounter(withLabel: false);
        _rt.Step();
        Assert.True(_rt.LogContains("Coin counter without text_label"));
    }

    /// <summary>
    /// Groups are counted from the right, so the first may be short: 12345 gives 12 and 345. Nine
    /// digits make three full groups with no space in front, and an empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("5", "5")]
    [InlineData("1234", "1 234")]
    [InlineData("12345", "12 345")]
    [InlineData("123456789", "123 456 789")]
    public void Digits_are_grouped_from_the_right(string text, string expected) =>
        Assert.Equal(expected, CommonFunctions.SeparateDigits(text));

    [Fact]
    public void Hearts_show_the_refill_time_until_full()
    {
        U.m_hearts = 4;
        // The fraction is dropped, not rounded: 899.5 s is 14 minutes (840 s) and 59 s.
        U.m_timeToChargeHeart = 899.5f;
        var hud = BuildHud();
        _rt.Step();

        Assert.Equal("4", hud.Count.Content);
        Assert.Equal("14:59", hud.Time.Content);
        Assert.False(hud.Infinity.ActiveSelf);
        Assert.Contains("14:59", DrawnTexts());

        U.m_hearts = 5;
        // More than half a second has to pass before the hearts counter refreshes by itself, hence
        // 0.6 s here and in the tests below.
        Play(0.6f);
        Assert.Equal("5", hud.Count.Content);
        Assert.Equal(_rt.App.GetGameText(HudTopHearts.FullTextId), hud.Time.Content);
    }

    [Fact]
    public void Unlimited_hearts_hide_the_count_and_show_the_sign()
    {
        U.m_unlimitedHeartsTimeLeft = 59;
        var hud = BuildHud();
        _rt.Step();

        Assert.Equal("00:59", hud.Time.Content);
        Assert.True(hud.Infinity.ActiveSelf);
        Assert.False(hud.Count.Owner.ActiveSelf);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void When_unlimited_hearts_run_out_the_count_and_refill_time_come_back()
    {
        U.m_hearts = 2;
        // The extra 0.9 s absorbs the time played: after about 0.6 s some 125.3 s are left, which
        // still reads 02:05.
        U.m_timeToChargeHeart = 125.9f; // runs on while the counter waits
        U.m_unlimitedHeartsTimeLeft = 30;
        var hud = BuildHud();
        _rt.Step();
        Assert.False(hud.Count.Owner.ActiveSelf);

        U.m_unlimitedHeartsTimeLeft = 0;
        Play(0.6f);

        Assert.True(hud.Count.Owner.ActiveSelf);
        Assert.False(hud.Infinity.ActiveSelf);
        Assert.Equal("2", hud.Count.Content);
        Assert.Equal("02:05", hud.Time.Content);

        // Unlimited hearts given again: the sign takes the count's place once more.
        U.m_unlimitedHeartsTimeLeft = 90;
        Play(0.6f);
        Assert.True(hud.Infinity.ActiveSelf);
        Assert.False(hud.Count.Owner.ActiveSelf);
        Assert.Equal("01:30", hud.Time.Content);
    }

    // "Twice a second" is more than half a second since the last refresh, not exactly half (frames of a quarter second).
    [Fact]
    public void The_hearts_texts_wait_for_more_than_half_a_second()
    {
        U.m_hearts = 3;
        U.m_timeToChargeHeart = 100f;
        var hud = BuildHud();
        _rt.Step();
        // The direct call restarts the wait, so the frames below are measured from here. Quarter
        // seconds add up exactly in floating point: two make 0.5, which is not yet enough, and the
        // third makes 0.75 and refreshes.
        hud.Hearts.UpdateTexts();
        U.m_timeToChargeHeart = 50f;

        _rt.Step(2, 0.25f);
        Assert.Equal("01:40", hud.Time.Content);
        _rt.Step(1, 0.25f);
        Assert.Equal("00:50", hud.Time.Content);
    }

    [Fact]
    public void The_hearts_texts_refresh_twice_a_second()
    {
        U.m_hearts = 3;
        U.m_timeToChargeHeart = 100f;
        var hud = BuildHud();
        _rt.Step();
        U.m_timeToChargeHeart = 50f;
        // At 0.4 s the label still holds the old 100 s. By 0.6 s it has refreshed, and the 50 s
        // have meanwhile run down to a little over 49.
        Play(0.4f);
        Assert.Equal("01:40", hud.Time.Content);
        Play(0.2f);
        Assert.Equal("00:49", hud.Time.Content);
    }

    [Fact]
    public void The_hearts_texts_refresh_every_frame_while_a_free_spin_boost_drains()
    {
        U.m_hearts = 3;
        U.m_timeToChargeHeart = 100f;
        var hud = BuildHud();
        _rt.Step();
        U.m_timeToChargeHeart = 50f;
        Globals.gNeedDecTimeToFreeSpin = 600f;
        // Two frames are far less than the usual half second, so a new text here can only come
        // from the per-frame refresh. Only its start is compared, which leaves open what follows
        // the seconds.
        Play(2f / 60f);
        Assert.StartsWith("00:49", hud.Time.Content);
    }

    /// <summary>
    /// Only the two largest units are shown, the second with two digits: 90061 s is 1 day and 1
    /// hour, and the left-over minute and second are dropped. From one hour down to one minute less
    /// than a day it is hours and minutes, below an hour minutes and seconds. The lambda puts each
    /// text id in angle brackets, so the expected string shows which id follows which number.
    /// </summary>
    [Theory]
    [InlineData(86400 + 3600 + 60 + 1, "1 <720> 01 <723>")]
    [InlineData(3 * 86400 + 23 * 3600, "3 <720> 23 <723>")]
    [InlineData(86400, "1 <720> 00 <723>")]
    [InlineData(86399, "23 <723> 59 <724>")]
    [InlineData(7260, "2 <723> 01 <724>")]
    [InlineData(3600, "1 <723> 00 <724>")]
    [InlineData(3599, "59:59")]
    [InlineData(59, "00:59")]
    public void Unlimited_hearts_time_uses_days_hours_or_minutes(int seconds, string expected) =>
        Assert.Equal(expected, HudTopHearts.FormatUnlimitedTime(seconds, id => $"<{id}>"));

    /// <summary>
    /// There is no hour part here: 3725 s is 62 full minutes (3720 s) and 5 s. Fractions of a
    /// second are cut off.
    /// </summary>
    [Theory]
    [InlineData(3725f, "62:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0f, "00:00")]
    public void Refill_times_show_as_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, CommonFunctions.ConvertFloatToTimeStr(seconds));

    [Fact]
    public void A_hearts_counter_off_the_map_is_asserted()
    {
        _rt.App.m_board = null;
        BuildHud();
        _rt.Step();
        Assert.True(_rt.LogContains("Hearts counter outside the map"));
    }

    // A dialog of the task's or the wheel's kind that is of another class gets no refresh and is asserted.
    [Theory]
    [InlineData(DialogTypes.TASK_DIALOG, "A task dialog that is not a TaskDialog")]
    [InlineData(DialogTypes.ROULETTE_DIALOG, "A prize wheel dialog that is not a RouletteDialog")]
    public void A_map_dialog_of_the_wrong_class_is_asserted_by_the_hearts_refresh(DialogTypes type, string message)
    {
        BuildHud();
        var stray = new SceneObject("stray_dialog").AddComponent<WaitDialog>();
        // The type says task or wheel while the object is a WaitDialog, so the refresh finds a
        // dialog by its type and then fails to treat it as the matching class.
        stray.m_dialogType = type;
        _rt.App.m_dialogs.Add(stray);
        Play(0.6f);
        Assert.True(_rt.LogContains(message), message);
    }

    /// <summary>
    /// The image child must be there under this name before SetProgress runs, or the bar logs an
    /// assertion. It starts empty, so any fill read later comes from SetProgress.
    /// </summary>
    private static ProgressBar BuildBar(ProgressBarType type, float width = 300f)
    {
        var bar = new SceneObject("bar");
        var image = new SceneObject("imageProgress", bar) { Size = new Vector2(width, 40) }.AddComponent<Image>();
        image.FillAmount = 0f;
        var pb = bar.AddComponent<ProgressBar>();
        pb.Type = type;
        return pb;
    }

    [Fact]
    public void A_reversed_bar_keeps_its_filled_end_on_the_right()
    {
        var bar = BuildBar(ProgressBarType.HORIZONTAL_REVERS);
        bar.SetProgress(0.5f, false, 1f);
        // 150 is half of BuildBar's default width of 300, so this value depends on that width. The
        // fill is not tweened here and can be read without a step.
        Assert.Equal(-150f, bar.m_progressImage!.Owner.LocalPosition.X);
        Assert.Equal(0.5f, bar.m_progressImage.FillAmount);
    }

    [Fact]
    public void A_second_tweened_fill_continues_from_where_the_first_is()
    {
        var bar = BuildBar(ProgressBarType.HORIZONTAL);
        bar.SetProgress(1f, true, 1f);
        _rt.Step(12); // 0.2 s of 0.4
        var midway = bar.m_progressImage!.FillAmount;
        Assert.InRange(midway, 0.4f, 0.6f);

        bar.SetProgress(0.25f, true, 1f);
        _rt.Step();
        // One frame into the second tween the fill must lie at or below the midway value: it heads
        // down from there and does not jump to the first target of 1. Thirty more frames, half a
        // second, outlast the tween, after which its descriptor is cleared.
        Assert.InRange(bar.m_progressImage.FillAmount, 0.25f, midway);
        _rt.Step(30);
        Assert.Equal(0.25f, bar.m_progressImage.FillAmount, 4);
        Assert.Null(bar.m_activeTweenDesc);
    }

    [Fact]
    public void A_bar_without_its_image_is_asserted()
    {
        new SceneObject("bar").AddComponent<ProgressBar>().SetProgress(0.5f, true, 1f);
        Assert.True(_rt.LogContains("ImageProgress object not found"));
    }

    [Fact]
    public void The_dragon_breathes_fire_at_most_every_20_seconds()
    {
        var dragon = new SceneObject("adventure_button_dragon");
        var animator = dragon.AddComponent<Animator>();
        // A transition without its state: the trigger stays set for the test to read.
        animator.Controller.Transitions.Add(new AnimatorTransition("fire", null, "fire"));
        var anim = dragon.AddComponent<AnimEnd>();
        var fires = 0;
        // Far enough back that the first fire passes the gap check whichever second it comes in.
        var lastFire = -100;
        for (var i = 0; i < 400; i++)
        {
            _rt.Step(dt: 1f);
            anim.EndAnim("adventure_button_dragon");
            if (animator.IsTriggerSet("fire"))
            {
                Assert.True(i - lastFire > 20, $"fired again after {i - lastFire} s");
                fires++;
                lastFire = i;
                animator.ResetTrigger("fire");
            }
            anim.EndAnim("other_clip");
            Assert.False(animator.IsTriggerSet("fire"));
        }
        // The gap must be more than 20 s, so fires are at least 21 steps apart and 400 steps hold
        // at most 20 (steps 0, 21 and so on to 399). The lower bound leaves room for unlucky
        // draws.
        Assert.InRange(fires, 5, 20);
    }

    [Theory]
    // the draw of 0..99, seconds since the last fire -> fires
    [InlineData(69, 99f, false)]
    [InlineData(70, 99f, true)]
    [InlineData(71, 99f, true)]
    [InlineData(99, 20f, false)]
    [InlineData(99, 20.5f, true)]
    public void The_dragon_fires_on_a_draw_of_70_or_more_once_20_seconds_have_passed(int draw, float since, bool fires)
    {
        var dragon = new SceneObject("adventure_button_dragon");
        var animator = dragon.AddComponent<Animator>();
        animator.Controller.Transitions.Add(new AnimatorTransition("fire", null, "fire"));
        var anim = dragon.AddComponent<AnimEnd>();
        anim.m_timeFromLastSwitch = since;
        // Searches for a seed whose first draw from 0..99 is the wanted number, then seeds the
        // game's generator with it. This holds only while EndAnim's first draw uses the same
        // range; another draw before it would shift the result.
        Rng.Seed(Enumerable.Range(0, 5000).First(seed => new RandomSource(seed).Range(0, 100) == draw));

        anim.EndAnim("adventure_button_dragon");

        Assert.Equal(fires, animator.IsTriggerSet("fire"));
    }

    [Fact]
    public void A_heart_added_or_taken_shows_on_the_maps_counter_at_once()
    {
        var hud = BuildHud();
        _rt.Step();
        ((MapBoard)_rt.App.m_board!).m_hudTopHearts = hud.Hearts;
        U.m_hearts = 1;

        // No frame runs between these calls and the checks, so the new count must be written by
        // AddHearts and DecreaseHeart themselves, through the counter registered on the board.
        U.AddHearts(2);
        Assert.Equal("3", hud.Count.Content);
        U.DecreaseHeart();
        Assert.Equal("2", hud.Count.Content);
    }
}
