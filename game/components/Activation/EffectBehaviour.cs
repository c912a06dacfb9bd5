namespace Stillshot;

/// <summary>Marks a spawned visual effect; takes itself off the effect list when it goes away.</summary>
public class EffectBehaviour : TransformBehaviour
{
    public override void OnDestruct() => CEffectUtility.Remove(this);
}
