/*
 * Fits root canvases to their pixel area and maps points between UI rectangles and screen pixels.
 * UpdateCanvases runs UpdateRoot over the registered canvases before layout, ahead of both pointer
 * dispatch and drawing. UpdateRoot leaves its result on the canvas as area and worldToScreen;
 * LocalToScreen and ScreenToLocal read worldToScreen for camera canvases, so placement has to come
 * before any conversion in a frame. The ray walk combines ScreenBounds, Intersect and Contains to
 * narrow its clip on the way down the tree.
 */
using System.Numerics;

namespace Kestrel.UI;

// Placing root canvases for the screen or their camera, and the conversions between a canvas's
// rectangles and the screen that drawing and pointer rays both use.
public sealed partial class UiModule
{
    // ---------------- canvas placement ----------------

    /// <summary>Sizes and places a root canvas for the screen (or its camera's view).</summary>
    internal void UpdateRoot(Canvas c)
    {
        if (!c.isLive) return;
        var rt = c.rectTransform;
        if (rt == null)
        {
            // This runs twice a frame, so the flag keeps the error to one log entry per canvas.
            if (!c.warnedNoRect) Log.Error("A canvas needs a UI rectangle (create its object with SceneObject.CreateUi)", c.sceneObject);
            c.warnedNoRect = true;
            return;
        }
        // A nested canvas lives in the space of its root, so its own transform is left alone.
        if (c.ParentCanvas() != null) return;
        var mode = c.renderMode;
        var cam = c.worldCamera;
        var screen = engine.Platform;
        var full = new Rect(0, 0, screen.screenWidth, screen.screenHeight);
        if (mode == RenderMode.WorldSpace)
        {
            // A world-space canvas keeps the pose and size it was given; only the pixel area is
            // recorded, and spaceVersion is not touched.
            c.area = full;
            return;
        }
        var area = mode == RenderMode.ScreenSpaceCamera && cam != null ? cam.pixelRect : full;
        var scaler = c.owner.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.isLive) c._scaleFactor = scaler.ComputeScaleFactor(area.size);
        // A zero, negative, infinite or NaN factor falls back to 1, since the size below is
        // divided by it.
        float sf = c._scaleFactor > 0 && float.IsFinite(c._scaleFactor) ? c._scaleFactor : 1f;
        // The size is in canvas units: a 1920x1080 area at factor 2 gives 960x540. An empty area
        // gives a zero size.
        var size = area.width > 0 && area.height > 0 ? area.size / sf : Vector2.Zero;

        // With both anchors on the same point, sizeDelta is the size itself and no parent
        // rectangle stretches it.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;

        Vector3 pos;
        Quaternion rot;
        float worldScale;
        if (mode == RenderMode.ScreenSpaceOverlay || cam == null)
        {
            // Over the screen, world units are pixels, so scaling by sf turns canvas units
            // straight into pixels.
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
            // At least one pixel, so an empty area does not divide by zero.
            float h = MathF.Max(1f, area.height);
            // World height seen at the plane's distance, divided by the pixel height. Orthographic
            // size 5 over 1000 pixels gives 2 * 5 / 1000 = 0.01 world units per pixel; in
            // perspective the height grows with the distance, which is kept above zero.
            float worldPerPixel = cam.orthographic
                ? 2f * cam.orthographicSize / h
                : 2f * MathF.Max(dist, 1e-3f) * MathF.Tan(cam.fieldOfView * 0.5f * MathEx.Deg2Rad) / h;
            worldScale = sf * worldPerPixel;
        }
        // The pose must be set before worldToLocalMatrix is read below, or the matrix would
        // describe the previous placement.
        SetPose(rt, pos, rot, worldScale);

