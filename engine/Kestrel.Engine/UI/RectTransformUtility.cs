using System.Numerics;
using Kestrel.UI;

namespace Kestrel;

/// <summary>
/// Conversions between screen points (pixels from the bottom-left) and UI rectangles. Forms with a
/// camera argument follow the camera's projection (an empty camera means a canvas over the screen,
/// whose world space is screen pixels); forms without one use the canvas the rectangle is drawn by.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point of a world position as <paramref name="cam"/> sees it (over the screen: the position's x and y).</summary>
    public static Vector2 WorldToScreenPoint(ICanvasCamera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point at which a world position of a UI element is drawn, through the canvas it is under.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform element, Vector3 worldPoint)
    {
        var root = UiModule.RootCanvasOf(element);
        UiModule.LocalToScreen(root, Matrix4x4.Identity, worldPoint, out var s);
        return s;
    }

    static bool RayPlane(RectTransform rect, Vector2 screenPoint, ICanvasCamera? cam, out Vector3 world)
    {
        Vector3 origin, dir;
        if (cam == null)
        {
            origin = new Vector3(screenPoint, 0);
            dir = Vector3.UnitZ;
        }
        else
        {
            origin = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0.01f));
            dir = cam.ScreenToWorldPoint(new Vector3(screenPoint, 1f)) - origin;
        }
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.rotation);
        float den = Vector3.Dot(normal, dir);
        world = default;
        if (MathF.Abs(den) < 1e-12f) return false;
        float t = Vector3.Dot(rect.position - origin, normal) / den;
        if (cam != null && t < 0) return false;
        world = origin + dir * t;
        return true;
    }

    /// <summary>
    /// Where the ray through <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>, in the
    /// rectangle's local space; false when it misses the plane (parallel, or behind the camera).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!RayPlane(rect, screenPoint, cam, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>As the camera form, through the canvas the rectangle is drawn by.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        bool ok = UiModule.ScreenToLocal(UiModule.RootCanvasOf(rect), rect, screenPoint, out var local, out _);
        localPoint = new Vector2(local.X, local.Y);
        return ok;
    }

    /// <summary>The world point on the plane of <paramref name="rect"/> under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? cam, out Vector3 worldPoint)
        => RayPlane(rect, screenPoint, cam, out worldPoint);

    /// <summary>As the camera form, through the canvas the rectangle is drawn by.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        bool ok = UiModule.ScreenToLocal(UiModule.RootCanvasOf(rect), rect, screenPoint, out var local, out _);
        worldPoint = ok ? rect.TransformPoint(local) : default;
        return ok;
    }

    /// <summary>True when the screen point falls inside the rectangle (as <paramref name="cam"/> sees it).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, ICanvasCamera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    /// <summary>True when the screen point falls inside the rectangle, through the canvas it is drawn by.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var p)) return false;
        var r = rect.rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }
}
