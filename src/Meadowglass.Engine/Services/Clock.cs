using System.Diagnostics;

namespace Meadowglass.Engine.Services;

/// <summary>The current time, unaffected by the player changing the device clock while the game runs.</summary>
public interface ISecureClock
{
    DateTime UtcNow { get; }
    /// <summary>100-nanosecond ticks since 0001-01-01 (UTC).</summary>
    long NowTicks { get; }
    /// <summary>Milliseconds since 1970-01-01 (UTC).</summary>
    long NowMilliseconds { get; }
}

/// <summary>The device's own wall clock in its time zone, which the player may set as they like.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A device clock that shows what it is set to (tests, tools).</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    public ManualDeviceClock(DateTime now) { Now = now; }

    public DateTime Now { get; set; }
}

/// <summary>
/// The device time read once at start, moved on by a monotonic stopwatch. Tests build a manual one
/// (<see cref="Manual"/>) and move it with <see cref="Set"/> and <see cref="Advance"/>.
/// </summary>
public sealed class LocalSecureClock : ISecureClock
{
    private readonly Func<TimeSpan> _elapsed;
    private readonly object _gate = new();
    private DateTime _start;
    private TimeSpan _offset;

    public LocalSecureClock(DateTime startUtc, Func<TimeSpan>? elapsed = null)
    {
        _start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        if (elapsed is null)
        {
            var watch = Stopwatch.StartNew();
            elapsed = () => watch.Elapsed;
        }
        _elapsed = elapsed;
    }

    /// <summary>A clock that stands still unless it is set or advanced.</summary>
    public static LocalSecureClock Manual(DateTime startUtc) => new(startUtc, () => TimeSpan.Zero);

    public DateTime UtcNow
    {
        get { lock (_gate) return _start + _offset + _elapsed(); }
    }

    public long NowTicks => UtcNow.Ticks;
    public long NowMilliseconds => (long)(UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    public void Set(DateTime utc)
    {
        lock (_gate)
        {
            _start = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            _offset = -_elapsed();
        }
    }

    public void Advance(TimeSpan by)
    {
        lock (_gate) _offset += by;
    }
}
