using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Lanesplit.Engine;

/// <summary>Copies the public tuning fields of a template's component into its copy.</summary>
/// <remarks>The copy is compiled once per component type, so copying boxes nothing and allocates nothing beyond
/// the arrays a copy needs of its own.</remarks>
internal static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, CloneMap>> s_copiers = new();

    private static readonly MethodInfo RemapObjectMethod = typeof(ComponentCopier).GetMethod(nameof(RemapObject), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RemapArrayMethod = typeof(ComponentCopier).GetMethod(nameof(RemapArray), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void CopyPublicFields(Component source, Component target, CloneMap map)
    {
        var type = source.GetType();
        if (!s_copiers.TryGetValue(type, out var copy))
        {
            copy = Build(type);
            s_copiers[type] = copy;
        }
        copy(source, target, map);
    }

    private static Action<Component, Component, CloneMap> Build([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            var from = Expression.Field(s, f);
            var to = Expression.Field(d, f);
            var ft = f.FieldType;
            Expression value;
            if (IsSceneReference(ft) || ft == typeof(object))
            {
                value = Expression.Convert(Expression.Call(RemapObjectMethod, map, Expression.Convert(from, typeof(object))), ft);
            }
            else if (ft.IsArray && ft.GetElementType() is { } e && (IsSceneReference(e) || e == typeof(object)))
            {
                value = Expression.Convert(Expression.Call(RemapArrayMethod, map, Expression.Convert(from, typeof(Array)), Expression.Convert(to, typeof(Array))), ft);
            }
            else
            {
                // Plain values and shared assets (clips, meshes, materials, lists of templates) are shared.
                value = from;
            }
            body.Add(Expression.Assign(to, value));
        }
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<Component, Component, CloneMap>>(block, src, dst, map).Compile();
    }

    private static bool IsSceneReference(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    private static object? RemapObject(CloneMap map, object? value) => value switch
    {
        null => null,
        GameObject or Component or Transform => map.Remap(value),
        _ => value,
    };

    /// <summary>The template's array with links into the copied hierarchy pointed at the copies; a copy that already
    /// has an array of the same length (a revived copy) keeps it.</summary>
    private static Array? RemapArray(CloneMap map, Array? source, Array? existing)
    {
        if (source is null) return null;
        var copy = existing is not null && existing.Length == source.Length && existing.GetType() == source.GetType() && !ReferenceEquals(existing, source)
            ? existing
            : (Array)source.Clone();
        for (int i = 0; i < source.Length; i++) copy.SetValue(RemapObject(map, source.GetValue(i)), i);
        return copy;
    }
}
