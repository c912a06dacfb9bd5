using System.Numerics;

namespace Kestrel;

/// <summary>
/// Simulates the live particle systems and samples the trails in the before-draw step, and lists
/// the live particle systems, lines and trails for the window backend to draw.
/// </summary>
public sealed class EffectsModule : EngineModule
{
    readonly List<ParticleSystem> systems = new();
    readonly List<LineRenderer> lines = new();
    readonly List<TrailRenderer> trails = new();
    internal readonly List<ParticleSystem> scratch = new();

    public IReadOnlyList<ParticleSystem> liveParticleSystems => systems;
    public IReadOnlyList<LineRenderer> liveLines => lines;
    public IReadOnlyList<TrailRenderer> liveTrails => trails;

    internal void Add(ParticleSystem s) { if (!systems.Contains(s)) systems.Add(s); }
    internal void Remove(ParticleSystem s) => systems.Remove(s);
    internal void Add(LineRenderer l) { if (!lines.Contains(l)) lines.Add(l); }
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(TrailRenderer t) { if (!trails.Contains(t)) trails.Add(t); }
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    protected internal override void BeforeDraw()
    {
        var time = engine.Time;
        float dt = time.deltaTime, udt = time.unscaledDeltaTime;
        var random = engine.Random;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.Simulate(dt, udt, random); }
            catch (Exception ex) { Log.Exception(ex, s.sceneObject); }
        }
        // stop actions may disable systems (which leave the list): walk a stable copy only when needed
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (i >= systems.Count) continue;
            var s = systems[i];
            try { s.CheckFinished(); }
            catch (Exception ex) { Log.Exception(ex, s.sceneObject); }
        }
        double now = time.timeAsDouble;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            try { t.Sample(now); }
            catch (Exception ex) { Log.Exception(ex, t.sceneObject); }
        }
    }

    protected internal override void Shutdown()
    {
        systems.Clear();
        lines.Clear();
        trails.Clear();
    }
}
