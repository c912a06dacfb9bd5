using System.Numerics;

namespace Kestrel;

/// <summary>
/// Runs the frame loop with no window at a fixed frame time (and a fake real-time clock that
/// advances with it): for a number of frames or until the application quits. Used by every test,
/// the benchmarks and the program's --headless mode.
/// </summary>
public sealed class HeadlessHost : Host
{
    /// <summary>
    /// The random seed of headless engines and of replayed window runs, so a replayed script draws
    /// the same numbers (racers' names, a roulette's spin) in the window as on the headless host.
    /// </summary>
    public const int ReplaySeed = 12345;

    readonly HeadlessPlatform _platform;

    public HeadlessHost(EngineOptions? options = null, float dt = 1f / 60f, int width = 540, int height = 960)
        : base(CreateEngine(options, width, height, out var platform))
    {
        _platform = platform;
        this.dt = dt;
    }

    static Engine CreateEngine(EngineOptions? options, int width, int height, out HeadlessPlatform platform)
    {
        options ??= new EngineOptions();
        platform = options.platform as HeadlessPlatform ?? new HeadlessPlatform(width, height);
        options.platform = platform;
        options.randomSeed ??= ReplaySeed;
        // a headless run without folders of its own (tests, benchmarks) keeps out of the player's folders
        var scratch = Path.Combine(Path.GetTempPath(), "kestrel-headless");
        options.dataPath ??= Path.Combine(scratch, "data");
        options.temporaryCachePath ??= Path.Combine(scratch, "cache");
        return Engine.Create(options);
    }

    public override HeadlessPlatform platform => _platform;

    /// <summary>The frame time: game time and the fake real time advance by it every frame.</summary>
    public float dt { get; set; }

    public override bool draws => false;

    protected override void RunFrame()
    {
        _platform.Advance(dt);
        engine.RunFrame(dt);
    }

    public override void Enqueue(InputEvent e) => _platform.Enqueue(e);
    public override void RequestScreenshot(string path) { }
    public override void UseFixedFrameTime(float dt) => this.dt = dt;

    /// <summary>
    /// The application goes to the background (pause step with true) or comes back (false) in a
    /// frame counted from the next one, as a minimised window or a phone's home button does. Focus
    /// is its own event (<see cref="InputEventKind.Blur"/>, <see cref="InputEventKind.Focus"/>).
    /// </summary>
    public void Pause(bool paused, int framesFromNow = 0)
        => Script(framesFromNow, paused ? InputEventKind.Pause : InputEventKind.Resume);

    /// <summary>Schedules input for a frame counted from the next one (0 = the next frame).</summary>
    public void Script(int framesFromNow, InputEventKind kind, Vector2 position = default, int button = 0, Key key = Key.None)
        => _platform.Enqueue(new InputEvent(engine.Time.frameCount + 1 + framesFromNow, kind, position, button, key));
}
