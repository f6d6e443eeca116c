namespace Meadowglass.Engine.Rendering;

/// <summary>
/// A component that draws several items of its own (particles, for one). The draw list asks it for
/// them at its place in drawing order and stamps them with its sorting layer, order and object.
/// </summary>
public interface IDrawSource
{
    string SortingLayerName { get; }
    int SortingOrder { get; }

    /// <summary>Adds this frame's items to the end of <paramref name="into"/>; must not allocate in steady state.</summary>
    void AppendDrawItems(List<DrawItem> into);
}
