using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Meadowglass.Engine.Resources;

/// <summary>
/// A component that takes structured data from its section of a template file: every line of the
/// section that is not a "Member: value" assignment (with the lines under it) is handed to it.
/// </summary>
public interface ITemplateBlockReader
{
    /// <summary>Reads one block; false when the keyword is not one this component knows (the loader reports it).</summary>
    bool ReadBlock(TemplateNode block, TemplateReader reader);
}

/// <summary>
/// Builds the object tree of one template or scene file and sets its components' values. Every
/// fault is one error line "path:line: message"; what cannot be read is skipped and the rest loads.
/// </summary>
public sealed class TemplateReader
{
    private readonly ResourceStore _store;
    private readonly List<SceneObject> _top = new();
    private readonly List<(Component Component, TemplateNode Node)> _sections = new();

    private TemplateReader(ResourceStore store, string filePath)
    {
        _store = store;
        FilePath = filePath;
    }

    /// <summary>The file being read, relative to the resource root.</summary>
    public string FilePath { get; }

    /// <summary>Faults reported so far.</summary>
    public int ErrorCount { get; private set; }

    public void Error(TemplateNode node, string message) => Error(node.Line, message);

    public void Error(int line, string message)
    {
        ErrorCount++;
        _store.Report(LogLevel.Error, $"{FilePath}:{line}: {message}");
    }

    // ---------------------------------------------------------------- entry points

    /// <summary>The file's top-level objects, built and loaded (empty when none could be read).</summary>
    internal static List<SceneObject> Build(ResourceStore store, string filePath, string text) =>
        Build(store, filePath, () => ParsedTemplate.Parse(text));

    /// <summary>As above, from the file's lines parsed before (they are only read).</summary>
    internal static List<SceneObject> Build(ResourceStore store, string filePath, Func<ParsedTemplate> parse)
    {
        var r = new TemplateReader(store, filePath);
        try
        {
            var parsed = parse();
            foreach (var (line, message) in parsed.Errors) r.Error(line, message);
            r.BuildAll(parsed.Nodes);
        }
        catch (Exception e)
        {
            // A component's setter or hook may throw; the file still never takes the caller down.
            r.Error(0, $"loading stopped: {e.Message}");
        }
        return r._top;
    }

    private void BuildAll(List<TemplateNode> nodes)
    {
        foreach (var n in nodes)
        {
            if (n.IsAssignment || (n.Key != "object" && n.Key != "instance"))
            {
                Error(n, $"expected 'object <name>' or 'instance <template>' at the top of the file, found '{n}'");
                continue;
            }
            var o = n.Key == "object" ? BuildObject(n, null) : BuildInstance(n, null);
            if (o != null) _top.Add(o);
        }
        foreach (var (c, node) in _sections) ReadComponent(c, node);
        foreach (var (c, node) in _sections)
        {
            try { c.OnLoaded(); }
            catch (Exception e) { Error(node, $"{c.GetType().Name}.OnLoaded failed: {e.Message}"); }
        }
    }

    // ---------------------------------------------------------------- objects

    private SceneObject? BuildObject(TemplateNode node, SceneObject? parent)
    {
        if (node.Value.Length == 0) { Error(node, "an object needs a name"); return null; }
        if (node.Value.Contains('/')) { Error(node, $"object name '{node.Value}' contains '/'"); return null; }
        var o = _store.Runtime.Scenes.CreateDetached(node.Value);
        parent?.AttachChild(o, parent.ChildCount);
        ReadBody(o, node);
        return o;
    }

    /// <summary>
    /// "instance &lt;template&gt;": a copy of another template's tree, its values already loaded; the
    /// lines under it set the copy's own properties and add children or components.
    /// </summary>
    private SceneObject? BuildInstance(TemplateNode node, SceneObject? parent)
    {
        if (node.Value.Length == 0) { Error(node, "an instance names a template"); return null; }
        var template = _store.LoadTemplateForReference(node.Value);
        if (template == null) { Error(node, $"template '{node.Value}' could not be loaded"); return null; }
        var o = _store.Runtime.Scenes.CloneDetached(template);
        parent?.AttachChild(o, parent.ChildCount);
        ReadBody(o, node);
        return o;
    }

    /// <summary>The lines under an object or an instance: properties, children, components.</summary>
    private void ReadBody(SceneObject o, TemplateNode node)
    {
        foreach (var n in node.Children)
        {
            if (n.IsAssignment) { SetObjectProperty(o, n); continue; }
            switch (n.Key)
            {
                case "object": BuildObject(n, o); break;
                case "instance": BuildInstance(n, o); break;
                case "component": AddComponent(o, n); break;
                default: Error(n, $"unknown line '{n}' in '{o.Name}' (expected a property, 'component', 'object' or 'instance')"); break;
            }
        }
    }

