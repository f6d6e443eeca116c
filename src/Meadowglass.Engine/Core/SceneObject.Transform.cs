using System.Numerics;

namespace Meadowglass.Engine;

public sealed partial class SceneObject
{
    private Vector2 _size = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    /// <summary>When the rect last changed (see <see cref="Runtime.MarkAppearanceChanged"/>).</summary>
    internal long LookStamp;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; LocalChanged(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalAngle
    {
        get => _localAngle;
        set { _localAngle = value; LocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; LocalChanged(); }
    }

    /// <summary>The rect size of UI elements, in local units (before scale).</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; LookStamp = Runtime.MarkAppearanceChanged(); }
    }

    /// <summary>Where the position lies inside the rect: (0,0) bottom left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; LookStamp = Runtime.MarkAppearanceChanged(); }
    }

    // The world matrix is cached: the walk to the root runs only after a change. A dirty world matrix implies
    // dirty ones below it, so marking stops at the first object already dirty. The local matrix is not kept: it
    // is only read to make the world one, and most objects are not turned, so it needs no sine or cosine.
    private Matrix3x2 _worldMatrix;
    private bool _worldDirty = true;

    private void LocalChanged()
    {
        InvalidateWorld();
        Runtime.MarkTransformChanged();
    }

    /// <summary>The world matrix of this object and its descendants must be worked out again.</summary>
    internal void InvalidateWorld()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].InvalidateWorld();
    }

    /// <summary>The local 2D transform: scale, then rotation, then translation.</summary>
    public Matrix3x2 LocalMatrix => _localAngle == 0f
        ? new Matrix3x2(_localScale.X, 0f, 0f, _localScale.Y, _localPosition.X, _localPosition.Y)
        : Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
            * Matrix3x2.CreateRotation(_localAngle * MathUtil.Deg2Rad)
            * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    /// <summary>Local to world 2D transform.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _worldMatrix = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _worldMatrix;
        }
    }

    private float WorldZ
    {
        get
        {
            var z = _localPosition.Z;
            for (var p = _parent; p != null; p = p._parent) z += p._localPosition.Z;
            return z;
        }
    }

    /// <summary>World position; z adds up along the parents.</summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, WorldZ);
        }
        set
        {
            var local2 = _parent == null
                ? new Vector2(value.X, value.Y)
                : _parent.WorldToLocal(new Vector2(value.X, value.Y));
            var parentZ = _parent?.WorldZ ?? 0f;
            LocalPosition = new Vector3(local2.X, local2.Y, value.Z - parentZ);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Angle
    {
        get
        {
            var a = _localAngle;
            for (var p = _parent; p != null; p = p._parent) a += p._localAngle;
            return a;
        }
        set => LocalAngle = value - (_parent?.Angle ?? 0f);
    }

    /// <summary>The product of the scales along the parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 world)
    {
        return Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : world - Position.XY();
    }

    /// <summary>A world point in this object's local space, z taken relative to this object.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var l = WorldToLocal(world.XY());
        return new Vector3(l.X, l.Y, world.Z - WorldZ);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var w = LocalToWorld(local.XY());
        return new Vector3(w.X, w.Y, local.Z + WorldZ);
    }

    /// <summary>The rect's four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = WorldMatrix;
        var x0 = -_pivot.X * _size.X;
        var y0 = -_pivot.Y * _size.Y;
        var x1 = x0 + _size.X;
        var y1 = y0 + _size.Y;
        corners[0] = Vector2.Transform(new Vector2(x0, y0), m);
        corners[1] = Vector2.Transform(new Vector2(x0, y1), m);
        corners[2] = Vector2.Transform(new Vector2(x1, y1), m);
        corners[3] = Vector2.Transform(new Vector2(x1, y0), m);
    }
}
