/*
 * Checks the desktop program's input and start-up code inside the test process, with no child
 * process started. Most tests hand literal values to a static method and compare what comes back:
 * window positions through InputMapping, script text through InputScript.Parse, arguments through
 * AppOptions.Parse, and the parsed options on to Program.ReplaySeedOf. The last test instead steps
 * a TestWorld holding the demo scene and inspects the overlay quads it hands over for drawing.
 */
using System.Numerics;
using Kestrel.Raylib;
using Stillshot.App;

namespace Kestrel.Render.Tests;

public class ProgramTests
{
    /// <summary>
    /// The y axis flips and both axes scale by drawable size over window size. In the high-DPI row,
    /// x is 100 * 2 = 200 and y is (960 - 200) * 2 = 1520.
    /// </summary>
    [Theory]
    // window position (top-left origin), window size, drawable size → game pixels (bottom-left origin)
    [InlineData(0f, 0f, 540f, 960f, 540f, 960f, 0f, 960f)]
    [InlineData(100f, 200f, 540f, 960f, 540f, 960f, 100f, 760f)]
    [InlineData(270f, 960f, 540f, 960f, 540f, 960f, 270f, 0f)]
    [InlineData(100f, 200f, 540f, 960f, 1080f, 1920f, 200f, 1520f)]   // high-DPI: two pixels per window unit
    [InlineData(300f, 100f, 800f, 600f, 800f, 600f, 300f, 500f)]      // after a resize
    public void MouseMapsToGamePixels(float wx, float wy, float ww, float wh, float rw, float rh, float gx, float gy)
    {
        var g = InputMapping.ToGamePixels(new Vector2(wx, wy), new Vector2(ww, wh), new Vector2(rw, rh));
        Assert.Equal(new Vector2(gx, gy), g);
        // The way back must undo the mapping exactly. The rows scale by 1 or 2, so float rounding
        // does not disturb the equality.
        Assert.Equal(new Vector2(wx, wy), InputMapping.ToWindowPosition(g, new Vector2(ww, wh), new Vector2(rw, rh)));
    }

    [Fact]
    public void EveryEngineKeyHasAWindowKey()
    {
        // The check runs one way: an engine key missing from the table fails, while two entries
        // for the same key collapse in the set and pass. None and Count are exempt, so a new Key
        // member needs an entry in InputMapping.Keys.
        var mapped = InputMapping.Keys.Select(k => k.key).ToHashSet();
        foreach (Key k in Enum.GetValues<Key>())
            if (k is not (Key.None or Key.Count)) Assert.Contains(k, mapped);
    }

    [Fact]
    public void ScriptsParseToFrameStampedEvents()
    {
        var s = InputScript.Parse("""
            # aim and shoot
            3 down 270 480
            4 move 280.5 490
            5 up 280.5 490 1
            6 key Escape
            7 keydown leftcontrol
            8 keyup LeftControl
            9 screenshot shots/a.png   # next to the script
            10 close
            11 pause
            11 Resume
            12 exit
            20 down 1 1
            """, "/tmp/scripts");
        // The screenshot and exit lines leave no event here; they show up in screenshots and
        // lastFrame instead. Key and command names match in any letter case, and the event at
        // frame 20 stays listed although the run exits at 12.
        Assert.Equal(new[]
        {
            new InputEvent(3, InputEventKind.PointerDown, new Vector2(270, 480)),
            new InputEvent(4, InputEventKind.PointerMove, new Vector2(280.5f, 490)),
            new InputEvent(5, InputEventKind.PointerUp, new Vector2(280.5f, 490), 1),
            new InputEvent(6, InputEventKind.KeyPress, key: Key.Escape),
            new InputEvent(7, InputEventKind.KeyDown, key: Key.LeftControl),
            new InputEvent(8, InputEventKind.KeyUp, key: Key.LeftControl),
            new InputEvent(10, InputEventKind.Close),
            new InputEvent(11, InputEventKind.Pause),
            new InputEvent(11, InputEventKind.Resume),
            new InputEvent(20, InputEventKind.PointerDown, new Vector2(1, 1)),
        }, s.events);
        Assert.Equal((9, "/tmp/scripts/shots/a.png"), s.screenshots.Single());
        // An exit line sets the last frame even when later lines exist, here 12 rather than 20.
        // Without one, the highest frame in the script counts, as in the 4 below.
        Assert.Equal(12, s.lastFrame);
        Assert.Equal(4, InputScript.Parse("2 move 1 1\n4 key A\n", "/").lastFrame);
    }

