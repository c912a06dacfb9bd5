/*
 * Turns a canvas's tree of graphics into a list of screen quads and submits it for overlay
 * drawing, redoing only stale work. DrawCanvas sets the current canvas, scale and space version in
 * fields, then WalkDraw descends the transforms and hands visible graphics to DrawGraphic. That
 * refreshes the mesh and, through BuildQuads, the cached screen quads, raising the graphic's draw
 * version when the quads change. DrawCanvas then compares the entries, versions and clips gathered
 * by the walk with last frame's and refills the draw list only on a difference. The current-canvas
 * fields must be set before the walk, as the lower methods read them.
 */
using System.Numerics;

namespace Kestrel.UI;

/// <summary>What one canvas drew last frame (kept to tell whether its draw list must be rebuilt).</summary>
internal sealed class CanvasDrawState
{
    public readonly DrawList2D list = new();
    /// <summary>
    /// Entries and versions run in parallel: versions[i] is the draw version entries[i] had when it
    /// was walked.
    /// </summary>
    public List<Graphic> entries = new(), previous = new();
    public List<int> versions = new(), previousVersions = new();
    public readonly List<Rect> clips = new();
    public int cameraVersion = int.MinValue;
    public Rect cameraRect;
    public float cameraFov, cameraSize;
    public bool cameraOrtho;

    /// <summary>
    /// Exchanges references instead of copying, so this frame's lists become the previous ones and
    /// the older pair is reused, cleared at the next walk.
    /// </summary>
    public void Swap()
    {
        (entries, previous) = (previous, entries);
        (versions, previousVersions) = (previousVersions, versions);
    }
}

// Drawing a root canvas (frame phase 8): graphics whose mesh is stale rebuild it, graphics that moved
// or changed rebuild their screen quads, and the draw list is rebuilt only when any of that changed.
public sealed partial class UiModule
{
    // ---------------- drawing ----------------

    Canvas cur = null!;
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
        // Must run before the space version is read below, because a camera change raises it.
        if (c.renderMode == RenderMode.WorldSpace) TrackCamera(c);
        curSpaceVersion = c.spaceVersion;
        stats.canvases++;

        int fontVersion = Font.anyTextureVersion;
        // Each pass starts from empty lists and a zero draw index, so a repeat leaves no
        // duplicates. After the third pass the result is used even if a font texture changed
        // again.
        for (int pass = 0; pass < 3; pass++)
        {
            st.entries.Clear();
            st.versions.Clear();
            clipScratch.Clear();
            drawIndex = 0;
            WalkDraw(rt, 1f, -1, default, true);
            // a font texture rebuilt during the walk moved glyphs of texts drawn before: walk again
            if (Font.anyTextureVersion == fontVersion) break;
            fontVersion = Font.anyTextureVersion;
        }

        var list = st.list;
        // Counts are compared first, which keeps the indexing in the two loops below within both
        // lists.
        bool dirty = st.entries.Count != st.previous.Count || clipScratch.Count != list.clips.Count;
        for (int i = 0; !dirty && i < clipScratch.Count; i++) dirty = clipScratch[i] != list.clips[i];
        for (int i = 0; !dirty && i < st.entries.Count; i++)
            dirty = !ReferenceEquals(st.entries[i], st.previous[i]) || st.versions[i] != st.previousVersions[i];
        if (dirty)
        {
            list.Clear();
            list.clips.AddRange(clipScratch);
            for (int i = 0; i < st.entries.Count; i++) list.quads.AddRange(st.entries[i].screenQuads);
            stats.listRebuilds++;
        }
        stats.quads += list.quads.Count;
        // Only after the list is refilled, since that reads entries; from here on they are what
        // the next frame compares against.
        st.Swap();
        list.sortOrder = c.renderOrder;
        engine.Overlays.Submit(list);
    }

    readonly List<Rect> clipScratch = new();
    int drawIndex;

    /// <summary>
    /// Turns any change of the camera's transform, pixel rectangle or projection into a new space
    /// version, which no longer matches the one stored with each graphic's quads and so has them
    /// projected again.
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
    /// Goes depth first, parent before children, so children land later in the list. Alpha and clip
    /// are passed by value, so a change affects only the subtree; a clip of -1 means none.
    /// </summary>
    void WalkDraw(Transform t, float alpha, int clip, Rect clipRect, bool root)
    {
        var node = ScanNode(t, root, alpha, true);
        if (node.hidden) return;
        alpha = node.alpha;
        var g = node.graphic;
        if (g != null && g.isLive && node.showGraphic && t is RectTransform) DrawGraphic(g, alpha, clip, clipRect);
        else if (g != null && g.isLive) g.depth = -1;
        // Comes after the node's own graphic, so the new clip binds only its descendants. Nested
        // clips are intersected, so an inner one can't reach beyond the outer.
        if (t is RectTransform rt && rt.uiClipRefs > 0)
        {
            var r = ScreenBounds(cur, rt);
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
        // A graphic that only moved keeps its mesh; the mesh is rebuilt when the rectangle differs
        // from the one it was built for.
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
        if (!EngineObject.IsAlive(tex)) tex = null;
        // The clip index is stored in the quads, so they are rebuilt when it shifts, say from 2 to
        // 3 because another clip now comes earlier, even if the clip rectangle is the same.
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
            g.drawVersion++;
            stats.quadRebuilds++;
        }
        // Equals the graphic's index in entries, as both start from zero in each pass.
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
        bool plain = mul.r == 1 && mul.g == 1 && mul.b == 1 && mul.a == 1;
        var l2w = rt.localToWorldMatrix;
        bool world = cur.renderMode == RenderMode.WorldSpace;
        var cam = cur.worldCamera;
        // The quads were already cleared, so a world canvas without a camera draws nothing.
        if (world && cam == null) return;
        // The local-to-world step applies first, then world to screen. Without a camera, world
        // positions are used directly as screen positions.
        var m = !world && cur.renderMode == RenderMode.ScreenSpaceCamera && cam != null ? l2w * cur.worldToScreen : l2w;
        // Four vertices make a quad; a remainder is ignored, so 10 vertices give 2 quads.
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            var q = new Quad2D { texture = tex, shader = shader, clip = clip };
            if (world)
            {
                var s0 = cam!.WorldToScreenPoint(Vector3.Transform(verts[i].position, l2w));
                var s1 = cam.WorldToScreenPoint(Vector3.Transform(verts[i + 1].position, l2w));
                var s2 = cam.WorldToScreenPoint(Vector3.Transform(verts[i + 2].position, l2w));
                var s3 = cam.WorldToScreenPoint(Vector3.Transform(verts[i + 3].position, l2w));
                // One corner at or behind the camera plane drops the whole quad; it is not cut.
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
            // Tests the quad's bounding box, and merely touching the clip edge counts as outside.
            // Partly covered quads are kept whole and carry the clip index.
            if (clip >= 0)
            {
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
    /// Adding 0.5 before the cast rounds to nearest: 255 at 0.5 gives 128. The clamp stops factors
    /// above 1 from wrapping, so 200 at 2 gives 255.
    /// </summary>
    static byte Mul(byte v, float f) => (byte)Math.Clamp((int)(v * f + 0.5f), 0, 255);
}
