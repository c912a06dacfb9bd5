using Kestrel;

namespace Stillshot;

/// <summary>When an <see cref="EnableBehaviour"/> applies its setting.</summary>
public enum EnableTiming
{
    NOTHING = 0,
    AWAKE = 1,
    /// <summary>Never applied by the component itself.</summary>
    ENABLE = 2,
    START = 3,
    UPDATE = 4,
    /// <summary>The setting has been applied.</summary>
    END = 5,
}

/// <summary>
/// Sets its object's active state to <see cref="Enabled"/> once, at the moment <see cref="OnStart"/>
/// names (creation, the first frame or the first frame step), then removes itself. One that has
/// not applied by the end of the object's first frame stays dormant; showing the object through
/// <see cref="CUtility.Active"/> cancels it.
/// </summary>
public class EnableBehaviour : Behaviour
{
    /// <summary>When to apply.</summary>
    public EnableTiming OnStart = EnableTiming.NOTHING;
    /// <summary>The active state to apply.</summary>
    public bool Enabled;

    void Apply()
    {
        OnStart = EnableTiming.END;
        sceneObject.SetActive(Enabled);
        EngineObject.Destroy(this);
    }

    public override void OnCreate()
    {
        if (enabled && (OnStart == EnableTiming.NOTHING || OnStart == EnableTiming.AWAKE)) Apply();
    }

    public override void OnFirstFrame()
    {
        if (OnStart == EnableTiming.START) Apply();
    }

    public override void OnFrame()
    {
        if (OnStart == EnableTiming.UPDATE) Apply();
    }

    public override void OnAfterFrame() => enabled = false;
}
