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
    [InlineData(1000, 1.0 / 240)]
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
