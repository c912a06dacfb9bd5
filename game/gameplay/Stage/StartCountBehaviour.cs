using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>The stage's start count-down: when its object goes, play begins.</summary>
public class StartCountBehaviour : TransformBehaviour
{
    static readonly CurrentInstance<StartCountBehaviour> current = new();

    public static StartCountBehaviour? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    /// <summary>The count-down is over (or its scene goes): the current stage is asked to start.</summary>
    public override void OnDestruct()
    {
        current.Release(this);
        var stage = StageBehaviour.Get();
        if (EngineObject.IsAlive(stage)) stage.OnStart();
    }
}

/// <summary>Keeps its object's world rotation at the one it had when it started, whatever its parents do.</summary>
public class RotateFixed : TransformBehaviour
{
    /// <summary>The world rotation saved at the start; zero until then.</summary>
    [NotCopied] public Quaternion qRotation;

    public override void OnFirstFrame() => qRotation = Transform().rotation;

    public override void OnAfterFrame() => Transform().rotation = qRotation;
}
