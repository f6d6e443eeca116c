using System.Diagnostics;

namespace Meadowglass.Web.Tests;

/// <summary>
/// The host's frame clock for the roads: the game's time moves on by exactly the frame the loop waits for, so
/// every step is one frame of a phone's, however busy the machine is. Real time only holds the game back: it
/// runs at most <c>speed</c> times faster than real time, and no faster than the machine steps it.
/// </summary>
public sealed class FastFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _speed;
    // The game thread's alone; other threads read the time for their logs.
    private double _now;
    private double _dueReal;

    public FastFrameClock(double speed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(speed, 1);
        _speed = speed;
    }

    public double NowSeconds => Volatile.Read(ref _now);

    public void Wait(double seconds)
    {
        if (seconds <= 0) return;
        Volatile.Write(ref _now, _now + seconds);
        // A game that fell behind real time (a busy machine) goes on from now at its pace instead of sprinting to
        // catch up; a sleep cut short to whole milliseconds is made up at the next frame, not spun out.
        var real = _watch.Elapsed.TotalSeconds;
        _dueReal = Math.Max(_dueReal + seconds / _speed, real);
        var ahead = _dueReal - real;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
