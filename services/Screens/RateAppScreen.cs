using System.Net;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// Asks the player for one to five stars. Four or five open the game's store page; one to three
/// offer a prepared mail to the maker's support address (with the device's model and system).
/// Submitting a rating sets the access record's "RateApp". No rating survives from one showing to
/// the next.
/// </summary>
public class RateAppScreen : BaseScreen
{
    public const string MailSubjectSuffix = " Issue";
    public const string MailBodyIntro = "\n\n______\n\nTell us what you didn't like : \n\n";

    public RateAppBox? rateAppBox;
    /// <summary>The feedback-mail box, with its Yes and No buttons.</summary>
    public SceneObject? sendEmailBox;
    public Button? yesButton;
    public Button? noButton;
    /// <summary>The support address (a setting of the game).</summary>
    public string mailAddress = "support@quillworks.example";

    [NotCopied] public string mailSubject = "";
    [NotCopied] public string mailBody = "";

    public override void OnCreate()
    {
        if (EngineObject.IsAlive(rateAppBox))
        {
            rateAppBox.CloseAction += Hide;
            rateAppBox.SubmitAction += OnClickSubmitButton;
        }
        if (EngineObject.IsAlive(yesButton)) yesButton.onClick.AddListener(OnClickYesButton);
        if (EngineObject.IsAlive(noButton)) noButton.onClick.AddListener(OnClickNoButton);
    }

    public override void Init() { }

    /// <summary>Shows the screen with the star box (nothing rated) and the mail box hidden.</summary>
    public void Show(Action? notNowAction)
    {
        sceneObject.SetActive(true);
        if (EngineObject.IsAlive(rateAppBox)) rateAppBox.Show(notNowAction);
        if (EngineObject.IsAlive(sendEmailBox)) sendEmailBox.SetActive(false);
    }

    /// <summary>The box's submit: 1–3 stars switch to the mail box, 4–5 open the store page and hide the screen.</summary>
    public void OnClickSubmitButton(int stars)
    {
        if (stars == 0) return;
        if (EngineObject.IsAlive(rateAppBox)) rateAppBox.sceneObject.SetActive(false);
        if (stars <= 3)
        {
            if (EngineObject.IsAlive(sendEmailBox)) sendEmailBox.SetActive(true);
        }
        else
        {
            PublishManager.OpenProductPage();
            Hide();
        }
    }

    /// <summary>Opens the prepared feedback mail, then hides the screen.</summary>
    public void OnClickYesButton()
    {
        // the subject is escaped like the body: a name with a space, "&" or "#" would cut the address short
        mailSubject = EscapeURL(Application.productName + MailSubjectSuffix);
        mailBody = EscapeURL("Device Model : " + SystemInfo.deviceModel + "\n\nDevice OS : " + SystemInfo.operatingSystem + MailBodyIntro);
        Application.OpenURL("mailto:" + mailAddress + "?subject=" + mailSubject + "&body=" + mailBody);
        Hide();
    }

    public void OnClickNoButton() => Hide();

    /// <summary>The back key: closes the star box when it is up, else answers the mail box with No.</summary>
    public override void OnClickBackButton()
    {
        if (EngineObject.IsAlive(rateAppBox) && rateAppBox.sceneObject.activeInHierarchy) rateAppBox.Close();
        else if (EngineObject.IsAlive(sendEmailBox) && sendEmailBox.activeInHierarchy) OnClickNoButton();
    }

    /// <summary>Percent-encodes text as UTF-8 form data, with "%20" for every space.</summary>
    public static string EscapeURL(string? text) => WebUtility.UrlEncode(text ?? "").Replace("+", "%20", StringComparison.Ordinal);
}

/// <summary>The star box: five stars, a not-now button and a submit button that is enabled once a star is rated.</summary>
public class RateAppBox : Behaviour
{
    public const float DisabledLabelAlpha = 0.33f;

