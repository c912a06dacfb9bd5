using System.Diagnostics;
using System.Numerics;

namespace Kestrel.UI;

/// <summary>Timings and counts of the UI's last frame.</summary>
public struct UiFrameStats
{
    /// <summary>Phase 1: canvas placement, layout and pointer dispatch, in milliseconds.</summary>
    public double eventsMs;
    /// <summary>Phase 8: fades, scroll views, canvas placement and layout, in milliseconds.</summary>
    public double layoutMs;
    /// <summary>Phase 8: meshes, screen quads and draw lists, in milliseconds.</summary>
    public double drawMs;
    public int canvases, graphics, quads, meshRebuilds, quadRebuilds, listRebuilds, layoutRuns;
}

/// <summary>
/// The UI pass of the engine (one per engine, made on first use). In phase 1 it places the root
/// canvases, runs pending layout and lets the <see cref="EventSystem"/> dispatch pointer events.
/// In its before-draw step (phase 8) it advances colour fades and scroll views, places the root
/// canvases again, lays out what is marked dirty, rebuilds the meshes of changed graphics, turns
/// them into screen quads and submits one <see cref="DrawList2D"/> per root canvas to
/// <see cref="Engine.Overlays"/>. A frame in which nothing changed reuses every mesh, quad and
/// draw list and allocates nothing.
/// <para>The module is split by phase: this file holds the frame steps and the node scan that
/// drawing and pointer rays share; <c>UiModule.Placement.cs</c> places root canvases and converts
/// between rectangles and the screen; <c>.Drawing.cs</c> builds the draw lists; <c>.Rays.cs</c>
/// casts pointer rays.</para>
/// </summary>
public sealed partial class UiModule : EngineModule
{
    internal readonly List<Canvas> canvases = new();
    internal readonly List<Graphic> fades = new();
    internal readonly List<ScrollRect> scrollRects = new();
    internal readonly List<LayoutGroup> layoutGroups = new();
    internal readonly List<GraphicRaycaster> raycasters = new();
    readonly List<RaycastResult> canvasHits = new();

    public UiModule() { eventSystem = new EventSystem(this); }

    /// <summary>The running engine's UI pass.</summary>
    public static UiModule current => Engine.Current.GetModule<UiModule>();

    public EventSystem eventSystem { get; }

    /// <summary>Timings and counts of the last frame.</summary>
    public UiFrameStats lastFrame;
    UiFrameStats stats;

    /// <summary>The UI's content file type: TrueType fonts (".ttf").</summary>
    internal static void AddFileLoaders()
    {
        ContentCatalog.RegisterFileLoader(".ttf", (name, path) => Font.FromFile(path));
    }

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---------------- the frame ----------------

    protected internal override void EarlyFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        stats = default;
        UpdateCanvases();
        eventSystem.Process();
        stats.eventsMs = Ms(t0);
    }

    protected internal override void BeforeDraw()
    {
        long t0 = Stopwatch.GetTimestamp();
        var time = engine.Time;
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var g = fades[i];
            if (!g.StepFade(time.deltaTime, time.unscaledDeltaTime)) fades.RemoveAt(i);
        }
        for (int i = 0; i < scrollRects.Count; i++)
        {
            var s = scrollRects[i];
            if (s.isLive)
            {
                try { s.LateStep(); }
                catch (Exception ex) { Log.Exception(ex, s.sceneObject); }
            }
        }
        UpdateCanvases();
        long t1 = Stopwatch.GetTimestamp();
        stats.layoutMs = Ms(t0);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isLive || c.ParentCanvas() != null) continue;
            try { DrawCanvas(c); }
            catch (Exception ex) { Log.Exception(ex, c.sceneObject); }
        }
        stats.drawMs = Ms(t1);
        lastFrame = stats;
    }

    static double Ms(long from) => (Stopwatch.GetTimestamp() - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Places every root canvas and runs pending layout.</summary>
    internal void UpdateCanvases()
    {
        for (int i = 0; i < canvases.Count; i++) UpdateRoot(canvases[i]);
        RunLayout();
    }

    internal void RunLayout()
    {
        // a layout may resize children that are layout groups themselves: a few passes settle it
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            for (int i = 0; i < layoutGroups.Count; i++)
            {
                var g = layoutGroups[i];
                if (!g.isLive || !g.NeedsLayout()) continue;
                try { g.ApplyLayout(); }
                catch (Exception ex) { Log.Exception(ex, g.sceneObject); }
                stats.layoutRuns++;
                any = true;
            }
            if (!any) break;
        }
    }

    // ---------------- one node, as drawing and rays see it ----------------

    /// <summary>What the draw walk and the ray walk read from one node of a canvas.</summary>
    struct UiNode
    {
        /// <summary>Inactive, or a disabled nested canvas: nothing at or below it is drawn or hit.</summary>
        public bool hidden;
        /// <summary>The node's graphic (the first one on the object), if any.</summary>
        public Graphic? graphic;
        /// <summary>Canvas-group alpha for this node and below.</summary>
        public float alpha;
        /// <summary>Whether canvas groups let this node and below take rays.</summary>
        public bool blocks;
        /// <summary>False when a mask hides its own graphic.</summary>
        public bool showGraphic;
    }

    /// <summary>
    /// The one scan of a node's components: its graphic, the canvas groups that change alpha and
    /// ray blocking (from the values above it), a mask that hides its graphic, and whether the node
    /// hides its subtree.
    /// </summary>
    static UiNode ScanNode(Transform t, bool root, float alpha, bool blocks)
    {
        var node = new UiNode { alpha = alpha, blocks = blocks, showGraphic = true };
        var o = t.owner;
        if (!root && !o._activeSelf) { node.hidden = true; return node; }
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic gg:
                    if (node.graphic == null) node.graphic = gg;
                    break;
                case CanvasGroup cg when cg.isLive:
                    node.alpha = cg.ignoreParentGroups ? cg._alpha : node.alpha * cg._alpha;
                    node.blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : node.blocks && cg.blocksRaycasts;
                    break;
                case Canvas nested when !root && !nested.isLive:
                    node.hidden = true; // a disabled canvas hides its subtree
                    return node;
                case Mask m when m.isLive:
                    node.showGraphic = m.showMaskGraphic;
                    break;
            }
        }
        return node;
    }
}
