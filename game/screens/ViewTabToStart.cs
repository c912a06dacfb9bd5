using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The tap-to-start view, spawned from the UI template "TabToStart" on the play canvas. While it
/// shows, a press of the primary pointer that is not on the UI, or a release of Space while no menu
/// or reward view is open (<see cref="ModalView"/>), starts the current stage once that stage is at least 0.15 s old (an earlier trigger is dropped). It is
/// switched off and on, never destroyed by the stage.
/// </summary>
public class ViewTabToStart : ViewBehaviour
{
    public const string TemplatePath = "TabToStart";
    /// <summary>Seconds a stage must be set up before a tap starts it.</summary>
    public const float MinStageAge = 0.15f;

    static readonly CurrentInstance<ViewTabToStart> current = new();

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
        base.OnDestruct();
    }

    /// <summary>Shows the current view, or spawns one when there is none.</summary>
    public static void ON()
    {
        var view = current.Live;
        if (view != null) CUtility.Active(view._GameObject());
        else CTransformUtility.Instantiate(TemplatePath);
    }

    /// <summary>Hides the current view.</summary>
    public static void OFF()
    {
        var view = current.Live;
        if (view != null) CUtility.Inactive(view._GameObject());
    }

    /// <summary>True while a current view exists, shown or hidden.</summary>
    public static bool Is() => current.Live != null;

    /// <summary>The primary pointer went down this frame away from the UI.</summary>
    internal static bool PressedOffUi() => Input.GetMouseButtonDown(0) && !CPointer.IsOverUI();

    public override void OnFrame()
    {
        // Space does not start the stage behind a menu or reward the player is looking at
        if (!PressedOffUi() && !(Input.GetKeyUp(Key.Space) && !ModalView.IsOpen())) return;
        var stage = StageBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || stage.Since() < MinStageAge) return;
        CUtility.Inactive(_GameObject());
        if (EngineObject.IsAlive(stage)) stage.OnStart();
    }
}

/// <summary>
/// The blinking "tap to start" prompt: its graphics are off for the first second of every two of
/// game time and on for the second, and the prompt switches itself off at the first press of the
/// primary pointer away from the UI.
/// </summary>
public class TabToStartBehaviour : RectTransformBehaviour
{
    static readonly CurrentInstance<TabToStartBehaviour> current = new();

    /// <summary>The graphics on the object and its active descendants at creation.</summary>
    [NotCopied] public readonly List<Graphic> m_graphics = new();

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        GetComponentsInChildren(false, m_graphics);
    }

    public override void OnDestruct() => current.Release(this);

    /// <summary>True when a current prompt exists and its own object is on.</summary>
    public static bool Is()
    {
        var prompt = current.Live;
        return prompt != null && CUtility.IsActive(prompt.sceneObject, true);
    }

    /// <summary>Switches the current prompt's object on.</summary>
    public static void Active()
    {
        var prompt = current.Live;
        if (prompt != null) CUtility.Active(prompt.sceneObject);
    }

    public override void OnFrame()
    {
        bool show = (int)(Time.time % 2f) != 0;
        foreach (var g in m_graphics)
            if (EngineObject.IsAlive(g) && g.enabled != show) g.enabled = show;
        if (ViewTabToStart.PressedOffUi()) CUtility.Inactive(sceneObject);
    }
}
