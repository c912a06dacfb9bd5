using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The tap-to-start view, spawned from the UI template "TabToStart" on the play canvas. While it
/// shows, a press of the primary pointer that is not on the UI, or a release of Space, starts the
/// current stage once that stage is at least 0.15 s old (an earlier trigger is dropped). It is
/// switched off and on, never destroyed by the stage.
/// </summary>
public class ViewTabToStart : ViewBehaviour
{
    public const string TemplatePath = "TabToStart";
    /// <summary>Seconds a stage must be set up before a tap starts it.</summary>
    public const float MinStageAge = 0.15f;

    static ViewTabToStart? current;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Shows the current view, or spawns one when there is none.</summary>
    public static void ON()
    {
        if (EngineObject.IsAlive(current)) CUtility.Active(current._GameObject());
        else CTransformUtility.Instantiate(TemplatePath);
    }

    /// <summary>Hides the current view.</summary>
    public static void OFF()
    {
        if (EngineObject.IsAlive(current)) CUtility.Inactive(current._GameObject());
    }

    /// <summary>True while a current view exists, shown or hidden.</summary>
    public static bool Is() => EngineObject.IsAlive(current);

    /// <summary>The primary pointer went down this frame away from the UI.</summary>
    internal static bool PressedOffUi() => Input.GetMouseButtonDown(0) && !CPointer.IsOverUI();

    public override void OnFrame()
    {
        if (!PressedOffUi() && !Input.GetKeyUp(Key.Space)) return;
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
    static TabToStartBehaviour? current;

    /// <summary>The graphics on the object and its active descendants at creation.</summary>
    [NotCopied] public readonly List<Graphic> m_graphics = new();

    bool created;

    public override void OnCreate()
    {
        if (created) return;
        created = true;
        current = this;
        base.OnCreate();
        GetComponentsInChildren(false, m_graphics);
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>True when a current prompt exists and its own object is on.</summary>
    public static bool Is() => EngineObject.IsAlive(current) && CUtility.IsActive(current.sceneObject, true);

    /// <summary>Switches the current prompt's object on.</summary>
    public static void Active()
    {
        if (EngineObject.IsAlive(current)) CUtility.Active(current.sceneObject);
    }

    public override void OnFrame()
    {
        bool show = (int)(Time.time % 2f) != 0;
        foreach (var g in m_graphics)
            if (EngineObject.IsAlive(g) && g.enabled != show) g.enabled = show;
        if (ViewTabToStart.PressedOffUi()) CUtility.Inactive(sceneObject);
    }
}
