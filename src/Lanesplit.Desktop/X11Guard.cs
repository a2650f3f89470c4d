using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// Catches the X errors that would otherwise end the process with exit code 1: a window destroyed under the game or
/// a connection the window manager cuts ends the run there and then, as a close does, with its final save and report.
/// </summary>
/// <remarks>
/// Neither handler returns into the X library. A failed request leaves its reply's fields unwritten, and the GL
/// driver reads the window's size from one (Mesa's software GL asks for the drawable's geometry every frame and uses
/// whatever the stack held when the answer is an error): it then sized its buffers from garbage and corrupted the
/// heap or crashed its drawing threads. After a lost connection the X library exits on its own. So the run is ended
/// inside the handler and the process leaves at once, without the C library's exit handlers, which would take the
/// driver's state down while its threads still draw into a window that is gone.
/// </remarks>
internal static unsafe class X11Guard
{
    private static Func<int>? s_endRun;
    private static readonly Lock s_leaving = new();
    private static bool s_ended;
    private static volatile bool s_windowLost;
    private static int s_errorsLogged;

    /// <summary>Whether an X request failed since the handlers were installed: the window is gone or unusable.</summary>
    public static bool WindowLost => s_windowLost;

    /// <summary>Set by the window for its log.</summary>
    public static Action<string>? Log { get; set; }

    /// <summary>Installs the handlers, once the window is open (so the X library is loaded and connected).</summary>
    /// <param name="endRun">Ends the run without touching the window (saves, writes the report) and gives the exit code.</param>
    public static void Install(Func<int> endRun)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        s_endRun = endRun;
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

    // X's own handler prints the failed request and exits; here the run ends as a close does, before the caller
    // (the X library, often inside the GL driver) goes on with an answer it never got.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        s_windowLost = true;
        // Errors already queued may come in while the run ends; the first few are enough for the log.
        if (Interlocked.Increment(ref s_errorsLogged) <= 3)
            Log?.Invoke($"X error {error->ErrorCode} on request {error->RequestCode}.{error->MinorCode} (resource 0x{error->ResourceId:x}); ending the run");
        EndAndLeave();
        return 0;
    }

    // The X library exits as soon as this returns, so the run's end is done here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnConnectionLost(IntPtr display)
    {
        s_windowLost = true;
        Log?.Invoke("the connection to the display was closed; ending the run");
        EndAndLeave();
        return 0;
    }

    private static void EndAndLeave()
    {
        // Never let go: a handler that comes in meanwhile on another thread waits here until the process is gone.
        s_leaving.Enter();
        int code = 0;
        try
        {
            // Ending the run touches no X call, but a second error on this thread must not end it twice.
            if (!s_ended)
            {
                s_ended = true;
                code = s_endRun?.Invoke() ?? 0;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"lanesplit: the run could not be ended cleanly: {e.Message}");
        }
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            LeaveProcess(code);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Environment.Exit(code);
        }
    }

    // Ends the process at once: no exit handlers of the C library or of the libraries it loaded run.
    [DllImport("libc.so.6", EntryPoint = "_exit")]
    private static extern void LeaveProcess(int code);
}
