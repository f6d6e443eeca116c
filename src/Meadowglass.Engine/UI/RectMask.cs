using System.Numerics;

namespace Meadowglass.Engine.UI;

/// <summary>
/// Clips what its object's subtree draws to a window fixed in the parent's space (<see cref="Center"/>,
/// <see cref="Size"/>), so the object itself can scroll under it, as a row of tiles behind a frame.
/// An object under two masks is clipped by the nearer one.
/// </summary>
public sealed class RectMask : Component
{
    private Vector2 _center;
    private Vector2 _size;

    /// <summary>The window's centre in the parent's local space.</summary>
    public Vector2 Center
    {
        get => _center;
        set { _center = value; Owner?.Runtime.MarkVisualChanged(); }
    }

    /// <summary>The window's width and height in the parent's local space.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; Owner?.Runtime.MarkVisualChanged(); }
    }

    protected internal override void OnEnable() => Owner.Runtime.MarkVisualChanged();
    protected internal override void OnDisable() => Owner.Runtime.MarkVisualChanged();

    /// <summary>The window in world units, as the box around its corners.</summary>
    public (Vector2 Min, Vector2 Max) WorldWindow()
    {
        var m = Owner.Parent?.WorldMatrix ?? Matrix3x2.Identity;
        var h = _size / 2f;
        var a = Vector2.Transform(_center - h, m);
        var b = Vector2.Transform(_center + h, m);
        var c = Vector2.Transform(_center + new Vector2(h.X, -h.Y), m);
        var d = Vector2.Transform(_center + new Vector2(-h.X, h.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
