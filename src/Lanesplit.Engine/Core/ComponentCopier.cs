using System.Collections.Concurrent;
using System.Reflection;

namespace Lanesplit.Engine;

/// <summary>Copies the public tuning fields of a template's component into its copy.</summary>
internal static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static void CopyPublicFields(Component source, Component target, CloneMap map)
    {
        var fields = s_fields.GetOrAdd(source.GetType(), static t =>
            t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).ToArray());
        foreach (var f in fields)
            f.SetValue(target, RemapValue(f.GetValue(source), map));
    }

    private static object? RemapValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component or Transform:
                return map.Remap(value);
            case Array array when IsReferenceArray(array):
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(RemapValue(copy.GetValue(i), map), i);
                return copy;
            default:
                // Plain values and shared assets (clips, meshes, materials) are shared, as a template shares them.
                return value;
        }
    }

    private static bool IsReferenceArray(Array array)
    {
        var e = array.GetType().GetElementType();
        return e is not null && (typeof(GameObject).IsAssignableFrom(e) || typeof(Component).IsAssignableFrom(e)
            || typeof(Transform).IsAssignableFrom(e) || e == typeof(object));
    }
}
