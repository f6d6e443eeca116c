using System.Numerics;

namespace Meadowglass.Engine.Tweening;

/// <summary>
/// Creates tweens and delayed calls on the runtime of their target (the current runtime when
/// there is no scene object behind it). Tweens of a scene object are filed under that object,
/// alpha and colour tweens under the component they change.
/// </summary>
public static class Tween
{
    public static Tweener Move(SceneObject obj, Vector3 to, float duration) =>
        Make(obj, TweenKind.Position, new Vector4(to, 0f), duration);

    public static Tweener MoveLocal(SceneObject obj, Vector3 to, float duration) =>
        Make(obj, TweenKind.LocalPosition, new Vector4(to, 0f), duration);

    /// <summary>Moves only the world x; y and z stay free for other tweens.</summary>
    public static Tweener MoveX(SceneObject obj, float to, float duration) => Make(obj, TweenKind.PositionX, to, duration);
    public static Tweener MoveY(SceneObject obj, float to, float duration) => Make(obj, TweenKind.PositionY, to, duration);
    public static Tweener MoveLocalX(SceneObject obj, float to, float duration) => Make(obj, TweenKind.LocalPositionX, to, duration);
    public static Tweener MoveLocalY(SceneObject obj, float to, float duration) => Make(obj, TweenKind.LocalPositionY, to, duration);

    /// <summary>Local scale.</summary>
    public static Tweener Scale(SceneObject obj, Vector3 to, float duration) =>
        Make(obj, TweenKind.Scale, new Vector4(to, 0f), duration);

    /// <summary>Local scale, the same on every axis.</summary>
    public static Tweener Scale(SceneObject obj, float to, float duration) =>
        Scale(obj, new Vector3(to, to, to), duration);

    public static Tweener ScaleX(SceneObject obj, float to, float duration) => Make(obj, TweenKind.ScaleX, to, duration);

    /// <summary>Local rotation about z in degrees; the angle runs straight to the value, without wrapping.</summary>
    public static Tweener RotateLocal(SceneObject obj, float angle, float duration) =>
        Make(obj, TweenKind.LocalAngle, angle, duration);

    public static Tweener Fade(IAlphaTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return MakeOn(target, TweenKind.Alpha, new Vector4(to, 0f, 0f, 0f), duration);
    }

    public static Tweener Color(IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return MakeOn(target, TweenKind.Color, TweenCore.FromColor(to), duration);
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> on every update.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var manager = Runtime.Current.Tweens;
        var t = manager.Rent(TweenKind.Value, null, new Vector4(to, 0f, 0f, 0f), duration, onValue);
        t.SetFrom(new Vector4(from, 0f, 0f, 0f));
        return manager.Add(t);
    }

    /// <summary>Moves the world position along a four-point cubic Bézier path, from its first point to its last.</summary>
    public static Tweener Path(SceneObject obj, IReadOnlyList<Vector3> path, float duration) =>
        MakePath(obj, TweenKind.Path, path, duration);

    /// <summary>As <see cref="Path"/>, in the parent's coordinates.</summary>
    public static Tweener PathLocal(SceneObject obj, IReadOnlyList<Vector3> path, float duration) =>
        MakePath(obj, TweenKind.LocalPath, path, duration);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds; 0 or less runs it on the next update.</summary>
    public static Tweener DelayedCall(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var manager = Runtime.Current.Tweens;
        return manager.Add(manager.Rent(TweenKind.Call, null, default, 0f, call: action)).SetDelay(delay);
    }

    /// <summary>As above, handing <paramref name="state"/> to <paramref name="action"/>: a static callback needs no delegate made per caller.</summary>
    public static Tweener DelayedCall(float delay, Action<object> action, object state)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(state);
        var manager = Runtime.Current.Tweens;
        var core = manager.Rent(TweenKind.Call, null, default, 0f);
        core.SetStateCall(action, state);
        return manager.Add(core).SetDelay(delay);
    }

    /// <summary>Ends every tween filed under <paramref name="target"/>; returns how many there were.</summary>
    public static int Kill(object? target, bool complete = false) =>
        target == null ? 0 : ManagerOf(target).Kill(target, complete);

    public static bool IsTweening(object? target) => target != null && ManagerOf(target).IsTweening(target);

    public static void KillAll(bool complete = false) => Runtime.Current.Tweens.KillAll(complete);

    private static Tweener Make(SceneObject obj, TweenKind kind, float to, float duration) =>
        Make(obj, kind, new Vector4(to, 0f, 0f, 0f), duration);

    private static Tweener Make(SceneObject obj, TweenKind kind, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return MakeOn(obj, kind, to, duration);
    }

    private static Tweener MakeOn(object target, TweenKind kind, Vector4 to, float duration)
    {
        var manager = ManagerOf(target);
        return manager.Add(manager.Rent(kind, target, to, duration));
    }

    private static Tweener MakePath(SceneObject obj, TweenKind kind, IReadOnlyList<Vector3> path, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var here = kind == TweenKind.Path ? obj.Position : obj.LocalPosition;
        var (p0, p1, p2, p3) = BezierPath.Normalize(path, here);
        var manager = obj.Runtime.Tweens;
        var t = manager.Rent(kind, obj, new Vector4(p3, 0f), duration);
        t.SetPath(p0, p1, p2);
        return manager.Add(t);
    }

    private static TweenManager ManagerOf(object target) => target switch
    {
        SceneObject so => so.Runtime.Tweens,
        Component { Owner: { } owner } => owner.Runtime.Tweens,
        _ => Runtime.Current.Tweens,
    };
}
