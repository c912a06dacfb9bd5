using System.Numerics;

namespace Kestrel;

/// <summary>Keys the engine knows. The device back key is <see cref="Escape"/>.</summary>
public enum Key
{
    None = 0,
    Escape, Space, Return, Backspace, Tab,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on a touch screen.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public float deltaTime;
    public int tapCount;
}

/// <summary>
/// The input of one frame: mouse buttons 0..2 and keys with went-down, held (also true in the
/// frame it went down) and went-up; the pointer in pixels from the bottom-left; touches.
/// </summary>
public sealed class InputState
{
    public const int MouseButtons = 3;
    internal readonly bool[] mouseHeld = new bool[MouseButtons];
    internal readonly bool[] mouseDown = new bool[MouseButtons];
    internal readonly bool[] mouseUp = new bool[MouseButtons];
    internal readonly bool[] keyHeld = new bool[(int)Key.Count];
    internal readonly bool[] keyDown = new bool[(int)Key.Count];
    internal readonly bool[] keyUp = new bool[(int)Key.Count];
    internal readonly List<Touch> touches = new();
    public Vector2 mousePosition;
    public Vector2 mouseScroll;
    /// <summary>True when a mouse is present (the desktop).</summary>
    public bool mousePresent = true;

    /// <summary>Starts a new frame: clears the one-frame edges, keeps what is held.</summary>
    public void BeginFrame()
    {
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        mouseScroll = Vector2.Zero;
    }

    /// <summary>Records a mouse button press or release seen this frame.</summary>
    public void SetMouseButton(int button, bool pressed)
    {
        if ((uint)button >= MouseButtons) return;
        if (pressed && !mouseHeld[button]) { mouseDown[button] = true; mouseHeld[button] = true; }
        else if (!pressed && mouseHeld[button]) { mouseUp[button] = true; mouseHeld[button] = false; }
    }

    public void SetKey(Key key, bool pressed)
    {
        int k = (int)key;
        if (k <= 0 || k >= (int)Key.Count) return;
        if (pressed && !keyHeld[k]) { keyDown[k] = true; keyHeld[k] = true; }
        else if (!pressed && keyHeld[k]) { keyUp[k] = true; keyHeld[k] = false; }
    }

    public void SetTouches(IEnumerable<Touch> list)
    {
        touches.Clear();
        touches.AddRange(list);
    }

    public bool GetMouseButton(int b) => (uint)b < MouseButtons && (mouseHeld[b] || mouseDown[b]);
    public bool GetMouseButtonDown(int b) => (uint)b < MouseButtons && mouseDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < MouseButtons && mouseUp[b];
    public bool GetKey(Key k) => (uint)k < (uint)Key.Count && (keyHeld[(int)k] || keyDown[(int)k]);
    public bool GetKeyDown(Key k) => (uint)k < (uint)Key.Count && keyDown[(int)k];
    public bool GetKeyUp(Key k) => (uint)k < (uint)Key.Count && keyUp[(int)k];
    public int touchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];
}

/// <summary>Static access to the current frame's input.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScroll;
    public static bool mousePresent => S.mousePresent;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static IReadOnlyList<Touch> touches => S.touches;
}
