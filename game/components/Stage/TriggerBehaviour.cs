using Kestrel;

namespace Stillshot;

/// <summary>Base of components that react when an object is handed to them; this one only logs it.</summary>
public class TriggerBehaviour : TransformBehaviour
{
    /// <summary>Logs the transform (as the entry's context) and answers true; false for an empty one.</summary>
    public virtual bool OnTrigger(Transform? other)
    {
        if (!EngineObject.IsAlive(other)) return false;
        Log.Info(other.ToString(), other);
        return true;
    }
}
