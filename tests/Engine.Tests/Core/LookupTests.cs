/*
 * Checks which components the lookups return, and how edits to the hierarchy change sibling order,
 * roots and poses. Tree builds one hierarchy with an inactive branch, a disabled component and a
 * subclass, and the child, parent and world lookups are compared with its objects by reference.
 * The last two tests build small hierarchies of their own and work through the transforms.
 */
namespace Kestrel.Tests.Core;

public class LookupTests
{
    /// <summary>
    /// Left unsealed so that Derived can extend it: a lookup for Base must also match Derived.
    /// </summary>
    class Base : Behaviour { }
    sealed class Derived : Base { }
    sealed class Other : Behaviour { }

    /// <summary>
    /// root(Base)
    ///   a (inactive) ─ a1(Derived)
    ///   b(Other, disabled) ─ b1(Derived)
    ///   c(Derived)
    /// </summary>
    static (SceneObject root, SceneObject a1, SceneObject b, SceneObject b1, SceneObject c) Tree()
    {
        var root = new SceneObject("root", typeof(Base));
        var a = SceneObject.CreateChild(root, "a");
        var a1 = SceneObject.CreateChild(a, "a1", false, typeof(Derived));
        // Deactivated after a1 was added, so a1 is inactive through its parent and not by its own
        // flag.
        a.SetActive(false);
        var b = SceneObject.CreateChild(root, "b", false, typeof(Other));
        b.GetComponent<Other>()!.enabled = false;
        var b1 = SceneObject.CreateChild(b, "b1", false, typeof(Derived));
        var c = SceneObject.CreateChild(root, "c", false, typeof(Derived));
        return (root, a1, b, b1, c);
    }

    [Fact]
    public void ChildLookupsSkipInactiveSubtreesAndIgnoreEnabledFlags()
    {
        using var w = new TestWorld();
        var (root, a1, b, b1, c) = Tree();
        Assert.Same(root.GetComponent<Base>(), root.GetComponentInChildren<Base>()); // the object first, subclasses match
        Assert.Same(b1.GetComponent<Derived>(), root.GetComponentInChildren<Derived>()); // a1 is under an inactive object
        Assert.Same(a1.GetComponent<Derived>(), root.GetComponentInChildren<Derived>(includeInactive: true));
        Assert.Same(b.GetComponent<Other>(), root.GetComponentInChildren<Other>()); // disabled still found
        // Depth-first order. b holds no Base and adds nothing itself, but the search still goes
        // through it to b1, since a disabled component does not close off its object's children.
        Assert.Equal(new[] { "root", "b1", "c" }, root.GetComponentsInChildren<Base>().Select(x => x.name));
        Assert.Equal(new[] { "root", "a1", "b1", "c" }, root.GetComponentsInChildren<Base>(true).Select(x => x.name));
        // The search goes down from c, so the Other on its sibling b is out of reach.
        Assert.Null(c.GetComponentInChildren<Other>());
    }

    [Fact]
    public void ParentLookupFindsTheNearestAncestor()
    {
        using var w = new TestWorld();
        var (root, _, b, b1, _) = Tree();
        Assert.Same(b.GetComponent<Other>(), b1.GetComponentInParent<Other>());
        // The object itself comes first: b1's own Derived is a Base, so root is not reached. From
        // b, which has no Base, the next lookup climbs to root.
        Assert.Same(b1.GetComponent<Derived>(), b1.GetComponentInParent<Base>());
        Assert.Same(root.GetComponent<Base>(), b.GetComponentInParent<Base>());
    }

    [Fact]
    public void WorldLookupFindsFirstLiveComponentAcrossScenes()
    {
        using var w = new TestWorld();
        var (root, a1, _, b1, _) = Tree();
        Assert.Same(b1.GetComponent<Derived>(), World.FindFirst<Derived>());
        Assert.Same(a1.GetComponent<Derived>(), World.FindFirst<Derived>(includeInactive: true));
        // Three are a1, b1 and c; without inactive objects a1 drops out and two remain.
        Assert.Equal(3, World.FindAll<Derived>(true).Count);
        Assert.Equal(2, World.FindAll<Derived>().Count);
        var tpl = SceneObject.CreateTemplate("tpl", typeof(Other));
        Assert.Single(World.FindAll<Other>(true)); // templates are not in any scene
        // Children are not listed as roots, and the template does not appear either.
        Assert.Equal(new[] { root }, SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void HierarchyEditsKeepSiblingOrderAndNames()
    {
        using var w = new TestWorld();
        var p = new SceneObject("p");
        var x = SceneObject.CreateChild(p, "x");
        var y = SceneObject.CreateChild(p, "y");
        var z = SceneObject.CreateChild(p, "z");
        Assert.Equal(3, p.transform.childCount);
        Assert.Same(y.transform, p.transform.Find("y"));
        // Names are matched case-sensitively.
        Assert.Null(p.transform.Find("Y"));
        x.transform.SetAsLastSibling();
        // From x, y, z, moving x to the end gives y, z, x. Putting z at index 0 then gives z, y,
        // x.
        Assert.Equal(new[] { "y", "z", "x" }, Enumerable.Range(0, 3).Select(i => p.transform.GetChild(i).name));
        z.transform.SetSiblingIndex(0);
        Assert.Equal(0, z.transform.GetSiblingIndex());
        // detaching takes effect at once even when destruction is deferred
        y.transform.SetParent(null);
        EngineObject.Destroy(y);
        // Leaves z and x. Without SetParent(null), y would be counted until the end of the frame,
        // because Destroy alone does not detach it.
        Assert.Equal(2, p.transform.childCount);
        // Detaching made y a root of the active scene, where it stays listed until its destruction
        // is carried out.
        Assert.Contains(y, SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void ReparentKeepsWorldOrLocalPose()
    {
        using var w = new TestWorld();
        var a = new SceneObject("a");
        a.transform.position = new(10, 0, 0);
        a.transform.localScale = new(2, 2, 2);
        var c = new SceneObject("c");
        c.transform.position = new(12, 0, 0);
        c.transform.SetParent(a.transform, worldPositionStays: true);
        Assert.Equal(12f, c.transform.position.X, 4);
        // The parent sits at 10 with scale 2, so keeping world position 12 needs a local position
        // of (12 - 10) / 2 = 1. The world scale stays 1 in spite of the parent's 2.
        Assert.Equal(1f, c.transform.localPosition.X, 4);
        Assert.Equal(1f, c.transform.lossyScale.X, 4);
        var d = new SceneObject("d");
        d.transform.localPosition = new(1, 0, 0);
        d.transform.SetParent(a.transform, worldPositionStays: false);
        // Here the local position 1 is kept, and the world position becomes 10 + 2 * 1 = 12.
        Assert.Equal(12f, d.transform.position.X, 4);
    }
}
