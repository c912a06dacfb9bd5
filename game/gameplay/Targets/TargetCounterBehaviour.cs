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
    static TargetCounterBehaviour? current;

    /// <summary>The first UI text on the object or its active children; empty when none.</summary>
    [NotCopied] public TextGraphic? m_text;

    public static TargetCounterBehaviour? Get() => EngineObject.IsAlive(current) ? current : null;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
        var text = GetComponentInChildren<TextGraphic>();
        m_text = EngineObject.IsAlive(text) ? text : null;
    }

    public override void OnEnable() => Refresh();

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>"X" and the number of living targets; nothing without a text.</summary>
    public void Refresh()
    {
        if (!cachedTransform) OnCreate();
        if (EngineObject.IsAlive(m_text)) m_text.text = "X" + TargetBehaviourBase.GetLifes().ToString(CultureInfo.InvariantCulture);
    }
}
