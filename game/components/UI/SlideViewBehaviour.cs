using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>The side a view slides in from and out to.</summary>
public enum SlideDirection
{
    NOTHING = 0,
    RIGHT = 1,
    LEFT = 2,
    END = 3,
}

/// <summary>Where a slide stands.</summary>
public enum SlideState
{
    NOTHING = 0,
    IN = 1,
    OUT = 2,
    END = 3,
}

/// <summary>
/// A view that slides in from one side of the play canvas at its first frame and out again on
/// request, destroying itself once it has left. The slide is a <see cref="TranslateBehaviour"/> on
/// its own object (one is added, anchored, a third of a second long, when there is none).
/// </summary>
public class SlideViewBehaviour : ViewBehaviour
{
    [NotCopied] public TranslateBehaviour? m_translate;
    /// <summary>The side of the slide; nothing means the view never slides in.</summary>
    public SlideDirection nDirection;
    /// <summary>The anchored position at creation: where the view rests.</summary>
    [NotCopied] public Vector2 m_home;
    [NotCopied] public SlideState nState;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var translate = GetComponent<TranslateBehaviour>();
        if (!EngineObject.IsAlive(translate))
        {
            translate = sceneObject.AddComponent<TranslateBehaviour>();
            translate.isAnchored = true;
            translate.fSpeed = 3f;
        }
        m_translate = translate;
        var rect = uiRect;
        m_home = EngineObject.IsAlive(rect) ? rect.anchoredPosition : Vector2.Zero;
    }

    public override void OnFirstFrame()
    {
        if (nDirection != SlideDirection.NOTHING) In();
    }

    /// <summary>Slides the view to where it rests: from off the canvas the first time, from where it is after a slide out.</summary>
    public void In()
    {
        if (!cachedTransform) OnCreate();
        var translate = m_translate;
        if (!EngineObject.IsAlive(translate) || nDirection == SlideDirection.NOTHING || nState == SlideState.IN) return;
        var rect = uiRect;
        if (nState == SlideState.NOTHING && EngineObject.IsAlive(rect))
        {
            float width = CScreenUtility.CanvasWidth();
            float x = nDirection == SlideDirection.RIGHT ? width : nDirection == SlideDirection.LEFT ? -width : rect.anchoredPosition.X;
            rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
        }
        translate.ON(new Vector3(m_home, 0f), -1f, 0f);
        translate.allowDestroy = false;
        nState = SlideState.IN;
    }

    /// <summary>Slides the view off to a side (its own side for nothing) and destroys it when it has left.</summary>
    public void Out(SlideDirection direction)
    {
        if (direction == SlideDirection.NOTHING) direction = nDirection;
        var translate = m_translate;
        if (direction == SlideDirection.NOTHING || !EngineObject.IsAlive(translate) || nState == SlideState.OUT) return;
        float width = CScreenUtility.CanvasWidth();
        var rect = uiRect;
        float y = EngineObject.IsAlive(rect) ? rect.anchoredPosition.Y : 0f;
        if (direction == SlideDirection.LEFT) translate.ON(new Vector3(-width, y, 0f), -1f, 0f);
        else if (direction == SlideDirection.RIGHT) translate.ON(new Vector3(width, y, 0f), -1f, 0f);
        translate.allowDestroy = true;
        nState = SlideState.OUT;
    }
}
