namespace Kestrel.Tests.Core;

/// <summary>Records every step it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so recorders on different objects write into one sequence and the order between
    /// objects can be asserted. It outlives a test, which is why the LifecycleTests constructor
    /// clears it.
    /// </summary>
    public static List<string> journal = new();
    public string id = "";
    /// <summary>
    /// Hooks run after their step has been noted, so whatever a hook causes is journalled behind
    /// it: a.frame@2 comes before the n.create@2 that its hook triggers.
    /// </summary>
    public Action<Recorder>? onCreate, onFrame, onFirst;

    /// <summary>
    /// The label falls back to name while id is empty. On an active object OnCreate runs inside
    /// AddComponent, before the caller can set id, so the "a" in a.create@1 comes from the object's
    /// name.
    /// </summary>
    void Note(string step) => journal.Add($"{(id != "" ? id : name)}.{step}@{Time.frameCount}");
    public override void OnCreate() { Note("create"); onCreate?.Invoke(this); }
    public override void OnEnable() => Note("enable");
    public override void OnDisable() => Note("disable");
    public override void OnFirstFrame() { Note("first"); onFirst?.Invoke(this); }
    public override void OnFrame() { Note("frame"); onFrame?.Invoke(this); }
    public override void OnAfterFrame() => Note("after");
    public override void OnDestruct() => Note("destruct");
}

/// <summary>A component whose constructor fails.</summary>
public class FailsToConstruct : Behaviour
{
    public FailsToConstruct() => throw new InvalidOperationException("the constructor failed");
}

/// <summary>A component with no parameterless constructor.</summary>
public class NeedsAnArgument : Behaviour
{
    /// <summary>
    /// Declaring this constructor removes the implicit parameterless one, which is the condition
    /// the test needs.
    /// </summary>
    public NeedsAnArgument(int n) { _ = n; }
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// journal.
    /// </summary>
    public LifecycleTests() => Recorder.journal.Clear();

    [Fact]
    public void AComponentThatCannotBeMadeIsReportedWithItsOwnReasonAndNotAdded()
    {
        using var w = new TestWorld();
        var o = new SceneObject("host");
        // Failure shows as a null result and a logged error; an exception escaping AddComponent
        // would end the test here.
        Assert.Null(o.AddComponent(typeof(FailsToConstruct)));
        Assert.Null(o.AddComponent(typeof(NeedsAnArgument)));
        // the constructor's own exception, not the reflection wrapper around it
        Assert.Contains(w.log.errors, e => e.message.Contains("InvalidOperationException") && e.message.Contains("the constructor failed"));
        Assert.DoesNotContain(w.log.errors, e => e.message.Contains("TargetInvocationException"));
        Assert.True(w.log.Contains("NeedsAnArgument has no parameterless constructor", LogLevel.Error));
        // The failed attempts leave nothing attached: the single component is the one a new
        // SceneObject already has. The next line shows that the object still accepts a good
        // component.
        Assert.Single(o.GetComponents<Component>());
        Assert.NotNull(o.AddComponent<Recorder>());
    }

    static Recorder Make(string id, SceneObject? parent = null, bool active = true)
    {
        var o = parent == null ? new SceneObject(id) : SceneObject.CreateChild(parent, id);
        // Must come before AddComponent. On an active object create and enable would already have
        // run inside that call.
        if (!active) o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.id = id;
        return r;
    }

    static List<string> Take()
    {
        // The copy has to be taken before Clear, or the returned list would be the emptied journal
        // itself.
        var j = Recorder.journal.ToList();
        Recorder.journal.Clear();
        return j;
    }

    [Fact]
    public void CreationRunsInsideAddComponentAndFirstFrameComesNextFrame()
    {
        using var w = new TestWorld();
        Take();
        w.Step(); // frame 1
        var r = Make("a");
        Assert.Equal(new[] { "a.create@1", "a.enable@1" }, Take());
        w.Step(); // frame 2
        Assert.Equal(new[] { "a.first@2", "a.frame@2", "a.after@2" }, Take());
    }

