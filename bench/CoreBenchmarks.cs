/*
 * Times two core engine operations without a window: dispatching frames over many objects, and
 * copying a template hierarchy. Small behaviours supply the load, doing next to nothing so that
 * the engine's own cost dominates. Each benchmark builds its objects in a HeadlessHost, runs an
 * untimed warm-up, then measures and reports through Program.Figure.
 */
using Kestrel;

namespace Bench;

sealed class Spinner : Behaviour
{
    public float angle;
    public override void OnFrame() => angle += Time.deltaTime;
}

/// <summary>
/// Has no OnFrame of its own, so it adds a component without adding frame work.
/// </summary>
sealed class Idle : Behaviour { }

sealed class Mover : Behaviour
{
    public Transform? target;
    public override void OnFrame() { if (target != null) angle++; }
    float angle;
}

/// <summary>1,000 objects with 3 components each, frame steps dispatched.</summary>
sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";
    public string Description => "frame overhead: 1,000 objects x 3 components";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Mover>().target = o.transform;
            o.AddComponent<Idle>();
        }
        host.Run(600); // warm up: JIT, first-frame steps, list growth
        const int frames = 5000;
        GC.Collect();
        // Counts this thread's allocations only. The byte counter is read outside the two clock
        // readings, so reading it is not timed.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Program.Now();
        host.Run(frames);
        long t1 = Program.Now();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        Program.Figure("objects", 1000);
        Program.Figure("components per object", 3);
        Program.Figure("bytes allocated per frame", (bytes1 - bytes0) / (double)frames);
        Program.Figure("time per frame ms", Program.Ms(t0, t1) / frames);
    }
}

/// <summary>Instantiate of a 30-object template with 60 components.</summary>
sealed class InstantiateBenchmark : IBenchmark
{
    public string Name => "instantiate";
    public string Description => "Instantiate of a 30-object, 60-component template";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost();
        var tpl = SceneObject.CreateTemplate("Figure");
        var nodes = new List<SceneObject> { tpl };
        for (int i = 1; i < 30; i++)
        {
            // Builds a binary tree: nodes 1 and 2 hang under 0, node 29 under 14, four levels
            // below the root.
            var parent = nodes[(i - 1) / 2];
            nodes.Add(SceneObject.CreateChild(parent, "bone" + i));
        }
        foreach (var n in nodes)
        {
            n.AddComponent<Spinner>();
            // Runs after the tree is complete, because each target is the last node, making the
            // references cross the hierarchy.
            n.AddComponent<Mover>().target = nodes[^1].transform;
        }
        // Leaves out one component per object that the loop above did not add: 30 x 2 = 60.
        int components = nodes.Sum(n => n.componentCount - 1);
        for (int i = 0; i < 200; i++) EngineObject.Destroy(EngineObject.Instantiate(tpl));
        host.Step();
        const int copies = 2000;
        var times = new List<double>(copies);
        long total0 = Program.Now();
        for (int i = 0; i < copies; i++)
        {
            // Only Instantiate lies between the clock readings; Destroy and the step after every
            // hundredth copy stay untimed.
            long a = Program.Now();
            var c = EngineObject.Instantiate(tpl);
            times.Add(Program.Ms(a, Program.Now()));
            EngineObject.Destroy(c);
            if (i % 100 == 99) host.Step();
        }
        long total1 = Program.Now();
        times.Sort();
        Program.Figure("objects per template", nodes.Count);
        Program.Figure("components per template", components);
        Program.Figure("p95 ms per copy", Program.Percentile(times, 0.95));
        Program.Figure("time per copy ms", times.Average());
        _ = total0 + total1;
    }
}
