using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The reef fish's idle swims, its flight after its school and its dart away at the coral.</summary>
public class CoralFishVisTests
{
    private const float Frame = 1f / 64f;

    /// <summary>One fish of the game's template under a school at the origin, started, with an animator and a live effect.</summary>
    private sealed class Fish : IDisposable
    {
        public Fish(Vector3 position, int seed = 1)
        {
            Rt = new GameTestRuntime(seed: seed);
            // The bare animator has no transitions: its triggers simply stay set.
            Rt.Runtime.RefuseUnknownTriggers = false;
            var school = new SceneObject("coral_fish");
            Owner = SceneObject.Instantiate(GameResources.LoadTemplate("Prefabs/Cards/coral_fish_visual")!, school);
            Owner.LocalPosition = position;
            Animator = Owner.AddComponent<Animator>();
            var sparks = new SceneObject("sparks");
            sparks.SetParent(Owner, false);
            Sparks = sparks.AddComponent<ParticleSystem>();
            Sparks.PlayOnAwake = false;
            Sparks.StartLifetimeMin = Sparks.StartLifetimeMax = 5f;
            Sparks.RateOverTime = 60f;
            Sparks.Stop();
            Vis = Owner.GetComponent<CoralFishVis>()!;
            Rt.Step(1, Frame);
        }

        public GameTestRuntime Rt { get; }
        public SceneObject Owner { get; }
        public CoralFishVis Vis { get; }
        public Animator Animator { get; }
        public ParticleSystem Sparks { get; }
        public float ScaleX => Owner.LocalScale.X;
        public float Alpha => Owner.GetComponent<CanvasGroup>()!.Alpha;

        public void Seconds(float s) => Rt.Step((int)MathF.Round(s / Frame), Frame);

