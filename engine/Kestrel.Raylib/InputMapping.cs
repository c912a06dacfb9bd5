using System.Numerics;
using Raylib_cs;

namespace Kestrel.Raylib;

/// <summary>Maps the window's keys and mouse to the engine's input.</summary>
public static class InputMapping
{
    /// <summary>Engine key → window key, for every key the engine knows.</summary>
    internal static readonly (Key key, KeyboardKey native)[] Keys = BuildKeys();

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    /// <summary>
    /// The one mapping from a window mouse position (window units, origin top-left) to the game's
    /// pixels (render pixels, origin bottom-left). <paramref name="windowSize"/> is the window's size
    /// in window units and <paramref name="renderSize"/> its drawable size in pixels; they differ on
    /// high-DPI screens.
    /// </summary>
    public static Vector2 ToGamePixels(Vector2 windowPosition, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(windowPosition.X * sx, renderSize.Y - windowPosition.Y * sy);
    }

    /// <summary>The inverse of <see cref="ToGamePixels"/>.</summary>
    public static Vector2 ToWindowPosition(Vector2 gamePixels, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(gamePixels.X / sx, (renderSize.Y - gamePixels.Y) / sy);
    }
}
