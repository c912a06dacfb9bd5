using System.Runtime.CompilerServices;

namespace Kestrel.Tests;

/// <summary>What a game registers with the engine at start-up, done once for the test process (the services library's tests link this file too).</summary>
static class TestStartup
{
#pragma warning disable CA2255 // before any test: the tests use a game's stage layers and the UI font
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        LayerMask.RegisterLayer(8, "Field");
        LayerMask.RegisterLayer(9, "Finish");
        LayerMask.RegisterLayer(10, "Target");
        LayerMask.RegisterLayer(11, "Hurdle");
        // the test build copies the game's font next to the tests (content/assets/Fonts)
        Font.defaultFontPath = Path.Combine(AppContext.BaseDirectory, "content", "assets", "Fonts", "DejaVuSans.ttf");
    }
}
