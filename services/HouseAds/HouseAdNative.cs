using System.Collections;
using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// A house-advertisement panel: the promoted game's video, its name and a button that opens its
/// store page. It waits for the house-advertisement data (it initialises when the data routine
/// has read them) and shows the entry the rotation picks each time it is shown.
/// <para>On the desktop there is no video decoder: once the video file is there the video's
/// picture is the player's placeholder, with the game's name over it.</para>
/// </summary>
public class HouseAdNative : Behaviour
{
    /// <summary>The panel's content, the object shown when there is no advertisement, and the store button.</summary>
    public SceneObject? ad;
    public SceneObject? noAd;
    public Button? button;
    public TextGraphic? gameName;
    /// <summary>The video player inside <see cref="ad"/>; a raw image on its object shows the picture.</summary>
    public VideoPlayer? video;
    public RawImage? image;
    public SceneObject? loadingImage;
    public SceneObject? commingSoonText;

    /// <summary>The video's anchored position and x scale at creation.</summary>
    [NotCopied] public Vector2 initVideoPos;
    [NotCopied] public float initVideoScale = 1f;
    [NotCopied] public string storeLink = "";
    [NotCopied] public bool haveToLoad = true;
    [NotCopied] public int contentsIndex;

    [NotCopied] public string shownGameName = "";
    [NotCopied] public string contents = "";

    Routine? playVideoRoutine;
    bool videoDetached;
    int videoSiblingIndex;
    static readonly WaitSecondsRealtime PollPrepared = new(0.2f);

    public override void OnCreate()
    {
        if (EngineObject.IsAlive(video))
        {
            var rect = video.sceneObject.rectTransform;
            if (EngineObject.IsAlive(rect)) initVideoPos = rect.anchoredPosition;
            initVideoScale = video.transform.localScale.X;
            videoSiblingIndex = video.transform.GetSiblingIndex();
        }
        if (EngineObject.IsAlive(button)) button.onClick.AddListener(OnClickButton);
        HouseAdManager.LoadNativeDataEndAction += Init;
    }

    public override void OnDestruct()
    {
        HouseAdManager.LoadNativeDataEndAction -= Init;
        // a video still kept out of the panel goes with it
        if (videoDetached && EngineObject.IsAlive(video)) Destroy(video.sceneObject);
    }

    /// <summary>
    /// Shows the panel for the data just read: hidden when every promoted game is installed, the
    /// loading picture while the data are not there, otherwise the content with the next entry.
    /// </summary>
    public void Init()
    {
        if (!EngineObject.IsAlive(this)) return;
        sceneObject.SetActive(true);
        SetActive(ad, false);
        SetActive(noAd, false);
        SetActive(loadingImage, false);
        SetActive(commingSoonText, false);
        if (!HouseAdManager.HaveToShowNativeBoost && !HouseAdManager.HaveToShowNativeNormal)
        {
            sceneObject.SetActive(false);
            return;
        }
        if (!HouseAdManager.LoadedNativeData)
        {
            SetActive(loadingImage, true);
            return;
        }
        SetActive(ad, true);
        ShowAd();
    }

    /// <summary>Shows the entry the rotation picks (only while the panel is shown) and counts the showing.</summary>
    public void ShowAd()
    {
        if (!sceneObject.activeInHierarchy) return;
        if (contentsIndex != -1 && contentsIndex != HouseAdManager.NativeIndex) haveToLoad = true;
        contentsIndex = HouseAdManager.LoadNativeData(video, image, ref storeLink, ref shownGameName, ref contents, ref haveToLoad);
        if (shownGameName.Length > 0 && EngineObject.IsAlive(gameName)) gameName.text = shownGameName;
        if (EngineObject.IsAlive(video)) video.sceneObject.SetActive(true);
        this.SafeStartRoutine(ref playVideoRoutine, PlayVideoRoutine());
        HouseAdManager.NativeShowNum = HouseAdManager.NativeShowNum + 1;
    }

    /// <summary>Shows the loading picture and keeps the video out of the panel until it is prepared, then puts it back in place.</summary>
    IEnumerator PlayVideoRoutine()
    {
        SetActive(loadingImage, true);
        if (!EngineObject.IsAlive(video)) yield break;
        var player = video;
        if (!videoDetached) player.transform.SetParent(null, false);
        videoDetached = true;
        player.Play();
        while (!player.isPrepared)
        {
            player.Play();
            yield return PollPrepared;
            if (!EngineObject.IsAlive(player)) yield break;
        }
        SetActive(loadingImage, false);
        PutVideoBack();
        player.transform.localScale = new Vector3(initVideoScale);
        player.playbackSpeed = 1f;
        var picture = player.sceneObject.GetComponent<RawImage>();
        if (EngineObject.IsAlive(picture)) picture.texture = player.texture;
    }

    void PutVideoBack()
    {
        if (!videoDetached) return;
        videoDetached = false;
        if (!EngineObject.IsAlive(video) || !EngineObject.IsAlive(ad)) return;
        video.transform.SetParent(ad.transform, false);
        // back in its place among its siblings, so what was drawn over it (the game's name) still is
        video.transform.SetSiblingIndex(videoSiblingIndex);
        var rect = video.sceneObject.rectTransform;
        if (EngineObject.IsAlive(rect)) rect.anchoredPosition = initVideoPos;
    }

    /// <summary>Opens the shown game's store page and remembers the click; nothing while no advertisement (or no data) is shown.</summary>
    public void OnClickButton()
    {
        if (EngineObject.IsAlive(noAd) && noAd.activeInHierarchy) return;
        if (string.IsNullOrEmpty(storeLink)) return;
        HouseAdManager.NativeClicked = true;
        Application.OpenURL(storeLink);
    }

    static void SetActive(SceneObject? o, bool value)
    {
        if (EngineObject.IsAlive(o)) o.SetActive(value);
    }
}
