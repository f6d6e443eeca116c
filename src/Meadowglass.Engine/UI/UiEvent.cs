namespace Meadowglass.Engine.UI;

/// <summary>A list of listeners called in the order they were added (a button's click).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Calls every listener; one added or removed meanwhile takes effect from the next call.
    /// A listener that throws is logged and the others still run, unless the runtime lets hooks throw.
    /// </summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var rt = Runtime.CurrentOrNull;
        foreach (var l in _snapshot)
        {
            if (rt is { CatchComponentExceptions: false }) { l(); continue; }
            try { l(); }
            catch (Exception e) { Log.Error($"A click listener failed: {e}"); }
        }
    }
}
