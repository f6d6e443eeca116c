/*
 * Tests the particle system through what callers can read of it: particle counts, views, play
 * state and the frame's draw list. A test first opens a TestRuntime, since scene objects are built
 * without being passed one, then makes a system with its steady emission off and turns on what it
 * needs. Time moves in two ways, by stepping the runtime frame by frame or by calling Simulate on
 * one system, and several tests depend on how the two interact with Play, Stop and pause. The
 * later tests cover templates, loading from a file and repair of bad settings.
 */
using System.Numerics;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tests.Resources;

namespace Meadowglass.Engine.Tests.Animation;

public class ParticleSystemTests
{
    /// <summary>
    /// A quarter second has an exact binary form, so summed frames hit burst times and lifetimes
    /// such as 0.5 s and 2 s exactly, and the counts on those boundaries are stable.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>
    /// Call this only while a TestRuntime is open. The new system needs no Play call: it starts by
    /// itself when the runtime steps. Emission over time is set to 0 so that a test which adds
    /// bursts counts nothing but those bursts.
    /// </summary>
    private static ParticleSystem Make(string name = "ps", SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        return ps;
    }

    /// <summary>
    /// A burst belongs to the frame that starts at its time, not the one that ends there: after 2
    /// frames the clock stands at 0.5 s and the count is still 10, and the third frame brings it to
    /// 15. Death falls on the boundary itself, so at 2 s the first ten are gone, and at 2.5 s the
    /// other five.
    /// </summary>
    public static TheoryData<int, int> BurstCounts => new()
    {
        // Bursts of 10 at 0 s and 5 at 0.5 s, 2 s lifetimes: count after n frames of 0.25 s.
        { 1, 10 },
        { 2, 10 },
        { 3, 15 },
        { 7, 15 },
        { 8, 5 },     // the first burst has lived 2 s
        { 10, 0 },
    };

