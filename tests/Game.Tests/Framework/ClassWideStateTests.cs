/*
 * Checks state that is held class-wide and so outlives the objects that set it: the
 * current-instance slots, the game and helper fields, and the layer numbers. Starting a TestWorld
 * has to bring all the state checked here back to its starting values, which the tests show by
 * dirtying it, opening another world and reading it again. The rows of CurrentInstances pair a
 * type with its accessor; one theory runs over them and another picks its accessor from them. The
 * remaining helpers are components that provoke or count repeated creation steps.
 */
using Stillshot.Content;

namespace Stillshot.Tests.Framework;

public class ClassWideStateTests
{
    /// <summary>
    /// A current-instance class and the class-wide accessor that names its live one. (The play root
    /// is not among them: it stays registered after its destruction, and callers test it for life.)
    /// </summary>
    public static IEnumerable<object[]> CurrentInstances() => new[]
    {
        new object[] { typeof(StageBehaviour), (Func<Behaviour?>)(() => StageBehaviour.Instance) },
        new object[] { typeof(InterfaceEventListener), (Func<Behaviour?>)(() => InterfaceEventListener.Instance) },
        new object[] { typeof(SystemBehaviour), (Func<Behaviour?>)(() => SystemBehaviour.Get()) },
        new object[] { typeof(PlayerBehaviour), (Func<Behaviour?>)(() => PlayerBehaviour.current) },
        new object[] { typeof(JoypadBehaviour), (Func<Behaviour?>)(() => JoypadBehaviour.current) },
        new object[] { typeof(PlayerController), (Func<Behaviour?>)(() => PlayerController.Instance) },
        new object[] { typeof(ViewClear), (Func<Behaviour?>)(() => ViewClear.Get()) },
        new object[] { typeof(ViewFailed), (Func<Behaviour?>)(() => ViewFailed.Get()) },
        new object[] { typeof(ViewFinish), (Func<Behaviour?>)(() => ViewFinish.Get()) },
        new object[] { typeof(ApplicationBehaviour), (Func<Behaviour?>)(() => ApplicationBehaviourBase.This) },
        new object[] { typeof(MarrowEventListener), (Func<Behaviour?>)(() => MarrowEventListener.Instance) },
    };

    [Theory]
    [MemberData(nameof(CurrentInstances))]
    public void TheNewestInstanceIsCurrentUntilItGoesAndAnOlderOneGoingAwayLeavesIt(Type type, Func<Behaviour?> current)
    {
        using var w = new TestWorld();
        var older = new SceneObject("older", type).GetComponent(type);
        Assert.Same(older, current());
        var newer = new SceneObject("newer", type).GetComponent(type);
        Assert.Same(newer, current());

        EngineObject.Destroy(older!.sceneObject);
        w.Step();
        // An instance going away must check that the slot is its own before clearing it.
        Assert.Same(newer, current());

        EngineObject.Destroy(newer!.sceneObject);
        w.Step();
        // Assert.Null tests the reference itself, so a destroyed object left in the slot would
        // fail here.
        Assert.Null(current());

        // a new engine starts with no current instance
        new SceneObject("left over", type);
        Assert.NotNull(current());
        // The first world is still open, as it is disposed only when the method ends, so it is the
        // start of the new engine that empties the slot.
        using var next = new TestWorld();
        Assert.Null(current());
    }

    /// <summary>In its own creation step it sets its child up early, then makes a newer instance of the child's kind.</summary>
    public class Interloper : Behaviour
    {
        /// <summary>
        /// Static because Instantiate makes the component and leaves no chance to pass it
        /// arguments; a test sets this before instantiating and reads the newer instance
        /// afterwards.
        /// </summary>
        public static Type kind = typeof(SystemBehaviour);
        public static Component? newer;

        public override void OnCreate()
        {
            // The accessor runs the child's creation step early, so the child takes the slot first
            // and the instance made on the next line takes it over.
            GetComponentInChildren<GameObjectBehaviour>()!._GameObject();
            newer = new SceneObject("newer", kind).GetComponent(kind);
        }
    }

    [Theory]
    [InlineData(typeof(SystemBehaviour))]
    [InlineData(typeof(PlayerBehaviour))]
    [InlineData(typeof(JoypadBehaviour))]
    [InlineData(typeof(StageBehaviour))]
    [InlineData(typeof(ViewFinish))]
    public void AnOlderInstanceCreatedAgainByTheEngineDoesNotTakeTheSlotBack(Type type)
    {
        using var w = new TestWorld();
        Interloper.kind = type;
        var template = SceneObject.CreateTemplate("parent", typeof(Interloper));
        SceneObject.CreateChild(template, "older", true, type);

        EngineObject.Instantiate(template); // the older child: set up lazily, then created by the engine after the newer one

        // Single throws when a type has no row or more than one, so each type listed above this
        // test needs exactly one row in CurrentInstances.
        var slot = CurrentInstances().Single(row => (Type)row[0] == type)[1] as Func<Behaviour?>;
        Assert.NotNull(Interloper.newer);
        // The engine's own creation call reached the older child last; registering again in that
        // call would have put it back in the slot.
        Assert.Same(Interloper.newer, slot!());
    }

    /// <summary>Counts its set-up and remembers the application it saw.</summary>
    public class WithSetUp : FrameworkBehaviour
    {
        public int setUps;
        protected override void OnSetUp()
        {
            base.OnSetUp();
            setUps++;
        }
        public ApplicationBehaviour? App => application;
    }