    [Fact]
    public void InstantiatedTreeIsCreatedPreOrderBeforeAnyFirstFrame()
    {
        using var w = new TestWorld();
        var t = SceneObject.CreateTemplate("root", typeof(Recorder));
        t.GetComponent<Recorder>()!.id = "root";
        var c1 = SceneObject.CreateChild(t, "c1", false, typeof(Recorder));
        c1.GetComponent<Recorder>()!.id = "c1";
        var g = SceneObject.CreateChild(c1, "g", false, typeof(Recorder));
        g.GetComponent<Recorder>()!.id = "g";
        var c2 = SceneObject.CreateChild(t, "c2", false, typeof(Recorder));
        c2.GetComponent<Recorder>()!.id = "c2";
        Take();
        w.Step();
        EngineObject.Instantiate(t);
        // Pre-order means that c1's whole subtree, here g, comes before its sibling c2. Each
        // object gets both create and enable before the next object starts.
        Assert.Equal(new[] { "root.create@1", "root.enable@1", "c1.create@1", "c1.enable@1", "g.create@1", "g.enable@1", "c2.create@1", "c2.enable@1" }, Take());
        w.Step();
        var j = Take();
        // The journal of frame 2 also holds frame and after entries; the filter leaves just the
        // order of the first steps.
        Assert.Equal(new[] { "root.first@2", "c1.first@2", "g.first@2", "c2.first@2" }, j.Where(s => s.Contains("first")));
    }

    [Fact]
    public void TemplatesNeverRunSteps()
    {
        using var w = new TestWorld();
        Take();
        var t = SceneObject.CreateTemplate("tpl", typeof(Recorder));
        w.Step(3);
        Assert.Empty(Take());
        Assert.False(t.activeInHierarchy);
    }

    [Fact]
    public void InactiveObjectsDeferCreationUntilActivated()
    {
        using var w = new TestWorld();
        var r = Make("a", active: false);
        w.Step();
        Assert.Empty(Take());
        // The postponed create and enable run inside this call, still in frame 1. The first-frame
        // step waits for frame 2, as it does for an object that was active from the start.
        r.sceneObject.SetActive(true);
        Assert.Equal(new[] { "a.create@1", "a.enable@1" }, Take());
        w.Step();
        Assert.Equal(new[] { "a.first@2", "a.frame@2", "a.after@2" }, Take());
    }

    [Fact]
    public void DisabledComponentIsCreatedButGetsNoStepsUntilEnabled()
    {
        using var w = new TestWorld();
        var o = new SceneObject("a");
        // Inactive first, so that enabled can be cleared before creation. Otherwise AddComponent
        // would run enable at once and the case under test would not arise.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.id = "a";
        r.enabled = false;
        o.SetActive(true);
        Assert.Equal(new[] { "a.create@0" }, Take());
        w.Step(2);
        Assert.Empty(Take());
        r.enabled = true;
        // Enabling takes effect inside the setter, after the two silent frames. The first-frame
        // step was held back too and follows in frame 3.
        Assert.Equal(new[] { "a.enable@2" }, Take());
        w.Step();
        Assert.Equal(new[] { "a.first@3", "a.frame@3", "a.after@3" }, Take());
    }

    [Fact]
    public void MidFrameAddRemoveAndDestroyFollowTheFrameOrder()
    {
        using var w = new TestWorld();
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        w.Step();
        Take();
        Recorder? added = null;
        a.onFrame = r =>
        {
            // The hook runs in every frame, so this keeps the edits to frame 2 and lets frame 3
            // show their outcome.
            if (Time.frameCount != 2) return;
            EngineObject.Destroy(b.sceneObject);   // deferred: b still runs this frame
            EngineObject.Destroy(c);               // component destroy, also deferred
            var n = new SceneObject("n");
            added = n.AddComponent<Recorder>();
        };
        w.Step();
        var j = Take();
        // n is created and enabled on the spot but gets no frame or after step in frame 2. The
        // destroyed b and c finish their steps, and their disable and destruct follow a's, b's and
        // c's after steps, in the order of the Destroy calls.
        Assert.Equal(new[]
        {
            "a.frame@2", "n.create@2", "n.enable@2", "b.frame@2", "c.frame@2",
            "a.after@2", "b.after@2", "c.after@2",
            "b.disable@2", "b.destruct@2", "c.disable@2", "c.destruct@2",
        }, j);
        // The C# reference is still set; the comparison with null and the conversion to bool
        // report a destroyed object as missing.
        Assert.True(b.sceneObject == null);
        Assert.False(c);
        Assert.True(c.sceneObject); // only the component went
        w.Step();
        // n was added last, yet n.first precedes a.frame: first-frame steps run ahead of the frame
        // steps, not interleaved with them.
        Assert.Equal(new[] { "n.first@3", "a.frame@3", "n.frame@3", "a.after@3", "n.after@3" }, Take());
    }

