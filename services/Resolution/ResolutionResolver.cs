using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The layout of an element for one screen size class. Every entry left at 0 (or a 0 component
/// of a vector) keeps what the element has.
/// </summary>
public struct ResolutionInfo
{
    /// <summary>Anchored position (local x, y on an object without a UI rectangle).</summary>
    public Vector2 Pos;
    /// <summary>Uniform local scale.</summary>
    public float Scale;
    /// <summary>Size delta.</summary>
    public Vector2 Size;
    /// <summary>(left, right) edge distances inward from the parent's edges.</summary>
    public Vector2 OffsetHorizontal;
    /// <summary>(top, bottom) edge distances inward from the parent's edges.</summary>
    public Vector2 OffsetVertical;

    public ResolutionInfo(Vector2 pos, float scale, Vector2 size, Vector2 offsetHorizontal, Vector2 offsetVertical)
    {
        Pos = pos;
        Scale = scale;
        Size = size;
        OffsetHorizontal = offsetHorizontal;
        OffsetVertical = offsetVertical;
    }
}

/// <summary>
/// Adapts an element once, at its creation, to the screen's size class as the device manager
/// measured it: the standard, galaxy, galaxy-tab or ipad set (first that applies, in that order).
/// With the screen not yet measured nothing changes (the device manager lives in the first
/// scene, so it has measured before any screen of the game is made).
/// </summary>
public class ResolutionResolver : Behaviour
{
    public ResolutionInfo standard;
    public ResolutionInfo galaxy;
    public ResolutionInfo galaxyTab;
    public ResolutionInfo ipad;

    [NotCopied] public Transform? trans;
    [NotCopied] public RectTransform? rectTrans;
    [NotCopied] public bool initialized;

    /// <summary>The set applied last.</summary>
    public ResolutionInfo CurResolutionInfo { get; set; }

    public override void OnCreate()
    {
        trans = transform;
        rectTrans = sceneObject.rectTransform;
        Init();
    }

    /// <summary>Applies the set of the screen's size class, the first time only.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        if (DeviceManager.StandardScreen) ChangePositionAndScale(standard);
        else if (DeviceManager.GalaxyScreen) ChangePositionAndScale(galaxy);
        else if (DeviceManager.GalaxyTabScreen) ChangePositionAndScale(galaxyTab);
        else if (DeviceManager.IpadScreen) ChangePositionAndScale(ipad);
    }

    /// <summary>
    /// Applies a set and remembers it. On an object without a UI rectangle a position entry moves
    /// the local x and y, and size and edge entries are skipped.
    /// </summary>
    public void ChangePositionAndScale(ResolutionInfo info)
    {
        CurResolutionInfo = info;
        var rect = rectTrans;
        bool hasRect = EngineObject.IsAlive(rect);
        if (info.Pos != Vector2.Zero)
        {
            var current = hasRect ? rect!.anchoredPosition : new Vector2(transform.localPosition.X, transform.localPosition.Y);
            var z = hasRect ? 0f : transform.localPosition.Z;
            Pos = new Vector3(info.Pos.X != 0f ? info.Pos.X : current.X, info.Pos.Y != 0f ? info.Pos.Y : current.Y, z);
        }
        if (info.Scale != 0f) transform.localScale = new Vector3(info.Scale);
        if (!hasRect) return;
        if (info.Size != Vector2.Zero)
        {
            var size = rect!.sizeDelta;
            rect.sizeDelta = new Vector2(info.Size.X != 0f ? info.Size.X : size.X, info.Size.Y != 0f ? info.Size.Y : size.Y);
        }
        ApplyOffsets(rect!, info.OffsetHorizontal, info.OffsetVertical);
    }

    /// <summary>Writes the anchored position (x, y) of a UI rectangle, else the local position.</summary>
    public Vector3 Pos
    {
        set
        {
            if (EngineObject.IsAlive(rectTrans)) rectTrans.anchoredPosition = new Vector2(value.X, value.Y);
            else transform.localPosition = value;
        }
    }

    /// <summary>Each edge entry that is not 0 moves that edge.</summary>
    internal static void ApplyOffsets(RectTransform rect, Vector2 horizontal, Vector2 vertical)
    {
        if (horizontal.X != 0f) rect.Left(horizontal.X);
        if (horizontal.Y != 0f) rect.Right(horizontal.Y);
        if (vertical.X != 0f) rect.Top(vertical.X);
        if (vertical.Y != 0f) rect.Bottom(vertical.Y);
    }
}
