using Kestrel;

namespace Stillshot;

/// <summary>
/// One tab of a tab bar: a button that makes itself the selected tab of the <see cref="TabController"/>
/// above it. The tab itself shows nothing; derived tabs give <see cref="OnSelect"/> and
/// <see cref="Unselect"/> their look (and call these first).
/// </summary>
public class TabBehaviour : ButtonBehaviour
{
    /// <summary>The controller on the own object or its parents, found at creation.</summary>
    [NotCopied] public TabController? m_controller;


    protected override void OnSetUp()
    {
        base.OnSetUp();
        var controller = GetComponentInParent<TabController>();
        m_controller = EngineObject.IsAlive(controller) ? controller : null;
    }

    /// <summary>Selects this tab in its controller; true in every case.</summary>
    public override bool Click()
    {
        if (EngineObject.IsAlive(m_controller)) m_controller.Select(this);
        return true;
    }

    public virtual void Unselect() { }

    public virtual void OnSelect()
    {
        if (!IsSetUp) OnCreate();
    }
}

/// <summary>
/// The selection of a tab bar: the selected tab is told <see cref="TabBehaviour.OnSelect"/>, the one
/// it replaces <see cref="TabBehaviour.Unselect"/> first. The editor-chosen default is selected at the
/// first frame. Once a tab has been selected there is always a selected tab.
/// </summary>
public class TabController : Behaviour
{
    [NotCopied] public TabBehaviour? m_current;
    /// <summary>The tab selected at the first frame; may be empty.</summary>
    public TabBehaviour? m_default;

    public void Select(TabBehaviour? tab)
    {
        if (!EngineObject.IsAlive(tab)) return;
        if (EngineObject.IsAlive(m_current) && !ReferenceEquals(m_current, tab)) m_current.Unselect();
        m_current = tab;
        tab.OnSelect();
    }

    public override void OnFirstFrame()
    {
        if (EngineObject.IsAlive(m_default)) Select(m_default);
    }
}