    [Theory]
    [InlineData("down 1 2", "frame number")]
    [InlineData("0 down 1 2", "frame number")]
    [InlineData("3 down 1", "down takes")]
    [InlineData("3 down 1 2 7", "button")]
    [InlineData("3 move x 2", "not a number")]
    [InlineData("3 key Hyper", "key name")]
    [InlineData("3 screenshot", "screenshot takes")]
    [InlineData("3 jump", "unknown command")]
    public void BadScriptLinesAreReportedWithTheirLine(string line, string message)
    {
        // A valid line goes first, so the reported number must be 2: lines count from 1. Frames
        // count from 1 as well, which is why "0 down 1 2" is refused.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("1 move 0 0\n" + line, "/"));
        Assert.StartsWith("line 2:", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "window")]
    [InlineData(new[] { "--size", "10x10" }, "--size")]
    [InlineData(new[] { "--fly" }, "unknown option")]
    public void BadOptionsAreRefused(string[] args, string message)
    {
        // A refusal is a null result plus a message, not an exception, so callers must test for
        // null before using the options.
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void TheHelpListsTheControlsAndSaysFramesCountInWindowRunsToo()
    {
        var help = AppOptions.Usage;
        foreach (var control in new[] { "mouse", "press, drag and release", "Space", "Escape", "F11", "closing the window" })
            Assert.Contains(control, help);
        // The match is literal, column spacing included, so realigning the help text breaks this
        // test.
        Assert.Contains("--frames N           run N frames, then quit (window runs too", help);
        Assert.DoesNotContain("(with --headless or --screenshot)", help);
    }

    [Fact]
    public void OptionsParse()
    {
        var o = AppOptions.Parse(new[] { "--data-dir", "d", "--headless", "--frames", "5", "--scene", "2", "--editor", "--size", "600x800" }, out _)!;
        Assert.Equal(("d", true, 5, 2, true, 600, 800), (o.dataDir, o.headless, o.frames, o.scene, o.editor, o.width, o.height));
        Assert.False(o.timing);
        Assert.True(AppOptions.Parse(new[] { "--timing" }, out _)!.timing);
    }

    [Theory]
    [InlineData(new[] { "--script", "s.txt" }, true)]
    [InlineData(new[] { "--screenshot", "a.png" }, true)]
    [InlineData(new[] { "--headless", "--script", "s.txt" }, true)]
    [InlineData(new string[0], false)]
    public void ReplayedRunsDrawTheHeadlessHostsRandomNumbers(string[] args, bool seeded)
    {
        // a roulette spun by a script lands on the same section in the window as headless
        var seed = Program.ReplaySeedOf(AppOptions.Parse(args, out _)!);
        // A script or a screenshot makes a run a replay with the fixed seed, headless or not. A
        // plain run gets null, meaning no fixed seed.
        Assert.Equal(seeded ? HeadlessHost.ReplaySeed : null, seed);
    }

    [Fact]
    public void TheDemoSceneRunsHeadlessWithItsLabelOnTop()
    {
        using var w = new TestWorld(DemoScene.CreateCatalog(extraShapes: 8));
        w.engine.StartAt(0);
        DrawList2D? labels = null;
        // The handler runs at each draw and overwrites the variable, so after the steps it holds
        // the last overlay list of the latest frame drawn.
        w.host.platform.onDraw = e => labels = e.Overlays.lists.LastOrDefault();
        w.Step(2);
        // Four renderers belong to the scene itself and eight come from extraShapes.
        Assert.Equal(4 + 8, RenderModule.Of(w.engine).renderers.Count);
        Assert.Same(Camera.main, w.engine.FindFirst<Camera>());
        Assert.NotNull(RenderSettings.sun);
        // one quad per visible character, centred near the top of the screen
        Assert.Equal(DemoScene.Title.Count(c => c != ' '), labels!.quads.Count);
        // Both x corners of each quad go in, so the mean of the smallest and largest is the middle
        // of the whole label. It must lie within 2 pixels of 270, half of a 540-pixel width.
        var xs = labels.quads.SelectMany(q => new[] { q.p0.X, q.p1.X }).ToArray();
        Assert.InRange((xs.Min() + xs.Max()) / 2, 268f, 272f);
        Assert.All(labels.quads, q => Assert.InRange(q.p0.Y, 900f, 960f));
        Assert.Empty(w.log.errors);
    }
}
