using Kestrel;

namespace Stillshot;

/// <summary>The delay of a timed end: the authored one when above 0, else the duration of the first particle system on the object or its active children.</summary>
static class EffectDelay
{
    public static float Of(Behaviour b, float delay)
    {
        if (delay > 0f) return delay;
        var particles = b.GetComponentInChildren<ParticleSystem>();
        return EngineObject.IsAlive(particles) ? particles.main.duration : delay;
    }
}

/// <summary>
/// Destroys its object once its delay has run out in game time. A delay of 0 or less becomes the
/// duration of the object's particle effect, so an effect goes when its particles are done.
/// </summary>
public class DestroyBehaviour : Behaviour
{
    /// <summary>Seconds left.</summary>
    public float delay;

    public override void OnCreate() => delay = EffectDelay.Of(this, delay);

    public override void OnFrame()
    {
        delay -= Time.deltaTime;
        if (delay <= 0f) EngineObject.Destroy(sceneObject);
    }
}

/// <summary>
/// Deactivates its object once its delay has run out in game time (a delay of 0 or less becomes
/// the duration of the object's particle effect). The delay is not restored: an object shown again
/// later is hidden again at its next frame.
/// </summary>
public class InactiveBehaviour : Behaviour
{
    /// <summary>Seconds left.</summary>
    public float delay;

    public override void OnCreate() => delay = EffectDelay.Of(this, delay);

    public override void OnFrame()
    {
        delay -= Time.deltaTime;
        if (delay <= 0f) CUtility.Inactive(sceneObject);
    }
}

/// <summary>Marks the background-music source: a <see cref="SoundBehaviour"/> of its own kind.</summary>
public class BgsoundBehaviour : SoundBehaviour
{
}
