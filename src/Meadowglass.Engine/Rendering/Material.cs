namespace Meadowglass.Engine.Rendering;

/// <summary>A material with named float parameters, such as the grey-scale amount.</summary>
public sealed class Material
{
    /// <summary>The parameter the draw list reads as the grey-scale amount.</summary>
    public const string GreyAmount = "grey_amount";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name) { Name = name; }

    public string Name { get; }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Runtime.CurrentOrNull?.MarkVisualChanged();
    }

    public Material Clone()
    {
        var m = new Material(Name);
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
