/*
 * Times an engine's UI work over a grid of images and labels on a platform with no display. Run
 * builds the scene once, warms it up, then passes the same engine through Measure three times: at
 * rest, with the pointer moving, and with content changing. The per-frame callbacks act before
 * each RunFrame, either by writing PointerPlatform's pointer, which SampleInput hands to the
 * engine, or by editing one label and one fill. Whole-frame time comes from the benchmark's clock,
 * while the split between layout, dispatch and drawing is read from UiModule's lastFrame after
 * every frame.
 */
using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Bench;

/// <summary>
/// A canvas of 300 graphics (150 images and 150 labels in a grid of cells with buttons) with the
/// pointer over it: per frame, the UI's layout and event dispatch, its drawing, and the bytes
/// allocated — still, with the pointer moving, and with a label and a fill changing every frame.
/// </summary>
sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI pass: 300 graphics (images and labels), layout, dispatch and draw lists";

    /// <summary>
    /// Each cell adds one image and one label, so 150 cells make the 300 graphics that Description
    /// states as fixed text; change both together.
    /// </summary>
    const int Cells = 150;

    public void Run(string[] args)
    {
        var platform = new PointerPlatform(1080, 1920);
        using var engine = Engine.Create(new EngineOptions { platform = platform, randomSeed = 1 });
        var canvasObj = SceneObject.CreateUi("Canvas");
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1024, 2048);
        canvasObj.AddComponent<GraphicRaycaster>();

        var gridObj = SceneObject.CreateChild(canvasObj, "Grid", true);
        var gridRect = gridObj.rectTransform!;
        gridRect.anchorMin = Vector2.Zero;
        gridRect.anchorMax = Vector2.One;
        gridRect.sizeDelta = Vector2.Zero;
        var grid = gridObj.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 10;
        grid.cellSize = new Vector2(96, 100);
        grid.spacing = new Vector2(6, 6);
        grid.padding = new RectOffset(10, 10, 20, 20);

        Image? fill = null;
        Label? changing = null;
        for (int i = 0; i < Cells; i++)
        {
            var cell = SceneObject.CreateChild(gridObj, "Cell" + i, true);
            var img = cell.AddComponent<Image>();
            img.color = new Color(0.2f + i % 5 * 0.1f, 0.4f, 0.8f, 1);
            // Every third cell, from 0 to 147, is a button, 50 in all.
            if (i % 3 == 0) cell.AddComponent<Button>();
            // Cell 7 is kept for the changing pass, which rewrites its fill amount every frame.
            if (i == 7)
            {
                img.type = Image.Type.Filled;
                img.fillMethod = Image.FillMethod.Radial360;
                fill = img;
            }
            var labelObj = SceneObject.CreateChild(cell, "Label", true);
            var lr = labelObj.rectTransform!;
            lr.anchorMin = Vector2.Zero;
            lr.anchorMax = Vector2.One;
            lr.sizeDelta = Vector2.Zero;
            var label = labelObj.AddComponent<Label>();
            label.fontSize = 22;
            label.alignment = TextAlignment.Center;
            label.color = Color.white;
            label.text = i % 4 == 0 ? "Côte " + i : "Item " + i;
            label.raycastTarget = false;
            if (i == 12) changing = label;
        }

        var ui = UiModule.current;
        var pointer = new Vector2(540, 960);
        platform.pointer = pointer;
        for (int i = 0; i < 2000; i++) engine.RunFrame(1f / 60f); // warm up: glyphs, meshes, JIT, list growth

        var still = Measure(engine, ui, 3000, null);
        // The path stays on the 1080x1920 screen: x runs within 540 ± 400 (140 to 940) and y
        // within 960 ± 700 (260 to 1660).
        var moving = Measure(engine, ui, 3000, frame =>
            platform.pointer = pointer + new Vector2(MathF.Sin(frame * 0.05f) * 400, MathF.Cos(frame * 0.03f) * 700));
        // Back to the centre, so that the next pass measures changing content without pointer
        // movement.
        platform.pointer = pointer;
        // Built before measuring, so that joining strings adds nothing to the bytes counted per
        // frame. Neighbouring entries differ, so the label gets a new text each frame: frame 65
        // takes entry 1, "Gold 37".
        var texts = Enumerable.Range(0, 64).Select(i => "Gold " + i * 37).ToArray();
        var change = Measure(engine, ui, 3000, frame =>
        {
            changing!.text = texts[frame % texts.Length];
            // Climbs from 0 to 0.99 in steps of 0.01 and then starts again; frame 250 gives 0.5.
            fill!.fillAmount = frame % 100 / 100f;
        });

        // Both counts describe one frame only, the last of the changing pass.
        int graphics = ui.lastFrame.graphics;
        int quads = ui.lastFrame.quads;
        Program.Figure("graphics", graphics);
        Program.Figure("quads drawn per frame", quads);
        Program.Figure("still: time per frame ms", still.frameMs);
        Program.Figure("still: UI draw ms per frame", still.drawMs);
        Program.Figure("still: bytes allocated per frame", still.bytes);
        Program.Figure("moving pointer: layout and dispatch ms per frame", moving.layoutDispatchMs);
        Program.Figure("moving pointer: bytes allocated per frame", moving.bytes);
        Program.Figure("a label and a fill changing: UI draw ms per frame", change.drawMs);
        Program.Figure("a label and a fill changing: layout and dispatch ms per frame", change.layoutDispatchMs);
        Program.Figure("a label and a fill changing: bytes allocated per frame", change.bytes);
        Program.Figure("layout and dispatch ms per frame", still.layoutDispatchMs);
    }

    readonly record struct Result(double frameMs, double layoutDispatchMs, double drawMs, double bytes);

    /// <summary>
    /// Returns averages per frame, so frames must be above zero. The callback's own time and
    /// allocations count towards frameMs and bytes.
    /// </summary>
    static Result Measure(Engine engine, UiModule ui, int frames, Action<int>? perFrame)
    {
        // Sixty unmeasured frames let the new pattern settle; the callback's index then starts
        // again from 0.
        for (int i = 0; i < 60; i++) { perFrame?.Invoke(i); engine.RunFrame(1f / 60f); }
        // Clears garbage left by earlier passes, so that collecting it is less likely to fall
        // inside the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double layoutDispatch = 0, draw = 0;
        // Counts allocations of the calling thread only; work on other threads would not show.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Program.Now();
        for (int i = 0; i < frames; i++)
        {
            perFrame?.Invoke(i);
            engine.RunFrame(1f / 60f);
            var s = ui.lastFrame;
            layoutDispatch += s.eventsMs + s.layoutMs;
            draw += s.drawMs;
        }
        long t1 = Program.Now();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        return new Result(Program.Ms(t0, t1) / frames, layoutDispatch / frames, draw / frames, (bytes1 - bytes0) / (double)frames);
    }
}

/// <summary>A display-less platform whose mouse pointer the benchmark moves directly.</summary>
sealed class PointerPlatform : IPlatform
{
    double clock;
    public Vector2 pointer;

    public PointerPlatform(int width, int height) { screenWidth = width; screenHeight = height; }

    public int screenWidth { get; }
    public int screenHeight { get; }
    public float dpi => 0;
    public double realtime => clock;
    public bool hasDisplay => false;

    /// <summary>
    /// Time advances by a fixed step per poll, whatever the machine's speed: 60 polls make one
    /// second.
    /// </summary>
    public void PollEvents(PlatformEvents events) => clock += 1.0 / 60.0;
    public void SampleInput(InputState input, int frame) => input.mousePosition = pointer;
    public void DrawFrame(Engine engine) { }
    public void PresentFrame(Engine engine) { }
    public void Shutdown() { }
}
