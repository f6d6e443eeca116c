/*
 * Tests cubic paths in two layers: BezierPath.Point as plain arithmetic, then path tweens that
 * move scene objects while a TestRuntime is stepped. The tween tests stop halfway, where the arch
 * has the easily checked point (50, 75).
 */
using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Engine.Tests.Tweening;

public class PathTests
{
    /// <summary>
    /// A power of two, so eight frames add up to exactly one second.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// Start, two control points and end; the curve is pulled towards the middle two without
    /// touching them.
    /// </summary>
    private static readonly Vector3[] Arch =
    {
        new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 0, 0),
    };

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 50f, 75f)]
    [InlineData(0.25f, 15.625f, 56.25f)]
    [InlineData(1f, 100f, 0f)]
    public void Path_points_follow_the_cubic(float t, float x, float y)
    {
        // At 0.5 the weights are 1/8, 3/8, 3/8, 1/8, so x = 37.5 + 12.5 = 50 and y = 37.5 + 37.5 =
        // 75.
        var p = BezierPath.Point(Arch, t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void Path_move_passes_the_mid_point_and_ends_on_the_last_point()
    {
        using var t = new TestRuntime();
        // Far off the arch, to show that the object's own position plays no part in the path.
        var o = new SceneObject("o") { LocalPosition = new Vector3(-500, -500, 0) };
        var completes = 0;
        Tween.Path(o, Arch, 1f).OnComplete(() => completes++);
        t.Step(4, Dt);
        Assert.Equal(new Vector3(50, 75, 0), o.Position);
        t.Step(4, Dt);
        Assert.Equal(new Vector3(100, 0, 0), o.Position);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Local_path_is_in_the_parent_space_and_a_world_path_is_not()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(1000, 0, 0), LocalAngle = 90 };
        var local = new SceneObject("local", parent);
        var world = new SceneObject("world", parent);
        // Two frames are half of 0.5 s, where InOutSine is also one half, so the ease leaves the
        // expected mid-point unchanged.
        Tween.PathLocal(local, Arch, 0.5f).SetEase(Ease.InOutSine);
        Tween.Path(world, Arch, 0.5f).SetEase(Ease.InOutSine);
        t.Step(2, Dt);
        Assert.Equal(new Vector3(50, 75, 0), local.LocalPosition);
        Assert.Equal(50f, world.Position.X, 3);
        Assert.Equal(75f, world.Position.Y, 3);
    }

    [Fact]
    public void A_path_without_four_points_is_logged_and_flown_straight()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o") { LocalPosition = new Vector3(7, 7, 0) };
        var stays = new SceneObject("stays") { LocalPosition = new Vector3(7, 7, 0) };
        Tween.Path(o, new[] { Vector3.Zero, new Vector3(100, 0, 0) }, 1f);
        Tween.Path(stays, Array.Empty<Vector3>(), 1f);
        t.Step(2, Dt);
        // A quarter of the way from the first given point to the last. A flight from the object's
        // own (7, 7) would be at x = 30.25 instead.
        Assert.Equal(25f, o.Position.X, 4);
        Assert.Equal(0f, o.Position.Y, 4);
        Assert.Equal(new Vector3(7, 7, 0), stays.Position);
        Assert.True(t.Runtime.LogSink.Contains("needs 4 points"));
    }
}
