using Meadowglass.Web;

namespace Meadowglass.Web.Tests;

public class SteppingLoopTests
{
    private sealed class FakeClock : IFrameClock
    {
        public double NowSeconds { get; set; }
        public double Waited { get; private set; }
        public void Wait(double seconds) { Waited += seconds; NowSeconds += seconds; }
    }

    [Theory]
    [InlineData(60, 1.0 / 60)]
    [InlineData(30, 1.0 / 30)]
    [InlineData(0, 1.0 / 60)]
    // The game asks for 100; a page shows no more than 60.
    [InlineData(100, 1.0 / 60)]
    [InlineData(1000, 1.0 / 60)]
    public void Frames_are_stepped_at_the_games_target_rate(int target, double expectedDt)
    {
        var clock = new FakeClock();
        var steps = new List<float>();
        var loop = new SteppingLoop(clock, () => target, steps.Add);
        for (var i = 0; i < 10; i++) loop.RunOnce();
        Assert.All(steps, dt => Assert.Equal(expectedDt, dt, 5));
        Assert.Equal(10 * expectedDt, clock.NowSeconds, 5);
    }

    [Fact]
    public void A_late_frame_steps_the_time_that_passed_and_a_stall_is_capped()
    {
        var clock = new FakeClock();
        var steps = new List<float>();
        var loop = new SteppingLoop(clock, () => 60, steps.Add);
        clock.NowSeconds = 0.05;
        loop.RunOnce();
        clock.NowSeconds = 30;
        loop.RunOnce();
        Assert.Equal(new[] { 0.05f, (float)SteppingLoop.MaxStepSeconds }, steps);
        Assert.Equal(0, clock.Waited);
    }

    /// <summary>A clock whose waits end off the mark by the next of its errors, as sleeps rounded to whole milliseconds do.</summary>
    private sealed class RoundingClock(double[] errors) : IFrameClock
    {
        private int _next;
        public double NowSeconds { get; set; }
        public void Wait(double seconds) => NowSeconds += seconds + errors[_next++ % errors.Length];
    }

    [Theory]
    [InlineData("early", new[] { -0.00045 })]
    [InlineData("late", new[] { 0.00045 })]
    [InlineData("either way", new[] { -0.0004, 0.0003, -0.00049, 0.0001 })]
    public void Waits_that_end_off_the_mark_keep_the_rate_without_drift_and_each_frame_steps_a_frames_time(string how, double[] errors)
    {
        var clock = new RoundingClock(errors);
        var steps = new List<float>();
        var loop = new SteppingLoop(clock, () => 60, steps.Add);
        for (var i = 0; i < 600; i++) loop.RunOnce();
        Assert.True(Math.Abs(clock.NowSeconds - 10) < 0.001, $"{how}: 600 frames took {clock.NowSeconds:F4} s");
        // What moves moves evenly, frame by frame, as a page carries it on.
        Assert.All(steps, dt => Assert.Equal(1f / 60, dt));
        Assert.Equal(600, loop.Slot);
    }

    [Fact]
    public void After_a_stall_the_frames_go_on_a_frame_apart_instead_of_catching_up()
    {
        var clock = new FakeClock();
        var loop = new SteppingLoop(clock, () => 60, _ => { });
        for (var i = 0; i < 5; i++) loop.RunOnce();
        clock.NowSeconds += 0.5;
        loop.RunOnce();
        var waited = clock.Waited;
        for (var i = 0; i < 5; i++) loop.RunOnce();
        Assert.Equal(5.0 / 60, clock.Waited - waited, 6);
        // The stall's frame counts the display frames it stepped over, as far as its capped step goes.
        Assert.Equal(5 + (int)(SteppingLoop.MaxStepSeconds * SteppingLoop.DisplayRate) + 5, loop.Slot);
    }

    [Fact]
    public void After_a_rest_the_next_frame_is_a_frame_away_and_steps_one_frames_time()
    {
        var clock = new FakeClock();
        var steps = new List<float>();
        var loop = new SteppingLoop(clock, () => 60, steps.Add);
        for (var i = 0; i < 3; i++) loop.RunOnce();
        // The host waited for work for five seconds.
        clock.NowSeconds += 5;
        loop.Restart();
        var waited = clock.Waited;
        loop.RunOnce();
        Assert.Equal(1.0 / 60, clock.Waited - waited, 6);
        Assert.Equal(1f / 60, steps[^1], 6);
    }

