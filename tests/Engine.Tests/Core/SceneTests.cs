/*
 * Checks that scene loads and unloads requested through SceneManager take effect in a later frame,
 * and what survives them. Build registers three scenes whose objects carry Marker, and Marker
 * writes its life-cycle events with the frame number to one static list. Build also empties that
 * list, so a test must call it before it starts the host. Each test then starts a scene, makes a
 * request, steps the world and compares the state before and after the step.
 */
namespace Kestrel.Tests.Core;

public class SceneTests
{
    public sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static because the scene builders create the markers and the tests hold no reference to
        /// them. An entry reads like "ui.create@2": object name, event, frame.
        /// </summary>
        public static List<string> log = new();
        public override void OnCreate() => log.Add($"{name}.create@{Time.frameCount}");
        public override void OnFirstFrame() => log.Add($"{name}.first@{Time.frameCount}");
        public override void OnDestruct() => log.Add($"{name}.destruct@{Time.frameCount}");
    }

    /// <summary>
    /// The order of the AddScene calls sets the build index the tests use: 0 is Startup, 1 is
    /// MainUI, 2 is Stage.
    /// </summary>
    static ContentCatalog Build()
    {
        Marker.log.Clear();
        var c = new ContentCatalog();
        c.AddScene("Startup", _ => new SceneObject("boot", typeof(Marker)));
        c.AddScene("MainUI", _ => { var r = new SceneObject("ui", typeof(Marker)); SceneObject.CreateChild(r, "uichild", false, typeof(Marker)); });
        c.AddScene("Stage", _ => new SceneObject("stage", typeof(Marker)));
        return c;
    }

    sealed class Loader : Behaviour
    {
        public SceneOperation? op;
        /// <summary>
        /// Stays -1 if the routine never gets past its wait, which no real frame number can match.
        /// </summary>
        public int doneAtFrame = -1;
        public bool sawObjects;
        /// <summary>
        /// The body runs up to its first yield inside StartRoutine, so op is already set when that
        /// call returns and the test can read it straight away.
        /// </summary>
        public IEnumerator<object?> LoadAndWait(int index)
        {
            op = SceneManager.LoadSceneAsync(index);
            Assert.False(op!.isDone); // never inside the call
            yield return op;
            doneAtFrame = Time.frameCount;
            // Read at the moment of resumption, so it proves that the roots and their components
            // exist before a waiting routine continues.
            sawObjects = op.scene.rootCount > 0 && op.scene.GetRootObjects()[0].GetComponent<Marker>() != null;
        }
    }

    [Fact]
    public void AdditiveLoadCompletesInALaterFrameWithEverythingCreated()
    {
        using var w = new TestWorld(Build());
        w.host.StartAt(0);
        var loader = new SceneObject("loader").AddComponent<Loader>();
        w.Step(); // frame 1
        loader.StartRoutine(loader.LoadAndWait(1));
        // Taken before the load has run. The same handle later reports isLoaded as true, so it
        // follows the scene's state and is not a snapshot.
        var handle = loader.op!.scene;
        Assert.Equal("MainUI", handle.name);
        Assert.Equal(1, handle.buildIndex);
        Assert.True(handle.IsValid());
        Assert.False(handle.isLoaded);
        object boxed = handle;
        Assert.True(boxed is Scene);
        w.Step(); // frame 2: the load runs at the start of the frame
        Assert.True(loader.op.isDone);
        Assert.Equal(2, loader.doneAtFrame);
        Assert.True(loader.sawObjects);
        Assert.True(handle.isLoaded);
        Assert.Equal(handle, SceneManager.GetSceneByName("MainUI"));
        Assert.Contains("ui.create@2", Marker.log);
        Assert.Contains("uichild.create@2", Marker.log);
        // Creation and first frame are separate: objects made in frame 2 get their first-frame
        // call in frame 3.
        Assert.DoesNotContain("ui.first@2", Marker.log);
        w.Step();
        Assert.Contains("ui.first@3", Marker.log);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Startup", SceneManager.GetActiveScene().name); // additive loads keep the active scene
    }

    [Fact]
    public void UnloadDestroysTheScenesObjectsInALaterFrame()
    {
        using var w = new TestWorld(Build());
        w.host.StartAt(0);
        SceneManager.LoadSceneAsync(2);
        // These are frames 1 and 2, so the unload requested below runs in frame 3.
        w.Step(2);
        var stage = SceneManager.GetSceneByBuildIndex(2);
        Assert.True(SceneManager.SetActiveScene(stage));
        var spawned = new SceneObject("spawned", typeof(Marker)); // goes into the active scene
        Assert.Equal(stage, spawned.scene);
        var op = SceneManager.UnloadSceneAsync(stage)!;
        Assert.False(op.isDone);
        // The request alone destroys nothing; the object still tests as alive until the next step.
        Assert.True(spawned);
        w.Step();
        Assert.True(op.isDone);
        Assert.False(spawned);
        Assert.Contains("stage.destruct@3", Marker.log);
        Assert.Contains("spawned.destruct@3", Marker.log);
        Assert.False(stage.isLoaded);
        // The unloaded scene was the active one, so the active role has to pass to the scene that
        // remains.
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void SingleLoadReplacesScenesButKeepsPersistentObjects()
    {
        using var w = new TestWorld(Build());
        w.host.StartAt(2);
        var keeper = new SceneObject("keeper", typeof(Marker));
        // The keeper is created while Stage is the active scene, so it needs this call to outlive
        // Stage when the single load replaces it.
        SceneObject.Persist(keeper);
        SceneManager.LoadScene(0);
        w.Step();
        Assert.True(keeper);
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Contains(Marker.log, s => s.StartsWith("stage.destruct"));
        Assert.NotNull(World.FindFirst<Marker>());
    }

    [Fact]
    public void ABuildIndexOutsideTheBuildIsRefusedWithAClearError()
    {
        using var w = new TestWorld(Build());
        w.host.StartAt(0);
        // A bad index or name gives null and a logged error, not an exception, so callers must
        // check the result.
        Assert.Null(SceneManager.LoadSceneAsync(7));
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(w.log.Contains("build index 7", LogLevel.Error));
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
    }
}
