using System.Numerics;

namespace Kestrel;

/// <summary>One scripted input event, applied at the start of its frame.</summary>
public readonly record struct InputEvent(int frame, InputEventKind kind, Vector2 position = default, int button = 0, Key key = Key.None);

public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, KeyPress, Touches, Close, Focus, Blur }

/// <summary>
/// Replays frame-stamped input events: window events at the start of their frame, then the
/// pointer, buttons and keys (a key press is released the next frame). Used by the headless
/// platform and by the window's scripted runs.
/// </summary>
public sealed class InputEventPlayer
{
    readonly List<InputEvent> events = new();
    readonly List<Key> releaseNext = new();
    Vector2 pointer;

    public int Count => events.Count;
    public void Add(InputEvent e) => events.Add(e);
    public void AddRange(IEnumerable<InputEvent> list) => events.AddRange(list);

    public void Clear()
    {
        events.Clear();
        releaseNext.Clear();
        pointer = default;
    }

    /// <summary>The close, focus and blur events of a frame.</summary>
    public void ApplyWindowEvents(PlatformEvents target, int frame)
    {
        foreach (var e in events)
        {
            if (e.frame != frame) continue;
            switch (e.kind)
            {
                case InputEventKind.Close: target.closeRequested = true; break;
                case InputEventKind.Focus: target.focusChanged = true; break;
                case InputEventKind.Blur: target.focusChanged = false; break;
            }
        }
    }

    /// <summary>The pointer, button and key events of a frame; sets the pointer position.</summary>
    public void ApplyInput(InputState input, int frame)
    {
        foreach (var k in releaseNext) input.SetKey(k, false);
        releaseNext.Clear();
        foreach (var e in events)
        {
            if (e.frame != frame) continue;
            switch (e.kind)
            {
                case InputEventKind.PointerDown: pointer = e.position; input.SetMouseButton(e.button, true); break;
                case InputEventKind.PointerMove: pointer = e.position; break;
                case InputEventKind.PointerUp: pointer = e.position; input.SetMouseButton(e.button, false); break;
                case InputEventKind.KeyDown: input.SetKey(e.key, true); break;
                case InputEventKind.KeyUp: input.SetKey(e.key, false); break;
                case InputEventKind.KeyPress: input.SetKey(e.key, true); releaseNext.Add(e.key); break;
            }
        }
        input.mousePosition = pointer;
    }
}

/// <summary>
/// The platform with no display: a configurable screen size (540x960 by default), a clock that
/// advances with the frames, and input fed from a script.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    readonly InputEventPlayer script = new();
    readonly Dictionary<int, List<Touch>> touchScript = new();
    double clock;

    public HeadlessPlatform(int width = 540, int height = 960) { screenWidth = width; screenHeight = height; }

    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    public float dpi { get; set; }
    public double realtime => clock;
    public bool hasDisplay => false;

    /// <summary>Number of frames drawn (the headless platform only counts them).</summary>
    public int framesDrawn { get; private set; }

    /// <summary>Called with the engine in place of drawing (tests and the screenshot-free benchmarks).</summary>
    public Action<Engine>? onDraw;

    /// <summary>Advances the fake real-time clock; the host calls it once per frame.</summary>
    public void Advance(double seconds) => clock += seconds;

    public void Enqueue(InputEvent e) => script.Add(e);
    public void Enqueue(IEnumerable<InputEvent> events) => script.AddRange(events);

    /// <summary>Scripts the touch list of one frame.</summary>
    public void SetTouches(int frame, IEnumerable<Touch> touches) => touchScript[frame] = touches.ToList();

    public void PollEvents(PlatformEvents events) => script.ApplyWindowEvents(events, Engine.Current.Time.frameCount);

    public void SampleInput(InputState input, int frame)
    {
        script.ApplyInput(input, frame);
        input.SetTouches(touchScript.TryGetValue(frame, out var t) ? t : Enumerable.Empty<Touch>());
    }

    public void DrawFrame(Engine engine)
    {
        framesDrawn++;
        onDraw?.Invoke(engine);
    }

    public void PresentFrame(Engine engine) { }
    public void Shutdown() { }
}

/// <summary>
/// Runs the frame loop with no window at a fixed frame time: for a number of frames or until the
/// application quits. Used by every test, the benchmarks and the program's --headless mode.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Engine engine { get; }
    public HeadlessPlatform platform { get; }
    public float dt { get; set; }

    public HeadlessHost(EngineOptions? options = null, float dt = 1f / 60f, int width = 540, int height = 960)
    {
        options ??= new EngineOptions();
        platform = options.platform as HeadlessPlatform ?? new HeadlessPlatform(width, height);
        options.platform = platform;
        options.randomSeed ??= 12345;
        // a headless run without folders of its own (tests, benchmarks) keeps out of the player's folders
        var scratch = Path.Combine(Path.GetTempPath(), "kestrel-headless");
        options.dataPath ??= Path.Combine(scratch, "data");
        options.temporaryCachePath ??= Path.Combine(scratch, "cache");
        engine = Engine.Create(options);
        this.dt = dt;
    }

    /// <summary>Loads a build scene at once, as the program does at start.</summary>
    public Scene StartAt(int buildIndex) => engine.StartAt(buildIndex);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        platform.Advance(dt);
        engine.RunFrame(dt);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or the application quits; returns frames run.</summary>
    public int Run(int frames)
    {
        int n = 0;
        while (n < frames && !engine.quitRequested)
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

    /// <summary>Schedules input for a frame counted from the next one (0 = the next frame).</summary>
    public void Script(int framesFromNow, InputEventKind kind, Vector2 position = default, int button = 0, Key key = Key.None)
        => platform.Enqueue(new InputEvent(engine.Time.frameCount + 1 + framesFromNow, kind, position, button, key));

    public void Dispose() => engine.Dispose();
}
