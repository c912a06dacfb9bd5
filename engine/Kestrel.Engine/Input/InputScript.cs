/*
 * Turns the text of a replay script into input events, screenshot requests and the number of the
 * last frame. Parse goes through the text once, line by line, and adds to one InputScript. A
 * malformed line throws a FormatException naming its line number, so a caller gets a whole script
 * or none. Host.Run then queues the events, requests each screenshot before the frame with its
 * number, and runs lastFrame frames unless a frame count is given.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrel;

/// <summary>
/// A replay script: one command per line, each stamped with the frame it happens in (the first
/// frame is 1). Positions are game pixels from the bottom-left. See docs/input-scripts.md.
/// <code>
/// 10 down 270 480        # mouse button 0 down at (270, 480)
/// 11 move 300 500
/// 12 up 300 500
/// 20 key Escape          # pressed in frame 20, released in frame 21
/// 30 screenshot out.png
/// 32 blur                # the application goes to the background: focus lost, then paused
/// 32 pause
/// 36 resume              # and comes back: resumed, then focused
/// 36 focus
/// 40 exit
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Kept in text order, not sorted by frame: InputEventPlayer picks events by frame number, so
    /// input events of the same frame apply in the order of their lines.
    /// </summary>
    public readonly List<InputEvent> events = new();
    public readonly List<(int frame, string path)> screenshots = new();
    /// <summary>The frame after which the run ends (the exit command, else the last stamped frame).</summary>
    public int lastFrame;
    public bool hasExit;

    public static InputScript Parse(string text, string baseDirectory)
    {
        var s = new InputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            // The cut comes before the split, so a # ends the line anywhere, even inside a file
            // name.
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space, which also drops the carriage return
            // left by Windows line ends.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string where = $"line {n + 1}";
            // NumberStyles.None refuses signs, so -1 fails to parse; 0 parses and is caught by the
            // range check.
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{where}: a line starts with its frame number (1 or more)");
            if (parts.Length < 2) throw new FormatException($"{where}: a command follows the frame number");
            string cmd = parts[1].ToLowerInvariant();
            string[] args = parts[2..];
            switch (cmd)
            {
                case "down": case "up": case "move":
                {
                    if (args.Length < 2 || args.Length > (cmd == "move" ? 2 : 3)) throw new FormatException($"{where}: {cmd} takes X Y{(cmd == "move" ? "" : " [button]")}");
                    var p = new Vector2(Number(args[0], where), Number(args[1], where));
                    int button = 0;
                    // A minus sign already fails the parse, so only the upper bound needs
                    // checking.
                    if (args.Length == 3 && (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out button) || button > 2))
                        throw new FormatException($"{where}: the button is 0, 1 or 2");
                    var kind = cmd == "down" ? InputEventKind.PointerDown : cmd == "up" ? InputEventKind.PointerUp : InputEventKind.PointerMove;
                    s.events.Add(new InputEvent(frame, kind, p, button));
                    break;
                }
                case "key": case "keydown": case "keyup":
                {
                    // Enum.TryParse also takes digits, so 999 would parse; IsDefined rejects it.
                    // None and Count are defined values and need their own test.
                    if (args.Length != 1 || !Enum.TryParse<Key>(args[0], true, out var key) || key is Key.None or Key.Count || !Enum.IsDefined(key))
                        throw new FormatException($"{where}: {cmd} takes one key name such as Escape, Space, LeftControl, A, Alpha1");
                    var kind = cmd == "key" ? InputEventKind.KeyPress : cmd == "keydown" ? InputEventKind.KeyDown : InputEventKind.KeyUp;
                    s.events.Add(new InputEvent(frame, kind, key: key));
                    break;
                }
                case "screenshot":
                    if (args.Length != 1) throw new FormatException($"{where}: screenshot takes one file name (no spaces)");
                    // A relative name lands under baseDirectory; a rooted path replaces it.
                    s.screenshots.Add((frame, Path.GetFullPath(Path.Combine(baseDirectory, args[0]))));
                    break;
                case "close": s.events.Add(new InputEvent(frame, InputEventKind.Close)); break;
                case "focus": s.events.Add(new InputEvent(frame, InputEventKind.Focus)); break;
                case "blur": s.events.Add(new InputEvent(frame, InputEventKind.Blur)); break;
                case "pause": s.events.Add(new InputEvent(frame, InputEventKind.Pause)); break;
                case "resume": s.events.Add(new InputEvent(frame, InputEventKind.Resume)); break;
                case "exit":
                    // The first exit overrides whatever frame was reached so far, and later ones
                    // can only lower it: after "50 up", "40 exit" gives 40 and "45 exit" leaves it
                    // there.
                    if (!s.hasExit || frame < s.lastFrame) s.lastFrame = frame;
                    s.hasExit = true;
                    continue;
                default:
                    throw new FormatException($"{where}: unknown command '{parts[1]}'");
            }
            // Without an exit the highest stamp wins, whatever the line order.
            if (!s.hasExit) s.lastFrame = Math.Max(s.lastFrame, frame);
        }
        // A script with no commands still runs one frame.
        if (!s.hasExit) s.lastFrame = Math.Max(1, s.lastFrame);
        return s;
    }

    static float Number(string t, string where)
    {
        // Signs and exponents are accepted, so positions may be negative; the finite check turns
        // away NaN and infinity, which parse as floats.
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"{where}: '{t}' is not a number");
        return v;
    }
}
