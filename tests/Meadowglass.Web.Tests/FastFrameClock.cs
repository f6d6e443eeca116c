using System.Diagnostics;

namespace Meadowglass.Web.Tests;

/// <summary>
/// The host's frame clock running a given number of times faster than real time: a road's animations,
/// fades and waits pass sooner, while the page still draws every frame it is sent.
/// </summary>
public sealed class FastFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _speed;

    public FastFrameClock(double speed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(speed, 1);
        _speed = speed;
    }

    public double NowSeconds => _watch.Elapsed.TotalSeconds * _speed;

    public void Wait(double seconds)
    {
        if (seconds <= 0) return;
        // Sleeps whole milliseconds, then yields out the rest: a wait cut short would step the game early,
        // with smaller and many more steps than a phone takes; one rounded up would make the steps coarse.
        var until = NowSeconds + seconds;
        var ms = (int)(seconds / _speed * 1000);
        if (ms >= 1) Thread.Sleep(ms);
        while (NowSeconds < until) Thread.Yield();
    }
}
