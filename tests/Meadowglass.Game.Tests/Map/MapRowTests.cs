/*
 * Lets time run on a live map and checks how the level row and its background move, stop and fade.
 * The row's present offset is m_selectLevelButtonsShift, its target m_selectLevelButtonsNeedShift,
 * and the background's offset is the static Globals.gBackParralaxShift; the tests compare these
 * between measured steps of time. A test that writes the row's offset itself must call
 * UpdateLevelsButtonsPosAndScale before the icons stand where it says. OnLocationTwo gives a long
 * row to glide in, AtRest a short, settled start.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The level row's glides and the background that follows them.</summary>
public sealed class MapRowTests
{
    /// <summary>Location 2 open with its first 15 levels won: the row has room to glide both ways.</summary>
    private static LevelFlowHost OnLocationTwo() => LevelFlowHost.OnMap(u =>
    {
        for (var l = 1; l <= 21; l++) u.SetFlag($"lr_1_{l}", "3");
        for (var l = 1; l <= 15; l++) u.SetFlag($"lr_2_{l}", "3");
        u.SetFlag("level_chest", "1");
        u.SetFlag("location_presentation", "2");
        u.SetFlag("update_str", "503");
        u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku);
        // Far longer than a test runs, so this timer does not run out in the middle of one.
        u.m_timeToFreeSpin = 100000f;
    });

    /// <summary>
    /// The background's own position comes first and its children's follow, so comparing two arrays
    /// notices a move of either.
    /// </summary>
    private static Vector3[] BackPlaces(MapBoard map) =>
        map.m_mapBackObj!.Children.Select(c => c.LocalPosition).Prepend(map.m_mapBackObj.LocalPosition).ToArray();

    [Fact]
    public void The_background_follows_a_new_row_target_a_quarter_second_late_taking_the_distance_over_600_seconds_per_unit()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        // Gives the follow measured below a settled start other than 0, where row target and
        // background agree.
        map.SetBackShiftByLevelId(12, true);
        h.Seconds(3f);
        var from = Globals.gBackParralaxShift;
        Assert.Equal(map.m_selectLevelButtonsNeedShift, from);
        Assert.NotEqual(0f, from);

        map.SetBackShiftByLevelId(8, true);
        var to = map.m_selectLevelButtonsNeedShift;
        // The two targets must lie 180 to 1200 units apart, which the range check below confirms,
        // so the follow is long enough to sample halfway.
        var duration = MathF.Abs(to - from) / 600f;
        Assert.InRange(duration, 0.3f, 2f);
        // Still inside the 0.25 s delay, so the background must not have moved; the next step
        // passes the delay and half of the follow.
        h.Seconds(0.2f);
        Assert.Equal(from, Globals.gBackParralaxShift);
        h.Seconds(0.05f + 0.5f * duration);
        // Ease-out cubic: seven eighths of the way at half the time.
        Assert.InRange((Globals.gBackParralaxShift - from) / (to - from), 0.82f, 0.93f);
        h.Seconds(0.5f * duration + 0.05f);
        Assert.Equal(to, Globals.gBackParralaxShift);
        // Drawn where that offset puts it.
        var drawn = BackPlaces(map);
        // Applying the final offset once more must move nothing; any difference means the last
        // frame drew another offset than the stored one.
        CommonFunctions.ApplayLevelButtonsShiftToBackParalax(map.m_mapBackObj!, map.m_activeBackId, to,
            map.m_selectLevelButtonsMinShift, map.m_selectLevelButtonsMaxShift, false);
        Assert.Equal(drawn, BackPlaces(map));

        // A new target while the background follows: the old follow stops, the new one ends on the new target.
        map.SetBackShiftByLevelId(12, true);
        // 0.25 s of delay and 0.3 s of following, so the next target arrives in mid-move.
        h.Seconds(0.55f);
        map.SetBackShiftByLevelId(10, true);
        h.Seconds(3f);
        Assert.Equal(map.m_selectLevelButtonsNeedShift, Globals.gBackParralaxShift);
    }

    [Fact]
    public void A_location_switch_stops_the_rows_glide_so_the_new_row_stays_where_it_is_built()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        map.SetBackShiftByLevelId(12, true);
        h.Seconds(0.3f);
        map.SetActiveBackId(1);
        // Read right after the switch: a glide left over from the old row would pull this offset
        // away during the next 1.2 s. The first icon's place is checked too, as offset and drawing
        // could part.
        var built = map.m_selectLevelButtonsShift;
        var first = map.m_selectLevelButtons[0].LocalPosition;
        h.Seconds(1.2f);
        Assert.Equal(built, map.m_selectLevelButtonsShift);
        Assert.Equal(first, map.m_selectLevelButtons[0].LocalPosition);
    }

    [Fact]
    public void Opening_the_picker_stops_the_backgrounds_follow_where_it_is()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        var from = Globals.gBackParralaxShift;
        map.SetBackShiftByLevelId(12, true);
        // Past the 0.25 s delay by 0.2 s, so the follow is under way when the picker opens.
        h.Seconds(0.45f);
        map.EnableSelectBackMode();
        var stopped = Globals.gBackParralaxShift;
        // At least one unit from both the start and the target: a background that never left or
        // had already arrived would stay still anyway and prove nothing.
        Assert.InRange(MathF.Abs(stopped - from), 1f, MathF.Abs(map.m_selectLevelButtonsNeedShift - from) - 1f);
        h.Seconds(2f);
        Assert.Equal(stopped, Globals.gBackParralaxShift);
    }
    /// <summary>Location 1 with its first level won, no dialog open and no input lock: the row rests on level 2.</summary>
    private static MapHost AtRest()
    {
        var h = new MapHost();
        h.App.Until(() => h.App.App.m_dialogs.Count == 0 && h.Map.m_lockMouseInputTime <= 0f, 5f, "the map at rest");
        // Lets remaining movement of the row end, since the centring test needs the active icon at
        // exactly 0.
        h.App.Seconds(1f);
        return h;
    }

    [Fact]
    public void The_background_starts_to_follow_on_the_frame_that_completes_a_quarter_second()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        map.SetBackShiftByLevelId(12, true);
        var target = map.m_selectLevelButtonsNeedShift;
        // 14 frames of 1/60 s are short of 0.25 s, the 15th reaches it.
        h.App.Frames(14);
        // Reads the target of the follow and not the background's position, because this field
        // takes the new value in the frame the follow begins, before any movement need be visible.
        Assert.NotEqual(target, map.m_backParralaxShiftMoveTo);
        h.App.Frames(1);
        Assert.Equal(target, map.m_backParralaxShiftMoveTo);
    }

    [Theory]
    // How far the active icon stands from the centre, and whether centring it glides the row.
    [InlineData(10f, false)]
    [InlineData(-10f, false)]
    [InlineData(10.5f, true)]
    [InlineData(-11f, true)]
    public void Centring_with_a_glide_leaves_an_icon_within_ten_units_of_the_centre_where_it_stands(float off, bool glides)
    {
        using var h = AtRest();
        var map = h.Map;
        var icon = h.Icon(map.m_maxAvailableLevel);
        Assert.Equal(0f, icon.LocalPosition.X);
        // Offset and target move together, so the row counts as resting off centre. The icon stood
        // at 0 and therefore now stands at exactly the given distance.
        map.m_selectLevelButtonsShift += off;
        map.m_selectLevelButtonsNeedShift = map.m_selectLevelButtonsShift;
        map.UpdateLevelsButtonsPosAndScale();
        Assert.Equal(off, icon.LocalPosition.X);

        map.SetBackShiftByLevelId(map.m_maxAvailableLevel, true);
        // No tween is created within the limit, and 10 itself is still within it; 10.5 starts one.
        Assert.Equal(glides, map.m_selectLevelsButtonsTweenDesc != null);
        h.App.Seconds(1.1f);
        Assert.Equal(glides ? 0f : off, icon.LocalPosition.X, 2);
    }

    [Theory]
    // A slow drag to the right in pixels, and the icon then nearest the centre: the first one holds the row at its upper bound.
    [InlineData(90f, 2)]
    [InlineData(120f, 1)]
    public void Released_with_the_first_icon_nearest_the_centre_the_row_rests_at_its_upper_bound(float dx, int nearest)
    {
        using var h = AtRest();
        var map = h.Map;
        var host = h.App.Host;
        var p = new Vector2(0f, 300f);
        host.PressWorld(p);
        for (var i = 1; i <= 30; i++) host.MoveTo(p + new Vector2(dx * i / 30f, 0f));
        // Twelve frames are 0.2 s of holding still, more than the 0.15 s in which a movement
        // counts at release, so no extra icons are added and only the nearest one decides.
        h.App.Frames(12);
        var xs = map.m_selectLevelButtons.Select(i => MathF.Abs(i.LocalPosition.X)).ToList();
        // The list counts from 0 and levels from 1.
        Assert.Equal(nearest, xs.IndexOf(xs.Min()) + 1);
        host.Release(p + new Vector2(dx, 0f));
        h.App.Seconds(1f);
        // The first icon stops at the bound instead of being centred; the second case ends with
        // its icon at 0.
        if (nearest == 1) Assert.Equal(map.m_selectLevelButtonsMaxShift, map.m_selectLevelButtonsShift);
        else Assert.Equal(0f, h.Icon(nearest).LocalPosition.X, 2);
    }

    /// <summary>
    /// A label's fill and both bevel colours carry their own alpha, so each must follow the fade or
    /// an edge would stay visible.
    /// </summary>
    private static float LabelAlpha(SceneObject label)
    {
        var text = label.GetComponent<Text>()!;
        Assert.Equal(text.Color.A, text.BevelHighlight.A);
        Assert.Equal(text.Color.A, text.BevelShadow.A);
        return text.Color.A;
    }

    [Fact]
    public void The_row_fades_at_once_or_over_half_a_second_its_labels_fading_out_from_the_icons_own_opacity()
    {
        using var h = AtRest();
        var map = h.Map;
        var icons = map.m_selectLevelButtons;
        var labels = map.m_selectLevelButtonsTextLables;
        void Expect(float alpha)
        {
            Assert.All(icons, i => Assert.Equal(alpha, i.GetComponent<CanvasGroup>()!.Alpha, 2));
            Assert.All(labels, l => Assert.Equal(alpha, LabelAlpha(l), 2));
        }

        map.MoveSelectLevelButtonsAlpha(0.5f, false);
        Expect(0.5f);
        // Longer than a fade takes, to show that the immediate change leaves no tween running
        // behind it.
        h.App.Seconds(0.6f);
        Expect(0.5f);

        // Out from half: the labels follow the icons down from 0.5, not from full.
        map.MoveSelectLevelButtonsAlpha(0f, true);
        // Half of the 0.5 s fade: from 0.5 down to 0 that is 0.25. Labels starting from full would
        // stand at 0.5 here.
        h.App.Seconds(0.25f);
        Expect(0.25f);
        h.App.Seconds(0.3f);
        Expect(0f);

        map.MoveSelectLevelButtonsAlpha(1f, true);
        h.App.Seconds(0.25f);
        Expect(0.5f);
        h.App.Seconds(0.3f);
        Expect(1f);
    }
    [Fact]
    public void An_arrow_sent_back_while_it_still_fades_in_turns_at_once_and_is_gone_0_6_s_later()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        var group = map.m_prevLocationButton!.GetComponent<CanvasGroup>()!;
        // The arrow has to start hidden, so that any opacity seen later comes from the fade this
        // test calls for.
        Assert.Equal(0f, group.Alpha);
        var resting = map.m_selectLevelButtonsShift;

        // The first icon on the centre calls the arrow in; half way, the row back on level 16 sends it away.
        map.m_selectLevelButtonsShift = resting - map.m_selectLevelButtons[0].LocalPosition.X;
        map.UpdateLevelsButtonsPosAndScale();
        h.App.Frames(18);
        var half = group.Alpha;
        // After 18 frames, 0.3 s, the fade must be neither barely begun nor done, or there would
        // be nothing to turn round.
        Assert.InRange(half, 0.2f, 0.8f);
        map.m_selectLevelButtonsShift = resting;
        map.UpdateLevelsButtonsPosAndScale();
        h.App.Frames(1);
        // A single frame is enough to tell: had the fade-in been allowed to finish first, the
        // opacity would have risen.
        Assert.True(group.Alpha < half, $"{group.Alpha} after {half}");
        h.Seconds(0.6f);
        Assert.Equal(0f, group.Alpha);
    }
}
