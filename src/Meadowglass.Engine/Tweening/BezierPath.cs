using System.Numerics;

namespace Meadowglass.Engine.Tweening;

/// <summary>
/// A four-point path read as one cubic Bézier segment: it runs from the first point to the last,
/// the two middle points are its handles.
/// </summary>
public static class BezierPath
{
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The point at <paramref name="t"/> (0 start, 1 end) of a four-point path.</summary>
    public static Vector3 Point(IReadOnlyList<Vector3> path, float t)
    {
        var (p0, p1, p2, p3) = Normalize(path, Vector3.Zero);
        return Point(p0, p1, p2, p3, t);
    }

    /// <summary>
    /// The four points of <paramref name="path"/>. Any other count is logged and read as a
    /// straight line from the first point to the last; an empty path stays at <paramref name="fallback"/>.
    /// </summary>
    internal static (Vector3, Vector3, Vector3, Vector3) Normalize(IReadOnlyList<Vector3>? path, Vector3 fallback)
    {
        if (path is { Count: 4 }) return (path[0], path[1], path[2], path[3]);
        var count = path?.Count ?? 0;
        Log.Warning($"A bezier path needs 4 points, got {count}; moving in a straight line.");
        if (count == 0) return (fallback, fallback, fallback, fallback);
        var a = path![0];
        var b = path[count - 1];
        // Handles at thirds make the cubic a uniform straight line.
        return (a, a + (b - a) / 3f, a + (b - a) * (2f / 3f), b);
    }
}
