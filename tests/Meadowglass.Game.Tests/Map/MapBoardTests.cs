using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The map played headless: the row as built, drags and flicks, presses, the level start and the return from a level.</summary>
public sealed class MapBoardTests : IDisposable
{
    private MapHost? _host;

    private MapHost Open(Dictionary<string, string>? flags = null, LastLevelInfo? last = null) =>
        _host = new MapHost(flags, last);

    public void Dispose() => _host?.Dispose();

    private static string SpriteOf(SceneObject icon) =>
        (icon.FindChild("fake_button_image") ?? icon).GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void The_row_shows_the_location_with_states_stars_and_the_active_level_centred()
    {
        var h = Open(new() { ["lr_1_2"] = "1", ["lr_1_3"] = "0" });
        var map = h.Map;
        Assert.Equal(1, map.m_activeBackId);
        Assert.Equal(21, map.m_selectLevelButtons.Count);
        Assert.Equal(4, map.m_maxAvailableLevel);
        Assert.Equal(-4550f, map.m_selectLevelButtonsMinShift);

        Assert.Equal("level_passed_icon", SpriteOf(h.Icon(1)));
        Assert.Equal("level_passed_icon", SpriteOf(h.Icon(4)));
        Assert.Equal("level_new_icon", SpriteOf(h.Icon(5)));
        Assert.Equal("level_new_icon_chest", SpriteOf(h.Icon(21)));
        Assert.NotNull(h.Icon(1).FindChild("star_3"));
        Assert.NotNull(h.Icon(2).FindChild("star_1"));
        Assert.Null(h.Icon(2).FindChild("star_2"));
        // Won with no stars: the crown but no ribbon.
        Assert.NotNull(h.Icon(3).FindChild("crown"));
        Assert.Null(h.Icon(3).FindChild("ribbon"));
        Assert.NotNull(h.Icon(4).FindChild("active_level(Clone)") ?? map.m_activeLevelParticle);
        Assert.Same(h.Icon(4), map.m_activeLevelParticle!.Parent);

        Assert.Equal(0f, h.Icon(4).LocalPosition.X, 2);
        Assert.Equal(1f, h.Icon(4).LocalScale.X, 3);
        Assert.True(h.Icon(6).LocalScale.X < 1f);
        Assert.Equal(21, map.m_selectLevelButtonsTextLables.Count);
        Assert.Same(map.m_hudLayer, map.m_selectLevelButtonsTextLables[0].Parent);
        Assert.Null(map.m_prevLocationButton);
        Assert.NotNull(map.m_nextLocationButton);
        Assert.False(Globals.gFirstMapStart);
    }

    [Fact]
    public void A_slow_drag_snaps_to_the_nearest_icon_and_a_flick_carries_the_row_further()
    {
        var h = Open();
        var map = h.Map;
        var step = h.Icon(3).LocalPosition.X - h.Icon(2).LocalPosition.X;

        // Slow: 120 px over 30 frames, then the finger rests long enough for the flick to lapse.
        var host = h.App.Host;
        var p = new Vector2(0f, 300f);
        host.PressWorld(p);
        for (var i = 1; i <= 30; i++) host.MoveTo(p - new Vector2(4f * i, 0f));
        h.App.Frames(12);
        host.Release(p - new Vector2(120f, 0f));
        Assert.NotNull(map.m_selectLevelsButtonsTweenDesc);
        h.App.Seconds(0.6f);
        Assert.Null(map.m_selectLevelsButtonsTweenDesc);
        // Released and snapped, the row is no longer being dragged: the map is at rest.
        Assert.True(map.IsAtRest);
        var centred = map.m_selectLevelButtons.Single(i => MathF.Abs(i.LocalPosition.X) < 0.5f);
        Assert.Equal(3, map.m_selectLevelButtons.IndexOf(centred) + 1);

        // Fast: 60 px a frame is 3600 px/s, two icons past the one nearest the centre.
        host.Drag(p, p - new Vector2(180f, 0f), 3);
        h.App.Seconds(1.5f);
        Assert.True(float.IsFinite(map.m_selectLevelButtonsShift));
        centred = map.m_selectLevelButtons.Single(i => MathF.Abs(i.LocalPosition.X) < 0.5f);
        Assert.Equal(4 + 2, map.m_selectLevelButtons.IndexOf(centred) + 1);
        Assert.Equal(step, h.Icon(4).LocalPosition.X - h.Icon(3).LocalPosition.X, 1);
    }

