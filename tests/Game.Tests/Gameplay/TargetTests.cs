/*
 * Checks how targets are counted, killed and removed, and how the counter and the humanoid figure
 * react. Tests create targets through ShotWorld.Target, Character or the game's figure template,
 * then call Hit and step the world. A kill shows at once in isAlive, in the colliders and in
 * GetLifes, while the object itself goes some 300 steps later, which is 5 s. GetLifes gives the
 * living targets and GetTargets the whole census, so the two can differ for one that is inactive
 * or has no life points. The census is static and belongs to the world in use, so the tests
 * dispose theirs.
 */
using System.Numerics;
using Stillshot.Content;
using Stillshot.Tests.Components;

namespace Stillshot.Tests.Gameplay;

/// <summary>The census of targets, hits and kills, the counter, and the humanoid figure and character layers.</summary>
public class TargetTests
{
    /// <summary>
    /// The application comes with the world because a kill posts to its message queue. The caller
    /// owns the world and disposes it.
    /// </summary>
    static TestWorld World()
    {
        var (w, _) = ComponentWorld.WithApplication();
        return w;
    }

    /// <summary>
    /// A hit in some situation, and what it leaves: living targets before and after (of two), whether
    /// the hit target died and whether its object is gone 5 s later.
    /// </summary>
    public static readonly TheoryData<string, int, int, bool, bool> Hits = new()
    {
        { "one hit", 2, 1, true, true },
        { "two hits in one frame", 2, 1, true, true },
        { "inactive target", 1, 1, false, false },
        { "inactive then active again", 2, 1, true, true },
        { "deactivated after the kill", 2, 1, true, true },
        { "no life points", 1, 1, true, true },
    };

    /// <summary>
    /// A second target that is never hit stands beside the first, so the counts also show that a
    /// hit does not spread. In the row "no life points" the target is not among the living
    /// beforehand, so the count is 1 before and after, yet the hit kills it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void AHitKillsALivingTargetOnceAndItsObjectGoesFiveSecondsLater(string situation, int before, int after, bool dies, bool removed)
    {
        using var w = World();
        var other = ShotWorld.Target(new Vector3(3f, 0f, 10f), "Other");
        TargetBehaviour target = situation == "no life points"
            ? Character(new Vector3(0f, 0f, 10f), life: 0)
            : ShotWorld.Target(new Vector3(0f, 0f, 10f));
        w.Step();
        // Matches the two rows that begin with "inactive"; "deactivated after the kill" does not
        // and is handled after the hit.
        if (situation.StartsWith("inactive")) target.sceneObject.SetActive(false);
        if (situation == "inactive then active again") target.sceneObject.SetActive(true);
        Assert.Equal(before, TargetBehaviourBase.GetLifes());

        target.Hit();
        if (situation == "two hits in one frame") target.Hit();
        if (situation == "deactivated after the kill") target.sceneObject.SetActive(false);

        Assert.Equal(after, TargetBehaviourBase.GetLifes());
        // An inactive target ignores the hit and stays alive, though GetLifes leaves it out.
        Assert.Equal(!dies, target.isAlive);
        Assert.Equal(dies, !target.m_colliders.Single().enabled);
        Assert.True(other.isAlive);
        var queue = ApplicationBehaviourBase.This!.MessageQueue!;
        // One message per kill, recognised by the target's object in wParam: a second hit in the
        // same frame must not add another.
        Assert.Equal(dies ? 1 : 0, queue.Messages.Count(m => ReferenceEquals(m.wParam, target.sceneObject)));
        // 299 steps end just before the 5 s are over and the 3 below pass them, which pins the
        // removal to that moment.
        w.Step(299);
        Assert.True(EngineObject.IsAlive(target) || !removed);
        w.Step(3);
        Assert.Equal(removed, !EngineObject.IsAlive(target));
        // a removed target has left the census
        Assert.Equal(removed ? 1 : 2, TargetBehaviourBase.GetTargets().Count);
    }

