using Kestrel;
using Kestrel.Raylib;

namespace Stillshot.App;

public static class Program
{
    /// <summary>The product name: window title and the name the game's texts show.</summary>
    public const string ProductName = "Stillshot";

    public const int DefaultHeadlessFrames = 300;
    public const int DefaultScreenshotFrames = RunOptions.DefaultScreenshotFrames;
    public const float FixedDt = 1f / 60f;

    /// <summary>The program's cache folder (downloads, the start-up compilation profile).</summary>
    static string CacheDirectory => Path.Combine(Path.GetTempPath(), "stillshot-cache");

    public static int Main(string[] args)
    {
        StartupProbeListener.Start();
        StartupProbe.Mark("main");
        var o = AppOptions.Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("Stillshot: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (o.help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        InputScript? script = null;
        if (o.script != null)
        {
            try
            {
                var path = Path.GetFullPath(o.script);
                script = InputScript.Parse(File.ReadAllText(path), Path.GetDirectoryName(path)!);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Stillshot: the script '{o.script}' cannot be used: {ex.Message}");
                return 2;
            }
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(o.dataDir ?? DefaultDataDirectory());
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Stillshot: the data folder cannot be made: {ex.Message}");
            return 2;
        }

        StartupProbe.Mark("options parsed");
        using var logFile = new FileLogSink(Path.Combine(dataDir, "stillshot.log"));
        Log.AddSink(logFile);
        Log.stderrLevel = LogLevel.Warning;
        StartupProbe.Mark("log open");
        try
        {
            return o.headless ? RunHeadless(o, script, dataDir) : RunWindow(o, script, dataDir);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return 1;
        }
        finally
        {
            Log.RemoveSink(logFile);
        }
    }

    static string DefaultDataDirectory() => SettingsPaths.DefaultDataDirectory("stillshot");

    /// <summary>The game's content, or the engine's demo when the program has none.</summary>
    static ContentCatalog CreateContent() => GameContent.Create() ?? DemoScene.CreateCatalog(title: ProductName.ToUpperInvariant() + " - ENGINE DEMO");

    static EngineOptions MakeOptions(AppOptions o, string dataDir, IPlatform? platform, ContentCatalog? content = null, ISettingsStore? settings = null)
    {
        content ??= CreateContent();
        return new EngineOptions
        {
            content = content,
            platform = platform,
            settings = settings ?? OpenSettings(dataDir),
            productName = ProductName,
            isEditor = o.editor,
            dataPath = dataDir,
            // the content project copies its StreamingAssets folder (Assets.xml) next to the program
            streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
            temporaryCachePath = CacheDirectory,
        };
    }

    static SqliteSettingsStore OpenSettings(string dataDir) => new(SettingsPaths.DatabasePath(dataDir));

    static bool Start(Engine engine, int scene)
    {
        int count = engine.Content.buildList.Count;
        if (scene < 0 || scene >= count)
        {
            Console.Error.WriteLine($"Stillshot: there is no scene {scene} (the build list has {count})");
            return false;
        }
        engine.StartAt(scene);
        return true;
    }

    static int RunHeadless(AppOptions o, InputScript? script, string dataDir)
    {
        StartJitProfile();
        using var host = new HeadlessHost(MakeOptions(o, dataDir, null), FixedDt, o.width, o.height);
        if (!Start(host.engine, o.scene)) return 2;
        int ran = host.Run(RunOptionsOf(o, script, DefaultHeadlessFrames));
        host.Shutdown();
        Console.WriteLine($"Stillshot: {ran} frames run headless");
        return 0;
    }

    /// <summary>What the command line asks of a run, the same for the window and the headless host.</summary>
    static RunOptions RunOptionsOf(AppOptions o, InputScript? script, int defaultFrames)
    {
        var run = new RunOptions { frames = o.frames, defaultFrames = defaultFrames, screenshot = o.screenshot, script = script, fixedDt = FixedDt };
        if (o.exitOnStage)
        {
            run.stopWhen = GameContent.StageIsUp;
            run.stopped = ReportStage;
        }
        return run;
    }

    /// <summary>
    /// The runtime's multi-core start-up compilation: each start records which methods it compiled
    /// into a profile in the cache folder, and the next start compiles those on other cores ahead
    /// of the main thread. Without a writable folder nothing is recorded and nothing changes.
    /// </summary>
    static void StartJitProfile()
    {
        try
        {
            Directory.CreateDirectory(CacheDirectory);
            System.Runtime.ProfileOptimization.SetProfileRoot(CacheDirectory);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Runs <see cref="PrepareWhileTheWindowOpens"/> on a thread of its own (started at once: the
    /// thread pool's own start-up is left to that thread too).
    /// </summary>
    sealed class Preparation
    {
        readonly Thread thread;
        (ContentCatalog content, ISettingsStore settings) result;
        Exception? failure;

        public Preparation(string dataDir)
        {
            thread = new Thread(() =>
            {
                try { result = PrepareWhileTheWindowOpens(dataDir); }
                catch (Exception ex) { failure = ex; }
            }) { IsBackground = true, Name = "Start-up preparation" };
            thread.Start();
        }

        /// <summary>Waits for the preparation; its failure is thrown here.</summary>
        public (ContentCatalog content, ISettingsStore settings) Result()
        {
            thread.Join();
            if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            return result;
        }
    }

    /// <summary>
    /// What the window start needs besides the window, made on other cores while the main thread
    /// opens the window: the start-up compilation profile starts, the content is registered and the
    /// road's slow pictures start decoding, the settings database opens, the physics' code and the
    /// collation tables are made ready, and a throwaway engine runs the engine's paths (so the real
    /// engine's first frames run ready code). All of it is done before the real engine is made
    /// (one engine at a time).
    /// </summary>
    static readonly string skip = Environment.GetEnvironmentVariable("STILLSHOT_SKIP") ?? "";
    static (ContentCatalog content, ISettingsStore settings) PrepareWhileTheWindowOpens(string dataDir)
    {
        if (!skip.Contains("jit")) StartJitProfile();
        var content = Task.Run(() =>
        {
            StartupProbe.Mark("content begin");
            var c = CreateContent();
            if (!skip.Contains("prefetch")) c.Prefetch(Stillshot.Content.StillshotContent.StartupFiles);
            StartupProbe.Mark("content end");
            return c;
        });
        var settings = Task.Run(() => { StartupProbe.Mark("settings begin"); var st = OpenSettings(dataDir); StartupProbe.Mark("settings end"); return st; });
        // these only make later first calls quicker: the start does not wait for them (what they fill is
        // safe to use from any thread, and a physics world made meanwhile waits for the physics' one)
        _ = new[]
        {
            Task.Run(() => { StartupProbe.Mark("physics begin"); if (!skip.Contains("physics")) PhysicsModule.WarmUp(); StartupProbe.Mark("physics end"); }),
            Task.Run(() =>
            {
                StartupProbe.Mark("libraries begin");
                if (!skip.Contains("libraries"))
                {
                    EngineWarmUp.RunLibraries();
                    // the XML reader of the game's asset list and the date format of the access record
                    var doc = Stillshot.CXmlUtility.Load("<Assets><asset type=\"a\"><id>a</id><unlock>1</unlock></asset></Assets>");
                    var nodes = doc?.SelectNodes("Assets/asset");
                    if (nodes != null) foreach (System.Xml.XmlNode node in nodes) { Stillshot.CXmlUtility.GetText(node, "id"); Stillshot.CXmlUtility.GetAttribute(node, "type"); Stillshot.CXmlUtility.GetInt(node, "unlock"); }
                    StartupProbe.Mark("lib xml");
                    Quillworks.AccessManager.TryParseDate(Quillworks.AccessManager.FormatDate(DateTime.Now), out _);
                }
                StartupProbe.Mark("libraries end");
            }),
            Task.Run(() =>
            {
                StartupProbe.Mark("types begin");
                if (!skip.Contains("types")) EngineWarmUp.PrepareComponentTypes(new[] { typeof(Engine).Assembly, typeof(Quillworks.GameManager).Assembly, typeof(Stillshot.GameBehaviour).Assembly, typeof(Stillshot.Content.StillshotContent).Assembly });
                StartupProbe.Mark("types end");
            }),
        };
        // the throwaway engine draws texts in the game's font, which the game's registrations name
        StartupProbe.Mark("warm begin");
        Stillshot.Content.GameSetup.Register();
        if (!skip.Contains("engine")) EngineWarmUp.Run(CacheDirectory);
        StartupProbe.Mark("warm end");
        StartupProbe.Mark("warm-ups waited");
        return (content.GetAwaiter().GetResult(), settings.GetAwaiter().GetResult());
    }

    /// <summary>The line --exit-on-stage prints: the time from the process's start to the first stage frame.</summary>
    static void ReportStage(int frame)
    {
        StartupProbe.Mark($"report begin gc0 {GC.CollectionCount(0)} gc1 {GC.CollectionCount(1)} gc2 {GC.CollectionCount(2)} pause {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB alloc {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB");
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        StartupProbe.Mark("report computed");
        Console.WriteLine($"Stillshot: first stage frame drawn after {ms:0} ms (frame {frame})");
        Console.Out.Flush();
        StartupProbe.Mark("report written");
        StartupProbeListener.Dump();
    }

    static int RunWindow(AppOptions o, InputScript? script, string dataDir)
    {
        // opening the window takes a while (mostly waiting on the window system): meanwhile other cores
        // make everything else of the start ready (see PrepareWhileTheWindowOpens)
        var ready = Environment.GetEnvironmentVariable("STILLSHOT_SERIAL") == "1" ? null : new Preparation(dataDir);
        RaylibPlatform platform;
        StartupProbe.Mark("window begin");
        try
        {
            // the platform checks the display first (a second X connection opened just for a check costs more than the check)
            platform = new RaylibPlatform(new WindowOptions { title = ProductName, width = o.width, height = o.height });
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"Stillshot: {ex.Message.TrimEnd('.')}.");
            ready?.Result().settings.Dispose();
            return 3;
        }
        StartupProbe.Mark($"window open gc0 {GC.CollectionCount(0)} gc1 {GC.CollectionCount(1)} gc2 {GC.CollectionCount(2)} pause {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms alloc {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB");
        var (content, settings) = ready == null ? PrepareWhileTheWindowOpens(dataDir) : ready.Result();
        StartupProbe.Mark("warm waited");
        var engine = Engine.Create(MakeOptions(o, dataDir, platform, content, settings));
        StartupProbe.Mark("engine created");
        try
        {
            if (!Start(engine, o.scene)) return 2;
            StartupProbe.Mark("started");
            var host = new WindowHost(engine, platform);
            // Ctrl+C and a plain kill close the window the polite way: the game is asked and stores what it stores on quit
            using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Polite);
            using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Polite);
            void Polite(System.Runtime.InteropServices.PosixSignalContext c) { c.Cancel = true; platform.RequestClose(); }
            host.Run(RunOptionsOf(o, script, int.MaxValue));
            host.Shutdown();
            if (o.screenshot != null && File.Exists(o.screenshot)) Console.WriteLine($"Stillshot: wrote {Path.GetFullPath(o.screenshot)}");
            return 0;
        }
        finally
        {
            engine.Dispose();
        }
    }
}
