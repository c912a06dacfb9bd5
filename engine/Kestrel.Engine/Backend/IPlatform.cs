namespace Kestrel;

// The backend contract: what a window (or other) backend implements to run the engine. The list,
// with what each member must do, is in docs/architecture.md ("The backend contract").
//   IPlatform          required: screen size, clock, events, input, drawing, presenting, shutdown
//   IGraphicsDevice    optional: reading pixels back, freeing GPU copies
//   IAudioProvider     optional: a sound backend (IAudioBackend)
//   IDisplayInfo       optional: the monitor's size
// What a backend reads: RenderModule (cameras, renderers, lights), Engine.Overlays (2D lists),
// EffectsModule (particles, lines, trails), and the assets' IBackendCopy slot, MeshView,
// Texture2D.pixels and AudioClip.sampleData.

/// <summary>What the platform reports at the start of a frame.</summary>
public sealed class PlatformEvents
{
    /// <summary>The user asked to close the window.</summary>
    public bool closeRequested;
    /// <summary>Focus gained (true) or lost (false) this frame, if it changed.</summary>
    public bool? focusChanged;
    /// <summary>Paused (true) or resumed (false) this frame, if it changed.</summary>
    public bool? pauseChanged;
    /// <summary>The window is gone (destroyed from outside): the engine quits without asking the game.</summary>
    public bool windowLost;

    public void Clear() { closeRequested = false; focusChanged = null; pauseChanged = null; windowLost = false; }
}

/// <summary>
/// The machine under the engine: a window (or none), input, drawing. The headless platform runs
/// everything with no display; the window backend lives in its own project.
/// </summary>
public interface IPlatform
{
    /// <summary>Size of the render area in pixels.</summary>
    int screenWidth { get; }
    int screenHeight { get; }
    /// <summary>Dots per inch, 0 when unknown.</summary>
    float dpi { get; }
    /// <summary>Real time in seconds since the platform started.</summary>
    double realtime { get; }
    /// <summary>True when frames are drawn to a display.</summary>
    bool hasDisplay { get; }

    void PollEvents(PlatformEvents events);
    /// <summary>Fills the frame's input (after <see cref="InputState.BeginFrame"/> was called).</summary>
    void SampleInput(InputState input, int frame);
    /// <summary>Draws the frame (world cameras, then canvases); the frame stays open for the GUI pass.</summary>
    void DrawFrame(Engine engine);
    /// <summary>Shows the finished frame.</summary>
    void PresentFrame(Engine engine);
    void Shutdown();
}
