/*
 * Checks the row's pure arithmetic against numbers worked out by hand, with x = 0 at the centre of
 * a 1080 by 1920 screen. The cases follow a drag in order: icon scale and layout, the icon nearest
 * the centre, the release speed, the extra icons that speed earns, and the clamped end of the
 * snap. Later cases cover the row bounds and star places. Only the star test needs a runtime, to
 * count reported assertions.
 */
using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The level row's layout, snap and drag arithmetic, without a scene.</summary>
public sealed class MapRowMathTests
{
    /// <summary>
    /// At this width the scale loses 0.2 per 180 units on either side and stops at 0.6; the hud
    /// scale multiplies the result, so 0.8 at 180 becomes 0.4 with a hud of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(180f, 1f, 0.8f)]
    [InlineData(-180f, 1f, 0.8f)]
    [InlineData(360f, 1f, 0.6f)]
    [InlineData(2000f, 1f, 0.6f)]
    [InlineData(180f, 0.5f, 0.4f)]
    public void Icons_shrink_with_distance_from_the_centre_down_to_six_tenths(float x, float hud, float expected) =>
        Assert.Equal(expected, MapRowMath.ScaleByPosX(x, 1080, hud), 4);

    [Fact]
    public void Layout_keeps_the_bottoms_on_one_line_and_spaces_icons_by_width_plus_ten()
    {
        var sizes = Enumerable.Repeat(new Vector2(200, 240), 5).ToArray();
        var slots = MapRowMath.Layout(sizes, 0f, 1080, 1920, 1f, out var nearest);

        // At offset 0 the first icon stands one icon width right of the left edge.
        Assert.Equal(-340f, slots[0].Position.X, 3);
        Assert.Equal(-130f, slots[1].Position.X, 3);
        Assert.Equal(80f, slots[2].Position.X, 3);
        // Index 2 at x = 80 beats index 1 at -130.
        Assert.Equal(2, nearest);
        // Comes to -721. Icon centres differ in height because their scales do; the centre less
        // half the scaled height must give this one value.
        const float line = 237f - 960f + 122f - 240f / 2f;
        foreach (var s in slots)
            Assert.Equal(line, s.Position.Y - 240f * s.Scale / 2f, 3);
    }

    [Fact]
    public void At_a_hud_scale_below_one_the_icons_and_their_gaps_shrink_with_it()
    {
        var sizes = Enumerable.Repeat(new Vector2(200, 240), 3).ToArray();
        var slots = MapRowMath.Layout(sizes, 0f, 1080, 1920, 0.5f, out _);

        // The first icon half an icon width in, then (200 + 10) x 0.5 apart.
        Assert.Equal(-440f, slots[0].Position.X, 3);
        Assert.Equal(-335f, slots[1].Position.X, 3);
        Assert.Equal(-230f, slots[2].Position.X, 3);
    }

    [Fact]
    public void An_empty_row_has_no_nearest_icon()
    {
        Assert.Empty(MapRowMath.Layout(Array.Empty<Vector2>(), 0f, 1080, 1920, 1f, out var nearest));
        // Index 0 would name an icon that does not exist, so a caller has to check for -1 before
        // using the result.
        Assert.Equal(-1, nearest);
    }

    [Fact]
    public void Of_two_icons_equally_near_the_centre_the_lower_index_counts()
    {
        var sizes = new[] { new Vector2(100, 100), new Vector2(100, 100) };
        // Offset chosen so the icons stand at -55 and +55.
        MapRowMath.Layout(sizes, 540f - 100f - 55f, 1080, 1920, 1f, out var nearest);
        Assert.Equal(0, nearest);
        Assert.Equal(0, MapRowMath.NearestToCentre(new[] { -55f, 55f }));
        Assert.Equal(1, MapRowMath.NearestToCentre(new[] { -60f, 55f }));
        // An icon this far out counts as none, so -1 can come back from a list that is not empty.
        Assert.Equal(-1, MapRowMath.NearestToCentre(new[] { 20000f }));
    }