    [Theory]
    // Lock left at the press, stars still flying to the chest, and how far the row is dragged after the lock.
    [InlineData(0.5f, 0, -40f)]
    [InlineData(0.5f, 1, 0f)]
    [InlineData(0f, 1, 0f)]
    [InlineData(0f, 0, -240f)]
    public void A_lock_runs_out_under_the_finger_as_a_new_drag_and_stars_in_flight_keep_the_row_still(float lockTime, int flying, float moved)
    {
        var h = Open();
        var map = h.Map;
        var host = h.App.Host;
        h.App.Seconds(1f);
        map.m_lockMouseInputTime = lockTime;
        map.m_startFlyToChestCount = flying;
        var before = map.m_selectLevelButtonsShift;
        // Screen pixels, as the row's offset takes them.
        var x = host.Runtime.Screen.Width / 2f;
        var y = host.Runtime.Screen.Height / 2f;
        host.PointerDown(x, y);
        host.StepFrames(1);
        // 200 px while the lock lasts, then 40 px once it is over.
        for (var i = 1; i <= 10; i++)
        {
            host.PointerMove(x - 20f * i, y);
            host.StepFrames(1);
        }
        h.App.Seconds(0.6f);
        for (var i = 1; i <= 4; i++)
        {
            host.PointerMove(x - 200f - 10f * i, y);
            host.StepFrames(1);
        }
        Assert.Equal(moved, map.m_selectLevelButtonsShift - before, 2);
        map.m_startFlyToChestCount = 0;
        host.PointerUp(x - 240f, y);
        host.StepFrames(1);
    }

    [Theory]
    // A dialog listed while the finger drags: none, open, or still closing.
    [InlineData("none", -200f)]
    [InlineData("open", 0f)]
    [InlineData("closing", 0f)]
    public void A_listed_dialog_open_or_closing_keeps_the_row_from_the_finger(string dialog, float moved)
    {
        var h = Open(new() { ["update_str"] = "503" });
        var map = h.Map;
        var host = h.App.Host;
        h.App.Seconds(1f);
        if (dialog != "none")
        {
            var info = Assert.IsAssignableFrom<Dialog>(h.App.App.CreateInfoDialog(InfoDialog.AdventureTimeOverTextId, ""));
            h.App.Until(() => !info.m_inShowProccess, 4f, "the notice shown");
            if (dialog == "closing")
            {
                info.Close(2f, 0f);
                h.App.Frames(1);
                Assert.True(info.IsOnClose);
            }
        }
        var before = map.m_selectLevelButtonsShift;
        var end = h.DragLeftFromMiddle(10);
        Assert.Equal(dialog != "none", h.App.App.m_dialogs.Count > 0);
        Assert.Equal(moved, map.m_selectLevelButtonsShift - before, 2);
        host.PointerUp(end.X, end.Y);
        host.StepFrames(1);
    }

    [Theory]
    // A lock set mid-drag: one frame step long, so that it lands exactly on 0, or a hair shorter, so that it drops
    // below 0; and whether stars are flying. Only a lock below 0 starts a new drag, losing that frame's movement;
    // flying stars keep the row still from the frame the lock ends.
    [InlineData(true, 0, -320f)]
    [InlineData(false, 0, -300f)]
    [InlineData(true, 1, -160f)]
    public void A_lock_landing_exactly_on_nought_ends_without_a_new_drag_and_flying_stars_still_hold_the_row(bool exact, int flying, float moved)
    {
        var h = Open();
        var map = h.Map;
        var host = h.App.Host;
        h.App.Seconds(1f);
        var before = map.m_selectLevelButtonsShift;
        var end = h.DragLeftFromMiddle(16, beforeMove: i =>
        {
            if (i != 9) return;
            map.m_lockMouseInputTime = exact ? Core.AppHost.Dt : MathF.BitDecrement(Core.AppHost.Dt);
            map.m_startFlyToChestCount = flying;
        });
        Assert.Equal(moved, map.m_selectLevelButtonsShift - before, 2);
        map.m_startFlyToChestCount = 0;
        host.PointerUp(end.X, end.Y);
        host.StepFrames(1);
    }