    /// <summary>
    /// The life is set on the template, so the copy already has it when it comes to life and can
    /// record it as its starting life.
    /// </summary>
    static CharacterBehaviour Character(Vector3 at, int life)
    {
        var template = SceneObject.CreateTemplate("Character", typeof(CharacterBehaviour));
        template.GetComponent<CharacterBehaviour>()!.nLife = life;
        var body = SceneObject.CreateChild(template, "Body", false, typeof(BoxCollider));
        body.layer = StageLayers.Target;
        var o = EngineObject.Instantiate(template);
        o.transform.position = at;
        return o.GetComponent<CharacterBehaviour>()!;
    }

    /// <summary>
    /// The target gathers its colliders once, at creation, and passes over children that are
    /// inactive then. Hit switches off the gathered ones, so the hidden sphere keeps its enabled
    /// state.
    /// </summary>
    [Fact]
    public void CollidersOnChildrenInactiveAtCreationAreNotTheTargetsAndStayOnAfterTheKill()
    {
        using var w = World();
        var template = SceneObject.CreateTemplate("Target", typeof(TargetBehaviour));
        var shown = SceneObject.CreateChild(template, "Shown", false, typeof(BoxCollider));
        var hidden = SceneObject.CreateChild(template, "Hidden", false, typeof(SphereCollider));
        hidden.SetActive(false);
        var target = EngineObject.Instantiate(template).GetComponent<TargetBehaviour>()!;
        Assert.Single(target.m_colliders);
        target.Hit();
        var copy = target.sceneObject;
        Assert.False(copy.transform.Find("Shown")!.GetComponent<BoxCollider>()!.enabled);
        Assert.True(copy.transform.Find("Hidden")!.GetComponent<SphereCollider>()!.enabled);
    }

    [Fact]
    public void ATargetWithoutAnAnimatorIsKilledAllTheSameAndACharacterStartsWithItsLife()
    {
        using var w = World();
        var character = Character(Vector3.Zero, life: 40);
        // Having no animator must not stop the kill below; the empty error log at the end confirms
        // it.
        Assert.Null(character.Animator());
        w.Step(2);
        Assert.Equal(40, character.nStartLife);
        Assert.True(character.IsLife(true));
        character.nLife = 0;
        // With true the life points decide, so 0 means no life; with false they are left out and
        // the target still counts as alive.
        Assert.False(character.IsLife(true));
        Assert.True(character.IsLife(false)); // a hit still kills it
        character.Hit();
        Assert.False(character.isAlive);
        Assert.Null(character.GetRigidbody());
        character.StopBody(); // nothing to stop
        // Added after a lookup that found nothing, so the missing body must not have been
        // remembered.
        var body = character.sceneObject.AddComponent<Rigidbody>();
        Assert.Same(body, character.GetRigidbody());
        Assert.Empty(w.log.errors);
    }

