using Kestrel;

namespace Stillshot;

/// <summary>
/// Base of the UI layer: caches the UI rectangle, remembers when it was first set up, finds its
/// scroll view, closes itself and brings itself to the front.
/// </summary>
public class InterfaceBehaviour : FrameworkBehaviour
{
    /// <summary>Engine unscaled time at the first creation step.</summary>
    protected internal float fStartUnscaledTime;
    /// <summary>Engine scaled time at the first creation step.</summary>
    protected internal float fStartTime;
    /// <summary>The own transform as a UI rectangle; empty when it is a plain transform.</summary>
    protected internal RectTransform? uiRect;
    /// <summary>The first scroll view among the children, cached once found.</summary>
    protected internal ScrollViewBehaviour? scrollView;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        uiRect = transform as RectTransform;
        fStartUnscaledTime = Time.unscaledTime;
        fStartTime = Time.time;
    }

    /// <summary>Destroys the view's scene object (at the end of the frame) and answers true.</summary>
    public virtual bool Release()
    {
        EngineObject.Destroy(_GameObject());
        return true;
    }

    /// <summary>Empty; derived views call it first from their own destruction step.</summary>
    public override void OnDestruct() { }

    /// <summary>Moves the object to the last sibling position so it draws above its siblings.</summary>
    public void Fore() => Transform().SetAsLastSibling();

    /// <summary>The first scroll view on the object or its children; searched again while there is none.</summary>
    public ScrollViewBehaviour? ScrollView()
    {
        if (scrollView) return scrollView;
        scrollView = GetComponentInChildren<ScrollViewBehaviour>();
        return scrollView;
    }

    public RectTransform? _RectTransform() => uiRect;

    /// <summary>Seconds since the first creation step, in unscaled or scaled time.</summary>
    public float Since(bool unscaled) => unscaled ? Time.unscaledTime - fStartUnscaledTime : Time.time - fStartTime;
}

/// <summary>The common base of every full-screen view.</summary>
public class ViewBehaviour : InterfaceBehaviour
{
}
