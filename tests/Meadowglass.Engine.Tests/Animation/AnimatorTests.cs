/*
 * Drives Animator components through a TestRuntime and checks what they do to scene objects,
 * triggers, events and the log. A test builds objects from a template or by hand, sets triggers,
 * weights or speed, advances a counted number of frames with t.Step, then reads the result, so the
 * frame counts are part of each expectation. The runtime is created before the objects: they are
 * built without being handed it, yet its steps drive them. AnimatorTests covers states, events,
 * held flags and shared controllers, and AnimatorLayerTests covers blending by weight.
 */
using System.Numerics;
using Meadowglass.Engine.Animation;

namespace Meadowglass.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so repeated steps add up without rounding: 4
    /// frames are exactly 0.5 s and 8 are exactly 1 s. That lets tests compare key values with
    /// plain equality and hit key times on the frame.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// The caller owns the returned runtime and disposes it with a using declaration. The card
    /// comes from a template, so the states, clips and triggers these tests name are defined there,
    /// and a change to it can move the expected numbers.
    /// </summary>
    private static (TestRuntime T, SceneObject Card, Animator Anim, EventLog Events) Make()
    {
        var t = new TestRuntime();
        var card = SceneObject.Instantiate(t.Runtime.Resources.LoadTemplate("prefabs/animated_card")!);
        return (t, card, card.GetComponent<Animator>()!, card.GetComponent<EventLog>()!);
    }

    [Fact]
    public void A_looping_clip_interpolates_between_keys_and_fires_its_event_each_cycle()
    {
        var (t, card, anim, events) = Make();
        using var _ = t;
        var angles = new List<float>();
        for (var i = 0; i < 12; i++) { t.Step(1, Dt); angles.Add(card.LocalAngle); }
        Assert.Equal("idle", anim.CurrentStateName);
        // The angle gains 2.5 a frame up to 10 at 0.5 s and is back at 0 at 1 s, the eighth value,
        // where the next cycle starts without a pause.
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f }, angles);
        // At 0.5 s and 1.5 s, in the frame that reaches them.
        Assert.Equal(new[] { "Ping", "Ping" }, events.Calls);
        // Normalized time counts whole cycles and does not wrap: 12 frames are 1.5 s of a
        // one-second clip.
        Assert.Equal(1.5f, anim.NormalizedTime, 4);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_whose_end_goes_on_to_the_next()
    {
        var (t, card, anim, events) = Make();
        using var _ = t;
        t.Step(1, Dt);
        anim.SetTrigger("open");
        // The trigger stays set until a frame runs, since the transition is taken in the step and
        // not in SetTrigger. Taking it also clears it, as the check after the step shows.
        Assert.True(anim.IsTriggerSet("open"));
        t.Step(2, Dt);
        Assert.Equal("open", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("open"));
        // The frame that takes the transition already advances the new clip, so two frames put it
        // at 0.25 s, halfway along the scale's fall from 1 to 0 at 0.5 s.
        Assert.Equal(new Vector3(0.5f, 1, 1), card.LocalScale);
        Assert.Equal(0.75f, card.GetComponent<Fader>()!.Alpha);
        t.Step(2, Dt);
        Assert.Equal(new[] { "Say(face up)" }, events.Calls);
        Assert.Equal(new Vector3(0, 1, 1), card.LocalScale);
        // Eight frames since the trigger make 1 s, the end of the "open" clip, and the state moves
        // on with no further trigger.
        t.Step(4, Dt);
        Assert.Equal("opened", anim.CurrentStateName);
        Assert.Equal(new[] { "Say(face up)", "Count(3)" }, events.Calls);
        Assert.Equal(Vector3.One, card.LocalScale);
        Assert.Equal(new Vector3(0, 10, 0), card.LocalPosition);
    }

    [Fact]
    public void A_trigger_waits_in_a_state_without_its_transition_until_reset()
    {
        var (t, _, anim, _) = Make();
        using var __ = t;
        anim.Play("opened");
        anim.SetTrigger("open");
        t.Step(3, Dt);
        Assert.Equal("opened", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("open"));
        // Without this reset the waiting trigger would be taken as soon as "idle" plays, because
        // "idle" does have a transition for "open".
        anim.ResetTrigger("open");
        anim.Play("idle");
        t.Step(1, Dt);
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_no_transition_uses_is_refused_where_faults_must_fail_and_warned_about_elsewhere(bool refuse)
    {
        var (t, _, anim, _) = Make();
        using var __ = t;
        t.Runtime.RefuseUnknownTriggers = refuse;
        // The flag is part of the name, so the two cases never use the same unknown trigger.
        var name = "no_such_trigger_" + refuse;
        if (refuse) Assert.Throws<InvalidOperationException>(() => anim.SetTrigger(name));
        else
        {
            anim.SetTrigger(name);
            Assert.True(t.Runtime.LogSink.Contains($"no transition uses trigger '{name}'"));
        }
        // A trigger the template answers is taken either way.
        anim.SetTrigger("open");
        Assert.True(anim.IsTriggerSet("open"));
    }

    [Fact]
    public void A_transition_from_any_state_can_switch_the_object_off()
    {
        var (t, card, anim, _) = Make();
        using var __ = t;
        // Starts from "opened", which does not answer "open", to show that "vanish" is taken there
        // as well.
        anim.Play("opened");
        t.Step(1, Dt);
        anim.SetTrigger("vanish");
        t.Step(1, Dt);
        Assert.Equal("gone", anim.CurrentStateName);
        // The state changes one frame before the object goes inactive, so the two are checked a
        // frame apart.
        Assert.True(card.ActiveSelf);
        t.Step(1, Dt);
        Assert.False(card.ActiveSelf);
    }

    /// <summary>A star's animator: a looping state that keys its child "full" (0 s and 0.5 s of 1 s) with the flags given.</summary>
    private static (TestRuntime T, Animator Anim, SceneObject Full) Star(bool atStart, bool halfway, bool moves = false)
    {
        var t = new TestRuntime();
        var star = new SceneObject("star");
        var full = new SceneObject("full");
        full.SetParent(star);
        var clip = new AnimationClip { Length = 1f, Loop = true };
        clip.AddKey(new AnimationKey(0f, "full") { Active = atStart });
        clip.AddKey(new AnimationKey(0.5f, "full") { Active = halfway, Position = moves ? new Vector3(3, 0, 0) : null });
        var anim = star.AddComponent<Animator>();
        anim.Controller.States.Add(new AnimatorState("stay", clip));
        return (t, anim, full);
    }

    /// <summary>
    /// In the "nothing" row the clip stands at 0.25 s when counting starts. The six frames end at
    /// 0.375, 0.5, 0.625, 0.75, 0.875 and 1 s: the flag is on at first, off from the key at 0.5 s,
    /// and on again when the loop returns to its start. A change made between frames is undone
    /// within the next frame, while one made late in a frame is still visible once.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool[]> HeldFlags => new()
    {
        // What happens after the first frames, the clip's flags at 0 s and 0.5 s, whether it also moves "full", and
        // "full"'s flag after each of the next six frames (0.125 s each).
        { "another hand switches the star on between frames", false, false, false, [false, false, false, false, false, false] },
        { "another hand switches the star on in the frame, after the animator", false, false, false, [true, false, false, false, false, false] },
        { "the star goes and another of its name comes", false, false, false, [false, false, false, false, false, false] },
        { "nothing", true, false, false, [true, false, false, false, false, true] },
        { "another hand moves the star between frames", true, true, true, [true, true, true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(HeldFlags))]
    public void An_animator_holding_its_objects_flags_holds_them_against_another_hand(string change, bool atStart, bool halfway, bool moves, bool[] expected)
    {
        var (t, anim, full) = Star(atStart, halfway, moves);
        using var _ = t;
        // Two frames: the pose is set, and the animator has had a frame to find nothing left to do.
        t.Step(2, Dt);
        // The animator can rest only when the pose is the same all through the cycle: equal flags
        // at both keys and no position key. Resting must not stop it from noticing a change made
        // by other code, which the rows with equal flags test.
        var holds = atStart == halfway && !moves;
        Assert.Equal(holds, anim.IsResting);

        // Added after the resting check, on the star itself, so that FindChild finds "full" among
        // its own children.
        var hand = anim.Owner.AddComponent<Hand>();
        switch (change)
        {
            case "another hand switches the star on between frames": full.SetActive(true); break;
            case "another hand moves the star between frames": full.LocalPosition = new Vector3(7, 0, 0); break;
            case "another hand switches the star on in the frame, after the animator": hand.OnAt = 1; break;
            case "the star goes and another of its name comes":
                SceneObject.Destroy(full);
                // One frame passes with no "full" at all, so the animator has to find the new
                // object by name and cannot keep using the destroyed one.
                t.Step(1, Dt);
                full = new SceneObject("full");
                full.SetParent(anim.Owner);
                break;
        }
        var seen = new List<bool>();
        for (var i = 0; i < expected.Length; i++)
        {
            // Set before the step, because LateUpdate compares it with OnAt during the step.
            hand.Frame = i + 1;
            t.Step(1, Dt);
            seen.Add(full.ActiveSelf);
        }
        Assert.Equal(expected, seen);
        // A clip that keys a place holds it too.
        Assert.Equal(moves ? 3f : 0f, full.LocalPosition.X);
    }

    /// <summary>Switches "full" on late in the frame numbered <see cref="OnAt"/>, after the animator's step.</summary>
    private sealed class Hand : Component
    {
        public int Frame;
        /// <summary>
        /// Matches no frame by default: Frame is 0 before the counted loop and 1 to 6 within it.
        /// </summary>
        public int OnAt = -1;

        protected internal override void LateUpdate()
        {
            if (Frame == OnAt) Owner.FindChild("full")!.SetActive(true);
        }
    }

    [Fact]
    public void Play_starts_part_way_and_speed_scales_the_step()
    {
        var (t, card, anim, events) = Make();
        using var _ = t;
        anim.Play("open", 0.5f);
        anim.Speed = 2f;
        t.Step(1, Dt);
        // One frame at speed 2 adds 0.25 s, so a one-second clip started at 0.5 stands at 0.75.
        Assert.Equal(0.75f, anim.NormalizedTime, 4);
        Assert.Equal(new Vector3(0.5f, 1, 1), card.LocalScale);
        // The event at the starting point fires.
        Assert.Equal(new[] { "Say(face up)" }, events.Calls);
        // Speed 0 freezes the clip where it is: five more frames leave the time unchanged.
        anim.Speed = 0f;
        t.Step(5, Dt);
        Assert.Equal(0.75f, anim.NormalizedTime, 4);
    }

    [Fact]
    public void Copies_share_the_states_but_play_on_their_own()
    {
        var (t, _, a, _) = Make();
        using var __ = t;
        var b = SceneObject.Instantiate(t.Runtime.Resources.LoadTemplate("prefabs/animated_card")!).GetComponent<Animator>()!;
        // States are shared by reference, so editing one copy's controller would change the
        // other's. The current state and the set triggers belong to each animator, which is why
        // only one copy opens.
        Assert.Same(a.Controller, b.Controller);
        a.SetTrigger("open");
        t.Step(2, Dt);
        Assert.Equal("open", a.CurrentStateName);
        Assert.Equal("idle", b.CurrentStateName);
    }

    /// <summary>
    /// The parameter type of the named method decides how the text is read: quotes around a string
    /// are dropped, a missing string prints as nothing, and a method without parameters ignores the
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, "Ping")]
    [InlineData("Say", "\"a b\"", "Say(a b)")]
    [InlineData("Say", "plain", "Say(plain)")]
    [InlineData("Say", null, "Say()")]
    [InlineData("Count", "7", "Count(7)")]
    [InlineData("Grow", "1.5", "Grow(1.5)")]
    [InlineData("Ping", "ignored", "Ping")]
    public void Events_call_the_named_method_with_its_argument(string method, string? argument, string expected)
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var events = o.AddComponent<EventLog>();
        var anim = o.AddComponent<Animator>();
        var state = new AnimatorState("s");
        state.Clip.Length = 1f;
        state.Clip.AddEvent(new AnimationEvent(0.1f, method, argument));
        anim.Controller.States.Add(state);
        // The event at 0.1 s falls within the first frame; the second frame shows that it does not
        // fire again.
        t.Step(2, Dt);
        Assert.Equal(new[] { expected }, events.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_or_with_a_bad_argument_warns_once()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        o.AddComponent<EventLog>();
        var anim = o.AddComponent<Animator>();
        var state = new AnimatorState("s") { };
        state.Clip.Loop = true;
        state.Clip.Length = 0.25f;
        state.Clip.AddEvent(new AnimationEvent(0.1f, "Nobody"));
        state.Clip.AddEvent(new AnimationEvent(0.2f, "Count", "many"));
        anim.Controller.States.Add(state);
        // Eight frames are four cycles of 0.25 s, so both events come due four times, yet each is
        // warned about once.
        t.Step(8, Dt);
        var warnings = t.Runtime.LogSink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Single(warnings, w => w.Contains("Nobody") && w.Contains("no receiver"));
        Assert.Single(warnings, w => w.Contains("Count(many)"));
    }

    [Fact]
    public void Keys_with_a_path_move_that_child_and_a_missing_child_warns_once()
    {
        using var t = new TestRuntime();
        var star = SceneObject.Instantiate(t.Runtime.Resources.LoadTemplate("prefabs/glowing_star")!);
        var glow = star.Find("ring/glow")!;
        t.Step(4, Dt);
        Assert.Equal(45f, star.LocalAngle, 3);
        Assert.Equal(2f, glow.LocalScale.X, 3);
        // The scale key's path ends at "glow", so its parent "ring" keeps its own scale.
        Assert.Equal(1f, star.Find("ring")!.LocalScale.X, 3);
        // Runs on to 2 s in all, giving the missing child many frames in which a repeated warning
        // would show.
        t.Step(12, Dt);
        Assert.Single(t.Runtime.LogSink.Lines, l => l.Message.Contains("'missing'"));
    }

    [Fact]
    public void Copies_sharing_a_controller_each_move_their_own_children()
    {
        using var t = new TestRuntime();
        var template = t.Runtime.Resources.LoadTemplate("prefabs/glowing_star")!;
        var first = SceneObject.Instantiate(template);
        t.Step(2, Dt);
        var second = SceneObject.Instantiate(template);
        Assert.Same(first.GetComponent<Animator>()!.Controller, second.GetComponent<Animator>()!.Controller);
        t.Step(2, Dt);
        // The second began two frames later, so its glow is two frames behind.
        Assert.Equal(2f, first.Find("ring/glow")!.LocalScale.X, 3);
        Assert.NotEqual(2f, second.Find("ring/glow")!.LocalScale.X, 3);
        t.Step(2, Dt);
        Assert.Equal(2f, second.Find("ring/glow")!.LocalScale.X, 3);

        // An animator taken off leaves its objects be; the copy made next moves only its own.
        var firstGlow = first.Find("ring/glow")!;
        // The frame after this lets the animator go before the glow is set to 7. If it were still
        // driven, by its old animator or by the third copy's, the 7 would be overwritten.
        SceneObject.Destroy(first.GetComponent<Animator>());
        t.Step(1, Dt);
        firstGlow.LocalScale = new Vector3(7, 7, 1);
        var third = SceneObject.Instantiate(template);
        t.Step(4, Dt);
        Assert.Equal(2f, third.Find("ring/glow")!.LocalScale.X, 3);
        Assert.Equal(7f, firstGlow.LocalScale.X);
    }
}

