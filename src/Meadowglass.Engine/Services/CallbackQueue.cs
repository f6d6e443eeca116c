namespace Meadowglass.Engine.Services;

/// <summary>
/// Hands service callbacks to the runtime's thread. Any thread may post; the runtime pumps once a
/// frame, so game code only ever hears from a service inside its own frame loop.
/// </summary>
public sealed class CallbackQueue
{
    private readonly object _gate = new();
    private List<Action> _posted = new();
    private List<Action> _running = new();

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate) _posted.Add(callback);
    }

    public int Count
    {
        get { lock (_gate) return _posted.Count; }
    }

    /// <summary>
    /// Runs what was posted before this call; what those callbacks post waits for the next pump,
    /// so one frame never spins on a chain of callbacks.
    /// </summary>
    public void Pump(bool catchExceptions = true)
    {
        lock (_gate)
        {
            if (_posted.Count == 0) return;
            (_posted, _running) = (_running, _posted);
        }
        try
        {
            foreach (var callback in _running)
            {
                if (!catchExceptions) { callback(); continue; }
                try { callback(); }
                catch (Exception e) { Log.Error($"A service callback failed: {e}"); }
            }
        }
        finally
        {
            _running.Clear();
        }
    }
}
