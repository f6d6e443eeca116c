using System.Buffers;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Engine.Animation;

/// <summary>
/// Plays key-framed clips of named states on its object: local position, scale, angle, the alpha
/// of the object's <see cref="IAlphaTarget"/> and its active flag. Triggers move between states;
/// a clip that does not loop may go on to a next state; events at clip times call methods by name
/// on the object's components. Steps in its own Update by the scaled frame time times <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Component, ITemplateBlockReader
{
    private const int MaxStateChangesPerStep = 32;

    // Made when first needed: a layout's thousands of card animators mostly never see a trigger or a layer.
    private HashSet<string>? _triggers;
    private AnimatorState? _state;
    private float _time;
    private bool _endReached;
    private bool _fresh;
    private bool _warnedStart;
    private int _entries;
    private List<(TemplateNode Node, string State, TemplateReader Reader)>? _checks;

    /// <summary>States and transitions; copies made from a template share it.</summary>
    public AnimatorController Controller
    {
        // Made only when asked: a copy takes its template's, and one made for it would go to waste.
        get => _controller ??= new AnimatorController();
        set
        {
            Wake();
            _controller = value;
        }
    }

    private AnimatorController? _controller;

    /// <summary>Playback rate; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Wake();
            _speed = value;
        }
    }

    private float _speed = 1f;

    /// <summary>The state the animator starts in (empty: the first state).</summary>
    [NotCopied]
    public string DefaultState
    {
        get => Controller.DefaultState;
        set => Controller.DefaultState = value;
    }

    /// <summary>Layers, the base one (0) included.</summary>
    public int LayerCount => 1 + Controller.LayerStates.Count;

    /// <summary>How much a layer shows over the pose below it, 0 to 1; the base layer always shows whole.</summary>
    public float GetLayerWeight(int layer) =>
        layer == 0 ? 1f : layer > 0 && layer < LayerCount && _layerWeights != null && layer <= _layerWeights.Length ? _layerWeights[layer - 1] : 0f;

    /// <summary>Sets a layer's weight (kept in 0 to 1); the base layer and a layer the animator lacks are left alone.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer <= 0 || layer >= LayerCount)
        {
            if (layer != 0 && (_warnedLayer ??= new()).Add(layer)) Log.Warning($"Animator on '{Owner?.Name}' has no layer {layer}.");
            return;
        }
        if (_layerWeights == null || _layerWeights.Length < LayerCount - 1) Array.Resize(ref _layerWeights, LayerCount - 1);
        _layerWeights[layer - 1] = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    private float[]? _layerWeights;
    // Double: the layers play on as long as the object lives.
    private double _layerTime;
    private HashSet<int>? _warnedLayer;

    /// <summary>Name of the playing state, "" before any.</summary>
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Seconds into the playing state divided by its clip length (a looping clip counts on past 1).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state == null) return 0f;
            var len = _state.Clip.Length;
            var time = Owner != null && Owner.Runtime.Scenes.TryGetRestClock(this, out var clock) ? clock.Time : _time;
            return len > 0f ? time / len : 1f;
        }
    }

    public bool IsInState(string name) => _state?.Name == name;

    public bool IsTriggerSet(string trigger) => _triggers?.Contains(trigger) == true;

    /// <summary>Sets a trigger; it stays set until a transition takes it or it is reset.</summary>
    public void SetTrigger(string trigger)
    {
        if (!Controller.UsesTrigger(trigger))
        {
            if (Owner is { Runtime.RefuseUnknownTriggers: true })
                throw new InvalidOperationException($"Animator on '{Owner.Name}': no transition uses trigger '{trigger}'.");
            if (Controller.WarnedTriggers.Add(trigger))
                Log.Warning($"Animator on '{Owner?.Name}': no transition uses trigger '{trigger}'.");
        }
        (_triggers ??= new(StringComparer.Ordinal)).Add(trigger);
        Wake();
    }

    public void ResetTrigger(string trigger) => _triggers?.Remove(trigger);

    /// <summary>Drops every trigger still waiting for its transition.</summary>
    public void ResetAllTriggers() => _triggers?.Clear();

    /// <summary>Plays a state from a point of its clip (0 = start, 1 = end); the pose follows on the next step.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        Wake();
        var s = Controller.FindState(state);
        if (s == null)
        {
            Log.Warning($"Animator on '{Owner?.Name}' has no state '{state}'.");
            return;
        }
        Enter(s);
        _time = Math.Max(0f, normalizedTime) * s.Clip.Length;
        _endReached = !s.Clip.Loop && s.Clip.Length > 0f && _time > s.Clip.Length;
    }

    protected internal override void Update()
    {
        if (_state == null)
        {
            var start = Controller.StartState;
            if (start == null)
            {
                if (Controller.States.Count > 0 && !_warnedStart)
                {
                    _warnedStart = true;
                    Log.Warning($"Animator on '{Owner.Name}' has no state '{Controller.DefaultState}' to start in.");
                }
                return;
            }
            Enter(start);
        }
        TakeTriggerTransition();
        var dt = Time.DeltaTime * Speed;
        Advance(dt);
        _layerTime += dt;
        if (_state != null && Owner.ActiveSelf)
        {
            ApplyPose();
            if (Controller.LayerStates.Count > 0) ApplyLayers();
        }
        if (HasNothingToPlay() || (HoldsItsPose() && WatchTargets()))
            Owner.Runtime.Scenes.Rest(this, new RestClock(_time, Speed, _layerTime));
    }

    // A looping clip that holds its objects' active flags as they are now (a star waiting to be won), no layers and no
    // trigger waiting: each step would set the flags it has just set again, which does something only once another hand
    // has changed one. Its targets tell it so (and when one goes, to be sought again), and it steps again from there.
    private bool HoldsItsPose() =>
        _state is { Clip: { Loop: true, Length: > 0f, Events.Count: 0, HoldsActiveFlags: true } }
        && _triggers is not { Count: > 0 } && Controller.LayerStates.Count == 0 && !float.IsNaN(Speed) && Owner.ActiveSelf;

    private List<SceneObject>? _watched;

    /// <summary>Watches each target of the playing clip; false, watching none, when another component watches one already.</summary>
    private bool WatchTargets()
    {
        var paths = _state!.Clip.Paths;
        _watched ??= new List<SceneObject>(paths.Count);
        for (var i = 0; i < paths.Count; i++)
        {
            // A target not found stays unfound: nothing is set on it either way.
            if (Target(paths[i]) is not { } o || o.Watcher == this) continue;
            if (o.Watcher != null)
            {
                Unwatch();
                return false;
            }
            o.Watcher = this;
            _watched.Add(o);
        }
        return true;
    }

    private void Unwatch()
    {
        if (_watched == null) return;
        foreach (var o in _watched)
            if (o.Watcher == this) o.Watcher = null;
        _watched.Clear();
    }

    internal override void WatchedChanged(SceneObject o)
    {
        Unwatch();
        Wake();
    }

    // A looping clip that keys nothing and calls nothing (a card lying still), no layers and no trigger waiting:
    // each step would only count the clock on, which the frame does for a resting animator.
    private bool HasNothingToPlay() =>
        _state is { Clip: { Loop: true, Length: > 0f, Paths.Count: 0, Events.Count: 0 } }
        && _triggers is not { Count: > 0 } && Controller.LayerStates.Count == 0 && !float.IsNaN(Speed);

    internal override void WokenWithClock(in RestClock clock)
    {
        Unwatch();
        _time = clock.Time;
        _layerTime = clock.Total;
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0f;
        _endReached = false;
        _fresh = true;
        _entries++;
    }

    private void TakeTriggerTransition()
    {
        if (_triggers is not { Count: > 0 } triggers) return;
        // Transitions from any state come first, then those of the playing state, each in file order.
        for (var pass = 0; pass < 2; pass++)
            foreach (var t in Controller.Transitions)
            {
                if ((pass == 0) != (t.From == null) || (t.From != null && t.From != _state!.Name)) continue;
                if (!triggers.Contains(t.Trigger)) continue;
                var to = Controller.FindState(t.To);
                if (to == null) continue;
                triggers.Remove(t.Trigger);
                Enter(to);
                return;
            }
    }

    private void Advance(float dt)
    {
        for (var changes = 0; dt > 0f && _state != null && changes < MaxStateChangesPerStep; changes++)
        {
            var clip = _state.Clip;
            var len = clip.Length;
            var from = _time;
            var to = _time + dt;
            var entry = _entries;
            // Events fire as time passes them, (from, to]; a state just entered also fires those at its start.
            var withFrom = _fresh;
            _fresh = false;
            _time = to;
            if (clip.Loop && len > 0f)
            {
                FireLooped(clip, from, to, withFrom, entry);
                return;
            }
            if (to < len || _endReached)
            {
                if (!_endReached) Fire(clip, from, to, withFrom, entry);
                return;
            }
            _endReached = true;
            if (!Fire(clip, from, len, withFrom, entry)) return;
            if (_state.Next == null) return;
            var next = Controller.FindState(_state.Next);
            if (next == null) return;
            // The clip's last pose stands before the next state takes over.
            ApplyPose();
            Enter(next);
            dt = to - len;
        }
    }

    // False when an event moved the animator to another state (the rest of the old clip is dropped).
    private bool Fire(AnimationClip clip, float from, float to, bool withFrom, int entry)
    {
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!Passes(e.Time, from, to, withFrom)) continue;
            Invoke(e);
            if (_entries != entry) return false;
        }
        return true;
    }

    private static bool Passes(float at, float from, float to, bool withFrom) =>
        (at > from || (withFrom && at == from)) && at <= to;

    private void FireLooped(AnimationClip clip, float from, float to, bool withFrom, int entry)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        var len = clip.Length;
        for (var cycle = MathF.Floor(from / len); cycle * len <= to; cycle++)
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var at = cycle * len + e.Time;
                if (!Passes(at, from, to, withFrom)) continue;
                Invoke(e);
                if (_entries != entry) return;
            }
    }

    private void ApplyPose()
    {
        var clip = _state!.Clip;
        var t = clip.Loop && clip.Length > 0f ? _time % clip.Length : Math.Min(_time, clip.Length);
        var paths = clip.Paths;
        for (var i = 0; i < paths.Count; i++)
        {
            var o = Target(paths[i]);
            if (o != null) ApplyPose(clip, t, paths[i], o);
        }
    }

    private static void ApplyPose(AnimationClip clip, float t, string path, SceneObject o)
    {
        if (clip.TrySample(t, path, k => k.Position, out var p) && o.LocalPosition != p) o.LocalPosition = p;
        if (clip.TrySample(t, path, k => k.Scale, out var s) && o.LocalScale != s) o.LocalScale = s;
        if (clip.TrySample(t, path, k => k.Angle is { } a ? new Vector3(a, 0, 0) : null, out var ang) && o.LocalAngle != ang.X)
            o.LocalAngle = ang.X;
        if (clip.TrySample(t, path, k => k.Alpha is { } a ? new Vector3(a, 0, 0) : null, out var alpha)
            && o.GetComponent<IAlphaTarget>() is { } target && target.Alpha != alpha.X)
            target.Alpha = alpha.X;
        if (clip.SampleActive(t, path) is { } active && o.ActiveSelf != active) o.SetActive(active);
    }

    // ---------------------------------------------------------------- layers

    // What a layer-keyed property shows where the base state does not key it: its value before any layer played.
    private Dictionary<(string Path, int Property), Vector3>? _rest;

    private const int PositionProperty = 0, ScaleProperty = 1, AngleProperty = 2, AlphaProperty = 3;

    private static readonly Func<AnimationKey, Vector3?>[] s_layerProperties =
    {
        k => k.Position,
        k => k.Scale,
        k => k.Angle is { } a ? new Vector3(a, 0, 0) : null,
        k => k.Alpha is { } a ? new Vector3(a, 0, 0) : null,
    };

    /// <summary>Each layer in turn blends its looping clip over the pose below it by its weight; layers fire no events.</summary>
    private void ApplyLayers()
    {
        var baseClip = _state!.Clip;
        var baseT = baseClip.Loop && baseClip.Length > 0f ? _time % baseClip.Length : Math.Min(_time, baseClip.Length);
        _rest ??= new();
        // Properties only layers move start each frame from their rest value, so a weight of 0 leaves them at rest.
        for (var layer = 0; layer < Controller.LayerStates.Count; layer++)
        {
            if (Controller.FindState(Controller.LayerStates[layer]) is not { } st) continue;
            foreach (var path in st.Clip.Paths)
            {
                if (Target(path) is not { } o) continue;
                for (var p = 0; p < s_layerProperties.Length; p++)
                {
                    if (!st.Clip.TrySample(0f, path, s_layerProperties[p], out _)) continue;
                    if (!_rest.TryGetValue((path, p), out var rest)) _rest[(path, p)] = rest = Read(o, p);
                    if (!baseClip.TrySample(baseT, path, s_layerProperties[p], out _)) Write(o, p, rest);
                }
            }
        }
        for (var layer = 0; layer < Controller.LayerStates.Count; layer++)
        {
            var w = GetLayerWeight(layer + 1);
            if (w <= 0f || Controller.FindState(Controller.LayerStates[layer]) is not { } st) continue;
            var clip = st.Clip;
            var t = clip.Length > 0f ? (float)(clip.Loop ? _layerTime % clip.Length : Math.Min(_layerTime, clip.Length)) : 0f;
            foreach (var path in clip.Paths)
            {
                if (Target(path) is not { } o) continue;
                for (var p = 0; p < s_layerProperties.Length; p++)
                    if (clip.TrySample(t, path, s_layerProperties[p], out var v)) Write(o, p, Vector3.Lerp(Read(o, p), v, w));
            }
        }
    }

    private static Vector3 Read(SceneObject o, int property) => property switch
    {
        PositionProperty => o.LocalPosition,
        ScaleProperty => o.LocalScale,
        AngleProperty => new Vector3(o.LocalAngle, 0, 0),
        _ => new Vector3(o.GetComponent<IAlphaTarget>()?.Alpha ?? 1f, 0, 0),
    };

    private static void Write(SceneObject o, int property, Vector3 v)
    {
        switch (property)
        {
            case PositionProperty:
                if (o.LocalPosition != v) o.LocalPosition = v;
                break;
            case ScaleProperty:
                if (o.LocalScale != v) o.LocalScale = v;
                break;
            case AngleProperty:
                if (o.LocalAngle != v.X) o.LocalAngle = v.X;
                break;
            case AlphaProperty:
                if (o.GetComponent<IAlphaTarget>() is { } target && target.Alpha != v.X) target.Alpha = v.X;
                break;
        }
    }

    // By the controller's path slots; Looked tells a missing child (warned once) from one not yet sought.
    private (SceneObject? Obj, bool Looked)[]? _targets;
    private AnimatorController? _targetsOf;

    private void ReturnTargets()
    {
        if (_targets != null) _targetsOf?.ReturnTargets(_targets);
        _targets = null;
    }

    protected internal override void OnDestroy()
    {
        Unwatch();
        ReturnTargets();
    }

    /// <summary>The object a key path names, found once; a missing child is warned about once.</summary>
    private SceneObject? Target(string path)
    {
        if (path.Length == 0) return Owner;
        var controller = Controller;
        if (_targetsOf != controller) ReturnTargets();
        _targetsOf = controller;
        var slot = controller.PathSlot(path);
        if (_targets == null) _targets = controller.RentTargets(Math.Max(slot + 1, controller.PathSlotCount));
        else if (slot >= _targets.Length) Array.Resize(ref _targets, Math.Max(slot + 1, controller.PathSlotCount));
        ref var t = ref _targets[slot];
        if (t.Looked && (t.Obj == null || t.Obj.IsAlive)) return t.Obj;
        var o = Owner.Find(path);
        if (o == null) Log.Warning($"Animator on '{Owner.Name}' animates '{path}', which is not one of its children.");
        t = (o, true);
        return o;
    }

    // ---------------------------------------------------------------- events

    // One binding per component type, method and argument: found, parsed and compiled on first use.
    private static readonly ConcurrentDictionary<(Type Type, string Method, string? Argument), EventCall> s_calls = new();

    private sealed class EventCall
    {
        // Null when the type has no such method, or its argument does not fit.
        public Action<Component>? Call;
        public string? ArgumentError;
    }

    private void Invoke(AnimationEvent e)
    {
        var called = false;
        // A snapshot: a receiver may add or remove components.
        var count = Owner.Components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) components[i] = Owner.Components[i];
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (!c.IsAlive) continue;
                var binding = s_calls.GetOrAdd((c.GetType(), e.Method, e.Argument), static key => Bind(key));
                if (binding.ArgumentError != null)
                {
                    WarnOnce(e, $"Animation event {e.Method}({e.Argument}) on '{Owner.Name}': {binding.ArgumentError}.");
                    continue;
                }
                if (binding.Call == null) continue;
                called = true;
                binding.Call(c);
            }
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }
        if (!called) WarnOnce(e, $"Animation event {e.Method} on '{Owner.Name}' has no receiver.");
    }

    private static EventCall Bind((Type Type, string Method, string? Argument) key)
    {
        var methods = key.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Method && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
            .OrderBy(m => m.GetParameters().Length)
            .ToArray();
        if (methods.Length == 0) return new EventCall();
        var m = key.Argument != null && methods[^1].GetParameters().Length == 1 ? methods[^1] : methods[0];
        var ps = m.GetParameters();
        var args = new List<Expression>(1);
        if (ps.Length == 1)
        {
            var type = ps[0].ParameterType;
            object? value;
            if (key.Argument == null) value = type == typeof(string) ? "" : DefaultOf(type);
            else if (!TemplateValues.TryParse(key.Argument, type, out value, out var why)) return new EventCall { ArgumentError = why };
            args.Add(Expression.Constant(value, type));
        }
        var c = Expression.Parameter(typeof(Component), "c");
        var body = Expression.Call(Expression.Convert(c, key.Type), m, args);
        return new EventCall { Call = Expression.Lambda<Action<Component>>(body, c).Compile() };
    }

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static void WarnOnce(AnimationEvent e, string message)
    {
        if (e.Warned) return;
        e.Warned = true;
        Log.Warning(message);
    }

    // ---------------------------------------------------------------- template data

    bool ITemplateBlockReader.ReadBlock(TemplateNode block, TemplateReader reader)
    {
        switch (block.Key)
        {
            case "state":
                ReadState(block, reader);
                return true;
            case "on":
                ReadTransition(block, reader);
                return true;
            case "layer":
                ReadLayer(block, reader);
                return true;
            default:
                return false;
        }
    }

    private void ReadState(TemplateNode block, TemplateReader reader)
    {
        if (block.Value.Length == 0) { reader.Error(block, "a state needs a name"); return; }
        if (Controller.FindState(block.Value) != null) { reader.Error(block, $"state '{block.Value}' is defined twice"); return; }
        var state = new AnimatorState(block.Value);
        var clip = state.Clip;
        float? length = null;
        foreach (var n in block.Children)
        {
            switch (n.IsAssignment ? n.Key : "")
            {
                case "length":
                    if (reader.TryRead<float>(n, n.Value, out var len)) length = Math.Max(0f, len);
                    continue;
                case "loop":
                    if (reader.TryRead<bool>(n, n.Value, out var loop)) clip.Loop = loop;
                    continue;
                case "next":
                    state.Next = n.Value;
                    Check(n, n.Value, reader);
                    continue;
            }
            if (!n.IsAssignment && n.Key == "key") ReadKey(n, clip, reader);
            else if (!n.IsAssignment && n.Key == "event") ReadEvent(n, clip, reader);
            else reader.Error(n, $"unknown line '{n}' in state '{state.Name}' (length, loop, next, key, event)");
        }
        clip.Length = length ?? clip.LastTime;
        Controller.States.Add(state);
    }

    private static void ReadKey(TemplateNode block, AnimationClip clip, TemplateReader reader)
    {
        // "key <seconds>" moves the animator's own object, "key <seconds> <child/path>" a child.
        var value = block.Value.Trim();
        var space = value.IndexOf(' ');
        var path = space < 0 ? "" : value[(space + 1)..].Trim();
        if (!reader.TryRead<float>(block, space < 0 ? value : value[..space], out var time)) return;
        var key = new AnimationKey(time, path);
        foreach (var n in block.Children)
        {
            if (!n.IsAssignment) { reader.Error(n, $"expected 'property: value' in a key, found '{n}'"); continue; }
            switch (n.Key)
            {
                case "position":
                    if (reader.TryRead<Vector3>(n, n.Value, out var p)) key.Position = p;
                    break;
                case "scale":
                    if (reader.TryReadScale(n, out var s)) key.Scale = s;
                    break;
                case "angle":
                    if (reader.TryRead<float>(n, n.Value, out var a)) key.Angle = a;
                    break;
                case "alpha":
                    if (reader.TryRead<float>(n, n.Value, out var al)) key.Alpha = al;
                    break;
                case "active":
                    if (reader.TryRead<bool>(n, n.Value, out var ac)) key.Active = ac;
                    break;
                default:
                    reader.Error(n, $"unknown key property '{n.Key}' (position, scale, angle, alpha, active)");
                    break;
            }
        }
        clip.AddKey(key);
    }

    private static void ReadEvent(TemplateNode n, AnimationClip clip, TemplateReader reader)
    {
        var colon = n.Value.IndexOf(':');
        var call = colon < 0 ? "" : n.Value[(colon + 1)..].Trim();
        if (colon < 0 || call.Length == 0) { reader.Error(n, "an event is written 'event <seconds>: <Method> [argument]'"); return; }
        if (!reader.TryRead<float>(n, n.Value[..colon], out var time)) return;
        var space = call.IndexOf(' ');
        var method = space < 0 ? call : call[..space];
        var argument = space < 0 ? null : call[(space + 1)..].Trim();
        clip.AddEvent(new AnimationEvent(time, method, argument));
    }

    private void ReadTransition(TemplateNode n, TemplateReader reader)
    {
        var colon = n.Value.IndexOf(':');
        var arrow = n.Value.IndexOf("->", StringComparison.Ordinal);
        if (colon <= 0 || arrow < colon)
        {
            reader.Error(n, "a transition is written 'on <trigger>: <from state or *> -> <to state>'");
            return;
        }
        var trigger = n.Value[..colon].Trim();
        var from = n.Value[(colon + 1)..arrow].Trim();
        var to = n.Value[(arrow + 2)..].Trim();
        if (trigger.Length == 0 || from.Length == 0 || to.Length == 0)
        {
            reader.Error(n, "a transition is written 'on <trigger>: <from state or *> -> <to state>'");
            return;
        }
        if (from != "*") Check(n, from, reader);
        Check(n, to, reader);
        Controller.Transitions.Add(new AnimatorTransition(trigger, from == "*" ? null : from, to));
    }

    // "layer <n>: <state>", the layers numbered from 1 in order.
    private void ReadLayer(TemplateNode n, TemplateReader reader)
    {
        var colon = n.Value.IndexOf(':');
        var state = colon < 0 ? "" : n.Value[(colon + 1)..].Trim();
        if (colon < 0 || state.Length == 0) { reader.Error(n, "a layer is written 'layer <number>: <state>'"); return; }
        if (!reader.TryRead<int>(n, n.Value[..colon].Trim(), out var index)) return;
        if (index != Controller.LayerStates.Count + 1)
        {
            reader.Error(n, $"layer {index} is out of order: the next layer is {Controller.LayerStates.Count + 1}");
            return;
        }
        Controller.LayerStates.Add(state);
        Check(n, state, reader);
    }

    // States may be named before they are defined; they are checked once the file is read.
    private void Check(TemplateNode n, string state, TemplateReader reader) =>
        (_checks ??= new()).Add((n, state, reader));

    protected internal override void OnLoaded()
    {
        if (_checks == null) return;
        foreach (var (n, s, reader) in _checks)
            if (Controller.FindState(s) == null) reader.Error(n, $"no state '{s}'");
        _checks = null;
    }
}
