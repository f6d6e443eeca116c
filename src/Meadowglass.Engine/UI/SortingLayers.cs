namespace Meadowglass.Engine.UI;

/// <summary>
/// The ordered sorting layers of one runtime: a lower index draws first. Starts with just "Default";
/// a name nobody configured is appended after the known ones, with one warning.
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    internal SortingLayers() { Add(Default); }

    /// <summary>The layers of the current runtime.</summary>
    public static SortingLayers Current => Runtime.Current.DrawList.SortingLayers;

    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the order with <paramref name="names"/>; "Default" goes first when the list lacks it.</summary>
    public void Configure(IEnumerable<string> names)
    {
        _names.Clear();
        _index.Clear();
        var list = names.Where(n => !string.IsNullOrWhiteSpace(n)).ToList();
        if (!list.Contains(Default, StringComparer.Ordinal)) Add(Default);
        foreach (var n in list)
        {
            if (_index.ContainsKey(n)) { Log.Warning($"Sorting layer '{n}' is listed twice; the first place counts."); continue; }
            Add(n);
        }
        Runtime.CurrentOrNull?.MarkVisualChanged();
    }

    /// <summary>The drawing index of a layer; an unknown name is appended (null or empty is "Default").</summary>
    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = Default;
        if (_index.TryGetValue(name, out var i)) return i;
        Log.Warning($"Sorting layer '{name}' is not configured; it draws after the known layers.");
        return Add(name);
    }

    public bool Contains(string name) => _index.ContainsKey(name);

    private int Add(string name)
    {
        _index[name] = _names.Count;
        _names.Add(name);
        return _names.Count - 1;
    }
}
