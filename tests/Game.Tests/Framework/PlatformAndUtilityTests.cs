/*
 * Exercises the static helpers for platform queries, vibration, scenes, layers, object copies and
 * effects against a TestWorld. Scene and effect tests first fill a ContentCatalog and hand it to
 * the world, since names and build indices are resolved from it. Loads, unloads and destruction
 * that cannot finish at once do so in a later Step, so the assertions before and after each step
 * mark which work is immediate. Refused requests are checked through return values, the log or the
 * list of recorded callbacks.
 */
using System.Numerics;

namespace Stillshot.Tests.Framework;

public class PlatformAndUtilityTests
{
    [Fact]
    public void PlatformQueriesOnTheDesktop()
    {
        using var w = new TestWorld();
        Assert.False(CPlatform.IsEditor());
        Assert.True(CPlatform.IsPC()); // the desktop reads the mouse
        Assert.Equal(Application.streamingAssetsPath + "/Assets.xml", CPlatform.GetStreamingPath("Assets.xml"));
        Assert.Equal(Application.streamingAssetsPath + "/", CPlatform.GetStreamingPath(""));
    }

    [Fact]
    public void VibrationIsPassedInWholeMillisecondsAndAlwaysReturns()
    {
        using var w = new TestWorld();
        var services = w.engine.GetModule<StandInsModule>();
        CPlatform.Vibrate(0.1f);
        CPlatform.Vibrate(0.0005f);
        // Seconds become milliseconds with the fraction dropped: 0.1 s gives 100, and 0.0005 s is
        // half a millisecond and gives 0.
        Assert.Equal(new long[] { 100, 0 }, services.vibrations);

        // Makes the platform's vibrate call throw. Both helpers below must still return normally,
        // leaving only a warning in the log.
        services.androidAnswers = call => call.member == "vibrate" ? throw new InvalidOperationException("no vibrator") : null;
        CPlatform.Vibrate(0.1f);
        CUtility.Vibrate(50);
        Assert.True(w.log.Contains("the vibrator cannot be reached", LogLevel.Warning));
    }

