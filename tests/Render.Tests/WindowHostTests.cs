/*
 * Plays a scripted run through the window host and checks which pause callbacks a behaviour
 * receives, and in which frames.
 */
using Kestrel.Raylib;

namespace Kestrel.Render.Tests;

/// <summary>The window host's side of the run contract every host shares.</summary>
[Collection("Display")]
public class WindowHostTests
{
    readonly WindowFixture window;
    public WindowHostTests(WindowFixture window) { this.window = window; }

    sealed class PauseWatcher : Behaviour
    {
        public readonly List<string> seen = new();
        public override void OnPause(bool paused) => seen.Add($"{Time.frameCount} pause {paused}");
    }

    [DisplayFact]
    public void ScriptedPauseAndResumeReachTheGameInTheWindowAsHeadless()
    {
        using var engine = window.NewEngine();
        var host = new WindowHost(engine, window.platform!);
        var watcher = new SceneObject("w").AddComponent<PauseWatcher>();
        // The pause at frame 5 finds the game paused already and the watcher hears nothing of it,
        // so four of the five pause and resume lines reach it. The exit frame, 12, is also the
        // count that Run returns.
        int ran = host.Run(new RunOptions { script = InputScript.Parse("3 pause\n5 pause\n6 resume\n9 pause\n11 resume\n12 exit\n", Path.GetTempPath()) });
        Assert.Equal(12, ran);
        Assert.Equal(new[] { "3 pause True", "6 pause False", "9 pause True", "11 pause False" }, watcher.seen);
    }
}
