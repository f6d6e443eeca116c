/*
 * Small scalar and vector helpers without state, shared by code that mixes 2D and 3D positions.
 */
using System.Numerics;

namespace Meadowglass.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// t is not clamped: Lerp(10, 20, 1.5) gives 25.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Affine 2D transform of a point (row-vector convention of <see cref="Matrix3x2"/>).</summary>
    public static Vector2 Apply(in Matrix3x2 m, Vector2 p) => Vector2.Transform(p, m);

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);
}
