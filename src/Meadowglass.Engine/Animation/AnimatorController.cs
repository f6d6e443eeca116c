using System.Numerics;

namespace Meadowglass.Engine.Animation;

/// <summary>
/// The states and transitions of an animator. Loaded once with a template and shared by every
/// copy made from it, so treat it as read-only once it plays.
/// </summary>
public sealed class AnimatorController
{
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>The state an animator starts in; empty means the first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>
    /// The state each layer above the base plays: index 0 is layer 1. A layer loops its state's clip
    /// and blends it over the pose below by the layer's weight.
    /// </summary>
    public List<string> LayerStates { get; } = new();

    internal readonly HashSet<string> WarnedTriggers = new(StringComparer.Ordinal);

    // Each key path gets a slot, so an animator keeps its objects in an array rather than a lookup
    // of its own. Slots are only ever added; copies in other runtimes may share the controller.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _pathSlots = new(StringComparer.Ordinal);
    private int _slotCount;

    internal int PathSlot(string path) =>
        _pathSlots.GetOrAdd(path, static (_, self) => Interlocked.Increment(ref self._slotCount) - 1, this);

    internal int PathSlotCount => Volatile.Read(ref _slotCount);

    // The object arrays of destroyed animators, emptied, for the copies made next: a layout's new
    // cards take over the arrays of the old ones.
    private const int MaxSpareTargets = 256;
    private readonly Stack<(SceneObject? Obj, bool Looked)[]> _spareTargets = new();

    internal (SceneObject? Obj, bool Looked)[] RentTargets(int length)
    {
        lock (_spareTargets)
            if (_spareTargets.TryPop(out var spare) && spare.Length >= length) return spare;
        return new (SceneObject?, bool)[length];
    }

    internal void ReturnTargets((SceneObject? Obj, bool Looked)[] targets)
    {
        Array.Clear(targets);
        lock (_spareTargets)
            if (_spareTargets.Count < MaxSpareTargets) _spareTargets.Push(targets);
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? StartState =>
        DefaultState.Length > 0 ? FindState(DefaultState) : States.Count > 0 ? States[0] : null;

    public bool UsesTrigger(string trigger)
    {
        foreach (var t in Transitions) if (t.Trigger == trigger) return true;
        return false;
    }
}

/// <summary>A named state playing one clip; <see cref="Next"/> is where a clip that does not loop goes when it ends.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip ?? new AnimationClip();
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public string? Next { get; set; }
}

/// <summary>Setting <see cref="Trigger"/> moves from state <see cref="From"/> (null: any state) to <see cref="To"/>.</summary>
public sealed record AnimatorTransition(string Trigger, string? From, string To);

/// <summary>Key frames and events over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationKey> _keys = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly List<string> _paths = new();

    public float Length { get; set; }
    public bool Loop { get; set; }
    /// <summary>Key frames in time order.</summary>
    public IReadOnlyList<AnimationKey> Keys => _keys;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The objects the keys move: "" for the animator's own object, else a child path.</summary>
    public IReadOnlyList<string> Paths => _paths;

    public void AddKey(AnimationKey key)
    {
        if (!_paths.Contains(key.Path)) _paths.Add(key.Path);
        InsertSorted(_keys, key, key.Time, k => k.Time);
        _holdsActiveFlags = null;
    }

    /// <summary>Every key sets active flags alone, each path's the same throughout: the pose is one at every time.</summary>
    internal bool HoldsActiveFlags => _holdsActiveFlags ??= WorkOutHoldsActiveFlags();

    private bool? _holdsActiveFlags;

    private bool WorkOutHoldsActiveFlags()
    {
        foreach (var k in _keys)
        {
            if (k.Position != null || k.Scale != null || k.Angle != null || k.Alpha != null) return false;
            if (k.Active is not { } active) continue;
            foreach (var other in _keys)
                if (other.Path == k.Path && other.Active is { } flag && flag != active) return false;
        }
        return true;
    }
    public void AddEvent(AnimationEvent e) => InsertSorted(_events, e, e.Time, x => x.Time);

    /// <summary>The latest key or event time (a clip without a length runs that long).</summary>
    public float LastTime => Math.Max(_keys.Count > 0 ? _keys[^1].Time : 0f, _events.Count > 0 ? _events[^1].Time : 0f);

    private static void InsertSorted<T>(List<T> list, T item, float time, Func<T, float> timeOf)
    {
        var i = list.Count;
        while (i > 0 && timeOf(list[i - 1]) > time) i--;
        list.Insert(i, item);
    }

    // Each property moves linearly between the keys that give it and holds its end values outside them.
    internal bool TrySample(float t, string path, Func<AnimationKey, Vector3?> get, out Vector3 value)
    {
        value = default;
        AnimationKey? before = null, after = null;
        foreach (var k in _keys)
        {
            if (k.Path != path || get(k) == null) continue;
            if (k.Time <= t) before = k;
            else { after = k; break; }
        }
        if (before == null && after == null) return false;
        if (before == null || after == null) { value = get((before ?? after)!)!.Value; return true; }
        var span = after.Time - before.Time;
        var f = span <= 0f ? 1f : (t - before.Time) / span;
        value = MathUtil.Lerp(get(before)!.Value, get(after)!.Value, f);
        return true;
    }

    internal bool? SampleActive(float t, string path)
    {
        bool? v = null;
        foreach (var k in _keys)
        {
            if (k.Path != path || k.Active == null) continue;
            if (k.Time > t && v != null) break;
            v = k.Active;
            if (k.Time > t) break;
        }
        return v;
    }
}

/// <summary>Values at one clip time; a null property is not keyed here.</summary>
public sealed class AnimationKey
{
    public AnimationKey(float time, string path = "")
    {
        Time = time;
        Path = path;
    }

    public float Time { get; }
    /// <summary>The object this key moves: "" for the animator's own object, else a child path ("glow/ring").</summary>
    public string Path { get; }
    public Vector3? Position { get; set; }
    public Vector3? Scale { get; set; }
    public float? Angle { get; set; }
    public float? Alpha { get; set; }
    public bool? Active { get; set; }
}

/// <summary>At <see cref="Time"/>, calls <see cref="Method"/> on the components of the animator's object.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string method, string? argument = null)
    {
        Time = time;
        Method = method;
        Argument = argument;
    }

    public float Time { get; }
    public string Method { get; }
    /// <summary>Text of the one argument, converted to the method's parameter type; null for none.</summary>
    public string? Argument { get; }

    internal bool Warned;
}
