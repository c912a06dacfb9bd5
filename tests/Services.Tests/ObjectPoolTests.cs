/*
 * Checks the pools that ObjectManager keeps by object name and serves through static calls. Pull
 * hands out a waiting copy or makes one, Push puts an object back under its holder, and
 * ReservePush does so after a delay. A test needs a TestWorld first and then a manager, since the
 * static calls depend on one being there. Copies are counted through Counted.created, a static
 * counter shared by the tests.
 */
using System.Numerics;

namespace Quillworks.Tests;

public class ObjectPoolTests
{
    /// <summary>Counts the copies made of its object.</summary>
    public sealed class Counted : Behaviour
    {
        /// <summary>
        /// Goes up with each creation and is not reset by a new world, so a test sets it to 0 just
        /// before the part it measures. xUnit runs the tests of one class one after another, which
        /// keeps the count from being mixed up.
        /// </summary>
        public static int created;
        public override void OnCreate() => created++;
    }

    /// <summary>
    /// The component is returned for tests that look under its transform; the others drop it and
    /// use the static calls.
    /// </summary>
    static ObjectManager Manager() => new SceneObject("ObjectManager").AddComponent<ObjectManager>();

    /// <summary>
    /// The Tip child is there to show that a copy brings its children along.
    /// </summary>
    static SceneObject Template(string name = "Bullet")
    {
        var t = SceneObject.CreateTemplate(name, typeof(Counted));
        SceneObject.CreateChild(t, "Tip");
        return t;
    }

    /// <summary>
    /// Holds only the objects waiting to be pulled, not those handed out. The pool must already
    /// have been made by a Pull, Push or NewTemplate.
    /// </summary>
    static List<SceneObject> Pool(string name) => ObjectManager.objectPool[name].Instaces;

