/*
 * Checks what EngineObject.Instantiate does with an object tree: which fields are copied, which
 * references are redirected into the copy, and where the copy is placed. The types at the top
 * exist for this purpose; their fields each stand for one case of the copying rules. The tests
 * fill a template or a live object, copy it, and compare the copy's references with the children
 * found in the copy by name. They also check that the source still points at its own objects.
 */
using System.Numerics;

namespace Kestrel.Tests.Core;

/// <summary>
/// The copy gets its own instance, with plain values carried over and the reference inside
/// redirected.
/// </summary>
[Copied]
public sealed class Stats
{
    public int hp = 3;
    public Transform? aim;
}

/// <summary>
/// References into the copied tree must end up at the matching object of the copy, references to
/// anything else must stay as they are.
/// </summary>
public sealed class Linker : Behaviour
{
    public Transform? inside;          // points into the copied tree → redirected
    public SceneObject? outside;       // points elsewhere → kept
    public Linker? peer;
    public List<Transform> bones = new();
    public Transform[] arr = Array.Empty<Transform>();
    public Stats stats = new();
    /// <summary>
    /// Private, but copied because of the attribute; the private field below has none and starts at
    /// 0 in the copy.
    /// </summary>
    [Field] float hidden;
    float notEditor;
    /// <summary>
    /// Neither the dictionary nor the callback is carried over: the copy keeps what its own
    /// initialisers give, an empty dictionary and null.
    /// </summary>
    public Dictionary<string, int> cache = new();
    public Action? callback;
    public float Hidden { get => hidden; set => hidden = value; }
    public float NotEditor { get => notEditor; set => notEditor = value; }
    /// <summary>
    /// Left out of the copy, so each instance counts its own OnCreate calls and the tests can tell
    /// when creation happened.
    /// </summary>
    [NotCopied] public int createCount;
    public override void OnCreate() => createCount++;
}

/// <summary>A callback record as the game keeps them: a target, a name, nested poses.</summary>
public struct Hook
{
    public Transform? target;
    public string name;
    public Pose pose;
    public List<Transform>? extra;
    /// <summary>
    /// Can be assigned in the constructor alone, so redirecting it needs more than an ordinary
    /// field assignment.
    /// </summary>
    public readonly Transform? fixedTarget;
    public Hook(Transform? target, string name, Transform? fixedTarget = null) { this.target = target; this.name = name; pose = default; extra = null; this.fixedTarget = fixedTarget; }
}

/// <summary>
/// Mixes a reference, which must be redirected, with a plain value, which must come through
/// unchanged.
/// </summary>
public struct Pose
{
    public Transform? bone;
    public Vector3 offset;
}

/// <summary>
/// Holds the same records bare, nullable, in a list and in an array, since each container has to be
/// walked to reach the references inside.
/// </summary>
public sealed class HookHolder : Behaviour
{
    public Hook hook;
    public Hook? maybe;
    public List<Hook> hooks = new();
    public Hook[] hookArray = Array.Empty<Hook>();
    public Pose[] poses = Array.Empty<Pose>();
    /// <summary>
    /// Elements without any reference: nothing to redirect, but the values must still arrive.
    /// </summary>
    public List<Vector3> points = new();
}

