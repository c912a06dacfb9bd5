/*
 * Supplies the callback recorder and the scene builders that the physics tests rely on. A test
 * creates the world first, adds colliders with Box or Ground, gives some of them a Body, and reads
 * a ContactLog after stepping.
 */
using System.Numerics;

namespace Kestrel.Tests.Collisions;

/// <summary>Records contact callbacks as "kind:otherName" lines.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> lines = new();
    public readonly List<Vector3> normals = new();
    public readonly List<int> otherLayers = new();
    /// <summary>
    /// Combined with &amp;= in Note, so a single callback outside a physics step leaves it false
    /// for good.
    /// </summary>
    public bool allInPhysicsStep = true;

    void Note() => allInPhysicsStep &= Engine.Current.Time.inPhysicsStep;

    public override void OnCollisionBegin(Collision c)
    {
        Note();
        lines.Add("begin:" + c.collider.name);
        otherLayers.Add(c.sceneObject.layer);
        // A collision without contact points adds a line but no normal, so the indexes of normals
        // and lines can differ.
        if (c.contactCount > 0) normals.Add(c.GetContact(0).normal);
    }

    public override void OnCollisionEnd(Collision c) { Note(); lines.Add("end:" + c.collider.name); }
    public override void OnTriggerEnter(Collider other) { Note(); lines.Add("enter:" + other.name); }
    public override void OnTriggerExit(Collider other) { Note(); lines.Add("exit:" + other.name); }
}

/// <summary>Small scene builders shared by the physics tests.</summary>
public static class Build
{
    /// <summary>
    /// These slots are looked up once, when the class is initialised, and keep their values if
    /// layers are renamed later.
    /// </summary>
    public static readonly int Field = LayerMask.NameToLayer("Field");
    public static readonly int Target = LayerMask.NameToLayer("Target");
    public static readonly int Hurdle = LayerMask.NameToLayer("Hurdle");
    public static readonly int Finish = LayerMask.NameToLayer("Finish");

    /// <summary>A headless world stepping exactly one 0.02 s physics step per frame.</summary>
    public static TestWorld World() => new(dt: 0.02f);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : SceneObject.CreateChild(parent, name);
        o.layer = layer;
        // This is a world position, also for a child, so the parent's place does not shift the
        // box.
        o.transform.position = position;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>A 40 × 1 × 40 ground whose top face is at y = 0.</summary>
    public static BoxCollider Ground(int layer = 0) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer);

    public static Rigidbody Body(Collider c, bool kinematic = false, bool gravity = true)
    {
        // The body goes on the collider's own object, even when that object has a parent.
        var rb = c.sceneObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static Vector3 P(this Component c) => c.transform.position;
}