    private void SetObjectProperty(SceneObject o, TemplateNode n)
    {
        if (n.Children.Count > 0) { Error(n, $"'{n.Key}' takes no indented block"); return; }
        switch (n.Key)
        {
            case "name":
                if (!TryRead<string>(n, n.Value, out var name)) break;
                if (name.Length == 0 || name.Contains('/')) Error(n, $"'{name}' is not an object name");
                else o.Name = name;
                break;
            case "tag":
                if (TryRead<string>(n, n.Value, out var tag)) o.Tag = tag;
                break;
            case "active":
                if (TryRead<bool>(n, n.Value, out var active)) o.SetActiveRaw(active);
                break;
            case "position":
                if (TryRead<Vector3>(n, n.Value, out var pos)) o.LocalPosition = pos;
                break;
            case "angle":
                if (TryRead<float>(n, n.Value, out var angle)) o.LocalAngle = angle;
                break;
            case "scale":
                if (TryReadScale(n, out var scale)) o.LocalScale = scale;
                break;
            case "size":
                if (TryRead<Vector2>(n, n.Value, out var size)) o.Size = size;
                break;
            case "pivot":
                if (TryRead<Vector2>(n, n.Value, out var pivot)) o.Pivot = pivot;
                break;
            default:
                Error(n, $"unknown object property '{n.Key}' (name, tag, active, position, angle, scale, size, pivot)");
                break;
        }
    }

    /// <summary>"s" (uniform), "x, y" (z = 1) or "x, y, z".</summary>
    public bool TryReadScale(TemplateNode n, out Vector3 scale)
    {
        scale = Vector3.One;
        if (!TemplateValues.TryParseFloats(n.Value, 1, 3, out var v))
        {
            Error(n, $"'{n.Value}' is not a scale (s, or x, y[, z])");
            return false;
        }
        scale = v.Length switch
        {
            1 => new Vector3(v[0], v[0], 1f),
            2 => new Vector3(v[0], v[1], 1f),
            _ => new Vector3(v[0], v[1], v[2]),
        };
        return true;
    }

    private void AddComponent(SceneObject o, TemplateNode n)
    {
        var registry = _store.Components;
        var type = registry.Resolve(n.Value);
        if (type == null) { Error(n, $"unknown component '{n.Value}'"); return; }
        Component c;
        try { c = (Component)Activator.CreateInstance(type)!; }
        catch (Exception e) { Error(n, $"component {n.Value} could not be created: {e.InnerException?.Message ?? e.Message}"); return; }
        o.AddComponent(c, awake: false);
        _sections.Add((c, n));
    }

    private void ReadComponent(Component c, TemplateNode section)
    {
        foreach (var n in section.Children)
        {
            if (n.IsAssignment) { SetMember(c, n); continue; }
            if (c is ITemplateBlockReader blocks)
            {
                bool known;
                try { known = blocks.ReadBlock(n, this); }
                catch (Exception e) { Error(n, $"{c.GetType().Name} could not read '{n}': {e.Message}"); continue; }
                if (known) continue;
            }
            Error(n, $"unknown line '{n}' in component {c.GetType().Name}");
        }
    }

    // ---------------------------------------------------------------- members

    /// <summary>Sets the members of <paramref name="target"/> from the assignments under <paramref name="block"/>.</summary>
    public void ReadMembers(object target, TemplateNode block)
    {
        foreach (var n in block.Children)
        {
            if (n.IsAssignment) SetMember(target, n);
            else Error(n, $"expected 'Member: value' in {target.GetType().Name}, found '{n}'");
        }
    }

