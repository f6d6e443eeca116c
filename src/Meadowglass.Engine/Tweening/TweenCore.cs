using System.Numerics;

namespace Meadowglass.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run back from the end value to the start value.</summary>
    Yoyo,
    /// <summary>Each loop starts where the previous one ended and goes as far again.</summary>
    Incremental,
}

internal enum TweenKind
{
    Call, Value,
    Position, LocalPosition, PositionX, PositionY, LocalPositionX, LocalPositionY,
    Scale, ScaleX, LocalAngle, Alpha, Color, Path, LocalPath,
}

/// <summary>
/// The state of one tween or delayed call. The manager reuses it once the tween has ended and left
/// its lists; <see cref="Generation"/> then moves on, so handles to the old tween see it ended.
/// </summary>
internal sealed class TweenCore
{
    private enum Shape { None, Float, Vector3, Color }

    private readonly TweenManager _manager;
    private TweenKind _kind;
    // What the tween writes to: a SceneObject, an IAlphaTarget, an IColorTarget, or nothing.
    private object? _bound;
    private Action<float>? _onValue;
    private Action? _call;
    private Action<object>? _stateCall;
    private object? _callState;

    // Float values live in X, vectors in XYZ, colours in RGBA.
    private Vector4 _from, _to, _last;
    private Vector3 _handle1, _handle2;
    private bool _fromKnown;

    private Action? _onStart, _onUpdate, _onComplete, _onKill;
    private Ease _ease = Ease.Linear;
    private float _delay, _duration;
    private int _loops = 1;
    private LoopType _loopType;
    private bool _ignoreTimeScale;
    private float _timeScale = 1f;

    private double _delayElapsed, _elapsed;
    private int _completedLoops;
    private bool _started, _finished, _paused;

    internal TweenCore(TweenManager manager) { _manager = manager; }

    /// <summary>Counts the tweens this state has served; a handle holds the one it was made for.</summary>
    internal int Generation { get; private set; }

    internal void Init(TweenKind kind, object? bound, Vector4 to, float duration,
        Action<float>? onValue = null, Action? call = null)
    {
        _kind = kind;
        _bound = bound;
        Target = bound;
        _to = to;
        _duration = Seconds(duration, "duration");
        _onValue = onValue;
        _call = call;
        _finished = false;
    }

    internal void SetStateCall(Action<object> call, object state)
    {
        _stateCall = call;
        _callState = state;
    }

    /// <summary>Forgets the ended tween (its callbacks and targets too) before the state is reused.</summary>
    internal void Recycle()
    {
        Generation++;
        _bound = null;
        Target = null;
        _onValue = null;
        _call = null;
        _stateCall = null;
        _callState = null;
        _onStart = _onUpdate = _onComplete = _onKill = null;
        _from = _to = _last = default;
        _handle1 = _handle2 = default;
        _fromKnown = false;
        _ease = Ease.Linear;
        _delay = _duration = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ignoreTimeScale = false;
        _timeScale = 1f;
        _delayElapsed = _elapsed = 0;
        _completedLoops = 0;
        _started = _paused = false;
        _finished = true;
    }

    /// <summary>The object that <see cref="Tween.Kill"/> and <see cref="Tween.IsTweening"/> look for.</summary>
    public object? Target { get; private set; }

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => !_finished;
    public bool IsPlaying => !_finished && !_paused;
    /// <summary>The delay is over and the start callback has run.</summary>
    public bool HasStarted => _started;
    /// <summary>Seconds played in the current loop, after the delay.</summary>
    public float Elapsed => (float)_elapsed;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => _duration;
    public float Delay => _delay;
    public int CompletedLoops => _completedLoops;

