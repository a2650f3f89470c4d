using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// Catches the X errors that would otherwise end the process with exit code 1: a window destroyed under the game
/// (its next drawing call fails) ends the run after the frame, as a close does; a connection the window manager
/// cuts cannot be used again, so the run is ended there and then, with its final save and report.
/// </summary>
internal static unsafe class X11Guard
{
    private static Action? s_onConnectionLost;
    private static volatile bool s_windowLost;
    private static int s_errorsLogged;

    /// <summary>Whether an X request failed since the handlers were installed: the window is gone or unusable.</summary>
    public static bool WindowLost => s_windowLost;

    /// <summary>Set by the window for its log.</summary>
    public static Action<string>? Log { get; set; }

    /// <summary>Installs the handlers, once the window is open (so the X library is loaded and connected).</summary>
    public static void Install(Action onConnectionLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        s_onConnectionLost = onConnectionLost;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library here (a Wayland-only desktop): nothing of X's can end the process either.
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport("libX11.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);

    [DllImport("libX11.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    // X's own handler prints the failed request and exits; here the run is asked to end and X carries on.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        s_windowLost = true;
        // A window gone fails every call until the loop ends; its first few errors are enough for the log.
        if (Interlocked.Increment(ref s_errorsLogged) <= 3)
            Log?.Invoke($"X error {error->ErrorCode} on request {error->RequestCode}.{error->MinorCode} (resource 0x{error->ResourceId:x}); ending the run");
        return 0;
    }

    // The X library exits as soon as this returns, so the run's end is done here and the process leaves with 0.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnConnectionLost(IntPtr display)
    {
        s_windowLost = true;
        Log?.Invoke("the connection to the display was closed; ending the run");
        try
        {
            s_onConnectionLost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"lanesplit: the run could not be ended cleanly: {e.Message}");
        }
        Environment.Exit(0);
        return 0;
    }
}
