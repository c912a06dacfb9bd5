using System.Runtime.InteropServices;

namespace Kestrel.Raylib;

/// <summary>
/// Tells whether a window can be opened. Opening a window with no X display, on a display without
/// OpenGL (no GLX extension), with no true-colour visual (an 8-bit screen) or without the OpenGL
/// library kills the process (the native library crashes), so this must pass before any window call.
/// </summary>
public static unsafe class DisplayCheck
{
    const int TrueColor = 4;

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern int XMatchVisualInfo(IntPtr display, int screen, int depth, int visualClass, byte* info);

    /// <summary>True when DISPLAY is set and an X connection to it opens; otherwise a reason for people.</summary>
    public static bool IsUsable(out string reason)
    {
        var probe = Open(out reason);
        if (probe == IntPtr.Zero) return reason.Length == 0;
        XCloseDisplay(probe);
        return true;
    }

    /// <summary>
    /// Checks the display as <see cref="IsUsable"/> does and keeps the check's connection open until
    /// <see cref="Close"/>: the window opens while it is held. (Xvfb and a bare X server reset
    /// themselves when their last client leaves, and the window's own connection would then wait
    /// for that reset: about 30 ms.)
    /// </summary>
    internal static bool Probe(out IntPtr held, out string reason)
    {
        held = Open(out reason);
        return held != IntPtr.Zero || reason.Length == 0;
    }

    internal static void Close(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }

    /// <summary>An open connection, or zero with the reason (zero and no reason where no X server is asked).</summary>
    static IntPtr Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero; // other desktops have no X server to ask; the window library handles them
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display: DISPLAY is not set (run under a desktop session or Xvfb, or use --headless)";
            return IntPtr.Zero;
        }
        try
        {
            // a bare X server (Xvfb) that just lost its last client resets itself and refuses
            // connections meanwhile: a refused connection is tried again a few times
            var d = XOpenDisplay(IntPtr.Zero);
            for (int attempt = 0; d == IntPtr.Zero && attempt < 3; attempt++)
            {
                Thread.Sleep(25);
                d = XOpenDisplay(IntPtr.Zero);
            }
            if (d == IntPtr.Zero)
            {
                reason = $"the X display '{display}' cannot be opened (is the X server or Xvfb running?)";
                return d;
            }
            reason = CanDrawOpenGL(d, display);
            if (reason.Length == 0) return d;
            XCloseDisplay(d);
            return IntPtr.Zero;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed (Debian package libx11-6)";
            return IntPtr.Zero;
        }
    }

    /// <summary>Empty when OpenGL windows can open on the display; otherwise the reason for people.</summary>
    static string CanDrawOpenGL(IntPtr d, string display)
    {
        // a window's colours need a true-colour visual of 15 bits or more (not an 8-bit palette)
        int screen = XDefaultScreen(d);
        byte* info = stackalloc byte[256]; // XVisualInfo is 64 bytes on 64-bit systems
        bool trueColour = false;
        foreach (int depth in new[] { 24, 32, 30, 16, 15 })
            if (XMatchVisualInfo(d, screen, depth, TrueColor, info) != 0) { trueColour = true; break; }
        if (!trueColour)
            return $"the X display '{display}' has no true-colour visual (an 8-bit screen?): OpenGL windows need 15 bits per pixel or more (run the X server or Xvfb at depth 24, or use --headless)";
        if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
            return $"the X display '{display}' has no OpenGL: its X server lacks the GLX extension (start Xvfb without '-extension GLX', use a desktop session with OpenGL, or use --headless)";
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
            return "the OpenGL library is not installed (Debian packages libgl1 and libgl1-mesa-dri)";
        return "";
    }
}
