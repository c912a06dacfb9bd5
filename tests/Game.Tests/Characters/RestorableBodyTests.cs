/*
 * Checks that a rigid body can be thrown about and then put back at its starting pose, where it
 * stays because the restore also removes the body. RigidbodyBehaviour records the pose at its
 * creation, hands out the body on its object or a child, and makes one when there is none. Removal
 * takes effect only after a frame, so the tests step the world between a restore or destroy and
 * the next check.
 */
using System.Numerics;

namespace Stillshot.Tests.Characters;

/// <summary>The rigid body with a restorable pose.</summary>
public class RestorableBodyTests
{
    [Fact]
    public void AThrownBoxIsPutBackWhereItStartedAndStandsStillThere()
    {
        using var w = new TestWorld();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        // Half the ground's height below zero, which puts its top face at y = 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);

        var box = new SceneObject("Box");
        box.transform.position = new Vector3(1f, 2f, 3f);
        box.transform.rotation = MathEx.Euler(0f, 30f, 0f);
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        // Added after the box is placed and turned, since the pose at this moment is the one
        // Restore returns to.
        var restorable = box.AddComponent<RigidbodyBehaviour>();
        Assert.Same(body, restorable.Rigidbody());

        body.velocity = new Vector3(4f, 6f, 0f);
        body.angularVelocity = new Vector3(0f, 0f, 5f);
        w.Step(40);
        // Proves the throw really moved the box, otherwise the check after the restore would pass
        // for nothing.
        Assert.True(Vector3.Distance(box.transform.position, new Vector3(1f, 2f, 3f)) > 1f);

        restorable.Restore();
        w.Step();
        Assert.False(box.GetComponent<Rigidbody>());
        // Thirty frames without a body: nothing is left to make the box fall from its height of 2.
        w.Step(30);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), box.transform.position) < 1e-5f, box.transform.position.ToString());
        Assert.True(Quaternion.Dot(MathEx.Euler(0f, 30f, 0f), box.transform.rotation) > 0.99999f);

        // no body now: one is made without gravity, and kept
        var made = restorable.Rigidbody();
        Assert.False(made.useGravity);
        Assert.Same(made, restorable.Rigidbody());
        w.Step(30);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.transform.position);

        // a second restore makes a body and removes it again, the pose unchanged
        EngineObject.Destroy(made);
        // The destroyed body goes at the end of the frame; without this step the restore could
        // still meet it.
        w.Step();
        restorable.Restore();
        w.Step();
        Assert.Empty(box.GetComponents<Rigidbody>());
        Assert.Equal(new Vector3(1f, 2f, 3f), box.transform.position);
    }

    [Fact]
    public void ABodyOnAChildIsTheOneThatIsHandedOutAndRemoved()
    {
        using var w = new TestWorld();
        var root = new SceneObject("Crate");
        // Inactive, so the component's creation step is still due when Rigidbody() is called
        // below.
        root.SetActive(false);
        var lid = SceneObject.CreateChild(root, "Lid");
        var body = lid.AddComponent<Rigidbody>();
        var restorable = root.AddComponent<RigidbodyBehaviour>();
        // used before its creation step: the creation runs first and records the pose
        Assert.Same(body, restorable.Rigidbody());
        Assert.NotNull(restorable.m_pose);
        root.SetActive(true);
        restorable.Restore();
        w.Step();
        // The child's body is gone and none was left on the root instead.
        Assert.False(lid.GetComponent<Rigidbody>());
        Assert.False(root.GetComponent<Rigidbody>());
    }
}
