using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lanesplit.Desktop;

/// <summary>
/// Compiles the game's code on a thread of its own while the title screen shows, so the first ride's frames do not
/// stop to compile what riding first calls (the traffic, the rider, the pages of the ride). Where the last launch's
/// list is played back (<see cref="JitWarmup"/>), much of it is compiled already and this finds less to do.
/// Generic code is left to be compiled when first called: which instances the game uses is known only then.
/// </summary>
internal static class RideWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>; returns at once. Nothing to do where the
    /// code was compiled ahead of time.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only where code is compiled at run time; an ahead-of-time build returns at once.")]
    public static Task? Start(params Assembly[] assemblies)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return null;
        return Task.Factory.StartNew(() =>
        {
            foreach (var a in assemblies)
            {
                Type[] types;
                try
                {
                    types = a.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = Array.FindAll(e.Types, t => t is not null)!;
                }
                foreach (var t in types) Compile(t);
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only where code is compiled at run time.")]
    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(Declared))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.GetMethodImplementationFlags() & MethodImplAttributes.CodeTypeMask) != MethodImplAttributes.IL) continue;
            // Preparing a call into a native library loads that library: each is left to be loaded when first called.
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            Prepare(m.MethodHandle);
        }
        foreach (var c in type.GetConstructors(Declared)) Prepare(c.MethodHandle);
    }

    private static void Prepare(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // A method the runtime will not compile ahead is compiled when first called, as it would be anyway.
        }
    }
}
