using System.Numerics;

namespace Meadowglass.Engine.Physics;

/// <summary>
/// A 2D box on a named layer. Its world shape follows the object's world transform (rotation,
/// non-uniform scale, parents). Contact tests read the shape taken at the last physics sync;
/// ray casts and point tests read the live transform.
/// </summary>
public sealed class BoxCollider : Component
{
    /// <summary>Box size in the object's local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            BoxChanged();
        }
    }

    /// <summary>Box centre in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            BoxChanged();
        }
    }

    private Vector2 _size = new(100f, 100f);
    private Vector2 _offset;

    /// <summary>Listed with its world's boxes changed since the last sync.</summary>
    internal bool BoxChangeNoted;

    // Only a listed collider's box is ever taken by a sync: one that joins later is taken anyway.
    private void BoxChanged()
    {
        _liveShapeStamp = -1;
        if (WorldIndex >= 0) World.NoteBoxChanged(this);
    }
    /// <summary>The physics layer queries filter by.</summary>
    public string Layer = PhysicsWorld.DefaultLayer;

    private long _snapshotSync;

    /// <summary>Its place in its world's list of colliders, -1 when not listed (a copy never takes this over).</summary>
    internal int WorldIndex = -1;

    private PhysicsWorld World => Owner.Runtime.Physics;

    protected internal override void OnEnable() => World.Register(this);

    protected internal override void OnDisable()
    {
        _snapshotSync = 0;
        World.Unregister(this);
    }

    /// <summary>
    /// A box's shape under a world matrix, worked out when first asked and kept until the matrix, the
    /// size or the offset it was made of changes.
    /// </summary>
    private struct ShapeCache
    {
        private Matrix3x2 _world;
        private Vector2 _size, _offset;
        private bool _noted, _shaped;
        private Quad _quad;

        public void Note(in Matrix3x2 world, Vector2 size, Vector2 offset)
        {
            if (_noted && world == _world && size == _size && offset == _offset) return;
            (_world, _size, _offset, _noted, _shaped) = (world, size, offset, true, false);
        }

        public readonly bool Holds(Vector2 size, Vector2 offset) => _noted && size == _size && offset == _offset;

        public Quad Shape()
        {
            if (!_shaped)
            {
                _quad = Quad.FromBox(_offset, _size, _world);
                _shaped = true;
            }
            return _quad;
        }
    }

    private ShapeCache _snapshot;

    private Quad _liveShape;
    private long _liveShapeStamp = -1;

    /// <summary>
    /// The shape under the current transforms, kept while nothing in the scene has moved since it was made (a tap's
    /// ray cast asks every box): the kept shape is told by a count, not by the matrix and box it was made of.
    /// </summary>
    internal Quad LiveShape
    {
        get
        {
            var stamp = Owner.Runtime.ShapeVersion;
            if (_liveShapeStamp != stamp)
            {
                _liveShape = Quad.FromBox(_offset, _size, Owner.WorldMatrix);
                _liveShapeStamp = stamp;
            }
            return _liveShape;
        }
    }

    // A sync notes what the shape is made of; the shape itself is worked out when a contact test
    // first asks, so frames that test no contacts pay only for the note.
    internal void TakeSnapshot(long sync)
    {
        _snapshot.Note(Owner.WorldMatrix, Size, Offset);
        _snapshotSync = sync;
    }

    /// <summary>Whether a sync now would take the box the sync <paramref name="sync"/> took (or none, as then), its object unmoved.</summary>
    internal bool BoxAsTaken(long sync) => _snapshotSync != sync || _snapshot.Holds(Size, Offset);

    /// <summary>The collider took part in the last physics sync and is still enabled on an active object.</summary>
    public bool HasSnapshot =>
        _snapshotSync != 0 && _snapshotSync == World.SyncCount && IsActiveAndEnabled;

    internal bool TryGetSnapshot(out Quad shape)
    {
        if (!HasSnapshot)
        {
            shape = default;
            return false;
        }
        shape = _snapshot.Shape();
        return true;
    }

    /// <summary>
    /// The world-axis-aligned box of the shape the last sync took, for a broad phase over many
    /// colliders: two colliders whose boxes lie further apart than the contact tolerance never touch.
    /// </summary>
    public bool TryGetContactBounds(out Rect bounds)
    {
        var has = TryGetSnapshot(out var shape);
        bounds = has ? shape.Bounds : default;
        return has;
    }

    internal bool OnLayer(string? layer) => layer == null || string.Equals(Layer, layer, StringComparison.Ordinal);

    /// <summary>The world-axis-aligned box around the live shape.</summary>
    public Rect WorldBounds => LiveShape.Bounds;

    /// <summary>The world corners of the live shape: bottom left, top left, top right, bottom right (before rotation).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var q = LiveShape;
        for (var i = 0; i < 4; i++) corners[i] = q[i];
    }

    /// <summary>
    /// True when both colliders' shapes at the last sync overlap or touch; false when either has no
    /// snapshot (added or enabled since the last sync, or disabled) and for the collider itself.
    /// </summary>
    public bool IsTouching(BoxCollider? other)
    {
        if (other == null || ReferenceEquals(other, this)) return false;
        if (!TryGetSnapshot(out var a) || !other.TryGetSnapshot(out var b)) return false;
        return Quad.Overlaps(a, b, Physics2D.ContactTolerance);
    }

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with the colliders touching this one at the last
    /// sync (on <paramref name="layer"/>, or on any layer when null), topmost first. Returns the count.
    /// </summary>
    public int GetContacts(List<BoxCollider> into, string? layer = null) => World.GetContacts(this, into, layer);

    /// <summary>True when the world point lies inside or on the live shape (a disabled collider contains nothing).</summary>
    public bool OverlapPoint(Vector2 worldPoint) =>
        IsActiveAndEnabled && LiveShape.Contains(worldPoint, Physics2D.ContactTolerance);
}
