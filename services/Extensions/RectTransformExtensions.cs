using System.Numerics;
using Kestrel;

namespace Quillworks;

public enum HorizontalAnchor { Left = 0, Middle = 1, Right = 2, Stretch = 3 }

public enum VerticalAnchor { Bottom = 0, Middle = 1, Top = 2, Stretch = 3 }

/// <summary>
/// Edits of UI rectangles. The four edge values are distances inward from the parent's edges
/// (positive right and top values shrink the rectangle); the edge edits answer the rectangle so
/// that they can be chained.
/// </summary>
public static class RectTransformExtensions
{
    public static RectTransform Left(this RectTransform rect, float x)
    {
        rect.offsetMin = new Vector2(x, rect.offsetMin.Y);
        return rect;
    }

    public static RectTransform Right(this RectTransform rect, float x)
    {
        rect.offsetMax = new Vector2(-x, rect.offsetMax.Y);
        return rect;
    }

    public static RectTransform Top(this RectTransform rect, float y)
    {
        rect.offsetMax = new Vector2(rect.offsetMax.X, -y);
        return rect;
    }

    public static RectTransform Bottom(this RectTransform rect, float y)
    {
        rect.offsetMin = new Vector2(rect.offsetMin.X, y);
        return rect;
    }

    public static void SetAnchoredPositionX(this RectTransform rect, float x) => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);

    public static void SetAnchoredPositionY(this RectTransform rect, float y) => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);

    /// <summary>Replaces z of the local position, keeping x and y.</summary>
    public static void SetPosZ(this RectTransform rect, float z)
    {
        var p = rect.localPosition;
        rect.localPosition = new Vector3(p.X, p.Y, z);
    }

    public static void SetWidth(this RectTransform rect, float width) => rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);

    public static void SetHeight(this RectTransform rect, float height) => rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);

    /// <summary>Stretches the rectangle over its parent: full anchors, no offsets, no position, unit scale, no rotation.</summary>
    public static void SetFullScreen(this RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.Left(0f).Top(0f).Right(0f).Bottom(0f);
        rect.anchoredPosition = Vector2.Zero;
        rect.SetPosZ(0f);
        rect.localScale = Vector3.One;
        rect.localRotation = Quaternion.Identity;
    }

    /// <summary>Anchors the rectangle by the two enumerations; a stretched axis also loses its edge offsets.</summary>
    public static void SetAnchor(this RectTransform rect, HorizontalAnchor horizontal, VerticalAnchor vertical, bool withPivot)
    {
        var min = new Vector2(GetAnchorX(horizontal, true), GetAnchorY(vertical, true));
        var max = new Vector2(GetAnchorX(horizontal, false), GetAnchorY(vertical, false));
        rect.anchorMin = min;
        rect.anchorMax = max;
        if (withPivot) rect.pivot = (min + max) * 0.5f;
        if (horizontal == HorizontalAnchor.Stretch) rect.Left(0f).Right(0f);
        if (vertical == VerticalAnchor.Stretch) rect.Top(0f).Bottom(0f);
    }

    /// <summary>The anchor coordinate of a horizontal anchor: the lower one with <paramref name="min"/>, else the upper one.</summary>
    public static float GetAnchorX(HorizontalAnchor anchor, bool min) => anchor switch
    {
        HorizontalAnchor.Middle => 0.5f,
        HorizontalAnchor.Right => 1f,
        HorizontalAnchor.Stretch => min ? 0f : 1f,
        _ => 0f,
    };

    public static float GetAnchorY(VerticalAnchor anchor, bool min) => anchor switch
    {
        VerticalAnchor.Middle => 0.5f,
        VerticalAnchor.Top => 1f,
        VerticalAnchor.Stretch => min ? 0f : 1f,
        _ => 0f,
    };
}
