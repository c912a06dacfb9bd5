using System.Collections;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The start-up logo. The first one created registers itself; a later one switches its own object
/// off. From its first frame it stays up for <see cref="showTime"/> seconds of real time and then
/// hides itself. The game keeps it up longer and removes it itself once the game has started.
/// </summary>
public class LogoScreen : Behaviour
{
    /// <summary>The registered logo screen; empty when none.</summary>
    public static LogoScreen? Instance { get; private set; }

    /// <summary>Seconds of real time the logo stays after its first frame (read when the wait starts).</summary>
    public float showTime = 2f;

    public override void OnCreate()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            sceneObject.SetActive(false);
            return;
        }
        Instance = this;
    }

    public override void OnFirstFrame() => StartRoutine(DeactivateRoutine());

    IEnumerator DeactivateRoutine()
    {
        yield return new WaitSecondsRealtime(showTime);
        sceneObject.SetActive(false);
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
