/*
 * Drives a live map through its delayed press path and checks what each button leads to. AtRest
 * starts a MapHost and waits until the map is quiet; Dispatch then fills the map's two
 * pending-press fields and runs time until the map consumes them. The outcome is read from the
 * dialog list, the picker flag, the shown location or Globals.gGameBoardId. Offers, tasks and the
 * chosen level live in static Globals, so a test sets them before the step that reads them. Tests
 * about the exact dispatch frame write the two pending fields themselves.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>What a map press does once it is dispatched, button by button, and when the map takes taps at all.</summary>
public sealed class MapPressTests : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can end the host the test started. AtRest overwrites it, so a test
    /// should call AtRest once.
    /// </summary>
    private MapHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Flags passed in replace the default set and are not merged with it, which is why the offer
    /// tests repeat lr_1_2 and update_str.
    /// </summary>
    private MapHost AtRest(Dictionary<string, string>? flags = null, Action? beforeMap = null)
    {
        var h = _host = new MapHost(flags ?? new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503" }, beforeMap: beforeMap);
        // Both conditions are needed: a listed dialog or a running lock makes the map refuse taps,
        // and a dialog left from the start would spoil the tests that compare the whole dialog
        // list.
        h.App.Until(() => h.App.App.m_dialogs.Count == 0 && h.Map.m_lockMouseInputTime <= 0f, 5f, "the map at rest");
        return h;
    }

    /// <summary>A press scheduled as the press handler schedules it, then its dispatch 0.15 s later.</summary>
    private static void Dispatch(MapHost h, SceneObject button)
    {
        // Writing the fields directly skips the tap checks, so a test can have a press pending
        // even while the map is locked.
        h.Map.m_delayedButtonPressObject = button;
        h.Map.m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        // 0.2 s outlasts the 0.15 s wait and leaves 0.05 s after the dispatch; the arrow test
        // counts on that remainder.
        h.App.Seconds(0.2f);
    }

    /// <summary>Location 1 won with its end chest taken: location 2 is the furthest open one, and a map entered after a level of location 1 shows 1.</summary>
    private static Dictionary<string, string> LocationTwoOpen()
    {
        // Keys read lr_location_level, so this gives all 21 levels of location 1 a result of 3.
        var flags = Enumerable.Range(1, 21).ToDictionary(l => $"lr_1_{l}", _ => "3");
        flags["level_chest"] = "1";
        flags["location_presentation"] = "2";
        flags["update_str"] = "503";
        return flags;
    }

    /// <summary>
    /// Joins every text found under the root, so a test can look for a notice without knowing which
    /// label holds it.
    /// </summary>
    private static string Texts(SceneObject root) => string.Join("|", root.GetComponentsInChildren<Text>(true).Select(t => t.Content));

    /// <summary>
    /// Three buttons share STORE_DIALOG, so the name tells the cases apart. It must match an arm of
    /// the switch in the test: "more games" has none and takes the default arm, as would a misspelt
    /// name.
    /// </summary>
    public static TheoryData<string, DialogTypes> Buttons => new()
    {
        { "options", DialogTypes.OPTIONS_DIALOG },
        { "wheel", DialogTypes.ROULETTE_DIALOG },
        { "hearts", DialogTypes.STORE_DIALOG },
        { "coins", DialogTypes.STORE_DIALOG },
        { "offer", DialogTypes.STORE_DIALOG },
        { "task", DialogTypes.TASK_DIALOG },
        { "more games", DialogTypes.MORE_GAMES_DIALOG },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_side_or_bottom_button_opens_its_dialog(string name, DialogTypes opens)
    {
        var task = new GameTask();
        // Asserted up front, so that a string that does not load fails here and not later as a
        // missing task button.
        Assert.True(task.LoadFromSerializedString("cl_1_7_70_5_7390"));
        var h = AtRest(new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503", ["last_enabled_offer"] = CommonFunctions.StarterSku },
            () =>
            {
                // The task and the offer are set for every case, before the map exists, so that
                // one setup serves all seven buttons.
                Globals.gActiveTask = task;
                Globals.gActiveOffer = new OfferInfo { m_sku = CommonFunctions.StarterSku, m_workTimeLeft = 1000f };
            });
        var map = h.Map;
        var button = name switch
        {
            "options" => map.m_optionsButton,
            "wheel" => map.m_rouletteButton,
            "hearts" => map.m_buyHeartsButton,
            "coins" => map.m_buyCoinsButton,
            "offer" => map.m_activeOfferButton,
            "task" => map.m_taskButton,
            _ => map.m_moreGamesButton,
        };
        Dispatch(h, button!);
        // Comparing the whole list also fails when a second dialog opens beside the expected one.
        Assert.Equal(new[] { opens }, h.App.App.m_dialogs.Select(d => d.Type));
        // From the map, the options have no way back to it.
        if (opens == DialogTypes.OPTIONS_DIALOG)
            Assert.False(Assert.IsType<OptionsDialog>(h.App.App.GetDialog(opens)).m_toMapButton!.ActiveSelf);
    }

    [Theory]
    // Ended well before the press lands, or in the frame it lands, before the button has gone: that press is reported.
    [InlineData(false)]
    [InlineData(true)]
    public void The_offer_button_pressed_after_its_offer_ended_opens_nothing(bool inTheDispatchFrame)
    {
        var h = AtRest(new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503", ["last_enabled_offer"] = CommonFunctions.StarterSku },
            () => Globals.gActiveOffer = new OfferInfo { m_sku = CommonFunctions.StarterSku, m_workTimeLeft = 1000f });
        var button = h.Map.m_activeOfferButton!;
        // Taken after the map has come to rest, so that only reports made by this press are
        // counted.
        var before = h.App.AssertionCount;
        Globals.gActiveOffer = null;
        if (inTheDispatchFrame)
        {
            h.Map.m_delayedButtonPressObject = button;
            // Half a frame of wait runs out in the very next frame, so the dispatch meets the
            // button before the map has had a frame to remove it. With the full 0.15 s, several
            // frames pass first and the press is dropped without a report.
            h.Map.m_timeToHandleDelayedButtonPress = AppHost.Dt / 2;
            h.App.Seconds(0.2f);
        }
        else Dispatch(h, button);
        Assert.Empty(h.App.App.m_dialogs);
        Assert.Equal(inTheDispatchFrame ? 1 : 0, h.App.AssertionCount - before);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 19 stars give the notice, 20 open the chest.
    /// </summary>
    [Theory]
    [InlineData(19, DialogTypes.INFO_DIALOG)]
    [InlineData(20, DialogTypes.CHEST_DIALOG)]
    public void The_star_chest_answers_with_its_notice_below_twenty_stars_and_opens_from_twenty(int stars, DialogTypes opens)
    {
        var h = AtRest();
        var map = h.Map;
        h.App.App.m_user.SetFlag("chest_stars", stars.ToString(CultureInfo.InvariantCulture));
        // The flag changes after the map was built, so the chest's animation has to be refreshed
        // by hand; the frames that follow let the animator enter its state before its name is
        // read.
        map.UpdateChestButtonAnim();
        h.App.Frames(2);
        var before = map.m_chestIconAnimator!.CurrentStateName;
        Dispatch(h, map.m_chestButton!);
        var dialog = h.App.App.GetDialog(opens)!;
        if (opens == DialogTypes.INFO_DIALOG) Assert.Contains(h.App.App.GetGameText(MapBoard.ChestNotFullTextId), Texts(dialog.Owner));
        // The charged chest turns back to its resting look while its dialog is open.
        else Assert.Equal(("charged", "stay"), (before, map.m_chestIconAnimator.CurrentStateName));
    }

    /// <summary>
    /// The same button works as a toggle, so the second press must undo what the first one did.
    /// </summary>
    [Fact]
    public void The_map_button_opens_the_picker_and_closes_it_again()
    {
        var h = AtRest();
        var map = h.Map;
        Dispatch(h, map.m_mapButton!);
        Assert.True(map.m_inSelectMapBackMode);
        h.App.Seconds(1f);
        Dispatch(h, map.m_mapButton!);
        Assert.False(map.m_inSelectMapBackMode);
    }

    /// <summary>
    /// With location 2 the furthest open, card 1 is already shown and only closes the picker, card
    /// 2 switches and closes it, card 3 is locked and answers with a notice over the open picker,
    /// and card 38 leaves the picker open without that notice.
    /// </summary>
    [Theory]
    // The card pressed (location, 38 is the coming-soon card), then the location shown and whether the picker stays open.
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(38, 1, true)]
    public void A_picker_card_closes_the_picker_switches_to_its_open_location_or_answers_as_its_location_is(int card, int shown, bool open)
    {
        var h = AtRest(LocationTwoOpen());
        var map = h.Map;
        Assert.Equal(1, map.m_activeBackId);
        // Held to compare by identity later: a rebuilt row has new icon objects, even where they
        // look the same.
        var icon = h.Icon(1);
        Dispatch(h, map.m_mapButton!);
        h.App.Seconds(1f);
        // Cards count from 1 and the list from 0, so card 38 is entry 37.
        Dispatch(h, map.m_selectBackButtons[card - 1]);
        h.App.Seconds(1f);
        Assert.Equal(shown, map.m_activeBackId);
        // Only a switch builds the row anew.
        Assert.Equal(shown == 1, icon.IsAlive && h.Icon(1) == icon);
        Assert.Equal(open, map.m_inSelectMapBackMode);
        Assert.Equal(card == 3, h.IsOpen(DialogTypes.INFO_DIALOG));
    }

    [Fact]
    public void A_level_press_pending_under_a_lock_goes_through_once_the_stars_have_set_their_mark()
    {
        var h = AtRest();
        var map = h.Map;
        // Three seconds outlast both rounds of 0.2 s, so the star flight is still running at each
        // dispatch.
        map.m_inFlyStarsAndMoveActiveLevelIconProccesTimeLeft = 3f;
        // The chest has to come first: the dialog the level icon opens stays listed and would make
        // the check for an empty list fail.
        foreach (var (button, opens) in new[] { (map.m_chestButton!, false), (h.Icon(1), true) })
        {
            // Renewed in each round and longer than the 0.2 s Dispatch runs, so the lock still
            // holds when the press falls due.
            map.m_lockMouseInputTime = 1f;
            Dispatch(h, button);
            Assert.Equal(opens, h.App.App.m_dialogs.Count > 0);
        }
        // Level 1 shows that the dialog came from the level icon and not from a late chest press.
        Assert.Equal(1, Globals.gGameBoardId);
    }

    [Fact]
    public void An_arrow_darkens_the_screen_for_half_a_second_switches_behind_it_and_lifts_it_again()
    {
        var h = AtRest(LocationTwoOpen());
        var map = h.Map;
        var backdrop = h.App.App.m_dialogsLayerDarkImage!;
        Dispatch(h, map.m_nextLocationButton!);
        Assert.Equal(1f, map.m_lockMouseInputTime, 1);
        // The dispatch took 0.05 s of the darkening's 0.5 s.
        h.App.Seconds(0.4f);
        // 0.45 s into the darkening the old location must still stand; the next 0.1 s passes the
        // 0.5 s mark and brings the switch.
        Assert.Equal(1, map.m_activeBackId);
        h.App.Seconds(0.1f);
        Assert.Equal(2, map.m_activeBackId);
        // The backdrop waits 0.15 s and lifts over 0.5 s.
        h.App.Seconds(0.55f);
        // About 0.6 s after the switch, 0.15 s of waiting and 0.45 s of the 0.5 s lift are over,
        // so the backdrop is faint but not yet gone. Another 0.2 s takes it past the end.
        Assert.InRange(backdrop.Color.A, 0.001f, 0.9f);
        h.App.Seconds(0.2f);
        Assert.Equal(0f, backdrop.Color.A, 2);
    }

    /// <summary>
    /// Each condition is broken alone and restored before the next, so a failure points to one
    /// cause.
    /// </summary>
    [Fact]
    public void The_map_takes_taps_only_unlocked_with_no_dialog_listed_and_not_on_a_faded_button_and_rests_only_when_nothing_moves_or_is_due()
    {
        var h = AtRest();
        var map = h.Map;
        Assert.True(map.TakesTaps);
        Assert.True(map.IsAtRest);
        Assert.True(map.TakesTapOn(map.m_chestButton!, default));

        map.m_lockMouseInputTime = 0.5f;
        Assert.False(map.TakesTaps);
        map.m_lockMouseInputTime = 0f;

        // The button may have no CanvasGroup of its own, and its opacity is what the tap check
        // reads here.
        var group = map.m_chestButton!.GetComponent<CanvasGroup>() ?? map.m_chestButton.AddComponent<CanvasGroup>();
        group.Alpha = 0.4f;
        Assert.False(map.TakesTapOn(map.m_chestButton, default));
        // Half faded still counts as shown.
        group.Alpha = 0.5f;
        Assert.True(map.TakesTapOn(map.m_chestButton, default));
        group.Alpha = 1f;

        var info = h.App.App.CreateInfoDialog(MapBoard.ChestNotFullTextId, "")!;
        Assert.False(map.TakesTaps);
        info.Close(0.5f, 0f);
        h.App.Frames(2);
        // Still closing: still listed.
        Assert.False(map.TakesTaps);
        h.App.Until(() => h.App.App.GetDialogsCount(false) == 0, 3f, "the notice gone");
        Assert.True(map.TakesTaps);

        map.m_needTryOpenOtherNeededDialogOnStart = true;
        Assert.False(map.IsAtRest);
        map.m_needTryOpenOtherNeededDialogOnStart = false;
        map.m_inSwipeProcces = true;
        Assert.False(map.IsAtRest);
        map.m_inSwipeProcces = false;
    }

    [Fact]
    public void While_the_scene_changes_the_map_neither_drags_its_row_nor_handles_a_pending_press()
    {
        var h = AtRest();
        var map = h.Map;
        var host = h.App.Host;
        // Twenty stars make the chest ready to open, so an empty dialog list at the end means the
        // press was held back and not that it had nothing to open.
        h.App.App.m_user.SetFlag("chest_stars", "20");
        map.m_delayedButtonPressObject = map.m_chestButton;
        map.m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        Globals.gGameBoardId = 2;
        h.App.App.StartLoadScene("game");
        var before = map.m_selectLevelButtonsShift;
        var end = h.DragLeftFromMiddle(10);
        host.PointerUp(end.X, end.Y);
        h.App.Seconds(0.3f);
        // Confirms that the scene change was still running; had it ended, the unchanged row and
        // empty list would prove nothing.
        Assert.True(h.App.App.IsTransfertTo());
        Assert.Equal(before, map.m_selectLevelButtonsShift);
        Assert.Empty(h.App.App.m_dialogs);
    }

    [Theory]
    // Gone well before the dispatch, or still standing in the dispatch's frame with its removal pending.
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_whose_button_went_before_its_dispatch_is_dropped(bool inTheDispatchFrame)
    {
        var h = AtRest();
        var map = h.Map;
        // With 20 stars a dispatched press would open the chest dialog, so the empty list shows
        // that it was dropped.
        h.App.App.m_user.SetFlag("chest_stars", "20");
        var chest = map.m_chestButton!;
        map.m_delayedButtonPressObject = chest;
        map.m_timeToHandleDelayedButtonPress = inTheDispatchFrame ? AppHost.Dt / 2 : Globals.gHandleDelayedButtonPressTime;
        SceneObject.Destroy(chest);
        // Destroy only marks the object, which stays alive until a later point, so a half-frame
        // wait lets the dispatch meet a button already due for removal.
        if (inTheDispatchFrame) Assert.True(chest.IsAlive && chest.IsDestroyPending);
        h.App.Seconds(0.2f);
        Assert.Null(map.m_delayedButtonPressObject);
        Assert.Empty(h.App.App.m_dialogs);
    }

    [Theory]
    // The row's third level is the furthest open one here; the fourth is locked.
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_level_icon_starts_its_level_up_to_the_furthest_open_one_and_beyond_it_says_the_level_is_locked(int level, bool locked)
    {
        var h = AtRest();
        Dispatch(h, h.Icon(level));
        // A locked icon must leave the chosen level at -1, so that no level is set to start behind
        // the notice.
        Assert.Equal(locked ? -1 : level, Globals.gGameBoardId);
        var info = h.App.App.GetDialog(DialogTypes.INFO_DIALOG);
        Assert.Equal(locked, info != null);
        if (locked) Assert.Equal(h.App.App.GetGameText(MapBoard.LevelLockedTextId), info!.Owner.Find("text_label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_tapped_button_dips_to_nine_tenths_and_comes_back_and_its_press_lands_on_the_frame_its_wait_runs_out()
    {
        var h = AtRest();
        var map = h.Map;
        var options = map.m_optionsButton!;
        var scale = options.LocalScale;
        // Goes through real pointer input, unlike Dispatch, so the dip and the scheduling of the
        // press are covered too.
        h.Tap(options);
        var lowest = scale.X;
        // Samples each of 15 frames, 0.25 s in all, because the deepest point may fall on any of
        // them; that span also outlasts the 0.15 s press wait.
        for (var f = 0; f < 15; f++)
        {
            h.App.Frames(1);
            lowest = MathF.Min(lowest, options.LocalScale.X);
        }
        Assert.Equal(0.9f * scale.X, lowest, 2);
        Assert.Equal(scale.X, options.LocalScale.X, 3);
        Assert.True(h.IsOpen(DialogTypes.OPTIONS_DIALOG));
        h.App.App.GetDialog(DialogTypes.OPTIONS_DIALOG)!.Close(0.5f, 0f);
        // The first dialog must be off the list, or the check after the second press would pass on
        // the old one.
        h.App.Until(() => h.App.App.GetDialogsCount(false) == 0, 3f, "the options gone");

        // One frame's time left: that frame takes the wait to exactly 0 and dispatches.
        map.m_delayedButtonPressObject = options;
        map.m_timeToHandleDelayedButtonPress = AppHost.Dt;
        h.App.Frames(1);
        Assert.Null(map.m_delayedButtonPressObject);
        Assert.True(h.IsOpen(DialogTypes.OPTIONS_DIALOG));
    }
}
