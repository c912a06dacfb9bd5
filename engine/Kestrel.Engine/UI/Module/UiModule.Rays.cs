using System.Numerics;

namespace Kestrel.UI;

// Pointer rays against a canvas's graphics (frame phase 1, for the event system).
public sealed partial class UiModule
{
    // ---------------- pointer rays ----------------

    Canvas rayCanvas = null!;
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
        for (int i = canvasHits.Count - 1; i >= 0; i--) results.Add(canvasHits[i]);
        canvasHits.Clear();
    }

    void WalkRay(Transform t, bool blocks, bool clipped, Rect clipRect, bool root)
    {
        var node = ScanNode(t, root, 1f, blocks);
        if (node.hidden) return;
        blocks = node.blocks;
        var o = t.owner;
        var g = node.graphic;
        if (g != null && g.isLive && t is RectTransform grt)
        {
            int depth = rayIndex++;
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
            if (!Contains(r, rayPoint)) return; // nothing below is hit outside the clip
            clipped = true;
            clipRect = r;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) WalkRay(children[i], blocks, clipped, clipRect, false);
    }
}
