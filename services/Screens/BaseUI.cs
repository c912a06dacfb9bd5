using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// A host of screens made from templates: at creation each template is copied under the host,
/// stretched over it and registered under its screen's class name.
/// </summary>
public abstract class BaseUI : Behaviour
{
    /// <summary>The canvas on the host's own object, taken at creation.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>One template per screen.</summary>
    public List<SceneObject> screenTemplates = new();

    /// <summary>The created screens, in template order (an entry is empty when its template has no screen).</summary>
    [NotCopied] public BaseScreen?[] screens = Array.Empty<BaseScreen?>();

    /// <summary>Each screen under its class name (a later screen of the same class replaces an earlier one).</summary>
    protected readonly Dictionary<string, BaseScreen> screenList = new(StringComparer.Ordinal);

    public override void OnCreate()
    {
        Canvas = GetComponent<Canvas>();
        screens = new BaseScreen?[screenTemplates.Count];
        screenList.Clear();
        for (int i = 0; i < screenTemplates.Count; i++)
        {
            var copy = InstantiateScreen(screenTemplates[i]);
            if (!EngineObject.IsAlive(copy))
            {
                Log.Warning($"Screen template {i} of {name} is empty", this);
                continue;
            }
            copy.name = copy.name.Replace("(Clone)", "", StringComparison.Ordinal);
            var screen = copy.GetComponent<BaseScreen>();
            screens[i] = screen;
            if (EngineObject.IsAlive(screen)) screenList[screen.GetType().Name] = screen;
            else Log.Warning($"The screen template '{copy.name}' has no screen component", this);
        }
        SetScreensActive(true);
    }

    /// <summary>A copy of the template under the host, stretched over it; empty for an empty template.</summary>
    public SceneObject? InstantiateScreen(SceneObject? template)
    {
        if (!EngineObject.IsAlive(template)) return null;
        var copy = EngineObject.Instantiate(template, transform, true);
        if (copy.rectTransform is RectTransform rect) rect.SetFullScreen();
        return copy;
    }

    /// <summary>Switches every screen on or off.</summary>
    public void SetScreensActive(bool active)
    {
        foreach (var s in screens)
            if (EngineObject.IsAlive(s)) s.sceneObject.SetActive(active);
    }

    /// <summary>Prepares every screen in order, switching each off after its preparation.</summary>
    public void Init()
    {
        foreach (var s in screens)
        {
            if (!EngineObject.IsAlive(s)) continue;
            s.Init();
            s.sceneObject.SetActive(false);
        }
    }

    /// <summary>The back key: the last screen that is shown gets it, no other.</summary>
    public virtual void OnClickBackButton()
    {
        for (int i = screens.Length - 1; i >= 0; i--)
        {
            var s = screens[i];
            if (EngineObject.IsAlive(s) && s.sceneObject.activeInHierarchy)
            {
                s.OnClickBackButton();
                return;
            }
        }
    }

    /// <summary>The screen of class <typeparamref name="T"/>. A host without one is a programming error and throws.</summary>
    public T GetScreen<T>() where T : BaseScreen
    {
        var key = typeof(T).Name;
        if (!screenList.TryGetValue(key, out var screen) || !EngineObject.IsAlive(screen))
            throw new InvalidOperationException($"{name} has no screen of class {key}");
        return screen as T ?? throw new InvalidOperationException($"The screen registered as {key} on {name} is a {screen.GetType().Name}");
    }

    /// <summary>Shows the screen of class <typeparamref name="T"/>.</summary>
    public void ShowScreen<T>() where T : BaseScreen => GetScreen<T>().Show();
}