public class InstantiateTests
{
    [Fact]
    public void ReferencesInsideStructsListsOfStructsAndArraysOfStructsAreRedirected()
    {
        using var w = new TestWorld();
        var outsider = new SceneObject("outsider").transform;
        var tpl = SceneObject.CreateTemplate("Figure", typeof(HookHolder));
        var arm = SceneObject.CreateChild(tpl, "arm", false).transform;
        var leg = SceneObject.CreateChild(tpl, "leg", false).transform;
        var r = tpl.GetComponent<HookHolder>()!;
        // The list mixes a child of the template with an outsider, so one list must have one entry
        // redirected and the other kept.
        r.hook = new Hook(arm, "fire", fixedTarget: leg) { pose = new Pose { bone = leg, offset = new Vector3(1, 2, 3) }, extra = new List<Transform> { arm, outsider } };
        r.maybe = new Hook(leg, "maybe");
        r.hooks.Add(new Hook(leg, "a"));
        r.hooks.Add(new Hook(outsider, "b"));
        r.hookArray = new[] { new Hook(arm, "c") };
        r.poses = new[] { new Pose { bone = arm, offset = Vector3.One } };
        r.points.Add(new Vector3(4, 5, 6));

        var copy = EngineObject.Instantiate(tpl);
        var c = copy.GetComponent<HookHolder>()!;
        // The copy's own children, against which the redirected references below are compared.
        var carm = copy.transform.Find("arm")!;
        var cleg = copy.transform.Find("leg")!;

        Assert.Same(carm, c.hook.target);
        Assert.Equal("fire", c.hook.name);
        Assert.Same(cleg, c.hook.fixedTarget);                 // read-only fields of a record too
        Assert.Same(cleg, c.hook.pose.bone);                   // a struct inside a struct
        Assert.Equal(new Vector3(1, 2, 3), c.hook.pose.offset);
        Assert.NotSame(r.hook.extra, c.hook.extra);            // a list inside a struct is the copy's own
        Assert.Equal(new[] { carm, outsider }, c.hook.extra);
        Assert.Same(cleg, c.maybe!.Value.target);
        Assert.Equal(new[] { cleg, outsider }, c.hooks.Select(h => h.target));
        Assert.Equal(new[] { "a", "b" }, c.hooks.Select(h => h.name));
        Assert.Same(carm, Assert.Single(c.hookArray).target);
        Assert.Same(carm, Assert.Single(c.poses).bone);
        Assert.Equal(Vector3.One, c.poses[0].offset);
        Assert.Equal(new Vector3(4, 5, 6), Assert.Single(c.points));
        // the template's records still point at its own objects
        Assert.Same(arm, r.hook.target);
        Assert.Same(arm, r.hook.extra![0]);
        Assert.Same(leg, r.hooks[0].target);
        Assert.Same(arm, r.poses[0].bone);
    }

