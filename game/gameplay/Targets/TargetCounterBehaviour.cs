using System.Globalization;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The label that shows how many targets are still alive ("X3"). It refreshes when it becomes
/// active and when the shot controller asks after a hit; it does not watch the count by itself.
/// The last counter created is <see cref="Get"/>.
/// </summary>
public class TargetCounterBehaviour : RectTransformBehaviour
{
    static readonly CurrentInstance<TargetCounterBehaviour> current = new();

    /// <summary>The first UI text on the object or its active children; empty when none.</summary>
    [NotCopied] public TextGraphic? m_text;

    public static TargetCounterBehaviour? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        var text = GetComponentInChildren<TextGraphic>();
        m_text = EngineObject.IsAlive(text) ? text : null;
    }

    public override void OnEnable() => Refresh();

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>"X" and the number of living targets; nothing without a text.</summary>
    public void Refresh()
    {
        if (!IsSetUp) OnCreate();
        if (EngineObject.IsAlive(m_text)) m_text.text = "X" + TargetBehaviourBase.GetLifes().ToString(CultureInfo.InvariantCulture);
    }
}