    public Button? notNowButton;
    public Button? submitButton;
    public TextGraphic? submitText;
    /// <summary>The stars, from the first (one star).</summary>
    public RateStar[] rateStars = Array.Empty<RateStar>();
    /// <summary>The stars' buttons, in the same order.</summary>
    public Button[] rateStarButtons = Array.Empty<Button>();

    /// <summary>Runs on submit with the number of stars.</summary>
    [NotCopied] public Action<int>? SubmitAction;
    /// <summary>Runs after the box hid itself.</summary>
    [NotCopied] public Action? CloseAction;
    /// <summary>The not-now callback given to <see cref="Show"/>.</summary>
    [NotCopied] public Action? NotNowAction;

    public override void OnCreate()
    {
        for (int i = 0; i < rateStarButtons.Length; i++)
        {
            int stars = i + 1;
            if (EngineObject.IsAlive(rateStarButtons[i])) rateStarButtons[i].onClick.AddListener(() => OnClickStar(stars));
        }
        if (EngineObject.IsAlive(notNowButton)) notNowButton.onClick.AddListener(OnClickNotNowButton);
        if (EngineObject.IsAlive(submitButton)) submitButton.onClick.AddListener(OnClickSubmitButton);
    }

    public override void OnFirstFrame() => SetSubmitButtonActive(RatedCount() > 0);

    /// <summary>Shows the box with nothing rated and the submit button disabled.</summary>
    public void Show(Action? notNowAction)
    {
        NotNowAction = notNowAction;
        sceneObject.SetActive(true);
        OnClickStar(0);
    }

    /// <summary>Rates the first <paramref name="stars"/> stars and un-rates the others; submit is enabled exactly when one is rated.</summary>
    public void OnClickStar(int stars)
    {
        SetSubmitButtonActive(stars != 0);
        for (int i = 0; i < rateStars.Length; i++)
            if (EngineObject.IsAlive(rateStars[i])) rateStars[i].Rate(i < stars);
    }

    /// <summary>Makes the submit button interactable or not; its label is shown at full or a third of its alpha.</summary>
    public void SetSubmitButtonActive(bool active)
    {
        if (EngineObject.IsAlive(submitButton)) submitButton.interactable = active;
        if (EngineObject.IsAlive(submitText))
        {
            var c = submitText.color;
            submitText.color = new Color(c.r, c.g, c.b, active ? 1f : DisabledLabelAlpha);
        }
    }

    /// <summary>Stores "RateApp", then hands the number of stars (counted up to the first unrated one) to <see cref="SubmitAction"/>; the box stays.</summary>
    public void OnClickSubmitButton()
    {
        AccessManager.RateApp = true;
        SubmitAction?.Invoke(RatedCount());
    }

    int RatedCount()
    {
        int n = 0;
        while (n < rateStars.Length && EngineObject.IsAlive(rateStars[n]) && rateStars[n].rate) n++;
        return n;
    }

    public void OnClickNotNowButton()
    {
        NotNowAction?.Invoke();
        Close();
    }

    /// <summary>Hides the box, then runs <see cref="CloseAction"/> (which hides the whole screen).</summary>
    public void Close()
    {
        sceneObject.SetActive(false);
        CloseAction?.Invoke();
    }

    public void OnClickBackButton() => Close();
}

/// <summary>One star: coloured when rated, with an outline shown while it is not.</summary>
public class RateStar : Behaviour
{
    public Color normalColor = new(0.55f, 0.55f, 0.6f);
    public Color rateColor = new(1f, 0.78f, 0.1f);
    /// <summary>The outline shown while the star is not rated.</summary>
    public SceneObject? border;
    /// <summary>The graphic on the star's own object.</summary>
    [NotCopied] public Graphic? image;
    [NotCopied] public bool rate;

    public override void OnCreate() => image = GetComponent<Graphic>();

    public override void OnFirstFrame() => Rate(rate);

    public void Rate(bool rated)
    {
        if (!EngineObject.IsAlive(image)) image = GetComponent<Graphic>();
        if (EngineObject.IsAlive(border)) border.SetActive(!rated);
        if (EngineObject.IsAlive(image)) image.color = rated ? rateColor : normalColor;
        rate = rated;
    }
}
