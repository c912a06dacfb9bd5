/*
 * Measures what one frame of a busy scene costs in time and in allocated memory, without a window.
 * It fills the world with animated, walking figures, emitters and trails, runs the host until
 * start-up costs are past, then runs a fixed number of frames between two readings of the clock
 * and of the allocation counter. The scene must be complete before the first run, as nothing is
 * added afterwards.
 */
using System.Numerics;
using Kestrel;

namespace Bench;

/// <summary>100 animated figures with IK and walking agents, 20 particle systems and 20 trails.</summary>
sealed class AnimationBenchmark : IBenchmark
{
    public string Name => "animation";
    public string Description => "animation phase: 100 animated IK figures walking, 20 emitters, 20 trails";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost();
        var walk = new AnimationClip("Walk", loop: true);
        // The paths spell the child names created for each figure below, so both must be renamed
        // together. The first and last keys are equal (-20, 20 at 0.5, -20 at 1), which keeps the
        // loop free of a jump.
        foreach (var bone in new[] { "Hips", "Hips/Thigh", "Hips/Thigh/Shin", "Hips/Spine", "Hips/Spine/Head" })
            walk.AddEulerKey(bone, 0, new Vector3(-20, 0, 0)).AddEulerKey(bone, 0.5f, new Vector3(20, 0, 0)).AddEulerKey(bone, 1, new Vector3(-20, 0, 0));
        var controller = new AnimatorController("Figure");
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        var idle = controller.AddState("Idle", walk);
        var run = controller.AddState("Run", walk);
        idle.AddTransition(run).When("Run").WithDuration(0.2f);
        run.AddTransition(idle).WhenNot("Run").WithDuration(0.2f);

        for (int i = 0; i < 100; i++)
        {
            var root = new SceneObject("Figure" + i);
            root.transform.position = new Vector3(i, 0, 0);
            var hips = SceneObject.CreateChild(root, "Hips");
            var thigh = SceneObject.CreateChild(hips, "Thigh");
            var shin = SceneObject.CreateChild(thigh, "Shin");
            var foot = SceneObject.CreateChild(shin, "Foot");
            var spine = SceneObject.CreateChild(hips, "Spine");
            var head = SceneObject.CreateChild(spine, "Head");
            hips.transform.localPosition = new Vector3(0, 1, 0);
            shin.transform.localPosition = new Vector3(0, -0.5f, 0);
            foot.transform.localPosition = new Vector3(0, -0.5f, 0);
            spine.transform.localPosition = new Vector3(0, 0.5f, 0);
            head.transform.localPosition = new Vector3(0, 0.3f, 0);
            var anim = root.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
            // Even figures get true and odd ones false, 50 of each; the value is not changed
            // again.
            anim.SetBool("Run", i % 2 == 0);
            var target = SceneObject.CreateChild(root, "FootTarget").transform;
            // As a child of the root, the target travels with the walking figure. It lies about
            // 0.97 from the hips (0.2, 0.9 and 0.3 apart), just within the leg's length of 0.5 +
            // 0.5.
            target.localPosition = new Vector3(0.2f, 0.1f, 0.3f);
            var ik = root.AddComponent<BodyIK>();
            ik.AddLimb("Leg", thigh.transform, shin.transform, foot.transform, target);
            ik.head = head.transform;
            ik.headTarget = target;
            var agent = root.AddComponent<NavAgent>();
            agent.speed = 1f;
            // Far enough that the figure is still walking at the end: 1000 units at speed 1
            // outlast the 3600 frames unless a frame passes 0.27 seconds.
            agent.destination = new Vector3(i, 0, 1000);
        }
        for (int i = 0; i < 20; i++)
        {
            var ps = new SceneObject("Sparks" + i).AddComponent<ParticleSystem>();
            ps.main.startLifetime = 1f;
            // With a lifetime of 1, about 50 particles live per emitter, so the figure printed
            // below should be near 1000.
            ps.emission.rateOverTime = 50f;
            ps.sizeOverLifetime.enabled = true;
            ps.colorOverLifetime.enabled = true;
            var t = new SceneObject("Tracer" + i);
            t.AddComponent<TrailRenderer>().time = 0.5f;
            // The agent is there to keep the object moving, so that its trail has a path to draw.
            t.AddComponent<NavAgent>().destination = new Vector3(0, 0, 1000);
        }
        host.Run(600); // warm up: JIT, particle buffers, trail rings
        const int frames = 3000;
        // Clears the garbage of the set-up first, so that collecting it is less likely to fall
        // into the timed frames.
        GC.Collect();
        // Counts this thread only; allocations on other threads do not show. It is read outside
        // the two clock readings, so its own cost is not timed.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Program.Now();
        host.Run(frames);
        long t1 = Program.Now();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        Program.Figure("figures", 100);
        // A count taken once after the run, when both measurements are already closed.
        Program.Figure("live particles", host.engine.GetModule<EffectsModule>().liveParticleSystems.Sum(s => s.particleCount));
        // The cast keeps fractions: 1500 bytes over 3000 frames print as 0.5, not 0.
        Program.Figure("bytes allocated per frame", (bytes1 - bytes0) / (double)frames);
        Program.Figure("time per frame ms", Program.Ms(t0, t1) / frames);
    }
}
