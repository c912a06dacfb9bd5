using System.Numerics;

namespace Kestrel;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    public ContentCatalog content = new();
    /// <summary>The platform; the headless one when empty.</summary>
    public IPlatform? platform;
    /// <summary>The stored-settings store; an in-memory one when empty.</summary>
    public ISettingsStore? settings;
    /// <summary>Seed of the random generator; time-based when empty.</summary>
    public int? randomSeed;
    public string productName = "Kestrel";
    public bool isEditor;
    /// <summary>The player's data folder (settings, logs).</summary>
    public string? dataPath;
    /// <summary>Read-only files shipped next to the program.</summary>
    public string? streamingAssetsPath;
    /// <summary>Temporary download cache.</summary>
    public string? temporaryCachePath;
}

/// <summary>
/// One running engine: scenes, components, time, input, routines, resources and modules. There is
/// one current engine per process (tests create one per test). <see cref="RunFrame"/> runs the
/// frame's ten phases, described once in docs/architecture.md ("Frame order").
/// </summary>
public sealed class Engine : IDisposable
{
    static Engine? current;

    /// <summary>The engine of this process. Throws when none was created.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running: create one with Engine.Create");
    public static bool HasCurrent => current != null;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }
    public ContentCatalog Content { get; }
    public ResourceStore Resources { get; }
    public ISettingsStore Settings { get; private set; }
    public IPlatform Platform { get; }
    /// <summary>2D overlays (UI canvases) to draw this frame after the world cameras.</summary>
    public OverlayQueue Overlays { get; } = new();
    public EngineOptions Options { get; }
    internal SceneSystem Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    /// <summary>Modules made so far, in running order: listed ones in list order, then added ones in the order they came.</summary>
    readonly List<EngineModule> modules = new();
    /// <summary>The modules in running order as the phases walk them: a module made while a phase runs
    /// (asked for by a component or by another module) joins from the next phase on, so no module of
    /// that phase is shifted into running twice.</summary>
    EngineModule[] running = Array.Empty<EngineModule>();
    readonly EngineModule?[] listed = new EngineModule?[EngineModules.list.Count];
    readonly PlatformEvents events = new();
    internal Vector4 safeAreaInsets;
    internal readonly List<Func<bool>> wantsToQuit = new();
    bool focused = true, paused;
    bool disposed;

    /// <summary>Set when the application asked to quit; the host then runs <see cref="Shutdown"/>.</summary>
    public bool quitRequested { get; private set; }
    public bool isShutDown { get; private set; }
    public bool isFocused => focused;

    /// <summary>True while a scene load or unload requested earlier waits for the next frame.</summary>
    public bool hasPendingSceneOperations => Scenes.HasPending;

    Engine(EngineOptions options)
    {
        Options = options;
        AppPaths.Prepare(options);
        Content = options.content;
        Random = options.randomSeed is int seed ? new RandomSource(seed) : new RandomSource();
        Resources = new ResourceStore(Content);
        Settings = options.settings ?? new MemorySettingsStore();
        Platform = options.platform ?? new HeadlessPlatform();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneSystem(this);
    }

    /// <summary>Creates the engine and makes it current (a previous one is shut down), then runs the content's start steps.</summary>
    public static Engine Create(EngineOptions? options = null)
    {
        if (current != null && !current.disposed) current.Dispose();
        var e = new Engine(options ?? new EngineOptions());
        current = e;
        e.Content.RunStartSteps();
        return e;
    }

    // ---------------- modules ----------------

    /// <summary>
    /// The engine's module of type T: a module of the list (<see cref="EngineModules"/>) is made the
    /// first time it is asked for; any other must have been added with <see cref="AddModule"/>.
    /// </summary>
    public T GetModule<T>() where T : EngineModule
    {
        int slot = ModuleSlot<T>.index;
        if (slot >= 0)
        {
            var m = listed[slot];
            if (m == null)
            {
                var entry = EngineModules.list[slot];
                m = entry.create();
                Place(m, slot, entry.phases);
            }
            return (T)m;
        }
        foreach (var m in modules) if (m is T t) return t;
        throw new InvalidOperationException($"{typeof(T).Name} is not in the engine's module list (EngineModules) and was not added with AddModule");
    }

    /// <summary>The module of type T if it was made (or added) already, else empty.</summary>
    public T? FindModule<T>() where T : EngineModule
    {
        int slot = ModuleSlot<T>.index;
        if (slot >= 0) return (T?)listed[slot];
        foreach (var m in modules) if (m is T t) return t;
        return null;
    }

    /// <summary>
    /// Adds a module: one of the list takes its place there (once); any other runs after the
    /// listed ones, in every phase.
    /// </summary>
    public void AddModule(EngineModule m)
    {
        int slot = EngineModules.IndexOf(m.GetType());
        if (slot < 0) { Place(m, -1, ModulePhases.All); return; }
        if (listed[slot] != null) throw new InvalidOperationException($"the engine has its {m.GetType().Name} already");
        Place(m, slot, EngineModules.list[slot].phases);
    }

    void Place(EngineModule m, int slot, ModulePhases phases)
    {
        m.engine = this;
        m.phases = phases;
        if (slot < 0)
        {
            modules.Add(m);
            running = modules.ToArray();
            return;
        }
        listed[slot] = m;
        // listed modules come first, in list order
        int at = 0;
        for (int i = 0; i < slot; i++) if (listed[i] != null) at++;
        modules.Insert(at, m);
        running = modules.ToArray();
    }

    /// <summary>The modules made so far, in running order.</summary>
    public IReadOnlyList<EngineModule> Modules => modules;

    // ---------------- scenes ----------------

    /// <summary>Loads a build scene at once, replacing the open scenes (the host's start).</summary>
    public Scene StartAt(int buildIndex) => Scenes.LoadNow(buildIndex, LoadSceneMode.Single);

    // ---------------- the frame ----------------

    /// <summary>Runs one frame that took <paramref name="unscaledDt"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDt)
    {
        if (isShutDown) return;
        Time.BeginFrame(unscaledDt, Platform.realtime);

        // (1) platform events, focus and pause; scene operations; input; UI events
        events.Clear();
        try { Platform.PollEvents(events); }
        catch (Exception ex) { Log.Exception(ex); }
        if (events.focusChanged.HasValue || events.pauseChanged.HasValue) DeliverFocusAndPause();
        if (events.windowLost) { if (!quitRequested) Log.Info("Quit: the window is gone"); quitRequested = true; }
        else if (events.closeRequested) RequestQuitFromPlatform();
        Scenes.ProcessPending();
        Input.BeginFrame();
        try { Platform.SampleInput(Input, Time.frameCount); }
        catch (Exception ex) { Log.Exception(ex); }
        RunModules(ModulePhases.Early);

        // (2) physics steps from the accumulator
        RunPhysicsSteps();

        // (3) first-frame steps, (4) frame steps
        Lifecycle.RunFirstFrames();
        Lifecycle.RunFrame();

        // (5) animation and IK
        RunModules(ModulePhases.Animate);

        // (6) routines, (7) after-frame steps
        Routines.ResumeFramePass();
        Lifecycle.RunAfterFrame();

        // (8) draw, then the GUI pass
        Overlays.Clear();
        RunModules(ModulePhases.BeforeDraw);
        try { Platform.DrawFrame(this); }
        catch (Exception ex) { Log.Exception(ex); }
        Lifecycle.RunGui();
        try { Platform.PresentFrame(this); }
        catch (Exception ex) { Log.Exception(ex); }

        // (9) end-of-frame waits, (10) deferred destruction
        Routines.ResumeEndOfFramePass();
        Lifecycle.ProcessDestroyQueue();
        RunModules(ModulePhases.EndFrame);
    }

    // kept out of RunFrame so that its closures are only allocated when something changed.
    // The order follows the application's life: going to the background loses focus and then
    // pauses; coming back resumes and then gains focus.
    void DeliverFocusAndPause()
    {
        if (events.pauseChanged == false && paused) { paused = false; Lifecycle.Broadcast(b => b.OnPause(false)); }
        if (events.focusChanged is bool f && f != focused) { focused = f; Lifecycle.Broadcast(b => b.OnFocus(f)); }
        if (events.pauseChanged == true && !paused) { paused = true; Lifecycle.Broadcast(b => b.OnPause(true)); }
    }

    void RunPhysicsSteps()
    {
        var t = Time;
        if (t.timeScale <= 0f) return;
        t._physicsAccumulator += t._deltaTime;
        double step = t.fixedDeltaTime;
        int steps = 0;
        while (t._physicsAccumulator >= step - 1e-9)
        {
            if (steps == t.maxPhysicsStepsPerFrame)
            {
                t._physicsAccumulator = 0; // surplus time is dropped
                break;
            }
            t._physicsAccumulator -= step;
            steps++;
            t.inPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysics();
                var run = running;
                for (int i = 0; i < run.Length; i++)
                {
                    var m = run[i];
                    if ((m.phases & ModulePhases.PhysicsStep) == 0) continue;
                    try { m.PhysicsStep((float)step); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }
            finally { t.inPhysicsStep = false; }
            Routines.ResumePhysicsPass();
        }
    }

    void RunModules(ModulePhases phase)
    {
        var run = running;
        for (int i = 0; i < run.Length; i++)
        {
            var m = run[i];
            if ((m.phases & phase) == 0) continue;
            try
            {
                switch (phase)
                {
                    case ModulePhases.Early: m.EarlyFrame(); break;
                    case ModulePhases.Animate: m.Animate(); break;
                    case ModulePhases.BeforeDraw: m.BeforeDraw(); break;
                    default: m.EndFrame(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    // ---------------- quit ----------------

    /// <summary>Asks the application to quit at the end of the frame (no permission query).</summary>
    public void RequestQuit()
    {
        if (!quitRequested) Log.Info("Quit requested by the application");
        quitRequested = true;
    }

    void RequestQuitFromPlatform()
    {
        foreach (var q in wantsToQuit.ToArray())
        {
            try { if (!q()) { Log.Info("Quit cancelled by the application"); return; } }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (!quitRequested) Log.Info("Quit requested: the window was closed");
        quitRequested = true;
    }

    /// <summary>Focus lost, quit steps, then every scene is destroyed with its destruction steps.</summary>
    public void Shutdown()
    {
        if (isShutDown) return;
        isShutDown = true;
        if (focused) { focused = false; Lifecycle.Broadcast(b => b.OnFocus(false)); }
        Lifecycle.Broadcast(b => b.OnQuit());
        Lifecycle.ProcessDestroyQueue();
        Scenes.DestroyAll();
        foreach (var m in modules) Guard(m.Shutdown);
        Guard(Platform.Shutdown);
        try { Settings.Dispose(); } catch (Exception ex) { Log.Exception(ex); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Shutdown();
        if (ReferenceEquals(current, this)) current = null;
    }

    // ---------------- lookups ----------------

    /// <summary>The first live component of type T in the loaded scenes, scene order then hierarchy order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in Scenes.AllLoaded())
            foreach (var root in s.roots)
            {
                if (!includeInactive && !root.activeSelf) continue;
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null && (includeInactive || ((Component)(object)c).sceneObject.activeInHierarchy)) return c;
            }
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var s in Scenes.AllLoaded())
            foreach (var root in s.roots)
            {
                if (!includeInactive && !root.activeSelf) continue;
                root.GetComponentsInChildren(includeInactive, results);
            }
        return results;
    }
}

/// <summary>Lookups across the loaded scenes.</summary>
public static class World
{
    /// <summary>The first live component of type T anywhere in the loaded scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Engine.Current.FindFirst<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class => Engine.Current.FindAll(includeInactive, results);
}

/// <summary>The running application: quitting, paths, product name, platform flags.</summary>
public static partial class Application
{
    public static void Quit() => Engine.Current.RequestQuit();
    public static bool isEditor => Engine.Current.Options.isEditor;
    public static string productName => Engine.Current.Options.productName;
    public static bool isFocused => Engine.Current.isFocused;
    public static string persistentDataPath => Engine.Current.Options.dataPath ?? "";
    public static string streamingAssetsPath => Engine.Current.Options.streamingAssetsPath ?? "";
    public static string temporaryCachePath => Engine.Current.Options.temporaryCachePath ?? "";
    public static int targetFrameRate { get => Engine.Current.Time.targetFrameRate; set => Engine.Current.Time.targetFrameRate = value; }

    /// <summary>Asked when the user closes the window; any handler answering false keeps the program running.</summary>
    public static event Func<bool> wantsToQuit
    {
        add => Engine.Current.wantsToQuit.Add(value);
        remove => Engine.Current.wantsToQuit.Remove(value);
    }
}
