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
    internal static string CacheDirectory => Path.Combine(Path.GetTempPath(), "stillshot-cache");

    public static int Main(string[] args)
    {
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
        StartupTiming.enabled = o.timing;
        StartupTiming.Mark("options read");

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

        using var logFile = new FileLogSink(Path.Combine(dataDir, "stillshot.log"));
        Log.AddSink(logFile);
        Log.stderrLevel = LogLevel.Warning;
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
    internal static ContentCatalog CreateContent() => GameContent.Create() ?? DemoScene.CreateCatalog(title: ProductName.ToUpperInvariant() + " - ENGINE DEMO");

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

    /// <summary>The player's stored settings (the database in the data folder).</summary>
    internal static SqliteSettingsStore OpenSettings(string dataDir) => new(SettingsPaths.DatabasePath(dataDir));

    static bool Start(Engine engine, int scene)
    {
        int count = engine.Content.buildList.Count;
        if (scene < 0 || scene >= count)
        {
            Console.Error.WriteLine($"Stillshot: there is no scene {scene} (the build list has {count})");
            return false;
        }
        engine.StartAt(scene);
        StartupTiming.Mark("first scene built");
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
        if (StartupTiming.enabled) StartupTiming.MarkFrames(run);
        return run;
    }

    /// <summary>
    /// The runtime's multi-core start-up compilation: each start records which methods it compiled
    /// into a profile in the cache folder, and the next start compiles those on other cores ahead
    /// of the main thread. Without a writable folder nothing is recorded and nothing changes.
    /// </summary>
    internal static void StartJitProfile()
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

    /// <summary>The line --exit-on-stage prints: the time from the process's start to the first stage frame.</summary>
    static void ReportStage(int frame)
    {
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"Stillshot: first stage frame drawn after {ms:0} ms (frame {frame})");
        Console.Out.Flush();
    }

    static int RunWindow(AppOptions o, InputScript? script, string dataDir)
    {
        // opening the window takes a while: meanwhile other cores make the rest of the start ready
        var ready = new StartupPreparation(dataDir);
        RaylibPlatform platform;
        try
        {
            // the platform checks the display first (a second X connection opened just for a check costs more than the check)
            platform = new RaylibPlatform(new WindowOptions { title = ProductName, width = o.width, height = o.height });
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"Stillshot: {ex.Message.TrimEnd('.')}.");
            ready.Abandon();
            return 3;
        }
        StartupTiming.Mark("window open");
        // the warm-up's engine is gone once the preparation is done: one engine at a time
        var (content, settings) = ready.Result();
        var engine = Engine.Create(MakeOptions(o, dataDir, platform, content, settings));
        StartupTiming.Mark("engine made");
        try
        {
            if (!Start(engine, o.scene)) return 2;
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
