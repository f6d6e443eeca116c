using System.Numerics;

namespace Meadowglass.Engine.Tweening;

/// <summary>
/// Runs the tweens and delayed calls of one runtime, in creation order. A tween made during an
/// update (by a callback) first steps on the next update; one killed during an update is skipped
/// and calls nothing more.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime _rt;
    private readonly List<TweenCore> _running = new(64);
    // Made since the last update began; they join the running list at the next update.
    private readonly List<TweenCore> _added = new(16);
    // Ended tweens' states, out of both lists, ready for the next tween.
    private readonly Stack<TweenCore> _free = new(64);
    private bool _updating;
    // Kills can nest (a completion callback kills more); the lists are only tidied at the outermost.
    private int _killDepth;

    internal TweenManager(Runtime rt) { _rt = rt; }

    internal Runtime Runtime => _rt;

    /// <summary>Tweens and delayed calls that have not ended yet.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++) if (_running[i].IsActive) n++;
            for (var i = 0; i < _added.Count; i++) if (_added[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>A tween's state, reused from an ended tween when there is one.</summary>
    internal TweenCore Rent(TweenKind kind, object? bound, Vector4 to, float duration,
        Action<float>? onValue = null, Action? call = null)
    {
        var core = _free.Count > 0 ? _free.Pop() : new TweenCore(this);
        core.Init(kind, bound, to, duration, onValue, call);
        return core;
    }

    internal Tweener Add(TweenCore tween)
    {
        _added.Add(tween);
        return new Tweener(tween);
    }

    internal void Update(float dt, float unscaledDt)
    {
        if (_updating) return;
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        _updating = true;
        try
        {
            // Tweens added meanwhile go to _added, so this count stays right.
            for (var i = 0; i < _running.Count; i++) _running[i].Step(dt, unscaledDt);
        }
        finally
        {
            _updating = false;
            RemoveEnded(_running);
        }
    }

    /// <summary>Ends every tween filed under <paramref name="target"/>; returns how many there were.</summary>
    public int Kill(object? target, bool complete = false) => target == null ? 0 : KillWhere(target, complete);

    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (var i = 0; i < _running.Count; i++) if (Matches(_running[i], target)) return true;
        for (var i = 0; i < _added.Count; i++) if (Matches(_added[i], target)) return true;
        return false;
    }

    public void KillAll(bool complete = false) => KillWhere(null, complete);

    // A null target matches every tween.
    private static bool Matches(TweenCore t, object? target) =>
        t.IsActive && (target == null || ReferenceEquals(t.Target, target));

    private int KillWhere(object? target, bool complete)
    {
        // Only the tweens that exist now: a completion callback may start new ones.
        var running = _running.Count;
        var added = _added.Count;
        var n = 0;
        _killDepth++;
        try
        {
            for (var i = 0; i < running; i++) n += KillIf(_running[i], target, complete);
            for (var i = 0; i < added; i++) n += KillIf(_added[i], target, complete);
        }
        finally { _killDepth--; }
        Tidy();
        return n;
    }

    private static int KillIf(TweenCore t, object? target, bool complete)
    {
        if (!Matches(t, target)) return 0;
        t.Kill(complete);
        return 1;
    }

    private void Tidy()
    {
        if (_updating || _killDepth > 0) return;
        RemoveEnded(_running);
        RemoveEnded(_added);
    }

    private void RemoveEnded(List<TweenCore> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive) list[kept++] = t;
            else
            {
                t.Recycle();
                _free.Push(t);
            }
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }
}
