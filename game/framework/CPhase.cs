using Kestrel;

namespace Stillshot;

/// <summary>Base of an application phase: one component that <see cref="CPhase"/> holds and replaces.</summary>
public class PhaseBehaviour : FrameworkBehaviour
{
    /// <summary>Called just before the phase is replaced or reset.</summary>
    public virtual void Close() { }
}

/// <summary>Holds the application's current phase and replaces it on request.</summary>
public class CPhase : FrameworkBehaviour
{
    [NotCopied] public PhaseBehaviour? current;

    /// <summary>
    /// Closes and destroys the current phase, then adds a phase of the given type to this object and
    /// makes it current. A type that is not a phase type is refused (empty answer, nothing changes).
    /// </summary>
    public PhaseBehaviour? ON(Type? phaseType)
    {
        if (phaseType == null) return null;
        if (!typeof(PhaseBehaviour).IsAssignableFrom(phaseType) || phaseType.IsAbstract)
        {
            Log.Warning($"CPhase.ON: {phaseType.Name} is not a phase type", this);
            return null;
        }
        if (current) Reset();
        current = _GameObject().AddComponent(phaseType) as PhaseBehaviour;
        return current;
    }

    public T? ON<T>() where T : PhaseBehaviour, new() => ON(typeof(T)) as T;

    /// <summary>Closes and destroys the current phase, if any.</summary>
    public void Reset()
    {
        var phase = current;
        if (!EngineObject.IsAlive(phase)) { current = null; return; }
        phase.Close();
        EngineObject.Destroy(phase);
        current = null;
    }
}
