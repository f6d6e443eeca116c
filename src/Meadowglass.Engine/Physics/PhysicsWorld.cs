using System.Numerics;

namespace Meadowglass.Engine.Physics;

/// <summary>
/// 2D collider queries of one runtime. Contact tests read the shapes taken by the last
/// <see cref="Sync"/>; casts and point tests read live transforms.
/// Hits and contacts come topmost first: nearest along the cast, then the object drawn last
/// (later in depth-first sibling order) first, then a collider added earlier to the same object first.
/// </summary>
public sealed class PhysicsWorld
{
    public const string DefaultLayer = "Default";

    private readonly Runtime _rt;
    private readonly List<BoxCollider> _colliders = new();

    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Counts the syncs that took shapes; a snapshot is valid only for the sync that took it. A frame in which
    /// nothing moved, turned on or off, came or went takes none, and the shapes of the sync before still stand.
    /// </summary>
    internal long SyncCount { get; private set; }

    // What the last sync was taken at: the runtime's count of moves and changes, and whether colliders came or
    // went since.
    private long _syncedShapeVersion = -1;
    private bool _collidersChanged = true;

    // A level's build adds and removes its cards' colliders by the thousand: each collider knows its
    // place in the list, and the last one takes the place of one that leaves. The list's order is no
    // one's: every query sorts what it finds into a full order of its own.
    internal void Register(BoxCollider c)
    {
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        _collidersChanged = true;
    }

    internal void Unregister(BoxCollider c)
    {
        var i = c.WorldIndex;
        if (i < 0) return;
        c.WorldIndex = -1;
        _collidersChanged = true;
        var last = _colliders.Count - 1;
        if (i != last)
        {
            var moved = _colliders[last];
            _colliders[i] = moved;
            moved.WorldIndex = i;
        }
        _colliders.RemoveAt(last);
    }

    // The listed colliders whose size or offset was set since the last sync.
    private readonly List<BoxCollider> _boxesChanged = new();

    internal void NoteBoxChanged(BoxCollider c)
    {
        if (c.BoxChangeNoted) return;
        c.BoxChangeNoted = true;
        _boxesChanged.Add(c);
    }

    /// <summary>Takes each collider's world shape; contact tests read these shapes until the next sync.</summary>
    internal void Sync()
    {
        // A board at rest of thousands of cards would take every card's shape again each frame, reaching every
        // collider's object: only the boxes set since are looked at.
        // Looks alone (a colour, a particle's step) move no collider: a sparkle playing over a still board takes nothing.
        var asTaken = !_collidersChanged && _syncedShapeVersion == _rt.ShapeVersion && BoxesAsTaken();
        foreach (var c in _boxesChanged) c.BoxChangeNoted = false;
        _boxesChanged.Clear();
        if (asTaken) return;
        _collidersChanged = false;
        _syncedShapeVersion = _rt.ShapeVersion;
        SyncCount++;
        // An object to be destroyed goes at the end of this frame, before anything reads a shape again: a layout
        // let go of, as its successor is built, takes none.
        foreach (var c in _colliders)
            if (!c.Owner.IsDestroyPending && c.IsActiveAndEnabled) c.TakeSnapshot(SyncCount);
    }

    // A box set back to what the last sync took needs no sync.
    private bool BoxesAsTaken()
    {
        foreach (var c in _boxesChanged)
            if (!c.BoxAsTaken(SyncCount)) return false;
        return true;
    }

    internal int GetContacts(BoxCollider self, List<BoxCollider> into, string? layer)
    {
        into.Clear();
        if (!self.TryGetSnapshot(out var a)) return 0;
        foreach (var c in _colliders)
        {
            if (ReferenceEquals(c, self) || !c.OnLayer(layer)) continue;
            if (c.TryGetSnapshot(out var b) && Quad.Overlaps(a, b, Physics2D.ContactTolerance)) into.Add(c);
        }
        SortInPlace(into, ColliderOrder.Instance);
        return into.Count;
    }

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with every collider on <paramref name="layer"/> that a
    /// circle of <paramref name="radius"/> touches while moving <paramref name="distance"/> from
    /// <paramref name="origin"/> along <paramref name="direction"/> (radius 0: a ray; distance 0: at the
    /// origin only). Returns the count.
    /// </summary>
    public int Cast(Vector2 origin, float radius, Vector2 direction, float distance, string layer, List<RaycastHit2D> into)
    {
        into.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return 0;
        if (!(radius >= 0f)) radius = 0f;
        var len = direction.Length();
        if (len > 1e-9f && distance > 0f) direction /= len;
        else { direction = Vector2.Zero; distance = 0f; }
        foreach (var c in _colliders)
        {
            if (!c.OnLayer(layer) || !c.IsActiveAndEnabled) continue;
            var shape = c.LiveShape;
            var t = shape.Sweep(origin, direction, distance, radius, Physics2D.ContactTolerance);
            if (t < 0f) continue;
            var centre = origin + direction * t;
            var point = radius > 0f ? shape.ClosestPoint(centre) : centre;
            into.Add(new RaycastHit2D(c, point, t));
        }
        SortInPlace(into, HitOrder.Instance);
        return into.Count;
    }

    // Insertion sort: the lists are short, and List.Sort with a comparer allocates.
    private static void SortInPlace<T>(List<T> list, IComparer<T> order)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>Negative when <paramref name="a"/> is drawn before (below) <paramref name="b"/>: depth-first sibling order.</summary>
    internal static int CompareDrawOrder(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var da = Depth(a);
        var db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the parent is drawn first.
        if (ReferenceEquals(x, y)) return ReferenceEquals(x, a) ? -1 : 1;
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int CompareTopmostFirst(BoxCollider a, BoxCollider b)
    {
        var o = CompareDrawOrder(b.Owner, a.Owner);
        if (o != 0) return o;
        var comps = a.Owner.Components;
        return IndexOf(comps, a).CompareTo(IndexOf(comps, b));
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    private sealed class ColliderOrder : IComparer<BoxCollider>
    {
        public static readonly ColliderOrder Instance = new();
        public int Compare(BoxCollider? a, BoxCollider? b) => CompareTopmostFirst(a!, b!);
    }

    private sealed class HitOrder : IComparer<RaycastHit2D>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RaycastHit2D a, RaycastHit2D b)
        {
            var d = a.Distance.CompareTo(b.Distance);
            return d != 0 ? d : CompareTopmostFirst(a.Collider, b.Collider);
        }
    }
}
