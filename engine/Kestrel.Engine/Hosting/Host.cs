namespace Kestrel;

/// <summary>
/// What a run is asked to do besides running: the program's --frames, --screenshot, --script and
/// --exit-on-stage, handled the same way by every host (<see cref="Host.Run(RunOptions)"/>).
/// </summary>
public sealed class RunOptions
{
    /// <summary>Frames a screenshot run draws when no frame count is given.</summary>
    public const int DefaultScreenshotFrames = 3;

    /// <summary>Frames a screenshot run waits at most for <see cref="settled"/>.</summary>
    public const int SettleLimit = 600;

    /// <summary>
    /// Frames to run; empty: the script's last frame, else with a screenshot the frame after
    /// <see cref="settled"/> first holds (or <see cref="DefaultScreenshotFrames"/> without it), else <see cref="defaultFrames"/>.
    /// </summary>
    public int? frames;
    /// <summary>Frames to run when nothing else says (for ever unless set).</summary>
    public int defaultFrames = int.MaxValue;
    /// <summary>A PNG of the last frame is written here (hosts that draw).</summary>
    public string? screenshot;
    /// <summary>Input (and screenshots) replayed frame by frame; real input is ignored meanwhile.</summary>
    public InputScript? script;
    /// <summary>The frame time of screenshot and script runs (no waiting for real time).</summary>
    public float fixedDt = 1f / 60f;
    /// <summary>Asked after every frame; once it holds, <see cref="stopped"/> is called with that frame's number and the run ends.</summary>
    public Func<bool>? stopWhen;
    public Action<int>? stopped;
    /// <summary>
    /// With a screenshot and no frame count: asked after every frame; the picture is the frame after
    /// the first one where it holds (the start-up road and its fades are over), at the latest after
    /// <see cref="SettleLimit"/> frames (with a warning).
    /// </summary>
    public Func<bool>? settled;
}

/// <summary>
/// Runs an engine frame by frame: the contract the headless and the window hosts share. A run goes
/// until the application quits or a number of frames ran and leaves the engine as it is (more
/// frames may follow); <see cref="Shutdown"/> — or disposing the host — ends it: focus lost, quit
/// steps, scenes destroyed, the platform shut down.
/// </summary>
public abstract class Host : IDisposable
{
    protected Host(Engine engine) { this.engine = engine; }

    public Engine engine { get; }
    public abstract IPlatform platform { get; }

    /// <summary>Called before each frame with the number the frame will have.</summary>
    public Action<int>? beforeFrame { get; set; }

    /// <summary>True when frames are drawn (screenshots can be taken).</summary>
    public abstract bool draws { get; }

    /// <summary>Loads a build scene at once, as the program does at start.</summary>
    public Scene StartAt(int buildIndex) => engine.StartAt(buildIndex);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        beforeFrame?.Invoke(engine.Time.frameCount + 1);
        RunFrame();
    }

    /// <summary>Advances the clock and runs one frame of the engine.</summary>
    protected abstract void RunFrame();

    /// <summary>Runs frames until <paramref name="maxFrames"/> have run or the application quits; returns the frames run.</summary>
    public int Run(int maxFrames = int.MaxValue)
    {
        int n = 0;
        while (n < maxFrames && !engine.quitRequested)
        {
            Step();
            n++;
        }
        return n;
    }

    /// <summary>Runs frames until the condition holds (at most <paramref name="maxFrames"/>); true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (engine.quitRequested) return false;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// A run as the program's options ask: a fixed frame time for screenshot and script runs, the
    /// script's input and screenshots, the screenshot of the last frame, and the stop condition
    /// asked after every frame. Returns the frames run.
    /// </summary>
    public int Run(RunOptions options)
    {
        var script = options.script;
        // a screenshot that waits for the picture to settle is taken the frame after it did
        bool settling = options.screenshot != null && options.frames == null && script == null && options.settled != null && draws;
        int max = options.frames ?? (script != null ? script.lastFrame
            : settling ? RunOptions.SettleLimit + 1
            : options.screenshot != null ? RunOptions.DefaultScreenshotFrames : options.defaultFrames);
        var shots = new List<(int frame, string path)>();
        if (script != null) shots.AddRange(script.screenshots);
        if (options.screenshot != null && !settling) shots.Add((engine.Time.frameCount + max, Path.GetFullPath(options.screenshot)));
        if (script != null || options.screenshot != null) UseFixedFrameTime(options.fixedDt);
        if (script != null) foreach (var e in script.events) Enqueue(e);
        if (shots.Count > 0 && !draws)
        {
            Log.Warning("This run draws nothing: its screenshots are skipped");
            shots.Clear();
        }

        var before = beforeFrame;
        if (shots.Count > 0)
            beforeFrame = f =>
            {
                before?.Invoke(f);
                foreach (var (frame, path) in shots) if (frame == f) RequestScreenshot(path);
            };
        try
        {
            int n = 0;
            while (n < max && !engine.quitRequested)
            {
                Step();
                n++;
                if (options.stopWhen != null && options.stopWhen())
                {
                    options.stopped?.Invoke(engine.Time.frameCount);
                    break;
                }
                if (settling && (options.settled!() || n >= RunOptions.SettleLimit))
                {
                    if (n >= RunOptions.SettleLimit && !options.settled!())
                        Log.Warning($"The picture did not settle within {RunOptions.SettleLimit} frames: the screenshot shows the frame after them");
                    settling = false;
                    RequestScreenshot(Path.GetFullPath(options.screenshot!));
                    max = n + 1;
                }
            }
            return n;
        }
        finally { beforeFrame = before; }
    }

    /// <summary>Scripted input for a frame (frame-stamped); real input is ignored once any is queued.</summary>
    public abstract void Enqueue(InputEvent e);

    /// <summary>Writes a PNG of the frame when it is presented (after the GUI pass); ignored by hosts that draw nothing.</summary>
    public abstract void RequestScreenshot(string path);

    /// <summary>From now on every frame advances by <paramref name="dt"/> seconds and real time is not waited for.</summary>
    public abstract void UseFixedFrameTime(float dt);

    /// <summary>Ends the run: focus lost, quit steps, scenes destroyed, the platform shut down.</summary>
    public void Shutdown() => engine.Shutdown();

    /// <summary>Shuts the engine down and releases it.</summary>
    public virtual void Dispose() => engine.Dispose();
}
