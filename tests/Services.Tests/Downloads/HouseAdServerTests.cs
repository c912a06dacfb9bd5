/*
 * Runs the advertisement manager and its panel against a real loopback server and follows the data
 * from the version text through the tab-separated data file to the videos and their cached copies.
 * A test serves its paths first, then builds a HouseAdScene on the server's address, which sets
 * the download going, and pumps frames until a condition holds. The results are read from
 * HouseAdManager's static state, the panel, the server's hit counts and the files on disk. Restart
 * stands for the next program start: a new scene has to be built after it, while stored settings
 * and cached files carry over.
 */
using System.Numerics;
using Kestrel.UI;

namespace Quillworks.Tests;

/// <summary>The house advertisements against a real content server on the loopback address, friendly and hostile.</summary>
public class HouseAdServerTests
{
    /// <summary>
    /// Request path below the domain given to the scene. It has to match the path the manager asks
    /// for, because both the served answers and the hit counts are looked up by it.
    /// </summary>
    const string Version = "/controller/" + HouseAdScene.VersionFile;
    const string Data = "/controller/" + HouseAdScene.DataFile;

    /// <summary>
    /// The cached copy lies directly in the cache folder under the same name as the served file, so
    /// one constant ties the download to its place on disk.
    /// </summary>
    static string DataPath(CacheWorld w) => Path.Combine(w.Cache, HouseAdScene.DataFile);

    static string[] BoostNames => HouseAdManager.NativeBoostDatas.Select(r => r.gameName).ToArray();

    /// <summary>
    /// Builds the expected address by plain joining, which is right only for package names that
    /// need no escaping.
    /// </summary>
    static string Details(string package) => HouseAdManager.DefaultStoreDetailsAddress + package;

    /// <summary>
    /// The rotation is stored while the server runs, and the second half relies on that: one click
    /// and one more showing move it to the second game, and the offline start has to resume there
    /// with both the data and that game's video coming from disk.
    /// </summary>
    [Fact]
    public void ThePanelShowsThePromotedGameWithItsCachedVideoAndTheNextStartReadsTheCacheOffline()
    {
        using var w = new CacheWorld();
        // Declared outside the server's block because the offline half still needs the domain
        // after the server is disposed.
        string domain, videoUrl;
        using (var server = new ContentServer())
        {
            domain = server.Url("");
            videoUrl = server.Url("/videos/b1.mp4");
            // The date ends at the tab and the words behind it are ignored: 25.06.01 is read as 1
            // June 2025 at midnight, the value checked further down.
            server.Serve(Version, "25.06.01\tthe version\n");
            server.Serve(Data, HouseAdTests.DataFile(folder: server.Url("/videos"), trailing: true));
            server.Serve("/videos/b1.mp4", new byte[3000]);
            var scene = new HouseAdScene(domain);
            // Three conditions, because they come true at different times: the data can be loaded
            // while the video is still downloading and the loading picture still covers the panel.
            // Waiting for the flag alone would let the checks below run too early.
            w.Pump(() => HouseAdManager.LoadedNativeData && scene.video.isPrepared && !scene.panel.loadingImage!.activeSelf, what: "the shown advertisement");

            Assert.Equal("Boost One", scene.name.text);
            // The player is given the path of the cached file, not the server's address, so the
            // length of the file behind that path proves that the 3000 served bytes arrived.
            Assert.Equal(Path.GetFullPath(CacheFiles.PathFor(videoUrl)), scene.video.url);
            Assert.Equal(3000, new FileInfo(scene.video.url).Length);
            // the video is back in its place in the panel, showing the placeholder picture
            Assert.Same(scene.panel.ad!.transform, scene.video.transform.parent);
            Assert.Equal(new Vector2(0, 60), scene.video.sceneObject.rectTransform!.anchoredPosition);
            Assert.Equal(new Vector3(0.8f), scene.video.transform.localScale);
            Assert.Same(scene.video.texture, scene.video.sceneObject.GetComponent<RawImage>()!.texture);

            Assert.Equal(new DateTime(2025, 6, 1), HouseAdManager.LastUpdateHouseAdNative);
            Assert.Equal(HouseAdTests.DataFile(folder: server.Url("/videos"), trailing: true), File.ReadAllText(DataPath(w)));
            w.Click(scene.button);
            Assert.Equal(new[] { Details("com.quillworks.boostone") }, w.services.openedAddresses);
            // Exact counts: the data and the video each came with a single request. The tuple is
            // read before the second video is served, so it covers the first advertisement alone.
            Assert.Equal((1, 1, 1), (server.Hits(Version), server.Hits(Data), server.Hits("/videos/b1.mp4")));

            // shown again after the click: the rotation moves on to the next game and its video
            server.Serve("/videos/b2.mp4", new byte[2000]);
            scene.panel.ShowAd();
            Assert.Equal("Boost Two", scene.name.text);
            var second = Path.GetFullPath(CacheFiles.PathFor(server.Url("/videos/b2.mp4")));
            // The address is compared as well, since isPrepared by itself could still be true from
            // the first video.
            w.Pump(() => scene.video.url == second && scene.video.isPrepared, what: "the second video");
        }
        Assert.Empty(w.FilesOutsideTheCache());

        // the next start without a network: the cached data at once, the video from the cache
        w.Restart();
        // Set before the scene is built, so that its start already finds no network and has to
        // turn to the cached file.
        w.Online = false;
        var offline = new HouseAdScene(domain);
        // Two frames are enough because the cached text is read at start, without waiting for a
        // request.
        w.Step(2);
        Assert.True(HouseAdManager.LoadedNativeData);
        Assert.Equal(new[] { "Boost One", "Boost Two" }, BoostNames);
        // Called by hand because panels are told of new data by the data routine, and that routine
        // is still waiting for a network. The video is found on disk because the cached data file
        // names the same video folder, and so the same cache path, as before.
        offline.panel.Init();
        w.Step(20);
        Assert.True(offline.video.isPrepared);
        Assert.Equal("Boost Two", offline.name.text);
    }

