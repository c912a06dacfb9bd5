using Kestrel;
using Kestrel.Raylib;

namespace Stillshot.App;

/// <summary>
/// The start's work that other cores can do. Made first thing in the program: its thread starts the
/// start-up compilation profile and makes the slow first calls of the main thread's later steps
/// (the console's writers, the local time zone and the culture's date formats, which the log's
/// first lines need). A window start then asks it (<see cref="Prepare"/>) to write the run's first
/// log lines and to make what the window start needs besides the window, while the main thread
/// opens the window (a tenth of a second and more): the sound device starts opening, the content
/// is registered and the road's slow files start decoding, the settings database opens, and a
/// throwaway engine runs the engine's paths; meanwhile optional warm-ups make the first calls of
/// the physics, the runtime's libraries and the component types quick. The main thread waits only
/// for the content, the settings and the throwaway engine (one engine at a time), which stops early
/// once the window is open; the optional warm-ups go on beside the real engine (what they fill is
/// safe on any thread, and a physics world made meanwhile waits for the physics' warm-up). Nothing
/// of it logs before the log file is open (the program opens it before asking), and the run's
/// first lines come before anything else the preparation logs.
/// </summary>
internal sealed class StartupPreparation
{
    readonly Thread thread;
    readonly ManualResetEventSlim asked = new(false);
    readonly ManualResetEventSlim firstLinesWritten = new(false);
    Action? firstLines;
    readonly CancellationTokenSource windowOpen = new();
    string? dataDir;
    (ContentCatalog content, ISettingsStore settings) result;
    Exception? failure;

    public StartupPreparation()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Start-up preparation" };
        thread.Start();
    }

    /// <summary>
    /// Makes ready what a window start on <paramref name="dataDir"/> needs (<see cref="Result"/>
    /// hands it over), after writing the run's first log lines (<paramref name="firstLines"/>): those
    /// come before anything else the preparation logs.
    /// </summary>
    public void Prepare(string dataDir, Action? firstLines = null)
    {
        this.dataDir = dataDir;
        this.firstLines = firstLines;
        asked.Set();
    }

    /// <summary>The run opens no window: nothing more is made.</summary>
    public void Skip()
    {
        firstLinesWritten.Set();
        asked.Set();
    }

    /// <summary>Waits until the run's first log lines are written (so that the main thread's next line follows them).</summary>
    public void WaitForFirstLines() => firstLinesWritten.Wait();

    void Run()
    {
        try
        {
            Program.StartJitProfile();
            // the console's writers (the log's warnings on stderr, the program's own lines on stdout): made on first use, some ten milliseconds
            _ = Console.Error;
            _ = Console.Out;
            _ = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff}";
            asked.Wait();
            try { firstLines?.Invoke(); }
            finally { firstLinesWritten.Set(); }
            if (dataDir != null) result = Prepare(dataDir, windowOpen.Token);
        }
        catch (Exception ex)
        {
            failure = ex;
            firstLinesWritten.Set();
        }
    }

    /// <summary>Waits for what the engine needs (the throwaway engine stops early); a failure of the preparation is thrown here.</summary>
    public (ContentCatalog content, ISettingsStore settings) Result()
    {
        windowOpen.Cancel();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return result;
    }

    /// <summary>The start goes no further: waits for the preparation and closes the settings it opened.</summary>
    public void Abandon()
    {
        windowOpen.Cancel();
        thread.Join();
        if (failure == null) result.settings?.Dispose();
    }

    static (ContentCatalog content, ISettingsStore settings) Prepare(string dataDir, CancellationToken windowOpen)
    {
        // the program opens the sound device right after the engine is made: finding it starts now
        RaylibPlatform.OpenSoundDeviceAhead();
        var content = Task.Run(() =>
        {
            var c = Program.CreateContent();
            c.Prefetch(Stillshot.Content.StillshotContent.StartupFiles);
            StartupTiming.Mark("content registered, its start-up files decoding");
            return c;
        });
        var settings = Task.Run(() =>
        {
            var s = Program.OpenSettings(dataDir);
            StartupTiming.Mark("settings open");
            return s;
        });
        Optional("physics ready", PhysicsModule.WarmUp);
        Optional("runtime libraries ready", WarmUpLibraries);
        Optional("component types ready", () => EngineWarmUp.PrepareComponentTypes(new[]
        {
            typeof(Engine).Assembly, typeof(Quillworks.GameManager).Assembly, typeof(GameBehaviour).Assembly, typeof(Stillshot.Content.StillshotContent).Assembly,
        }));
        // the throwaway engine draws texts in the game's font, which the game's registrations name
        Stillshot.Content.GameSetup.Register();
        EngineWarmUp.Run(Program.CacheDirectory, windowOpen);
        StartupTiming.Mark(windowOpen.IsCancellationRequested ? "throwaway engine stopped (the window is open)" : "throwaway engine done");
        return (content.GetAwaiter().GetResult(), settings.GetAwaiter().GetResult());
    }

    /// <summary>A warm-up the start does not wait for; a failure only costs time.</summary>
    static void Optional(string done, Action warmUp) => Task.Run(() =>
    {
        try { warmUp(); }
        catch (Exception ex) { Log.Warning($"A start-up warm-up failed (the start is only slower): {ex.Message}"); }
        StartupTiming.Mark(done);
    });

    /// <summary>The engine's services' libraries, the XML paths of the game's asset list and the access record's date format.</summary>
    static void WarmUpLibraries()
    {
        EngineWarmUp.RunLibraries();
        var doc = CXmlUtility.Load("<Assets><asset type=\"a\"><id>a</id><unlock>1</unlock></asset></Assets>");
        var nodes = doc?.SelectNodes("Assets/asset");
        if (nodes != null)
            foreach (System.Xml.XmlNode node in nodes)
            {
                CXmlUtility.GetText(node, "id");
                CXmlUtility.GetAttribute(node, "type");
                CXmlUtility.GetInt(node, "unlock");
            }
        Quillworks.AccessManager.TryParseDate(Quillworks.AccessManager.FormatDate(DateTime.Now), out _);
    }
}
