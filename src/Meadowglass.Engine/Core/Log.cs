/*
 * Sends static log calls to the sink of the runtime current on the calling thread. The sink stores
 * each line under its lock, then echoes it and raises Written after releasing the lock, so a slow
 * listener does not block other writers or readers.
 */
namespace Meadowglass.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Lines go to the current runtime's sinks and are kept in memory for tests.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // CurrentOrNull is used because Current throws on a thread without a runtime; such lines
        // go to standard error and are not kept.
        var rt = Runtime.CurrentOrNull;
        if (rt is null)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        rt.LogSink.Write(level, message);
    }
}

public sealed class LogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly object _gate = new();
    private const int MaxKept = 5000;

    /// <summary>Extra listeners (console, file). Called on the runtime's thread.</summary>
    public event Action<LogLevel, string>? Written;

    public bool EchoToConsole { get; set; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            // Drops the oldest 2500 lines at once when 5000 are held, so the list is not shifted
            // on every write.
            if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
            _lines.Add((level, message));
        }
        if (EchoToConsole) Console.Error.WriteLine($"[{level}] {message}");
        Written?.Invoke(level, message);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy, so callers can enumerate it while other threads write.
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
