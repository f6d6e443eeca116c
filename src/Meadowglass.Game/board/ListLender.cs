namespace Meadowglass.Game;

/// <summary>
/// Lends lists for a pass that walks a copy of a list it may change, so that a pass on every move
/// does not make a new one; a pass inside another one gets a list of its own.
/// </summary>
public sealed class ListLender<T>
{
    private readonly Stack<List<T>> _spare = new();

    /// <summary>A lent list holding the items of <paramref name="items"/>; give it back with <see cref="Return"/>.</summary>
    public List<T> Copy(List<T> items)
    {
        var list = _spare.Count > 0 ? _spare.Pop() : new List<T>(items.Count);
        list.AddRange(items);
        return list;
    }

    /// <summary>A lent empty list; give it back with <see cref="Return"/>.</summary>
    public List<T> Rent() => _spare.Count > 0 ? _spare.Pop() : new List<T>();

    public void Return(List<T> list)
    {
        list.Clear();
        _spare.Push(list);
    }
}
