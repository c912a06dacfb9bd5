using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrel.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public string title = "Kestrel";
    public int width = 540;
    public int height = 960;
    public int minWidth = 270;
    public int minHeight = 480;
    public bool resizable = true;
    /// <summary>Multisample anti-aliasing (off by default: one cheap 3D pass).</summary>
    public bool msaa;
    public bool vsync;
    /// <summary>Opens the window hidden (tests and benchmarks that must not take focus).</summary>
    public bool hidden;
}

/// <summary>
/// The desktop platform: one raylib window with its OpenGL renderer, mouse and keyboard, and sound
/// when a sound device works. Check <see cref="DisplayCheck.IsUsable"/> before creating it.
/// Escape does not close the window (it is the game's back key); F11 toggles borderless
/// fullscreen; closing the window is reported to the engine, which asks the game before quitting.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IGraphicsDevice, IAudioProvider
{
    readonly RaylibRenderer renderer = new();
    readonly InputEventPlayer script = new();
    readonly List<string> screenshotRequests = new();
    bool scripted;
    bool wasFocused = true, wasMinimized;
    bool open;

    /// <summary>Opens the window. Throws when there is no usable display (checked first).</summary>
    public RaylibPlatform(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        options_ = options;
        if (!DisplayCheck.Probe(out var probe, out var reason)) throw new InvalidOperationException("Cannot open a window: " + reason);
        try
        {
            RaylibLog.Install();
            var flags = Rl.ConfigFlags.AlwaysRunWindow;
            if (options.resizable) flags |= Rl.ConfigFlags.ResizableWindow;
            if (options.msaa) flags |= Rl.ConfigFlags.Msaa4xHint;
            if (options.vsync) flags |= Rl.ConfigFlags.VSyncHint;
            if (options.hidden) flags |= Rl.ConfigFlags.HiddenWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(options.width, options.height, options.title);
        }
        finally { DisplayCheck.Close(probe); }
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Cannot open a window: the window library failed to start OpenGL");
        open = true;
        X11Errors.Install();
        RL.SetWindowMinSize(options.minWidth, options.minHeight);
        RL.SetExitKey(Rl.KeyboardKey.Null); // Escape is the game's back key
        RL.SetTargetFPS(60);
        wasFocused = RL.IsWindowFocused();
        renderer.Init();
    }

    readonly WindowOptions options_;

    /// <summary>True while the window is open and usable (not destroyed or cut off from outside).</summary>
    bool live => open && X11Errors.lost == null;

    public int screenWidth => live ? RL.GetRenderWidth() : options_.width;
    public int screenHeight => live ? RL.GetRenderHeight() : options_.height;
    public float dpi => 96f * (live ? RL.GetWindowScaleDPI().X : 1f);
    public double realtime => open ? RL.GetTime() : 0;
    public bool hasDisplay => live;

    /// <summary>Why the window was lost from outside (destroyed by another program, the X connection cut); null while it is fine.</summary>
    public string? lostReason => X11Errors.lost;

    /// <summary>Figures of the last frame drawn.</summary>
    public RenderStats lastFrameStats => renderer.stats;

    /// <summary>Sets the frame pacing (frames per second; 0 = as fast as possible).</summary>
    public void SetTargetFrameRate(int fps) => RL.SetTargetFPS(Math.Max(0, fps));

    public void SetTitle(string title) { if (open) RL.SetWindowTitle(title); }

    // ---------------- scripted input ----------------

    /// <summary>
    /// Replaces the mouse and keyboard by scripted events (frame-stamped like the headless
    /// platform's). Once any event is queued, real input is ignored for the rest of the run.
    /// </summary>
    public void Enqueue(InputEvent e)
    {
        scripted = true;
        script.Add(e);
    }

    volatile bool closeAsked;

    /// <summary>Reports a close request at the next frame, as the window's close button does (any thread).</summary>
    public void RequestClose() => closeAsked = true;

    /// <summary>Writes a PNG of the frame when it is presented (after the GUI pass).</summary>
    public void RequestScreenshot(string path) => screenshotRequests.Add(path);

    /// <summary>Screenshots written so far, in order (the program's exit code and message depend on them).</summary>
    public readonly List<string> writtenScreenshots = new();
    /// <summary>Screenshots that could not be written, with the reason.</summary>
    public readonly List<(string path, string reason)> failedScreenshots = new();

    /// <summary>
    /// Run from inside the X library when it cannot hand control back after the connection was cut
    /// (older X libraries): the quit steps and the closing of the store; the process ends after it.
    /// </summary>
    public Action? emergencyQuit
    {
        get => X11Errors.emergencyQuit;
        set => X11Errors.emergencyQuit = value;
    }

    // ---------------- IPlatform ----------------

    public void PollEvents(PlatformEvents events)
    {
        if (!open) return;
        if (!live)
        {
            // the window was destroyed or cut off from outside: the engine quits, whatever the game says
            events.windowLost = true;
            return;
        }
        if (RL.WindowShouldClose() || closeAsked) events.closeRequested = true;
        closeAsked = false;
        bool focused = RL.IsWindowFocused();
        if (focused != wasFocused) { events.focusChanged = focused; wasFocused = focused; }
        bool minimized = RL.IsWindowMinimized();
        if (minimized != wasMinimized) { events.pauseChanged = minimized; wasMinimized = minimized; }
        if (!scripted && RL.IsKeyPressed(Rl.KeyboardKey.F11)) RL.ToggleBorderlessWindowed();

        script.ApplyWindowEvents(events, Engine.Current.Time.frameCount);
    }

    public void SampleInput(InputState input, int frame)
    {
        if (!live) return;
        if (scripted) { SampleScript(input, frame); return; }
        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            var mb = (Rl.MouseButton)b;
            bool pressed = RL.IsMouseButtonPressed(mb), released = RL.IsMouseButtonReleased(mb), down = RL.IsMouseButtonDown(mb);
            if (pressed) input.SetMouseButton(b, true);
            if (released || !down) input.SetMouseButton(b, false);
            else if (down) input.SetMouseButton(b, true);
        }
        foreach (var (key, native) in InputMapping.Keys)
        {
            bool pressed = RL.IsKeyPressed(native), released = RL.IsKeyReleased(native), down = RL.IsKeyDown(native);
            if (pressed) input.SetKey(key, true);
            if (released || !down) input.SetKey(key, false);
            else if (down) input.SetKey(key, true);
        }
        var window = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var render = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        input.mousePosition = InputMapping.ToGamePixels(RL.GetMousePosition(), window, render);
        input.mouseScroll = RL.GetMouseWheelMoveV();
        input.mousePresent = true;
        input.SetTouches(Array.Empty<Touch>());
    }

    void SampleScript(InputState input, int frame)
    {
        script.ApplyInput(input, frame);
        input.SetTouches(Array.Empty<Touch>());
    }

    public void DrawFrame(Engine engine)
    {
        if (!live) return;
        RL.BeginDrawing();
        renderer.DrawFrame(engine, screenWidth, screenHeight);
    }

    public void PresentFrame(Engine engine)
    {
        if (!live) { screenshotRequests.Clear(); return; }
        foreach (var path in screenshotRequests)
        {
            try
            {
                ScreenCapture.CaptureScreenshot(path);
                writtenScreenshots.Add(path);
            }
            catch (Exception ex)
            {
                Log.Error($"Screenshot '{path}' could not be written: {ex.Message}");
                failedScreenshots.Add((path, ex.Message.TrimEnd('.')));
            }
        }
        screenshotRequests.Clear();
        RL.EndDrawing();
    }

    /// <summary>
    /// When false, the engine's shutdown leaves the window open so that another engine can use it
    /// (tests share one window); <see cref="CloseWindow"/> closes it then.
    /// </summary>
    public bool closeOnShutdown { get; set; } = true;

    public void Shutdown()
    {
        if (!open) return;
        // scripted input belongs to one run
        script.Clear();
        scripted = false;
        screenshotRequests.Clear();
        if (closeOnShutdown) CloseWindow();
    }

    /// <summary>Frees every GPU object and closes the window.</summary>
    public void CloseWindow()
    {
        if (!open) return;
        audio?.Dispose();
        audio = null;
        // a window lost from outside has no connection left to free anything through
        if (live)
        {
            renderer.Dispose();
            RL.CloseWindow();
        }
        open = false;
    }

    // ---------------- IGraphicsDevice ----------------

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination)
    {
        if (!live) { destination.Clear(); return; }
        renderer.ReadPixels(source, x, y, width, height, destination, screenWidth, screenHeight);
    }

    public void Release(Texture texture) { if (live) renderer.Release(texture); }
    public void Release(Mesh mesh) { if (live) renderer.Release(mesh); }

    // ---------------- IAudioProvider ----------------

    RaylibAudioBackend? audio;

    /// <summary>Starts opening the sound device on another thread (see <see cref="RaylibAudioBackend.OpenAhead"/>): safe before the window opens.</summary>
    public static void OpenSoundDeviceAhead() => RaylibAudioBackend.OpenAhead();

    public IAudioBackend? CreateAudioBackend()
    {
        // the engine's audio module owns (and disposes) what it is given; each engine gets a new one
        audio = RaylibAudioBackend.TryCreate();
        return audio;
    }
}