        /// <summary>Starts an idle swim on the next frame.</summary>
        public void SwimNow()
        {
            Vis.m_stayTimeLeft = 0f;
            Rt.Step(1, Frame);
        }

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void A_fish_idles_until_its_time_runs_below_zero_then_swims_once()
    {
        using var fish = new Fish(new Vector3(-20f, 10f, 0f));
        // The first idle lasts 2.5 to 5 s.
        var t = Frame;
        for (; fish.Vis.m_stay && t < 6f; t += Frame) fish.Rt.Step(1, Frame);
        Assert.InRange(t, 2.5f, 5f + 2 * Frame);

        using var timed = new Fish(new Vector3(-20f, 10f, 0f));
        timed.Vis.m_stayTimeLeft = 2 * Frame;
        timed.Rt.Step(2, Frame);
        // Exactly at zero it still idles.
        Assert.Equal(0f, timed.Vis.m_stayTimeLeft);
        Assert.True(timed.Vis.m_stay);
        Assert.Null(timed.Vis.m_moveTween);
        timed.Rt.Step(1, Frame);
        Assert.False(timed.Vis.m_stay);
        var swim = timed.Vis.m_moveTween;
        Assert.True(swim is { IsActive: true });
        Assert.InRange(timed.Vis.m_stayTimeLeft, 3f, 6f);
        // While it swims the idle clock stands and no second swim starts.
        var left = timed.Vis.m_stayTimeLeft;
        timed.Rt.Step(1, Frame);
        Assert.Equal(swim, timed.Vis.m_moveTween);
        Assert.Equal(left, timed.Vis.m_stayTimeLeft);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_idle_swim_starts_once_idle_swims_are_off_or_while_it_swims(bool inStayMode, bool stay)
    {
        using var fish = new Fish(new Vector3(-20f, 10f, 0f));
        fish.Vis.m_inStayMode = inStayMode;
        fish.Vis.m_stay = stay;
        fish.Vis.m_stayTimeLeft = 0.1f;
        fish.Seconds(1f);
        Assert.Equal(0.1f, fish.Vis.m_stayTimeLeft);
        Assert.Null(fish.Vis.m_moveTween);
        Assert.Equal(new Vector3(-20f, 10f, 0f), fish.Owner.LocalPosition);
    }

    /// <summary>
    /// A fish right of the centre swims into the left half, any other (the centre line too) into the right half; it takes
    /// its distance / 100 times 1 to 1.5 seconds, flips to face its way from 0.35 s to 0.6 s and idles again on arrival.
    /// </summary>
    [Theory]
    [InlineData(40f, 1)]
    [InlineData(40f, 2)]
    [InlineData(-40f, 1)]
    [InlineData(-40f, 2)]
    [InlineData(0f, 1)]
    [InlineData(0f, 2)]
    public void An_idle_swim_crosses_to_the_other_half_and_flips_to_face_its_way(float x, int seed)
    {
        using var fish = new Fish(new Vector3(x, 10f, 0f), seed);
        var start = fish.Owner.LocalPosition;
        fish.SwimNow();
        var duration = fish.Vis.m_moveTween!.Value.Duration;
        var flippedTo = 0f;
        var arrivedAt = -1f;
        for (var t = Frame; t <= 3f * 1.5f; t += Frame)
        {
            fish.Rt.Step(1, Frame);
            if (MathF.Abs(t - 0.33f) < Frame / 2) Assert.Equal(1f, fish.ScaleX);
            if (MathF.Abs(t - 0.62f) < Frame / 2)
            {
                flippedTo = fish.ScaleX;
                Assert.Null(fish.Vis.m_scaleTween);
            }
            if (arrivedAt < 0f && fish.Vis.m_stay) arrivedAt = t;
            if (arrivedAt >= 0f && t > 0.65f) break;
        }
        Assert.InRange(arrivedAt, duration - 2 * Frame, duration + 2 * Frame);
        Assert.Null(fish.Vis.m_moveTween);

        var target = fish.Owner.LocalPosition;
        Assert.Equal(0f, target.Z);
        Assert.Equal(MathF.Round(target.X), target.X, 3);
        Assert.Equal(MathF.Round(target.Y), target.Y, 3);
        Assert.InRange(target.Y, -120f, 119f);
        if (x > 0f) Assert.InRange(target.X, -79f, 0f);
        else Assert.InRange(target.X, 0f, 79f);
        var distance = Vector3.Distance(target, start) / 100f;
        Assert.InRange(duration, distance, distance * 1.5f);
        Assert.Equal(target.X > start.X ? -1f : 1f, flippedTo);
    }

    [Fact]
    public void A_fish_on_the_centre_line_swimming_to_a_target_on_it_faces_left()
    {
        using var fish = new Fish(Vector3.Zero);
        var seen = new HashSet<float>();
        for (var seed = 0; seed < 2000 && !seen.Contains(0f); seed++)
        {
            fish.Owner.LocalPosition = new Vector3(0f, 10f, 0f);
            fish.Owner.LocalScale = new Vector3(-1f, 1f, 1f);
            fish.Vis.m_stay = true;
            fish.Rt.Runtime.Random.Reseed(seed);
            fish.SwimNow();
            fish.Vis.m_moveTween!.Value.Complete();
            fish.Vis.m_scaleTween!.Value.Complete();
            var x = fish.Owner.LocalPosition.X;
            Assert.Equal(x > 0f ? -1f : 1f, fish.ScaleX);
            seen.Add(x);
        }
        Assert.Contains(0f, seen);
    }

    /// <summary>The tilt towards the flight, at most 45 degrees either way; none for no flight.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 1f, -45f)]
    [InlineData(0f, -1f, 45f)]
    [InlineData(-1f, 0.5f, -26.565f)]
    public void A_coral_fish_tilts_towards_its_flight_and_not_for_none(float x, float y, float tilt) =>
        Assert.Equal(tilt, CoralFishVis.TiltAngle(new Vector3(x, y, 0f)), 2);

    private static readonly Vector3 FlightDir = new(300f, 150f, 0f);

    [Fact]
    public void Following_its_school_the_fish_swims_aside_and_back_tilted_and_its_effects_play()
    {
        using var fish = new Fish(new Vector3(-20f, 10f, 0f));
        var p = fish.Owner.LocalPosition;
        // Its idle time would run out during the flight.
        fish.Vis.m_stayTimeLeft = 0.1f;
        fish.Vis.StartMoveToCoral(FlightDir, 0.5f, 1f);
        Assert.True(fish.Sparks.IsPlaying);
        Assert.False(fish.Vis.m_inStayMode);

        // Nothing moves before the delay; then out to p + (a, b, 0) by half the time and back to p by the end.
        var farthest = p;
        var farthestAt = 0f;
        var movedBefore = false;
        for (var t = Frame; t <= 1.75f; t += Frame)
        {
            fish.Rt.Step(1, Frame);
            var at = fish.Owner.LocalPosition;
            if (t < 0.5f - Frame && at != p) movedBefore = true;
            if (Vector3.Distance(at, p) > Vector3.Distance(farthest, p)) (farthest, farthestAt) = (at, t);
            if (MathF.Abs(t - 0.48f) < Frame / 2) Assert.False(fish.Animator.IsTriggerSet("move"));
        }
        Assert.False(movedBefore);
        Assert.True(fish.Animator.IsTriggerSet("move"));
        var aside = farthest - p;
        Assert.InRange(aside.X, -50f, 49.99f);
        Assert.InRange(aside.Y, -50f, 49.99f);
        Assert.True(aside.Length() > 1f, $"it swam only {aside}");
        Assert.InRange(farthestAt, 0.97f, 1.05f);
        Assert.Equal(p, fish.Owner.LocalPosition);
        Assert.Equal(CoralFishVis.TiltAngle(FlightDir), fish.Owner.LocalAngle, 3);
        // It never idles again.
        Assert.Null(fish.Vis.m_moveTween);
        Assert.True(fish.Vis.m_stay);
    }

    [Fact]
    public void The_flight_after_the_school_cancels_a_running_idle_swim_and_its_flip()
    {
        using var fish = new Fish(new Vector3(-20f, 10f, 0f));
        fish.SwimNow();
        // Mid-swim and mid-flip (from 0.35 s to 0.6 s).
        fish.Seconds(0.45f);
        var p = fish.Owner.LocalPosition;
        var scale = fish.ScaleX;
        Assert.NotEqual(-1f, scale);
        fish.Vis.StartMoveToCoral(FlightDir, 0.5f, 1f);
        Assert.Null(fish.Vis.m_moveTween);
        Assert.Null(fish.Vis.m_scaleTween);
        fish.Seconds(0.15f);
        Assert.Equal(p, fish.Owner.LocalPosition);
        Assert.Equal(scale, fish.ScaleX);
        fish.Seconds(3f);
        Assert.Equal(p, fish.Owner.LocalPosition);
        Assert.False(fish.Vis.m_stay);
    }

    /// <summary>It turns to face right (x scale −1) when it flies right, else left, over 0.25 s after 0.2 to 0.4 s.</summary>
    [Theory]
    [InlineData(300f, 150f, -1f)]
    [InlineData(-300f, 150f, 1f)]
    [InlineData(0f, 300f, 1f)]
    public void Following_its_school_the_fish_flips_to_face_its_flight(float dx, float dy, float scaleX)
    {
        using var fish = new Fish(new Vector3(-20f, 10f, 0f));
        fish.Owner.LocalScale = new Vector3(-scaleX, 1f, 1f);
        fish.Vis.StartMoveToCoral(new Vector3(dx, dy, 0f), 0.5f, 1f);
        fish.Seconds(0.19f);
        Assert.Equal(-scaleX, fish.ScaleX);
        fish.Seconds(0.48f);
        Assert.Equal(scaleX, fish.ScaleX);
    }

    /// <summary>
    /// At the coral the fish faces outward, stands straight and darts 50 to 100 away from the school's centre in 0.2 s;
    /// one on the centre stays where it is.
    /// </summary>
    [Theory]
    [InlineData(6f, 8f, 1f)]
    [InlineData(-6f, -8f, -1f)]
    [InlineData(0f, 0f, -1f)]
    public void At_the_coral_the_fish_darts_outward_facing_away(float x, float y, float scaleX)
    {
        using var fish = new Fish(new Vector3(x, y, 0f));
        fish.Owner.LocalScale = new Vector3(-scaleX, 1f, 1f);
        fish.Owner.LocalAngle = 30f;
        fish.Vis.StartCoralAction();
        Assert.True(fish.Animator.IsTriggerSet("action"));
        fish.Seconds(0.27f);
        var p = fish.Owner.LocalPosition;
        Assert.Equal(0f, fish.Owner.LocalAngle);
        Assert.Equal(0f, p.Z);
        var d = p.Length();
        if (x == 0f && y == 0f) Assert.Equal(Vector3.Zero, p);
        else
        {
            Assert.InRange(d, 50f, 100f);
            Assert.Equal(x / 10f, p.X / d, 4);
            Assert.Equal(y / 10f, p.Y / d, 4);
        }
        fish.Seconds(0.45f);
        Assert.Equal(scaleX, fish.ScaleX);
    }

    [Fact]
    public void At_the_coral_the_fish_fades_out_from_1_5_to_2_5_s_and_its_effects_die_within_half_a_second()
    {
        using var fish = new Fish(new Vector3(30f, 40f, 0f));
        fish.Sparks.Play();
        fish.Seconds(0.5f);
        var live = fish.Sparks.ParticleCount;
        Assert.True(live > 5, $"{live} particles");
        fish.Vis.StartCoralAction();
        fish.Seconds(1.48f);
        Assert.Equal(1f, fish.Alpha);
        Assert.True(fish.Sparks.IsPlaying);
        while (fish.Alpha >= 1f && fish.Rt.Runtime.Clock.Time < 5f) fish.Rt.Step(1, Frame);
        // The fade has begun: emission stopped, the particles kept, none with more than 0.5 s to live.
        Assert.True(fish.Sparks.IsStopped);
        var particles = new List<ParticleView>();
        fish.Sparks.GetParticles(particles);
        Assert.True(particles.Count >= live, $"{particles.Count} particles left");
        Assert.All(particles, q => Assert.True(q.Remaining <= 0.5f, $"{q.Remaining} s left"));
        fish.Seconds(0.5f);
        Assert.Equal(0f, fish.Alpha);
    }
}
