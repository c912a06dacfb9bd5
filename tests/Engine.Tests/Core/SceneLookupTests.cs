/*
 * Checks which scenes and objects can be found while scenes load, replace each other or lose
 * objects. Build registers three scenes that each create one root object, so a root's name tells
 * which scene was loaded. The scene tests start scene 0 through the host, request others, and step
 * a frame to let the loads finish. The last test needs no scenes and follows a destroyed child in
 * its parent's list.
 */
namespace Kestrel.Tests.Core;

/// <summary>Where lookups and broadcasts find objects: loading scenes, scenes loaded by name, persistent objects, destroyed children.</summary>
public class SceneLookupTests
{
    public sealed class Kept : Behaviour
    {
        /// <summary>
        /// A plain list, so it can still be read after the engine has shut down.
        /// </summary>
        public readonly List<string> events = new();
        public override void OnFocus(bool focused) => events.Add($"focus {focused}");
        public override void OnQuit() => events.Add("quit");
    }

    static ContentCatalog Build()
    {
        // The order of the AddScene calls sets the build index: Startup 0, MainUI 1, Stage 2. The
        // tests use these numbers, so a new scene belongs at the end.
        var c = new ContentCatalog();
        c.AddScene("Startup", _ => new SceneObject("boot"));
        c.AddScene("MainUI", _ => new SceneObject("ui"));
        c.AddScene("Stage", _ => new SceneObject("stage"));
        return c;
    }

    [Fact]
    public void ASceneLoadedByNameIsTheBuildScene()
    {
        using var w = new TestWorld(Build());
        w.host.StartAt(0);
        var op = SceneManager.LoadSceneAsync("Stage")!;
        // The scene handle knows its build index before the load has finished; isLoaded turns true
        // after the step.
        Assert.Equal(2, op.scene.buildIndex);
        w.Step();
        Assert.True(op.scene.isLoaded);
        Assert.Equal("stage", op.scene.GetRootObjects().Single().name);

        SceneManager.LoadScene("MainUI"); // in place of every open scene
        w.Step();
        // Startup and Stage were both open before, so a count of 1 shows that both were closed.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("ui", SceneManager.GetActiveScene().GetRootObjects().Single().name);
    }

    [Fact]
    public void ASceneWhoseLoadHasStartedIsFoundOnlyWhenAskedFor()
    {
        using var w = new TestWorld(Build());
        w.host.StartAt(0);
        var op = SceneManager.LoadSceneAsync(1)!;
        // A second request for the same scene starts a load of its own, so two scenes with index 1
        // exist and lookups have to choose between them.
        var second = SceneManager.LoadSceneAsync(1)!;

        Assert.False(SceneManager.GetSceneByBuildIndex(1).IsValid());  // the loaded scenes only
        Assert.Equal(op.scene, SceneManager.GetSceneByBuildIndex(1, includeLoading: true)); // the first request
        Assert.Equal(op.scene, SceneManager.GetSceneByName("MainUI", includeLoading: true));
        // The handle is valid while the scene is still loading, so a caller that needs its objects
        // has to check isLoaded as well.
        Assert.False(SceneManager.GetSceneByName("MainUI", includeLoading: true).isLoaded);
        // Nobody has requested Stage; being registered in the catalog does not make a scene
        // findable.
        Assert.False(SceneManager.GetSceneByName("Stage", includeLoading: true).IsValid());
        // For a scene that is already loaded, includeLoading makes no difference.
        Assert.Equal(SceneManager.GetSceneByBuildIndex(0), SceneManager.GetSceneByBuildIndex(0, includeLoading: true));

        w.Step();
        Assert.True(second.isDone);
        Assert.Equal(op.scene, SceneManager.GetSceneByBuildIndex(1)); // loaded now: the first of the two
        Assert.Equal(op.scene, SceneManager.GetSceneByBuildIndex(1, includeLoading: true));
    }

    [Fact]
    public void PersistentObjectsAreFoundByLookupsAndReachedByApplicationEvents()
    {
        using var w = new TestWorld(Build());
        w.host.StartAt(0);
        var keeper = new SceneObject("keeper").AddComponent<Kept>();
        // Has to happen before LoadScene, which replaces the scene the keeper was made in and
        // would take the keeper with it.
        SceneObject.Persist(keeper.sceneObject);
        SceneManager.LoadScene(2);
        w.Step();

        Assert.Same(keeper, World.FindFirst<Kept>());
        Assert.Same(keeper, World.FindAll<Kept>().Single());
        w.host.Script(0, InputEventKind.Blur);
        w.Step();
        w.engine.Shutdown();
        // One focus entry, from the blur event. Focus is already lost at shutdown, so quitting
        // adds just the quit step.
        Assert.Equal(new[] { "focus False", "quit" }, keeper.events);
    }

    [Fact]
    public void ADestroyedChildLeavesItsParentsChildrenAtTheEndOfTheFrame()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("parent");
        var first = SceneObject.CreateChild(parent, "first");
        var second = SceneObject.CreateChild(parent, "second");

        EngineObject.Destroy(first);
        // Destroy does not detach the child, so index 0 still belongs to it in this frame.
        Assert.Equal(2, parent.transform.childCount); // usable until the end of the frame
        w.Step();
        Assert.Equal(1, parent.transform.childCount);
        // The second child moves up from index 1 to 0, so an index kept across frames may point to
        // another child.
        Assert.Same(second.transform, parent.transform.GetChild(0));
        Assert.Null(parent.transform.Find("first"));
    }
}
