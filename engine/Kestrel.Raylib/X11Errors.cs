using System.Runtime.InteropServices;

namespace Kestrel.Raylib;

/// <summary>
/// Keeps the X server's errors from ending the process. Xlib's own handlers print a line and call
/// exit(1) when the window is destroyed by another program (a protocol error on the window) or the
/// connection is cut (the client killed): the quit steps would not run and the settings store would
/// stay open. These handlers log what happened and mark the window lost instead; the platform then
/// reports it, the engine quits the normal way and nothing more is sent to the dead window.
/// Where the X library cannot hand control back after a cut connection (before libX11 1.7), the
/// program's emergency hook runs from inside the handler (quit steps, store closed) and the process
/// ends there.
/// </summary>
internal static unsafe class X11Errors
{
    const int BadWindow = 3, BadDrawable = 9;

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceId;
        public nuint serial;
        public byte errorCode;
        public byte requestCode;
        public byte minorCode;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);
    [DllImport("libX11.so.6")] static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
    [DllImport("libX11.so.6")] static extern void XSetIOErrorExitHandler(IntPtr display, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> handler, IntPtr data);
    [DllImport("libX11.so.6")] static extern int XGetErrorText(IntPtr display, int code, byte* buffer, int length);
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentDisplay();

    static volatile string? lostReason;
    static bool installed, canReturnFromIOError;
    static readonly HashSet<(int code, int request)> reported = new();

    /// <summary>Why the window is gone (null while it is fine).</summary>
    public static string? lost => lostReason;

    /// <summary>
    /// Run from inside the X library when it cannot go on (no way back to the frame loop): the quit
    /// steps and the closing of the store. The process ends after it.
    /// </summary>
    public static Action? emergencyQuit;

    /// <summary>Installs the handlers for the window just opened (the OpenGL context of the main thread is current).</summary>
    public static void Install()
    {
        lostReason = null;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!installed)
            {
                XSetErrorHandler(&OnError);
                XSetIOErrorHandler(&OnIOError);
                installed = true;
            }
            // the exit handler belongs to the connection: each window opened gets it
            canReturnFromIOError = false;
            var display = glXGetCurrentDisplay();
            if (display != IntPtr.Zero)
            {
                XSetIOErrorExitHandler(display, &OnIOErrorExit, IntPtr.Zero);
                canReturnFromIOError = true;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // an older X library: the IO error handler falls back to the emergency quit
        }
    }

    /// <summary>
    /// True when the resource was made on this connection. The program's only windows and drawables
    /// on it are the game window's, and the window library catches the errors it expects on other
    /// programs' windows itself, so such an error means another program destroyed the window. (The
    /// connection's resource base and mask are the public head of Xlib's display record.)
    /// </summary>
    static bool IsOwnResource(IntPtr display, nuint resource)
    {
        if (display == IntPtr.Zero || IntPtr.Size != 8) return false;
        var head = (byte*)display;
        nuint resourceBase = *(nuint*)(head + 40), resourceMask = *(nuint*)(head + 48);
        return resourceMask != 0 && (resource & ~resourceMask) == resourceBase;
    }

    static void MarkLost(string reason)
    {
        if (lostReason != null) return;
        lostReason = reason;
        Log.Warning($"The window is gone: {reason}. Quitting.");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnError(IntPtr display, XErrorEvent* e)
    {
        try
        {
            int code = e->errorCode, request = e->requestCode;
            if ((code == BadWindow || code == BadDrawable) && IsOwnResource(display, e->resourceId))
            {
                MarkLost("another program destroyed it");
                return 0;
            }
            if (lostReason != null) return 0; // requests still queued for the destroyed window
            bool first;
            lock (reported) first = reported.Add((code, request));
            if (first)
            {
                const int size = 256;
                byte* buffer = stackalloc byte[size];
                XGetErrorText(display, code, buffer, size);
                var text = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? $"error {code}";
                Log.Warning($"X error ignored: {text} (request {request}.{e->minorCode}, resource 0x{(ulong)e->resourceId:x})");
            }
        }
        catch
        {
            // never let an exception cross into native code
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnIOError(IntPtr display)
    {
        try
        {
            MarkLost("the connection to the X server was cut (the program was killed from the window system, or the server stopped)");
            if (!canReturnFromIOError) EmergencyQuit();
        }
        catch
        {
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnIOErrorExit(IntPtr display, IntPtr data)
    {
        // returning hands control back to the caller: the connection is unusable from here on,
        // and the platform stops using it
    }

    static void EmergencyQuit()
    {
        try { emergencyQuit?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
        Environment.Exit(0);
    }
}
