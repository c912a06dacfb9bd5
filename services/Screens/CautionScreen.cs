using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// A message screen: a head line, a body text, an OK button and an optional No button, each
/// button with a callback that runs after the button hid the screen. Shown only through its
/// <c>Show</c> forms; the back key reaches it through the UI root, which presses OK.
/// </summary>
public class CautionScreen : BaseScreen
{
    public TextGraphic? head;
    public TextGraphic? body;
    public Button? okButton;
    public Button? noButton;

    [NotCopied] public Action? okButtonCallback;
    [NotCopied] public Action? noButtonCallback;

    public override void OnCreate()
    {
        if (EngineObject.IsAlive(okButton)) okButton.onClick.AddListener(OnClickOkButton);
        if (EngineObject.IsAlive(noButton)) noButton.onClick.AddListener(OnClickNoButton);
    }

    /// <summary>
    /// Shows the screen with these texts and callbacks: a label is shown exactly when its text is
    /// given (not empty), the No button exactly when <paramref name="setNoButton"/>; an empty callback replaces
    /// an earlier one.
    /// </summary>
    public void Show(string? headText, string? bodyText, Action? okCallback, Action? noCallback, bool setNoButton)
    {
        bool hasHead = !string.IsNullOrEmpty(headText), hasBody = !string.IsNullOrEmpty(bodyText);
        if (EngineObject.IsAlive(head))
        {
            head.sceneObject.SetActive(hasHead);
            if (hasHead) head.text = headText!;
        }
        if (EngineObject.IsAlive(body))
        {
            body.sceneObject.SetActive(hasBody);
            if (hasBody) body.text = bodyText!;
        }
        if (EngineObject.IsAlive(noButton)) noButton.sceneObject.SetActive(setNoButton);
        okButtonCallback = okCallback;
        noButtonCallback = noCallback;
        sceneObject.SetActive(true);
    }

    /// <summary>Shows the screen with a new OK callback; texts, No button and No callback stay.</summary>
    public void Show(Action? okCallback)
    {
        okButtonCallback = okCallback;
        sceneObject.SetActive(true);
    }

    /// <summary>Shows the screen with new OK and No callbacks; the texts stay.</summary>
    public void Show(Action? okCallback, Action? noCallback)
    {
        okButtonCallback = okCallback;
        noButtonCallback = noCallback;
        sceneObject.SetActive(true);
    }

    /// <summary>Does nothing: a caution screen is shown only with its texts and callbacks.</summary>
    public override void Show() { }

    public override void Init() { }

    /// <summary>Does nothing: the UI root hands the back key to <see cref="OnClickOkButton"/>.</summary>
    public override void OnClickBackButton() { }

    public void OnClickOkButton()
    {
        sceneObject.SetActive(false);
        okButtonCallback?.Invoke();
    }

    public void OnClickNoButton()
    {
        sceneObject.SetActive(false);
        noButtonCallback?.Invoke();
    }

    /// <summary>Replaces the x coordinate of a rectangle's anchored position.</summary>
    public static void SetAnchoredPositionX(RectTransform? rect, float x)
    {
        if (EngineObject.IsAlive(rect)) rect.SetAnchoredPositionX(x);
    }
}
