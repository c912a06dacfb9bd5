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
        if (installed || !OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
        installed = true;
    }

    /// <summary>Lines held back on this thread instead of logged (see <see cref="Hold"/>).</summary>
    [ThreadStatic] static List<(int level, string text)>? held;

    /// <summary>Holds the native library's lines on this thread until <see cref="Release"/>; the list gets them.</summary>
    public static List<(int level, string text)> Hold() => held = new();

    public static void Release() => held = null;

    /// <summary>Logs lines held earlier, as they would have been logged.</summary>
    public static void Replay(List<(int level, string text)> lines)
    {
        foreach (var (level, text) in lines) Emit(level, text);
    }

    static void Emit(int level, string text)
    {
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
        else Log.Warning("raylib: " + text);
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
            string text = n <= 0 ? new string(format) : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            if (held != null) held.Add((level, text));
            else Emit(level, text);
        }
        catch
        {
            // never let an exception cross into native code
        }
    }
}
