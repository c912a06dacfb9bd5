namespace Kestrel;

/// <summary>Moves the enabled <see cref="NavAgent"/>s in the animation phase, before the animation module.</summary>
public sealed class NavigationModule : AnimatePhaseModule<NavAgent>
{
    public IReadOnlyList<NavAgent> liveAgents => liveComponents;

    protected override void Step(NavAgent agent, float dt) => agent.Step(dt);
}
