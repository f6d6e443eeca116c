namespace Meadowglass.Engine.UI;

/// <summary>
/// Groups UI elements for drawing: everything under it takes its sorting layer and order. A canvas
/// inside another canvas inherits the outer sort unless <see cref="OverrideSorting"/> is set.
/// Disabling the canvas hides everything under it, sprite renderers included.
/// </summary>
public sealed class Canvas : Component
{
    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingOrder;
    private bool _overrideSorting;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value; Changed(); }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            // Cards set their order again after every move; the same order changes nothing.
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Changed();
        }
    }

    /// <summary>Only matters on a nested canvas: draw with this canvas's own layer and order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { _overrideSorting = value; Changed(); }
    }

    private void Changed() => Owner?.Runtime.MarkVisualChanged();

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
}
