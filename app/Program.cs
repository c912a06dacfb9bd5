using System.Reflection;
using System.Runtime.InteropServices;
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

    /// <summary>Exit codes: 1 a failure during the run (an unwritable screenshot), 2 a bad command line or scene, 3 no usable window.</summary>
    public const int ExitFailed = 1, ExitUsage = 2, ExitNoWindow = 3;

    /// <summary>
    /// The program's cache folder (downloads, the start-up compilation profile): the player's own
    /// (<c>$XDG_CACHE_HOME/stillshot</c>, else <c>~/.cache/stillshot</c>), made at start; the engine
    /// gets it as <see cref="Application.temporaryCachePath"/>.
    /// </summary>
    public static string CacheDirectory { get; } = AppPaths.DefaultTemporaryCachePath(ProductName);

    /// <summary>The log file of this run; empty when it could not be opened (the log then goes to stderr).</summary>
    static FileLogSink? logFile;

    public static int Main(string[] args)
    {
        // first of all: the start-up compilation profile and the slow first calls of the start (see StartupPreparation)
        var preparation = new StartupPreparation();
        var o = AppOptions.Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("Stillshot: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitUsage;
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
                return ExitUsage;
            }
        }

        string dataDir;
        try { dataDir = Path.GetFullPath(o.dataDir ?? DefaultDataDirectory()); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"Stillshot: the data folder '{o.dataDir}' is not a usable path: {ex.Message}");
            return ExitUsage;
        }
        // a folder that cannot be made or written is no reason to stop: the log goes to stderr and
        // the settings store runs without saving (each says so once)
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }

        var logPath = Path.Combine(dataDir, "stillshot.log");
        logFile = FileLogSink.TryOpen(logPath, out var logProblem);
        if (logFile != null)
        {
            Log.AddSink(logFile);
            Log.stderrLevel = LogLevel.Warning;
        }
        else
        {
            Log.stderrLevel = LogLevel.Info;
            Console.Error.WriteLine($"Stillshot: warning: the log file '{logPath}' cannot be written ({logProblem}); the log goes to stderr instead");
        }
        if (o.headless)
        {
            preparation.Skip();
            LogStart(o, dataDir);
        }
        // a window's start has the run's first lines written on the preparation thread (their first
        // clock reading costs some ten milliseconds), before anything else of it, while the main
        // thread goes on to open the window
        else preparation.Prepare(dataDir, () => LogStart(o, dataDir));
        try
        {
            return o.headless ? RunHeadless(o, script, dataDir) : RunWindow(o, script, dataDir, preparation);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return ExitFailed;
        }
        finally
        {
            if (logFile != null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    static string DefaultDataDirectory() => SettingsPaths.DefaultDataDirectory("stillshot");

    /// <summary>The program's version as built: the number and, when built from a repository, its commit.</summary>
    public static string Version
        => typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
           ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>What a bug report needs from the start of a run: the version, the folders and what the run is.</summary>
    static void LogStart(AppOptions o, string dataDir)
    {
        Log.Info($"{ProductName} {Version} on .NET {Environment.Version}, {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        Log.Info($"Data folder: {dataDir}; cache folder: {CacheDirectory}");
        string run = o.headless ? "headless (no window, no sound)" : "window";
        if (o.script != null) run += $", script {Path.GetFullPath(o.script)}";
        if (o.screenshot != null) run += $", screenshot {Path.GetFullPath(o.screenshot)}";
        if (o.frames is int f) run += $", {f} frames";
        if (o.scene != 0) run += $", scene {o.scene}";
        if (o.exitOnStage) run += ", exit on stage";
        Log.Info($"Run: {run}");
    }

    /// <summary>Writes a line to the log file only (stderr already carries the program's own sentence).</summary>
    static void LogFileOnly(LogLevel level, string message)
    {
        if (logFile == null) return;
        try { logFile.Write(new LogEntry(level, message, null, DateTime.Now)); }
        catch (IOException) { }
    }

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
            randomSeed = ReplaySeedOf(o),
        };
    }

    /// <summary>
    /// Replayed runs (a script, a screenshot) draw their random numbers from the headless host's
    /// fixed seed, so a script plays out the same in the window as headless; a person's own run is unseeded.
    /// </summary>
    internal static int? ReplaySeedOf(AppOptions o) => o.script != null || o.screenshot != null ? HeadlessHost.ReplaySeed : null;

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
        // Ctrl+C and a plain kill end a headless run the way closing the window ends a window run:
        // the next frame asks the game to quit, and the quit steps close the store (a signal during
        // the start is held until the first frame)
        int signalled = 0;
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Polite);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Polite);
        void Polite(PosixSignalContext c)
        {
            c.Cancel = true;
            Log.Info($"Signal {c.Signal}: ending the headless run");
            Interlocked.Exchange(ref signalled, 1);
        }
        using var host = new HeadlessHost(MakeOptions(o, dataDir, null), FixedDt, o.width, o.height);
        if (!Start(host.engine, o.scene)) return ExitUsage;
        host.beforeFrame = frame =>
        {
            if (Interlocked.Exchange(ref signalled, 0) == 1) host.Enqueue(new InputEvent(frame, InputEventKind.Close));
        };
        int ran = host.Run(RunOptionsOf(o, script, DefaultHeadlessFrames, drawn: false));
        host.Shutdown();
        Log.Info($"Quit after {ran} frames");
        Console.WriteLine($"Stillshot: {ran} frames run headless");
        return 0;
    }

    /// <summary>What the command line asks of a run, the same for the window and the headless host.</summary>
    static RunOptions RunOptionsOf(AppOptions o, InputScript? script, int defaultFrames, bool drawn)
    {
        var run = new RunOptions { frames = o.frames, defaultFrames = defaultFrames, screenshot = o.screenshot, script = script, fixedDt = FixedDt };
        // a screenshot with no frame count waits for the start-up road and its fade
        if (o.screenshot != null && o.frames == null) run.settled = GameContent.PictureSettled;
        if (o.exitOnStage)
        {
            run.stopWhen = GameContent.StageIsUp;
            run.stopped = frame => ReportStage(frame, drawn);
        }
        if (StartupTiming.enabled) StartupTiming.MarkFrames(run);
        return run;
    }

    /// <summary>
    /// The runtime's multi-core start-up compilation: each start records which methods it compiled
    /// into a profile in the cache folder, and the next start compiles those on other cores ahead
    /// of the main thread. Making the folder here is what creates the cache folder at start (on the
    /// start-up preparation's thread, see <see cref="StartupPreparation"/>); without a writable
    /// folder nothing is recorded and nothing changes.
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

    /// <summary>
    /// The line --exit-on-stage prints: the time from the process's start to the first stage frame
    /// ("drawn" in the window; a headless run draws nothing, so it says "reached").
    /// </summary>
    static void ReportStage(int frame, bool drawn)
    {
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(drawn
            ? $"Stillshot: first stage frame drawn after {ms:0} ms (frame {frame})"
            : $"Stillshot: first stage frame reached after {ms:0} ms (frame {frame}; headless, nothing drawn)");
        Console.Out.Flush();
    }

    static int RunWindow(AppOptions o, InputScript? script, string dataDir, StartupPreparation ready)
    {
        // opening the window takes a while: meanwhile other cores make the rest of the start ready
        StartupTiming.Mark("window opening");
        RaylibPlatform platform;
        try
        {
            // the platform checks the display first (a second X connection opened just for a check costs more than the check)
            platform = new RaylibPlatform(new WindowOptions { title = ProductName, width = o.width, height = o.height });
        }
        catch (InvalidOperationException ex)
        {
            var message = ex.Message.TrimEnd('.');
            ready.Abandon();
            LogFileOnly(LogLevel.Error, "Window refused: " + message);
            Console.Error.WriteLine($"Stillshot: {message}.");
            return ExitNoWindow;
        }
        StartupTiming.Mark("window open");
        ready.WaitForFirstLines();
        Log.Info($"Window open on display '{Environment.GetEnvironmentVariable("DISPLAY")}': {o.width}x{o.height} asked, {platform.screenWidth}x{platform.screenHeight} pixels drawn");
        // the warm-up's engine is gone once the preparation is done: one engine at a time
        var (content, settings) = ready.Result();
        var engine = Engine.Create(MakeOptions(o, dataDir, platform, content, settings));
        StartupTiming.Mark("engine made");
        try
        {
            // the sound device opens now (not at the first sound) so that the log says at start whether there is one
            _ = engine.GetModule<AudioModule>().backend;
            StartupTiming.Mark("sound device open");
            if (!Start(engine, o.scene)) return ExitUsage;
            var host = new WindowHost(engine, platform);
            var run = RunOptionsOf(o, script, int.MaxValue, drawn: true);
            // only a person's own run opens addresses in the browser; scripted and screenshot runs record them
            engine.GetModule<Kestrel.StandIns.StandInsModule>().launchAddresses = script == null && o.screenshot == null;
            // where the window system cannot hand control back after cutting the connection, the quit
            // steps run from inside it and the process ends there
            platform.emergencyQuit = () =>
            {
                engine.Shutdown();
                Log.Info("Quit done: the window was lost");
            };
            // Ctrl+C and a plain kill close the window the polite way: the game is asked and stores what it stores on quit
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Polite);
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Polite);
            void Polite(PosixSignalContext c)
            {
                c.Cancel = true;
                Log.Info($"Signal {c.Signal}: closing the window");
                platform.RequestClose();
            }
            int ran = host.Run(run);
            host.Shutdown();
            Log.Info(platform.lostReason != null ? $"Quit after {ran} frames: the window was lost" : $"Quit after {ran} frames");
            if (platform.failedScreenshots.Count > 0)
            {
                foreach (var (path, reason) in platform.failedScreenshots)
                    Console.Error.WriteLine($"Stillshot: the screenshot '{path}' could not be written: {reason}");
                return ExitFailed;
            }
            if (o.screenshot != null)
            {
                if (platform.writtenScreenshots.Count == 0)
                {
                    Console.Error.WriteLine($"Stillshot: no screenshot was written: the run ended after {ran} frames, before its picture");
                    return ExitFailed;
                }
                Console.WriteLine($"Stillshot: wrote {Path.GetFullPath(o.screenshot)}");
            }
            return 0;
        }
        finally
        {
            platform.emergencyQuit = null;
            engine.Dispose();
        }
    }
}
