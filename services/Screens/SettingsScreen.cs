using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// The library's compact settings panel: a back button, the switch for the looping sounds (the
/// sound manager's "MuteLoop") and the maker's three social pages. A tap on the backdrop (the
/// object named "Blind") closes it; a tap on anything over the backdrop does not. The sound icon
/// shows the stored switch whenever the panel is shown.
/// </summary>
public class SettingsScreen : BaseScreen
{
    /// <summary>The name of the backdrop whose tap closes the panel.</summary>
    public const string BackdropName = "Blind";

    public Button? BackButton;
    public Button? SoundButton;
    public Image? SoundImage;
    public Sprite? SoundOn;
    public Sprite? SoundOff;
    public Button? InstagramButton;
    public Button? TwitterButton;
    public Button? FacebookButton;

    /// <summary>The pointer record reused for the backdrop test (made at the first frame).</summary>
    [NotCopied] public PointerEventData? pointer;
    /// <summary>The hits of the last backdrop test, topmost first.</summary>
    [NotCopied] public List<RaycastResult> touchResults = new();

    public override void OnCreate()
    {
        if (EngineObject.IsAlive(BackButton)) BackButton.onClick.AddListener(OnClickBackButton);
        if (EngineObject.IsAlive(SoundButton)) SoundButton.onClick.AddListener(OnClickSoundButton);
        if (EngineObject.IsAlive(InstagramButton)) InstagramButton.onClick.AddListener(OnClickInstagramButton);
        if (EngineObject.IsAlive(TwitterButton)) TwitterButton.onClick.AddListener(OnClickTwitterButton);
        if (EngineObject.IsAlive(FacebookButton)) FacebookButton.onClick.AddListener(OnClickFacebookButton);
    }

    /// <summary>Each time the panel shows, the sound icon follows the stored switch (so the first click does what the icon says).</summary>
    public override void OnEnable() => ShowSoundState();

    public override void OnFirstFrame() => pointer = new PointerEventData(EventSystem.current);

    public override void Init() { }

    public override void OnClickBackButton() => sceneObject.SetActive(false);

    /// <summary>A press of the primary button this frame whose topmost hit is the backdrop closes the panel.</summary>
    public override void OnFrame()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        pointer ??= new PointerEventData(EventSystem.current);
        pointer.position = Input.mousePosition;
        EventSystem.current.RaycastAll(pointer, touchResults);
        if (touchResults.Count > 0 && EngineObject.IsAlive(touchResults[0].sceneObject)
            && string.Equals(touchResults[0].sceneObject!.name, BackdropName, StringComparison.Ordinal))
            OnClickBackButton();
    }

    /// <summary>Switches the looping sounds: on again (with the button sound) when they were muted, else muted.</summary>
    public void OnClickSoundButton()
    {
        if (SoundManager.MuteLoop)
        {
            SetSoundIcon(SoundOn);
            SoundManager.MuteLoop = false;
            SoundManager.PlayButtonSound();
        }
        else
        {
            SetSoundIcon(SoundOff);
            SoundManager.MuteLoop = true;
        }
    }

    void ShowSoundState() => SetSoundIcon(SoundManager.MuteLoop ? SoundOff : SoundOn);

    void SetSoundIcon(Sprite? sprite)
    {
        if (EngineObject.IsAlive(SoundImage) && EngineObject.IsAlive(sprite)) SoundImage.sprite = sprite;
    }

    public void OnClickInstagramButton() => PublishManager.OpenInstagramPage();
    public void OnClickTwitterButton() => PublishManager.OpenTwitterPage();
    public void OnClickFacebookButton() => PublishManager.OpenFacebookPage();
}
