using System.Numerics;
using Kestrel;
using Kestrel.UI;
using Quillworks;

namespace Stillshot.Content;

/// <summary>The house-advertisement panel of the services library, as a template for a game's screens.</summary>
public static partial class StillshotContent
{
    /// <summary>The resource path of the house-advertisement panel.</summary>
    public const string HouseAdNativeTemplate = "HouseAdNative";

    public static readonly Color HouseAdVideoColor = new(0.09f, 0.09f, 0.11f);

    /// <summary>
    /// A panel promoting one of our other games: the video (its placeholder picture on the desktop)
    /// with the game's name over its lower edge, and an install button that opens the game's store
    /// page; a loading card covers the video until it is there. Until the house-advertisement data
    /// have arrived the panel shows only the loading card.
    /// </summary>
    static SceneObject BuildHouseAdNative()
    {
        var root = SceneObject.CreateUiTemplate(HouseAdNativeTemplate, typeof(Image), typeof(Outline), typeof(HouseAdNative));
        root.layer = LayerOf("UI");
        Place(root.rectTransform!, Vector2.Zero, new Vector2(880f, 860f));
        PanelLook(root);
        var panel = root.GetComponent<HouseAdNative>()!;

        var ad = SceneObject.CreateChild(root, "Ad", true);
        Stretch(ad.rectTransform!);
        var video = SceneObject.CreateChild(ad, "Video", true, typeof(RawImage), typeof(VideoPlayer));
        Place(video.rectTransform!, new Vector2(0f, 110f), new Vector2(800f, 450f));
        var picture = video.GetComponent<RawImage>()!;
        picture.color = Color.white;
        picture.raycastTarget = false;
        var player = video.GetComponent<VideoPlayer>()!;
        player.isLooping = true;
        var name = TextUnder(ad, "GameName", "", 64f, true, Color.white, new Vector2(0f, -60f), new Vector2(800f, 110f));
        name.enableWordWrapping = false;
        var button = ButtonUnder(ad, "InstallButton", "Install", OkColor, new Vector2(0f, -290f), new Vector2(420f, 130f));

        var noAd = SceneObject.CreateChild(root, "NoAd", true);
        Stretch(noAd.rectTransform!);
        TextUnder(noAd, "Text", "No games to show", 48f, false, StarColor, Vector2.Zero, new Vector2(800f, 110f));
        var loading = SceneObject.CreateChild(root, "LoadingImage", true, typeof(Image));
        Place(loading.rectTransform!, new Vector2(0f, 110f), new Vector2(800f, 450f));
        loading.GetComponent<Image>()!.color = HouseAdVideoColor;
        TextUnder(loading, "Text", "Loading...", 48f, false, StarColor, Vector2.Zero, new Vector2(760f, 110f));
        var comingSoon = TextUnder(root, "CommingSoonText", "Coming soon", 56f, true, HeadColor, new Vector2(0f, 110f), new Vector2(800f, 110f));

        panel.ad = ad;
        panel.noAd = noAd;
        panel.button = button;
        panel.gameName = name;
        panel.video = player;
        panel.image = picture;
        panel.loadingImage = loading;
        panel.commingSoonText = comingSoon.sceneObject;
        ad.SetActive(false);
        noAd.SetActive(false);
        comingSoon.sceneObject.SetActive(false);
        root.SetLayer(LayerOf("UI"), true);
        return root;
    }
}
