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
        if (!OperatingSystem.IsLinux())
        {
            reason = "";
            return true; // other desktops have no X server to ask; the window library handles them
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display: DISPLAY is not set (run under a desktop session or Xvfb, or use --headless)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"the X display '{display}' cannot be opened (is the X server or Xvfb running?)";
                return false;
            }
            XCloseDisplay(d);
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed (Debian package libx11-6)";
            return false;
        }
    }
}