public class AnimatorLayerTests
{
    private const float Dt = 0.125f;

    // The base state keys the angle; layer 1 keys the scale and the angle, layer 2 the scale, each held still.
    private static (TestRuntime T, SceneObject O, Animator Anim) Make()
    {
        var t = new TestRuntime();
        var o = new SceneObject("o") { LocalScale = new Vector3(2, 2, 1) };
        var anim = o.AddComponent<Animator>();
        // Both keys carry the same values, so the pose is the same at any time in the cycle and
        // the results depend on the weights, not on the number of frames.
        AnimatorState Held(string name, Action<AnimationKey> set)
        {
            var s = new AnimatorState(name);
            s.Clip.Length = 1f;
            s.Clip.Loop = true;
            foreach (var time in new[] { 0f, 1f })
            {
                var k = new AnimationKey(time, "");
                set(k);
                s.Clip.AddKey(k);
            }
            return s;
        }
        anim.Controller.States.Add(Held("base", k => k.Angle = 10f));
        anim.Controller.States.Add(Held("wave", k => { k.Angle = 30f; k.Scale = new Vector3(4, 4, 1); }));
        anim.Controller.States.Add(Held("grow", k => k.Scale = new Vector3(6, 6, 1)));
        // Order sets the layer number: "wave" is layer 1 and "grow" is layer 2, above the base
        // layer 0. With the base that makes a LayerCount of 3.
        anim.Controller.LayerStates.AddRange(new[] { "wave", "grow" });
        return (t, o, anim);
    }

