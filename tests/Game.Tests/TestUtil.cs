namespace Stillshot.Tests;

/// <summary>A headless engine for one test, with a log capture.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly LogCapture log = new();
    public readonly ContentCatalog content;

    public TestWorld(ContentCatalog? content = null, float dt = 1f / 60f)
    {
        this.content = content ?? new ContentCatalog();
        host = new HeadlessHost(new EngineOptions { content = this.content }, dt);
    }

    public Engine engine => host.engine;
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }
    public int Frame => engine.Time.frameCount;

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