    /// <summary>
    /// Holds the first video back until the panel has moved on, then lets it arrive. The panel has
    /// to match a finished download to the game now shown, not to the one shown when the request
    /// began.
    /// </summary>
    [Fact]
    public void AVideoThatArrivesAfterTheRotationMovedOnNeverReplacesTheShownGamesVideo()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        server.Serve(Version, "25.06.01");
        server.Serve(Data, HouseAdTests.DataFile(folder: server.Url("/videos")));
        // the first game's video is missing for now; the second game's is there
        server.Serve("/videos/b2.mp4", new byte[2000]);
        // With a limit of one showing, the next ShowAd already moves to the second game.
        var scene = new HouseAdScene(server.Url(""), defaultShowNum: 1);
        // Waiting for the server's hit makes sure the first video's request was really made before
        // the rotation moves on; otherwise nothing could arrive late.
        w.Pump(() => HouseAdManager.LoadedNativeData && server.Hits("/videos/b1.mp4") >= 1, what: "the first video asked for");
        Assert.Equal("Boost One", scene.name.text);

        scene.panel.ShowAd();
        Assert.Equal("Boost Two", scene.name.text);
        var second = Path.GetFullPath(CacheFiles.PathFor(server.Url("/videos/b2.mp4")));
        w.Pump(() => scene.video.url == second && scene.video.isPrepared, what: "the second video");

