using System.Numerics;
using Kestrel.UI;

namespace Quillworks.Tests;

/// <summary>
/// A headless engine with folders of its own under one temporary root (data, cache, streaming
/// assets, and a sibling folder a hostile name could aim at) and a settings store that survives
/// <see cref="Restart"/>, the next start of the program. The network counts as reachable unless a
/// test says otherwise; the web requests' time-outs are short.
/// </summary>
public sealed class CacheWorld : IDisposable
{
    public readonly string root;
    public readonly MemorySettingsStore settings = new();
    public HeadlessHost host { get; private set; }
    public readonly LogCapture log = new();

    public CacheWorld()
    {
        root = Directory.CreateTempSubdirectory("quillworks-cache-").FullName;
        Directory.CreateDirectory(Outside);
        host = Start();
        ResetHouseAds();
    }

    public string Cache => Path.Combine(root, "cache");
    public string Data => Path.Combine(root, "data");
    /// <summary>A folder beside the cache: nothing may ever be written here.</summary>
    public string Outside => Path.Combine(root, "outside");

    public Engine engine => host.engine;
    public StandInsModule services => engine.GetModule<StandInsModule>();
    public WebRequestModule web => engine.GetModule<WebRequestModule>();

    HeadlessHost Start()
    {
        var h = new HeadlessHost(new EngineOptions
        {
            productName = "Stillshot",
            settings = settings,
            dataPath = Data,
            temporaryCachePath = Cache,
            streamingAssetsPath = Path.Combine(root, "StreamingAssets"),
        });
        var web = h.engine.GetModule<WebRequestModule>();
        web.idleTimeout = TimeSpan.FromMilliseconds(300);
        web.connectTimeout = TimeSpan.FromMilliseconds(300);
        h.engine.GetModule<StandInsModule>().reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        return h;
    }

    /// <summary>The program quits and starts again with the same folders and stored settings.</summary>
    public void Restart()
    {
        host.Dispose();
        ResetHouseAds();
        host = Start();
    }

    public bool Online
    {
        set => host.engine.GetModule<StandInsModule>().reachabilityOverride = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }

    /// <summary>Clicks a UI element over two frames: down at its centre in the next frame, up in the one after.</summary>
    public void Click(Component element)
    {
        var p = element.transform.position;
        var at = new Vector2(p.X, p.Y);
        int frame = engine.Time.frameCount;
        host.platform.Enqueue(new InputEvent(frame + 1, InputEventKind.PointerDown, at));
        host.platform.Enqueue(new InputEvent(frame + 2, InputEventKind.PointerUp, at));
        Step(2);
    }

    /// <summary>Runs frames, with a little real time between them for the transfers, until the condition holds.</summary>
    public void Pump(Func<bool> until, double seconds = 10, string what = "the condition")
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < end, $"{what} did not come about in {seconds} s");
            Thread.Sleep(2);
            host.Step();
        }
    }

    /// <summary>Runs frames for a stretch of real time (transfers keep going).</summary>
    public void PumpFor(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end) { Thread.Sleep(2); host.Step(); }
    }

    /// <summary>Every file under the root that is not in the cache folder or the data folder.</summary>
    public List<string> FilesOutsideTheCache()
        => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !AppPaths.IsInside(Cache, f) && !AppPaths.IsInside(Data, f))
            .ToList();

    public static void ResetHouseAds() => HouseAdManager.ResetClassState();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        ResetHouseAds();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

/// <summary>
/// The house-advertisement objects as a game holds them: the managers (data, device, publish set
/// to a content server, house ads) and a panel on a canvas with the video, the game's name, the
/// store button, the no-ad object, the loading picture and the coming-soon text.
/// </summary>
public sealed class HouseAdScene
{
    public readonly SceneObject managers;
    public readonly HouseAdManager houseAds;
    public readonly HouseAdNative panel;
    public readonly Label name;
    public readonly VideoPlayer video;
    public readonly Button button;

    public const string VersionFile = "version.txt";
    public const string DataFile = "native.tsv";

    /// <summary>Builds the managers (and the panel unless <paramref name="withPanel"/> is false), all created at once as in a loaded scene.</summary>
    public HouseAdScene(string domain, int defaultShowNum = 3, int clickedShowNum = 1, bool withPanel = true)
    {
        managers = new SceneObject("GameManager");
        managers.SetActive(false);
        managers.AddComponent<DataManager>();
        managers.AddComponent<DeviceManager>();
        var publish = managers.AddComponent<PublishManager>();
        publish.domain = domain;
        publish.controllerFolder = "controller";
        (publish.releaseYear, publish.releaseMonth, publish.releaseDay, publish.releaseHour) = (2020, 1, 1, 0);
        houseAds = managers.AddComponent<HouseAdManager>();
        houseAds.nativeVersionTextFile = VersionFile;
        houseAds.nativeDataTextFile = DataFile;
        houseAds.defaultShowNum = defaultShowNum;
        houseAds.clickedShowNum = clickedShowNum;

        var canvas = SceneObject.CreateChild(managers, "Canvas", true, typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var p = SceneObject.CreateChild(canvas, "HouseAd", true, typeof(HouseAdNative));
        p.rectTransform!.sizeDelta = new Vector2(400, 400);
        panel = p.GetComponent<HouseAdNative>()!;
        var ad = SceneObject.CreateChild(p, "Ad", true);
        var v = SceneObject.CreateChild(ad, "Video", true, typeof(RawImage), typeof(VideoPlayer));
        v.rectTransform!.anchoredPosition = new Vector2(0, 60);
        v.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        video = v.GetComponent<VideoPlayer>()!;
        name = SceneObject.CreateChild(ad, "Name", true, typeof(Label)).GetComponent<Label>()!;
        var b = SceneObject.CreateChild(ad, "Button", true, typeof(Image), typeof(Button));
        b.rectTransform!.sizeDelta = new Vector2(300, 100);
        b.rectTransform.anchoredPosition = new Vector2(0, -150);
        button = b.GetComponent<Button>()!;
        panel.ad = ad;
        panel.video = video;
        panel.gameName = name;
        panel.button = button;
        panel.noAd = SceneObject.CreateChild(p, "NoAd", true);
        panel.loadingImage = SceneObject.CreateChild(p, "Loading", true, typeof(Image));
        panel.commingSoonText = SceneObject.CreateChild(p, "ComingSoon", true, typeof(Label));
        if (!withPanel) canvas.SetActive(false);
        managers.SetActive(true);
    }
}
