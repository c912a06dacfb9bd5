using Kestrel;

namespace Stillshot;

/// <summary>The scene's system object: a class-wide instance holding two scene-wide settings.</summary>
public class SystemBehaviour : TransformBehaviour
{
    /// <summary>The live system object; empty when none.</summary>
    public static SystemBehaviour? Instance => current.Value;

    static readonly CurrentInstance<SystemBehaviour> current = new();

    public float ScorePerDamage = 1f;
    public float fFailedFastRewind = 500f;

    public static SystemBehaviour? Get() => Instance;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    // an older instance going away does not take the newer one with it
    public override void OnDestruct() => current.Release(this);
}
