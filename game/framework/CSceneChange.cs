using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The captured scene change: <see cref="ON"/> freezes the screen into a picture on the play's UI
/// canvas and then calls the requester back, so that scenes can be swapped under cover of the
/// picture; <see cref="OFF"/> lets the picture fade out and remove itself. One change at a time.
/// </summary>
public static class CSceneChange
{
    public const string TemplatePath = "CaptureSceneChanger";

    /// <summary>The active change; empty while none is.</summary>
    public static SceneChangerBehaviour? Current;

    /// <summary>
    /// Starts a change that calls <paramref name="action"/> once the screen is captured. Dropped while
    /// another change is active. When no working changer can be made (no play canvas, no template,
    /// a copy without a changer or without a picture) the error is logged and the action runs at
    /// once, without a picture, so the requester's load still happens.
    /// </summary>
    public static void ON(Action<object?, object?>? action, object? wParam, object? lParam)
    {
        if (EngineObject.IsAlive(Current)) return;
        Current = null;
        var changer = MakeChanger(out string? problem);
        if (changer == null)
        {
            Log.Error($"Scene change without a picture: {problem}");
            action?.Invoke(wParam, lParam);
            return;
        }
        Current = changer;
        changer.Set((eScene)(-1), action, wParam, lParam);
    }

    static SceneChangerBehaviour? MakeChanger(out string? problem)
    {
        problem = null;
        var canvas = CTransformUtility.GetCanvas();
        if (!EngineObject.IsAlive(canvas)) { problem = "there is no play canvas"; return null; }
        if (Resources.Load(TemplatePath) is not SceneObject) { problem = $"there is no template \"{TemplatePath}\""; return null; }
        var copy = CTransformUtility.Instantiate(TemplatePath, canvas);
        if (!EngineObject.IsAlive(copy)) { problem = $"\"{TemplatePath}\" could not be copied"; return null; }
        var changer = copy.sceneObject.GetComponent<SceneChangerBehaviour>();
        if (!EngineObject.IsAlive(changer)) problem = $"\"{TemplatePath}\" has no scene changer on its root";
        else if (!EngineObject.IsAlive(changer.rawImage)) problem = $"\"{TemplatePath}\" has no picture";
        if (problem == null) return changer;
        EngineObject.Destroy(copy.sceneObject);
        return null;
    }

    /// <summary>Ends the active change: its picture starts to fade. Nothing without one.</summary>
    public static void OFF()
    {
        var changer = Current;
        Current = null;
        if (EngineObject.IsAlive(changer)) changer.Enable(true);
    }
}

/// <summary>
/// Captures the screen in the GUI pass into its picture, then runs its callback (or loads its scene)
/// and switches itself off; the frozen picture holds until the change ends. The texture goes with
/// the component.
/// </summary>
public class SceneChangerBehaviour : RectTransformBehaviour
{
    /// <summary>The scene to load once captured; -1 runs the callback instead.</summary>
    public eScene nScene = (eScene)(-1);
    [NotCopied] public tagCallback? callback;
    /// <summary>The picture that shows the capture; found at creation.</summary>
    [NotCopied] public RawImage? rawImage;
    Texture2D? captured;

    public void Set(eScene scene, Action<object?, object?>? action, object? wParam, object? lParam)
    {
        nScene = scene;
        if (action == null) return;
        if (callback != null) callback.Set(action, wParam, lParam);
        else callback = new tagCallback(action, wParam, lParam);
    }

    public void Enable(bool on)
    {
        if (enabled != on) enabled = on;
    }

    public void OFF() => Enable(true);

    protected override void OnSetUp()
    {
        base.OnSetUp();
        rawImage = GetComponentInChildren<RawImage>();
    }

    /// <summary>The step after the capture: loads <see cref="nScene"/>, or runs the callback once.</summary>
    public virtual void Change()
    {
        if ((int)nScene != -1)
        {
            bool armed = callback != null && callback.IsSet();
            CUtility.LoadScene(nScene, armed ? callback!.CallBack : null, armed ? callback!.wParam : null, armed ? callback!.lParam : null);
            return;
        }
        if (callback != null && callback.IsSet()) callback.Invoke(true);
    }

    /// <summary>Runs every frame while a picture is shown and the component is on; nothing here.</summary>
    public virtual void Animate() { }

    public override void OnFrame()
    {
        if (EngineObject.IsAlive(rawImage) && EngineObject.IsAlive(rawImage.texture)) Animate();
    }

    public override void OnGui()
    {
        var image = rawImage;
        if (!EngineObject.IsAlive(image) || EngineObject.IsAlive(image.texture)) return;
        var rect = Transform();
        if (EngineObject.IsAlive(rect))
        {
            rect.SetSizeWithCurrentAnchors(0, CScreenUtility.CanvasWidth());
            rect.SetSizeWithCurrentAnchors(1, CScreenUtility.CanvasHeight());
        }
        captured = ScreenReadback.Capture();
        image.texture = captured;
        image.color = new Color(1f, 1f, 1f, 1f);
        // off before the callback runs: a callback that ends the change at once (OFF) switches it
        // on again, and the picture fades instead of holding for ever
        Enable(false);
        Change();
    }

    public override void OnDestruct()
    {
        // a screen-sized texture per change: it goes with its changer
        if (EngineObject.IsAlive(rawImage) && ReferenceEquals(rawImage.texture, captured)) rawImage.texture = null;
        EngineObject.Destroy(captured);
        captured = null;
    }
}

/// <summary>A scene changer whose picture fades out after the change ends and then removes its object.</summary>
public class CaptureSceneChanger : SceneChangerBehaviour
{
    /// <summary>Picture alpha at the start of the fade.</summary>
    public float fFrom = 1f;
    /// <summary>Picture alpha at the end of the fade.</summary>
    public float fTo = 0f;
    /// <summary>Fade progress; the fade ends at 1.</summary>
    public float fElapsed = 0f;
    /// <summary>Progress per second of scaled game time.</summary>
    public float fRate = 3f;
    /// <summary>Easing exponent.</summary>
    public float fPower = 2f;

    public override void Animate()
    {
        fElapsed += Time.deltaTime * fRate;
        var image = rawImage;
        if (EngineObject.IsAlive(image))
        {
            float e = Math.Clamp(MathF.Sin(MathF.Pow(fElapsed, fPower) * MathF.PI * 0.5f), 0f, 1f);
            float alpha = MathF.Max(fFrom + (fTo - fFrom) * e, 0f);
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, fElapsed >= 1f ? fTo : alpha);
        }
        if (fElapsed >= 1f) EngineObject.Destroy(_GameObject());
    }
}
