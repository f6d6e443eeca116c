/*
 * Drives a whole map through MapHost, enables the starter offer, which then stands in
 * Globals.gActiveOffer, and steps frames to see how the map reacts. A new offer carries
 * m_needShowOfferDialog; when nothing stands in the way, the map opens the shop, clears that mark
 * and makes the button in the same frame. An open or closing dialog or a star flight holds the
 * shop back, so the map has to be settled before an offer is enabled. Other tests start from a
 * resting button and follow its countdown, its leaving and its fairy, and two look at the shop-ad
 * mark on the coins counter instead.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The running offer's button on the map: when it is made, where it slides in and out, and its face.</summary>
public sealed class OfferButtonTests
{
    // Level 10 of location 2 won: the timed task runs, so its button is on the map too.
    private static MapHost QuietMap((int, int)? screen = null) =>
        new(new Dictionary<string, string> { ["update_str"] = "503", ["lr_2_10"] = "1", ["was_task_tutor"] = "yes" }, screen: screen);

    /// <summary>
    /// Has to run before an offer is enabled: a dialog still on the map would keep the shop
    /// waiting.
    /// </summary>
    private static void Settle(MapHost h)
    {
        DueDialogTests.Chain(h.App);
        h.App.Seconds(1.5f);
    }

    // The starter offer's shop came and went: its button rests on the map.
    private static MapHost MapWithOfferButton()
    {
        var h = QuietMap();
        Settle(h);
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        h.App.Frames(1);
        h.App.App.GetDialog(DialogTypes.STORE_DIALOG)!.Close(1f, 0f);
        // Long enough for the button's 0.8 s slide to end as well, so a test can take its position
        // as the resting place.
        h.App.Seconds(2f);
        return h;
    }

    /// <summary>
    /// At 1440 high the scale is 1440 / 1920 = 0.75, which gives x = 540 - 90 = 450 and y = 720 -
    /// 97.5 - 315 = 307.5.
    /// </summary>
    [Theory]
    // The button's own 240 x 260 at the right edge: (W/2 - 120 s, H/2 - 130 s - 420 s); the task button 280 s lower.
    [InlineData(1080, 1920, 1f, 420f, 410f)]
    [InlineData(1080, 1440, 0.75f, 450f, 307.5f)]
    public void A_new_offer_opens_the_shop_and_its_button_slides_in_from_the_right_in_point_eight_seconds(int screenW, int screenH, float s, float x, float y)
    {
        using var h = QuietMap((screenW, screenH));
        Settle(h);
        var map = h.Map;
        var task = map.m_taskButton!;
        // Read before the offer exists, because the task button has already moved down to make
        // room by the frame that makes the offer button.
        var taskY = task.LocalPosition.Y;
        Assert.Null(map.m_activeOfferButton);

        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var offer = Globals.gActiveOffer!;
        h.App.Frames(1);
        Assert.NotNull(h.App.App.GetDialog(DialogTypes.STORE_DIALOG));
        Assert.False(offer.m_needShowOfferDialog);
        var button = map.m_activeOfferButton!;
        Assert.Equal("offer_button", button.Name);
        Assert.Same(map.m_hudUpLayer, button.Parent);
        Assert.Equal(new Vector3(s, s, 1f), button.LocalScale);
        Assert.Equal(h.App.App.GetGameText(offer.m_headerText), button.FindChild("text_label_header")!.GetComponent<Text>()!.Content);
        Assert.Equal(MapBoard.OfferTimeText((int)offer.m_workTimeLeft, h.App.App.GetGameText), LevelFlowHost.Label(button));
        var fairy = button.FindChild("fairy_win")!;
        // The animator may already have used the trigger up, so being in the stay state counts as
        // well.
        Assert.True(fairy.GetComponent<Engine.Animation.Animator>()!.IsTriggerSet("fairy_offer_stay_2") || LevelFlowHost.State(fairy) == "stay");
        Assert.Equal(taskY - 280f * s, task.LocalPosition.Y);

        // It starts a screen's width to the right and is in place 0.8 s later.
        Assert.InRange(button.LocalPosition.X, x + Globals.gGameWidth - 5f, x + Globals.gGameWidth);
        Assert.Equal(y, button.LocalPosition.Y);
        h.App.Seconds(0.4f);
        Assert.InRange(button.LocalPosition.X, x + 1f, x + Globals.gGameWidth - 1f);
        // 0.4 + 0.45 s goes past the 0.8 s of the slide, after which the position is exact.
        h.App.Seconds(0.45f);
        Assert.Equal(new Vector3(x, y, 0f), button.LocalPosition);
    }

    [Theory]
    // With a dialog open the shop waits; a button is made only for an offer whose time is up.
    [InlineData(7200f, false)]
    [InlineData(0f, true)]
    public void While_a_dialog_is_open_the_shop_waits_and_a_button_comes_only_for_an_offer_whose_time_is_up(float timeLeft, bool button)
    {
        using var h = QuietMap();
        Settle(h);
        var map = h.Map;
        var info = h.App.App.CreateInfoDialog(1, "");
        Assert.NotNull(info);
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var offer = Globals.gActiveOffer!;
        // Set before the next frame, so the map does not step with the time the offer was enabled
        // with.
        offer.m_workTimeLeft = timeLeft;
        h.App.Seconds(0.5f);
        Assert.Null(h.App.App.GetDialog(DialogTypes.STORE_DIALOG));
        // Both rows still owe the shop; whether there is a button depends on the time left alone.
        Assert.True(offer.m_needShowOfferDialog);
        Assert.Equal(button, map.m_activeOfferButton != null);
    }

    [Fact]
    public void Under_an_open_dialog_an_offers_button_comes_on_the_frame_its_time_runs_out()
    {
        using var h = QuietMap();
        Settle(h);
        var map = h.Map;
        Assert.NotNull(h.App.App.CreateInfoDialog(1, ""));
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var offer = Globals.gActiveOffer!;
        // Two frames' worth: the first frame leaves one Dt and the second brings the time to
        // exactly 0.
        offer.m_workTimeLeft = 2 * Core.AppHost.Dt;
        h.App.Frames(1);
        Assert.Null(map.m_activeOfferButton);
        h.App.Frames(1);
        Assert.Equal(0f, offer.m_workTimeLeft);
        Assert.NotNull(map.m_activeOfferButton);
        Assert.Null(h.App.App.GetDialog(DialogTypes.STORE_DIALOG));
    }

    [Fact]
    public void A_new_offers_shop_waits_for_a_closing_dialog_to_be_gone()
    {
        using var h = QuietMap();
        Settle(h);
        var info = h.App.App.CreateInfoDialog(1, "")!;
        h.App.Seconds(1f);
        info.Close(0.5f, 0f);
        h.App.Frames(1);
        // The dialog is on its way out but not gone, and the next two frames show that it still
        // holds the shop back.
        Assert.True(info.IsOnClose);
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        h.App.Frames(2);
        Assert.Null(h.App.App.GetDialog(DialogTypes.STORE_DIALOG));
        Assert.True(Globals.gActiveOffer!.m_needShowOfferDialog);
        h.App.Until(() => h.App.App.GetDialog(DialogTypes.STORE_DIALOG) != null, 2f, "the shop");
        Assert.Null(h.App.App.GetDialog(DialogTypes.INFO_DIALOG));
    }

    [Fact]
    public void A_star_flight_to_the_chest_keeps_the_shop_of_a_new_offer_waiting()
    {
        using var h = QuietMap();
        Settle(h);
        var map = h.Map;
        // Set by hand in place of a real star flight. It holds back the shop and the button
        // together, and clearing it lets both come on the next frame.
        map.m_wasFlyStarsFromLevelIconToChest = true;
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        h.App.Seconds(0.5f);
        Assert.Null(h.App.App.GetDialog(DialogTypes.STORE_DIALOG));
        Assert.Null(map.m_activeOfferButton);
        map.m_wasFlyStarsFromLevelIconToChest = false;
        h.App.Frames(1);
        Assert.NotNull(h.App.App.GetDialog(DialogTypes.STORE_DIALOG));
        Assert.NotNull(map.m_activeOfferButton);
    }

    [Fact]
    public void The_map_with_its_offer_task_and_chest_buttons_is_built_without_a_soft_assertion()
    {
        using var h = MapWithOfferButton();
        var map = h.Map;
        // Without these three checks an empty assertion log could just mean that a button was
        // never built.
        Assert.NotNull(map.m_activeOfferButton);
        Assert.NotNull(map.m_taskButton);
        Assert.NotNull(map.m_chestIconAnimator);
        Assert.Empty(h.App.Runtime.LogSink.SoftAssertions());
    }

    [Fact]
    public void The_offer_buttons_time_counts_down_with_the_offer()
    {
        using var h = MapWithOfferButton();
        var offer = Globals.gActiveOffer!;
        // After 2 s about 63.9 is left, which counts as 63 whole seconds, so the label may show 63
        // or still 64.
        offer.m_workTimeLeft = 65.9f;

        h.App.Seconds(2f);

        // The map refreshes it twice a second, so it may lag the clock by one second.
        var left = (int)offer.m_workTimeLeft;
        Assert.InRange(left, 60, 64);
        Assert.Contains(LevelFlowHost.Label(h.Map.m_activeOfferButton),
            new[] { MapBoard.OfferTimeText(left, h.App.App.GetGameText), MapBoard.OfferTimeText(left + 1, h.App.App.GetGameText) });
    }

    [Fact]
    public void An_ended_offers_button_glides_a_screens_width_right_in_a_second_and_goes_while_the_task_button_stays()
    {
        using var h = MapWithOfferButton();
        var map = h.Map;
        // Kept here because the map drops its own reference on the next frame, while the object
        // lives on until its glide ends.
        var button = map.m_activeOfferButton!;
        var place = button.LocalPosition;
        var taskAt = map.m_taskButton!.LocalPosition;

        Globals.gActiveOffer = null;
        h.App.Frames(1);
        Assert.Null(map.m_activeOfferButton);
        h.App.Seconds(0.5f);
        Assert.InRange(button.LocalPosition.X, place.X + 1f, place.X + Globals.gGameWidth - 1f);
        h.App.Seconds(0.4f);
        Assert.True(button.IsAlive);
        // 0.5 + 0.4 + 0.15 s and the first frame come to just over the one second of the glide.
        h.App.Seconds(0.15f);
        Assert.False(button.IsAlive);
        // The task button does not move back up into the free place.
        Assert.Equal(taskAt, map.m_taskButton!.LocalPosition);
    }

    [Fact]
    public void The_offer_fairy_fades_back_in_over_half_a_second_when_the_picker_closes()
    {
        using var h = MapWithOfferButton();
        var map = h.Map;
        var fairy = map.m_activeOfferButton!.FindChild("fairy_win")!.GetComponent<Image>()!;
        map.EnableSelectBackMode();
        h.App.Seconds(0.6f);
        Assert.Equal(0f, fairy.Color.A);
        map.DisableSelectBackMode();
        h.App.Seconds(0.25f);
        Assert.InRange(fairy.Color.A, 0.3f, 0.7f);
        h.App.Seconds(0.3f);
        Assert.Equal(1f, fairy.Color.A);
    }

    [Fact]
    public void The_frame_step_looks_at_the_shop_ad_again_only_on_every_five_hundredth_frame()
    {
        // Rewarded ads are open to the player; a shop ad was just watched and its cool-down runs for 2 s more.
        using var h = new MapHost(new Dictionary<string, string> { ["update_str"] = "503", ["lr_2_7"] = "1", ["was_store_ad_tutor"] = "yes" },
            beforeMap: () => Globals.gStoreAdPanleInfo!.m_timeLeftToCanShowAd = 2f);
        var map = h.Map;
        var marker = map.m_hudTopCoins!.Owner.FindChild("ad_ready")!;
        Assert.False(marker.ActiveSelf);
        h.App.Seconds(2.5f);
        // The cool-down is over and the mark is due, but it stays hidden until the map looks
        // again.
        Assert.True(map.IsAdAvailableMarkerShouldShownOnStoreButton());
        // The frame before the 500th, then the 500th.
        var before = 499 - Math.Abs(map.m_updateCnt) % 500;
        // With the counter at 650, for example, 499 - 150 = 349 frames lead to 999 and one more to
        // 1000. The range leaves out a counter that stands on a multiple of 500 or one frame short
        // of it.
        Assert.InRange(before, 1, 498);
        h.App.Frames(before);
        Assert.False(marker.ActiveSelf);
        h.App.Frames(1);
        Assert.True(marker.ActiveSelf);
    }

    [Fact]
    public void An_offer_button_without_its_fairy_is_reported_when_the_picker_opens_and_closes_and_the_picker_works()
    {
        using var h = MapWithOfferButton();
        var map = h.Map;
        map.m_activeOfferButton!.FindChild("fairy_win")!.Name = "gone";
        var before = h.App.AssertionCount;
        map.EnableSelectBackMode();
        h.App.Seconds(1f);
        Assert.True(map.m_inSelectMapBackMode);
        map.DisableSelectBackMode();
        h.App.Seconds(1f);
        Assert.False(map.m_inSelectMapBackMode);
        // One report when the picker opens and one when it closes, with none added by the frames
        // between.
        Assert.Equal(2, h.App.AssertionCount - before);
    }

    [Fact]
    public void The_coins_counter_marks_a_ready_shop_ad_only_while_an_ad_is_loaded()
    {
        using var s = new Shop.ShopScene(new Dictionary<string, string> { ["lr_2_7"] = "1" });
        var map = (MapBoard)s.Host.Board!;
        var marker = map.m_hudTopCoins!.Owner.FindChild("ad_ready")!;
        // Called directly, so the test need not wait for the frame step's five-hundredth frame.
        map.UpdateStoreAdAvailableMarker();
        Assert.True(marker.ActiveSelf);
        // The next rewarded ad fails to load: nothing to watch, no mark.
        s.Ads.LoadOutcomes.Default = Engine.Services.AdLoadOutcome.Failed;
        // The outcome is set first because it decides the load this call starts; the half second
        // after it gives the load time to fail.
        s.App.CreateAndLoadRewardedAdObject();
        s.Seconds(0.5f);
        Assert.False(s.App.IsAdAvailable(false));
        map.UpdateStoreAdAvailableMarker();
        Assert.False(marker.ActiveSelf);
    }
}