    [Fact]
    public void CopyRedirectsReferencesInsideTheTreeAndKeepsOthers()
    {
        using var w = new TestWorld();
        var outsider = new SceneObject("outsider");
        var tpl = SceneObject.CreateTemplate("Figure", typeof(Linker));
        tpl.layer = 5;
        tpl.tag = "Target";
        var arm = SceneObject.CreateChild(tpl, "arm", false, typeof(Linker));
        // Inactive, so that OnCreate on the copied child is put off and its count stays 0.
        arm.SetActive(false);
        arm.transform.localPosition = new Vector3(1, 2, 3);
        var l = tpl.GetComponent<Linker>()!;
        l.inside = arm.transform;
        l.outside = outsider;
        l.peer = arm.GetComponent<Linker>();
        l.bones.Add(arm.transform);
        l.arr = new[] { tpl.transform };
        l.stats.aim = arm.transform;
        l.stats.hp = 9;
        l.Hidden = 4;
        l.NotEditor = 5;
        l.cache["x"] = 1;
        l.callback = () => { };
        // Disabled but on an active object: OnCreate still runs inside Instantiate, so the copy's
        // count is 1.
        l.enabled = false;

        var copy = EngineObject.Instantiate(tpl);
        var cl = copy.GetComponent<Linker>()!;
        var carm = copy.transform.Find("arm")!;
        Assert.Equal("Figure(Clone)", copy.name);
        Assert.Equal("arm", carm.name);
        Assert.Equal(5, copy.layer);
        Assert.Equal("Target", copy.tag);
        Assert.False(carm.sceneObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), carm.localPosition);
        Assert.Same(carm, cl.inside);
        Assert.Same(outsider, cl.outside);
        Assert.Same(carm.GetComponent<Linker>(), cl.peer);
        Assert.Same(carm, Assert.Single(cl.bones));
        Assert.Same(copy.transform, cl.arr[0]);
        // A separate instance, so changing the copy's stats leaves the template's alone.
        Assert.NotSame(l.stats, cl.stats);
        Assert.Equal(9, cl.stats.hp);
        Assert.Same(carm, cl.stats.aim);
        Assert.Equal(4, cl.Hidden);
        Assert.Equal(0, cl.NotEditor);
        Assert.Empty(cl.cache);
        Assert.Null(cl.callback);
        Assert.False(cl.enabled);
        Assert.Equal(1, cl.createCount);                       // created inside the call, though disabled
        Assert.Equal(0, carm.GetComponent<Linker>()!.createCount); // inactive child: deferred
        Assert.Equal(0, l.createCount);                        // the template never runs steps
        Assert.Same(l.inside, arm.transform);              // the template is untouched
    }

    [Fact]
    public void CopyOfAComponentReturnsTheMatchingComponentAndPlacesTheCopy()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var tpl = SceneObject.CreateTemplate("T");
        var child = SceneObject.CreateChild(tpl, "c", false, typeof(Linker));
        child.transform.localPosition = new Vector3(0, 1, 0);
        var lk = child.GetComponent<Linker>()!;
        // Given a component, Instantiate copies the object that holds it, here "c" and not the
        // whole template "T", and returns the matching component of the copy.
        var copy = EngineObject.Instantiate(lk); // copies the component's own object
        Assert.Equal("c(Clone)", copy.name);
        Assert.NotSame(lk, copy);
        // Under a parent the template's local position of zero is kept, so the copy lands on the
        // parent at (10, 0, 0).
        var placed = EngineObject.Instantiate(tpl, parent.transform);
        Assert.Same(parent.transform, placed.transform.parent);
        Assert.Equal(new Vector3(10, 0, 0), placed.transform.position);
        // With a position and rotation but no parent, the copy becomes a root object of the active
        // scene.
        var at = EngineObject.Instantiate(tpl, new Vector3(0, 0, 5), MathEx.Euler(0, 90, 0));
        Assert.Equal(new Vector3(0, 0, 5), at.transform.position);
        Assert.Contains(at, SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void CopyOfALiveObjectKeepsItsWorldPoseAtTheTopLevel()
    {
        using var w = new TestWorld();
        var p = new SceneObject("p");
        p.transform.position = new Vector3(5, 0, 0);
        var c = SceneObject.CreateChild(p, "c", false, typeof(Linker));
        c.transform.localPosition = new Vector3(1, 0, 0);
        w.Step();
        // The source sits at 5 + 1 = 6 in the world. The copy has no parent, so keeping the local
        // x of 1 would move it; the world position is kept instead.
        var copy = EngineObject.Instantiate(c);
        Assert.Null(copy.transform.parent);
        Assert.Equal(6f, copy.transform.position.X, 4);
        // The source has run its own OnCreate by now, so a carried-over count would show as 2.
        Assert.Equal(1, copy.GetComponent<Linker>()!.createCount);
    }

    [Fact]
    public void UiRectangleValuesAreCopied()
    {
        using var w = new TestWorld();
        var tpl = SceneObject.CreateUiTemplate("Panel");
        var rt = tpl.rectTransform!;
        // Set on the template and read back from the copy's own rectangle, so values lost in
        // copying would show.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.sizeDelta = new Vector2(-20, -40);
        rt.pivot = new Vector2(0, 1);
        var copy = EngineObject.Instantiate(tpl).rectTransform!;
        Assert.Equal(new Vector2(1, 1), copy.anchorMax);
        Assert.Equal(new Vector2(-20, -40), copy.sizeDelta);
        Assert.Equal(new Vector2(0, 1), copy.pivot);
    }
}