        // Applied left to right: world to canvas units, units to pixels, then the canvas centre
        // moved to the centre of the area. An overlay canvas is already in pixels and needs no
        // mapping.
        var m = mode == RenderMode.ScreenSpaceOverlay || cam == null
            ? Matrix4x4.Identity
            : rt.worldToLocalMatrix * Matrix4x4.CreateScale(sf) * Matrix4x4.CreateTranslation(area.center.X, area.center.Y, 0);
        // The version goes up only on a real change, so an unmoved canvas keeps its number from
        // frame to frame.
        if (m != c.worldToScreen || area != c.area)
        {
            c.worldToScreen = m;
            c.area = area;
            c.spaceVersion++;
        }
    }

    /// <summary>
    /// The tolerance is relative: a distance of about 1/10000 of the length of b, and never less
    /// than 0.0001 units.
    /// </summary>
    static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() <= 1e-8f * MathF.Max(1f, b.LengthSquared());
    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation.
    /// </summary>
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    /// <summary>
    /// Writes only the parts that differ noticeably, so placing an unchanged canvas twice a frame
    /// does not set its transform again.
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
        // Divides out the parent's scale so that the world scale comes out as asked: scale 2 under
        // a parent of 4 gives 0.5. An axis the parent flattens to 0 gets 0 instead of a division
        // by zero.
        var ls = new Vector3(ps.X != 0 ? scale / ps.X : 0, ps.Y != 0 ? scale / ps.Y : 0, ps.Z != 0 ? scale / ps.Z : 0);
        if (!Near(rt._localScale, ls)) rt.localScale = ls;
        if (!Near(rt.position, pos)) rt.position = pos;
    }

    // ---------------- screen space of a canvas ----------------

    /// <summary>The root canvas a transform is drawn by, or empty.</summary>
    internal static Canvas? RootCanvasOf(Transform t)
    {
        // Each live canvas further up replaces the one found before, so the topmost wins; disabled
        // canvases are passed over. The walk starts at t itself.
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
        // Callers that already hold a world point pass the identity matrix here.
        var world = Vector3.Transform(local, localToWorld);
        if (root != null && root.renderMode == RenderMode.WorldSpace)
        {
            var cam = root.worldCamera;
            if (cam == null) { screen = default; return false; }
            var s = cam.WorldToScreenPoint(world);
            screen = new Vector2(s.X, s.Y);
            // A point at or behind the camera returns false, although screen has been filled in.
            return s.Z > 0;
        }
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
            // Two depths on the same pixel give a ray that fits both perspective and orthographic
            // cameras.
            var a = cam.ScreenToWorldPoint(new Vector3(screen, 0.01f));
            var b = cam.ScreenToWorldPoint(new Vector3(screen, 1f));
            // A rectangle scaled to zero has no inverse and cannot be hit.
            if (!Matrix4x4.Invert(l2w, out var w2l)) return false;
            var o = Vector3.Transform(a, w2l);
            var d = Vector3.TransformNormal(b - a, w2l);
            if (MathF.Abs(d.Z) < 1e-12f) return false;
            // In local space the rectangle lies in the plane z = 0. With o.Z = -5 and d.Z = 2, t =
            // 2.5; a negative t means the plane is behind the ray's start.
            float t = -o.Z / d.Z;
            if (t < 0) return false;
            local = o + d * t;
            distance = Vector3.Distance(cam.transform.position, Vector3.Transform(local, l2w));
            return true;
        }
        // For a camera canvas this goes from local space to pixels, so the ray can start at the
        // pixel itself and run along z.
        var m = root != null && root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera != null ? l2w * root.worldToScreen : l2w;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var origin = Vector3.Transform(new Vector3(screen, 0), inv);
        var dir = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(dir.Z) < 1e-12f) return false;
        // Slides along the ray to z = 0 in either direction; unlike the world-space branch, no
        // side is rejected.
        local = origin - dir * (origin.Z / dir.Z);
        var screenCam = root != null && root.renderMode == RenderMode.ScreenSpaceCamera ? root.worldCamera : null;
        // Over the screen there is no camera to measure from and distance stays 0.
        if (screenCam != null) distance = Vector3.Distance(screenCam.transform.position, Vector3.Transform(local, l2w));
        return true;
    }

    /// <summary>
    /// All four edges count as inside.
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
            // Corners run (xMin, yMin), (xMin, yMax), (xMax, yMin), (xMax, yMax). All four are
            // needed because a rotated rectangle can have its extremes at any of them.
            var corner = new Vector3(i < 2 ? r.xMin : r.xMax, i % 2 == 0 ? r.yMin : r.yMax, 0);
            if (!LocalToScreen(root, l2w, corner, out var s)) return default;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Rectangles that do not overlap give a width or height of 0, not a negative one: x ranges
    /// 0..10 and 20..30 give x = 20, width 0.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
