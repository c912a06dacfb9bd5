using System.Collections;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// Offers a character for following the maker on a social network. A network's button opens the
/// maker's page there (the internet caution screen instead when there is no network), hands the
/// character over, sets the access record's "Social" and closes the screen two seconds of game
/// time later. Not now (or the back key) closes it at once, but not while a hand-over runs.
/// </summary>
public class SocialScreen : BaseScreen
{
    /// <summary>Seconds of game time between the hand-over and the close.</summary>
    public const float TakeCharacterDelay = 2f;

    static SocialScreen? instance;

    /// <summary>The registered social screen; empty when none.</summary>
    public static SocialScreen? Instance => Singleton.Live(instance);

    /// <summary>The character offered; its preview comes from the sprite atlas by this id.</summary>
    public int characterId;
    public Image? characterImage;
    public Button? instagramButton;
    public Button? twitterButton;
    public Button? facebookButton;
    public Button? notNowButton;

    /// <summary>True from the hand-over until the screen closes.</summary>
    [NotCopied] public bool takeCharacter;

    /// <summary>Runs at the hand-over with the character's id (may be empty).</summary>
    [NotCopied] public Action<int>? TakeAction;

    /// <summary>Runs when the screen closes with whether the character was taken (may be empty).</summary>
    [NotCopied] public Action<bool>? CloseAction;

    /// <summary>The registered screen's character id (0 without one).</summary>
    public static int CharacterId => Instance ? instance!.characterId : 0;

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        if (EngineObject.IsAlive(instagramButton)) instagramButton.onClick.AddListener(OnClickInstagramButton);
        if (EngineObject.IsAlive(twitterButton)) twitterButton.onClick.AddListener(OnClickTwitterButton);
        if (EngineObject.IsAlive(facebookButton)) facebookButton.onClick.AddListener(OnClickFacebookButton);
        if (EngineObject.IsAlive(notNowButton)) notNowButton.onClick.AddListener(OnClickBackButton);
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    public override void Init() { }

    /// <summary>Shows the screen with the character's preview; no hand-over is under way.</summary>
    public override void Show()
    {
        sceneObject.SetActive(true);
        var atlas = SpriteAtlasManager.Instance;
        if (EngineObject.IsAlive(characterImage) && atlas)
        {
            var preview = atlas!.GetSharkPreview(characterId);
            if (EngineObject.IsAlive(preview)) characterImage.sprite = preview;
        }
        takeCharacter = false;
        ShowAction?.Invoke();
    }

    public void OnClickInstagramButton()
    {
        PublishManager.OpenInstagramPage();
        TakeCharacter();
    }

    public void OnClickTwitterButton()
    {
        PublishManager.OpenTwitterPage();
        TakeCharacter();
    }

    public void OnClickFacebookButton()
    {
        PublishManager.OpenFacebookPage();
        TakeCharacter();
    }

    /// <summary>Hands the character over (whether or not the page opened) and closes the screen after the delay.</summary>
    public void TakeCharacter()
    {
        if (takeCharacter) return;
        TakeAction?.Invoke(characterId);
        // the close runs on the game manager, which outlives the screen; without one the screen runs it itself
        if (GameManager.Instance) GameManager.StartStaticRoutine(TakeCharacterRoutine());
        else StartRoutine(TakeCharacterRoutine());
    }

    IEnumerator TakeCharacterRoutine()
    {
        AccessManager.Social = true;
        takeCharacter = true;
        yield return TimeExtensions.WaitSeconds(TakeCharacterDelay);
        if (EngineObject.IsAlive(this)) Close();
    }

    /// <summary>Runs <see cref="CloseAction"/> with whether the character was taken, then hides the screen.</summary>
    public void Close()
    {
        CloseAction?.Invoke(takeCharacter);
        sceneObject.SetActive(false);
    }

    /// <summary>Closes the screen, except while a hand-over is under way.</summary>
    public override void OnClickBackButton()
    {
        if (!takeCharacter) Close();
    }
}
