namespace Meadowglass.Web;

/// <summary>
/// How many log lines each cause may write: a few, then one last line saying the rest are dropped.
/// With a window the count starts again after it; without one it holds for the owner's life.
/// Thread-safe.
/// </summary>
public sealed class LogBudget
{
    public const int DefaultPerCause = 20;

    public enum Verdict { Log, LogLast, Drop }

    private readonly int _perCause;
    private readonly double _windowSeconds;
    private readonly Dictionary<string, (int Count, double Since)> _counts = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public LogBudget(int perCause = DefaultPerCause, double windowSeconds = double.PositiveInfinity)
    {
        _perCause = perCause;
        _windowSeconds = windowSeconds;
    }

    public Verdict Take(string cause, double now = 0)
    {
        lock (_gate)
        {
            // Causes are a fixed set of the host's own words; a bound keeps a bug from growing the table.
            if (!_counts.TryGetValue(cause, out var entry) || now - entry.Since >= _windowSeconds)
            {
                if (_counts.Count >= 64 && !_counts.ContainsKey(cause)) return Verdict.Drop;
                entry = (0, now);
            }
            entry.Count++;
            _counts[cause] = entry;
            return entry.Count < _perCause ? Verdict.Log : entry.Count == _perCause ? Verdict.LogLast : Verdict.Drop;
        }
    }
}
