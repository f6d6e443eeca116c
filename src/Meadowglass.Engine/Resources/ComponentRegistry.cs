using System.Reflection;

namespace Meadowglass.Engine.Resources;

/// <summary>
/// Component classes that template files may name: every concrete component with a parameterless
/// constructor in the engine and in the registered assemblies. A class goes by its short name,
/// or by its full name (namespace and outer classes joined by '.') when two share a short name.
/// Names are case-sensitive.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public ComponentRegistry(IEnumerable<Assembly> assemblies, Action<string> warn)
    {
        var seen = new HashSet<Assembly>();
        var all = new List<Type>();
        foreach (var asm in new[] { typeof(Component).Assembly }.Concat(assemblies))
            if (seen.Add(asm)) all.AddRange(ComponentTypesOf(asm));
        foreach (var group in all.GroupBy(t => t.Name))
        {
            var types = group.ToList();
            _byName[group.Key] = types[0];
            if (types.Count > 1)
            {
                _ambiguous.Add(group.Key);
                warn($"Component name '{group.Key}' is used by {string.Join(", ", types.Select(FullName))}; " +
                            $"'{group.Key}' means {FullName(types[0])}, name the others in full.");
            }
            foreach (var t in types) _byName.TryAdd(FullName(t), t);
        }
    }

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>The class of a name, or null when no component has it.</summary>
    public Type? Resolve(string name) => _byName.GetValueOrDefault(name);

    /// <summary>True when more than one class has this short name.</summary>
    public bool IsAmbiguous(string name) => _ambiguous.Contains(name);

    public static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static IEnumerable<Type> ComponentTypesOf(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        return types.Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters
                                && typeof(Component).IsAssignableFrom(t)
                                && t.GetConstructor(Type.EmptyTypes) != null);
    }
}