    private void SetMember(object target, TemplateNode n)
    {
        var member = MemberTable.Find(target.GetType(), n.Key);
        if (member == null) { Error(n, $"{target.GetType().Name} has no settable member '{n.Key}'"); return; }
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (!TryReadNode(n, type, out var value)) return;
        try
        {
            if (member is FieldInfo fi) fi.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        catch (Exception e)
        {
            Error(n, $"setting {target.GetType().Name}.{n.Key} failed: {e.InnerException?.Message ?? e.Message}");
        }
    }

    /// <summary>The value of an assignment line: inline, or the block under it (a list of "- item" lines, or a nested object's members).</summary>
    private bool TryReadNode(TemplateNode n, Type type, out object? value)
    {
        value = null;
        var element = ElementType(type);
        if (n.Value.Length > 0 || n.Children.Count == 0)
        {
            if (n.Children.Count > 0) { Error(n, $"'{n.Key}' has a value and an indented block; give one of them"); return false; }
            if (n.Value.Length == 0)
            {
                if (element != null) { value = MakeList(type, element, new List<object?>()); return true; }
                if (type == typeof(string)) { value = ""; return true; }
                Error(n, $"'{n.Key}' has no value");
                return false;
            }
            return TryRead(n, n.Value, type, out value);
        }
        if (element != null)
        {
            var items = new List<object?>();
            var ok = true;
            foreach (var item in n.Children)
            {
                if (item.Key != "-" || item.IsAssignment) { Error(item, $"expected a '- item' line in the list '{n.Key}'"); ok = false; continue; }
                if (TryReadItem(item, element, out var v)) items.Add(v); else ok = false;
            }
            value = MakeList(type, element, items);
            return ok || items.Count > 0;
        }
        if (!TemplateValues.IsPlain(type) && !IsReference(type) && CanCreate(type))
        {
            var obj = Activator.CreateInstance(type)!;
            ReadMembers(obj, n);
            value = obj;
            return true;
        }
        Error(n, $"'{n.Key}' takes a value on its own line, not an indented block");
        return false;
    }

    private bool TryReadItem(TemplateNode item, Type element, out object? value)
    {
        value = null;
        if (item.Children.Count == 0) return TryRead(item, item.Value, element, out value);
        if (item.Value.Length > 0 || TemplateValues.IsPlain(element) || IsReference(element) || !CanCreate(element))
        {
            Error(item, "a list item takes either a value or an indented block of members");
            return false;
        }
        var obj = Activator.CreateInstance(element)!;
        ReadMembers(obj, item);
        value = obj;
        return true;
    }

    private static bool CanCreate(Type t) =>
        t.IsValueType || (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null);

    private static bool IsReference(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(Font)
        || t == typeof(AudioClip);

    // Asked for every value a template sets: the answer per member type is kept.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type?> s_elementTypes = new();

    private static Type? ElementType(Type t) => s_elementTypes.GetOrAdd(t, static t =>
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    });

    private static object MakeList(Type listType, Type element, List<object?> items)
    {
        if (listType.IsArray)
        {
            var arr = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var i in items) list.Add(i);
        return list;
    }

    // ---------------------------------------------------------------- values

    public bool TryRead<T>(TemplateNode node, string text, out T value)
    {
        var ok = TryRead(node, text, typeof(T), out var v);
        value = ok && v is T t ? t : default!;
        return ok;
    }

    /// <summary>
    /// Reads one value written on a line: the plain values of <see cref="TemplateValues"/>, inline lists
    /// "[a, b]", sprites by name, fonts and clips by resource path, and objects or components either
    /// inside this file ("@top/child/...") or on the top of a template (its resource path). "none" is a
    /// missing reference. A value that does not read is reported once.
    /// </summary>
    public bool TryRead(TemplateNode node, string text, Type type, out object? value)
    {
        value = null;
        text = text.Trim();
        var element = ElementType(type);
        if (element != null)
        {
            if (!TemplateValues.TrySplitList(text, out var parts))
            {
                Error(node, $"'{text}' is not a list (write [a, b, c] or one '- item' line each)");
                return false;
            }
            var items = new List<object?>();
            foreach (var p in parts)
            {
                if (!TryRead(node, p, element, out var v)) return false;
                items.Add(v);
            }
            value = MakeList(type, element, items);
            return true;
        }
        if (TemplateValues.IsPlain(type))
        {
            if (TemplateValues.TryParse(text, type, out value, out var why)) return true;
            Error(node, why);
            return false;
        }
        if (!IsReference(type))
        {
            Error(node, $"values of type {type.Name} cannot be written in a template");
            return false;
        }
        if (text is "none" or "null") return true;
        if (!TemplateValues.TryUnquote(text, out var name, out var qe)) { Error(node, qe); return false; }
        if (type == typeof(Sprite)) value = _store.TryLoadSprite(name);
        else if (type == typeof(Font)) value = _store.TryLoadFont(name);
        else if (type == typeof(AudioClip)) value = _store.TryLoadAudioClip(name);
        else if (!TryResolveObject(node, name, type, out value)) return false;
        if (value == null)
        {
            Error(node, $"missing {Describe(type)} '{name}'");
            return false;
        }
        return true;
    }

    /// <summary>False when the fault is already reported; a null value means the object was not found.</summary>
    private bool TryResolveObject(TemplateNode node, string text, Type type, out object? value)
    {
        var target = text.StartsWith('@') ? FindInFile(text[1..]) : _store.LoadTemplateForReference(text);
        value = target;
        if (target == null || type == typeof(SceneObject)) return true;
        value = target.GetComponent(type);
        if (value != null) return true;
        Error(node, $"'{text}' has no {type.Name}");
        return false;
    }

    private SceneObject? FindInFile(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var top in _top)
            if (top.Name == parts[0])
                return parts.Length == 1 ? top : top.Find(parts[1]);
        return null;
    }

    private static string Describe(Type t) =>
        t == typeof(Sprite) ? "sprite" : t == typeof(Font) ? "font" : t == typeof(AudioClip) ? "audio clip"
        : t == typeof(SceneObject) ? "object or template" : $"{t.Name} (object or template)";
}

/// <summary>The members a template may set on a type, by exact name.</summary>
internal static class MemberTable
{
    // A table is only read once made, so lookups need no lock; two threads may build one twice, alike.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> s_cache = new();

    public static MemberInfo? Find(Type type, string name) =>
        s_cache.GetOrAdd(type, Build).GetValueOrDefault(name);

    private static Dictionary<string, MemberInfo> Build(Type type)
    {
        var table = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute))) continue;
                table.TryAdd(f.Name, f);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length != 0 || p.GetSetMethod() is null) continue;
                table.TryAdd(p.Name, p);
            }
        }
        return table;
    }
}
