using Kestrel;

namespace Stillshot;

/// <summary>The tap-to-start view, spawned from the UI template "TabToStart" on the play canvas.</summary>
public class ViewTabToStart : ViewBehaviour
{
    public const string TemplatePath = "TabToStart";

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
}
