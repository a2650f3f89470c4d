using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// Keeps the native libraries' chatter off the console: raylib's messages go to the engine's log, and the sound
/// library's complaints about a machine without a sound card are dropped (the game says so in one line itself).
/// </summary>
internal static unsafe class NativeQuiet
{
    private static Action<string>? s_log;

    /// <summary>Sends raylib's messages to <paramref name="log"/> from now on, warnings and errors only.</summary>
    public static void RouteRaylib(Action<string> log)
    {
        s_log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
    }

    /// <summary>Silences the ALSA library's error printer, where there is one.</summary>
    public static void SilenceSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // The library's answer is not looked at: a handler it refuses only means its complaints still show.
            _ = snd_lib_error_set_handler(&OnAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing will print.
        }
    }

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The printer is variadic; a handler that takes only the fixed arguments and ignores the rest is safe to call.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                byte* buffer = stackalloc byte[512];
                int n = vsnprintf(buffer, 512, text, args);
                message = Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Clamp(n, 0, 511)) ?? "";
            }
            else message = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            message = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        string prefix = level >= (int)TraceLogLevel.Error ? "raylib error: " : "raylib warning: ";
        s_log?.Invoke(prefix + message);
    }
}
