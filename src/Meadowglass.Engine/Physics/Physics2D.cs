using System.Numerics;

namespace Meadowglass.Engine.Physics;

/// <summary>One hit of a cast: the collider, the world point of first contact and the distance moved to reach it.</summary>
public readonly record struct RaycastHit2D(BoxCollider Collider, Vector2 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
}

/// <summary>
/// Static entry to the current runtime's 2D queries. Casts read live transforms and return every
/// hit on the named layer, topmost first (see <see cref="PhysicsWorld"/>). The variants that take a
/// list clear it, fill it and return the count, so a caller can reuse one list without allocating.
/// </summary>
public static class Physics2D
{
    /// <summary>Shapes this close (world units) count as touching; edge contact counts.</summary>
    public const float ContactTolerance = 0.01f;

    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>Counts the physics syncs: contact tests and contact bounds stand as they are until it moves on.</summary>
    public static long SyncCount => World.SyncCount;

    /// <summary>Every collider on the layer that contains the world point.</summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 worldPoint, string layer) =>
        Fill(worldPoint, 0f, Vector2.Zero, 0f, layer);

    public static int RaycastAll(Vector2 worldPoint, string layer, List<RaycastHit2D> into) =>
        World.Cast(worldPoint, 0f, Vector2.Zero, 0f, layer, into);

    /// <summary>Every collider on the layer that the ray from the origin meets within the distance.</summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance, string layer) =>
        Fill(origin, 0f, direction, distance, layer);

    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, string layer, List<RaycastHit2D> into) =>
        World.Cast(origin, 0f, direction, distance, layer, into);

    /// <summary>Every collider on the layer that the circle overlaps.</summary>
    public static List<RaycastHit2D> CircleCastAll(Vector2 centre, float radius, string layer) =>
        Fill(centre, radius, Vector2.Zero, 0f, layer);

    public static int CircleCastAll(Vector2 centre, float radius, string layer, List<RaycastHit2D> into) =>
        World.Cast(centre, radius, Vector2.Zero, 0f, layer, into);

    /// <summary>Every collider on the layer that the circle touches as it moves the distance along the direction.</summary>
    public static List<RaycastHit2D> CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, string layer) =>
        Fill(origin, radius, direction, distance, layer);

    public static int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, string layer, List<RaycastHit2D> into) =>
        World.Cast(origin, radius, direction, distance, layer, into);

    /// <summary>True when the world point lies inside or on the collider's live shape.</summary>
    public static bool OverlapPoint(BoxCollider collider, Vector2 worldPoint) => collider.OverlapPoint(worldPoint);

    private static List<RaycastHit2D> Fill(Vector2 origin, float radius, Vector2 direction, float distance, string layer)
    {
        var list = new List<RaycastHit2D>();
        World.Cast(origin, radius, direction, distance, layer, list);
        return list;
    }
}
