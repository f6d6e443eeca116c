using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Engine.Rendering;

/// <summary>
/// A sprite in the world at its own size times the object's scale, drawn by its own sorting layer
/// and order (canvases and canvas groups do not apply to it).
/// </summary>
public sealed class SpriteRenderer : Component, IAlphaTarget, IColorTarget
{
    private Sprite? _sprite;
    private Color _color = Color.White;
    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingOrder;
    private bool _flipX;
    private bool _flipY;

    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; LooksChanged(); }
    }

    public Color Color
    {
        get => _color;
        set { _color = value; LooksChanged(); }
    }

    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value; MarkChanged(); }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; MarkChanged(); }
    }

    public bool FlipX
    {
        get => _flipX;
        set { _flipX = value; LooksChanged(); }
    }

    public bool FlipY
    {
        get => _flipY;
        set { _flipY = value; LooksChanged(); }
    }

    /// <summary>Off by default: world sprites let taps through to the UI unless asked.</summary>
    public bool RaycastTarget { get; set; }

    private void MarkChanged() => Owner?.Runtime.MarkVisualChanged();
    private void LooksChanged()
    {
        if (Owner != null) LookStamp = Owner.Runtime.MarkAppearanceChanged();
    }

    protected internal override void OnEnable() => MarkChanged();
    protected internal override void OnDisable() => MarkChanged();
}
