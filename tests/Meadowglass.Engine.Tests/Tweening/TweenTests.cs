/*
 * Drives tweens through the Tween entry points and the returned handles, on a TestRuntime stepped
 * in fixed frames of 0.125 s. Each test makes its runtime before its objects and tweens, because
 * the Tween calls take no runtime argument. Tweens advance inside Step, so most tests create, step
 * a counted number of frames, and then compare positions, callback logs and counts. The later
 * tests cover the harder rules: callbacks that change the running list, destroyed targets, and old
 * handles whose state has been reused.
 */
using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Engine.Tests.Tweening;

public class TweenTests
{
    // A power of two, so times add up exactly.
    private const float Dt = 0.125f;

    /// <summary>
    /// Alpha and Color are independent properties here, so a fade and a colour tween can run on one
    /// component without overwriting each other.
    /// </summary>
    private sealed class Paint : Component, IAlphaTarget, IColorTarget
    {
        public float Alpha { get; set; } = 1f;
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Passes Dt explicitly, since the default of TestRuntime.Step is 1/60, which does not add up
    /// exactly.
    /// </summary>
    private static void Step(TestRuntime t, int frames = 1) => t.Step(frames, Dt);

    [Theory]
    [InlineData(Ease.Linear, 2, 25f)]
    [InlineData(Ease.Linear, 4, 50f)]
    [InlineData(Ease.InQuad, 4, 25f)]
    [InlineData(Ease.OutCubic, 4, 87.5f)]
    [InlineData(Ease.InQuad, 8, 100f)]
    [InlineData(Ease.InQuad, 12, 100f)]
    public void Move_is_at_the_eased_point_after_fixed_time(Ease ease, int frames, float expectedX)
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o") { LocalPosition = new Vector3(0, 10, 0) };
        var completed = 0;
        Tween.Move(o, new Vector3(100, 10, 0), 1f).SetEase(ease).OnComplete(() => completed++);
        Step(t, frames);
        // Progress is frames / 8: four frames of InQuad give 0.5 squared, so 25, and OutCubic
        // gives 1 - 0.125, so 87.5. The 12-frame case runs past the end and must stay at 100.
        Assert.Equal(expectedX, o.Position.X, 4);
        Assert.Equal(10f, o.Position.Y);
        // Also guards against a second completion in the frames after the end.
        Assert.Equal(frames >= 8 ? 1 : 0, completed);
    }

    [Fact]
    public void World_and_local_moves_go_through_the_parent_transform()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var a = new SceneObject("a", parent);
        var b = new SceneObject("b", parent);
        var c = new SceneObject("c", parent);
        Tween.Move(a, new Vector3(300, 0, 0), 0.5f);
        Tween.MoveLocal(b, new Vector3(50, 0, 0), 0.5f);
        // Set before the first step; the X-only tween must leave this 7 in Y alone.
        c.LocalPosition = new Vector3(0, 7, 0);
        Tween.MoveLocalX(c, 40f, 0.5f);
        Step(t, 4);
        // World 300 under a parent at 100 with scale 2 is local (300 - 100) / 2 = 100. The other
        // way round, local 50 is world 100 + 50 * 2 = 200.
        Assert.Equal(new Vector3(100, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(200, 0, 0), b.Position);
        Assert.Equal(new Vector3(40, 7, 0), c.LocalPosition);
    }