    [Fact]
    public void SceneLoadsAndUnloadsCallBackOnceDone()
    {
        var content = new ContentCatalog();
        content.AddScene("First", _ => new SceneObject("a"));
        content.AddScene("Second", _ => new SceneObject("b"));
        using var w = new TestWorld(content);
        w.host.StartAt(0);
        var app = w.CreateApplication();
        var calls = new List<string>();
        // Records both callback arguments and the frame number, so one string shows what was
        // passed and when. A null argument prints as nothing.
        void Note(object? a, object? b) => calls.Add($"{a}/{b}@{Time.frameCount}");

        Assert.True(CUtility.LoadScene(eScene.Startup, Note, null, "l")); // loaded: at once, with the scene
        Assert.False(CUtility.LoadScene(eScene.Startup, null, null, null));
        Assert.True(CUtility.LoadScene(eScene.MainUI, Note, null, null));
        Assert.False(CUtility.LoadScene((eScene)7, Note, null, null)); // not in the build: refused, never called back
        CUtility.UnloadScene(default, Note, null, "gone"); // not loaded: at once
        app.Coroutine(null, Note, "never", null);
        // Only two calls so far: the load of Second is still pending, the refused index 7 stays
        // silent, and a null coroutine does not report "never". The null first argument of the
        // Startup load was replaced by the scene itself.
        Assert.Equal(new[] { "First (0)/l@0", "/gone@0" }, calls);

        w.Step();
        Assert.Equal("Second (1)/@1", calls[2]);
        // Unloading passes the caller's own first argument through, unlike loading, which hands
        // over the scene.
        CUtility.UnloadScene(CUtility.GetScene(eScene.MainUI), Note, "w", null);
        w.Step();
        Assert.Equal("w/@2", calls[3]);
        Assert.False(CUtility.IsSceneLoaded("Second"));
        CUtility.UnloadScene(CUtility.GetScene(eScene.Startup), Note, "last", null); // the engine keeps its last scene: called back at once
        Assert.Equal("last/@2", calls[4]);
        Assert.True(CUtility.IsSceneLoaded("First"));
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void AScenePendingItsLoadIsFoundByNameAndByBuildIndexAndLoadsByName()
    {
        var content = new ContentCatalog();
        content.AddScene("First", _ => new SceneObject("a"));
        content.AddScene("Second", _ => new SceneObject("b"));
        using var w = new TestWorld(content);
        w.host.StartAt(0);
        w.CreateApplication();
        var calls = new List<object?>();

        Assert.True(CUtility.LoadScene("Second", (a, _) => calls.Add(a), null, null));
        // Looked up between the request and the step, so this handle is taken while the scene is
        // still loading. The same handle must stay equal once the load is done.
        var pending = CUtility.GetScene(eScene.MainUI);
        Assert.Equal("Second", pending.name);                // its load has started: it is listed, not loaded
        Assert.Equal("Second", CUtility.GetSceneName(eScene.MainUI));
        Assert.Equal(pending, CUtility.GetScene("Second"));
        Assert.False(CUtility.IsSceneLoaded("Second"));
        Assert.Equal("First", CUtility.GetSceneName(eScene.Startup)); // a loaded scene comes first
        // The catalogue has no scene for this value, and the name comes back as an empty string,
        // not null.
        Assert.Equal("", CUtility.GetSceneName(eScene.Main));

        w.Step();
        Assert.True(CUtility.IsSceneLoaded(eScene.MainUI));
        Assert.Equal(pending, CUtility.GetScene("Second"));
        Assert.Equal(new object?[] { pending }, calls);      // the loaded scene is handed to the callback
        Assert.Equal("b", pending.GetRootObjects().Single().name);
    }

    [Fact]
    public void SetLayerWithAMissingLayerChangesNothingAndSaysSo()
    {
        using var w = new TestWorld();
        var root = new SceneObject("root");
        var child = SceneObject.CreateChild(root, "child", false);
        var grandchild = SceneObject.CreateChild(child, "grandchild", false);
        var all = new[] { root, child, grandchild };

        // An unknown name yields -1, which goes into SetLayer unchecked by the caller. Both -1 and
        // 32 lie outside the layer range 0 to 31, so neither the root nor its children may change.
        CUtility.SetLayer(root.transform, CLayer.NameToLayer("NoSuchLayer"), true);
        CUtility.SetLayer(root.transform, 32, false);
        Assert.All(all, o => Assert.Equal(0, o.layer));
        Assert.True(w.log.Contains("there is no layer -1", LogLevel.Warning));
        Assert.True(w.log.Contains("there is no layer 32", LogLevel.Warning));

        // The last argument decides the reach: false changes the root alone, true changes child
        // and grandchild as well.
        CUtility.SetLayer(root.transform, 8, false);
        Assert.Equal(new[] { 8, 0, 0 }, all.Select(o => o.layer));
        CUtility.SetLayer(root.transform, 10, true);
        Assert.Equal(new[] { 10, 10, 10 }, all.Select(o => o.layer));
        // A null transform is accepted and must not throw.
        CUtility.SetLayer(null, 10, true);
    }

    [Fact]
    public void ActiveFiresAPendingEnableAndCopiesArePlacedAsAsked()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o", typeof(EnableBehaviour));
        var pending = o.GetComponent<EnableBehaviour>()!;
        o.SetActive(false);
        // Does two things at once: it activates the object and fires the waiting EnableBehaviour,
        // whose Enabled is true before any frame has run. The component itself is gone after the
        // next step.
        CUtility.Active(o);
        Assert.True(o.activeSelf);
        Assert.True(pending.Enabled);
        w.Step();
        Assert.False(o.GetComponent<EnableBehaviour>());

        var template = SceneObject.CreateTemplate("t");
        template.transform.localScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        // A zero scale is taken as "not given" and becomes one, not the template's 2. The position
        // is in world space: the parent sits at x = 10, yet the copy reads (1, 2, 3).
        var zeroScale = CUtility.Instantiate(parent, new Vector3(1, 2, 3), Quaternion.Identity, Vector3.Zero, template)!;
        Assert.Equal(Vector3.One, zeroScale.localScale);
        Assert.Equal(new Vector3(1, 2, 3), zeroScale.position);
        Assert.Same(parent, zeroScale.parent);
        // The overload without a scale argument keeps the template's own scale of 2.
        Assert.Equal(new Vector3(2, 2, 2), CUtility.Instantiate(Vector3.One, Quaternion.Identity, template)!.localScale);
        Assert.Null(CUtility.Instantiate(""));
    }

    [Fact]
    public void EffectsAreRegisteredOnceAndClearedWithTheStage()
    {
        var content = new ContentCatalog();
        content.AddTemplate("Effects/Plain", () => SceneObject.CreateTemplate("Plain"));
        content.AddTemplate("Effects/Marked", () => SceneObject.CreateTemplate("Marked", typeof(EffectBehaviour)));
        using var w = new TestWorld(content);

        // The three successful spawns are held in one static list, Effects; an unknown or empty
        // path returns null and adds nothing, so the count below is 3.
        var plain = CEffectUtility.ON(new Vector3(1, 0, 0), "Effects/Plain")!;
        var marked = CEffectUtility.ON(null, "Effects/Marked")!;
        var gone = CEffectUtility.ON(Vector3.Zero, "Effects/Plain")!;
        Assert.Null(CEffectUtility.ON(Vector3.Zero, "Effects/None"));
        Assert.Null(CEffectUtility.ON(Vector3.Zero, ""));
        Assert.Equal(new Vector3(1, 0, 0), plain.position);
        // The Marked template already carries an EffectBehaviour, so spawning must use that one
        // and not add a second.
        Assert.Single(marked.sceneObject.GetComponents<EffectBehaviour>());
        Assert.Equal(3, CEffectUtility.Effects.Count);

        EngineObject.Destroy(gone.sceneObject); // ends on its own
        // Destruction completes within the step, and only then has the effect left the list,
        // taking it from 3 to 2.
        w.Step();
        Assert.Equal(2, CEffectUtility.Effects.Count);
        // Has the same component but was not spawned through ON, so it is not in the list and
        // Clear must leave it alone.
        var survivor = new SceneObject("not spawned", typeof(EffectBehaviour));
        CEffectUtility.Clear();
        w.Step();
        Assert.False(plain);
        Assert.False(marked);
        Assert.True(survivor);
        Assert.Empty(CEffectUtility.Effects);
    }
}