    /// <summary>
    /// Leaves OnSetUp alone, so nothing marks it as set up and its creation step may run again.
    /// </summary>
    public class WithoutSetUp : FrameworkBehaviour
    {
        public ApplicationBehaviour? App => application;
    }

    [Fact]
    public void SetUpRunsOnceAndOnlyAComponentWithoutSetUpTakesALaterCreationStep()
    {
        using var w = new TestWorld();
        // Both components are made before the application exists, so their first creation step
        // finds none.
        var with = new SceneObject("with").AddComponent<WithSetUp>();
        var without = new SceneObject("without").AddComponent<WithoutSetUp>();
        w.CreateApplication();

        // Called by hand to stand for a second creation step, now that there is an application to
        // find.
        with.OnCreate();
        without.OnCreate();
        Assert.Equal(1, with.setUps);
        Assert.False(with.App);     // set up: the later step does nothing at all
        Assert.True(without.App);   // no set-up: the later step reads the application again
    }

    [Fact]
    public void AnEngineStartsFromTheGameStateOfANewProcess()
    {
        // This world is closed at the end of the block, unlike in the instance test, so the next
        // one starts after a full shutdown.
        using (var w = new TestWorld(StillshotContent.Create()))
        {
            // The values set in this block differ from those expected of a fresh engine, so a
            // field that is not reset shows up below.
            GameBehaviour.stageIndex = 5;
            GameBehaviour.challengeIndex = 2;
            GameBehaviour.SetMode(ePreMode.CHALLENGE);
            CGame.fieldIndex = 3;
            CPointer.bEnable = false;
            CPlatform.pcOverride = false;
            new SceneObject("Input", typeof(ProcBehaviour));
            new SceneObject("Receiver", typeof(TouchBehaviour));
            new SceneObject("Level", typeof(StageLevel));
            CEffectUtility.Effects.Add(new SceneObject("Effect").AddComponent<EffectBehaviour>());
            CSoundUtility.fLastProgress = 9f;
            CSceneChange.Current = new SceneObject("Changer").AddComponent<CaptureSceneChanger>();
            GameBehaviour.currentStageScene = SceneManager.GetActiveScene();
            // Running frames fills the state that is only written while the game runs, such as the
            // touch list checked below.
            w.Step(3);
            CUtility.FrameFactor(false);
            CPlatform.Vibrate(0.05f); // the bridge keeps the Android objects it looked up
            Assert.NotNull(CTouch.touches);
        }

        using var next = new TestWorld(StillshotContent.Create());
        Assert.Equal((-1, -1, -1), (GameBehaviour.stageIndex, GameBehaviour.challengeIndex, CGame.fieldIndex));
        Assert.Equal((ePreMode.NOTHING, ePreMode.NOTHING), (GameBehaviour.nPreMode, GameBehaviour.nMode));
        Assert.Equal(default, GameBehaviour.currentStageScene);
        Assert.True(CPointer.bEnable);
        // The override was left at false, so a true answer shows that it no longer applies.
        Assert.True(CPlatform.IsPC());
        Assert.Null(CTouch.touches);
        Assert.Empty(TouchBehaviour.GetList());
        Assert.Empty(StageLevel.Levels);
        Assert.Empty(CEffectUtility.Effects);
        Assert.Null(CSceneChange.Current);
        Assert.Equal(0f, CSoundUtility.fLastProgress);
        Assert.Equal((0f, 0f), (CUtility.fLastFrameTime, CUtility.fFrameFactor));

        // the vibrator is looked up again through this engine's bridge, which can refuse it
        var services = next.engine.GetModule<StandInsModule>();
        // Only the service lookup fails; other calls through the bridge are answered with null.
        services.androidAnswers = call => call.member == "getSystemService" ? throw new InvalidOperationException("no vibrator") : null;
        CPlatform.Vibrate(0.05f);
        // The lookup appears in this engine's own call list, so the objects kept from the previous
        // engine were not used again.
        Assert.Contains(services.androidCalls, c => c.member == "getSystemService");
        Assert.Empty(services.vibrations);
        // The failed lookup ends in a warning and no vibration; the exception does not reach the
        // caller.
        Assert.True(next.log.Contains("the vibrator cannot be reached", LogLevel.Warning));
    }

    [Fact]
    public void TheLayerNumbersAreReadAgainWhenAnEngineStarts()
    {
        // The lookup is static, so the finally block puts it back even when an assertion fails;
        // otherwise later tests would read the altered table.
        var saved = LayerNames.lookup;
        try
        {
            // a build whose layer table has no "Field" and "UI" where "Hurdle" stands
            LayerNames.lookup = name => name switch { "Field" => -1, "UI" => 11, _ => saved(name) };
            // The lookup has to be replaced before the world opens, as the numbers are read at
            // engine start. A missing layer stays at -1, while Target still goes to the saved
            // lookup and gives 10.
            using (new TestWorld(StillshotContent.Create()))
                Assert.Equal((-1, 11, 10), (StageLayers.Field, CLayer.UI, StageLayers.Target));
        }
        finally { LayerNames.lookup = saved; }
        // Another start reads the restored table, so neither the -1 nor the moved UI layer carries
        // over.
        using var next = new TestWorld(StillshotContent.Create());
        Assert.Equal((8, 9, 10, 11, 5), (StageLayers.Field, StageLayers.Finish, StageLayers.Target, StageLayers.Hurdle, CLayer.UI));
    }
}