    [Fact]
    public void A_lock_running_out_under_a_held_finger_stops_the_rows_glide()
    {
        var h = Open();
        var map = h.Map;
        var host = h.App.Host;
        h.App.Seconds(1f);
        map.SetBackShiftByLevelId(12, true);
        h.App.Frames(2);
        map.m_lockMouseInputTime = 0.2f;
        var x = host.Runtime.Screen.Width / 2f;
        var y = host.Runtime.Screen.Height / 2f;
        host.PointerDown(x, y);
        host.StepFrames(1);
        // The locked press leaves the glide running.
        Assert.NotNull(map.m_selectLevelsButtonsTweenDesc);
        h.App.Seconds(0.3f);
        // The lock is over: the still finger holds the row where it is.
        var held = map.m_selectLevelButtonsShift;
        h.App.Seconds(0.3f);
        Assert.Equal(held, map.m_selectLevelButtonsShift);
        host.PointerUp(x, y);
        host.StepFrames(1);
    }

    [Theory]
    // Whether a flick's glide runs when the finger goes down and up again without moving.
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_press_changes_a_resting_row_in_nothing_and_turns_a_stopped_glide_into_a_fresh_snap(bool gliding)
    {
        var h = Open();
        var map = h.Map;
        var host = h.App.Host;
        h.App.Seconds(1f);
        var p = new Vector2(0f, 300f);
        if (gliding)
        {
            host.Drag(p, p - new Vector2(180f, 0f), 3);
            h.App.Frames(3);
            Assert.NotNull(map.m_selectLevelsButtonsTweenDesc);
        }
        var before = map.m_selectLevelButtonsShift;
        host.PressWorld(p);
        Assert.Equal(gliding, map.m_wasCanceledButtonMoveTweenByMouseDown);
        Assert.Null(map.m_selectLevelsButtonsTweenDesc);
        var stopped = map.m_selectLevelButtonsShift;
        Assert.Equal(before, stopped, 2);
        host.Release(p);
        Assert.Equal(gliding, map.m_selectLevelsButtonsTweenDesc != null);
        Assert.False(map.m_wasCanceledButtonMoveTweenByMouseDown);
        h.App.Seconds(1f);
        if (!gliding) Assert.Equal(before, map.m_selectLevelButtonsShift);
        Assert.Single(map.m_selectLevelButtons, i => MathF.Abs(i.LocalPosition.X) < 0.5f);
    }

    [Fact]
    public void Two_moves_in_one_frame_give_no_endless_flick()
    {
        var h = Open();
        var map = h.Map;
        var host = h.App.Host;
        var p = new Vector2(0f, 300f);
        host.PressWorld(p);
        // The clock did not move between the press and this movement.
        map.m_timeFromLastSwipe = 0f;
        host.PointerMoveWorld(p - new Vector2(60f, 0f));
        h.App.Runtime.Step(0f);
        Assert.True(float.IsFinite(map.m_lastSwipeMoveSpeed));
        Assert.Equal(0f, map.m_lastSwipeMoveSpeed);
        host.Release(p - new Vector2(60f, 0f));
        h.App.Seconds(1f);
        Assert.InRange(map.m_selectLevelButtonsShift, map.m_selectLevelButtonsMinShift, map.m_selectLevelButtonsMaxShift);
    }

    [Fact]
    public void A_tap_on_an_open_level_opens_its_start_dialog_and_centres_it_while_a_locked_one_answers_with_info()
    {
        var h = Open(new() { ["lr_1_2"] = "2" });
        var map = h.Map;
        h.Tap(h.Icon(2));
        Assert.Same(h.Icon(2), map.m_delayedButtonPressObject);
        Assert.Equal(-1, Globals.gGameBoardId);
        h.App.Seconds(0.2f);
        Assert.Equal(2, Globals.gGameBoardId);
        Assert.Equal(1, Globals.gMapBackdId);
        var dialog = h.App.App.GetDialogByType(DialogTypes.BUY_CARDS_DIALOG);
        Assert.IsType<BuyCardsDialog>(dialog);
        h.App.Seconds(1.1f);
        Assert.Equal(0f, h.Icon(2).LocalPosition.X, 1);

        // The open dialog holds the map's taps; once it is gone the locked level answers.
        dialog.Close(0.5f, 0f);
        h.App.Until(() => h.App.App.m_dialogs.Count == 0, 3f, "start dialog gone");
        h.Tap(h.Icon(4));
        h.App.Seconds(0.2f);
        Assert.True(h.IsOpen(DialogTypes.INFO_DIALOG));
        Assert.Equal(2, Globals.gGameBoardId);
    }

