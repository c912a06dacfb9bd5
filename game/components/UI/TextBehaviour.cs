using System.Globalization;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// Writes values into whichever text its object carries, so callers need not know how a label was
/// built: the UI <see cref="Text"/> when there is one, else the text package's <see cref="Label"/>.
/// </summary>
public class TextBehaviour : RectTransformBehaviour
{
    /// <summary>The first UI text on the object or its active children.</summary>
    [NotCopied] public Kestrel.UI.Text? m_text;
    /// <summary>The first text-package label on the object or its active children.</summary>
    [NotCopied] public Label? m_textMesh;


    protected override void OnSetUp()
    {
        base.OnSetUp();
        m_text = Alive(GetComponentInChildren<Kestrel.UI.Text>());
        m_textMesh = Alive(GetComponentInChildren<Label>());
    }

    static T? Alive<T>(T? c) where T : Component => EngineObject.IsAlive(c) ? c : null;

    public Kestrel.UI.Text? Text()
    {
        if (!IsSetUp) OnCreate();
        return Alive(m_text);
    }

    public Label? TextMesh()
    {
        if (!IsSetUp) OnCreate();
        return Alive(m_textMesh);
    }

    /// <summary>Shows the text in the UI text when there is one, else in the label; nothing without either.</summary>
    public void Set(string? text)
    {
        var t = Text();
        if (t != null) { t.text = text ?? ""; return; }
        var label = TextMesh();
        if (label != null) label.text = text ?? "";
    }

    /// <summary>Shows the value's text form (numbers as the current culture writes them); nothing for an empty value.</summary>
    public void Set(object? value)
    {
        if (value == null) return;
        if (value is EngineObject o && !EngineObject.IsAlive(o)) return;
        Set(Convert.ToString(value, CultureInfo.CurrentCulture));
    }

    /// <summary>Switches the component on or off (written only when it differs).</summary>
    public void Enable(bool on)
    {
        if (enabled != on) enabled = on;
    }
}
