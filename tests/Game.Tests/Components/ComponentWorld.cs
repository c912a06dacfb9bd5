using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;

namespace Stillshot.Tests.Components;

/// <summary>Scenes the component tests share: the game's application with its sound, UI canvases, a play with camera and canvas.</summary>
static class ComponentWorld
{
    /// <summary>The game's content and its application object (sound service, queue, play), after its first frame.</summary>
    public static (TestWorld w, NullAudioBackend audio) WithApplication(Action<ContentCatalog>? content = null)
    {
        var catalog = StillshotContent.Create();
        content?.Invoke(catalog);
        var w = new TestWorld(catalog);
        EngineObject.Instantiate(Resources.Load<SceneObject>("Application")!);
        w.Step();
        return (w, (NullAudioBackend)AudioModule.current.backend);
    }

    /// <summary>
    /// A sound controller with the game's four clips on children named after them, the "Shoot" sound
    /// one level further down; its shortcuts are filled at the next frame.
    /// </summary>
    public static SoundController SoundController()
    {
        var root = new SceneObject("SoundController", typeof(SoundController));
        foreach (var (child, clip) in new[]
                 {
                     ("Button", StillshotContent.ButtonSound), ("Coin", StillshotContent.CoinSound),
                     ("Reload", StillshotContent.ReloadSound), ("Shoot", StillshotContent.ShootSound),
                 })
        {
            var o = SceneObject.CreateChild(root, child);
            if (child == "Shoot") o = SceneObject.CreateChild(o, "Muzzle");
            o.AddComponent<SoundComponent>().clip = Resources.Load<AudioClip>(clip);
        }
        return root.GetComponent<SoundController>()!;
    }

    /// <summary>An overlay canvas with a ray caster: canvas units are screen pixels from the screen's centre.</summary>
    public static Canvas OverlayCanvas(string name = "Canvas")
    {
        var o = SceneObject.CreateUi(name, typeof(Canvas), typeof(GraphicRaycaster));
        return o.GetComponent<Canvas>()!;
    }

    /// <summary>A child UI object centred at <paramref name="center"/> with the components.</summary>
    public static SceneObject Ui(SceneObject parent, string name, Vector2 center, Vector2 size, params Type[] components)
    {
        var o = SceneObject.CreateChild(parent, name, true, components);
        o.rectTransform!.sizeDelta = size;
        o.rectTransform.anchoredPosition = center;
        return o;
    }

    /// <summary>The screen point of a point given from the screen's centre.</summary>
    public static Vector2 Screen(Vector2 fromCenter) => new Vector2(Kestrel.Screen.width, Kestrel.Screen.height) * 0.5f + fromCenter;

    public static void Click(TestWorld w, Vector2 screenPoint)
    {
        w.host.Script(0, InputEventKind.PointerDown, screenPoint);
        w.Step();
        w.host.Script(0, InputEventKind.PointerUp, screenPoint);
        w.Step();
    }

    /// <summary>
    /// A play as the game has it: the play behaviour (unless the application brought one), a main
    /// camera looking down +z from (0, 1, -10), and the play canvas (scaled from 1024 × 2048, with
    /// its own UI camera).
    /// </summary>
    public static (PlayBehaviour play, CameraBehaviour camera, CanvasBehaviour canvas) Play()
    {
        var play = PlayBehaviourBase.This;
        if (!EngineObject.IsAlive(play)) play = new SceneObject("Play", typeof(PlayBehaviour)).GetComponent<PlayBehaviour>()!;
        var eye = new SceneObject("Main Camera", typeof(Camera)) { tag = Kestrel.Camera.MainCameraTag };
        eye.transform.position = new Vector3(0f, 1f, -10f);
        var camera = eye.AddComponent<CameraBehaviour>();

        var t = SceneObject.CreateUiTemplate("PlayCanvas", typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster), typeof(CanvasBehaviour));
        t.layer = 5;
        var scaler = t.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1024, 2048);
        t.GetComponent<CanvasBehaviour>()!.nDepth = CanvasDepth.UI;
        var canvas = EngineObject.Instantiate(t).GetComponent<CanvasBehaviour>()!;
        play.uiCanvas = canvas;
        return (play, camera, canvas);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
