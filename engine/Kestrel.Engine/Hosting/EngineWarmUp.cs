using System.Numerics;
using System.Reflection;
using Kestrel.UI;

namespace Kestrel;

/// <summary>
/// A throwaway headless engine run through the paths every start takes — a scene built and
/// created, another loaded beside it and unloaded, a template copied, a routine waiting, lit
/// shapes and a camera, an animator blending two clips, a scaled canvas with images, texts in the
/// default font, a button and a screen read back — so that the real engine's first frames run
/// ready code. The program runs it on another thread while the window opens; it must be done
/// before the real engine is made (one engine at a time: it stops early when asked), and it
/// touches nothing of the game. Glyphs it draws stay in the default font's atlas.
/// </summary>
public static class EngineWarmUp
{
    public const string SceneName = "Warm-up";

    /// <summary>Runs the throwaway engine for a few frames; any failure is logged and ignored (it only costs time).</summary>
    public static void Run(string scratchFolder) => Run(scratchFolder, CancellationToken.None);

    /// <summary>
    /// Runs the throwaway engine as <see cref="Run(string)"/> does, stopping early (between frames)
    /// once <paramref name="stop"/> is cancelled — when the real engine is wanted now.
    /// </summary>
    public static void Run(string scratchFolder, CancellationToken stop)
    {
        if (stop.IsCancellationRequested) return;
        try
        {
            var catalog = new ContentCatalog();
            catalog.AddScene(SceneName, _ => Build());
            catalog.AddScene(SceneName + " 2", _ => new SceneObject("Second").AddComponent<Stepper>());
            catalog.AddTemplate("Warm-up template", () => SceneObject.CreateTemplate("Template", typeof(Stepper)));
            using var host = new HeadlessHost(new EngineOptions { content = catalog, dataPath = scratchFolder, temporaryCachePath = scratchFolder, streamingAssetsPath = scratchFolder });
            host.StartAt(0);
            for (int i = 0; i < 4 && !stop.IsCancellationRequested; i++) host.Step();
        }
        catch (Exception ex)
        {
            Log.Warning($"The engine's warm-up failed (the start is only slower): {ex.Message}");
        }
    }

    /// <summary>
    /// Fills the engine's per-type tables for every component type of the assemblies — the steps a
    /// behaviour takes part in, its contact callbacks, its copy plan, its constructor — so that the
    /// first object of each type costs no reflection where it is made. Only reflection: nothing is
    /// made and no type initialiser runs. Safe on any thread (the tables take locks); a type that
    /// cannot be read is skipped.
    /// </summary>
    public static void PrepareComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) continue;
                try { ComponentFactory.Prepare(t); }
                catch (Exception ex) when (ex is MissingMethodException or TypeLoadException or FileNotFoundException) { }
            }
        }
    }

    /// <summary>
    /// Loads, and runs once, the parts of the runtime's libraries that the engine's services need on
    /// their first call: the web client (made and dropped: nothing is sent), web addresses, the
    /// network state query, comparisons of names ignoring accents (with and without case) and the
    /// log's time stamps.
    /// Safe on any thread; a failure only costs time.
    /// </summary>
    public static void RunLibraries()
    {
        try
        {
            Cultures.EqualsIgnoringDiacritics("Reunion", "R\u00e9union");
            Cultures.EqualsIgnoringDiacritics("Reunion", "r\u00e9union", ignoreCase: true);
            _ = Uri.TryCreate("https://example.invalid/a?b=c", UriKind.Absolute, out _);
            using (WebRequestModule.MakeClient(TimeSpan.FromSeconds(10))) { }
            _ = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
            // the log's time stamps
            _ = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LogLevel.Info}]";
        }
        catch (Exception ex)
        {
            Log.Warning($"The warm-up of the runtime's libraries failed (the start is only slower): {ex.Message}");
        }
    }

    static void Build()
    {
        new SceneObject("Driver").AddComponent<Stepper>();
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;
        cam.transform.position = new Vector3(0, 1, -5);
        new SceneObject("Light").AddComponent<Light>().type = LightType.Directional;
        foreach (var kind in new[] { PrimitiveType.Plane, PrimitiveType.Cube, PrimitiveType.Sphere }) Primitives.CreateObject(kind);

        // an animated figure of two bones (no physics here: the physics warms up on its own, see PhysicsModule.WarmUp)
        var figure = new SceneObject("Figure");
        var bone = new SceneObject("Bone");
        bone.transform.SetParent(figure.transform, false);
        var still = new AnimationClip("Still", loop: true).AddEulerKey("Bone", 0f, Vector3.Zero).AddEulerKey("Bone", 1f, Vector3.Zero);
        var moving = new AnimationClip("Moving", loop: true).AddPositionKey("Bone", 0f, Vector3.Zero).AddEulerKey("Bone", 0f, Vector3.Zero)
            .AddPositionKey("Bone", 0.5f, Vector3.UnitY).AddEulerKey("Bone", 0.5f, new Vector3(0, 90, 0));
        var controller = new AnimatorController("Warm-up");
        controller.AddParameter("Move", AnimatorControllerParameterType.Bool);
        var a = controller.AddState("Still", still);
        var b = controller.AddState("Moving", moving);
        a.AddTransition(b).When("Move").WithDuration(0.05f);
        var animator = figure.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.SetBool("Move", true);

        var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        Child<Image>(canvas, "Panel").color = new Color(0.1f, 0.1f, 0.1f, 0.5f);
        var picture = Child<RawImage>(canvas, "Picture");
        picture.texture = new Texture2D(4, 4, "Warm-up picture");
        picture.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        EngineObject.Destroy(ScreenCapture.CaptureScreenshotAsTexture());
        var label = Child<Label>(canvas, "Label");
        label.text = "ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789";
        label.sceneObject.AddComponent<Shadow>();
        Child<Text>(canvas, "Text").text = "abcdefghijklmnopqrstuvwxyz";
        Child<Image>(canvas, "Button").sceneObject.AddComponent<Button>();
    }

    /// <summary>Loads the second scene, copies the template, waits in a routine, then unloads the second scene.</summary>
    sealed class Stepper : Behaviour
    {
        public override void OnFirstFrame()
        {
            if (sceneObject.name != "Driver") return;
            StartRoutine(Steps());
        }

        System.Collections.IEnumerator Steps()
        {
            var load = SceneManager.LoadSceneAsync(SceneName + " 2");
            if (load != null) yield return load;
            var template = Resources.Load<SceneObject>("Warm-up template");
            var copy = template != null ? EngineObject.Instantiate(template) : null;
            yield return new WaitSeconds(0f);
            yield return WaitEndOfFrame.Instance;
            if (copy != null) EngineObject.Destroy(copy);
            SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName(SceneName + " 2"));
        }
    }

    static T Child<T>(SceneObject parent, string name) where T : Component
    {
        var o = SceneObject.CreateUi(name, typeof(T));
        o.transform.SetParent(parent.transform, false);
        return o.GetComponent<T>()!;
    }
}
