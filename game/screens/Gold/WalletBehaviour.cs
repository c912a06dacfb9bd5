using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The wallet button: shows the stored gold in groups of three digits ("1,234,567") and is
/// refreshed by every payment. A click only plays the common button sound.
/// </summary>
public class WalletBehaviour : ButtonBehaviour
{
    static readonly CurrentInstance<WalletBehaviour> current = new();

    /// <summary>The label that shows the amount: the first text label among the button's active children, itself included; may be absent.</summary>
    [NotCopied] public Label? m_text;

    int shown = int.MinValue;

    public static WalletBehaviour? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        var label = GetComponentInChildren<Label>();
        m_text = EngineObject.IsAlive(label) ? label : null;
        Refresh();
    }

    public override void OnDestruct()
    {
        current.Release(this);
        base.OnDestruct();
    }

    /// <summary>Shows the stored gold; nothing without a label.</summary>
    public void Refresh()
    {
        if (!EngineObject.IsAlive(m_text)) return;
        int gold = GoldStore.Get();
        // the text only changes with the amount, so a shower does not rebuild an unchanged label
        if (gold == shown && m_text.text.Length > 0) return;
        shown = gold;
        m_text.text = CUtility.Comma(gold);
    }

    /// <summary>Does nothing and answers true.</summary>
    public override bool Click() => true;
}

/// <summary>
/// A plain gold label: shows the amount its first frame finds, in groups of three digits, and keeps
/// it (payments refresh the wallet button, not this label). Its text is the first engine UI text
/// among its active children, itself included.
/// </summary>
public class uiGold : RectTransformBehaviour
{
    static readonly CurrentInstance<uiGold> current = new();

    [NotCopied] public Text? m_text;
    [NotCopied] public RectTransform? m_textTransform;

    bool warnedNoText;

    public static uiGold? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        var text = GetComponentInChildren<Text>();
        m_text = EngineObject.IsAlive(text) ? text : null;
        m_textTransform = m_text != null ? m_text.transform as RectTransform : null;
    }

    public override void OnFirstFrame() => Refresh();

    public override void OnDestruct() => current.Release(this);

    /// <summary>Shows the stored gold on the current label.</summary>
    public static void Refresh()
    {
        var label = Get();
        if (label != null) label.Set(GoldReader.Get());
    }

    public void Set(int value)
    {
        if (!EngineObject.IsAlive(m_text))
        {
            if (!warnedNoText) Log.Error("uiGold: the gold label has no UI text among its children", this);
            warnedNoText = true;
            return;
        }
        m_text.text = CUtility.Comma(value);
    }

    public RectTransform? GetTextTransform() => m_textTransform;
}
