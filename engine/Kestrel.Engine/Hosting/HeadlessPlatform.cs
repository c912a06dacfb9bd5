using System.Numerics;

namespace Kestrel;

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
