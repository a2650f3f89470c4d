/*
 * Gives a cloned component the public field values of its template, redirecting links into the
 * cloned hierarchy through the CloneMap. CopyPublicFields picks a delegate by the source's runtime
 * type, building it on first use with Compile or Reflect. Both take the fields and their treatment
 * from CopiedFields and send links through RemapObject and RemapArray, so a field rule changed
 * there holds for both routes. The map must already hold the whole hierarchy, because a link it
 * lacks stays as it was.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine;

/// <summary>Copies the public tuning fields of a template's component into its copy.</summary>
/// <remarks>Where the runtime compiles code, the copy is compiled once per component type straight to IL, so copying
/// boxes nothing and allocates nothing beyond the arrays a copy needs of its own. Ahead-of-time builds, which compile
/// nothing at run time, copy field by field through reflection instead.</remarks>
internal static class ComponentCopier
{
    /// <summary>
    /// Two threads meeting a new type at once may both build a delegate; the later one replaces an
    /// equivalent, so no lock is needed.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, CloneMap>> s_copiers = new();

    /// <summary>
    /// Compile pushes arguments to fit these helpers' signatures, so changing their parameters
    /// means changing the emitted IL too.
    /// </summary>
    private static readonly MethodInfo RemapObjectMethod = typeof(ComponentCopier).GetMethod(nameof(RemapObject), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RemapArrayMethod = typeof(ComponentCopier).GetMethod(nameof(RemapArray), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void CopyPublicFields(Component source, Component target, CloneMap map)
    {
        var type = source.GetType();
        if (!s_copiers.TryGetValue(type, out var copy))
        {
            copy = RuntimeFeature.IsDynamicCodeSupported ? Compile(type) : Reflect(type);
            s_copiers[type] = copy;
        }
        copy(source, target, map);
    }

    private enum Kind { Shared, Reference, ReferenceArray }

    /// <summary>
    /// The declared type decides the kind, not the value held: a GameObject[] field is
    /// ReferenceArray, while a float or a list of GameObject is Shared and assigned as it is.
    /// Inherited public fields are included.
    /// </summary>
    private static IEnumerable<(FieldInfo Field, Kind Kind)> CopiedFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A readonly field keeps what the copy's own constructor gave it.
            if (f.IsInitOnly || f.IsLiteral) continue;
            var ft = f.FieldType;
            if (IsSceneReference(ft) || ft == typeof(object)) yield return (f, Kind.Reference);
            else if (ft.IsArray && ft.GetElementType() is { } e && (IsSceneReference(e) || e == typeof(object))) yield return (f, Kind.ReferenceArray);
            // Plain values and shared assets (clips, meshes, materials, lists of templates) are shared.
            else yield return (f, Kind.Shared);
        }
    }

    [RequiresDynamicCode("Emits IL for the copy.")]
    internal static Action<Component, Component, CloneMap> Compile([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        // skipVisibility lets the emitted code call the private remap helpers and reach component
        // types that aren't public.
        var method = new DynamicMethod("Copy" + type.Name, null, new[] { typeof(Component), typeof(Component), typeof(CloneMap) }, typeof(ComponentCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var s = il.DeclareLocal(type);
        var d = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, s);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, d);
        foreach (var (f, kind) in CopiedFields(type))
        {
            // The target goes on the stack first, since the closing stfld expects the object
            // beneath the value.
            il.Emit(OpCodes.Ldloc, d);
            switch (kind)
            {
                case Kind.Reference:
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Ldloc, s);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Call, RemapObjectMethod);
                    il.Emit(OpCodes.Castclass, f.FieldType);
                    break;
                case Kind.ReferenceArray:
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Ldloc, s);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldloc, d);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Call, RemapArrayMethod);
                    il.Emit(OpCodes.Castclass, f.FieldType);
                    break;
                default:
                    il.Emit(OpCodes.Ldloc, s);
                    il.Emit(OpCodes.Ldfld, f);
                    break;
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, CloneMap>>();
    }

    internal static Action<Component, Component, CloneMap> Reflect([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        var fields = CopiedFields(type).ToArray();
        return (src, dst, map) =>
        {
            foreach (var (f, kind) in fields)
            {
                object? value = kind switch
                {
                    Kind.Reference => RemapObject(map, f.GetValue(src)),
                    Kind.ReferenceArray => RemapArray(map, (Array?)f.GetValue(src), (Array?)f.GetValue(dst)),
                    _ => f.GetValue(src),
                };
                f.SetValue(dst, value);
            }
        };
    }

    private static bool IsSceneReference(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    /// <summary>
    /// Null is answered before the map is asked, as a dictionary lookup throws on a null key. A
    /// field of type object may hold something else, such as a string, which passes through
    /// unchanged.
    /// </summary>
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
        // Reuse needs the same length and exact type, and an array distinct from the template's,
        // or the loop below would overwrite the template's own links.
        var copy = existing is not null && existing.Length == source.Length && existing.GetType() == source.GetType() && !ReferenceEquals(existing, source)
            ? existing
            : (Array)source.Clone();
        // Elements are read from the source, so a reused array sheds its old entries: with A
        // mapped to A2 and X unmapped, [A, X, null] gives [A2, X, null].
        for (int i = 0; i < source.Length; i++) copy.SetValue(RemapObject(map, source.GetValue(i)), i);
        return copy;
    }
}