    /// <summary>
    /// Each layer moves the value from what lies below toward its own by its weight. At 0.5 for
    /// layer 1 the angle goes from 10 halfway to 30, giving 20, and the scale from the object's own
    /// 2 halfway to 4, giving 3. At 1 and 0.5 the scale goes from 2 to 4, then halfway to 6, giving
    /// 5, while the angle stays 30 because layer 2 does not key it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 2f)]
    [InlineData(1f, 0f, 30f, 4f)]
    [InlineData(0.5f, 0f, 20f, 3f)]
    // The higher layer blends over what the lower one left.
    [InlineData(1f, 0.5f, 30f, 5f)]
    [InlineData(0f, 1f, 10f, 6f)]
    public void A_layer_blends_its_pose_over_the_one_below_by_its_weight(float w1, float w2, float angle, float scale)
    {
        var (t, o, anim) = Make();
        using var _ = t;
        Assert.Equal(3, anim.LayerCount);
        t.Step(2, Dt);
        anim.SetLayerWeight(1, w1);
        anim.SetLayerWeight(2, w2);
        t.Step(2, Dt);
        Assert.Equal(angle, o.LocalAngle, 3);
        Assert.Equal(scale, o.LocalScale.X, 3);
    }

    [Fact]
    public void A_weight_back_at_0_leaves_a_property_only_layers_move_at_its_rest_value()
    {
        var (t, o, anim) = Make();
        using var _ = t;
        // Raised before the first frame, so the rest scale of 2 must be read before the layer
        // first writes its 6, or there would be nothing to return to.
        anim.SetLayerWeight(2, 1f);
        t.Step(2, Dt);
        Assert.Equal(6f, o.LocalScale.X, 3);
        anim.SetLayerWeight(2, 0f);
        t.Step(1, Dt);
        Assert.Equal(2f, o.LocalScale.X, 3);
    }

    [Fact]
    public void The_base_layer_weighs_1_and_a_missing_layer_is_warned_about_once()
    {
        var (t, _, anim) = Make();
        using var __ = t;
        // Setting layer 0 has no effect, layer 3 does not exist and reads as 0, and a weight of 7
        // is limited to 1. No frame is stepped: the weights and the warning are there as soon as
        // the calls return.
        anim.SetLayerWeight(0, 0f);
        anim.SetLayerWeight(3, 1f);
        anim.SetLayerWeight(3, 1f);
        anim.SetLayerWeight(1, 7f);
        Assert.Equal(1f, anim.GetLayerWeight(0));
        Assert.Equal(0f, anim.GetLayerWeight(3));
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.Single(t.Runtime.LogSink.Lines, l => l.Message.Contains("no layer 3"));
    }
}
