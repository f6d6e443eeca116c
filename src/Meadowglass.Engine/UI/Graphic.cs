using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Engine.UI;

/// <summary>
/// Base of the UI elements that draw into a canvas: a colour, whether taps stop on it, and the
/// opacity it inherits from the canvas groups above it.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget, IColorTarget
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    public Color Color
    {
        get => _color;
        set { _color = value; MarkChanged(); }
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>When set, a tap on this element stops here (and reaches the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's own alpha times the alpha of every canvas group above it.</summary>
    public float InheritedAlpha => _color.A * CanvasGroup.GetInheritedAlpha(Owner);

    /// <summary>The button tint drawn over <see cref="Color"/>; the colour itself stays the game's.</summary>
    internal Color Tint => _tint;

    internal void SetTint(Color tint)
    {
        if (_tint == tint) return;
        _tint = tint;
        MarkChanged();
    }

    /// <summary>How the element looks changed; whether and where it is drawn did not.</summary>
    protected void MarkChanged()
    {
        if (Owner != null) LookStamp = Owner.Runtime.MarkAppearanceChanged();
    }

    protected internal override void OnEnable() => Owner?.Runtime.MarkVisualChanged();
    protected internal override void OnDisable() => Owner?.Runtime.MarkVisualChanged();

    /// <summary>Whether a point in the object's local space lies on the element (its rect, edges included).</summary>
    internal virtual bool ContainsLocal(Vector2 local) => RectContains(Owner.Size, Owner.Pivot, local);

    internal static bool RectContains(Vector2 size, Vector2 pivot, Vector2 local)
    {
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        return local.X >= x0 && local.X <= x0 + size.X && local.Y >= y0 && local.Y <= y0 + size.Y;
    }
}
