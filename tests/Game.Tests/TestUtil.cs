namespace Stillshot.Tests;

/// <summary>A headless engine for one test, with a log capture; the game's class-wide state starts as at process start.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly LogCapture log = new();
    public readonly ContentCatalog content;

    public TestWorld(ContentCatalog? content = null, float dt = 1f / 60f, int width = 540, int height = 960, ISettingsStore? settings = null, int? seed = null)
    {
        this.content = content ?? new ContentCatalog();
        // the game's own reset, run by the engine as it starts (the game's content registers it too)
        ClassWideState.ResetAtEngineStart(this.content);
        host = new HeadlessHost(new EngineOptions { content = this.content, settings = settings, randomSeed = seed }, dt, width, height);
    }

    public Engine engine => host.engine;
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }
    public int Frame => engine.Time.frameCount;

    /// <summary>Runs frames, a millisecond apart in real time, until the condition holds or the time is up (work off the main thread).</summary>
    public bool RunUntilInRealTime(Func<bool> condition, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(1);
            Step();
        }
        return true;
    }

    /// <summary>
    /// Creates the application object (the application behaviour with the queue, phase and time
    /// services on a child) the way the game does: a template copied into the scene.
    /// </summary>
    public ApplicationBehaviour CreateApplication()
    {
        var template = SceneObject.CreateTemplate("Application", typeof(ApplicationBehaviour));
        SceneObject.CreateChild(template, "Services", false, typeof(CMessageQueue), typeof(CPhase), typeof(CTime));
        var app = EngineObject.Instantiate(template).GetComponent<ApplicationBehaviour>()!;
        return app;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }
}
