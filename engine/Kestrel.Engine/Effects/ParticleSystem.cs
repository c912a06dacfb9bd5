using System.Numerics;

namespace Kestrel;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>What a system does to its object once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy }

public enum ParticleSystemRenderMode
{
    /// <summary>Textured quads that face the camera.</summary>
    Billboard,
    /// <summary>Single points of the particle's size in pixels.</summary>
    Points,
}

public enum ParticleSystemShapeType
{
    /// <summary>From the emitter's position along its forward (+z) axis.</summary>
    Point,
    /// <summary>From inside a sphere, outward.</summary>
    Sphere,
    /// <summary>From inside the forward half of a sphere, outward.</summary>
    Hemisphere,
    /// <summary>From a disc of the radius, inside a cone of the angle about forward.</summary>
    Cone,
}

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A number picked at random between two bounds (both the same for a constant).</summary>
public struct ParticleRange
{
    public float min, max;
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator ParticleRange(float v) => new(v, v);
    public float Pick(RandomSource r) => min == max ? min : r.Range(min, max);
}

/// <summary>A colour picked at random between two colours.</summary>
public struct ColorRange
{
    public Color min, max;
    public ColorRange(Color min, Color max) { this.min = min; this.max = max; }
    public static implicit operator ColorRange(Color c) => new(c, c);
    public Color Pick(RandomSource r) => min == max ? min : Color.Lerp(min, max, r.Value());
}

/// <summary>A burst of particles at a time of the system's cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle. <see cref="position"/> is in world space after the last simulation step.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    /// <summary>Current size (world units for quads, pixels for points).</summary>
    public float size;
    public Color startColor;
    public Color color;
    /// <summary>Age over lifetime, 0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}

[Copied]
public sealed class ParticleMainModule
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public ColorRange startColor = Color.white;
    /// <summary>Multiplier of the world gravity (0, -9.81, 0).</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    /// <summary>Start playing whenever the system becomes enabled and active.</summary>
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    public bool useUnscaledTime;
}

[Copied]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
}

[Copied]
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
}

[Copied]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start size over the normalised age.</summary>
    public AnimationCurve size = AnimationCurve.Linear(0, 1, 1, 0);
}

[Copied]
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start colour over the normalised age.</summary>
    public Gradient color = Gradient.Fade(Color.white, Color.white.WithAlpha(0f));
}

