/*
 * Drives the UI through a frame: EarlyFrame places root canvases, settles layout and dispatches
 * pointer events, and BeforeDraw repeats placement after fades and scrolling, then draws.
 * DrawCanvas walks the transform tree depth first, handing alpha and clip down by value, while
 * DrawGraphic refreshes each graphic's mesh and screen quads. Caching rests on version counters:
 * placement or camera changes raise a canvas's spaceVersion, rebuilt quads raise a graphic's
 * drawVersion, and CanvasDrawState compares those with the previous walk. The walks keep their
 * context in instance fields, so they must not be nested or run in parallel. RaycastCanvas makes a
 * similar walk to find what lies under a point.
 */
using System.Diagnostics;
using System.Numerics;

namespace Kestrel.UI;

/// <summary>What one canvas drew last frame (kept to tell whether its draw list must be rebuilt).</summary>
internal sealed class CanvasDrawState
{
    /// <summary>
    /// Survives from frame to frame; DrawCanvas refills it only when the entries, their versions or
    /// the clips differ from the last walk.
    /// </summary>
    public readonly DrawList2D list = new();
    /// <summary>
    /// entries[i] belongs to versions[i], and previous[i] to previousVersions[i]; the pairs must be
    /// filled, cleared and swapped together.
    /// </summary>
    public List<Graphic> entries = new(), previous = new();
    public List<int> versions = new(), previousVersions = new();
    public readonly List<Rect> clips = new();
    /// <summary>
    /// A start value far from ordinary version counts, so that the first TrackCamera call records
    /// the camera as changed.
    /// </summary>
    public int cameraVersion = int.MinValue;
    public Rect cameraRect;
    public float cameraFov, cameraSize;
    public bool cameraOrtho;

    /// <summary>
    /// Exchanges references instead of copying, so both pairs of lists keep their capacity. The
    /// stale lists that become current are cleared at the start of the next walk.
    /// </summary>
    public void Swap()
    {
        (entries, previous) = (previous, entries);
        (versions, previousVersions) = (previousVersions, versions);
    }
}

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
/// </summary>
public sealed class UiModule : EngineModule
{
    internal readonly List<Canvas> canvases = new();
    internal readonly List<Graphic> fades = new();
    /// <summary>
    /// The loops over these lists check isLive themselves, so an entry may be present while its
    /// component is disabled.
    /// </summary>
    internal readonly List<ScrollRect> scrollRects = new();
    internal readonly List<LayoutGroup> layoutGroups = new();
    internal readonly List<GraphicRaycaster> raycasters = new();
    /// <summary>
    /// Scratch list of RaycastCanvas, kept to avoid an allocation per cast and emptied before and
    /// after use.
    /// </summary>
    readonly List<RaycastResult> canvasHits = new();

    public UiModule() { eventSystem = new EventSystem(this); }

    /// <summary>The running engine's UI pass.</summary>
    public static UiModule current => Engine.Current.GetModule<UiModule>();

    public EventSystem eventSystem { get; }

    /// <summary>Timings and counts of the last frame.</summary>
    public UiFrameStats lastFrame;
    /// <summary>
    /// Collects the running frame's figures: reset in EarlyFrame, published to lastFrame at the end
    /// of BeforeDraw. Readers of lastFrame thus see a finished frame, with layoutRuns summed over
    /// both phases.
    /// </summary>
    UiFrameStats stats;

    /// <summary>The UI's content file type: TrueType fonts (".ttf").</summary>
    internal static void AddFileLoaders()
    {
        ContentCatalog.RegisterFileLoader(".ttf", (name, path) => Font.FromFile(path));
    }

    /// <summary>
    /// The Contains test keeps a canvas registered twice from being placed and drawn twice.
    /// </summary>
    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---------------- the frame ----------------

