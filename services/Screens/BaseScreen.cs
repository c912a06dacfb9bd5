using Kestrel;

namespace Quillworks;

/// <summary>A full-screen panel of the library: shown and hidden by switching its object, with a callback after each.</summary>
public abstract class BaseScreen : Behaviour
{
    /// <summary>Runs after the screen was shown (may be empty).</summary>
    public Action? ShowAction;

    /// <summary>Runs after the screen was hidden (may be empty).</summary>
    public Action? HideAction;

    /// <summary>Prepares the screen; the host calls it once before switching the screen off.</summary>
    public abstract void Init();

    /// <summary>Switches the screen's object on, then runs <see cref="ShowAction"/>.</summary>
    public virtual void Show()
    {
        sceneObject.SetActive(true);
        ShowAction?.Invoke();
    }

    /// <summary>Switches the screen's object off, then runs <see cref="HideAction"/>.</summary>
    public virtual void Hide()
    {
        sceneObject.SetActive(false);
        HideAction?.Invoke();
    }

    /// <summary>The back key reached this screen.</summary>
    public abstract void OnClickBackButton();
}