    [Fact]
    public void Only_the_first_of_two_quick_presses_acts_and_a_drag_does_not_end_in_a_tap()
    {
        var h = Open();
        var map = h.Map;
        h.Tap(h.Icon(2));
        h.Tap(map.m_chestButton!);
        h.App.Seconds(0.2f);
        Assert.Equal(2, Globals.gGameBoardId);
        Assert.False(h.IsOpen(DialogTypes.INFO_DIALOG));

        // A drag of 31 px that ends on the icon it started on.
        var host = h.App.Host;
        var at = host.DrawnCentre(h.Icon(2));
        var off = at + new Vector2(31f, 0f);
        Globals.gGameBoardId = -1;
        host.PressWorld(at);
        host.MoveTo(off);
        host.MoveTo(off);
        host.Release(off);
        h.App.Seconds(0.3f);
        Assert.Null(map.m_delayedButtonPressObject);
        Assert.Equal(-1, Globals.gGameBoardId);
    }

    [Theory]
    // Screen pixels moved sideways (and back), frames held after the move, whether the icon's press counts, and the
    // drag's time set just before the finger lifts: half a second is still a tap, a hair more is not.
    [InlineData(30f, 0, true)]
    [InlineData(31f, 0, false)]
    [InlineData(-31f, 0, false)]
    [InlineData(2f, 28, true)]
    [InlineData(2f, 31, false)]
    [InlineData(2f, 1, true, 0.5f)]
    [InlineData(2f, 1, false, 0.501f)]
    public void A_press_on_a_level_icon_counts_unless_the_drag_went_past_thirty_pixels_or_lasted_over_half_a_second(float dx, int heldFrames,
        bool counts, float? dragTime = null)
    {
        var h = Open();
        var map = h.Map;
        var host = h.App.Host;
        h.App.Seconds(1f);
        host.PressWorld(host.DrawnCentre(h.Icon(2)));
        // The pointer's screen point is y down; the driver's pixel calls take y up.
        var at = host.Runtime.Input.PointerPosition;
        var y = host.Runtime.Screen.Height - at.Y;
        host.PointerMove(at.X + dx, y);
        host.StepFrames(1);
        host.StepFrames(heldFrames);
        if (dragTime is { } time)
        {
            Assert.True(map.m_inSwipeProcces);
            map.m_timeInSwipeProcess = time;
        }
        host.PointerUp(at.X + dx, y);
        host.StepFrames(1);
        Assert.Equal(counts ? h.Icon(2) : null, map.m_delayedButtonPressObject);
    }

