using System.Diagnostics;

namespace Kestrel.Raylib;

/// <summary>
/// Runs an engine in the window: frames paced by <see cref="Time.targetFrameRate"/> (60 when
/// unset), real frame times capped at 1/10 s, or a fixed frame time for scripted runs. Stops when
/// the application quits (closing the window asks the game first) or after a number of frames, then
/// shuts the engine down (focus lost, quit steps, window closed).
/// </summary>
public sealed class WindowHost
{
    public const float MaxFrameTime = 0.1f;

    public Engine engine { get; }
    public RaylibPlatform platform { get; }
    /// <summary>When set, every frame advances by this much game time and frames are not paced.</summary>
    public float? fixedDt { get; set; }
    /// <summary>Called before each frame with the number the frame will have.</summary>
    public Action<int>? beforeFrame { get; set; }

    public WindowHost(Engine engine, RaylibPlatform platform)
    {
        this.engine = engine;
        this.platform = platform;
    }

    /// <summary>Runs until the application quits or <paramref name="maxFrames"/> frames ran; returns the frames run.</summary>
    public int Run(int maxFrames = int.MaxValue)
    {
        int frames = 0;
        int pacedAt = int.MinValue;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        try
        {
            while (frames < maxFrames && !engine.quitRequested)
            {
                // frames that only carry scene loads are not held back to the frame rate: nothing moves on screen meanwhile
                int fps = fixedDt.HasValue || engine.hasPendingSceneOperations ? 0 : engine.Time.targetFrameRate > 0 ? engine.Time.targetFrameRate : 60;
                if (fps != pacedAt) { platform.SetTargetFrameRate(fps); pacedAt = fps; }
                double now = clock.Elapsed.TotalSeconds;
                float dt = fixedDt ?? (float)Math.Min(MaxFrameTime, now - last);
                last = now;
                beforeFrame?.Invoke(engine.Time.frameCount + 1);
                engine.RunFrame(frames == 0 && !fixedDt.HasValue ? 1f / Math.Max(1, fps) : dt);
                frames++;
            }
        }
        finally
        {
            engine.Shutdown();
        }
        return frames;
    }
}
