using Kestrel;

namespace Stillshot;

/// <summary>The tap-to-start view, spawned from the UI template "TabToStart" on the play canvas.</summary>
public class ViewTabToStart : ViewBehaviour
{
    public const string TemplatePath = "TabToStart";

    static ViewTabToStart? current;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
        base.OnDestruct();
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
}
