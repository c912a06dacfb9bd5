/*
 * Checks the life of particle systems: bursts, curves over life, stopping, the destroy action,
 * child systems and simulation space. Burst sets up a one-shot system whose timing the first three
 * tests share. World steps last 1/60 s here, so 30 steps equal one burst lifetime and 60 steps
 * equal one cycle. Counts and ages are read between steps.
 */
using System.Numerics;

namespace Kestrel.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>A one-shot burst: 20 particles at once, half a second of life, a one-second cycle.</summary>
    static ParticleSystem Burst(SceneObject o, ParticleSystemStopAction stopAction = ParticleSystemStopAction.None)
    {
        // The system is already playing when AddComponent returns on a live object. The settings
        // below still apply to the burst because no step has run yet.
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.duration = 1f;
        ps.main.loop = false;
        ps.main.startLifetime = 0.5f;
        ps.main.startSpeed = 2f;
        ps.main.stopAction = stopAction;
        // With no steady rate the burst at time 0 is the only source, so exactly 20 particles are
        // expected.
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts.Add(new ParticleBurst(0f, 20));
        ps.shape.shapeType = ParticleSystemShapeType.Point;
        return ps;
    }

    [Fact]
    public void ABurstLivesItsLifetimeAndTheSystemEndsAfterItsDuration()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Impact");
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.rotation = MathEx.Euler(0, 90, 0);   // forward is +x
        var ps = Burst(o);
        Assert.True(ps.isPlaying);                        // plays on awake
        w.Step();
        Assert.Equal(20, ps.particleCount);
        foreach (var p in ps.particles)
        {
            // The point shape sends the particles along the object's forward, which is +x here: x
            // grows while y stays at the emitter's height.
            Assert.True(p.position.X > 1f && MathF.Abs(p.position.Y - 2f) < 1e-4f, p.position.ToString());
            Assert.Equal(1f, p.size);
        }
        // Frame 31 is just past the 0.5 s lifetime, so the particles are gone. The next 30 steps
        // pass the end of the one-second cycle in the same way.
        w.Step(30);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.IsAlive());                        // still inside its one-second cycle
        w.Step(30);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void AnEffectTemplateWithTheDestroyStopActionEndsByItselfWithItsChildren()
    {
        using var w = new TestWorld();
        var tpl = SceneObject.CreateTemplate("BulletImpact");
        // The root's cycle ends after 15 frames and its particles after 30, but the sparks live
        // for 60. At frame 40 the effect must still exist, and by frame 80 it must be gone.
        Burst(tpl, ParticleSystemStopAction.Destroy).main.duration = 0.25f;
        var sparks = SceneObject.CreateChild(tpl, "Sparks");
        Burst(sparks).main.startLifetime = 1f;           // outlives the parent's cycle
        w.content.Add("Effects/BulletImpact", tpl);

        var fx = EngineObject.Instantiate((SceneObject)Resources.Load("Effects/BulletImpact")!);
        w.Step(40);                                       // parent done, sparks still flying
        Assert.True(fx);
        w.Step(40);
        Assert.False(fx);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverTheParticleLife()
    {
        using var w = new TestWorld();
        var ps = Burst(new SceneObject("Sparkle"));
        ps.main.startSize = 2f;
        ps.main.startColor = Color.yellow;
        ps.sizeOverLifetime.enabled = true;              // 1 → 0
        ps.colorOverLifetime.enabled = true;             // alpha 1 → 0
        w.Step(15);                                       // age 0.25 s of 0.5 s
        var p = ps.particles[0];
        Assert.Equal(0.5f, p.normalizedAge, 2);
        // The curve scales the start size and does not replace it: 2 times 0.5 at half life is 1.
        Assert.Equal(1f, p.size, 1);
        Assert.Equal(0.5f, p.color.a, 1);
        // The fade touches alpha alone, so the start colour's green is unchanged.
        Assert.Equal(Color.yellow.g, p.color.g, 4);
    }

    [Fact]
    public void StopEndsEmissionKeepsLiveParticlesUnlessClearedAndActsOnChildren()
    {
        using var w = new TestWorld();
        var root = new SceneObject("Fountain");
        var ps = root.AddComponent<ParticleSystem>();
        // Ten seconds outlasts the whole test, so the count can change only through emission or
        // clearing, not through age.
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 60f;
        var child = SceneObject.CreateChild(root, "Mist").AddComponent<ParticleSystem>();
        child.main.startLifetime = 10f;
        w.Step(30);
        // 60 per second over half a second is 30; one fewer is accepted for rounding in the
        // accumulated time.
        Assert.InRange(ps.particleCount, 29, 30);

        // Without arguments Stop also stops the child systems and leaves the live particles to
        // finish.
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(child.isPlaying);
        int left = ps.particleCount;
        w.Step(10);
        Assert.Equal(left, ps.particleCount);
        Assert.True(ps.IsAlive());

        // The false limits the call to this system, so the child keeps its particles. IsAlive
        // takes the same flag, which is why its two forms differ below.
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive(false));
        Assert.True(ps.IsAlive());                        // the child still has particles
        child.Clear();
        Assert.False(ps.IsAlive());

        // Play reaches the children as well, just as Stop does.
        ps.Play();
        Assert.True(child.isPlaying);
    }

    /// <summary>
    /// The emitter moves from 0 to 10 after the particle is born: in world space the particle stays
    /// at 0, in local space it is carried to 10.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndLocalOnesFollowIt(ParticleSystemSimulationSpace space, float expectedX)
    {
        using var w = new TestWorld();
        var o = new SceneObject("Emitter");
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.simulationSpace = space;
        // With no start speed and no shape offset the particle begins at the emitter and has no
        // motion of its own, so only the simulation space decides its x.
        ps.main.startSpeed = 0f;
        ps.shape.enabled = false;
        ps.Emit(1);
        o.transform.position = new Vector3(10, 0, 0);
        w.Step();
        Assert.Equal(expectedX, ps.particles[0].position.X, 4);
    }
}
