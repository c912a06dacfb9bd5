using System.Numerics;

namespace Kestrel;

/// <summary>What the platform reports at the start of a frame.</summary>
public sealed class PlatformEvents
{
    /// <summary>The user asked to close the window.</summary>
    public bool closeRequested;
    /// <summary>Focus gained (true) or lost (false) this frame, if it changed.</summary>
    public bool? focusChanged;
    /// <summary>Paused (true) or resumed (false) this frame, if it changed.</summary>
    public bool? pauseChanged;

    public void Clear() { closeRequested = false; focusChanged = null; pauseChanged = null; }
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

/// <summary>Static access to the screen.</summary>
public static class Screen
{
    public static int width => Engine.Current.Platform.screenWidth;
    public static int height => Engine.Current.Platform.screenHeight;
    public static float dpi => Engine.Current.Platform.dpi;

    /// <summary>Insets (left, bottom, right, top) in pixels kept out of the safe area (tests may set them).</summary>
    public static Vector4 safeAreaInsets { get => Engine.Current.safeAreaInsets; set => Engine.Current.safeAreaInsets = value; }

    /// <summary>The part of the screen not covered by notches or bars: the whole window on the desktop.</summary>
    public static Rect safeArea
    {
        get
        {
            var i = Engine.Current.safeAreaInsets;
            return new Rect(i.X, i.Y, MathF.Max(0, width - i.X - i.Z), MathF.Max(0, height - i.Y - i.W));
        }
    }

    public static bool isPortrait => height > width;

    /// <summary>Sleep time-out of the device; has no effect on the desktop.</summary>
    public static int sleepTimeout { get; set; }
    public const int NeverSleep = -1;
}
