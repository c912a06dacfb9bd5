using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>
/// Adapts a UI rectangle once, at its creation, to the screen's size class, like
/// <see cref="ResolutionResolver"/> with the four sets as separate fields. It does nothing on an
/// object without a UI rectangle.
/// </summary>
public class RectTransformByResolution : Behaviour
{
    public Vector2 posStandard, sizeStandard, offsetHorizontalStandard, offsetVerticalStandard;
    public float scaleStandard;
    public Vector2 posGalaxy, sizeGalaxy, offsetHorizontalGalaxy, offsetVerticalGalaxy;
    public float scaleGalaxy;
    public Vector2 posGalaxyTab, sizeGalaxyTab, offsetHorizontalGalaxyTab, offsetVerticalGalaxyTab;
    public float scaleGalaxyTab;
    public Vector2 posIpad, sizeIpad, offsetHorizontalIpad, offsetVerticalIpad;
    public float scaleIpad;

    [NotCopied] public RectTransform? rectTrans;
    [NotCopied] public bool initialized;
    /// <summary>True unless the last application set the position (the scale).</summary>
    [NotCopied] public bool ignorePos = true;
    [NotCopied] public bool ignoreScale = true;

    public override void OnCreate()
    {
        rectTrans = sceneObject.rectTransform;
        Init();
    }

    /// <summary>Applies the set of the screen's size class, the first time only.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        if (DeviceManager.StandardScreen) ChangePositionAndScale(posStandard, scaleStandard, sizeStandard, offsetHorizontalStandard, offsetVerticalStandard);
        else if (DeviceManager.GalaxyScreen) ChangePositionAndScale(posGalaxy, scaleGalaxy, sizeGalaxy, offsetHorizontalGalaxy, offsetVerticalGalaxy);
        else if (DeviceManager.GalaxyTabScreen) ChangePositionAndScale(posGalaxyTab, scaleGalaxyTab, sizeGalaxyTab, offsetHorizontalGalaxyTab, offsetVerticalGalaxyTab);
        else if (DeviceManager.IpadScreen) ChangePositionAndScale(posIpad, scaleIpad, sizeIpad, offsetHorizontalIpad, offsetVerticalIpad);
    }

    /// <summary>Applies one set (entries left at 0 keep what the rectangle has).</summary>
    public void ChangePositionAndScale(Vector2 pos, float scale, Vector2 size, Vector2 offsetHorizontal, Vector2 offsetVertical)
    {
        var rect = rectTrans;
        if (!EngineObject.IsAlive(rect)) return;
        ignorePos = true;
        ignoreScale = true;
        if (pos != Vector2.Zero)
        {
            var current = rect.anchoredPosition;
            rect.anchoredPosition = new Vector2(pos.X != 0f ? pos.X : current.X, pos.Y != 0f ? pos.Y : current.Y);
            ignorePos = false;
        }
        if (scale != 0f)
        {
            rect.localScale = new Vector3(scale);
            ignoreScale = false;
        }
        if (size != Vector2.Zero)
        {
            var current = rect.sizeDelta;
            rect.sizeDelta = new Vector2(size.X != 0f ? size.X : current.X, size.Y != 0f ? size.Y : current.Y);
        }
        ResolutionResolver.ApplyOffsets(rect, offsetHorizontal, offsetVertical);
    }
}
