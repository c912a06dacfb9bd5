/*
 * Drives the house-ad panel in the real window with its data row and video taken from a cache
 * folder the test fills itself. The test writes the cache, cuts the network, runs to the first
 * stage, then compares screenshots before and after `Init` and ends with a click on the install
 * button. The order matters: the cache must be complete before `StartAt`, because the ad data are
 * read at start. The fixture's window is shared, and the scratch folder is deleted even when an
 * assertion fails.
 */
using System.Numerics;
using Kestrel.StandIns;
using Quillworks;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>The house-advertisement panel of the content drawn over the first stage, its data and video from the cache.</summary>
[Collection("Display")]
public class HouseAdDisplayTests
{
    readonly WindowFixture window;
    public HouseAdDisplayTests(WindowFixture window) { this.window = window; }

    static int LitPixels(Texture2D shot, RectTransform rect) => ShotPixels.LitPixels(shot, rect, above: 200);

    [DisplayFact]
    public void TheHouseAdPanelShowsThePromotedGamesNameOverItsVideoPlaceholder()
    {
        var folder = Directory.CreateTempSubdirectory("stillshot-houseads");
        try
        {
            var cache = Path.Combine(folder.FullName, "cache");
            Directory.CreateDirectory(cache);
            const string videos = "https://cdn.quillworks.example/videos";
            // Columns are separated by tabs, so the empty ones must stay: the row leaves store,
            // ios and iosstore blank to keep courier.mp4 under video and Sky Courier under name.
            File.WriteAllText(Path.Combine(cache, "HouseAdNativeData.txt"),
                "videos\t" + videos + "\n#\tpackage\tstore\tios\tiosstore\tvideo\tname\tcontents\n" +
                "b\tskycourier\t\t\t\tcourier.mp4\tSky Courier\tDeliver parcels by air\n\t\n");
            // The cached file is named from the full video address, so the name changes if the
            // base address or file name does. Its 4096 zero bytes hold no pictures, which is why a
            // placeholder is expected later.
            File.WriteAllBytes(Path.Combine(cache, CacheFiles.NameFor(videos + "/courier.mp4")), new byte[4096]);

            using var e = window.NewGame(folder.FullName, cache);
            // Set before the start, so the ad data can come only from the cache folder.
            e.GetModule<StandInsModule>().reachabilityOverride = NetworkReachability.NotReachable;
            e.StartAt(0);
            WindowFixture.RunToFirstStage(e);
            Assert.True(HouseAdManager.LoadedNativeData, "the cached data were read at start");
            var grab = new SceneObject("grab").AddComponent<Grabber>();

            // the panel on the library's UI root (its canvas draws in screen pixels): the loading card until it is told of the data
            var canvas = CommonUI.Instance!.sceneObject;
            var panel = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.HouseAdNativeTemplate)!, canvas.transform).GetComponent<HouseAdNative>()!;
            for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
            var shot = grab.shot!;
            Save(shot, "house-ad-waiting.png");
            var loading = panel.loadingImage!.rectTransform!;
            Assert.InRange(LitPixels(shot, loading), 0, 0);   // the caption is grey, the card dark
            // Samples 10 pixels in from the lower left corner, away from the caption; each channel
            // may differ slightly from the card's colour.
            Assert.True(Near(shot.GetPixel((int)Corners(loading).min.X + 10, (int)Corners(loading).min.Y + 10), (Color32)StillshotContent.HouseAdVideoColor, 6), "the loading card");
            Assert.False(panel.ad!.activeSelf);

            panel.Init();
            for (int i = 0; i < 30; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "house-ad.png");
            Assert.True(panel.video!.isPrepared);
            Assert.False(panel.loadingImage.activeSelf);
            Assert.Equal("Sky Courier", ((Kestrel.UI.Label)panel.gameName!).text);
            // the name's white letters over the video's lower edge, the placeholder's dark frame at its top left
            Assert.InRange(LitPixels(shot, panel.gameName.rectTransform), 400, 40000);
            var (min, max) = Corners(panel.video.sceneObject.rectTransform!);
            // Screen y grows upwards, so the top left is min.X with max.Y, moved 10 pixels inwards
            // on both axes.
            Assert.True(Near(shot.GetPixel((int)min.X + 10, (int)max.Y - 10), new Color32(24, 24, 28, 255), 8), $"placeholder {shot.GetPixel((int)min.X + 10, (int)max.Y - 10)}");
            var (bmin, bmax) = Corners(panel.button!.sceneObject.rectTransform!);
            // Taken at half height, 8 pixels inside the left edge, to hit the button's face and
            // not its caption.
            Assert.True(Near(shot.GetPixel((int)bmin.X + 8, (int)((bmin.Y + bmax.Y) / 2)), (Color32)StillshotContent.OkColor, 10), "the install button");

            panel.OnClickButton();
            // The row's store column is empty, so skycourier is expected behind the
            // com.quillworks. prefix.
            Assert.Equal(new[] { HouseAdManager.DefaultStoreDetailsAddress + "com.quillworks.skycourier" }, e.GetModule<StandInsModule>().openedAddresses);
        }
        finally { folder.Delete(true); }
    }
}
