/*
 * Turns the argument array into one object of plain fields, in a single pass from left to right.
 * Parse stops at the first mistake and returns null with a one-line message; Program.Main then
 * prints that message and Usage to the error output and ends with exit code 2. Only the form of a
 * value is checked here: whether a script can be read, a folder can be made or a scene exists is
 * found out later by Program. Options that are not given keep their field's initial value, and
 * null marks the ones whose default is chosen elsewhere.
 */
using System.Globalization;

namespace Stillshot.App;

/// <summary>The program's command line.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// Null until given; Program.Main then puts the default data directory in its place.
    /// </summary>
    public string? dataDir;
    public bool headless;
    /// <summary>
    /// Null is kept apart from a number because Program.RunOptionsOf tests for it: a screenshot
    /// without a frame count waits for the settled picture instead of a fixed frame.
    /// </summary>
    public int? frames;
    public string? screenshot;
    public string? script;
    /// <summary>
    /// Has no upper check here, as the build list is not known yet; Program.Start refuses an index
    /// at or past its count.
    /// </summary>
    public int scene;
    public bool editor;
    public bool exitOnStage;
    public bool timing;
    /// <summary>
    /// Used by headless runs too, which pass the size to their host.
    /// </summary>
    public int width = 540, height = 960;
    public bool help;

    /// <summary>
    /// Goes to standard output for --help and to the error output after a mistake. The 300 frames
    /// and 540x960 are typed in by hand, so a change to Program.DefaultHeadlessFrames or to the
    /// size fields must be repeated here.
    /// </summary>
    public const string Usage = """
        usage: Stillshot [options]
          --data-dir DIR       folder of the saved progress and the log (default: $XDG_DATA_HOME/stillshot,
                               else ~/.local/share/stillshot)
          --headless           run with no window and no sound at a fixed frame time (300 frames unless --frames)
          --frames N           run N frames, then quit (window runs too; default: until the window is closed,
                               300 headless, the script's end with --script, a settled picture with --screenshot)
          --screenshot FILE    draw at a fixed frame time and write a PNG, then quit: with --frames N the Nth
                               frame, else the first frame after the start-up and its fade; exits 1 when the
                               file cannot be written
          --script FILE        replay frame-stamped input, screenshots and exit from FILE (see docs/input-scripts.md)
          --scene N            start at build scene N instead of 0 (development)
          --size WxH           window size in pixels (default 540x960)
          --editor             run as in the editor (development paths and checks)
          --exit-on-stage      quit once the first stage scene's first frame is drawn (headless: reached),
                               printing the milliseconds since the process started (start-up timing)
          --timing             write the milliseconds since the process started at each step of the
                               start and after each of the first frames to the error output
          -h, --help           show this text

        controls (in the window):
          mouse                press, drag and release act as a finger on the touch screen: click the field
                               to start a stage; hold the red shoot button to raise the scope, drag to aim
                               and release to fire; drag the field without the scope to look around; in a
                               race press on your runner and drag to pull it; click the buttons of the
                               screens (NEXT goes on to the next stage; the gear, the wheel and the bottom
                               bar open the settings, the roulette and the chest)
          right button         closes the settings view
          Space                starts a stage from its tap-to-start screen, as a click on the field does
          Escape               the back key: closes the settings view, or a caution or rate-the-app screen
                               when one is shown
          F11                  switches borderless fullscreen on and off
          closing the window   quits (progress is stored as it is made); Ctrl+C in the terminal closes it the same way

        exit codes: 0 done, 1 a failure during the run (a screenshot not written), 2 a bad option,
        script or scene, 3 no usable window (no display, no OpenGL)
        """;

    /// <summary>Parses the arguments; on a mistake returns empty and a message.</summary>
    public static AppOptions? Parse(string[] args, out string error)
    {
        var o = new AppOptions();
        error = "";
        // A repeated option overwrites the earlier one: "--frames 10 --frames 20" leaves 20.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read again as an option: for
            // "--frames 60" at i = 0 it returns args[1] and leaves i at 1, and the loop goes on at
            // 2. Returns null when the option is the last argument.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                // Help does not end the pass, so a mistake further along still wins over it.
                case "-h": case "--help": o.help = true; break;
                case "--headless": o.headless = true; break;
                case "--editor": o.editor = true; break;
                case "--exit-on-stage": o.exitOnStage = true; break;
                case "--timing": o.timing = true; break;
                case "--data-dir":
                    o.dataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--script":
                    o.script = Value();
                    if (string.IsNullOrWhiteSpace(o.script)) { error = "--script needs a file name"; return null; }
                    break;
                case "--frames":
                    // NumberStyles.None lets only digits through, so "-5", "+5" and "1,000" fail,
                    // as do a number too large for an int and a missing value (null); all share
                    // this message.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1) { error = "--frames needs a whole number of at least 1"; return null; }
                    o.frames = f;
                    break;
                case "--scene":
                    // Zero is valid here, and a negative index cannot get past the digits-only
                    // parse.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)) { error = "--scene needs a build index (0, 1, ...)"; return null; }
                    o.scene = s;
                    break;
                case "--size":
                    var v = Value() ?? "";
                    // Only a lower-case x separates: "540x960" gives two parts, "540X960" one and
                    // "1x2x3" three.
                    var parts = v.Split('x');
                    // The length test comes first because it guards parts[1]. The parse writes
                    // straight into the fields, which leaves no bad size behind, since a failure
                    // drops the whole object.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.width) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.height)
                        || o.width < 64 || o.height < 64 || o.width > 8192 || o.height > 8192)
                    { error = "--size needs WIDTHxHEIGHT, each 64..8192"; return null; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Pairs of options are compared only after the loop, so their order on the command line
        // does not matter.
        if (o.headless && o.screenshot != null) { error = "--screenshot needs the window; leave out --headless"; return null; }
        if (o.screenshot != null && o.script != null) { error = "use either --screenshot or --script (a script can take screenshots itself)"; return null; }
        return o;
    }
}
