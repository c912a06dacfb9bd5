using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// A tab of the main tab bar: the selected tab shows its icon at 1.65 × 1.65 × 1 and its selection
/// marker; a tab that loses the selection shows its icon at 1 × 1 × 1 and hides its marker. The
/// icon changes at once. What a tab opens is not this component's concern.
/// </summary>
public class MainTabBehaviour : TabBehaviour
{
    public static readonly Vector3 SelectedScale = new(1.65f, 1.65f, 1f);
    public static readonly Vector3 NormalScale = Vector3.One;

    /// <summary>The icon's scale motion: the first on the tab or its active descendants, found at set-up.</summary>
    [NotCopied] public ScaleBehaviour? m_icon;
    /// <summary>The selection marker; may be empty.</summary>
    public SceneObject? m_select;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var icon = GetComponentInChildren<ScaleBehaviour>();
        m_icon = EngineObject.IsAlive(icon) ? icon : null;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (EngineObject.IsAlive(m_icon)) m_icon.ON(SelectedScale, -1f, -1f, -1f, eMotionEnd.NOTHING);
        CUtility.Active(m_select);
    }

    public override void Unselect()
    {
        base.Unselect();
        if (EngineObject.IsAlive(m_icon)) m_icon.ON(NormalScale, -1f, -1f, -1f, eMotionEnd.NOTHING);
        CUtility.Inactive(m_select);
    }
}
