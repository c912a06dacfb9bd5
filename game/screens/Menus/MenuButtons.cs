using Kestrel;

namespace Stillshot;

/// <summary>
/// Opens a menu view of the main screen (a UI template, <see cref="menuPath"/>) on the play canvas:
/// one copy at a time; a click while it is open does nothing more.
/// </summary>
public class ButtonMenu : ButtonBehaviour
{
    /// <summary>The UI template of the menu.</summary>
    public string menuPath = "";
    /// <summary>The copy this button opened; empty once it is gone.</summary>
    [NotCopied] public SceneObject? m_opened;

    public bool IsOpen() => EngineObject.IsAlive(m_opened);

    public override bool Click()
    {
        MenuOpener.Open(menuPath, ref m_opened, this);
        return true;
    }
}

/// <summary>
/// A main tab that opens a menu view while it is selected: selecting it opens the menu, selecting
/// another tab closes it, and when the menu closes by itself the bar goes back to its default tab.
/// A tab without a menu (the home tab) only shows the selection.
/// </summary>
public class MainTabMenu : MainTabBehaviour
{
    public string menuPath = "";
    [NotCopied] public SceneObject? m_opened;
    bool opened;

    public override void OnSelect()
    {
        base.OnSelect();
        if (!CUtility.IsText(menuPath)) return;
        opened = MenuOpener.Open(menuPath, ref m_opened, this);
    }

    public override void Unselect()
    {
        base.Unselect();
        opened = false;
        var menu = m_opened;
        m_opened = null;
        if (!EngineObject.IsAlive(menu)) return;
        var view = menu.GetComponent<InterfaceBehaviour>();
        if (EngineObject.IsAlive(view)) view.Release();
        else EngineObject.Destroy(menu);
    }

    public override void OnFrame()
    {
        if (!opened || EngineObject.IsAlive(m_opened)) return;
        // the menu closed itself (its close button, a claim): back to the default tab
        opened = false;
        var controller = m_controller;
        if (EngineObject.IsAlive(controller) && ReferenceEquals(controller.m_current, this) && EngineObject.IsAlive(controller.m_default))
            controller.Select(controller.m_default);
    }
}

/// <summary>Opens a menu template once on the play canvas.</summary>
static class MenuOpener
{
    /// <summary>Opens the template unless <paramref name="opened"/> is still open; true when a menu is open afterwards.</summary>
    public static bool Open(string? path, ref SceneObject? opened, Behaviour owner)
    {
        if (EngineObject.IsAlive(opened)) return true;
        if (!CUtility.IsText(path)) return false;
        var copy = CTransformUtility.Instantiate(path);
        if (!EngineObject.IsAlive(copy))
        {
            Log.Warning($"Menu \"{path}\" could not be opened (no template or no play canvas)", owner);
            opened = null;
            return false;
        }
        opened = copy.sceneObject;
        return true;
    }
}

/// <summary>
/// Marks a menu or reward view that has the player's attention: while one is open the tap-to-start
/// prompt does not start the stage from the keyboard (presses cannot reach it through the view's
/// veil anyway). It keeps the view drawn over the tap-to-start prompt, which a stage opens when it
/// has loaded (possibly after a reward view opened at start-up); anything opened after the view,
/// such as its coins, stays above it.
/// </summary>
public class ModalView : Behaviour
{
    static readonly List<ModalView> open = new();

    /// <summary>True while a modal view is shown.</summary>
    public static bool IsOpen()
    {
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (EngineObject.IsAlive(open[i])) return true;
            open.RemoveAt(i);
        }
        return false;
    }

    internal static void Reset() => open.Clear();

    public override void OnEnable()
    {
        if (!open.Contains(this)) open.Add(this);
    }

    public override void OnDisable() => open.Remove(this);

    public override void OnAfterFrame()
    {
        var t = transform;
        var parent = t.parent;
        if (parent == null) return;
        int mine = t.GetSiblingIndex();
        for (int i = parent.childCount - 1; i > mine; i--)
        {
            if (!EngineObject.IsAlive(parent.GetChild(i).sceneObject.GetComponent<ViewTabToStart>())) continue;
            t.SetSiblingIndex(i);
            return;
        }
    }
}
