/*
 * Routes raylib's trace lines into the engine's log: Install registers OnLog as raylib's native
 * callback, and OnLog has the C library format each printf-style line before logging it as a
 * warning or an error.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Kestrel.Raylib;

/// <summary>Sends the native library's warnings and errors to the engine's log; quieter lines are dropped.</summary>
internal static unsafe class RaylibLog
{
    static bool installed;

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, void* args);

    public static void Install()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The level set above applies everywhere; the callback goes in once, and only on 64-bit
        // Linux.
        if (installed || !OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
        installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, format, args);
            // vsnprintf returns the untruncated length: a 3000-byte line gives n = 3000, and the
            // 1023 bytes before the terminator are decoded.
            string text = n <= 0 ? new string(format) : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
            else Log.Warning("raylib: " + text);
        }
        catch
        {
            // never let an exception cross into native code
        }
    }
}