    [Fact]
    public void APoolStartsWithTwoCopiesThenGrowsByOneWheneverAPullFindsItEmpty()
    {
        using var w = new TestWorld();
        var manager = Manager();
        var template = Template();
        // Reset after the template is made, so that only copies are counted.
        Counted.created = 0;

        // Two copies are made and one is handed out, so one waits in the pool. Both remain
        // children of the holder, as a pull neither moves nor activates the object; that is left
        // to the caller.
        var first = ObjectManager.Pull(template)!;
        Assert.Equal(2, Counted.created);
        var holder = manager.transform.Find("Bullet")!;
        Assert.Same(holder, ObjectManager.objectPool["Bullet"].Parent);
        Assert.Equal(2, holder.childCount);
        Assert.Equal("Bullet", first.name); // no copy suffix
        Assert.False(first.activeSelf);
        Assert.Same(holder, first.transform.parent);
        Assert.NotNull(first.transform.Find("Tip"));
        Assert.Single(Pool("Bullet"));

        // Takes the waiting copy, so the counter stays at 2. The third pull finds the pool empty
        // and makes exactly one more.
        var second = ObjectManager.Pull(template)!;
        Assert.Equal(2, Counted.created);
        Assert.NotSame(first, second);
        Assert.Empty(Pool("Bullet"));

        var third = ObjectManager.Pull(template)!;
        Assert.Equal(3, Counted.created);
        Assert.Equal(3, holder.childCount);
        Assert.Empty(Pool("Bullet"));
        Assert.DoesNotContain(third, new[] { first, second });

        // NewTemplate fills an existing pool
        ObjectManager.NewTemplate(template, 4);
        // The pool was empty before the call, so all 4 were added by it.
        Assert.Equal(4, Pool("Bullet").Count);
        Assert.All(Pool("Bullet"), o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void PushedObjectsWaitInactiveUnderTheirHolderAndAreHandedOutAgainOldestFirst()
    {
        using var w = new TestWorld();
        Manager();
        var template = Template();
        var a = ObjectManager.Pull(template)!;
        var b = ObjectManager.Pull(template)!;
        Counted.created = 0;

        // the caller places and uses them elsewhere
        var stage = new SceneObject("Stage");
        foreach (var o in new[] { a, b })
        {
            o.transform.SetParent(stage.transform);
            o.transform.position = new Vector3(3, 0, 0);
            o.SetActive(true);
        }
        // Pushed in the opposite order to the pulls, so the result shows that the order of pushing
        // counts.
        ObjectManager.Push(b);
        ObjectManager.Push(b); // twice: one entry
        ObjectManager.Push(a);
        Assert.Equal(new[] { b, a }, Pool("Bullet"));
        Assert.False(a.activeSelf);
        Assert.Same(ObjectManager.objectPool["Bullet"].Parent, a.transform.parent);
        Assert.Equal(new Vector3(3, 0, 0), a.transform.position); // kept where it was in the world

        Assert.Same(b, ObjectManager.Pull(template));
        Assert.Same(a, ObjectManager.Pull(template));
        Assert.Equal(0, Counted.created);
    }

    [Fact]
    public void AnObjectGoesToThePoolOfItsCurrentNameWhichIsMadeWhenAbsent()
    {
        using var w = new TestWorld();
        var manager = Manager();
        // This object was never pulled, so its pool does not exist until the push makes it.
        var stray = new SceneObject("Shell");
        ObjectManager.Push(stray);
        Assert.Equal(new[] { stray }, Pool("Shell"));
        Assert.Same(manager.transform.Find("Shell"), stray.transform.parent);

        var pulled = ObjectManager.Pull(Template())!;
        // The pool is looked up by the name at the time of the push, so a renamed object does not
        // return to Bullet. The one left there is the second copy from the first pull.
        pulled.name = "Spent";
        ObjectManager.Push(pulled);
        Assert.Equal(new[] { pulled }, Pool("Spent"));
        Assert.Single(Pool("Bullet"));

        // a template pulled by a name that has a pool uses it
        Assert.Same(stray, ObjectManager.Pull(SceneObject.CreateTemplate("Shell")));
    }

    [Fact]
    public void PushListPushesEveryObjectInOrderAndEmptiesTheList()
    {
        using var w = new TestWorld();
        Manager();
        var template = Template();
        var list = new List<SceneObject> { ObjectManager.Pull(template)!, ObjectManager.Pull(template)!, ObjectManager.Pull(template)! };
        // A copy of the order is needed because PushList empties the list it is given.
        var order = list.ToArray();
        foreach (var o in list) o.SetActive(true);
        ObjectManager.PushList(list);
        Assert.Empty(list);
        Assert.Equal(order, Pool("Bullet"));
        Assert.All(order, o => Assert.False(o.activeSelf));
    }

    /// <summary>
    /// With a time scale of 0 the game clock stands still, so the second row can pass only if the
    /// delay is counted in real time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(true, 0f, 0.5f)] // real time goes on while the game is paused
    public void ReservePushGivesTheObjectBackAfterItsTimeAndSkipsOneDestroyedMeanwhile(bool realTime, float timeScale, float seconds)
    {
        using var w = new TestWorld();
        Manager();
        var template = Template();
        var kept = ObjectManager.Pull(template)!;
        var lost = ObjectManager.Pull(template)!;
        kept.SetActive(true);
        lost.SetActive(true);
        Time.timeScale = timeScale;
        ObjectManager.ReservePush(kept, seconds, realTime);
        ObjectManager.ReservePush(lost, seconds, realTime);
        // The half second must end between frame 25 and frame 35: the object is still out here and
        // back in its pool after 10 more steps.
        w.Step(25);
        Assert.True(kept.activeSelf);
        // Destroyed while its push is still pending. It must neither enter the pool nor cause an
        // error when the time comes.
        EngineObject.Destroy(lost);
        w.Step(10);
        Assert.Equal(new[] { kept }, Pool("Bullet"));
        Assert.False(kept.activeSelf);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ACopyDestroyedWhileInItsPoolIsNeverHandedOut()
    {
        using var w = new TestWorld();
        Manager();
        var template = Template();
        var first = ObjectManager.Pull(template)!;
        // Entry 0 is the only copy waiting, so the next pull has to pass over it and give a live
        // one.
        EngineObject.Destroy(Pool("Bullet")[0]);
        w.Step();
        var next = ObjectManager.Pull(template);
        Assert.True(EngineObject.IsAlive(next));
        Assert.NotSame(first, next);
    }

    [Fact]
    public void WithoutAPoolManagerAPullAnswersEmptyAndAPushLeavesTheObjectAlone()
    {
        using var w = new TestWorld();
        Assert.Null(ObjectManager.Pull(Template()));
        var o = new SceneObject("Loose");
        ObjectManager.Push(o);
        // Even with no delay and two frames to act in, the object stays active and without a
        // parent. Together with the Pull and Push before it, this makes three calls for one log
        // entry.
        ObjectManager.ReservePush(o, 0f);
        w.Step(2);
        Assert.True(o.activeSelf);
        Assert.Null(o.transform.parent);
        Assert.Single(w.log.entries, e => e.message.Contains("no object pool")); // said once, not at every call
    }
}
