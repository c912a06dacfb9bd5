using System.Numerics;

namespace Kestrel;

/// <summary>
/// A system of the engine that takes part in the frame (physics, animation, UI events...).
/// Hooks run in the order of <see cref="order"/> within their phase.
/// </summary>
public abstract class EngineModule
{
    public Engine engine { get; internal set; } = null!;
    public virtual int order => 0;

    /// <summary>Phase 1, after input was sampled (the UI event system dispatches here).</summary>
    protected internal virtual void EarlyFrame() { }
    /// <summary>Phase 2, inside each physics step after the physics-step callbacks.</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>Phase 5, after the frame steps: animation, then inverse kinematics.</summary>
    protected internal virtual void Animate() { }
    /// <summary>Phase 8, before the platform draws (layout, mesh updates).</summary>
    protected internal virtual void BeforeDraw() { }
    /// <summary>After phase 10: the frame is over.</summary>
    protected internal virtual void EndFrame() { }
    protected internal virtual void Shutdown() { }
}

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
/// one current engine per process (tests create one per test).
/// <para>Frame order (<see cref="RunFrame"/>):
/// (1) platform events, focus/pause; scene loads and unloads requested earlier; input sampled; UI events;
/// (2) 0..n physics steps, each: OnPhysicsStep, simulation, contact callbacks, physics-step waits;
/// (3) pending OnFirstFrame; (4) OnFrame; (5) animation and IK; (6) routines resume; (7) OnAfterFrame;
/// (8) draw, then OnGui; (9) end-of-frame waits; (10) deferred destruction.</para>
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
    readonly List<EngineModule> modules = new();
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

    public T GetModule<T>() where T : EngineModule, new()
    {
        foreach (var m in modules) if (m is T t) return t;
        var made = new T();
        AddModule(made);
        return made;
    }

    public T? FindModule<T>() where T : EngineModule
    {
        foreach (var m in modules) if (m is T t) return t;
        return null;
    }

    public void AddModule(EngineModule m)
    {
        m.engine = this;
        modules.Add(m);
        modules.Sort((a, b) => a.order.CompareTo(b.order));
    }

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
        if (events.closeRequested) RequestQuitFromPlatform();
        Scenes.ProcessPending();
        Input.BeginFrame();
        try { Platform.SampleInput(Input, Time.frameCount); }
        catch (Exception ex) { Log.Exception(ex); }
        RunModules(ModuleStep.Early);

        // (2) physics steps from the accumulator
        RunPhysicsSteps();

        // (3) first-frame steps, (4) frame steps
        Lifecycle.RunFirstFrames();
        Lifecycle.RunFrame();

        // (5) animation and IK
        RunModules(ModuleStep.Animate);

        // (6) routines, (7) after-frame steps
        Routines.ResumeFramePass();
        Lifecycle.RunAfterFrame();

        // (8) draw, then the GUI pass
        Overlays.Clear();
        RunModules(ModuleStep.BeforeDraw);
        try { Platform.DrawFrame(this); }
        catch (Exception ex) { Log.Exception(ex); }
        Lifecycle.RunGui();
        try { Platform.PresentFrame(this); }
        catch (Exception ex) { Log.Exception(ex); }

        // (9) end-of-frame waits, (10) deferred destruction
        Routines.ResumeEndOfFramePass();
        Lifecycle.ProcessDestroyQueue();
        RunModules(ModuleStep.End);
    }

    // kept out of RunFrame so that its closures are only allocated when something changed
    void DeliverFocusAndPause()
    {
        if (events.focusChanged is bool f && f != focused) { focused = f; Lifecycle.Broadcast(b => b.OnFocus(f)); }
        if (events.pauseChanged is bool p && p != paused) { paused = p; Lifecycle.Broadcast(b => b.OnPause(p)); }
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
                for (int i = 0; i < modules.Count; i++)
                {
                    try { modules[i].PhysicsStep((float)step); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }
            finally { t.inPhysicsStep = false; }
            Routines.ResumePhysicsPass();
        }
    }

    enum ModuleStep { Early, Animate, BeforeDraw, End }

    void RunModules(ModuleStep step)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            try
            {
                switch (step)
                {
                    case ModuleStep.Early: m.EarlyFrame(); break;
                    case ModuleStep.Animate: m.Animate(); break;
                    case ModuleStep.BeforeDraw: m.BeforeDraw(); break;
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
    public void RequestQuit() => quitRequested = true;

    void RequestQuitFromPlatform()
    {
        foreach (var q in wantsToQuit.ToArray())
        {
            try { if (!q()) { Log.Info("Quit cancelled by the application"); return; } }
            catch (Exception ex) { Log.Exception(ex); }
        }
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

/// <summary>
/// A module that steps a list of live components in the animation phase (5): components join
/// while enabled and active and are stepped in joining order; an exception is logged and the
/// next component goes on.
/// </summary>
public abstract class AnimatePhaseModule<T> : EngineModule where T : Component
{
    readonly List<T> live = new();

    public IReadOnlyList<T> liveComponents => live;

    internal void Add(T c) { if (!live.Contains(c)) live.Add(c); }
    internal void Remove(T c) => live.Remove(c);

    /// <summary>Advances one component by the scaled frame time.</summary>
    protected abstract void Step(T component, float dt);

    protected internal override void Animate()
    {
        float dt = engine.Time.deltaTime;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            try { Step(c, dt); }
            catch (Exception ex) { Log.Exception(ex, c.sceneObject); }
        }
    }

    protected internal override void Shutdown() => live.Clear();
}
