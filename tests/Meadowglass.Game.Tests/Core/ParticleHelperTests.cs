/*
 * Checks the shared helpers that stop, play, scale and layer particle systems over a tree of scene
 * objects, and the one that starts an animation at a random point. Sparkle and Effect build small
 * emitting trees, the runtime is stepped so that particles exist, and a helper's effect is then
 * read from the systems. Much of it turns on whether a helper includes the object it is given or
 * starts below it, and on what it does with null.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

public sealed class ParticleHelperTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private static ParticleSystem Sparkle(SceneObject at, float lifetime = 1f)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.RateOverTime = 100f;
        // Equal bounds take the chance out of the life time, so a test can tell which particles
        // must still be alive.
        ps.StartLifetimeMin = ps.StartLifetimeMax = lifetime;
        return ps;
    }

    /// <summary>An effect root with a system of its own, a child with one and a grandchild with one, and a plain child.</summary>
    private static (SceneObject Root, ParticleSystem Self, ParticleSystem Child, ParticleSystem Grandchild, SceneObject Plain) Effect()
    {
        var root = new SceneObject("effect");
        var child = new SceneObject("stars", root);
        var grand = new SceneObject("dust", child);
        var plain = new SceneObject("picture", root) { LocalScale = new Vector3(2f, 3f, 1f) };
        return (root, Sparkle(root), Sparkle(child), Sparkle(grand), plain);
    }

    /// <summary>
    /// After half a second of emission, particles of 5 s would outlast the whole test. A life time
    /// of 0.2 s therefore shows as particles gone 15 steps (0.25 s) later, or at once when run
    /// ahead; 0 leaves them their own time.
    /// </summary>
    [Theory]
    // life time, run ahead  -> alive right after, alive 0.25 s later
    [InlineData(0f, false, true, true)]
    [InlineData(0.2f, false, true, false)]
    [InlineData(0.2f, true, false, false)]
    // No life time: the run ahead is of no time, so the particles stay.
    [InlineData(0f, true, true, true)]
    public void Stopping_ends_emission_and_can_cut_the_particles_short(float lifeTime, bool simulate, bool aliveNow, bool aliveLater)
    {
        var ps = Sparkle(new SceneObject("sparkle"), lifetime: 5f);
        _rt.Step(30, Dt);
        Assert.True(ps.ParticleCount > 0);

        CommonFunctions.StopParticleSystems(ps, lifeTime, simulate);
        Assert.False(ps.IsEmitting);
        Assert.Equal(aliveNow, ps.ParticleCount > 0);
        _rt.Step(15, Dt);
        Assert.Equal(aliveLater, ps.ParticleCount > 0);
        Assert.False(ps.IsEmitting);
    }

    // The run ahead takes the systems below along: short-lived particles there are gone with it.
    [Fact]
    public void Stopping_one_system_runs_the_systems_below_it_ahead_too()
    {
        var ps = Sparkle(new SceneObject("sparkle"), lifetime: 5f);
        // Its object is a child of the first system's owner, which is what makes it a system
        // below; the call names only the first.
        var below = Sparkle(new SceneObject("glint", ps.Owner), lifetime: 0.3f);
        _rt.Step(30, Dt);
        Assert.True(below.ParticleCount > 0);

        CommonFunctions.StopParticleSystems(ps, 0.2f, true);
        Assert.Equal((0, 0), (ps.ParticleCount, below.ParticleCount));
        Assert.False(below.IsEmitting);
    }

    [Fact]
    public void Stopping_all_reaches_the_object_and_everything_below_it()
    {
        var e = Effect();
        _rt.Step(10, Dt);
        CommonFunctions.StopAllParticleSystems(e.Root, 0.1f, true);
        foreach (var ps in new[] { e.Self, e.Child, e.Grandchild })
        {
            Assert.False(ps.IsEmitting);
            Assert.Equal(0, ps.ParticleCount);
        }
        // Null is accepted here, and the test passes as long as neither call throws.
        CommonFunctions.StopParticleSystems(null, 1f, true);
        CommonFunctions.StopAllParticleSystems(null, 1f, true);
    }

    [Fact]
    public void Playing_all_restarts_the_systems_below_the_object_but_not_its_own()
    {
        var e = Effect();
        _rt.Step(10, Dt);
        // A life time of 0 leaves the particles alive. The root's can then be seen to survive,
        // while those below must be cleared by the restart.
        CommonFunctions.StopAllParticleSystems(e.Root, 0f, false);

        CommonFunctions.PlayAllParticleSystems(e.Root);

        Assert.False(e.Self.IsPlaying);
        // Its particles live 1 s and only 10 steps have passed, so they are still there unless the
        // helper touched the root's system.
        Assert.True(e.Self.ParticleCount > 0);
        foreach (var ps in new[] { e.Child, e.Grandchild })
        {
            Assert.True(ps.IsPlaying);
            // Restarted clean: the particles of the earlier run are gone.
            Assert.Equal(0, ps.ParticleCount);
            Assert.Equal(0f, ps.Time);
        }
    }

    [Fact]
    public void Scaling_effects_scales_objects_with_particles_and_their_motion()
    {
        var e = Effect();
        e.Child.GravityModifier = 2f;
        e.Child.LengthScale = 1.5f;
        e.Child.VelocityScale = 0.4f;

        CommonFunctions.ApplayScaleToPSObjects(e.Root, 0.5f);

        // Each object with a system gets the scale itself, however deep it lies; the plain child
        // has no system and keeps its own scale.
        foreach (var ps in new[] { e.Self, e.Child, e.Grandchild }) Assert.Equal(new Vector3(0.5f), ps.Owner.LocalScale);
        Assert.Equal(new Vector3(2f, 3f, 1f), e.Plain.LocalScale);
        Assert.Equal(1f, e.Child.GravityModifier);
        Assert.Equal(0.75f, e.Child.LengthScale);
        // Compared to five decimals because 0.4 times 0.5 is worked out in floats.
        Assert.Equal(0.2f, e.Child.VelocityScale, 5);
    }

    [Fact]
    public void Particle_layers_include_the_root_but_subtree_layers_start_below_it()
    {
        var e = Effect();
        var rootCanvas = e.Root.AddComponent<Canvas>();
        var plainCanvas = e.Plain.AddComponent<Canvas>();

        CommonFunctions.SetPSRenderLayer(e.Root, "HudLayer");
        // The root's canvas is still on the default layer further down, so this helper changes
        // particle systems and leaves canvases alone.
        Assert.All(new[] { e.Self, e.Child, e.Grandchild }, ps => Assert.Equal("HudLayer", ps.SortingLayerName));

        // Takes the layer first and the object second, the reverse of the call above. Starting
        // from "HudLayer" on every system shows which ones this call changes.
        CommonFunctions.SetAllChildsSortingLayer("BackLayer", e.Root);
        Assert.Equal("HudLayer", e.Self.SortingLayerName);
        Assert.Equal(SortingLayers.Default, rootCanvas.SortingLayerName);
        Assert.Equal("BackLayer", plainCanvas.SortingLayerName);
        Assert.Equal("BackLayer", e.Child.SortingLayerName);
        Assert.Equal("BackLayer", e.Grandchild.SortingLayerName);
    }

    [Fact]
    public void A_looping_animation_restarts_at_a_random_point_of_its_state()
    {
        var animator = new SceneObject("flower").AddComponent<Animator>();
        animator.Controller.States.Add(new AnimatorState("sway", new AnimationClip { Length = 2f, Loop = true }));
        animator.Controller.States.Add(new AnimatorState("bloom", new AnimationClip { Length = 1f }));
        // Plays the second state, so a helper that simply restarted the first one would fail the
        // name check.
        animator.Play("bloom");

        var seen = new HashSet<float>();
        for (var i = 0; i < 5; i++)
        {
            CommonFunctions.SetCurrentAnimRandomProgress(animator.Owner);
            Assert.Equal("bloom", animator.CurrentStateName);
            Assert.InRange(animator.NormalizedTime, 0f, 1f);
            seen.Add(animator.NormalizedTime);
        }
        // Five draws need only two different values, so a chance repeat does no harm while a fixed
        // starting point fails.
        Assert.True(seen.Count > 1);

        // Before its first step it takes the state it would start in.
        var fresh = new SceneObject("fresh").AddComponent<Animator>();
        fresh.Controller.States.Add(new AnimatorState("sway", new AnimationClip { Length = 2f, Loop = true }));
        CommonFunctions.SetCurrentAnimRandomProgress(fresh.Owner);
        Assert.Equal("sway", fresh.CurrentStateName);
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void A_missing_object_or_animator_is_logged_and_skipped()
    {
        CommonFunctions.SetCurrentAnimRandomProgress(null);
        CommonFunctions.SetCurrentAnimRandomProgress(new SceneObject("no_animator"));
        // An animator with no states has nothing to start, so it is logged like a missing one.
        CommonFunctions.SetCurrentAnimRandomProgress(new SceneObject("no_states").AddComponent<Animator>().Owner);
        CommonFunctions.PlayAllParticleSystems(null);
        CommonFunctions.ApplayScaleToPSObjects(null, 1f);
        CommonFunctions.SetPSRenderLayer(null, "HudLayer");
        CommonFunctions.SetAllChildsSortingLayer("HudLayer", null);
        // One assertion for each of the seven calls, none of which may throw.
        Assert.Equal(7, _rt.AssertionCount);
    }
}