    [Theory]
    [InlineData(19, DialogTypes.INFO_DIALOG)]
    [InlineData(20, DialogTypes.CHEST_DIALOG)]
    public void The_star_chest_opens_at_twenty_stars(int stars, DialogTypes answer)
    {
        var h = Open(new() { ["chest_stars"] = stars.ToString(CultureInfo.InvariantCulture) });
        Assert.Equal($"{stars}/20", h.Map.m_chestButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        h.Tap(h.Map.m_chestButton!);
        h.App.Seconds(0.2f);
        Assert.True(h.IsOpen(answer));
    }

    [Fact]
    public void The_tutorial_hit_test_takes_the_icon_as_drawn_and_not_its_edge()
    {
        var h = Open();
        var map = h.Map;
        // Level 1 stands left of the centre and is drawn smaller than its rect.
        var icon = h.Icon(1);
        Assert.True(icon.LocalScale.X < 1f);
        var centre = h.App.Host.DrawnCentre(icon);
        var halfDrawn = icon.Size.X * icon.LossyScale.X / 2f;
        Assert.True(halfDrawn + 10f < icon.Size.X / 2f);

        // Inside the rect's own size but outside what is drawn: no hit; just inside the drawn edge: a hit.
        foreach (var (dx, hit) in new[] { (halfDrawn + 10f, false), (halfDrawn + 2f, false), (halfDrawn - 2f, true) })
        {
            h.App.Host.MoveTo(centre + new Vector2(dx, 0f));
            Assert.Equal(hit, map.CheckClickOnFirstLevelButtonForTutor());
        }
        Assert.Same(icon, map.m_delayedButtonPressObject);
        Assert.Equal(MapBoard.TutorPressDelay, map.m_timeToHandleDelayedButtonPress, 3);
    }

    [Theory]
    [InlineData(19, 0, false, "chest_stay")]
    [InlineData(20, 0, false, "chest_charged")]
    [InlineData(20, 0, true, "chest_stay")]
    [InlineData(21, 2, false, "chest_stay")]
    [InlineData(22, 2, false, "chest_charged")]
    public void The_chest_looks_charged_from_twenty_stars_landed_while_no_chest_dialog_is_open(int stars, int flying, bool dialog, string trigger)
    {
        var h = Open(new() { ["chest_stars"] = "0" });
        var map = h.Map;
        h.App.App.m_user.SetFlag("chest_stars", stars.ToString(System.Globalization.CultureInfo.InvariantCulture));
        map.m_startFlyToChestCount = flying;
        if (dialog) Assert.NotNull(h.App.App.CreateChestDialog());
        var animator = map.m_chestIconAnimator!;
        animator.ResetAllTriggers();
        map.UpdateChestButtonAnim();
        Assert.True(animator.IsTriggerSet(trigger), trigger);
        Assert.False(animator.IsTriggerSet(trigger == "chest_stay" ? "chest_charged" : "chest_stay"));
        map.UpdateChestButtonText(false);
        Assert.Equal($"{stars - flying}/20", map.m_chestButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_chest_dialog_going_unclaimed_leaves_the_chest_looking_charged()
    {
        var h = Open(new() { ["chest_stars"] = "0" });
        h.App.App.m_user.SetFlag("chest_stars", "20");
        var chest = h.App.App.CreateChestDialog()!;
        var animator = h.Map.m_chestIconAnimator!;
        animator.ResetAllTriggers();
        h.App.App.RemoveDialog(chest, true);
        Assert.True(animator.IsTriggerSet("chest_charged"));
        Assert.False(animator.IsTriggerSet("chest_stay"));
    }

    // Only the chest dialog's going changes the chest's look; another dialog's going leaves it as it is.
    [Fact]
    public void Another_dialog_going_on_the_map_leaves_the_chest_look_alone()
    {
        var h = Open(new() { ["chest_stars"] = "0" });
        h.App.App.m_user.SetFlag("chest_stars", "20");
        var info = h.App.App.CreateDialog("info_dialog", 0f, "")!.GetComponent<Dialog>()!;
        var animator = h.Map.m_chestIconAnimator!;
        animator.ResetAllTriggers();
        h.App.App.RemoveDialog(info, true);
        Assert.DoesNotContain(info, h.App.App.m_dialogs);
        Assert.False(animator.IsTriggerSet("chest_charged"));
        Assert.False(animator.IsTriggerSet("chest_stay"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void The_first_win_of_level_5_of_location_2_slides_the_adventure_button_in_from_the_left_edge(int before, bool slides)
    {
        var flags = new Dictionary<string, string> { ["update_str"] = "503" };
        for (var l = 1; l <= CommonFunctions.GetLevelsInLocationCount(1) + 1; l++) flags[$"lr_1_{l}"] = "3";
        for (var l = 1; l <= 5; l++) flags[$"lr_2_{l}"] = "3";
        var h = Open(flags, new LastLevelInfo { m_mapBackId = 2, m_levelId = 5, m_prevResult = before, m_nowResult = 3 });
        var button = h.Map.m_adventureButton!;
        var s = Globals.gNeedHudScale;
        var w = button.Size.X;
        var place = -Globals.gGameWidth / 2f + 0.5f * w * s + 110f * s;
        var outside = -Globals.gGameWidth / 2f - 0.5f * w * s - 20f * s;
        Assert.Equal(Globals.gGameHeight / 2f - 0.5f * button.Size.Y * s - 200f * s, button.LocalPosition.Y, 2);
        if (!slides)
        {
            Assert.Equal(place, button.LocalPosition.X, 2);
            return;
        }
        var start = button.LocalPosition.X;
        Assert.InRange(start, outside - 1f, outside + (place - outside) * 0.1f);
        h.App.Seconds(1.05f);
        Assert.Equal(place, button.LocalPosition.X, 2);
    }

    [Fact]
    public void After_a_frontier_win_the_stars_pop_and_fly_to_the_chest_and_the_next_start_dialog_opens()
    {
        var last = new LastLevelInfo { m_levelId = 2, m_mapBackId = 1, m_prevResult = 0, m_nowResult = 3 };
        var h = Open(new() { ["lr_1_2"] = "3", ["chest_stars"] = "6" }, last);
        var map = h.Map;
        var icon = h.Icon(2);
        Assert.Equal(3, map.m_maxAvailableLevel);
        Assert.Equal(0f, icon.LocalPosition.X, 1);
        Assert.Equal(3, map.m_startFlyToChestCount);
        Assert.Equal("3/20", map.m_chestButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        Assert.True(map.m_lockMouseInputTime > 3f);
        Assert.Equal(-1, Globals.gLastLevelInfo.m_levelId);

        h.App.Seconds(0.6f);
        Assert.Equal(0f, icon.FindChild("star_3")!.LocalScale.X);
        h.App.Seconds(1.45f);
        for (var k = 1; k <= 3; k++) Assert.True(icon.FindChild("star_" + k)!.LocalScale.X > 0.8f, $"star {k} popped");
        var flying = map.m_hudUpLayer!.Children.Where(c => c.Name == "fly_star").ToList();
        Assert.NotEmpty(flying);

        // Landing: every star reaches the chest as drawn, even with the top HUD shifted by the safe area.
        Assert.Equal(3, flying.Count);
        h.App.Seconds(1.25f);
        Assert.Equal(0, map.m_startFlyToChestCount);
        Assert.Equal("6/20", map.m_chestButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        var expected = map.m_chestButton.Position + new Vector3(210f, 10f, 0f);
        foreach (var star in flying)
        {
            Assert.Equal(expected.X, star.Position.X, 1);
            Assert.Equal(expected.Y, star.Position.Y, 1);
        }

        Assert.Equal(-1, Globals.gGameBoardId);
        // The row moves on at 3.5 s in a 0.65 s glide; the start dialog opens 0.1 s after it began.
        h.App.Seconds(1f);
        Assert.InRange(h.Icon(3).LocalPosition.X, -1.5f, 0.5f);
        Assert.Equal(3, Globals.gGameBoardId);
    }

    [Fact]
    public void A_star_flight_lands_on_the_chest_when_the_top_hud_is_shifted()
    {
        var last = new LastLevelInfo { m_levelId = 2, m_mapBackId = 1, m_prevResult = 1, m_nowResult = 2 };
        var h = Open(new() { ["lr_1_2"] = "2", ["lr_1_3"] = "1" }, last);
        var map = h.Map;
        Globals.gSafeAreaHudShift = 50;
        map.ApplaySafeAreaHudShift();
        h.App.Frames(1);
        try
        {
            Assert.Equal(-50f, map.m_hudUpLayer!.LocalPosition.Y);
            var end = map.m_hudUpLayer.TransformPoint(map.StarFlightEnd());
            var chest = h.App.Host.DrawnCentre(map.m_chestButton!);
            Assert.Equal(chest.X + 210f, end.X, 1);
            Assert.Equal(chest.Y + 10f, end.Y, 1);
            h.App.Seconds(3.5f);
            Assert.Equal(0, map.m_startFlyToChestCount);
            // An older level improved: the row stays and no start dialog is owed.
            Assert.Equal(0f, h.Icon(2).LocalPosition.X, 1);
            Assert.Equal(-1, Globals.gGameBoardId);
        }
        finally { Globals.gSafeAreaHudShift = 0; }
    }
}