    protected internal override void EarlyFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        stats = default;
        // Must come before the event dispatch, so that pointer hits are tested against rectangles
        // that fit the current screen size and layout.
        UpdateCanvases();
        eventSystem.Process();
        stats.eventsMs = Ms(t0);
    }

    protected internal override void BeforeDraw()
    {
        long t0 = Stopwatch.GetTimestamp();
        var time = engine.Time;
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the fade after each removed one. StepFade returning false ends the entry.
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
                // Caught per scroll view, so that one failing view neither stops the others nor
                // prevents the frame from being drawn.
                try { s.LateStep(); }
                catch (Exception ex) { Log.Exception(ex, s.sceneObject); }
            }
        }
        // Placed after fades and scrolling so that rectangles moved or marked dirty by those steps
        // are settled before any mesh is built from them.
        UpdateCanvases();
        long t1 = Stopwatch.GetTimestamp();
        stats.layoutMs = Ms(t0);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A canvas with a parent canvas is reached by the walk of its root; drawing it here
            // too would show it twice.
            if (!c.isLive || c.ParentCanvas() != null) continue;
            try { DrawCanvas(c); }
            catch (Exception ex) { Log.Exception(ex, c.sceneObject); }
        }
        stats.drawMs = Ms(t1);
        lastFrame = stats;
    }

    /// <summary>
    /// Stopwatch ticks have a machine-dependent length, hence the division by Frequency;
    /// multiplying by 1000.0 first keeps the fraction of a millisecond.
    /// </summary>
    static double Ms(long from) => (Stopwatch.GetTimestamp() - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Places every root canvas and runs pending layout.</summary>
    internal void UpdateCanvases()
    {
        // Roots go first because layout groups below them may depend on the canvas size set here.
        for (int i = 0; i < canvases.Count; i++) UpdateRoot(canvases[i]);
        RunLayout();
    }

    /// <summary>
    /// Stops at the first pass that finds nothing to do, and after four passes at the latest, so
    /// groups that keep dirtying each other cannot hang the frame. Whatever is still dirty then
    /// waits for the next call.
    /// </summary>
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
                // Reached after a failed ApplyLayout as well, so the count holds attempts, and a
                // group that throws and stays dirty is tried again in the next pass.
                stats.layoutRuns++;
                any = true;
            }
            if (!any) break;
        }
    }

    // ---------------- canvas placement ----------------

    /// <summary>Sizes and places a root canvas for the screen (or its camera's view).</summary>
    internal void UpdateRoot(Canvas c)
    {
        if (!c.isLive) return;
        var rt = c.rectTransform;
        if (rt == null)
        {
            // The flag limits this to one log entry per canvas, since placement runs at least
            // twice a frame.
            if (!c.warnedNoRect) Log.Error("A canvas needs a UI rectangle (create its object with SceneObject.CreateUi)", c.sceneObject);
            c.warnedNoRect = true;
            return;
        }
        if (c.ParentCanvas() != null) return;
        var mode = c.renderMode;
        var cam = c.worldCamera;
        var screen = engine.Platform;
        var full = new Rect(0, 0, screen.screenWidth, screen.screenHeight);
        // A world-space canvas keeps the pose and size given by the scene. Its dependence on the
        // camera is followed by TrackCamera instead of worldToScreen.
        if (mode == RenderMode.WorldSpace)
        {
            c.area = full;
            return;
        }
        var area = mode == RenderMode.ScreenSpaceCamera && cam != null ? cam.pixelRect : full;
        var scaler = c.owner.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.isLive) c._scaleFactor = scaler.ComputeScaleFactor(area.size);
        // A zero, negative, infinite or NaN scale falls back to 1, which protects the division
        // below and the pose.
        float sf = c._scaleFactor > 0 && float.IsFinite(c._scaleFactor) ? c._scaleFactor : 1f;
        // Canvas units are pixels divided by the scale: an area of 1920 x 1080 at scale 1.5 gives
        // a canvas of 1280 x 720. An empty area gives size zero.
        var size = area.width > 0 && area.height > 0 ? area.size / sf : Vector2.Zero;

        // With both anchors at the same point, sizeDelta is the size itself whatever the parent
        // measures, and the centred pivot lets the position below be the centre of the area.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;

        Vector3 pos;
        Quaternion rot;
        float worldScale;
        // Without a camera one world unit is one pixel: the canvas is centred on the area and
        // scaled by sf, so 1280 units at 1.5 cover 1920 pixels. A camera-mode canvas lacking its
        // camera is treated the same way.
        if (mode == RenderMode.ScreenSpaceOverlay || cam == null)
        {
            pos = new Vector3(area.center, 0);
            rot = Quaternion.Identity;
            worldScale = sf;
        }
        else
        {
            var ct = cam.transform;
            rot = ct.rotation;
            float dist = c.planeDistance;
            // a camera placed under its own canvas moves with it: the canvas then stays where it is
            pos = ct.IsChildOf(rt) ? rt.position : ct.position + Vector3.Transform(Vector3.UnitZ, rot) * dist;
            // Keeps the divisions below finite when the camera's area has no height.
            float h = MathF.Max(1f, area.height);
            // World height of the view divided by its pixel height. Orthographic size 5 over 1000
            // pixels gives 0.01 units per pixel; a 90 degree perspective view at distance 100
            // gives 2 * 100 * tan(45°) / 1000 = 0.2. The canvas thereby fills the view at its
            // plane distance.
            float worldPerPixel = cam.orthographic
                ? 2f * cam.orthographicSize / h
                : 2f * MathF.Max(dist, 1e-3f) * MathF.Tan(cam.fieldOfView * 0.5f * MathEx.Deg2Rad) / h;
            worldScale = sf * worldPerPixel;
        }
        SetPose(rt, pos, rot, worldScale);

        // Maps world to canvas units, then to pixels, then shifts by the area's centre because the
        // canvas origin is its middle. At scale 1.5 on 1920 x 1080, the corner (640, 360) becomes
        // (960, 540) and then (1920, 1080). It reads the transform, so it must follow SetPose.
        var m = mode == RenderMode.ScreenSpaceOverlay || cam == null
            ? Matrix4x4.Identity
            : rt.worldToLocalMatrix * Matrix4x4.CreateScale(sf) * Matrix4x4.CreateTranslation(area.center.X, area.center.Y, 0);
        // Raising spaceVersion makes the quads of this canvas's graphics be rebuilt, so it happens
        // on a real change only.
        if (m != c.worldToScreen || area != c.area)
        {
            c.worldToScreen = m;
            c.area = area;
            c.spaceVersion++;
        }
    }

    /// <summary>
    /// Tolerance relative to the target b: the distance may be 1e-4 of b's length, but at least
    /// 1e-4. A target 1000 units from the origin thus accepts a difference of 0.1.
    /// </summary>
    static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() <= 1e-8f * MathF.Max(1f, b.LengthSquared());
    /// <summary>
    /// The absolute value is needed because q and -q describe the same rotation while their dot
    /// product is -1.
    /// </summary>
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    /// <summary>
    /// Gives the canvas a world pose, writing just the parts that differ beyond the Near tolerance,
    /// so that rounding noise does not disturb a canvas standing still. Without a parent, local and
    /// world values coincide and the local ones are compared directly.
    /// </summary>
    static void SetPose(RectTransform rt, Vector3 pos, Quaternion rot, float scale)
    {
        var parent = rt._parent;
        if (parent == null)
        {
            if (!Near(rt._localRotation, rot)) rt.localRotation = rot;
            var s = new Vector3(scale);
            if (!Near(rt._localScale, s)) rt.localScale = s;
            if (!Near(rt._localPosition, pos)) rt.localPosition = pos;
            return;
        }
        if (!Near(rt.rotation, rot)) rt.rotation = rot;
        var ps = parent.lossyScale;
        // Divides out the parent's scale: world scale 1.5 under a parent scaled by 3 needs a local
        // 0.5. An axis the parent flattens to zero gets 0 instead of an infinite value.
        var ls = new Vector3(ps.X != 0 ? scale / ps.X : 0, ps.Y != 0 ? scale / ps.Y : 0, ps.Z != 0 ? scale / ps.Z : 0);
        if (!Near(rt._localScale, ls)) rt.localScale = ls;
        if (!Near(rt.position, pos)) rt.position = pos;
    }

    // ---------------- screen space of a canvas ----------------

    /// <summary>The root canvas a transform is drawn by, or empty.</summary>
    internal static Canvas? RootCanvasOf(Transform t)
    {
        // Overwritten at each live canvas on the way up, so the outermost one wins. The break
        // below leaves the component loop, not the climb.
        Canvas? found = null;
        for (var p = t; p != null; p = p._parent)
        {
            var comps = p.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.isLive) { found = c; break; }
        }
        return found;
    }

    /// <summary>A local point of <paramref name="rt"/> on the screen (pixels, bottom-left), through its root canvas.</summary>
    internal static bool LocalToScreen(Canvas? root, Matrix4x4 localToWorld, Vector3 local, out Vector2 screen)
    {
        var world = Vector3.Transform(local, localToWorld);
        // A world-space point is projected by the camera, and false reports a missing camera or a
        // point not in front of it. In the latter case screen is still filled in, but callers must
        // not use it.
        if (root != null && root.renderMode == RenderMode.WorldSpace)
        {
            var cam = root.worldCamera;
            if (cam == null) { screen = default; return false; }
            var s = cam.WorldToScreenPoint(world);
            screen = new Vector2(s.X, s.Y);
            return s.Z > 0;
        }
        // Camera-mode canvases need worldToScreen to reach pixels; in the remaining cases world x
        // and y already are pixels, and the point passes through unchanged.
        if (root != null && root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera != null)
            world = Vector3.Transform(world, root.worldToScreen);
        screen = new Vector2(world.X, world.Y);
        return true;
    }

    /// <summary>
    /// Where the pointer ray through <paramref name="screen"/> meets the plane of <paramref name="rt"/>, in
    /// its local space; false when the ray runs along the plane (or, in the world, the plane is behind the camera).
    /// </summary>
    internal static bool ScreenToLocal(Canvas? root, RectTransform rt, Vector2 screen, out Vector3 local, out float distance)
    {
        local = default;
        distance = 0;
        var l2w = rt.localToWorldMatrix;
        if (root != null && root.renderMode == RenderMode.WorldSpace)
        {
            var cam = root.worldCamera;
            if (cam == null) return false;
            // Two points at depths 0.01 and 1 define the pointer ray. It is carried into local
            // space, where the rectangle's plane is simply z = 0.
            var a = cam.ScreenToWorldPoint(new Vector3(screen, 0.01f));
            var b = cam.ScreenToWorldPoint(new Vector3(screen, 1f));
            if (!Matrix4x4.Invert(l2w, out var w2l)) return false;
            var o = Vector3.Transform(a, w2l);
            var d = Vector3.TransformNormal(b - a, w2l);
            if (MathF.Abs(d.Z) < 1e-12f) return false;
            // Solves o.Z + t * d.Z = 0: with o.Z = -2 and d.Z = 0.5, t is 4. A negative t puts the
            // meeting point behind the start of the ray.
            float t = -o.Z / d.Z;
            if (t < 0) return false;
            local = o + d * t;
            // Measured in world units after transforming back, since local lengths change with the
            // rectangle's scale.
            distance = Vector3.Distance(cam.transform.position, Vector3.Transform(local, l2w));
            return true;
        }
        var m = root != null && root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera != null ? l2w * root.worldToScreen : l2w;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        // Here the ray is the pixel itself, extended along the screen's z axis. No side is behind
        // the viewer, so the meeting point is accepted in either direction.
        var origin = Vector3.Transform(new Vector3(screen, 0), inv);
        var dir = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(dir.Z) < 1e-12f) return false;
        local = origin - dir * (origin.Z / dir.Z);
        var screenCam = root != null && root.renderMode == RenderMode.ScreenSpaceCamera ? root.worldCamera : null;
        // Without a camera the distance stays 0.
        if (screenCam != null) distance = Vector3.Distance(screenCam.transform.position, Vector3.Transform(local, l2w));
        return true;
    }

    /// <summary>
    /// The borders are inclusive, so a point on an edge shared by two rectangles lies in both.
    /// </summary>
    static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    /// <summary>The screen bounding box of a rectangle (empty when a corner is behind a world-space camera).</summary>
    static Rect ScreenBounds(Canvas root, RectTransform rt)
    {
        var r = rt.rect;
        var l2w = rt.localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // Bits of i choose the corner: 0 and 1 take xMin, 2 and 3 take xMax, while even values
            // take yMin and odd ones yMax. All four are needed because a rotated rectangle can
            // have its extremes at any corner.
            var corner = new Vector3(i < 2 ? r.xMin : r.xMax, i % 2 == 0 ? r.yMin : r.yMax, 0);
            if (!LocalToScreen(root, l2w, corner, out var s)) return default;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Disjoint rectangles give size zero, not a negative one: x ranges 0 to 10 and 15 to 20 yield
    /// x0 = 15, x1 = 10 and width 0.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---------------- drawing ----------------

    Canvas cur = null!;
    /// <summary>
    /// Context of the walk in progress, set by DrawCanvas and read by WalkDraw, DrawGraphic and
    /// BuildQuads; it has no meaning between canvases.
    /// </summary>
    CanvasDrawState st = null!;
    float curScale;
    int curSpaceVersion;

    void DrawCanvas(Canvas c)
    {
        var rt = c.rectTransform;
        if (rt == null) return;
        cur = c;
        st = c.draw;
        curScale = c._scaleFactor > 0 ? c._scaleFactor : 1f;
        // Must precede the next line: a moved camera raises spaceVersion, and the walk has to see
        // the raised value to rebuild the quads.
        if (c.renderMode == RenderMode.WorldSpace) TrackCamera(c);
        curSpaceVersion = c.spaceVersion;
        stats.canvases++;

        int fontVersion = Font.anyTextureVersion;
        // Each pass starts from empty lists, so a repeated walk replaces the earlier result. The
        // limit of three ends the loop even if the font texture changes during every walk.
        for (int pass = 0; pass < 3; pass++)
        {
            st.entries.Clear();
            st.versions.Clear();
            clipScratch.Clear();
            drawIndex = 0;
            // The root starts fully opaque and with clip -1, which stands for no clipping.
            WalkDraw(rt, 1f, -1, default, true);
            // a font texture rebuilt during the walk moved glyphs of texts drawn before: walk again
            if (Font.anyTextureVersion == fontVersion) break;
            fontVersion = Font.anyTextureVersion;
        }

        var list = st.list;
        // Compares this walk with the last one, cheapest tests first. The same graphics in another
        // order also count as a change, because order decides what covers what.
        bool dirty = st.entries.Count != st.previous.Count || clipScratch.Count != list.clips.Count;
        for (int i = 0; !dirty && i < clipScratch.Count; i++) dirty = clipScratch[i] != list.clips[i];
        for (int i = 0; !dirty && i < st.entries.Count; i++)
            dirty = !ReferenceEquals(st.entries[i], st.previous[i]) || st.versions[i] != st.previousVersions[i];
        if (dirty)
        {
            list.Clear();
            list.clips.AddRange(clipScratch);
            // Joins the quads in walk order, which makes later graphics lie on top.
            for (int i = 0; i < st.entries.Count; i++) list.quads.AddRange(st.entries[i].screenQuads);
            stats.listRebuilds++;
        }
        stats.quads += list.quads.Count;
        // Makes this frame's entries the ones the next frame is compared with; it must come after
        // the comparison and the copying above.
        st.Swap();
        list.sortOrder = c.renderOrder;
        // Submitted every frame, also when the list was reused unchanged.
        engine.Overlays.Submit(list);
    }

    readonly List<Rect> clipScratch = new();
    int drawIndex;

    /// <summary>
    /// World-space quads hold projected pixels, so any change in the camera's pose, view rectangle
    /// or lens makes them stale. Raising spaceVersion has them rebuilt.
    /// </summary>
    void TrackCamera(Canvas c)
    {
        var cam = c.worldCamera;
        var s = c.draw;
        if (cam == null) return;
        int v = cam.transform.version;
        var rect = cam.pixelRect;
        if (v != s.cameraVersion || rect != s.cameraRect || cam.fieldOfView != s.cameraFov || cam.orthographicSize != s.cameraSize || cam.orthographic != s.cameraOrtho)
        {
            s.cameraVersion = v;
            s.cameraRect = rect;
            s.cameraFov = cam.fieldOfView;
            s.cameraSize = cam.orthographicSize;
            s.cameraOrtho = cam.orthographic;
            c.spaceVersion++;
        }
    }

    /// <summary>
    /// Visits a parent before its children and siblings in order, so children are drawn over their
    /// parent. The root skips the active test because BeforeDraw has already checked that its
    /// canvas is live.
    /// </summary>
    void WalkDraw(Transform t, float alpha, int clip, Rect clipRect, bool root)
    {
        var o = t.owner;
        if (!root && !o._activeSelf) return;
        Graphic? g = null;
        bool showGraphic = true;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic gg:
                    if (g == null) g = gg;
                    break;
                case CanvasGroup cg when cg.isLive:
                    // Alpha multiplies down the tree: a group at 0.5 inside another at 0.5 shows
                    // its content at 0.25. A group that ignores its parents restarts from its own
                    // value.
                    alpha = cg.ignoreParentGroups ? cg._alpha : alpha * cg._alpha;
                    break;
                case Canvas nested when !root && !nested.isLive:
                    return; // a disabled canvas hides its subtree
                case Mask m when m.isLive:
                    showGraphic = m.showMaskGraphic;
                    break;
            }
        }
        // A live graphic that is not shown gets depth -1, which no drawn graphic can have since
        // drawIndex counts from 0.
        if (g != null && g.isLive && showGraphic && t is RectTransform) DrawGraphic(g, alpha, clip, clipRect);
        else if (g != null && g.isLive) g.depth = -1;
        // Comes after the object's own graphic, so the clip applies to the children while that
        // graphic keeps the outer clip.
        if (t is RectTransform rt && rt.uiClipRefs > 0)
        {
            var r = ScreenBounds(cur, rt);
            // Intersecting with the outer clip lets a quad carry a single clip index that already
            // accounts for all enclosing ones.
            if (clip >= 0) r = Intersect(r, clipRect);
            clipScratch.Add(r);
            clip = clipScratch.Count - 1;
            clipRect = r;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) WalkDraw(children[i], alpha, clip, clipRect, false);
    }

    void DrawGraphic(Graphic g, float alpha, int clip, Rect clipRect)
    {
        var rt = (RectTransform)g.owner._transform;
        int tv = rt.version;
        // A transform change alone does not spoil the mesh, as its vertices are in local space. It
        // is rebuilt when the rectangle itself no longer equals the one it was built for.
        if ((tv != g.quadTransformVersion || curSpaceVersion != g.quadSpaceVersion) && rt.rect != g.builtRect) g.verticesDirty = true;
        if (g.verticesDirty || g.NeedsRebuild(curScale))
        {
            g.Rebuild(curScale);
            stats.meshRebuilds++;
        }
        var mat = g.material;
        var shader = mat.shader;
        var matColor = mat.color;
        var tex = g.mainTexture;
        // A destroyed texture is replaced by null before the comparison below, so its destruction
        // also triggers new quads.
        if (!EngineObject.IsAlive(tex)) tex = null;
        // Compares everything BuildQuads depends on with the values of the last build. The clip
        // rectangle matters just when a clip is active. A new input to BuildQuads must be added
        // both here and to the assignments below.
        if (g.meshVersion != g.quadMeshVersion || tv != g.quadTransformVersion || curSpaceVersion != g.quadSpaceVersion
            || !ReferenceEquals(cur, g.quadCanvas) || alpha != g.quadAlpha || g.tint != g.quadTint || clip != g.quadClip
            || (clip >= 0 && clipRect != g.quadClipRect) || !ReferenceEquals(mat, g.quadMaterial) || !ReferenceEquals(shader, g.quadShader)
            || matColor != g.quadMaterialColor || !ReferenceEquals(tex, g.quadTexture))
        {
            g.quadMeshVersion = g.meshVersion;
            g.quadTransformVersion = tv;
            g.quadSpaceVersion = curSpaceVersion;
            g.quadCanvas = cur;
            g.quadAlpha = alpha;
            g.quadTint = g.tint;
            g.quadClip = clip;
            g.quadClipRect = clipRect;
            g.quadMaterial = mat;
            g.quadShader = shader;
            g.quadMaterialColor = matColor;
            g.quadTexture = tex;
            BuildQuads(g, rt, alpha, clip, clipRect, shader, tex, matColor);
            // Tells DrawCanvas that its joined list holds outdated quads of this graphic.
            g.drawVersion++;
            stats.quadRebuilds++;
        }
        // Numbers the graphics in drawing order, so a higher depth lies on top.
        g.depth = drawIndex++;
        st.entries.Add(g);
        st.versions.Add(g.drawVersion);
        stats.graphics++;
    }

    void BuildQuads(Graphic g, RectTransform rt, float alpha, int clip, Rect clipRect, Shader shader, Texture? tex, Color matColor)
    {
        var quads = g.screenQuads;
        quads.Clear();
        var verts = g.mesh.list;
        var mul = matColor * g.tint;
        mul.a *= alpha;
        // When the combined factor is exactly white and opaque, vertex colours are copied without
        // the per-channel multiplication.
        bool plain = mul.r == 1 && mul.g == 1 && mul.b == 1 && mul.a == 1;
        var l2w = rt.localToWorldMatrix;
        bool world = cur.renderMode == RenderMode.WorldSpace;
        var cam = cur.worldCamera;
        // The quads were cleared above, so a world-space canvas without a camera draws nothing.
        if (world && cam == null) return;
        var m = !world && cur.renderMode == RenderMode.ScreenSpaceCamera && cam != null ? l2w * cur.worldToScreen : l2w;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            var q = new Quad2D { texture = tex, shader = shader, clip = clip };
            if (world)
            {
                var s0 = cam!.WorldToScreenPoint(Vector3.Transform(verts[i].position, l2w));
                var s1 = cam.WorldToScreenPoint(Vector3.Transform(verts[i + 1].position, l2w));
                var s2 = cam.WorldToScreenPoint(Vector3.Transform(verts[i + 2].position, l2w));
                var s3 = cam.WorldToScreenPoint(Vector3.Transform(verts[i + 3].position, l2w));
                // One corner behind the camera drops the whole quad, since that corner has no
                // usable screen position; the quad is not cut at the camera plane.
                if (s0.Z <= 0 || s1.Z <= 0 || s2.Z <= 0 || s3.Z <= 0) continue; // behind the camera
                q.p0 = new Vector2(s0.X, s0.Y); q.p1 = new Vector2(s1.X, s1.Y);
                q.p2 = new Vector2(s2.X, s2.Y); q.p3 = new Vector2(s3.X, s3.Y);
            }
            else
            {
                var s0 = Vector3.Transform(verts[i].position, m);
                var s1 = Vector3.Transform(verts[i + 1].position, m);
                var s2 = Vector3.Transform(verts[i + 2].position, m);
                var s3 = Vector3.Transform(verts[i + 3].position, m);
                q.p0 = new Vector2(s0.X, s0.Y); q.p1 = new Vector2(s1.X, s1.Y);
                q.p2 = new Vector2(s2.X, s2.Y); q.p3 = new Vector2(s3.X, s3.Y);
            }
            if (clip >= 0)
            {
                // The bounding box allows for rotated quads. A quad that merely touches the clip's
                // edge is dropped, while a partly covered one is kept whole with its clip index.
                float x0 = MathF.Min(MathF.Min(q.p0.X, q.p1.X), MathF.Min(q.p2.X, q.p3.X));
                float x1 = MathF.Max(MathF.Max(q.p0.X, q.p1.X), MathF.Max(q.p2.X, q.p3.X));
                float y0 = MathF.Min(MathF.Min(q.p0.Y, q.p1.Y), MathF.Min(q.p2.Y, q.p3.Y));
                float y1 = MathF.Max(MathF.Max(q.p0.Y, q.p1.Y), MathF.Max(q.p2.Y, q.p3.Y));
                if (x1 <= clipRect.xMin || x0 >= clipRect.xMax || y1 <= clipRect.yMin || y0 >= clipRect.yMax) continue; // clipped away
            }
            q.uv0 = new Vector2(verts[i].uv0.X, verts[i].uv0.Y);
            q.uv1 = new Vector2(verts[i + 1].uv0.X, verts[i + 1].uv0.Y);
            q.uv2 = new Vector2(verts[i + 2].uv0.X, verts[i + 2].uv0.Y);
            q.uv3 = new Vector2(verts[i + 3].uv0.X, verts[i + 3].uv0.Y);
            q.c0 = plain ? verts[i].color : Tint(verts[i].color, mul);
            q.c1 = plain ? verts[i + 1].color : Tint(verts[i + 1].color, mul);
            q.c2 = plain ? verts[i + 2].color : Tint(verts[i + 2].color, mul);
            q.c3 = plain ? verts[i + 3].color : Tint(verts[i + 3].color, mul);
            quads.Add(q);
        }
    }

    static Color32 Tint(Color32 c, Color m) => new(Mul(c.r, m.r), Mul(c.g, m.g), Mul(c.b, m.b), Mul(c.a, m.a));
    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 255 * 0.5 gives 127.5 and so 128. Factors
    /// above 1 saturate, as 200 * 2 becomes 255.
    /// </summary>
    static byte Mul(byte v, float f) => (byte)Math.Clamp((int)(v * f + 0.5f), 0, 255);

    // ---------------- pointer rays ----------------

    Canvas rayCanvas = null!;
    /// <summary>
    /// Like rayCanvas, set by RaycastCanvas for the duration of one WalkRay.
    /// </summary>
    Vector2 rayPoint;
    object? rayModule;
    int rayIndex;

    /// <summary>
    /// Appends the graphics of a root canvas under a screen point, topmost first: enabled graphics with
    /// <see cref="Graphic.raycastTarget"/>, not under a canvas group that blocks rays, inside every clip
    /// above them and containing the point (rotated and scaled rectangles included).
    /// </summary>
    internal void RaycastCanvas(Canvas c, Vector2 screen, List<RaycastResult> results, object? module)
    {
        var rt = c.rectTransform;
        if (rt == null || !c.isLive) return;
        // a nested canvas is cast on its own, in the space of the root that draws it
        rayCanvas = c.rootCanvas;
        rayPoint = screen;
        rayModule = module;
        rayIndex = 0;
        canvasHits.Clear();
        WalkRay(rt, true, false, default, true);
        // The walk collects hits in drawing order, bottom first, so they are appended in reverse.
        // Results already in the list are kept, which lets one list gather several canvases.
        for (int i = canvasHits.Count - 1; i >= 0; i--) results.Add(canvasHits[i]);
        canvasHits.Clear();
    }

    void WalkRay(Transform t, bool blocks, bool clipped, Rect clipRect, bool root)
    {
        var o = t.owner;
        if (!root && !o._activeSelf) return;
        Graphic? g = null;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic gg:
                    if (g == null) g = gg;
                    break;
                case CanvasGroup cg when cg.isLive:
                    // A group that does not block rays switches off everything below it, unless a
                    // deeper group ignores its parents and sets its own value.
                    blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts;
                    break;
                case Canvas nested when !root && !nested.isLive:
                    return;
            }
        }
        if (g != null && g.isLive && t is RectTransform grt)
        {
            // Counted for every live graphic reached, hit or not, so the depths of hits keep their
            // order in the walk.
            int depth = rayIndex++;
            // The cheap tests come first, sparing most graphics the matrix inversion in
            // ScreenToLocal. The point is compared in the rectangle's own space, which makes the
            // test exact under rotation and scaling.
            if (g.raycastTarget && blocks && (!clipped || Contains(clipRect, rayPoint))
                && ScreenToLocal(rayCanvas, grt, rayPoint, out var local, out float distance)
                && Contains(grt.rect, new Vector2(local.X, local.Y)))
            {
                canvasHits.Add(new RaycastResult
                {
                    sceneObject = o,
                    graphic = g,
                    module = rayModule,
                    distance = distance,
                    depth = depth,
                    sortingOrder = rayCanvas.renderOrder,
                    screenPosition = rayPoint,
                    worldPosition = Vector3.Transform(local, grt.localToWorldMatrix),
                    worldNormal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, grt.localToWorldMatrix)),
                });
            }
        }
        if (t is RectTransform rt && rt.uiClipRefs > 0)
        {
            var r = ScreenBounds(rayCanvas, rt);
            if (clipped) r = Intersect(r, clipRect);
            // Skips the whole subtree; the object's own graphic has been tested above, against the
            // outer clip alone, just as it is drawn.
            if (!Contains(r, rayPoint)) return; // nothing below is hit outside the clip
            clipped = true;
            clipRect = r;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) WalkRay(children[i], blocks, clipped, clipRect, false);
    }
}
