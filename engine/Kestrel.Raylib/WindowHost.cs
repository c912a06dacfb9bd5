using System.Diagnostics;

namespace Kestrel.Raylib;

/// <summary>
/// Runs an engine in the window: frames paced by <see cref="Time.targetFrameRate"/> (60 when
/// unset), real frame times capped at 1/10 s, or a fixed frame time for scripted and screenshot
/// runs. The run contract is the one of every <see cref="Host"/>: closing the window asks the game
/// first and ends the run when it agrees; <see cref="Host.Shutdown"/> closes the window.
/// </summary>
public sealed class WindowHost : Host
{
    public const float MaxFrameTime = 0.1f;

    readonly RaylibPlatform _platform;
    readonly Stopwatch clock = new();
    double last;
    int pacedAt = int.MinValue;
    int framesRun;

    public WindowHost(Engine engine, RaylibPlatform platform) : base(engine)
    {
        _platform = platform;
    }

    public override RaylibPlatform platform => _platform;

    /// <summary>When set, every frame advances by this much game time and frames are not paced.</summary>
    public float? fixedDt { get; set; }

    public override bool draws => _platform.hasDisplay;

    protected override void RunFrame()
    {
        if (!clock.IsRunning) { clock.Start(); last = 0; }
        // frames that only carry scene loads are not held back to the frame rate: nothing moves on screen meanwhile
        int fps = fixedDt.HasValue || engine.hasPendingSceneOperations ? 0 : engine.Time.targetFrameRate > 0 ? engine.Time.targetFrameRate : 60;
        if (fps != pacedAt) { _platform.SetTargetFrameRate(fps); pacedAt = fps; }
        double now = clock.Elapsed.TotalSeconds;
        float dt = fixedDt ?? (float)Math.Min(MaxFrameTime, now - last);
        last = now;
        engine.RunFrame(framesRun == 0 && !fixedDt.HasValue ? 1f / Math.Max(1, fps) : dt);
        framesRun++;
    }

    public override void Enqueue(InputEvent e) => _platform.Enqueue(e);
    public override void RequestScreenshot(string path) => _platform.RequestScreenshot(path);
    public override void UseFixedFrameTime(float dt) => fixedDt = dt;
}
