using Kestrel;

namespace Stillshot;

/// <summary>The rewards' start-up object: created once the first play is on its way; it notes itself and goes.</summary>
public class RewardInitialize : Behaviour
{
    public override void OnCreate()
    {
        Log.Info("RewardInitialize", this);
        EngineObject.Destroy(sceneObject);
    }
}
