using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>Sizes that relate screen pixels to the play's UI canvas and the 1024 × 2048 reference layout.</summary>
public static class CScreenUtility
{
    public const float ReferenceWidth = 1024f;
    public const float ReferenceHeight = 2048f;

    /// <summary>Reference units per screen pixel: the smaller of the two axes' ratios (0 for an axis of 0 pixels).</summary>
    public static float Scale()
        => MathF.Min(CUtility.Divide(ReferenceWidth, Screen.width), CUtility.Divide(ReferenceHeight, Screen.height));

    /// <summary>The play canvas's width in canvas units; 0 without a play canvas.</summary>
    public static float CanvasWidth()
    {
        var canvas = CTransformUtility.GetCanvas();
        return EngineObject.IsAlive(canvas) ? canvas.Width() : 0f;
    }

    public static float CanvasHeight()
    {
        var canvas = CTransformUtility.GetCanvas();
        return EngineObject.IsAlive(canvas) ? canvas.Height() : 0f;
    }
}

/// <summary>The current play's UI canvas, and copies of named UI resources placed on a canvas.</summary>
public static class CTransformUtility
{
    /// <summary>The UI canvas of the current play; empty without a play.</summary>
    public static CanvasBehaviour? GetCanvas()
    {
        var play = PlayBehaviourBase.This;
        if (!EngineObject.IsAlive(play)) return null;
        return EngineObject.IsAlive(play.uiCanvas) ? play.uiCanvas : null;
    }

    /// <summary>A copy of the named resource under <paramref name="parent"/> with the template's local pose.</summary>
    public static Transform? Instantiate(string? path, Transform? parent)
    {
        if (!CUtility.IsText(path) || !EngineObject.IsAlive(parent)) return null;
        return CUtility.Instantiate(parent, path);
    }

    /// <summary>A copy under the canvas's own UI rectangle; the play's canvas when none is given.</summary>
    public static Transform? Instantiate(string? path, CanvasBehaviour? canvas)
    {
        if (!CUtility.IsText(path)) return null;
        if (!EngineObject.IsAlive(canvas)) canvas = GetCanvas();
        if (!EngineObject.IsAlive(canvas)) return null;
        return Instantiate(path, (Transform?)canvas.Transform());
    }

    /// <summary>A copy on the play's canvas.</summary>
    public static Transform? Instantiate(string? path) => CUtility.IsText(path) ? Instantiate(path, GetCanvas()) : null;

    /// <summary>
    /// A copy on the play's canvas moved to the world position; only a copy whose root is a UI
    /// rectangle is moved and returned (another stays where it was placed, and the answer is empty).
    /// </summary>
    public static Transform? Instantiate(Vector3 position, string? path)
    {
        if (!CUtility.IsText(path) || !EngineObject.IsAlive(GetCanvas())) return null;
        var copy = Instantiate(path);
        if (copy is not RectTransform rect || !EngineObject.IsAlive(rect)) return null;
        rect.position = position;
        return rect;
    }
}

/// <summary>The main camera of the current play.</summary>
public static class CCameraUtility
{
    public static CameraBehaviour? GetCamera()
    {
        var play = PlayBehaviourBase.This;
        if (!EngineObject.IsAlive(play)) return null;
        return EngineObject.IsAlive(play.mainCamera) ? play.mainCamera : null;
    }
}