    [Fact]
    public void DestroyIsDeferredAndTheObjectStaysFoundUntilTheEndOfTheFrame()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("p");
        var child = SceneObject.CreateChild(parent, "c", false, typeof(Recorder));
        var rec = child.GetComponent<Recorder>()!;
        rec.id = "c";
        w.Step();
        EngineObject.Destroy(parent);
        // Until the next Step ends, the object counts as alive, lookups find its component and its
        // child is still attached.
        Assert.True(parent);
        Assert.Same(rec, World.FindFirst<Recorder>());
        Assert.Equal(1, parent.transform.childCount);
        EngineObject.Destroy(parent); // twice: no effect
        w.Step();
        Assert.False(parent);
        Assert.False(child); // children go with their parent
        Assert.False(rec);
        Assert.True(rec == null);
        Assert.False(EngineObject.IsAlive(rec));
        Assert.Null(World.FindFirst<Recorder>());
        EngineObject.Destroy(parent); // destroyed already: nothing
        EngineObject.Destroy(null);
        w.Step();
        // Repeated, late and null Destroy calls are accepted silently, without a logged error.
        Assert.Empty(w.log.errors);
    }

    sealed class ReadsChild : Behaviour
    {
        public Recorder? child;
        public string seen = "";
        /// <summary>
        /// A destroyed child compares equal to null, so "gone" would show that the child was
        /// destroyed before its parent's destruct step.
        /// </summary>
        public override void OnDestruct() => seen = child != null ? child.id : "gone";
    }

    [Fact]
    public void ParentDestructionStepStillReadsItsChildren()
    {
        using var w = new TestWorld();
        var p = new SceneObject("p");
        var reader = p.AddComponent<ReadsChild>();
        var c = SceneObject.CreateChild(p, "c", false, typeof(Recorder));
        reader.child = c.GetComponent<Recorder>();
        reader.child!.id = "kid";
        w.Step();
        EngineObject.Destroy(p);
        w.Step();
        // The reader is destroyed by now, but its plain C# field can still be read.
        Assert.Equal("kid", reader.seen);
    }

    [Fact]
    public void DeactivationStopsStepsOfTheWholeSubtree()
    {
        using var w = new TestWorld();
        var p = Make("p");
        var c = Make("c", p.sceneObject);
        w.Step();
        Take();
        p.sceneObject.SetActive(false);
        // Steps run inside SetActive, parent before child. The child keeps activeSelf and is
        // inactive merely through its parent, so reactivating p brings it back without touching c.
        Assert.Equal(new[] { "p.disable@1", "c.disable@1" }, Take());
        Assert.False(c.sceneObject.activeInHierarchy);
        Assert.True(c.sceneObject.activeSelf);
        w.Step();
        Assert.Empty(Take());
        p.sceneObject.SetActive(true);
        // Enable alone: creation is not repeated on reactivation.
        Assert.Equal(new[] { "p.enable@2", "c.enable@2" }, Take());
    }

    sealed class Thrower : Behaviour
    {
        public int frames;
        /// <summary>
        /// The count goes up before the throw, so frames tells how often the step was called,
        /// failures included.
        /// </summary>
        public override void OnFrame() { frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void AnExceptionIsLoggedWithItsStackAndTheFrameGoesOn()
    {
        using var w = new TestWorld();
        var t = new SceneObject("t").AddComponent<Thrower>();
        var r = Make("r");
        w.Step(2);
        // Two calls in two frames: throwing in frame 1 does not take the component out of later
        // frames. r, added after it, still gets its step as well.
        Assert.Equal(2, t.frames);
        Assert.Contains("r.frame@2", Take());
        Assert.Contains(w.log.errors, e => e.message.Contains("boom") && e.message.Contains("OnFrame"));
    }

    [Fact]
    public void AddComponentByTypeRejectsNonComponents()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        Assert.Null(o.AddComponent(typeof(string)));
        Assert.Null(o.AddComponent(typeof(Behaviour))); // abstract
        Assert.IsType<Recorder>(o.AddComponent(typeof(Recorder)));
    }

    [Fact]
    public void QuitRunsFocusLostQuitStepsThenDestruction()
    {
        // Not a using declaration, because disposing the engine is the action under test. The log
        // is disposed separately once the list has been compared.
        var w = new TestWorld();
        var log = new List<string>();
        var q = new SceneObject("q").AddComponent<QuitWatcher>();
        q.log = log;
        w.Step();
        w.engine.Dispose();
        Assert.Equal(new[] { "focus:False", "quit", "destruct" }, log);
        w.log.Dispose();
    }

    sealed class QuitWatcher : Behaviour
    {
        public List<string> log = new();
        public override void OnFocus(bool focused) => log.Add($"focus:{focused}");
        public override void OnQuit() => log.Add("quit");
        public override void OnDestruct() => log.Add("destruct");
    }
}
