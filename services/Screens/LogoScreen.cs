using System.Collections;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The start-up logo. The first one created registers itself; a later one switches its own object
/// off. From its first frame it stays up for <see cref="showTime"/> seconds of real time (the time
/// scale and the game's pause do not lengthen it), then hides itself and runs
/// <see cref="DeactivateAction"/>. The game keeps it up longer and removes it itself once the game
/// has started; a logo removed before its time is up never runs the action.
/// </summary>
public class LogoScreen : Behaviour
{
    static LogoScreen? instance;

    /// <summary>The registered logo screen; empty when none.</summary>
    public static LogoScreen? Instance => Singleton.Live(instance);

    /// <summary>Whether the registered logo is shown.</summary>
    public static bool Active => Instance && instance!.sceneObject.activeInHierarchy;

    /// <summary>Seconds of real time the logo stays after its first frame (read when the wait starts).</summary>
    public float showTime = 2f;

    /// <summary>Runs when the logo hides itself (the game manager adds its logo-end handler).</summary>
    public Action? DeactivateAction;

    public override void OnCreate() => Singleton.Register(ref instance, this);

    public override void OnFirstFrame() => StartRoutine(DeactivateRoutine());

    IEnumerator DeactivateRoutine()
    {
        yield return TimeExtensions.WaitSecondsRealtime(showTime);
        sceneObject.SetActive(false);
        DeactivateAction?.Invoke();
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);
}
