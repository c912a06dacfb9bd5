using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// A small, safe surface over one UI graphic (image, text or any other): its opacity, whether it
/// draws, and its object's active state. Every operation does nothing when there is no graphic.
/// </summary>
public class GraphicBehaviour : RectTransformBehaviour
{
    /// <summary>The first graphic on the object or its active children.</summary>
    [NotCopied] public Kestrel.UI.Graphic? graphic;


    protected override void OnSetUp()
    {
        base.OnSetUp();
        var g = GetComponentInChildren<Kestrel.UI.Graphic>();
        graphic = EngineObject.IsAlive(g) ? g : null;
    }

    /// <summary>The graphic, looked up first when the component has not been created yet.</summary>
    public Kestrel.UI.Graphic? Graphic()
    {
        if (!IsSetUp) OnCreate();
        return EngineObject.IsAlive(graphic) ? graphic : null;
    }

    /// <summary>The graphic colour's alpha; 0 without a graphic.</summary>
    public float Alpha()
    {
        var g = Graphic();
        return g != null ? g.color.a : 0f;
    }

    /// <summary>Keeps the colour and sets its alpha (a negative value gives 0; above 1 is kept as given).</summary>
    public void Alpha(float value)
    {
        var g = Graphic();
        if (g != null) g.color = CUtility.Color(g.color, value);
    }

    /// <summary>Lets the graphic draw (the object stays as it is).</summary>
    public void Visible()
    {
        var g = Graphic();
        if (g != null) g.enabled = true;
    }

    /// <summary>Stops the graphic drawing; the object and its children stay active.</summary>
    public void Invisible()
    {
        var g = Graphic();
        if (g != null) g.enabled = false;
    }

    public void Active() => CUtility.Active(_GameObject());
    public void Inactive() => CUtility.Inactive(_GameObject());
}
