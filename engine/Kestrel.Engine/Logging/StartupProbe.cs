namespace Kestrel;

public static class StartupProbe
{
    public static readonly bool on = Environment.GetEnvironmentVariable("STILLSHOT_PROBE") == "1";
    static double offset = -1;
    static readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    public static void Mark(string what)
    {
        if (!on) return;
        if (Environment.CurrentManagedThreadId == 1) StartupProbeListener.Mark(what);
        if (offset < 0) offset = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds - sw.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine($"[{offset + sw.Elapsed.TotalMilliseconds,7:0.0}] t{Environment.CurrentManagedThreadId} {what}  jit all {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, this thread {System.Runtime.JitInfo.GetCompiledMethodCount(true)} {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms");
    }
}