    /// <summary>This tween's own speed factor, on top of the frame time it follows.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Tween time scale {value} is not usable; keeping {_timeScale}.");
                return;
            }
            _timeScale = value;
        }
    }

    // ---------------------------------------------------------------- set-up

    public void SetEase(Ease ease) => _ease = ease;

    /// <summary>Seconds before the start. Changing it later only matters while the delay still runs.</summary>
    public void SetDelay(float seconds) => _delay = Seconds(seconds, "delay");

    /// <summary>How many times the tween plays (-1: forever) and how each loop follows the last.</summary>
    public void SetLoops(int count, LoopType type)
    {
        _loops = count < 0 ? -1 : Math.Max(count, 1);
        _loopType = type;
    }

    /// <summary>Follow real time instead of the scaled game time.</summary>
    public void SetIgnoreTimeScale(bool ignore) => _ignoreTimeScale = ignore;

    /// <summary>Files the tween under another object for kills and queries; it also stops when that object is destroyed.</summary>
    public void SetTarget(object? target) => Target = target;

    public void OnStart(Action action) => _onStart = action;
    public void OnUpdate(Action action) => _onUpdate = action;
    public void OnComplete(Action action) => _onComplete = action;
    /// <summary>Runs once when the tween ends, completed or killed (not when its target is destroyed).</summary>
    public void OnKill(Action action) => _onKill = action;

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    // ---------------------------------------------------------------- changes while running

    /// <summary>
    /// A new end value. With <paramref name="restartFromCurrent"/> the tween starts over from where the
    /// target is now; otherwise it keeps its progress and heads for the new end from there.
    /// </summary>
    public void ChangeEndValue(float value, bool restartFromCurrent) =>
        ChangeEnd(Shape.Float, new Vector4(value, 0f, 0f, 0f), restartFromCurrent);

    public void ChangeEndValue(Vector3 value, bool restartFromCurrent) =>
        ChangeEnd(Shape.Vector3, new Vector4(value, 0f), restartFromCurrent);

    public void ChangeEndValue(Color value, bool restartFromCurrent) =>
        ChangeEnd(Shape.Color, FromColor(value), restartFromCurrent);

    public void ChangeStartValue(float value) => ChangeStart(Shape.Float, new Vector4(value, 0f, 0f, 0f));
    public void ChangeStartValue(Vector3 value) => ChangeStart(Shape.Vector3, new Vector4(value, 0f));
    public void ChangeStartValue(Color value) => ChangeStart(Shape.Color, FromColor(value));

    /// <summary>New seconds per loop; the time already played stays, so a shorter tween may end on the next update.</summary>
    public void ChangeDuration(float seconds) => _duration = Seconds(seconds, "duration");

    // ---------------------------------------------------------------- ending

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (_finished) return;
        if (complete) { Complete(); return; }
        if (TargetGone()) { _finished = true; return; }
        _finished = true;
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end value (of the last loop; of the current one when looping forever) and completes.</summary>
    public void Complete()
    {
        if (_finished) return;
        if (TargetGone()) { _finished = true; return; }
        if (!_started && !Begin()) return;
        if (_loops > 0) _completedLoops = _loops - 1;
        _elapsed = _duration;
        Apply(1f);
        if (!_finished) Finish();
    }

    // ---------------------------------------------------------------- stepping

    internal void SetPath(Vector3 start, Vector3 handle1, Vector3 handle2)
    {
        _from = new Vector4(start, 0f);
        _handle1 = handle1;
        _handle2 = handle2;
        _fromKnown = true;
    }

    internal void SetFrom(Vector4 from)
    {
        _from = from;
        _last = from;
        _fromKnown = true;
    }

    internal void Step(float dt, float unscaledDt)
    {
        if (_finished) return;
        if (TargetGone()) { _finished = true; return; }
        if (_paused) return;
        var d = (double)(_ignoreTimeScale ? unscaledDt : dt) * _timeScale;
        if (!_started)
        {
            _delayElapsed += d;
            if (_delayElapsed < _delay) return;
            d = _delayElapsed - _delay;
            if (!Begin()) return;
        }
        _elapsed += d;

        var done = false;
        if (_duration <= 0f)
        {
            if (_loops > 0) { _completedLoops = _loops - 1; done = true; }
            _elapsed = 0;
        }
        else if (_elapsed >= _duration)
        {
            var whole = Math.Floor(_elapsed / _duration);
            if (_loops > 0 && _completedLoops + whole >= _loops)
            {
                _completedLoops = _loops - 1;
                _elapsed = _duration;
                done = true;
            }
            else
            {
                _completedLoops += (int)whole;
                _elapsed -= whole * _duration;
            }
        }

        Apply(_duration <= 0f ? 1f : (float)(_elapsed / _duration));
        if (_finished) return;
        Invoke(_onUpdate);
        if (done && !_finished) Finish();
    }

    /// <summary>Starts after the delay; false when the start callback ended the tween.</summary>
    private bool Begin()
    {
        _started = true;
        if (!_fromKnown)
        {
            _from = Read();
            _fromKnown = true;
        }
        Invoke(_onStart);
        return !_finished;
    }

    private void Finish()
    {
        _finished = true;
        Invoke(_call);
        if (_stateCall != null) Invoke(_stateCall, _callState!);
        Invoke(_onComplete);
        Invoke(_onKill);
    }

    private void Apply(float fraction)
    {
        var loop = _completedLoops;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;
        var e = Eases.Evaluate(_ease, fraction);
        var offset = _loopType == LoopType.Incremental ? loop : 0;
        if (_kind is TweenKind.Path or TweenKind.LocalPath)
        {
            var p0 = Xyz(_from);
            var p3 = Xyz(_to);
            var p = BezierPath.Point(p0, _handle1, _handle2, p3, e) + (p3 - p0) * offset;
            _last = new Vector4(p, 0f);
        }
        else
        {
            _last = _from + (_to - _from) * (offset + e);
        }
        Write(_last);
    }

    // ---------------------------------------------------------------- target access

    private SceneObject Obj => (SceneObject)_bound!;

    private Vector4 Read()
    {
        switch (_kind)
        {
            case TweenKind.Position:
            case TweenKind.Path: return new Vector4(Obj.Position, 0f);
            case TweenKind.LocalPosition:
            case TweenKind.LocalPath: return new Vector4(Obj.LocalPosition, 0f);
            case TweenKind.PositionX: return new Vector4(Obj.Position.X, 0f, 0f, 0f);
            case TweenKind.PositionY: return new Vector4(Obj.Position.Y, 0f, 0f, 0f);
            case TweenKind.LocalPositionX: return new Vector4(Obj.LocalPosition.X, 0f, 0f, 0f);
            case TweenKind.LocalPositionY: return new Vector4(Obj.LocalPosition.Y, 0f, 0f, 0f);
            case TweenKind.Scale: return new Vector4(Obj.LocalScale, 0f);
            case TweenKind.ScaleX: return new Vector4(Obj.LocalScale.X, 0f, 0f, 0f);
            case TweenKind.LocalAngle: return new Vector4(Obj.LocalAngle, 0f, 0f, 0f);
            case TweenKind.Alpha: return new Vector4(((IAlphaTarget)_bound!).Alpha, 0f, 0f, 0f);
            case TweenKind.Color: return FromColor(((IColorTarget)_bound!).Color);
            default: return _last;
        }
    }

    private void Write(Vector4 v)
    {
        switch (_kind)
        {
            case TweenKind.Value:
                if (_onValue == null) return;
                if (!_manager.Runtime.CatchComponentExceptions) { _onValue(v.X); return; }
                try { _onValue(v.X); }
                catch (Exception e) { Log.Error($"A tween value callback failed: {e}"); }
                return;
            case TweenKind.Position:
            case TweenKind.Path: Obj.Position = Xyz(v); return;
            case TweenKind.LocalPosition:
            case TweenKind.LocalPath: Obj.LocalPosition = Xyz(v); return;
            case TweenKind.PositionX: { var p = Obj.Position; p.X = v.X; Obj.Position = p; return; }
            case TweenKind.PositionY: { var p = Obj.Position; p.Y = v.X; Obj.Position = p; return; }
            case TweenKind.LocalPositionX: { var p = Obj.LocalPosition; p.X = v.X; Obj.LocalPosition = p; return; }
            case TweenKind.LocalPositionY: { var p = Obj.LocalPosition; p.Y = v.X; Obj.LocalPosition = p; return; }
            case TweenKind.Scale: Obj.LocalScale = Xyz(v); return;
            case TweenKind.ScaleX: { var s = Obj.LocalScale; s.X = v.X; Obj.LocalScale = s; return; }
            case TweenKind.LocalAngle: Obj.LocalAngle = v.X; return;
            case TweenKind.Alpha: ((IAlphaTarget)_bound!).Alpha = v.X; return;
            case TweenKind.Color: ((IColorTarget)_bound!).Color = new Color(v.X, v.Y, v.Z, v.W); return;
        }
    }

    private bool TargetGone() => IsGone(_bound) || (!ReferenceEquals(Target, _bound) && IsGone(Target));

    private static bool IsGone(object? o) => o switch
    {
        SceneObject so => IsGone(so),
        Component c => !c.IsAlive || IsGone(c.Owner),
        _ => false,
    };

    // An object whose destruction is pending counts as gone: it is never seen again after this frame.
    private static bool IsGone(SceneObject so)
    {
        if (so.IsDestroyed) return true;
        for (var p = so; p != null; p = p.Parent)
            if (p.IsDestroyPending) return true;
        return false;
    }

    // ---------------------------------------------------------------- helpers

    private void ChangeEnd(Shape shape, Vector4 value, bool restartFromCurrent)
    {
        if (!Accepts(shape, "ChangeEndValue")) return;
        _to = value;
        if (!restartFromCurrent) return;
        if (_started)
        {
            _from = Read();
            _elapsed = 0;
            _completedLoops = 0;
        }
        else
        {
            _fromKnown = false;
        }
    }

    private void ChangeStart(Shape shape, Vector4 value)
    {
        if (!Accepts(shape, "ChangeStartValue")) return;
        _from = value;
        _fromKnown = true;
    }

    private bool Accepts(Shape shape, string what)
    {
        var own = _kind switch
        {
            TweenKind.Call => Shape.None,
            TweenKind.Position or TweenKind.LocalPosition or TweenKind.Scale
                or TweenKind.Path or TweenKind.LocalPath => Shape.Vector3,
            TweenKind.Color => Shape.Color,
            _ => Shape.Float,
        };
        if (own == shape) return true;
        Log.Warning($"{what}: a {_kind} tween takes no {shape} value; left unchanged.");
        return false;
    }

    private void Invoke(Action? action)
    {
        if (action != null) Invoke(s_runAction, action);
    }

    private static readonly Action<object> s_runAction = static a => ((Action)a)();

    private void Invoke(Action<object> action, object state)
    {
        if (!_manager.Runtime.CatchComponentExceptions) { action(state); return; }
        try { action(state); }
        catch (Exception e) { Log.Error($"A tween callback failed: {e}"); }
    }

    private static float Seconds(float value, string what)
    {
        if (float.IsFinite(value)) return Math.Max(value, 0f);
        Log.Warning($"Tween {what} {value} is not a number of seconds; using 0.");
        return 0f;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    internal static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);
}