    /// <summary>
    /// Works on the figure the game really loads, so it guards the bone names, layers and animation
    /// states that the other code looks up by name.
    /// </summary>
    [Fact]
    public void TheFigureTemplateStandsOnItsBonesAndFallsWhenShot()
    {
        using var w = World();
        var figure = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.FigurePath(StillshotContent.FigureSchemes[0]))!);
        var character = figure.GetComponent<CharacterBehaviour>()!;
        w.Step(3);
        // the bone hierarchy, the hips marked, every part on "Target", about 1.75 tall
        foreach (var bone in new[] { "Hips", "Spine", "Chest", "Neck", "Head", "UpperArm_L", "LowerArm_L", "Hand_L", "UpperArm_R", "LowerArm_R", "Hand_R",
                     "UpperLeg_L", "LowerLeg_L", "Foot_L", "UpperLeg_R", "LowerLeg_R", "Foot_R" })
            Assert.True(figure.transform.FindPath("Model/" + StillshotContent.BonePath(bone)), bone);
        Assert.Equal("Hips", character.Hips()!.name);
        // (but for the figure's own body box, which shots and touches pass through)
        Assert.All(figure.GetComponentsInChildren<Transform>().Where(t => t.sceneObject.name != "Body"), t => Assert.Equal(StageLayers.Target, t.sceneObject.layer));
        Assert.Equal(LayerMask.NameToLayer("Ignore Raycast"), figure.transform.Find("Body")!.sceneObject.layer);
        // Takes the highest edge of the drawn parts, which is the standing height because the
        // figure was placed at the origin.
        var top = figure.GetComponentsInChildren<MeshRenderer>().Max(r => r.bounds.max.Y);
        Assert.InRange(top, 1.7f, 1.8f);
        Assert.True(character.m_colliders.Count >= 10);
        var animator = figure.GetComponentInChildren<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Contains(character, TargetBehaviourBase.GetTargets());

        // a ray at its chest finds the character on the part it meets
        var ray = new Ray(new Vector3(0f, 1.35f, -5f), Vector3.UnitZ);
        // Cast straight along Z at chest height from 5 units in front. The same ray is used again
        // after the kill, where it must meet nothing because the colliders are off.
        Assert.True(Physics.Raycast(ray, out var hit, 20f, CUtility.ToMask(StageLayers.Target)));
        Assert.Same(character, hit.transform!.sceneObject.GetComponentInParent<TargetBehaviour>());

        character.Hit();
        // 70 steps are a little over a second, time for the fall to bring the head down below 0.5.
        w.Step(70);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        var head = figure.transform.FindPath("Model/" + StillshotContent.BonePath("Head"))!;
        Assert.InRange(head.position.Y, 0f, 0.5f); // on the ground
        Assert.False(Physics.Raycast(ray, 20f, CUtility.ToMask(StageLayers.Target)));
        // Together with the 70 steps before, 310 have passed since the hit, more than the 300
        // after which the object is removed.
        w.Step(240);
        Assert.False(EngineObject.IsAlive(figure));
    }

    /// <summary>
    /// Two counters tell the two ways of updating apart: coming up, which reads the count by
    /// itself, and Refresh, which has to be called on the counter in question.
    /// </summary>
    [Fact]
    public void TheCounterShowsTheLivingTargetsWhenItComesUpAndWhenRefreshed()
    {
        using var w = World();
        var targets = Enumerable.Range(0, 3).Select(i => ShotWorld.Target(new Vector3(i * 2f, 0f, 10f))).ToList();
        var canvas = ComponentWorld.OverlayCanvas();
        var first = SceneObject.CreateChild(canvas.sceneObject, "First", true, typeof(Kestrel.UI.Label), typeof(TargetCounterBehaviour)).GetComponent<TargetCounterBehaviour>()!;
        var second = SceneObject.CreateChild(canvas.sceneObject, "Second", true, typeof(Kestrel.UI.Label), typeof(TargetCounterBehaviour)).GetComponent<TargetCounterBehaviour>()!;
        // Get returns the counter that came up last, so the game's refresh reaches that one.
        Assert.Same(second, TargetCounterBehaviour.Get());
        Assert.Equal(("X3", "X3"), (first.m_text!.text, second.m_text!.text));
        targets[0].Hit();
        TargetCounterBehaviour.Get()!.Refresh();
        // The first counter was not refreshed and still shows the old number.
        Assert.Equal(("X3", "X2"), (first.m_text.text, second.m_text.text));
        targets[0].Hit(); // a dead one: the count stays
        second.Refresh();
        Assert.Equal("X2", second.m_text.text);
        first.sceneObject.SetActive(false);
        // Showing it again makes it read the count, with no call to Refresh.
        first.sceneObject.SetActive(true);
        Assert.Equal("X2", first.m_text.text);
        targets[1].Hit();
        targets[2].Hit();
        second.Refresh();
        Assert.Equal("X0", second.m_text.text);
    }

    /// <summary>
    /// The limit itself still stands: 30 and -30 pass, 31 and -31 do not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(15f, true)]
    [InlineData(30f, true)]
    [InlineData(31f, false)]
    [InlineData(89f, false)]
    [InlineData(-89f, false)]
    [InlineData(-31f, false)]
    [InlineData(-30f, true)]
    [InlineData(-15f, true)]
    public void AFigureStandsWhileItsPitchIsWithin30DegreesOfUpright(float pitch, bool upright)
    {
        using var w = World();
        var figure = new SceneObject("Figure", typeof(HumanoidBehaviour)).GetComponent<HumanoidBehaviour>()!;
        // A negative pitch may be read back as 360 minus its size, -15 as 345, so the check has to
        // cope with the wrap. The yaw of 40 is there to show that turning about the vertical has
        // no influence.
        figure.transform.localEulerAngles = new Vector3(pitch, 40f, 0f);
        Assert.Equal(upright, figure.IsSelfStand());
    }

    /// <summary>
    /// The names stand for the cases: "Held" is passed to Ragdoll and spared, "Limp" gives way,
    /// "Stiff" does not allow it and "Off" is disabled beforehand.
    /// </summary>
    [Fact]
    public void RagdollMakesTheOtherWillingHelpersLimpOnceAndTheResetBringsEveryHelperBack()
    {
        using var w = World();
        var template = SceneObject.CreateTemplate("Figure", typeof(HumanoidBehaviour), typeof(Rigidbody));
        var helpers = new List<string> { "Held", "Limp", "Stiff", "Off" };
        foreach (var name in helpers) SceneObject.CreateChild(template, name, false, typeof(JointHelperBehaviour), typeof(Rigidbody));
        template.transform.Find("Stiff")!.GetComponent<JointHelperBehaviour>()!.allowRagdoll = false;
        var figure = EngineObject.Instantiate(template).GetComponent<HumanoidBehaviour>()!;
        var h = helpers.Select(n => figure.transform.Find(n)!.GetComponent<JointHelperBehaviour>()!).ToList();
        // Switched off after the copy was made, so it is already among the figure's four helpers.
        h[3].enabled = false;
        Assert.Equal(4, figure.m_helpers.Count);
        // The figure's own body and one on each of the four helpers.
        Assert.Equal(5, figure.m_rigidbodies.Count);
        // Registering a body already known must not list it twice.
        figure.Register(figure.m_rigidbodies[1]);
        Assert.Equal(5, figure.m_rigidbodies.Count);

        // Without a held helper nothing goes limp.
        figure.Ragdoll(null);
        Assert.All(h.Take(3), x => Assert.True(x.enabled));
        figure.Ragdoll(h[0]);
        // The repeat must not add a second joint to "Limp", which the count of one below checks.
        figure.Ragdoll(h[0]);
        Assert.True(h[0].enabled);
        Assert.False(h[1].enabled);
        Assert.Single(h[1].sceneObject.GetComponents<RagdollJointBehaviour>());
        Assert.True(h[2].enabled);
        Assert.Null(h[2].Ragdoll());
        // A helper that was already off is passed over and gets no joint.
        Assert.Null(h[3].Ragdoll());

        figure.RagdollReset();
        // The reset switches on even "Off", which was disabled before the ragdoll began; it does
        // not restore earlier states.
        Assert.All(h, x => Assert.True(x.enabled));
        // The joint stays on the object and is merely disabled, so it is there for the next
        // ragdoll.
        Assert.False(h[1].Ragdoll()!.enabled);

        figure.Unphysics();
        Assert.All(figure.m_rigidbodies, b => Assert.False(b.useGravity));
        figure.Onphysics();
        // Gravity returns together with a velocity of zero, so no earlier motion carries over.
        Assert.All(figure.m_rigidbodies, b => Assert.True(b.useGravity && b.velocity == Vector3.Zero));
    }
}
