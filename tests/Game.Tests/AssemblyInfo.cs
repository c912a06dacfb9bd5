using System.Runtime.CompilerServices;

// The engine is process-wide (one current engine), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Stillshot.Tests;

/// <summary>The game's start-up registrations (layers, shaders, font), done once for the test process as the program does.</summary>
static class TestStartup
{
#pragma warning disable CA2255 // before any test: game code reads the layers and shaders the game registers
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Stillshot.Content.GameSetup.Register();
}
