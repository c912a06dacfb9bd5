using System.Numerics;

namespace Kestrel;

/// <summary>One scripted input event, applied at the start of its frame.</summary>
public readonly record struct InputEvent(int frame, InputEventKind kind, Vector2 position = default, int button = 0, Key key = Key.None);

public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, KeyPress, Touches, Close, Focus, Blur, Pause, Resume }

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

    public int count => events.Count;
    public void Add(InputEvent e) => events.Add(e);
    public void AddRange(IEnumerable<InputEvent> list) => events.AddRange(list);

    public void Clear()
    {
        events.Clear();
        releaseNext.Clear();
        pointer = default;
    }

    /// <summary>The close, focus, blur, pause and resume events of a frame.</summary>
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
                case InputEventKind.Pause: target.pauseChanged = true; break;
                case InputEventKind.Resume: target.pauseChanged = false; break;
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
