using System.Runtime.InteropServices;

namespace Kestrel.Raylib;

/// <summary>
/// Tells whether a window can be opened. Opening a window with no X display kills the process
/// (the native library crashes), so this must pass before any window call.
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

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
            if (d == IntPtr.Zero) reason = $"the X display '{display}' cannot be opened (is the X server or Xvfb running?)";
            return d;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed (Debian package libx11-6)";
            return IntPtr.Zero;
        }
    }
}
