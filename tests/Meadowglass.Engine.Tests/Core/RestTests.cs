using Meadowglass.Engine.Animation;

namespace Meadowglass.Engine.Tests.Core;

/// <summary>A resting component is passed by the frame steps exactly as if it were called and did nothing.</summary>
public class RestTests
{
    /// <summary>
    /// Steps a scene that rests, wakes, turns off and destroys its own components from their hooks. Resting is
    /// done for real, or (<paramref name="pretend"/>) by components that are called as ever and do nothing.
    /// </summary>
    private sealed class Stepper : Component
    {
        public int Order;
        public int Index;
        public bool Pretend;
        public List<string>? Log;
        public List<Stepper> All = null!;
        private bool _pretending;

        public override int ExecutionOrder => Order;

        public bool Resting => Pretend ? _pretending : IsResting;

        protected internal override void Start() => Log!.Add($"{Time.FrameCount}:{Index}.start");
        protected internal override void OnEnable() => Log?.Add($"{Time.FrameCount}:{Index}.enable");

        protected internal override void OnDisable()
        {
            _pretending = false;
            Log?.Add($"{Time.FrameCount}:{Index}.disable");
        }

        protected internal override void FixedUpdate() => Step(0);
        protected internal override void Update() => Step(1);
        protected internal override void LateUpdate() => Step(2);

        public void GoToRest()
        {
            if (Pretend) _pretending = true;
            else Rest();
        }

        public void WakeUp()
        {
            if (Pretend) _pretending = false;
            else Wake();
        }

        private void Step(int hook)
        {
            if (_pretending) return;
            Log!.Add($"{Time.FrameCount}:{Index}.{hook}");
            // The same choices in both scenes, whatever they have seen so far.
            var r = new Random(Time.FrameCount * 7919 + Index * 31 + hook);
            var other = All[r.Next(All.Count)];
            switch (r.Next(20))
            {
                case < 8: GoToRest(); break;
                case < 14: other.WakeUp(); break;
                case 14: other.Enabled = !other.Enabled; break;
                case 15: other.Owner.SetActive(!other.Owner.ActiveSelf); break;
                case 16 when r.Next(4) == 0 && other != this: SceneObject.Destroy(other.Owner); break;
            }
        }
    }

    private static List<string> Play(bool pretend, List<int> restingSeen)
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var all = new List<Stepper>();
        var groups = new[] { new SceneObject("g0"), new SceneObject("g1") };
        for (var i = 0; i < 16; i++)
        {
            var o = new SceneObject("s" + i);
            if (i % 3 != 0) o.SetParent(groups[i % 2]);
            var s = o.AddComponent<Stepper>();
            (s.Order, s.Index, s.Pretend, s.Log, s.All) = (i % 3 - 1, i, pretend, log, all);
            all.Add(s);
        }
        var host = new Random(3);
        for (var frame = 0; frame < 300; frame++)
        {
            // Between frames too: a host or an input's handler wakes or turns something.
            var s = all[host.Next(all.Count)];
            switch (host.Next(12))
            {
                case 0: s.WakeUp(); break;
                case 1: s.Enabled = !s.Enabled; break;
                case 2: groups[host.Next(2)].SetActive(!groups[0].ActiveSelf); break;
            }
            t.Step();
            restingSeen.Add(all.Count(x => x.Resting && x.IsAlive));
        }
        return log;
    }

    [Fact]
    public void Resting_wakes_and_turns_from_hooks_and_between_frames_leave_every_hook_call_as_a_component_that_ignores_them_sees()
    {
        var restingReal = new List<int>();
        var restingPretend = new List<int>();
        var real = Play(pretend: false, restingReal);
        var pretend = Play(pretend: true, restingPretend);
        Assert.Equal(pretend, real);
        Assert.Equal(restingPretend, restingReal);
        Assert.Contains(restingReal, n => n > 3);
    }

    private sealed class Sleeper : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            Rest();
        }

        public void WakeUp() => Wake();
    }

    [Fact]
    public void A_destroyed_component_woken_through_an_old_reference_wakes_nothing_in_its_place()
    {
        using var t = new TestRuntime();
        var gone = new SceneObject("gone").AddComponent<Sleeper>();
        t.Step();
        SceneObject.Destroy(gone.Owner);
        t.Step(2);
        // Made after the other has left the frame lists: it takes its place in the rest table.
        var next = new SceneObject("next").AddComponent<Sleeper>();
        t.Step(3);
        Assert.True(next.IsResting);
        Assert.False(gone.IsResting);

        gone.WakeUp();
        t.Step(3);
        Assert.True(next.IsResting);
        Assert.Equal(1, next.Updates);
    }

    private static (TestRuntime T, Animator Anim) Idler()
    {
        var t = new TestRuntime();
        var anim = new SceneObject("idler").AddComponent<Animator>();
        anim.Controller.States.Add(new AnimatorState("idle", new AnimationClip { Length = 0.7f, Loop = true }));
        var wave = new AnimatorState("wave", new AnimationClip { Length = 0.5f }) { Next = "idle" };
        wave.Clip.AddKey(new AnimationKey(0f) { Angle = 0f });
        wave.Clip.AddKey(new AnimationKey(0.5f) { Angle = 10f });
        anim.Controller.States.Add(wave);
        anim.Controller.Transitions.Add(new AnimatorTransition("wave", null, "wave"));
        return (t, anim);
    }

    [Fact]
    public void An_animator_idling_in_a_clip_that_keys_nothing_rests_and_its_clock_reads_as_if_it_counted_every_frame()
    {
        var (t, anim) = Idler();
        using var _ = t;
        var random = new Random(11);
        var clock = 0f;
        var rested = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            var dt = new[] { 1f / 60f, 1f / 30f, 0.1f, 0f }[random.Next(4)];
            switch (random.Next(16))
            {
                case 0: anim.Speed = new[] { 1f, 0.5f, 2f, 0f, -1f }[random.Next(5)]; break;
                case 1: t.Runtime.Clock.TimeScale = new[] { 1f, 0.25f, 3f }[random.Next(3)]; break;
                case 2: anim.Enabled = !anim.Enabled; break;
                case 3: anim.Owner.SetActive(!anim.Owner.ActiveSelf); break;
            }
            var steps = anim.IsActiveAndEnabled;
            t.Step(1, dt);
            if (steps)
            {
                var d = dt * t.Runtime.Clock.TimeScale * anim.Speed;
                if (d > 0f) clock += d;
            }
            if (anim.IsResting) rested++;
            Assert.Equal("idle", anim.CurrentStateName);
            Assert.Equal(clock / 0.7f, anim.NormalizedTime);
        }
        Assert.True(rested > 40, $"rested in {rested} frames");
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("play")]
    public void A_resting_animator_told_to_play_plays_from_the_next_frame_step(string how)
    {
        var (t, anim) = Idler();
        using var _ = t;
        t.Step(5, 0.1f);
        Assert.True(anim.IsResting);
        if (how == "trigger") anim.SetTrigger("wave");
        else anim.Play("wave");
        Assert.False(anim.IsResting);
        t.Step(1, 0.1f);
        Assert.Equal("wave", anim.CurrentStateName);
        var angles = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            angles.Add(anim.Owner.LocalAngle);
            t.Step(1, 0.1f);
        }
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.Equal([2f, 4f, 6f, 8f, 10f, 10f], angles, new ToleranceComparer(1e-4f));
        t.Step(2, 0.1f);
        Assert.True(anim.IsResting);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float f) => 0;
    }
}
