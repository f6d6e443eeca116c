using System.Numerics;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Engine.UI;

/// <summary>A sprite (or a plain rectangle of its colour) stretched over the object's rect.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod;
    private bool _preserveAspect;
    private Material? _material;

    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; MarkChanged(); }
    }

    /// <summary>How much of the sprite shows (0..1) when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { _fillAmount = MathUtil.Clamp01(value); MarkChanged(); }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; MarkChanged(); }
    }

    /// <summary>Draw the sprite at its own aspect, centred inside the rect.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { _preserveAspect = value; MarkChanged(); }
    }

    /// <summary>Null draws normally; the grey-scale material's amount greys the image.</summary>
    public Material? Material
    {
        get => _material;
        set { _material = value; MarkChanged(); }
    }

    /// <summary>Sizes the rect to the sprite's own size (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (_sprite != null) Owner.Size = _sprite.Size;
    }

    /// <summary>The rect actually drawn, as a size and pivot in the object's local space.</summary>
    internal void GetDrawRect(out Vector2 size, out Vector2 pivot)
    {
        size = Owner.Size;
        pivot = Owner.Pivot;
        if (!_preserveAspect || _sprite is not { Size: { X: > 0f, Y: > 0f } s } || size.X <= 0f || size.Y <= 0f) return;
        var scale = MathF.Min(size.X / s.X, size.Y / s.Y);
        var fitted = s * scale;
        // Keep the fitted rect centred where the full rect's centre lies.
        pivot = new Vector2(0.5f, 0.5f) - (new Vector2(0.5f, 0.5f) - pivot) * size / fitted;
        size = fitted;
    }
}
