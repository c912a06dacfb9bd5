using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// A gauge: the first filled image below it shows the value as its fill amount (at once, no
/// animation), and an optional text beside it shows a value text.
/// </summary>
public class FillAmountBehaviour : RectTransformBehaviour
{
    /// <summary>The first image of the filled type on the object or its active children.</summary>
    [NotCopied] public Image? image;
    /// <summary>The first text component on the object or its active children.</summary>
    [NotCopied] public TextBehaviour? label;


    protected override void OnSetUp()
    {
        base.OnSetUp();
        image = null;
        foreach (var candidate in GetComponentsInChildren<Image>())
        {
            if (EngineObject.IsAlive(candidate) && candidate.type == Image.Type.Filled)
            {
                image = candidate;
                break;
            }
        }
        var text = GetComponentInChildren<TextBehaviour>();
        label = EngineObject.IsAlive(text) ? text : null;
    }

    /// <summary>The gauge's image, set up first when the component has not been created yet.</summary>
    public Image? GetImage()
    {
        if (!IsSetUp) OnCreate();
        return EngineObject.IsAlive(image) ? image : null;
    }

    /// <summary>The value's text component.</summary>
    public TextBehaviour? Value()
    {
        if (!IsSetUp) OnCreate();
        return EngineObject.IsAlive(label) ? label : null;
    }

    /// <summary>Fills the image to the amount (kept within 0..1 by the image); nothing without a filled image.</summary>
    public void Set(float amount)
    {
        var i = GetImage();
        if (i != null) i.fillAmount = amount;
    }

    /// <summary>Shows the text in the value label; nothing without one.</summary>
    public void Set(string? text)
    {
        var l = Value();
        if (l != null) l.Set(text);
    }

    /// <summary>Empties the gauge whatever the argument.</summary>
    public void Reset(float ignored) => Set(0f);

    public virtual void Active() => CUtility.Active(_GameObject());
    public virtual void Inactive() => CUtility.Inactive(_GameObject());
}
