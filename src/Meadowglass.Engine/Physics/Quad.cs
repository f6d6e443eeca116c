using System.Numerics;

namespace Meadowglass.Engine.Physics;

/// <summary>
/// A box's world shape: the image of a rectangle under an affine transform, so always a
/// parallelogram (possibly flattened to a segment or a point by a zero scale).
/// Corners run C0, C1 = C0 + U, C2 = C0 + U + V, C3 = C0 + V.
/// </summary>
internal readonly struct Quad
{
    public readonly Vector2 C0, C1, C2, C3;

    public Quad(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3)
    {
        C0 = c0; C1 = c1; C2 = c2; C3 = c3;
    }

    public static Quad FromPoint(Vector2 p) => new(p, p, p, p);

    /// <summary>The local rect (centre, size) placed into the world by <paramref name="m"/>.</summary>
    public static Quad FromBox(Vector2 centre, Vector2 size, in Matrix3x2 m)
    {
        var h = size * 0.5f;
        return new Quad(
            Vector2.Transform(new Vector2(centre.X - h.X, centre.Y - h.Y), m),
            Vector2.Transform(new Vector2(centre.X - h.X, centre.Y + h.Y), m),
            Vector2.Transform(new Vector2(centre.X + h.X, centre.Y + h.Y), m),
            Vector2.Transform(new Vector2(centre.X + h.X, centre.Y - h.Y), m));
    }

    public Vector2 this[int i] => i switch { 0 => C0, 1 => C1, 2 => C2, _ => C3 };

    public Rect Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(C0.X, C1.X), MathF.Min(C2.X, C3.X));
            var maxX = MathF.Max(MathF.Max(C0.X, C1.X), MathF.Max(C2.X, C3.X));
            var minY = MathF.Min(MathF.Min(C0.Y, C1.Y), MathF.Min(C2.Y, C3.Y));
            var maxY = MathF.Max(MathF.Max(C0.Y, C1.Y), MathF.Max(C2.Y, C3.Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    private const float Tiny = 1e-6f;

    private static bool BoundsApart(in Rect a, in Rect b, float gap) =>
        a.X > b.XMax + gap || b.X > a.XMax + gap || a.Y > b.YMax + gap || b.Y > a.YMax + gap;

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Separating axes of this shape; a flattened one adds its own direction so collinear pieces still separate.</summary>
    private void AddAxes(Span<Vector2> axes, ref int count)
    {
        var u = C1 - C0;
        var v = C3 - C0;
        var lu = u.Length();
        var lv = v.Length();
        if (lu > Tiny) axes[count++] = Perp(u / lu);
        if (lv > Tiny) axes[count++] = Perp(v / lv);
        var flat = lu <= Tiny || lv <= Tiny || MathF.Abs(Cross(u / lu, v / lv)) <= Tiny;
        if (!flat) return;
        if (lu > Tiny) axes[count++] = u / lu;
        else if (lv > Tiny) axes[count++] = v / lv;
    }

    private void Project(Vector2 axis, out float min, out float max)
    {
        var a = Vector2.Dot(C0, axis);
        var b = Vector2.Dot(C1, axis);
        var c = Vector2.Dot(C2, axis);
        var d = Vector2.Dot(C3, axis);
        min = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        max = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
    }

    /// <summary>Separating-axis test; shapes closer than <paramref name="tolerance"/> count as touching.</summary>
    public static bool Overlaps(in Quad a, in Quad b, float tolerance)
    {
        if (BoundsApart(a.Bounds, b.Bounds, tolerance)) return false;
        Span<Vector2> axes = stackalloc Vector2[6];
        var n = 0;
        a.AddAxes(axes, ref n);
        b.AddAxes(axes, ref n);
        if (n == 0) return Vector2.DistanceSquared(a.C0, b.C0) <= tolerance * tolerance;
        for (var i = 0; i < n; i++)
        {
            a.Project(axes[i], out var amin, out var amax);
            b.Project(axes[i], out var bmin, out var bmax);
            if (amin > bmax + tolerance || bmin > amax + tolerance) return false;
        }
        return true;
    }

    public bool Contains(Vector2 p, float tolerance) => Overlaps(this, FromPoint(p), tolerance);

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 p)
    {
        if (Contains(p, 0f)) return p;
        var best = C0;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < 4; i++)
        {
            var q = ClosestOnSegment(this[i], this[(i + 1) & 3], p);
            var d = Vector2.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 <= Tiny * Tiny) return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// How far a circle of <paramref name="radius"/> moves from <paramref name="origin"/> along the unit
    /// <paramref name="dir"/> before it first touches the shape: 0 when it touches at the start, -1 when it
    /// does not within <paramref name="maxDistance"/>. A radius of 0 is a ray.
    /// </summary>
    public float Sweep(Vector2 origin, Vector2 dir, float maxDistance, float radius, float tolerance)
    {
        var r = radius + tolerance;
        var end = origin + dir * (maxDistance > 0f && float.IsFinite(maxDistance) ? maxDistance : 0f);
        var path = new Rect(MathF.Min(origin.X, end.X), MathF.Min(origin.Y, end.Y),
            MathF.Abs(end.X - origin.X), MathF.Abs(end.Y - origin.Y));
        if (float.IsFinite(maxDistance) && BoundsApart(Bounds, path, r)) return -1f;
        if (Vector2.DistanceSquared(ClosestPoint(origin), origin) <= r * r) return 0f;
        if (!(maxDistance > 0f)) return -1f;
        // The first contact lies on the boundary of the shape grown by r: its edges pushed out by r and
        // circles of radius r at its corners. Every such piece lies inside the grown shape, so the
        // nearest hit among them all is the entry point.
        var best = float.PositiveInfinity;
        for (var i = 0; i < 4; i++)
        {
            var a = this[i];
            var b = this[(i + 1) & 3];
            var e = b - a;
            var len = e.Length();
            if (len > Tiny)
            {
                var off = Perp(e / len) * r;
                best = MathF.Min(best, RaySegment(origin, dir, a + off, b + off));
                best = MathF.Min(best, RaySegment(origin, dir, a - off, b - off));
            }
            best = MathF.Min(best, RayCircle(origin, dir, a, r));
        }
        return best <= maxDistance ? best : -1f;
    }

    private static float RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var denom = Cross(d, e);
        if (MathF.Abs(denom) <= Tiny) return float.PositiveInfinity;
        var ao = a - o;
        var t = Cross(ao, e) / denom;
        var s = Cross(ao, d) / denom;
        return t >= 0f && s >= 0f && s <= 1f ? t : float.PositiveInfinity;
    }

    private static float RayCircle(Vector2 o, Vector2 d, Vector2 c, float r)
    {
        var m = o - c;
        var b = Vector2.Dot(m, d);
        var k = m.LengthSquared() - r * r;
        if (k > 0f && b > 0f) return float.PositiveInfinity;
        var disc = b * b - k;
        if (disc < 0f) return float.PositiveInfinity;
        return MathF.Max(0f, -b - MathF.Sqrt(disc));
    }
}