    [Theory]
    // Run ahead up to this many frames a wake, or stop short once the frame given is reached (input came).
    [InlineData(1, 0, 60)]
    [InlineData(3, 0, 60)]
    [InlineData(4, 0, 60)]
    [InlineData(4, 2, 60)]
    // A game at 30 frames a second: each frame two display frames on.
    [InlineData(4, 0, 30)]
    public void Frames_run_ahead_in_one_wake_stand_on_the_grid_as_frames_of_their_own(int burst, int stopAt, int rate)
    {
        var clock = new FakeClock();
        var steps = new List<(double Now, int Ahead, int AheadSlots, long Slot, float Dt)>();
        SteppingLoop loop = null!;
        loop = new SteppingLoop(clock, () => rate, dt => steps.Add((clock.NowSeconds, loop.Ahead, loop.AheadSlots, loop.Slot, dt)),
            ahead => ahead < burst && !(stopAt > 0 && ahead == stopAt && loop.Slot < 20));
        while (loop.Slot < 60) loop.RunOnce();
        // The game sees exactly the frames of a loop that wakes for each: a frame's time each, a frame's slots apart.
        var slots = 60 / rate;
        Assert.All(steps, s => Assert.Equal(1f / rate, s.Dt));
        Assert.Equal(Enumerable.Range(1, steps.Count).Select(i => (long)(i * slots)), steps.Select(s => s.Slot));
        // A wake waits for the slot of its first frame, and the frames ahead of it are stepped then, counted on from it.
        var wakes = steps.Where(s => s.Ahead == 0).Select(s => s.Slot).ToList();
        Assert.All(steps, s =>
        {
            var wake = wakes.Last(w => w <= s.Slot);
            Assert.Equal(s.Slot - wake, s.AheadSlots);
            Assert.Equal((s.Slot - wake) / slots, s.Ahead);
            Assert.Equal(wake / 60.0, s.Now, 6);
        });
        // Each wake runs as far ahead as it is let.
        var expected = (stopAt > 0 ? new[] { 1L, 1 + stopAt } : new[] { 1L, 1 + burst }).Select(f => f * slots);
        Assert.Equal(expected, wakes.Take(2));
        Assert.Equal(0, loop.Ahead);
    }

    [Fact]
    public void A_stalls_frame_starts_a_new_grid_alone_and_the_wakes_after_it_run_ahead_again()
    {
        var clock = new FakeClock();
        var steps = new List<(int Ahead, float Dt, double Now)>();
        SteppingLoop loop = null!;
        loop = new SteppingLoop(clock, () => 60, dt => steps.Add((loop.Ahead, dt, clock.NowSeconds)), ahead => ahead < 4);
        loop.RunOnce();
        // Three frames late for the next wake: the late frame steps the time since the last frame's place on the grid.
        clock.NowSeconds = 5.0 / 60 + 0.05;
        steps.Clear();
        loop.RunOnce();
        Assert.Equal(new[] { (0, (float)(1.0 / 60 + 0.05)) }, steps.Select(s => (s.Ahead, s.Dt)));
        var stalledAt = clock.NowSeconds;
        steps.Clear();
        loop.RunOnce();
        Assert.Equal(new[] { 0, 1, 2, 3 }, steps.Select(s => s.Ahead));
        Assert.Equal(stalledAt + 1.0 / 60, steps[0].Now, 6);
        Assert.All(steps, s => Assert.Equal(1f / 60, s.Dt));
    }

    [Fact]
    public void The_roads_clock_steps_one_frame_at_a_time_however_long_a_step_takes()
    {
        var steps = new List<float>();
        // A step that takes longer than the frame it stands for, as on a busy machine.
        var loop = new SteppingLoop(new FastFrameClock(8), () => 60, dt => { steps.Add(dt); Thread.Sleep(5); });
        for (var i = 0; i < 10; i++) loop.RunOnce();
        Assert.All(steps, dt => Assert.Equal(1f / 60, dt, 6));
    }

    [Theory]
    [InlineData(60, 120, 60)]
    [InlineData(60, 60, 60)]
    [InlineData(60, 144, 60)]
    [InlineData(30, 60, 30)]
    public void The_frame_limiter_lets_through_at_most_its_rate(int perSecond, int offeredPerSecond, int expected)
    {
        var limiter = new RateLimiter(perSecond);
        var taken = 0;
        for (var i = 0; i < offeredPerSecond * 10; i++)
            if (limiter.TryTake(i / (double)offeredPerSecond)) taken++;
        Assert.InRange(taken, expected * 10 - 1, expected * 10 + 1);
    }

    [Fact]
    public void After_a_long_gap_the_limiter_does_not_burst()
    {
        var limiter = new RateLimiter(60);
        Assert.True(limiter.TryTake(0));
        Assert.True(limiter.TryTake(5));
        Assert.False(limiter.TryTake(5.001));
        Assert.True(limiter.TryTake(5 + 1.0 / 60));
    }
}
