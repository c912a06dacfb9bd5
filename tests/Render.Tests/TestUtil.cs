using System.Runtime.CompilerServices;
using Kestrel.Raylib;

// The engine is process-wide (one current engine), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kestrel.Render.Tests;

/// <summary>The game's start-up registrations (layers, shaders, font), done once for the test process as the program does.</summary>
static class TestStartup
{
#pragma warning disable CA2255 // before any test: the checks draw the game's shaders and texts in its font
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Stillshot.Content.GameSetup.Register();
}

/// <summary>A headless engine for one test, with a log capture.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly LogCapture log = new();

    public TestWorld(ContentCatalog? content = null, int width = 540, int height = 960)
    {
        host = new HeadlessHost(new EngineOptions { content = content ?? new ContentCatalog() }, 1f / 60f, width, height);
    }

    public Engine engine => host.engine;
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }
}

/// <summary>A test that needs an X display (Xvfb); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // CI sets KESTREL_REQUIRE_DISPLAY so that a display that fails to come up fails the run instead of skipping it
        if (!DisplayCheck.IsUsable(out var reason) && Environment.GetEnvironmentVariable("KESTREL_REQUIRE_DISPLAY") != "1")
            Skip = "needs an X display, skipped: " + reason;
    }
}

public static class Fixtures
{
    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));
}
