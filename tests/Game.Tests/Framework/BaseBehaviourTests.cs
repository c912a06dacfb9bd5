/*
 * Checks the component base classes: when their creation step runs, what the cached accessors
 * answer, and which instance a single-instance class names as current. An accessor can run
 * OnCreate before the engine does, so the helper components count those calls. Each test owns a
 * TestWorld and moves frames on with Step, which is also what completes a destruction.
 */
namespace Stillshot.Tests.Framework;

public class BaseBehaviourTests
{
    /// <summary>A view that counts its creation steps and notes the frame of the first.</summary>
    public class CountingView : ViewBehaviour
    {
        public int creates;
        public override void OnCreate()
        {
            // Counted before the base call, so a repeated call shows up even when the base step
            // has nothing left to do.
            creates++;
            base.OnCreate();
        }
        public float StartTime => fStartTime;
        public Transform? Cached => cachedTransform;
        public ApplicationBehaviour? App => application;
    }

    /// <summary>Asks a child's view for its transform from its own creation step, before the child is created.</summary>
    public class Asker : Behaviour
    {
        public Transform? seen;
        /// <summary>
        /// Starts at -1 to tell a creation step that never ran from one that saw zero child
        /// creations.
        /// </summary>
        public int childCreatesWhenAsked = -1;
        public override void OnCreate()
        {
            // The child's own step has not run yet at this point, so Transform has to run it to
            // have an answer; the count read afterwards proves that it did.
            var view = GetComponentInChildren<CountingView>()!;
            seen = view.Transform();
            childCreatesWhenAsked = view.creates;
        }
    }

    /// <summary>
    /// Counts creation steps of a component that expects a RectTransform, to show whether its
    /// accessor cached one.
    /// </summary>
    public class CountingRect : RectTransformBehaviour
    {
        public int creates;
        public override void OnCreate()
        {
            creates++;
            base.OnCreate();
        }
    }

    [Fact]
    public void AccessorRunsTheWholeCreationChainOnTheSpotAndTheEngineCallThenDoesNothing()
    {
        using var w = new TestWorld(dt: 0.1f);
        // Lets 0.3 s pass first, so that the start time checked below is not zero and cannot match
        // an unset field.
        w.Step(3);
        var app = w.CreateApplication();
        // Built as a template so that nothing is created until Instantiate, where the parent's
        // step comes before the child's.
        var template = SceneObject.CreateTemplate("parent", typeof(Asker));
        SceneObject.CreateChild(template, "view", true, typeof(CountingView));
        var copy = EngineObject.Instantiate(template);
        var asker = copy.GetComponent<Asker>()!;
        var view = copy.GetComponentInChildren<CountingView>()!;

        Assert.Equal(1, asker.childCreatesWhenAsked);       // the lazy chain ran the most derived step
        Assert.Same(view.transform, asker.seen);
        Assert.Equal(2, view.creates);                       // the engine's own call came after
        Assert.Same(view.transform, view.Cached);
        Assert.Same(view.transform, view._RectTransform());
        Assert.Same(app, view.App);
        Assert.Equal(Time.time, view.StartTime);

        w.Step(2);
        Assert.Equal(0.2f, view.Since(false), 4);
        Time.timeScale = 0f;
        w.Step(2);
        // The two frames at time scale 0 add nothing to scaled time, so it stays at 2 × 0.1 s.
        Assert.Equal(0.2f, view.Since(false), 4);
        // True selects unscaled time, which counts all four frames: 4 × 0.1 s.
        Assert.Equal(0.4f, view.Since(true), 4);
    }

    [Fact]
    public void ComponentCreatedBeforeTheApplicationKeepsAnEmptyApplication()
    {
        using var w = new TestWorld();
        var early = new SceneObject("early").AddComponent<CountingView>();
        w.CreateApplication();
        // The application is read in the creation step and not looked up again when one appears
        // later.
        Assert.False(early.App);
        var later = new SceneObject("later").AddComponent<CountingView>();
        Assert.True(later.App);
    }

    [Fact]
    public void RectBehaviourOnAPlainTransformAnswersEmptyAndCreatesAgainOnEveryCall()
    {
        using var w = new TestWorld();
        var plain = new SceneObject("plain").AddComponent<CountingRect>();
        Assert.Null(plain.Transform());
        Assert.Null(plain.Transform());
        // One creation by the engine and one for each Transform call: a null result is not kept,
        // so each call tries again.
        Assert.Equal(3, plain.creates);
        Assert.Same(plain.sceneObject, plain._GameObject());

        var ui = SceneObject.CreateUi("ui").AddComponent<CountingRect>();
        Assert.Same(ui.transform, ui.Transform());
        Assert.Same(ui.transform, ui.Transform());
        // Here the first creation found a RectTransform and cached it, so neither call repeats the
        // step.
        Assert.Equal(1, ui.creates);
    }

    [Fact]
    public void DestroyingAnOlderSystemObjectLeavesTheNewerInstance()
    {
        using var w = new TestWorld();
        var older = new SceneObject("older").AddComponent<SystemBehaviour>();
        var newer = new SceneObject("newer").AddComponent<SystemBehaviour>();
        Assert.Same(newer, SystemBehaviour.Get());
        Assert.Equal((1f, 500f), (newer.ScorePerDamage, newer.fFailedFastRewind));

        EngineObject.Destroy(older.sceneObject);
        w.Step();
        // The older object may clear the slot only while it holds it itself; clearing it
        // regardless would lose the live instance.
        Assert.Same(newer, SystemBehaviour.Instance);

        EngineObject.Destroy(newer.sceneObject);
        w.Step();
        Assert.Null(SystemBehaviour.Instance);
    }

    [Fact]
    public void ViewFindsItsScrollViewOnceThereIsOneAndClosesItself()
    {
        using var w = new TestWorld();
        var parent = SceneObject.CreateUi("canvas");
        var view = SceneObject.CreateChild(parent, "view", true).AddComponent<CountingView>();
        // Gives Fore a sibling to pass: the view moves from index 0 to 1.
        SceneObject.CreateChild(parent, "other", true);

        Assert.Null(view.ScrollView());
        var list = SceneObject.CreateChild(view.sceneObject, "list", true).AddComponent<ScrollViewBehaviour>();
        Assert.Same(list, view.ScrollView());       // searched again: none was cached

        view.Fore();
        Assert.Equal(1, view.transform.GetSiblingIndex());

        Assert.True(view.Release());
        Assert.True(view.sceneObject);              // destruction waits for the end of the frame
        w.Step();
        Assert.False(view.sceneObject);
    }
}
