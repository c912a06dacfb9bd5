using Kestrel;

namespace Stillshot;

/// <summary>
/// The rifle scope's overlay: the UI object shown while the player looks through the scope. It only
/// shows and hides that object and remembers when it was last shown; the shoot button raises it,
/// the shot controller measures the hold from <see cref="Since"/> and closes it after a shot. The
/// overlay may lie inactive in the scene: <see cref="Get"/> finds it there too.
/// </summary>
public class SniperScopeBehaviour : RectTransformBehaviour
{
    static readonly CurrentInstance<SniperScopeBehaviour> current = new();

    /// <summary>Game time of the last <see cref="ON"/>; 0 before the first.</summary>
    [NotCopied] public float fStartTime;

    /// <summary>The current overlay; when there is none, the first in the loaded scenes (inactive ones too) becomes current.</summary>
    public static SniperScopeBehaviour? Get()
    {
        var live = current.Live;
        if (live != null) return live;
        var found = World.FindFirst<SniperScopeBehaviour>(includeInactive: true);
        current.Claim(EngineObject.IsAlive(found) ? found : null);
        return current.Live;
    }

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>Shows the overlay (a pending delayed enable is dropped) and records the game time.</summary>
    public void ON()
    {
        CUtility.Active(sceneObject);
        fStartTime = Time.time;
    }

    /// <summary>Hides the overlay when it shows.</summary>
    public void OFF() => CUtility.Inactive(sceneObject);

    /// <summary>True while the overlay's own object is on.</summary>
    public bool Is() => CUtility.IsActive(sceneObject, true);

    /// <summary>The game time of the last opening (not the time since then).</summary>
    public float Since() => fStartTime;
}
