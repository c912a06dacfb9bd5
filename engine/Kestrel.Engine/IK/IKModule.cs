namespace Kestrel;

/// <summary>Runs the enabled <see cref="BodyIK"/> components after the animation module, in the animation phase.</summary>
public sealed class IKModule : AnimatePhaseModule<BodyIK>
{
    public IReadOnlyList<BodyIK> liveSolvers => liveComponents;

    protected override void Step(BodyIK solver, float dt) => solver.Solve(dt);
}
