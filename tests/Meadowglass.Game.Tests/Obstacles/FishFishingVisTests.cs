/*
 * Checks how FishFishingVis moves and turns the picture on "fish_root", by writing its fields or
 * calling StartMoveToPos and then stepping a test runtime. The nested Fish builds the scene and
 * runs one frame in its constructor. The component draws its own circling direction in that frame,
 * so a test that needs a known direction or angle sets it after construction. Results are read
 * from the picture's local position and angle and from the component's fields. The static
 * FacingAngle is tested alone and also supplies the expected angle in the test of the way of
 * travel.
 */
using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The fishing fish circling its column once a turn in 7 s, facing its way, and what a move to another place does.</summary>
public class FishFishingVisTests
{
    /// <summary>
    /// A power of two, so times such as 0.875 s (56 frames) add up without rounding error.
    /// </summary>
    private const float Frame = 1f / 64f;

    /// <summary>A fishing fish with its picture on a "fish_root" below another child, started.</summary>
    private sealed class Fish : IDisposable
    {
        public Fish(int seed = 1)
        {
            Rt = new GameTestRuntime(seed: seed);
            Owner = new SceneObject("fish_fishing");
            // The extra level makes the component find "fish_root" deeper than among its owner's
            // direct children. The tree is complete before the component is added and stepped.
            var body = new SceneObject("body");
            body.SetParent(Owner, false);
            Root = new SceneObject("fish_root");
            Root.SetParent(body, false);
            Vis = Owner.AddComponent<FishFishingVis>();
            Rt.Step(1, Frame);
        }

        public GameTestRuntime Rt { get; }
        public SceneObject Owner { get; }
        public SceneObject Root { get; }
        public FishFishingVis Vis { get; }

        /// <summary>
        /// Rounds to whole frames: 0.27 s becomes 17 frames, which is 0.2656 s.
        /// </summary>
        public void Seconds(float s) => Rt.Step((int)MathF.Round(s / Frame), Frame);

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void The_circling_direction_is_clockwise_for_a_draw_above_50_of_0_to_99()
    {
        var met = new HashSet<int>();
        using var rt = new GameTestRuntime();
        // Tries seeds until both ends of the range and both sides of the threshold have come up;
        // 50 must still give +1 and 51 give -1.
        for (var seed = 0; seed < 2000 && !(met.Contains(50) && met.Contains(51) && met.Contains(0) && met.Contains(99)); seed++)
        {
            // A second source with the same seed foretells the number the fish will draw.
            var draw = new RandomSource(seed).Range(0, 100);
            var fish = new SceneObject("fish_fishing").AddComponent<FishFishingVis>();
            // Reseeding comes after the component is added and right before the step, so the
            // fish's draw is the first one from this seed.
            rt.Runtime.Random.Reseed(seed);
            rt.Step(1, Frame);
            Assert.True(draw > 50 ? fish.m_rotateDirection == -1f : fish.m_rotateDirection == 1f, $"draw {draw}: {fish.m_rotateDirection}");
            met.Add(draw);
        }
        Assert.Superset(new HashSet<int> { 0, 50, 51, 99 }, met);
    }

