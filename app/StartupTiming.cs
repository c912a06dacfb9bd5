using System.Diagnostics;
using Kestrel;

namespace Stillshot.App;

/// <summary>
/// The lines --timing writes to the error output: the milliseconds since the process started at
/// each step of the start (the main thread's, and the preparation's on other cores), then at the
/// end of each of the first frames.
/// </summary>
internal static class StartupTiming
{
    /// <summary>Frames whose end is written.</summary>
    public const int Frames = 12;

    public static volatile bool enabled;
    static DateTime? started;
    static readonly object gate = new();

    public static void Mark(string what)
    {
        if (!enabled) return;
        lock (gate)
        {
            started ??= Process.GetCurrentProcess().StartTime;
            Console.Error.WriteLine($"Stillshot timing: {(DateTime.Now - started.Value).TotalMilliseconds,6:0.0} ms  {what}");
        }
    }

    /// <summary>Writes a line after each of the first frames of the run (before its own stop condition is asked).</summary>
    public static void MarkFrames(RunOptions run)
    {
        var stopWhen = run.stopWhen;
        int frames = 0;
        run.stopWhen = () =>
        {
            if (++frames <= Frames) Mark($"frame {frames} done");
            return stopWhen != null && stopWhen();
        };
    }
}
