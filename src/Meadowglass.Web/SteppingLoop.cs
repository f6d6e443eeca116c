using System.Diagnostics;

namespace Meadowglass.Web;

/// <summary>Time for the stepping loop; tests give one they advance by hand.</summary>
public interface IFrameClock
{
    double NowSeconds { get; }
    /// <summary>Waits about this long (a fake clock just advances).</summary>
    void Wait(double seconds);

    /// <summary>Its seconds are real ones, as a page counts them.</summary>
    bool IsRealTime => false;
}

public sealed class SystemFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double NowSeconds => _watch.Elapsed.TotalSeconds;

    public bool IsRealTime => true;

    public void Wait(double seconds)
    {
        // One sleep to the nearest millisecond: the loop keeps its grid, so a frame a little early or late
        // shifts no later one, and there is no second wait.
        var ms = (int)Math.Round(seconds * 1000);
        if (ms >= 1) Thread.Sleep(ms);
    }
}

/// <summary>
/// Steps a game at its target frame rate in real time: waits for the next frame, then steps a frame's time, or
/// after a stall the time that really passed, capped so a stall (a debugger, a slow disk) does not jump the game ahead.
/// </summary>
public sealed class SteppingLoop
{
    public const double MaxStepSeconds = 0.1;

    /// <summary>
    /// Most frames a second a page is shown, as a phone's screen: a game that asks for more is stepped at this rate,
    /// since frames it steps beyond it are never drawn.
    /// </summary>
    public const int DisplayRate = 60;

    private readonly IFrameClock _clock;
    private readonly Func<int> _targetFrameRate;
    private readonly Action<float> _step;
    private readonly Func<int, bool>? _runAhead;
    private double _last;
    private double _due;
    private double _interval;

    /// <param name="runAhead">
    /// Asked after a frame stepped on its grid, with the frames already stepped ahead of it in this wake (1, 2...): true
    /// steps the grid's next frame at once, a frame's time like any other, and the wait after is that much longer.
    /// </param>
    public SteppingLoop(IFrameClock clock, Func<int> targetFrameRate, Action<float> step, Func<int, bool>? runAhead = null)
    {
        _clock = clock;
        _targetFrameRate = targetFrameRate;
        _step = step;
        _runAhead = runAhead;
        _last = clock.NowSeconds;
    }

    /// <summary>Frames a second actually aimed for: the game's target, kept in 1..<see cref="DisplayRate"/> (0 or less means 60).</summary>
    public static int EffectiveRate(int target) => target <= 0 ? 60 : Math.Min(target, DisplayRate);

    /// <summary>
    /// Waits until the next frame is due and steps it, then the frames after it that the loop is let run ahead to;
    /// returns the dt given to the game in the first.
    /// </summary>
    public float RunOnce()
    {
        var interval = 1.0 / EffectiveRate(_targetFrameRate());
        // Frames fall on a grid of the interval, so the rate holds however the waits round; a frame far behind
        // (a stall) starts a new grid instead of stepping the missed ones in a burst.
        var due = interval == _interval ? _due : _last + interval;
        _interval = interval;
        var now = _clock.NowSeconds;
        if (now < due)
        {
            _clock.Wait(due - now);
            now = _clock.NowSeconds;
        }
        var onGrid = now - due < interval;
        _due = onGrid ? due + interval : now + interval;
        // A frame on its grid steps the grid's time, however late in its slot the wait ended: what moves moves the same
        // way every frame, as the page shows it, a display frame apart.
        var dt = onGrid ? (float)interval : (float)Math.Clamp(now - _last, 0, MaxStepSeconds);
        _last = now;
        Slot += SlotsOf(dt);
        _step(dt);
        // A stall's frame starts a new grid: the frames after it wait for their own wakes.
        if (onGrid && _runAhead != null)
        {
            // Each frame ahead stands at its own place on the grid, as if its wait had ended on time.
            var slots = SlotsOf(interval);
            for (var ahead = 1; _runAhead(ahead); ahead++)
            {
                Ahead = ahead;
                _last = now + ahead * interval;
                _due += interval;
                Slot += slots;
                _step((float)interval);
            }
            Ahead = 0;
        }
        return dt;
    }

    /// <summary>While a frame is stepped: how many frames of this wake were stepped before it (0: the one waited for).</summary>
    public int Ahead { get; private set; }

    /// <summary>While a frame is stepped: how many display frames its slot lies past the wake's first.</summary>
    public int AheadSlots => (int)(Ahead * SlotsOf(_interval));

    // Display frames a step of this many seconds covers: never none.
    private static long SlotsOf(double seconds) => Math.Max(1, (long)Math.Round(seconds * DisplayRate));

    /// <summary>While a frame is stepped: how far its place on the grid lies past the wake's, in seconds.</summary>
    public double AheadSeconds => Ahead * _interval;

    /// <summary>Display frames (1 / <see cref="DisplayRate"/> s) the game has been stepped through, the frame being stepped included.</summary>
    public long Slot { get; private set; }

    /// <summary>After a pause in the stepping: the next frame is a frame from now, and steps one frame's time.</summary>
    public void Restart()
    {
        _last = _clock.NowSeconds;
        _interval = 0;
    }
}

/// <summary>Lets through at most one event per interval, on a fixed grid so the rate does not drift.</summary>
public sealed class RateLimiter
{
    private readonly double _interval;
    private double _next = double.NegativeInfinity;

    public RateLimiter(double perSecond) { _interval = 1.0 / perSecond; }

    public bool TryTake(double now)
    {
        // A frame a hair early (rounding, timer jitter) still counts as on its slot.
        if (now < _next - _interval * 0.05) return false;
        // Close to the slot: keep the grid; far behind it: start a new grid from now.
        _next = now - _next < _interval ? _next + _interval : now + _interval;
        return true;
    }
}
