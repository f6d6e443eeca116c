using System.Numerics;
using Meadowglass.Engine;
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
        u.m_timeToFreeSpin = 100000f;
    });

    private static Vector3[] BackPlaces(MapBoard map) =>
        map.m_mapBackObj!.Children.Select(c => c.LocalPosition).Prepend(map.m_mapBackObj.LocalPosition).ToArray();

    [Fact]
    public void The_background_follows_a_new_row_target_a_quarter_second_late_taking_the_distance_over_600_seconds_per_unit()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        map.SetBackShiftByLevelId(12, true);
        h.Seconds(3f);
        var from = Globals.gBackParralaxShift;
        Assert.Equal(map.m_selectLevelButtonsNeedShift, from);
        Assert.NotEqual(0f, from);

        map.SetBackShiftByLevelId(8, true);
        var to = map.m_selectLevelButtonsNeedShift;
        var duration = MathF.Abs(to - from) / MapBoard.BackFollowSpeed;
        Assert.InRange(duration, 0.3f, 2f);
        h.Seconds(0.2f);
        Assert.Equal(from, Globals.gBackParralaxShift);
        h.Seconds(0.05f + 0.5f * duration);
        // Ease-out cubic: seven eighths of the way at half the time.
        Assert.InRange((Globals.gBackParralaxShift - from) / (to - from), 0.82f, 0.93f);
        h.Seconds(0.5f * duration + 0.05f);
        Assert.Equal(to, Globals.gBackParralaxShift);
        // Drawn where that offset puts it.
        var drawn = BackPlaces(map);
        CommonFunctions.ApplayLevelButtonsShiftToBackParalax(map.m_mapBackObj!, map.m_activeBackId, to,
            map.m_selectLevelButtonsMinShift, map.m_selectLevelButtonsMaxShift, false);
        Assert.Equal(drawn, BackPlaces(map));

        // A new target while the background follows: the old follow stops, the new one ends on the new target.
        map.SetBackShiftByLevelId(12, true);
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
        h.Seconds(0.45f);
        map.EnableSelectBackMode();
        var stopped = Globals.gBackParralaxShift;
        Assert.InRange(MathF.Abs(stopped - from), 1f, MathF.Abs(map.m_selectLevelButtonsNeedShift - from) - 1f);
        h.Seconds(2f);
        Assert.Equal(stopped, Globals.gBackParralaxShift);
    }
}
