namespace Kestrel;

/// <summary>
/// A module that steps a list of live components in the animation phase (5): components join
/// while enabled and active and are stepped in joining order; an exception is logged and the
/// next component goes on.
/// </summary>
public abstract class AnimatePhaseModule<T> : EngineModule where T : Component
{
    readonly List<T> live = new();

    public IReadOnlyList<T> liveComponents => live;

    internal void Add(T c) { if (!live.Contains(c)) live.Add(c); }
    internal void Remove(T c) => live.Remove(c);

    /// <summary>Advances one component by the scaled frame time.</summary>
    protected abstract void Step(T component, float dt);

    protected internal override void Animate()
    {
        float dt = engine.Time.deltaTime;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            try { Step(c, dt); }
            catch (Exception ex) { Log.Exception(ex, c.sceneObject); }
        }
    }

    protected internal override void Shutdown() => live.Clear();
}
