/*
 * Records the runtime events of one OS thread in memory as tab-separated lines of UTC ticks, name
 * and detail, if STILLSHOT_EVENTS is 1. Start has to run on the thread to be watched, because it
 * stores that thread's id as the filter. Event callbacks and Mark then append to the same locked
 * list, and Dump writes it out.
 */
namespace Kestrel;

using System.Diagnostics.Tracing;

public sealed class StartupProbeListener : EventListener
{
    public static StartupProbeListener? instance;
    readonly List<string> lines = new();
    public static long mainTid;
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")] static extern int gettid();
    public static void Start()
    {
        if (Environment.GetEnvironmentVariable("STILLSHOT_EVENTS") != "1") return;
        // Set before the listener is constructed, since events can arrive during construction and
        // would fail the thread filter.
        mainTid = gettid();
        instance = new StartupProbeListener();
    }
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x8000000000L | 0x2000000000L | 0x10L));
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.OSThreadId != mainTid) return;
        string extra = "";
        try
        {
            if (e.EventName == "TypeLoadStop" && e.Payload!.Count > 3) extra = e.Payload[0] + "\t" + e.Payload[3];
            else if (e.EventName == "TypeLoadStart") extra = e.Payload![0]!.ToString()!;
            else if (e.EventName == "R2RGetEntryPoint" && e.Payload!.Count > 2) extra = e.Payload[1] + "." + e.Payload[2];
            else if (e.EventName == "MethodJittingStarted" && e.Payload!.Count > 5) extra = e.Payload[0] + "\t" + e.Payload[4] + "." + e.Payload[5];
            else if ((e.EventName == "MethodLoadVerbose") && e.Payload!.Count > 0) extra = e.Payload[0]!.ToString()!;
        }
        catch { }
        lock (lines) lines.Add($"{e.TimeStamp.ToUniversalTime().Ticks}\t{e.EventName}\t{extra}");
    }
    public static void Mark(string what)
    {
        var i = instance;
        if (i == null) return;
        lock (i.lines) i.lines.Add($"{DateTime.UtcNow.Ticks}\tMARK\t{what}");
    }
    public static void Dump()
    {
        var i = instance;
        if (i == null) return;
        // Runtime events are delivered with a delay, so this wait lets late ones join the list
        // before it is written.
        Thread.Sleep(300);
        lock (i.lines) File.WriteAllLines("/tmp/ps/events.tsv", i.lines);
    }
}