    [Theory]
    [MemberData(nameof(BurstCounts))]
    public void Bursts_emit_at_their_times_and_particles_expire(int frames, int expected)
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.Loop = false;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        ps.Bursts.Add(new ParticleBurst(0.5f, 5));
        t.Step(frames, Dt);
        Assert.Equal(expected, ps.ParticleCount);
        // Without looping, the system goes on counting as playing while particles live, and both
        // flags drop once the last one dies.
        Assert.Equal(expected > 0, ps.IsEffectAlive());
        Assert.Equal(expected > 0, ps.IsPlaying);
    }

    [Fact]
    public void Looping_rate_keeps_a_steady_count_until_stopped()
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.RateOverTime = 10f;
        // Rate times lifetime is 10 x 0.45 = 4.5, so the whole number alive moves around that
        // value. The two counts are taken 4 and 12 frames in, both on a whole second, where the
        // emission is at the same phase and gives 5.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.45f;
        t.Step(4, Dt);
        Assert.Equal(5, ps.ParticleCount);
        t.Step(8, Dt);
        Assert.Equal(5, ps.ParticleCount);

        ps.Stop();
        Assert.True(ps.IsStopped);
        Assert.Equal(5, ps.ParticleCount);      // live particles finish their lives
        Assert.True(ps.IsEffectAlive());
        // Two frames are 0.5 s, just longer than the 0.45 s lifetime, so even a particle born
        // right before the stop has died.
        t.Step(2, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());
    }

    [Fact]
    public void Stop_with_clear_removes_particles_of_the_system_and_its_children()
    {
        using var t = new TestRuntime();
        var parent = Make("parent");
        var child = Make("child", parent.Owner);
        foreach (var ps in new[] { parent, child })
        {
            ps.RateOverTime = 20f;
            ps.StartLifetimeMin = ps.StartLifetimeMax = 5f;
        }
        // Half a second at 20 per second gives 10, and the 5 s lifetime keeps deaths out of the
        // later counts.
        t.Step(2, Dt);
        Assert.Equal(10, child.ParticleCount);

        parent.Stop(withChildren: false, clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.IsPlaying);

        // The parent is already stopped here, yet the call must still reach the child, as children
        // are included by default. The two frames after it would show any emission left running.
        parent.Stop(clear: true);
        t.Step(2, Dt);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsEffectAlive());

        // Play reaches the child as well: one frame at 20 per second gives it 5 new particles.
        // Clear then empties both systems but leaves them playing, unlike Stop with clear.
        parent.Play();
        t.Step(1, Dt);
        Assert.Equal(5, child.ParticleCount);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.True(child.IsPlaying);
    }

    /// <summary>
    /// Lifetime, speed and size get real ranges so that the random draws matter, which makes a
    /// comparison of two equally seeded runs meaningful. The closing stop leaves the system empty
    /// and idle, so the caller decides whether Play or Simulate begins the run.
    /// </summary>
    private static ParticleSystem Sprayer(TestRuntime t)
    {
        var ps = Make();
        ps.RateOverTime = 12f;
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        ps.StartLifetimeMin = 0.5f;
        ps.StartLifetimeMax = 2f;
        ps.StartSpeedMin = 50f;
        ps.StartSpeedMax = 200f;
        ps.StartSizeMin = 10f;
        ps.StartSizeMax = 30f;
        ps.GravityModifier = 0.5f;
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 40f;
        ps.Stop(clear: true);
        return ps;
    }

    /// <summary>
    /// Both runs cover 1.5 s from the same seed. The views are compared index by index, so the
    /// random draws and the order of the particles must agree as well as the motion.
    /// </summary>
    [Fact]
    public void Simulate_matches_stepping_the_same_time_frame_by_frame()
    {
        using var stepped = new TestRuntime(seed: 7);
        var a = Sprayer(stepped);
        a.Play();
        stepped.Step(6, Dt);

        using var simulated = new TestRuntime(seed: 7);
        var b = Sprayer(simulated);
        b.Simulate(6 * Dt);

        var pa = new List<ParticleView>();
        var pb = new List<ParticleView>();
        // Up to 21 particles are born, 3 from the burst and 12 x 1.5 = 18 from the rate, and some
        // have died by now. Asking for more than 5 keeps the loop below from passing on an almost
        // empty list.
        Assert.True(a.GetParticles(pa) > 5);
        Assert.Equal(pa.Count, b.GetParticles(pb));
        for (var i = 0; i < pa.Count; i++)
        {
            Assert.Equal(pa[i].Position.X, pb[i].Position.X, 2);
            Assert.Equal(pa[i].Position.Y, pb[i].Position.Y, 2);
            Assert.Equal(pa[i].Size.X, pb[i].Size.X, 3);
            Assert.Equal(pa[i].Remaining, pb[i].Remaining, 3);
        }

        // Simulate leaves the system paused: frames do not move it until it plays again.
        Assert.True(b.IsPaused);
        simulated.Step(4, Dt);
        Assert.Equal(pb[0].Position, b.GetParticle(0).Position);
        // Play resumes from the pause with the same particles, so one frame is enough to move the
        // first of them.
        b.Play();
        simulated.Step(1, Dt);
        Assert.NotEqual(pb[0].Position, b.GetParticle(0).Position);
    }

    [Fact]
    public void Stopping_with_a_cut_lifetime_and_simulating_past_it_leaves_nothing()
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.RateOverTime = 20f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 3f;
        t.Step(4, Dt);
        Assert.Equal(20, ps.ParticleCount);

        // The stop has to come before the cap: a system still emitting would add particles with
        // the full 3 s lifetime during the simulated time, and the count could not reach 0.
        ps.Stop();
        ps.CapRemainingLifetime(0.2f);
        Assert.All(Enumerable.Range(0, ps.ParticleCount), i => Assert.True(ps.GetParticle(i).Remaining <= 0.2f));
        // Without a restart Simulate ages the particles that are there. The 0.4 s outlasts the 0.2
        // s cap, and the system stays stopped instead of ending up paused.
        ps.Simulate(0.4f, restart: false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        t.Step(4, Dt);
        Assert.Equal(0, ps.ParticleCount);

        // Simulate from a restart emits again, then play carries on from there.
        ps.Simulate(0f);
        ps.Play();
        t.Step(1, Dt);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Particles_held_by_a_pause_age_and_die_once_the_system_is_stopped()
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.StartLifetimeMin = ps.StartLifetimeMax = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 4));
        // Simulate leaves the system paused with 0.9 s of each life remaining. The 8 frames that
        // follow last 2 s, twice the lifetime, and must not age anything.
        ps.Simulate(0.1f);
        t.Step(8, Dt);
        Assert.Equal(4, ps.ParticleCount);

        // Stopping ends the hold: three frames take 0.75 s from 0.9 s and leave 0.15 s, and the
        // fourth uses up the rest.
        ps.Stop();
        t.Step(3, Dt);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(0.15f, ps.GetParticle(0).Remaining, 4);
        t.Step(1, Dt);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// The fall is half of 981 units per second squared over one second, 490.5. Scale 2 doubles the
    /// launch speed to 200 and the drawn size to 40 but leaves the fall alone, in either space.
    /// </summary>
    public static TheoryData<ParticleSimulationSpace, float, float, float> Spaces => new()
    {
        // Space, object scale, world y after 1 s (speed 100 up, gravity 1), drawn size.
        { ParticleSimulationSpace.Local, 1f, 100f - 490.5f, 20f },
        { ParticleSimulationSpace.Local, 2f, 200f - 490.5f, 40f },
        { ParticleSimulationSpace.World, 2f, 200f - 490.5f, 40f },
    };

    [Theory]
    [MemberData(nameof(Spaces))]
    public void Particles_follow_the_object_scale_and_fall_at_the_world_rate(
        ParticleSimulationSpace space, float scale, float y, float size)
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.Owner.LocalScale = new Vector3(scale, scale, 1f);
        ps.SimulationSpace = space;
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        ps.StartLifetimeMin = ps.StartLifetimeMax = 5f;
        // With no spread the particle goes straight up, so x stays 0 until the object itself is
        // moved.
        ps.DirectionSpread = 0f;
        ps.GravityModifier = 1f;
        ps.Simulate(1f);

        var p = ps.GetParticle(0);
        Assert.Equal(0f, p.Position.X, 2);
        Assert.Equal(y, p.Position.Y, 1);
        Assert.Equal(size, p.Size.X, 3);

        // Moving the object carries local particles along; world particles stay put.
        ps.Owner.LocalPosition = new Vector3(300f, 0f, 0f);
        var expectedX = space == ParticleSimulationSpace.Local ? 300f : 0f;
        Assert.Equal(expectedX, ps.GetParticle(0).Position.X, 2);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void A_particle_keeps_its_serial_while_older_ones_die_and_moves_and_fades_at_the_rates_it_gives(ParticleSimulationSpace space)
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.SimulationSpace = space;
        ps.Owner.LocalScale = new Vector3(2f, 2f, 1f);
        ps.Owner.LocalPosition = new Vector3(100f, -40f, 0f);
        ps.RateOverTime = 4f;
        // The lifetimes are spread so that a younger particle can die before an older one, which
        // puts the serial order under strain when the dead are removed.
        ps.StartLifetimeMin = 0.9f;
        ps.StartLifetimeMax = 1.6f;
        ps.StartSpeedMin = 20f;
        ps.StartSpeedMax = 90f;
        ps.DirectionSpread = 180f;
        ps.EndAlpha = 0f;
        ps.SpriteName = "spark";
        const float dt = 1f / 60;
        // Dead particles keep their last view here, so a serial given out twice would be checked
        // against the old particle's position and alpha.
        var seen = new Dictionary<int, ParticleView>();
        var views = new List<ParticleView>();
        for (var frame = 0; frame < 240; frame++)
        {
            t.Step(1, dt);
            ps.GetParticles(views);
            // Views must come in rising serial order, and the next check rules out equal
            // neighbours, which sorting alone would let through.
            Assert.Equal(views.Select(v => v.Serial).Order(), views.Select(v => v.Serial));
            Assert.Equal(views.Count, views.Select(v => v.Serial).Distinct().Count());
            foreach (var v in views)
            {
                Assert.True(v.Serial > 0);
                // A particle seen for the first time has no earlier view and is skipped. For the
                // others the stored view is exactly one frame old, because it is replaced on each
                // pass.
                if (seen.TryGetValue(v.Serial, out var was))
                {
                    // The frame's step is what the rates said a frame before.
                    Assert.True(Vector2.Distance(was.Position + was.Velocity * dt, v.Position) < 1e-3f, $"serial {v.Serial} moved off its velocity");
                    Assert.Equal(was.Color.A + was.AlphaRate * dt, v.Color.A, 4);
                }
                seen[v.Serial] = v;
            }
        }
        // Some died on the way, out of their birth order.
        Assert.True(seen.Count > views.Count + 4, $"{seen.Count} particles seen, {views.Count} alive");
        // The draw list is that of the last step, as are the views, so the two must match item by
        // item. The sprite name picks out this system's items.
        var drawn = t.Runtime.DrawList.Items.Where(i => i.Sprite == "spark").ToList();
        Assert.Equal(views.Select(v => v.Serial), drawn.Select(i => i.Instance));
        Assert.Equal(views.Select(v => v.Velocity), drawn.Select(i => i.Velocity));
        Assert.Equal(views.Select(v => v.AlphaRate), drawn.Select(i => i.AlphaRate));
    }

    public static TheoryData<ParticleShape, float, float> Shapes => new()
    {
        // Shape with its size setting; particles at rest must start within this half-extent.
        { ParticleShape.Point, 0f, 0.001f },
        { ParticleShape.Circle, 50f, 50.001f },
        { ParticleShape.Box, 80f, 40.001f },
    };

    /// <summary>
    /// One number sets both the circle's radius and the box's full side, so a size of 50 lets the
    /// circle reach 50 while 80 lets the box reach 40 along an axis.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Particles_start_inside_the_shape(ParticleShape shape, float shapeSize, float reach)
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.Shape = shape;
        ps.ShapeRadius = shapeSize;
        ps.ShapeBoxSize = new Vector2(shapeSize, shapeSize);
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 200));
        ps.Simulate(0.1f);
        var views = new List<ParticleView>();
        Assert.Equal(200, ps.GetParticles(views));
        foreach (var v in views)
        {
            // A circle limits the distance from the centre. A box limits x and y separately, as
            // its corners lie farther out than its half side.
            if (shape == ParticleShape.Circle) Assert.True(v.Position.Length() <= reach);
            else Assert.True(MathF.Abs(v.Position.X) <= reach && MathF.Abs(v.Position.Y) <= reach);
        }
        // Guards against a shape that starts everything at its centre: among 200 particles at
        // least one must lie beyond 15 units for the circle or 24 for the box.
        if (shape != ParticleShape.Point) Assert.Contains(views, v => v.Position.Length() > shapeSize * 0.3f);
    }

    /// <summary>
    /// A burst larger than the room left is cut to fit: of the 100 asked for, 10 are born.
    /// </summary>
    [Fact]
    public void Emission_stops_at_the_particle_limit()
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.MaxParticles = 10;
        ps.Bursts.Add(new ParticleBurst(0f, 100));
        t.Step(1, Dt);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void An_instantiated_template_plays_with_the_template_settings()
    {
        using var t = new TestRuntime();
        var template = t.Runtime.Scenes.CreateDetached("effect");
        var src = template.AddComponent<ParticleSystem>();
        src.RateOverTime = 0f;
        src.Bursts.Add(new ParticleBurst(0f, 4));
        src.SortingLayerName = "CardsLayer";
        t.Step(1, Dt);
        Assert.Equal(0, src.ParticleCount);     // a template outside the scene never runs

        var copy = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal("CardsLayer", copy.SortingLayerName);
        // The copy needs a burst list of its own, otherwise editing the copy's bursts would change
        // the template.
        Assert.NotSame(src.Bursts, copy.Bursts);
        t.Step(2, Dt);
        Assert.Equal(4, copy.ParticleCount);

        // Hiding the object drops its particles at once. Showing it again restarts the clock, so
        // the burst at 0 s fires a second time.
        copy.Owner.SetActive(false);
        Assert.Equal(0, copy.ParticleCount);
        copy.Owner.SetActive(true);
        t.Step(1, Dt);
        Assert.Equal(4, copy.ParticleCount);    // plays again from the start when shown again
    }

    [Fact]
    public void A_template_file_sets_the_effect_by_member_name()
    {
        // The indentation of the closing quotes is cut from each line of the raw string, so the
        // object line starts at column 0. Nesting in the text is carried by indentation, so move
        // the lines and the quotes together.
        using var folder = new ResourceFolder(("prefabs/particles/sparks.tree", """
            object sparks
              scale: 2
              component ParticleSystem
                Loop: false
                RateOverTime: 0
                StartLifetimeMin: 2
                StartLifetimeMax: 2
                StartColor: #ff800080
                Shape: Circle
                ShapeRadius: 30
                SortingLayerName: CardsLayer
                SortingOrder: 5
                SpriteName: spark
                Duration: -1
                Bursts:
                  -
                    Time: 0
                    Count: 6
                  -
                    Time: 0.5
                    Count: 2
            """));
        using var t = new TestRuntime(folder.Root);
        var template = t.Runtime.Resources.LoadTemplate("prefabs/particles/sparks");
        Assert.NotNull(template);
        var ps = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleShape.Circle, ps.Shape);
        Assert.Equal(("CardsLayer", 5, "spark"), (ps.SortingLayerName, ps.SortingOrder, ps.SpriteName));
        Assert.Equal(1f, ps.Duration);      // a bad duration falls back, with a warning
        Assert.True(t.Runtime.LogSink.Contains("Duration"));
        // Three frames are needed because the burst at 0.5 s fires in the frame that starts there,
        // giving 6 + 2 = 8.
        t.Step(3, Dt);
        Assert.Equal(8, ps.ParticleCount);
        var p = ps.GetParticle(0);
        // The colour is read as red, green, blue, alpha, with hex 80 being 128 of 255. The size
        // below is the default 20 times the object's scale of 2.
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 128f / 255f), p.Color);
        Assert.Equal(40f, p.Size.X, 3);
    }

    [Fact]
    public void Out_of_range_settings_from_a_file_are_logged_and_replaced()
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.Duration = 0f;
        ps.StartLifetimeMax = float.NaN;
        ps.MaxParticles = -3;
        // The bad values are assigned directly and stay until OnLoaded checks them. It replaces
        // the three settings and logs one warning for each.
        ps.OnLoaded();
        Assert.Equal(1f, ps.Duration);
        Assert.Equal(0f, ps.StartLifetimeMax);
        Assert.Equal(0, ps.MaxParticles);
        Assert.Equal(3, t.Runtime.LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("ParticleSystem")));
    }

    [Fact]
    public void Stretched_particles_lie_along_their_velocity()
    {
        using var t = new TestRuntime();
        var ps = Make();
        ps.RenderMode = ParticleRenderMode.Stretch;
        ps.LengthScale = 2f;
        ps.VelocityScale = 0.1f;
        ps.DirectionAngle = 0f;
        ps.DirectionSpread = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 5f;
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        ps.Simulate(0.5f);
        var p = ps.GetParticle(0);
        // Width stays at the start size of 20. Length is size times LengthScale plus speed times
        // VelocityScale, 20 x 2 + 100 x 0.1 = 50.
        Assert.Equal(new Vector2(20f, 20f * 2f + 100f * 0.1f), p.Size);
        // Angle 0 flies to the right, while the stretched side of the sprite is its y axis, so it
        // takes a quarter turn clockwise to line up.
        Assert.Equal(-90f, p.Rotation, 3);
    }
}