    [Fact]
    public void Scale_rotation_alpha_colour_and_value_reach_their_ends()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var paint = o.AddComponent<Paint>();
        var values = new List<float>();
        Tween.Scale(o, new Vector3(2, 3, 1), 0.5f);
        // Both scale tweens write X, so the delay holds this one back until the first has finished
        // after 0.5 s.
        Tween.ScaleX(o, -1f, 0.25f).SetDelay(0.5f);
        Tween.RotateLocal(o, 90f, 0.5f);
        Tween.Fade(paint, 0f, 0.5f);
        Tween.Color(paint, new Color(1, 0, 0, 0.5f), 0.5f);
        Tween.Value(10f, 20f, 0.5f, values.Add);
        Step(t, 2);
        Assert.Equal(new Vector3(1.5f, 2f, 1f), o.LocalScale);
        Assert.Equal(45f, o.LocalAngle, 4);
        Assert.Equal(0.5f, paint.Alpha, 4);
        Step(t, 4);
        Assert.Equal(new Vector3(-1f, 3f, 1f), o.LocalScale);
        Assert.Equal(90f, o.LocalAngle, 4);
        Assert.Equal(0f, paint.Alpha);
        Assert.Equal(new Color(1, 0, 0, 0.5f), paint.Color);
        // Four updates for 0.5 s: the start value 10 is not reported, and the two extra frames
        // after the end add nothing.
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, values);
    }

    /// <summary>
    /// The delay takes two frames and each loop four. Frame 6 is the loop boundary, where Restart
    /// already shows the new loop's 0 while Yoyo and Incremental show 100. The eleventh value
    /// proves that nothing moves after the end in frame 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0f, 0, 25, 50, 75, 0, 25, 50, 75, 100, 100 })]
    [InlineData(LoopType.Yoyo, new[] { 0f, 0, 25, 50, 75, 100, 75, 50, 25, 0, 0 })]
    [InlineData(LoopType.Incremental, new[] { 0f, 0, 25, 50, 75, 100, 125, 150, 175, 200, 200 })]
    public void Delay_then_two_loops(LoopType type, float[] xPerFrame)
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var starts = new List<int>();
        var completes = new List<int>();
        // Shared with the callbacks, which record its value when they run; the loop below must
        // therefore count with this variable and not one of its own.
        var frame = 0;
        Tween.MoveX(o, 100f, 0.5f).SetDelay(0.25f).SetLoops(2, type)
            .OnStart(() => starts.Add(frame))
            .OnComplete(() => completes.Add(frame));
        var xs = new List<float>();
        for (frame = 1; frame <= xPerFrame.Length; frame++)
        {
            Step(t);
            xs.Add(o.Position.X);
        }
        Assert.Equal(xPerFrame, xs);
        Assert.Equal(new[] { 2 }, starts);
        Assert.Equal(new[] { 10 }, completes);
    }

    [Fact]
    public void Endless_loop_never_completes_until_killed()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var killed = 0;
        var tween = Tween.MoveX(o, 100f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => Assert.Fail("an endless loop completed")).OnKill(() => killed++);
        Step(t, 101);
        Assert.True(tween.IsActive);
        // 101 frames are 12.625 s, or 25.25 loops. The 26th runs backwards and is a quarter done,
        // which puts X at 75.
        Assert.Equal(25, tween.CompletedLoops);
        Assert.Equal(75f, o.Position.X);
        // A plain kill raises OnKill but not OnComplete, which would fail the test here.
        tween.Kill();
        Assert.False(Tween.IsTweening(o));
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Callbacks_that_start_and_kill_tweens_mid_update_are_safe()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var log = new List<string>();
        Tweener? bTween = null;
        Tweener? cTween = null;
        Tween.MoveX(a, 100f, 1f).OnUpdate(() =>
        {
            // The callback runs on every update of a, but the set-up below must happen once.
            if (cTween != null) return;
            // Made and killed in the middle of the update that runs this callback.
            cTween = Tween.MoveX(c, 100f, 1f).OnUpdate(() => log.Add("c"));
            // bTween is still null when this lambda is created; it is assigned before the first
            // Step, which is when the lambda runs.
            bTween!.Value.Kill();
            Tween.DelayedCall(0f, () => log.Add("call"));
        });
        bTween = Tween.MoveX(b, 100f, 1f)
            .OnUpdate(() => log.Add("b")).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));

        Step(t);
        // b was killed before its turn, so it did not move or update. The tween and the call made
        // during this update wait for the next one, even with a delay of 0.
        Assert.Equal(new[] { "b killed" }, log);
        Assert.Equal(0f, b.Position.X);
        Assert.Equal(0f, c.Position.X);
        Step(t);
        Assert.Equal(new[] { "b killed", "c", "call" }, log);
        Assert.Equal(12.5f, c.Position.X);
        Assert.Equal(0f, b.Position.X);
    }

    [Fact]
    public void A_tween_that_kills_itself_or_its_target_in_a_callback_calls_nothing_more()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var log = new List<string>();
        Tweener? self = null;
        // Its first update is also its last: the kill comes before the completion.
        self = Tween.MoveX(a, 100f, Dt).OnUpdate(() => self!.Value.Kill())
            .OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        Tween.MoveX(b, 100f, Dt).OnStart(() => Tween.Kill(b)).OnUpdate(() => log.Add("b update"));
        Step(t, 3);
        Assert.Equal(new[] { "a killed" }, log);
        // The value is written before OnUpdate runs, so a is at its end although its completion
        // was cancelled. OnStart comes before the first write, so b has not moved.
        Assert.Equal(100f, a.Position.X);
        Assert.Equal(0f, b.Position.X);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Theory]
    [InlineData(false, 25f, 0)]
    [InlineData(true, 100f, 1)]
    public void Kill_by_target_ends_only_that_objects_tweens(bool complete, float expectedX, int expectedCompletes)
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var other = new SceneObject("other");
        var paint = o.AddComponent<Paint>();
        var completes = 0;
        var calls = 0;
        Tween.MoveX(o, 100f, 1f).OnComplete(() => completes++);
        Tween.Scale(o, 2f, 1f);
        // A delayed call has no object of its own; SetTarget is what lets the kill by target find
        // it.
        Tween.DelayedCall(0.5f, () => calls++).SetTarget(o);
        Tween.MoveX(other, 100f, 1f);
        Tween.Fade(paint, 0f, 1f);
        Step(t, 2);
        Assert.True(Tween.IsTweening(o));

        // Counts the move, the scale and the delayed call. The fade is not included, as its target
        // is the component.
        Assert.Equal(3, Tween.Kill(o, complete));
        // Brings the total to 0.5 s, when the delayed call would have been due had it survived the
        // kill.
        Step(t, 2);
        Assert.False(Tween.IsTweening(o));
        Assert.Equal(expectedX, o.Position.X);
        Assert.Equal(expectedCompletes, completes);
        // Completing a delayed call runs its action, so this follows the same count as the move.
        Assert.Equal(expectedCompletes, calls);
        // The object's component and other objects are not the object.
        Assert.Equal(50f, other.Position.X);
        Assert.Equal(0.5f, paint.Alpha);
        Assert.True(Tween.IsTweening(paint));
    }

    [Fact]
    public void Completion_callbacks_of_a_kill_may_kill_and_start_tweens()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var other = new SceneObject("other");
        Tween.MoveX(other, 100f, 1f);
        Tween.MoveX(o, 100f, 1f).OnComplete(() =>
        {
            Tween.Kill(other);
            // Made for the same target while it is being killed: not part of that kill.
            Tween.MoveY(o, 100f, 1f);
        });
        Tween.Scale(o, 2f, 1f);
        Step(t);
        // The move and the scale. The MoveY added by the callback is neither counted nor ended,
        // and moves by 12.5 in the next frame.
        Assert.Equal(2, Tween.Kill(o, complete: true));
        Assert.False(Tween.IsTweening(other));
        Assert.Equal(new Vector3(2, 2, 2), o.LocalScale);
        Step(t);
        Assert.Equal(12.5f, o.Position.Y);
        // Still where its single frame before the kill left it.
        Assert.Equal(12.5f, other.Position.X);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Delayed_call_of_zero_or_less_runs_on_the_next_update(float delay)
    {
        using var t = new TestRuntime();
        var calls = 0;
        Tween.DelayedCall(delay, () => calls++);
        // Creating the call must not run it, whatever the delay.
        Assert.Equal(0, calls);
        Step(t);
        Assert.Equal(1, calls);
        Step(t);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Delayed_call_runs_once_its_time_has_passed()
    {
        using var t = new TestRuntime();
        var at = new List<int>();
        Tween.DelayedCall(0.3f, () => at.Add(Time.FrameCount));
        Step(t, 5);
        // The frames end at 0.125, 0.25 and 0.375 s; the third is the first to reach 0.3.
        Assert.Equal(new[] { 3 }, at);
    }

    /// <summary>
    /// Names the case to set up: the object itself, its parent, the owner of a tweened component,
    /// or the object a delayed call was tied to.
    /// </summary>
    public enum Doomed { Object, Parent, ComponentOwner, DelayedCallTarget }

    [Theory]
    [InlineData(Doomed.Object)]
    [InlineData(Doomed.Parent)]
    [InlineData(Doomed.ComponentOwner)]
    [InlineData(Doomed.DelayedCallTarget)]
    public void A_destroyed_target_stops_its_tween_without_calling_back(Doomed which)
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o", parent);
        var log = new List<string>();
        var tween = which switch
        {
            Doomed.ComponentOwner => Tween.Fade(o.AddComponent<Paint>(), 0f, 0.5f),
            Doomed.DelayedCallTarget => Tween.DelayedCall(0.5f, () => log.Add("call")).SetTarget(o),
            _ => Tween.Move(o, new Vector3(100, 0, 0), 0.5f),
        };
        tween.OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Step(t);
        // The first step logs an update for the moving cases; clearing it leaves just what happens
        // after the destruction.
        log.Clear();

        SceneObject.Destroy(which == Doomed.Parent ? parent : o);
        // Eight frames go well past the 0.5 s end, so a completion that was merely postponed would
        // show up. Not even OnKill may run for a destroyed target.
        Step(t, 8);
        Assert.Empty(log);
        Assert.False(tween.IsActive);
        Assert.Equal(0, t.Runtime.Tweens.Count);
        // Completing or killing the handle later is quiet as well.
        tween.Complete();
        tween.Kill();
        Assert.Empty(log);
    }

    /// <summary>
    /// Without a restart the elapsed time counts on: frame 5 of 8 towards 200 is 125, and the end
    /// is four frames away. With a restart the tween runs its full second from 50: 50 + 150 / 8 =
    /// 68.75, with eight frames to the end.
    /// </summary>
    [Theory]
    [InlineData(false, 125f, 4)]
    [InlineData(true, 68.75f, 8)]
    public void ChangeEndValue_on_a_running_move(bool restartFromCurrent, float xOneFrameLater, int framesToEnd)
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var completes = 0;
        var tween = Tween.MoveX(o, 100f, 1f).OnComplete(() => completes++);
        Step(t, 4);
        Assert.Equal(50f, o.Position.X);

        tween.ChangeEndValue(200f, restartFromCurrent);
        Step(t);
        Assert.Equal(xOneFrameLater, o.Position.X, 4);
        // One of the frames has been stepped already, so this stops one short of the end to catch
        // an early completion.
        Step(t, framesToEnd - 2);
        Assert.Equal(0, completes);
        Step(t);
        Assert.Equal(200f, o.Position.X);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Start_value_duration_and_speed_of_a_running_tween_can_change()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var a = Tween.MoveX(o, 100f, 1f);
        var b = Tween.Value(0f, 1f, 1f, _ => { }).SetDelay(1f);
        Step(t, 2);
        a.ChangeStartValue(60f);
        Step(t);
        Assert.Equal(75f, o.Position.X); // 3/8 of the way from 60 to 100

        // Hurrying: a shorter delay, and the rest of the run in one frame.
        b.SetDelay(0.5f);
        Step(t);
        Assert.True(b.HasStarted);
        Step(t);
        // Makes the remaining time pass within a single frame of Dt.
        b.TimeScale = (b.Duration - b.Elapsed) / Dt;
        // After five frames 0.625 s have elapsed, so the duration becomes 0.75 s and the next
        // frame is the last.
        a.ChangeDuration(a.Elapsed + Dt);
        Step(t);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.Equal(100f, o.Position.X);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_logged_and_ignored()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        // A Vector3 tween is given a float and a Color. Both calls must still return the handle so
        // the chain goes on, and the tween keeps its first target.
        var tween = Tween.Move(o, new Vector3(100, 0, 0), 1f).ChangeEndValue(5f).ChangeStartValue(Color.Black);
        Step(t, 8);
        Assert.False(tween.IsActive);
        Assert.Equal(new Vector3(100, 0, 0), o.Position);
        Assert.True(t.Runtime.LogSink.Contains("ChangeEndValue"));
        Assert.True(t.Runtime.LogSink.Contains("ChangeStartValue"));
    }

    [Fact]
    public void Pause_time_scale_and_unscaled_time()
    {
        using var t = new TestRuntime();
        var scaled = new SceneObject("scaled");
        var unscaled = new SceneObject("unscaled");
        var paused = new SceneObject("paused");
        Tween.MoveX(scaled, 100f, 1f);
        Tween.MoveX(unscaled, 100f, 1f).SetIgnoreTimeScale();
        var p = Tween.MoveX(paused, 100f, 1f).Pause();
        // With scaled time stopped, the tween that ignores the time scale is the one that moves.
        Time.TimeScale = 0f;
        Step(t, 2);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(25f, unscaled.Position.X);
        Assert.False(p.IsPlaying);
        Time.TimeScale = 1f;
        p.Play();
        // The scaled and the paused tween now both get their first two effective frames, hence 25
        // for each.
        Step(t, 2);
        Assert.Equal(25f, scaled.Position.X);
        Assert.Equal(25f, paused.Position.X);
    }

    [Fact]
    public void Complete_jumps_to_the_end_of_the_last_loop()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var log = new List<string>();
        var tween = Tween.MoveX(o, 100f, 1f).SetDelay(5f).SetLoops(3, LoopType.Incremental)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Step(t);
        tween.Complete();
        // Three incremental loops of 100 each, although the 5 s delay had barely begun.
        Assert.Equal(300f, o.Position.X);
        // Completing during the delay still raises OnStart first, so callers see the callbacks in
        // their normal order.
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        // The handle is dead by now, and a second call must add nothing to the log.
        tween.Complete();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void KillAll_ends_every_tween_and_delayed_call()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var calls = 0;
        Tween.MoveX(o, 100f, 1f);
        // Due on the very next update, so it would run in the step below if KillAll missed it.
        Tween.DelayedCall(0f, () => calls++);
        Tween.KillAll();
        Step(t);
        Assert.Equal(0, calls);
        Assert.Equal(0f, o.Position.X);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void Bad_durations_are_logged_and_become_zero()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        var completes = 0;
        Tween.MoveX(o, 100f, float.NaN).OnComplete(() => completes++);
        Step(t);
        // A duration of zero puts the tween at its end, completion included, in its first update.
        Assert.Equal(100f, o.Position.X);
        Assert.Equal(1, completes);
        Assert.True(t.Runtime.LogSink.Contains("not a number of seconds"));
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_never_reaches_the_tween_that_reuses_its_state()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var ended = Tween.MoveX(a, 100f, Dt);
        var endedCalls = 0;
        Tween.DelayedCall(0f, () => endedCalls++).Kill();
        // The first step ends the move; the states have to leave the running list before new
        // tweens can take them over.
        Step(t, 2);
        Assert.False(ended.IsActive);

        // Made after the first two ended and left the running list: they take over their states.
        var completes = 0;
        var move = Tween.MoveX(b, 100f, 4 * Dt).OnComplete(() => completes++);
        var calls = 0;
        var call = Tween.DelayedCall(Dt, () => calls++);
        // Each call on the stale handle must do nothing. If one reached the reused state, the
        // kill, the 10 s delay, the pause or the zero time scale would keep b from being at 100
        // after four frames.
        ended.Kill();
        ended.Complete();
        ended.SetDelay(10f).SetTarget(a).Pause();
        ended.TimeScale = 0f;
        Assert.False(ended.IsActive);
        Assert.Null(ended.Target);
        // Handles differ even where the state behind them is the same.
        Assert.NotEqual(ended, move);

        Step(t, 4);
        Assert.Equal(100f, b.Position.X);
        Assert.Equal(1, completes);
        Assert.Equal(1, calls);
        Assert.Equal(0, endedCalls);
        Assert.False(move.IsActive);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void A_delayed_call_with_state_hands_it_over_once_and_the_state_reusing_it_forgets_both()
    {
        using var t = new TestRuntime();
        var got = new List<object>();
        var box = new object();
        // The action and its argument are passed separately, so the tween's state has to hold both
        // until the call is due.
        Tween.DelayedCall(2 * Dt, got.Add, box);
        Step(t);
        Assert.Empty(got);
        // The call is due in the first of these frames; the other two show that it does not
        // repeat.
        Step(t, 3);
        Assert.Same(box, Assert.Single(got));

        // The ended call's state serves a plain call and a move: neither calls the old action.
        var plain = 0;
        Tween.DelayedCall(0f, () => plain++);
        Tween.MoveX(new SceneObject("o"), 10f, Dt);
        Step(t, 3);
        Assert.Equal(1, plain);
        // A leftover action in a reused state would have added a second entry here.
        Assert.Single(got);
    }
}
