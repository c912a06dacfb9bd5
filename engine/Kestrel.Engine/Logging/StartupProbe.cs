/*
 * When STILLSHOT_PROBE is 1, each Mark call writes one line to standard error with the
 * milliseconds since process start, the calling thread's CPU time and the JIT totals. Marks made
 * on managed thread 1 also go to StartupProbeListener, which places them among the runtime events
 * it records.
 */
namespace Kestrel;

public static class StartupProbe
{
    public static readonly bool on = Environment.GetEnvironmentVariable("STILLSHOT_PROBE") == "1";
    static double offset = -1;
    static readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)] struct Timespec { public long sec, nsec; }
    [System.Runtime.InteropServices.DllImport("libc")] static extern int clock_gettime(int clock, out Timespec t);
    static double ThreadCpuMs() { clock_gettime(3, out var t); return t.sec * 1000.0 + t.nsec / 1e6; }
    public static void Mark(string what)
    {
        if (!on) return;
        if (Environment.CurrentManagedThreadId == 1) StartupProbeListener.Mark(what);
        // Measured once, on the first mark: a process 500 ms old with sw at 20 gives 480, which
        // later marks add to sw.
        if (offset < 0) offset = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds - sw.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine($"[{offset + sw.Elapsed.TotalMilliseconds,7:0.0}] t{Environment.CurrentManagedThreadId} cpu {ThreadCpuMs(),6:0.0} {what}  jit all {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, this thread {System.Runtime.JitInfo.GetCompiledMethodCount(true)} {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms");
    }
}
