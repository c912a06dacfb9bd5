using System.Collections;
using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>
/// A goal flag built of physics blocks on pillars: <see cref="Init"/> holds every piece still in its
/// place, <see cref="Touch"/> lets them go and blows them apart from a point one unit behind the flag.
/// </summary>
public class GoalFlag : Behaviour
{
    public const float ExplosionForce = 200f;
    public const float ExplosionRadius = 50f;

    /// <summary>The object whose child rigid bodies are the blocks (its own body too, when it has one).</summary>
    public Transform? blockParent;
    public List<Rigidbody> pillars = new();

    [NotCopied] public List<Rigidbody> blocks = new();
    readonly List<Vector3> blockPositions = new();
    readonly List<Vector3> pillarPositions = new();

    public override void OnCreate()
    {
        blocks = EngineObject.IsAlive(blockParent) ? blockParent.sceneObject.GetComponentsInChildren<Rigidbody>() : new List<Rigidbody>();
        blockPositions.Clear();
        foreach (var b in blocks) blockPositions.Add(b.transform.localPosition);
        pillarPositions.Clear();
        foreach (var p in pillars) pillarPositions.Add(EngineObject.IsAlive(p) ? p.transform.localPosition : Vector3.Zero);
    }

    /// <summary>Makes every block and pillar kinematic and puts it back in its place, unturned.</summary>
    public void Init()
    {
        for (int i = 0; i < blocks.Count; i++) Hold(blocks[i], blockPositions[i]);
        for (int i = 0; i < pillars.Count && i < pillarPositions.Count; i++) Hold(pillars[i], pillarPositions[i]);
    }

    static void Hold(Rigidbody? body, Vector3 localPosition)
    {
        if (!EngineObject.IsAlive(body)) return;
        body.isKinematic = true;
        body.transform.localPosition = localPosition;
        body.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Lets every block and pillar fall and pushes them away from one unit behind the flag.</summary>
    public void Touch()
    {
        var centre = transform.position + new Vector3(0f, 0f, -1f);
        foreach (var b in blocks) Release(b, centre);
        foreach (var p in pillars) Release(p, centre);
    }

    static void Release(Rigidbody? body, Vector3 centre)
    {
        if (!EngineObject.IsAlive(body)) return;
        body.isKinematic = false;
        body.AddExplosionForce(ExplosionForce, centre, ExplosionRadius);
    }

    /// <summary>A try-out: holds the flag, waits 3 seconds, then breaks it (nothing starts it by itself).</summary>
    public IEnumerator TestRoutine()
    {
        Init();
        yield return TimeExtensions.WaitSeconds(3f);
        Touch();
    }
}