    /// <summary>
    /// Speed is the distance without its sign over the time, 30 / 0.1 = 300. Zero, negative or NaN
    /// times give 0, and so does a quotient that overflows, as 30 / 1e-45 does in a float.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.1f, 300f)]
    [InlineData(-30f, 0.1f, 300f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(30f, -0.01f, 0f)]
    [InlineData(30f, float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0.1f, 0f)]
    [InlineData(30f, 1e-45f, 0f)]
    public void Drag_speed_is_finite_whatever_the_time_since_the_last_movement(float dx, float dt, float expected)
    {
        var speed = MapRowMath.SwipeSpeed(dx, dt);
        Assert.True(float.IsFinite(speed));
        Assert.Equal(expected, speed, 2);
    }

    /// <summary>
    /// Whole multiples of 1500 count: 3000 gives 2 icons and 1499 none, though the direction is
    /// still set. A recent dx of 0 counts as leftward, -1. A forced count of 1 applies even after
    /// an old movement and keeps the earlier direction, while forced -1 leaves the count to the
    /// speed. An infinite speed adds nothing.
    /// </summary>
    public static TheoryData<float, float, float, int, int, int, int> SnapCases => new()
    {
        // since last move, last dx, speed, forced, direction before -> extra icons, direction after
        { 0.2f, 50f, 9000f, -1, 0, 0, 0 },
        // A movement exactly 0.15 s ago no longer counts.
        { 0.15f, 50f, 9000f, -1, 0, 0, 0 },
        { 0.149f, 50f, 3000f, -1, 0, 2, 1 },
        { 0.1f, 50f, 1499f, -1, 0, 0, 1 },
        { 0.1f, -50f, 3000f, -1, 1, 2, -1 },
        { 0.1f, 0f, 1600f, -1, 0, 1, -1 },
        { 0.5f, 0f, 0f, 1, -1, 1, -1 },
        { 0.1f, 10f, float.PositiveInfinity, -1, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(SnapCases))]
    public void A_release_adds_one_icon_per_1500_pixels_a_second_of_a_recent_movement(
        float since, float dx, float speed, int forced, int dirBefore, int extra, int dirAfter)
    {
        // Passed by ref and read back, since the method only rewrites it for a recent movement.
        var direction = dirBefore;
        Assert.Equal(extra, MapRowMath.SnapExtraIcons(since, dx, speed, forced, ref direction));
        Assert.Equal(dirAfter, direction);
    }

    /// <summary>
    /// The length is 0.5 s plus 0.15 s per extra icon, so 2 icons take 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, Ease.InOutCubic)]
    [InlineData(2, 0.8f, Ease.OutCubic)]
    [InlineData(1, 0.65f, Ease.OutCubic)]
    public void Snap_length_and_curve_follow_the_extra_icons(int n, float seconds, Ease ease)
    {
        Assert.Equal(seconds, MapRowMath.SnapDuration(n), 4);
        Assert.Equal(ease, MapRowMath.SnapEase(n));
    }

    /// <summary>
    /// The end is offset - nearestX + dir * n * d, then clamped. -100 - 30 - 2 * 210 gives -550,
    /// while 200 + 50 + 210 = 460 is cut to the upper bound of 306.
    /// </summary>
    [Theory]
    [InlineData(-100f, 30f, 210, 0, 0, -130f)]
    [InlineData(-100f, 30f, 210, 2, -1, -550f)]
    [InlineData(-100f, 30f, 210, 2, 1, 290f)]
    [InlineData(200f, -50f, 210, 1, 1, 306f)]
    [InlineData(-4300f, 0f, 210, 3, -1, -4350f)]
    public void Snap_centres_the_nearest_icon_and_stops_at_the_bounds(float offset, float nearestX, int d, int n, int dir, float end) =>
        Assert.Equal(end, MapRowMath.SnapEnd(offset, nearestX, d, n, dir, -4350f, 306f), 3);

    /// <summary>
    /// Levels count from 1 and indices from 0, so level 5 is index 4; level 0 and below give 0, and
    /// level 99 of 20 gives 19.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0)]
    [InlineData(-3, 20, 0)]
    [InlineData(5, 20, 4)]
    [InlineData(21, 20, 19)]
    [InlineData(99, 20, 19)]
    public void Centring_on_a_level_beyond_the_row_takes_the_nearest_end(int level, int count, int index) =>
        Assert.Equal(index, MapRowMath.IconIndexForLevel(level, count));

    /// <summary>
    /// Neighbouring counts do not lie a fixed step apart, 200 from 20 to 21 but 243 from 25 to 26,
    /// so one case cannot vouch for another. A missing bound is null and would throw at Value.
    /// </summary>
    [Theory]
    [InlineData(7, 1f, -1158f)]
    [InlineData(13, 1f, -2598f)]
    [InlineData(20, 1f, -4350f)]
    [InlineData(21, 1f, -4550f)]
    [InlineData(25, 1f, -5525f)]
    [InlineData(26, 1f, -5768f)]
    [InlineData(30, 1f, -6710f)]
    [InlineData(31, 1f, -6992f)]
    [InlineData(35, 1f, -7950f)]
    [InlineData(36, 1f, -8200f)]
    [InlineData(40, 1f, -9190f)]
    [InlineData(41, 0.5f, -4720f)]
    public void The_row_bound_follows_the_icon_count(int n, float hud, float shift) =>
        Assert.Equal(shift, MapRowMath.MinShiftForIconCount(n, hud)!.Value, 3);

    /// <summary>
    /// Null, not 0, marks an unsupported count, as 0 could be taken for a real bound.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(22)]
    [InlineData(0)]
    public void An_icon_count_the_row_never_has_gives_no_bound(int n) =>
        Assert.Null(MapRowMath.MinShiftForIconCount(n, 1f));

    /// <summary>
    /// The pair and the outer two of three mirror each other in x and angle. Star 3 of 2 does not
    /// exist: it still gets a place, at (0, 115), but is reported.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 145f, 1f, 0f)]
    [InlineData(1, 2, -45f, 135f, 1f, 15f)]
    [InlineData(2, 2, 45f, 135f, 1f, -15f)]
    [InlineData(1, 3, -70f, 123f, 0.9f, 15f)]
    [InlineData(2, 3, 0f, 154f, 1f, 0f)]
    [InlineData(3, 3, 70f, 123f, 0.9f, -15f)]
    [InlineData(3, 2, 0f, 115f, 1f, 0f)]
    public void Stars_take_their_places_by_how_many_the_icon_shows(int id, int count, float x, float y, float k, float angle)
    {
        // Has to stand before the call, so that the assertion for a star beyond the count is
        // recorded by it.
        using var rt = new GameTestRuntime();
        var (p, s, a) = MapRowMath.StarPlace(id, count);
        Assert.Equal(new Vector3(x, y, 0f), p);
        Assert.Equal(k, s, 4);
        Assert.Equal(angle, a, 4);
        Assert.Equal(id > count ? 1 : 0, rt.AssertionCount);
    }
}