    /// <summary>θ = 360 / 7 degrees a second, counter-clockwise for +1: the picture at (100 cos θ, 100 sin θ).</summary>
    [Theory]
    [InlineData(1f, 0.875f, 45f)]
    [InlineData(1f, 1.75f, 90f)]
    [InlineData(1f, 3.5f, 180f)]
    [InlineData(-1f, 0.875f, -45f)]
    [InlineData(-1f, 5.25f, -270f)]
    public void The_fish_circles_100_from_its_centre_once_in_7_seconds(float direction, float seconds, float degrees)
    {
        using var fish = new Fish();
        fish.Vis.m_rotateDirection = direction;
        // Starting from angle 0 makes the expected angle just 360 / 7 × seconds × direction: 0.875
        // s gives 45, and 5.25 s clockwise gives -270.
        fish.Vis.m_angle = 0f;
        fish.Seconds(seconds);
        var rad = degrees * MathF.PI / 180f;
        Assert.Equal(100f * MathF.Cos(rad), fish.Root.LocalPosition.X, 1);
        Assert.Equal(100f * MathF.Sin(rad), fish.Root.LocalPosition.Y, 1);
        // The angle keeps its sign and is not wrapped: -270 must not turn up as 90, though the
        // position is the same.
        Assert.Equal(degrees, fish.Vis.m_angle, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_circling_fish_faces_its_way_of_travel(float direction)
    {
        using var fish = new Fish();
        fish.Vis.m_rotateDirection = direction;
        fish.Vis.m_angle = 0f;
        // An eighth of a turn on: counter-clockwise it swims up and left, clockwise down and left.
        fish.Seconds(0.875f);
        // The tangent to the circle at 45 degrees for +1 and at -45 degrees for -1. Both point
        // left, and only the vertical part follows the direction.
        var way = Vector3.Normalize(new Vector3(-1f, direction, 0f));
        Assert.Equal(way.X, fish.Vis.m_prevFrameMoveDir.X, 1);
        Assert.Equal(way.Y, fish.Vis.m_prevFrameMoveDir.Y, 1);
        // FacingAngle gives -135 for +1 and -45 for -1; the 15 degrees leave room for a picture
        // that is not exactly on the tangent.
        Assert.InRange(fish.Root.LocalAngle, FishFishingVis.FacingAngle(way) - 15f, FishFishingVis.FacingAngle(way) + 15f);
    }

    /// <summary>The picture rests facing down: facing along u it is turned by the angle from (0, −1), negative to the left.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 1f, 180f)]
    [InlineData(1f, -1f, 45f)]
    [InlineData(-3f, -3f, -45f)]
    [InlineData(-1f, 1f, -135f)]
    public void A_fishing_fish_faces_along_its_way_from_a_rest_pose_facing_down(float x, float y, float angle) =>
        Assert.Equal(angle, FishFishingVis.FacingAngle(new Vector3(x, y, 0f)), 3);

    /// <summary>
    /// The owner stands at the origin, so the target is also the new way. Sides go by the sign of
    /// X: in the last row 0.5 is right and -300 is left, so +1 becomes -1, while a zero X on either
    /// part leaves it.
    /// </summary>
    [Theory]
    // Straight up from a way to the left or right: neither side, so no reversal.
    [InlineData(-1f, 0f, 0f, 300f, 1f)]
    [InlineData(1f, 0f, 0f, -300f, 1f)]
    // A fish that never swam has no side.
    [InlineData(0f, 0f, -300f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, -300f, 10f, -1f)]
    public void A_fish_sent_somewhere_reverses_only_when_its_way_and_the_new_one_point_to_opposite_sides(
        float prevX, float prevY, float toX, float toY, float direction)
    {
        using var fish = new Fish();
        fish.Vis.m_rotateDirection = 1f;
        // No frame runs between this line and the assertion, so circling cannot overwrite the way,
        // and the reversal has to happen inside StartMoveToPos.
        fish.Vis.m_prevFrameMoveDir = new Vector3(prevX, prevY, 0f);
        fish.Vis.StartMoveToPos(new Vector3(toX, toY, 0f), false, 0f);
        Assert.Equal(direction, fish.Vis.m_rotateDirection);
    }

    [Fact]
    public void A_fish_sent_to_another_column_turns_to_it_and_stops_circling_while_it_moves()
    {
        using var fish = new Fish();
        fish.Owner.LocalPosition = new Vector3(400f, 0f, 0f);
        fish.Seconds(1f);
        var at = fish.Root.LocalPosition;
        // To its left: facing left is −90 degrees from the rest pose.
        var centre = new Vector3(100f, 0f, 0f);
        fish.Vis.StartMoveToPos(centre, false, 0f);
        Assert.True(fish.Vis.m_inMoveProccess);
        Assert.Equal(centre, fish.Vis.m_centerPos);
        // The turn has to be complete within this quarter second; the further second below shows
        // that the angle then holds and the picture stays at its place on the circle.
        fish.Seconds(0.25f);
        Assert.Equal(-90f, fish.Root.LocalAngle, 2);
        fish.Seconds(1f);
        Assert.Equal(at, fish.Root.LocalPosition);
        Assert.Equal(-90f, fish.Root.LocalAngle, 2);

        // Arrived, it circles on.
        fish.Vis.m_inMoveProccess = false;
        // Circling resumes as soon as the flag is cleared, on the same radius of 100.
        fish.Seconds(0.5f);
        Assert.NotEqual(at, fish.Root.LocalPosition);
        Assert.Equal(100f, fish.Root.LocalPosition.Length(), 2);
    }

    [Fact]
    public void A_fish_keeps_a_sound_facing_when_sent_where_it_is_or_on_a_frame_without_time()
    {
        using var fish = new Fish();
        fish.Owner.LocalPosition = new Vector3(200f, 300f, 0f);
        fish.Seconds(0.5f);
        // A frame of zero length moves the picture nowhere, and normalizing a zero vector gives
        // NaN, which would then stay in the stored way.
        fish.Rt.Step(1, 0f);
        Assert.False(float.IsNaN(fish.Vis.m_prevFrameMoveDir.X));
        // Further frames would carry a NaN from the stored way into the picture's angle.
        fish.Seconds(0.25f);
        Assert.False(float.IsNaN(fish.Root.LocalAngle));
        var direction = fish.Vis.m_rotateDirection;
        // The target equals the owner's position, so the new way has no length and no side: the
        // angle must stay a number and the direction must not flip.
        fish.Vis.StartMoveToPos(fish.Owner.LocalPosition, false, 0f);
        fish.Seconds(0.25f);
        Assert.False(float.IsNaN(fish.Root.LocalAngle));
        Assert.Equal(direction, fish.Vis.m_rotateDirection);
    }

    [Fact]
    public void A_fish_sent_into_the_float_slides_its_picture_to_its_centre_in_the_time_given()
    {
        using var fish = new Fish();
        fish.Seconds(1f);
        // With true the picture leaves its circle for the local origin, taking the 0.5 s passed
        // last.
        fish.Vis.StartMoveToPos(new Vector3(-200f, -400f, 0f), true, 0.5f);
        fish.Seconds(0.25f);
        Assert.True(fish.Root.LocalPosition.Length() > 10f, $"at {fish.Root.LocalPosition}");
        // 16 and 17 frames make 0.516 s, just past the end, so the picture must be exactly at
        // zero.
        fish.Seconds(0.27f);
        Assert.Equal(Vector3.Zero, fish.Root.LocalPosition);
    }
}