        // the first game's video comes later: the panel keeps showing the second game's
        server.Serve("/videos/b1.mp4", new byte[3000]);
        // Gives a repeated request for the first video time to complete. The name and the address
        // are both checked afterwards because a late video could replace the one without touching
        // the other.
        w.PumpFor(2.5);
        Assert.Equal("Boost Two", scene.name.text);
        Assert.Equal(second, scene.video.url);
        Assert.Empty(w.log.errors);
    }

    /// <summary>
    /// The rows carry addresses that are not plain web addresses in the store and video cells. The
    /// rows stay in the list, but a click opens the store page made from the package name, and a
    /// video is written under the cache's own name for its address, so dots in a path do not choose
    /// the folder.
    /// </summary>
    [Fact]
    public void AHostileDataFileCanNeitherWriteOutsideTheCacheNorOpenAnythingButWebPages()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        server.Serve(Version, "25.06.01");
        // Two of the cells contain the letters http without beginning with them as a scheme, so a
        // check that merely searches the text for http would accept them. The third row climbs
        // folders with backslashes where the first uses slashes.
        server.Serve(Data, HouseAdTests.DataFile(folder: server.Url("/videos"), boost: new[]
        {
            "b\tevil\tjavascript:alert(document.cookie)\t\t\t../../outside/escape.mp4\tEvil Game\tx",
            "b\tcom.evil.two\tfile:///etc/passwd\t\t\tfile:///etc/passwd?http\tFile Game\tx",
            "b\tcom.evil.three\t-h http://x\t\t\t..\\..\\outside\\back.mp4\tFlag Game\tx",
        }));
        // The dot segments drop out when the address is requested:
        // /videos/../../outside/escape.mp4 reaches the server as /outside/escape.mp4, so that is
        // the path to serve and to count.
        server.Serve("/outside/escape.mp4", new byte[500]);
        server.Serve("/outside/back.mp4", new byte[400]);
        var scene = new HouseAdScene(server.Url(""), defaultShowNum: 1);
        w.Pump(() => HouseAdManager.LoadedNativeData && scene.video.isPrepared, what: "the first advertisement");
        w.Click(scene.button);
        // The first row was clicked above; with one showing per game the two rounds reach rows two
        // and three, which gives the three opened addresses in row order.
        for (int i = 0; i < 2; i++)
        {
            scene.panel.ShowAd();
            w.Step(15);
            w.Click(scene.button);
        }
        // Leaves time for downloads still under way, so that a file written late would be there
        // when the folders are examined.
        w.PumpFor(0.5);

        Assert.Equal(new[] { "Evil Game", "File Game", "Flag Game" }, BoostNames);
        Assert.Equal(new[] { Details("com.quillworks.evil"), Details("com.evil.two"), Details("com.evil.three") }, w.services.openedAddresses);
        Assert.Empty(w.FilesOutsideTheCache());
        Assert.False(File.Exists(Path.Combine(w.Outside, "escape.mp4")));
        // the one video that came is in the cache under its hashed name; the file address was never fetched
        Assert.Equal(1, server.Hits("/outside/escape.mp4"));
        // The cache path is worked out from the folder, a slash and the row's video cell, the same
        // joining the data file leads to.
        Assert.True(File.Exists(CacheFiles.PathFor(server.Url("/videos/../../outside/escape.mp4"))));
        Assert.True(w.log.Contains("'file:///etc/passwd?http' has no http or https address", LogLevel.Warning));
        Assert.Empty(w.log.errors);
    }

    /// <summary>
    /// Three starts against one server, whose hit counts run on across them. The stored date is
    /// compared with the served version, and the data file is requested again only when the version
    /// is later.
    /// </summary>
    [Fact]
    public void ACachedDataFileIsKeptWhileTheServersVersionIsNotNewerAndFetchedAgainWhenItIs()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        var oldFile = HouseAdTests.DataFile(boost: new[] { "b\told\t\t\t\to.mp4\tOld Game\tx" });
        var newFile = HouseAdTests.DataFile(boost: new[] { "b\tnew\t\t\t\tn.mp4\tNew Game\tx" });
        server.Serve(Version, "25.06.01.10");
        server.Serve(Data, oldFile);
        new HouseAdScene(server.Url(""), withPanel: false);
        w.Pump(() => HouseAdManager.LoadedNativeData, what: "the data");
        Assert.Equal(new[] { "Old Game" }, BoostNames);

        // the same version: the cache serves, though the server's file changed
        w.Restart();
        // The file changes while its version does not. Old Game with a hit count still at 1 shows
        // that the rows came from disk.
        server.Serve(Data, newFile);
        new HouseAdScene(server.Url(""), withPanel: false);
        w.Pump(() => HouseAdManager.LoadedNativeData, what: "the data");
        Assert.Equal(new[] { "Old Game" }, BoostNames);
        Assert.Equal(1, server.Hits(Data));

        // a newer version: downloaded again
        w.Restart();
        server.Serve(Version, "25.06.01.11");
        new HouseAdScene(server.Url(""), withPanel: false);
        w.Pump(() => HouseAdManager.LoadedNativeData, what: "the data");
        Assert.Equal(new[] { "New Game" }, BoostNames);
        Assert.Equal(2, server.Hits(Data));
        Assert.Equal(new DateTime(2025, 6, 1, 11, 0, 0), HouseAdManager.LastUpdateHouseAdNative);
        Assert.Equal(newFile, File.ReadAllText(DataPath(w)));
    }

    /// <summary>
    /// The date must be stored after a complete download. Stored earlier, it would make the next
    /// start take the server's version for one it already has.
    /// </summary>
    [Fact]
    public void ADataDownloadThatStallsEndsByTheIdleTimeOutAndStoresNoNewDate()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        server.Serve(Version, "25.06.01");
        // The piece that does arrive begins with a proper video folder line, so the first-line
        // check would not refuse it; it is kept out because the download did not complete.
        server.Stall(Data, 5000, "videos\thttp://127.0.0.1/videos\n#\tpackage");
        new HouseAdScene(server.Url(""), withPanel: false);
        w.Pump(() => w.log.Contains("Request timed out"), what: "the idle time-out");
        Assert.False(HouseAdManager.LoadedNativeData);
        Assert.False(File.Exists(DataPath(w)));
        Assert.Equal(new DateTime(2020, 1, 1), HouseAdManager.LastUpdateHouseAdNative);   // still the release date

        // the download is asked again and, once it comes whole, cached with its date
        server.Serve(Data, HouseAdTests.DataFile());
        // No second scene is built: the running data routine asks again by itself after the
        // time-out.
        w.Pump(() => HouseAdManager.LoadedNativeData, what: "the data");
        Assert.Equal(new DateTime(2025, 6, 1), HouseAdManager.LastUpdateHouseAdNative);
        Assert.True(File.Exists(DataPath(w)));
    }

    /// <summary>
    /// Each kind stops the routine at a different step: the version text, the size of the download,
    /// or the first line of the data. In the three cases the cache file, the stored date and the
    /// loaded flag stay as they were and the end action is not called.
    /// </summary>
    [Theory]
    [InlineData("oversize data")]
    [InlineData("not a data file")]
    [InlineData("bad version")]
    public void ABrokenAnswerEndsTheDataRoutineWithALogLineAndKeepsNothing(string kind)
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        int told = 0;
        // Added before the scene exists, so that a call made early in the routine would be counted
        // too.
        HouseAdManager.LoadNativeDataEndAction += () => told++;
        server.Serve(Version, kind == "bad version" ? "2025-06-01\tnot our form" : "25.06.01");
        // Ten times the limit: 10 * 1024 * 1024 is 10485760 bytes against the 1048576 named in the
        // log line. The page served otherwise is also set up for the bad version, where it is not
        // requested.
        if (kind == "oversize data") server.Serve(Data, new byte[10 * 1024 * 1024]);
        else server.Serve(Data, "<html>Sign in to this network</html>");
        var scene = new HouseAdScene(server.Url(""), withPanel: false);
        w.Pump(() => w.log.Contains(kind switch
        {
            "oversize data" => "more than the 1048576 a text may have",
            "not a data file" => "does not begin with the video folder line",
            _ => "does not begin with a version date",
        }), what: "the log line");
        // Runs on after the log line so that a late end action or a second request would show in
        // the checks. Unlike the stalled download, these answers are not asked for again within
        // this time.
        w.PumpFor(0.3);
        Assert.False(HouseAdManager.LoadedNativeData);
        Assert.Equal(0, told);
        Assert.False(File.Exists(DataPath(w)));
        Assert.Equal(new DateTime(2020, 1, 1), HouseAdManager.LastUpdateHouseAdNative);
        // A version that cannot be read ends the routine before the data file is requested, hence
        // no hit in that case.
        Assert.Equal(kind == "bad version" ? 0 : 1, server.Hits(Data));
        Assert.Empty(w.log.errors);
    }

    /// <summary>
    /// The failed read can happen in two places, and both must remove the file and lead to a
    /// download: at start when there is no network, or in the data routine when there is one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnreadableCachedFileIsRemovedAndDownloadedAgain(bool online)
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        server.Serve(Version, "25.06.01");
        server.Serve(Data, HouseAdTests.DataFile());
        File.WriteAllBytes(DataPath(w), new byte[] { 0, 1, 2, 0xFF, 0xFE });
        // The stored date equals the served version, so by date the cached file counts as current.
        // It is the failed read that makes the routine download, not a newer version.
        StoredSettings.SetInt("HouseAdNativeYear", 2025);
        StoredSettings.SetInt("HouseAdNativeMonth", 6);
        StoredSettings.SetInt("HouseAdNativeDay", 1);
        w.Online = online;
        new HouseAdScene(server.Url(""), withPanel: false);
        if (!online)
        {
            // the read at start fails: the data routine is started all the same and waits for the network
            w.Step(3);
            Assert.False(HouseAdManager.LoadedNativeData);
            Assert.False(File.Exists(DataPath(w)));
            w.Online = true;
        }
        w.Pump(() => HouseAdManager.LoadedNativeData, what: "the data");
        Assert.Equal(new[] { "Boost One", "Boost Two" }, BoostNames);
        Assert.Equal(HouseAdTests.DataFile(), File.ReadAllText(DataPath(w)));
        Assert.True(w.log.Contains("cannot be read; it is removed", LogLevel.Warning));
    }

    /// <summary>
    /// Without a network the start reads the cache itself; once the network is back, the data
    /// routine finds the version unchanged and reads the same file again. The lists must be
    /// replaced by the second read, not added to.
    /// </summary>
    [Fact]
    public void AStartWithoutNetworkThenTheDataRoutineReadTheCacheTwiceWithoutDoublingTheRows()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        server.Serve(Version, "25.06.01");
        server.Serve(Data, HouseAdTests.DataFile(trailing: true));
        new HouseAdScene(server.Url(""), withPanel: false);
        w.Pump(() => HouseAdManager.LoadedNativeData, what: "the data");

        w.Restart();
        w.Online = false;
        int told = 0;
        var scene = new HouseAdScene(server.Url(""));
        // The lists are filled during the following frames while this count stays at 0, which
        // separates having data from announcing them.
        HouseAdManager.LoadNativeDataEndAction += () => told++;
        w.Step(70);
        Assert.True(HouseAdManager.LoadedNativeData);
        Assert.Equal(0, told);   // the panels learn of the data from the data routine only
        Assert.Equal(2, HouseAdManager.NativeBoostDatas.Count);
        w.Online = true;
        w.Pump(() => told == 1, what: "the data routine");
        Assert.Equal(2, HouseAdManager.NativeBoostDatas.Count);
        Assert.Equal(2, HouseAdManager.NativeNormalDatas.Count);
        // The one hit belongs to the first start, so the second read came from disk.
        Assert.Equal(1, server.Hits(Data));
        Assert.Equal("Boost One", scene.name.text);
    }

    /// <summary>
    /// Each row holds a label, the file text and the normal games expected. In the last row the
    /// three-cell line is skipped and reading goes on behind it, and the empty last entry gives the
    /// text a line break at its end.
    /// </summary>
    public static TheoryData<string, string, string[]> ServedFiles => new()
    {
        { "trailing line break", HouseAdTests.DataFile(trailing: true), new[] { "Normal One", "Normal Two" } },
        { "CRLF", HouseAdTests.DataFile("\r\n", trailing: true), new[] { "Normal One", "Normal Two" } },
        {
            "short lines",
            HouseAdTests.DataFile(normal: new[] { "n\tone\t\t\t\t1.mp4\tNormal One\tx", "n\tcut\tshort", "n\ttwo\t\t\t\t2.mp4\tNormal Two\tx", "" }),
            new[] { "Normal One", "Normal Two" }
        },
    };

    [Theory]
    [MemberData(nameof(ServedFiles))]
    public void ServedFilesWithUsualLineEndsAndShortLinesReadCompletelyAndAgainFromTheCache(string kind, string file, string[] normal)
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        server.Serve(Version, "25.06.01\r\n");
        server.Serve(Data, file);
        // Marks both boost games as installed, so the panel has to take the first normal game. It
        // is set before the scene because the marks are made while the data are read.
        HouseAdManager.PackageInstalled = p => p.Contains("boost");
        var scene = new HouseAdScene(server.Url(""));
        w.Pump(() => HouseAdManager.LoadedNativeData, what: "the data of " + kind);
        Assert.Equal(normal, HouseAdManager.NativeNormalDatas.Select(r => r.gameName));
        Assert.Equal("Normal One", scene.name.text);

        w.Restart();
        w.Online = false;
        // The second read takes the text from disk, so line ends or short lines altered by storing
        // would show up here.
        new HouseAdScene(server.Url(""), withPanel: false);
        w.Step(2);
        Assert.Equal(normal, HouseAdManager.NativeNormalDatas.Select(r => r.gameName));
    }
}
