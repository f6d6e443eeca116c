using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Meadowglass.Engine;

/// <summary>
/// Copies a component's public, settable state when a template is instantiated. References to
/// objects inside the copied tree are remapped to their copies; other references are kept.
/// </summary>
internal static class ComponentCopier
{
    [ThreadStatic] private static Dictionary<object, object>? t_map;

    /// <summary>Gives every original component of <paramref name="map"/> its copy's state, references remapped through the map.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void CopyAll(Dictionary<object, object> map)
    {
        var prev = t_map;
        t_map = map;
        try
        {
            foreach (var (from, to) in map)
                if (from is Component cf) cf.CopyTo((Component)to);
        }
        finally { t_map = prev; }
    }

    private static readonly Dictionary<Type, MemberInfo[]> s_members = new();

    private static MemberInfo[] MembersOf(Type t)
    {
        lock (s_members)
        {
            if (s_members.TryGetValue(t, out var m)) return m;
            var list = new List<MemberInfo>();
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute))) continue;
                    list.Add(f);
                }
                foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (p.GetIndexParameters().Length != 0 || !p.CanRead || !p.CanWrite) continue;
                    if (p.GetSetMethod() is null || p.IsDefined(typeof(NotCopiedAttribute))) continue;
                    list.Add(p);
                }
            }
            m = list.ToArray();
            s_members[t] = m;
            return m;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<Component, Component>> s_copiers = new();

    public static void CopyPublicState(Component from, Component to) => CopierOf(from.GetType())(from, to);

    // A compiled copy per type: instantiation copies every component of a template, and reflection's
    // get and set per member made that most of a level's build. Found without a lock once made.
    private static Action<Component, Component> CopierOf(Type t) =>
        s_copiers.TryGetValue(t, out var copier) ? copier : CompileCopier(t);

    private static Action<Component, Component> CompileCopier(Type t)
    {
        lock (s_copiers)
        {
            if (s_copiers.TryGetValue(t, out var copier)) return copier;
            var from = Expression.Parameter(typeof(Component), "from");
            var to = Expression.Parameter(typeof(Component), "to");
            var source = Expression.Variable(t, "source");
            var target = Expression.Variable(t, "target");
            var body = new List<Expression>
            {
                Expression.Assign(source, Expression.Convert(from, t)),
                Expression.Assign(target, Expression.Convert(to, t)),
            };
            var remap = typeof(ComponentCopier).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
            foreach (var m in MembersOf(t))
            {
                var (read, write, type) = m switch
                {
                    FieldInfo f => ((Expression)Expression.Field(source, f), (Expression)Expression.Field(target, f), f.FieldType),
                    PropertyInfo p => (Expression.Property(source, p), Expression.Property(target, p), p.PropertyType),
                    _ => throw new InvalidOperationException(m.ToString()),
                };
                // Values and strings are never objects of the copied tree.
                Expression value = type.IsValueType || type == typeof(string)
                    ? read
                    : Expression.Convert(Expression.Call(remap, Expression.Convert(read, typeof(object))), type);
                body.Add(Expression.Assign(write, value));
            }
            copier = Expression.Lambda<Action<Component, Component>>(
                Expression.Block(new[] { source, target }, body), from, to).Compile();
            s_copiers[t] = copier;
            return copier;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static object? Remap(object? value)
    {
        if (value is null) return null;
        var map = t_map;
        if (map != null && map.TryGetValue(value, out var mapped)) return mapped;
        if (value is IList list && value.GetType().IsGenericType && map != null)
        {
            // Lists of objects or components: a fresh list with remapped entries.
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var m2) ? m2 : item);
            return copy;
        }
        return value;
    }
}

/// <summary>Marks a member that instantiation does not copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>Marks a non-public field that templates may set and instantiation copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
