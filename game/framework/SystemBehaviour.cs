using Kestrel;

namespace Stillshot;

/// <summary>The scene's system object: a class-wide instance holding two scene-wide settings.</summary>
public class SystemBehaviour : TransformBehaviour
{
    /// <summary>The live system object; empty when none.</summary>
    public static SystemBehaviour? Instance { get; private set; }

    public float ScorePerDamage = 1f;
    public float fFailedFastRewind = 500f;

    public static SystemBehaviour? Get() => Instance;

    public override void OnCreate()
    {
        Instance = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        // an older instance going away must not take the newer one with it
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
