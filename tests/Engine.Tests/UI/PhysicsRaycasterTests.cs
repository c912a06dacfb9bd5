/*
 * Checks that a PhysicsRaycaster on a camera sends pointer events to colliders in the scene, while
 * UI on top takes the press first and only UI counts for IsPointerOverUI.
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class PhysicsRaycasterTests
{
    [Fact]
    public void PointerEventsReachCollidersBehindTheUiButNeverCountAsOverUi()
    {
        using var w = new UiWorld();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.sceneObject.AddComponent<PhysicsRaycaster>();
        var target = new SceneObject("target");
        target.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var probe = target.AddComponent<PointerProbe>();
        var ignored = new SceneObject("ignored");
        ignored.layer = 2; // "Ignore Raycast"
        // Lies on the line from the camera at z -10 to the target at z 0, so it would take the
        // press if its layer were not skipped.
        ignored.transform.position = new Vector3(0, 0, -5);
        ignored.AddComponent<BoxCollider>();

        var canvas = w.Canvas();
        var panel = UiWorld.Add<Image>(canvas, "panel", new Vector2(0, 300), new Vector2(200, 100));
        var uiProbe = panel.sceneObject.AddComponent<PointerProbe>();
        w.Step();

        var centre = w.Screen(Vector2.Zero);
        w.Click(centre);
        // The filter leaves out other recorded events, so just the order of the press is compared.
        Assert.Equal(new[] { "down", "up", "click" }, probe.events.Where(e => e is "down" or "up" or "click"));
        w.Move(centre);
        w.Step();
        Assert.False(w.events.IsPointerOverUI());

        // the panel lies over the screen above the box's projection: the UI takes that press
        w.Click(w.Screen(new Vector2(0, 300)));
        Assert.Contains("click", uiProbe.events);
        // Still the one click from before: the press on the panel did not reach the box.
        Assert.Equal(1, probe.Count("click"));
    }
}
