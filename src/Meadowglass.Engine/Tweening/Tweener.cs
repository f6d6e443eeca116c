using System.Numerics;

namespace Meadowglass.Engine.Tweening;

/// <summary>
/// A handle to a running tween or delayed call. Set it up fluently right after creating it; it
/// starts on the next update of its runtime. The start value is read from the target when the
/// delay is over. The tween's state is reused once it has ended, so a handle kept past the end
/// reads as ended and changes nothing: it can never reach the tween that reuses the state.
/// </summary>
public readonly struct Tweener : IEquatable<Tweener>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tweener(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    // The state while it still serves this tween.
    private TweenCore? Live => _core != null && _core.Generation == _generation ? _core : null;

    /// <summary>The object that <see cref="Tween.Kill"/> and <see cref="Tween.IsTweening"/> look for.</summary>
    public object? Target => Live?.Target;

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => Live?.IsActive ?? false;
    public bool IsPlaying => Live?.IsPlaying ?? false;
    /// <summary>The delay is over and the start callback has run.</summary>
    public bool HasStarted => Live?.HasStarted ?? false;
    /// <summary>Seconds played in the current loop, after the delay.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>This tween's own speed factor, on top of the frame time it follows.</summary>
    public float TimeScale
    {
        get => Live?.TimeScale ?? 1f;
        set { if (Live is { } c) c.TimeScale = value; }
    }

    // ---------------------------------------------------------------- set-up

    public Tweener SetEase(Ease ease) { Live?.SetEase(ease); return this; }

    /// <summary>Seconds before the start. Changing it later only matters while the delay still runs.</summary>
    public Tweener SetDelay(float seconds) { Live?.SetDelay(seconds); return this; }

    /// <summary>How many times the tween plays (-1: forever) and how each loop follows the last.</summary>
    public Tweener SetLoops(int count, LoopType type = LoopType.Restart) { Live?.SetLoops(count, type); return this; }

    /// <summary>Follow real time instead of the scaled game time.</summary>
    public Tweener SetIgnoreTimeScale(bool ignore = true) { Live?.SetIgnoreTimeScale(ignore); return this; }

    /// <summary>Files the tween under another object for kills and queries; it also stops when that object is destroyed.</summary>
    public Tweener SetTarget(object? target) { Live?.SetTarget(target); return this; }

    public Tweener OnStart(Action action) { Live?.OnStart(action); return this; }
    public Tweener OnUpdate(Action action) { Live?.OnUpdate(action); return this; }
    public Tweener OnComplete(Action action) { Live?.OnComplete(action); return this; }
    /// <summary>Runs once when the tween ends, completed or killed (not when its target is destroyed).</summary>
    public Tweener OnKill(Action action) { Live?.OnKill(action); return this; }

    public Tweener Pause() { Live?.Pause(); return this; }
    public Tweener Play() { Live?.Play(); return this; }

    // ---------------------------------------------------------------- changes while running

    /// <summary>
    /// A new end value. With <paramref name="restartFromCurrent"/> the tween starts over from where the
    /// target is now; otherwise it keeps its progress and heads for the new end from there.
    /// </summary>
    public Tweener ChangeEndValue(float value, bool restartFromCurrent = false) { Live?.ChangeEndValue(value, restartFromCurrent); return this; }
    public Tweener ChangeEndValue(Vector3 value, bool restartFromCurrent = false) { Live?.ChangeEndValue(value, restartFromCurrent); return this; }
    public Tweener ChangeEndValue(Color value, bool restartFromCurrent = false) { Live?.ChangeEndValue(value, restartFromCurrent); return this; }

    public Tweener ChangeStartValue(float value) { Live?.ChangeStartValue(value); return this; }
    public Tweener ChangeStartValue(Vector3 value) { Live?.ChangeStartValue(value); return this; }
    public Tweener ChangeStartValue(Color value) { Live?.ChangeStartValue(value); return this; }

    /// <summary>New seconds per loop; the time already played stays, so a shorter tween may end on the next update.</summary>
    public Tweener ChangeDuration(float seconds) { Live?.ChangeDuration(seconds); return this; }

    // ---------------------------------------------------------------- ending

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end value (of the last loop; of the current one when looping forever) and completes.</summary>
    public void Complete() => Live?.Complete();

    // ---------------------------------------------------------------- identity

    public bool Equals(Tweener other) => ReferenceEquals(_core, other._core) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tweener t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _generation);
    public static bool operator ==(Tweener a, Tweener b) => a.Equals(b);
    public static bool operator !=(Tweener a, Tweener b) => !a.Equals(b);
}