/// <summary>
/// A simple particle emitter. Its settings follow the usual modules (main, emission, shape, size
/// and colour over lifetime). It is simulated on the CPU in the frame's before-draw step; the
/// window backend draws <see cref="particles"/> as camera-facing quads or points with
/// <see cref="material"/>. Play, Stop and IsAlive act on the child systems too unless told not
/// to. A system whose <see cref="ParticleMainModule.stopAction"/> is Destroy removes its object
/// once it and its child systems are done, so an effect template ends by itself.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    public Material? material;

    static readonly Vector3 gravity = new(0, -9.81f, 0);

    Particle[] buffer = Array.Empty<Particle>();
    Vector3[] simPositions = Array.Empty<Vector3>();
    int count;
    bool playing, emitting, paused, everPlayed, finishedHandled;
    float cycleTime, elapsed, emitDebt;

    /// <summary>The live particles as of the last simulation step.</summary>
    public ReadOnlySpan<Particle> particles => new(buffer, 0, count);
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;
    public bool isPlaying => playing && !paused;
    public bool isEmitting => emitting && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && count == 0;

    internal override void EngineEnable()
    {
        Engine.Current.GetModule<EffectsModule>().Add(this);
        if (main.playOnAwake)
        {
            Clear(false);
            StartPlaying();
        }
    }

    internal override void EngineDisable() => Engine.Current.GetModule<EffectsModule>().Remove(this);

    // ---------------- control ----------------

    /// <summary>Starts (or resumes) emitting; a system already playing goes on.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForEachChild(s => s.Play(false)); return; }
        if (paused) { paused = false; return; }
        if (!playing) StartPlaying();
    }

    void StartPlaying()
    {
        playing = emitting = true;
        paused = false;
        everPlayed = true;
        finishedHandled = false;
        cycleTime = elapsed = emitDebt = 0f;
    }

    /// <summary>Stops emitting; with StopEmittingAndClear the live particles go at once.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren) { ForEachChild(s => s.Stop(false, behavior)); return; }
        playing = emitting = paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForEachChild(s => s.Pause(false)); return; }
        if (playing || count > 0) paused = true;
    }

    /// <summary>Removes the live particles.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForEachChild(s => s.Clear(false)); return; }
        count = 0;
    }

    /// <summary>True while the system (or a child system) is playing or still has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (SelfAlive) return true;
        if (!withChildren) return false;
        var list = Engine.Current.GetModule<EffectsModule>().scratch;
        list.Clear();
        GetComponentsInChildren(true, list);
        bool alive = false;
        foreach (var s in list)
            if (!ReferenceEquals(s, this) && s.SelfAlive) { alive = true; break; }
        list.Clear();
        return alive;
    }

    bool SelfAlive => playing || count > 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        var r = Engine.Current.Random;
        for (int i = 0; i < n; i++) Spawn(r);
        UpdateWorldPositions();
    }

    void ForEachChild(Action<ParticleSystem> act)
    {
        var list = new List<ParticleSystem>();
        GetComponentsInChildren(true, list);
        foreach (var s in list) act(s);
    }

    // ---------------- simulation ----------------

    internal void Simulate(float scaledDt, float unscaledDt, RandomSource random)
    {
        float dt = main.useUnscaledTime ? unscaledDt : scaledDt;
        if (paused || dt <= 0f) return;

        if (emitting)
        {
            float before = elapsed;
            elapsed += dt;
            float delay = MathF.Max(0f, main.startDelay);
            if (elapsed > delay)
            {
                float from = MathF.Max(0f, before - delay);
                float span = elapsed - delay - from;
                EmitOver(from, span, random);
            }
        }

        // age, move, shade
        var g = main.simulationSpace == ParticleSystemSimulationSpace.World ? gravity : transform.InverseTransformDirection(gravity);
        var accel = g * main.gravityModifier;
        bool sizeCurve = sizeOverLifetime.enabled && sizeOverLifetime.size != null;
        bool colorCurve = colorOverLifetime.enabled && colorOverLifetime.color != null;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                count--;
                buffer[i] = buffer[count];
                simPositions[i] = simPositions[count];
                i--;
                continue;
            }
            p.velocity += accel * dt;
            simPositions[i] += p.velocity * dt;
            float age = p.normalizedAge;
            p.size = sizeCurve ? p.startSize * sizeOverLifetime.size!.Evaluate(age) : p.startSize;
            p.color = colorCurve ? p.startColor * colorOverLifetime.color!.Evaluate(age) : p.startColor;
        }
        UpdateWorldPositions();
    }

    /// <summary>Emission for the cycle-time span [from, from + span) since the start delay.</summary>
    void EmitOver(float from, float span, RandomSource random)
    {
        float duration = MathF.Max(0.0001f, main.duration);
        while (span > 0f && emitting)
        {
            float cycleStart = cycleTime;
            float room = duration - cycleStart;
            float take = MathF.Min(span, room);
            float cycleEnd = cycleStart + take;
            if (emission.enabled)
            {
                foreach (var b in emission.bursts)
                {
                    bool hit = cycleStart == 0f ? b.time >= 0f && b.time <= cycleEnd : b.time > cycleStart && b.time <= cycleEnd;
                    if (hit) for (int k = 0; k < b.count; k++) Spawn(random);
                }
                emitDebt += MathF.Max(0f, emission.rateOverTime) * take;
                while (emitDebt >= 1f) { emitDebt -= 1f; Spawn(random); }
            }
            span -= take;
            cycleTime = cycleEnd;
            if (cycleTime >= duration - 1e-6f)
            {
                if (main.loop) cycleTime = 0f;
                else { cycleTime = duration; emitting = playing = false; }
            }
        }
    }

    void Spawn(RandomSource r)
    {
        int cap = Math.Max(0, main.maxParticles);
        if (count >= cap) return;
        if (count == buffer.Length)
        {
            int n = Math.Min(cap, Math.Max(16, buffer.Length * 2));
            Array.Resize(ref buffer, n);
            Array.Resize(ref simPositions, n);
        }
        ShapePoint(r, out var localPos, out var localDir);
        float speed = main.startSpeed.Pick(r);
        Vector3 pos, vel;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = transform.TransformPoint(localPos);
            vel = transform.TransformDirection(localDir) * speed;
        }
        else
        {
            pos = localPos;
            vel = localDir * speed;
        }
        float life = MathF.Max(0.0001f, main.startLifetime.Pick(r));
        float size = main.startSize.Pick(r);
        var color = main.startColor.Pick(r);
        buffer[count] = new Particle
        {
            velocity = vel,
            startLifetime = life,
            remainingLifetime = life,
            startSize = size,
            size = sizeOverLifetime.enabled && sizeOverLifetime.size != null ? size * sizeOverLifetime.size.Evaluate(0f) : size,
            startColor = color,
            color = colorOverLifetime.enabled && colorOverLifetime.color != null ? color * colorOverLifetime.color.Evaluate(0f) : color,
        };
        simPositions[count] = pos;
        count++;
    }

    void ShapePoint(RandomSource r, out Vector3 pos, out Vector3 dir)
    {
        pos = Vector3.Zero;
        dir = Vector3.UnitZ;
        if (!shape.enabled) return;
        float radius = MathF.Max(0f, shape.radius);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = RandomDirection(r);
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                pos = dir * radius * MathF.Cbrt(r.Value());
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                float a = r.Value() * MathF.PI * 2f;
                float d = MathF.Sqrt(r.Value());
                var onDisc = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f);
                pos = onDisc * radius;
                float spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * MathEx.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                break;
            }
        }
    }

    static Vector3 RandomDirection(RandomSource r)
    {
        float z = r.Range(-1f, 1f);
        float a = r.Value() * MathF.PI * 2f;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    void UpdateWorldPositions()
    {
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            for (int i = 0; i < count; i++) buffer[i].position = simPositions[i];
            return;
        }
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < count; i++) buffer[i].position = Vector3.Transform(simPositions[i], m);
    }

    /// <summary>Runs the stop action once the system has played, stopped and lost its last particle (children included).</summary>
    internal void CheckFinished()
    {
        if (!everPlayed || finishedHandled || SelfAlive || main.stopAction == ParticleSystemStopAction.None) return;
        if (IsAlive(true)) return;
        finishedHandled = true;
        if (main.stopAction == ParticleSystemStopAction.Destroy) Destroy(sceneObject);
        else sceneObject.SetActive(false);
    }
}
