/*
 * Checks what rays, overlaps and sphere checks report: which collider is found, at what distance,
 * and how masks, triggers, ranges and buffer sizes limit the result. Most tests query right after
 * building or changing a scene, without a step, so they also require queries to see transform and
 * enabled changes at once. Many rays fall straight down from y = 10, which makes the expected
 * distance simply 10 minus the height of the surface that is hit.
 */
using System.Numerics;

namespace Kestrel.Tests.Collisions;

public class QueryTests
{
    /// <summary>Ground on "Field" (top at y 0), a figure on "Target" (top at 2), a hurdle bar on "Hurdle" (top at 4).</summary>
    static (BoxCollider ground, BoxCollider figure, BoxCollider hurdle) Stage()
    {
        var ground = Build.Ground(Build.Field);
        var figure = Build.Box("figure", new Vector3(0, 1, 0), new Vector3(0.6f, 2, 0.6f), Build.Target);
        // The bar's underside is at 3.5, so a ray starting at y = 3 begins below it and above the
        // figure.
        var hurdle = Build.Box("hurdle", new Vector3(0, 3.75f, 0), new Vector3(2, 0.5f, 2), Build.Hurdle);
        return (ground, figure, hurdle);
    }

    [Theory]
    [InlineData(new[] { "Field", "Target", "Hurdle" }, "hurdle", 4f)]
    [InlineData(new[] { "Field", "Target" }, "figure", 2f)]
    [InlineData(new[] { "Default", "Field", "Target" }, "figure", 2f)]
    [InlineData(new[] { "Field" }, "ground", 0f)]
    [InlineData(new[] { "Hurdle" }, "hurdle", 4f)]
    [InlineData(new[] { "Target", "NoSuchLayer" }, "figure", 2f)]
    [InlineData(new[] { "Default" }, null, 0f)]
    [InlineData(new string[0], null, 0f)]
    public void RayWithMaskHitsTheNearestColliderOnThoseLayers(string[] layers, string? expected, float topY)
    {
        using var w = Build.World();
        Stage();
        // The direction has length 3 on purpose: distances must still come out in world units, for
        // example 6 to the hurdle's top and not 2.
        bool hit = Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY * -3, out var h, 100f, LayerMask.GetMask(layers));
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.sceneObject!.name);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, topY, 0), h.point), 3);
        Assert.Equal(10f - topY, h.distance, 3);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitY, h.normal), 3);
        Assert.Same(h.collider!.transform, h.transform);
    }

    [Fact]
    public void RangeTriggersAndRaysStartingInsideAreRespected()
    {
        using var w = Build.World();
        var (_, figure, _) = Stage();
        var down = -Vector3.UnitY;
        // The two ranges bracket the 6 units to the hurdle's top, so they show that the range is a
        // real cut-off.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), down, 5.9f));   // hurdle top is 6 away
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), down, 6.1f));
        // from inside the figure the figure is not hit; the ground below is
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), down, out var h));
        Assert.Equal("ground", h.sceneObject!.name);
        // triggers count by default and can be left out
        figure.isTrigger = true;
        // Despite its name the mask also holds Target; the figure is therefore a candidate and
        // only its being a trigger decides the two results.
        int field = LayerMask.GetMask("Field", "Target");
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), down, out h, 100f, field));
        Assert.Equal("figure", h.sceneObject!.name);
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), down, out h, 100f, field, QueryTriggerInteraction.Ignore));
        Assert.Equal("ground", h.sceneObject!.name);
    }

    [Fact]
    public void DisabledOrInactiveCollidersAreInvisibleToRays()
    {
        using var w = Build.World();
        var (_, figure, hurdle) = Stage();
        var from = new Vector3(0, 10, 0);
        // No step follows, so the ray must skip the disabled hurdle immediately.
        hurdle.enabled = false;
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var h));
        Assert.Equal("figure", h.sceneObject!.name);
        // Asking the disabled collider directly must fail as well, not only the query over the
        // whole scene.
        Assert.False(hurdle.Raycast(new Ray(from, -Vector3.UnitY), out _, 100f));
        figure.sceneObject.SetActive(false);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out h));
        Assert.Equal("ground", h.sceneObject!.name);
        hurdle.enabled = true;
        figure.sceneObject.SetActive(true);
        w.Step();
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out h));
        Assert.Equal("hurdle", h.sceneObject!.name);
    }

    [Fact]
    public void RayAgainstOneColliderIgnoresEverythingInFront()
    {
        using var w = Build.World();
        var (ground, figure, _) = Stage();
        var ray = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        // The figure and the hurdle stand in the ray's way but are not consulted.
        Assert.True(ground.Raycast(ray, out var h, 100f));
        Assert.Same(ground, h.collider);
        Assert.Equal(10f, h.distance, 3);
        Assert.False(ground.Raycast(ray, out _, 9.5f));
        // The figure is only 0.3 wide to either side, so a ray at x = 3 passes it.
        Assert.False(figure.Raycast(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), out _, 100f));
    }

    [Fact]
    public void StaticCollidersFollowTheirTransformPositionAndScale()
    {
        using var w = Build.World();
        var box = Build.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var down = -Vector3.UnitY;
        box.transform.position = new Vector3(5, 0.5f, 0);
        // The old place must be empty as well, so the box has moved and not been duplicated.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), down));
        Assert.True(Physics.Raycast(new Vector3(5, 10, 0), down, out var h));
        Assert.Equal(1f, h.point.Y, 3);
        // The box becomes 3 high around its centre at 0.5, which puts its top at 0.5 + 1.5 = 2.
        box.transform.localScale = new Vector3(1, 3, 1);
        Assert.True(Physics.Raycast(new Vector3(5, 10, 0), down, out h));
        Assert.Equal(2f, h.point.Y, 3);
        // through a parent as well
        var parent = new SceneObject("parent");
        box.transform.SetParent(parent.transform, true);
        // Only the parent is moved, so the box reaches z = 10 through the hierarchy alone.
        parent.transform.position = new Vector3(0, 0, 10);
        Assert.True(Physics.Raycast(new Vector3(5, 10, 10), down, out h));
        Assert.Same(box, h.collider);
    }

    [Fact]
    public void RaycastAllFillsTheBufferNearestFirstAndLeavesTheRestAlone()
    {
        using var w = Build.World();
        for (int i = 0; i < 3; i++) Build.Box("b" + i, new Vector3(0, 2 * i + 0.5f, 0), Vector3.One);
        var small = new RaycastHit[2];
        // Three boxes lie on the ray but only two slots exist: the return value counts stored
        // hits, and the nearest ones are kept.
        Assert.Equal(2, Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, small));
        Assert.Equal(new[] { "b2", "b1" }, small.Select(x => x.sceneObject!.name));
        Assert.True(small[0].distance < small[1].distance);

        var sentinel = Build.Box("sentinel", new Vector3(50, 0, 0), Vector3.One);
        var big = new RaycastHit[5];
        // Marker entries behind the three expected hits reveal any write past the returned count.
        big[3] = new RaycastHit { collider = sentinel, distance = 123 };
        big[4] = new RaycastHit { collider = sentinel, distance = 456 };
        Assert.Equal(3, Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, big, 100f));
        Assert.Equal(new[] { "b2", "b1", "b0" }, big.Take(3).Select(x => x.sceneObject!.name));
        Assert.Equal(123, big[3].distance);
        Assert.Equal(456, big[4].distance);
        // The tops are 5, 7 and 9 away, so a range of 6 leaves only b2.
        Assert.Equal(1, Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, big, 6f));
    }

    [Fact]
    public void OverlapsAreCappedAtTheBufferAndFiltered()
    {
        using var w = Build.World();
        for (int i = 0; i < 7; i++) Build.Box("c" + i, new Vector3(i * 0.3f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), Build.Target);
        Build.Box("far", new Vector3(20, 0, 0), Vector3.One, Build.Target);
        // This box lies among the others but on another layer: the Target mask must drop it, and
        // the unmasked query below must count it.
        Build.Box("field", new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), Build.Field);
        int target = LayerMask.GetMask("Target");

        var five = new Collider[5];
        Assert.Equal(5, Physics.OverlapSphere(new Vector3(1, 0, 0), 3f, five, target));
        // Which five of the seven are returned is left open; they only have to be the right kind.
        Assert.All(five, c => Assert.StartsWith("c", c.name));

        var sentinel = Build.Box("sentinel", new Vector3(-30, 0, 0), Vector3.One);
        var ten = new Collider[10];
        ten[9] = sentinel;
        // The seven hits fill slots 0 to 6, so slot 7 stays null and the marker in slot 9
        // survives.
        Assert.Equal(7, Physics.OverlapSphere(new Vector3(1, 0, 0), 3f, ten, target));
        Assert.Null(ten[7]);
        Assert.Same(sentinel, ten[9]);
        Assert.Equal(8, Physics.OverlapSphere(new Vector3(1, 0, 0), 3f, ten));

        // a box turned by 45° about y reaches further along its diagonal
        var hb = new Vector3(0.5f, 0.5f, 0.5f);
        // The far box ends at x = 20.5 and this one starts at 20.6, so they miss. Turned by 45° it
        // reaches about 0.707 from its centre, to 20.39, and overlaps.
        Assert.Equal(0, Physics.OverlapBox(new Vector3(21.1f, 0, 0), hb, ten, Quaternion.Identity, target));
        Assert.Equal(1, Physics.OverlapBox(new Vector3(21.1f, 0, 0), hb, ten, MathEx.Euler(0, 45, 0), target));
        Assert.Equal("far", ten[0].name);
        Assert.Equal(0, Physics.OverlapBox(new Vector3(20, 0, 0), hb, ten, Quaternion.Identity, LayerMask.GetMask("Field")));
        Assert.True(Physics.CheckSphere(new Vector3(20, 0, 0), 0.6f));
        Assert.False(Physics.CheckSphere(new Vector3(20, 3, 0), 0.6f));
    }

    [Fact]
    public void MeshGroundIsHitOnItsEdgesAndFrontSideOnly()
    {
        using var w = Build.World();
        var o = new SceneObject("mesh") { layer = Build.Field };
        var mesh = o.AddComponent<MeshCollider>();
        // a 10 × 10 quad at y 0 facing up, split along its diagonal
        mesh.SetMesh(new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            new[] { 0, 1, 2, 0, 2, 3 });
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h));   // on the shared diagonal
        Assert.Same(mesh, h.collider);
        Assert.Equal(5f, h.distance, 4);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitY, h.normal), 4);
        Assert.True(Physics.Raycast(new Vector3(2, 5, -1), -Vector3.UnitY));
        Assert.False(Physics.Raycast(new Vector3(2, -5, -1), Vector3.UnitY));              // back side
        // The ray crosses the edge shared by both triangles, yet the collider may be reported only
        // once.
        Assert.Equal(1, Physics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, new RaycastHit[4]));
        var found = new Collider[4];
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(1, 0.2f, 1), 0.5f, found, LayerMask.GetMask("Field")));
        Assert.Same(mesh, found[0]);
        // The sphere's lowest point is now 0.3 above the quad; at height 0.2 it dipped 0.3 below
        // it.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1, 0.8f, 1), 0.5f, found, LayerMask.GetMask("Field")));

        // a box dropped on it comes to rest on top
        var box = Build.Box("box", new Vector3(1, 2, 1), Vector3.One);
        var rb = Build.Body(box);
        w.Step(150);
        // Resting on the quad at y 0 puts the centre of a unit box at 0.5.
        Assert.Equal(0.5f, box.P().Y, 1);
        Assert.True(rb.velocity.Length() < 0.05f);
    }
}
