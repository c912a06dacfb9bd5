/*
 * Runs DataManager's text, picture and video loads against a ContentServer on the loopback
 * address, inside a CacheWorld with temporary folders. Each test builds the world, creates a
 * DataManager in it and then starts a load. Transfers need both real time and frames, so tests
 * wait with Pump until a file, callback, log line or request count shows the outcome. The server's
 * hit counts tell a download from a cache read and show the retries. After a Restart the scene
 * objects belong to the ended engine, so the DataManager and any player are made anew.
 */
using System.Text;
using Kestrel.UI;

namespace Quillworks.Tests;

/// <summary>The data manager's downloads against a real HTTP server on the loopback address.</summary>
public class DownloadTests
{
    /// <summary>
    /// Needs a running engine, so call it after the CacheWorld is built and again after Restart.
    /// Many tests ignore the result because the static load methods take no instance; it is needed
    /// where a test starts a routine itself.
    /// </summary>
    static DataManager NewDataManager() => new SceneObject("Data", typeof(DataManager)).GetComponent<DataManager>()!;

    [Fact]
    public void CachedTextIsDownloadedOnceAndTheNextStartReadsItFromTheCacheWithoutANetwork()
    {
        using var w = new CacheWorld();
        var path = Path.Combine(w.Cache, "texts", "notes.txt");
        string url;
        // The server lives only in this block, so the load after the restart can get its text from
        // nowhere but the file.
        using (var server = new ContentServer())
        {
            url = server.Url("/notes.txt");
            server.Serve("/notes.txt", "first line\r\nsecond\n");
            NewDataManager();
            var buffer = new StringBuilder();
            DataManager.LoadCachedWebText(buffer, path, url);
            w.Pump(() => File.Exists(path), what: "the cached file");
            Assert.Equal("first line\r\nsecond\n", buffer.ToString());
            Assert.Equal("first line\r\nsecond\n", File.ReadAllText(path));
            Assert.Equal(1, server.Hits("/notes.txt"));

            // an empty cached file counts as none
            var empty = Path.Combine(w.Cache, "empty.txt");
            File.WriteAllText(empty, "");
            var refill = new StringBuilder();
            DataManager.LoadCachedWebText(refill, empty, url);
            // The file already exists here, so the wait is for its length, not its presence.
            w.Pump(() => new FileInfo(empty).Length > 0, what: "the refilled file");
            Assert.Equal("first line\r\nsecond\n", refill.ToString());
        }

        w.Restart();
        w.Online = false;
        NewDataManager();
        // Starting with "old" shows that a load replaces the buffer's content instead of appending
        // to it.
        var again = new StringBuilder("old");
        DataManager.LoadCachedWebText(again, path, url);
        Assert.Equal("first line\r\nsecond\n", again.ToString());   // at once, from the file
    }

    [Fact]
    public void ACachedTextPathOutsideTheCacheReadsAndWritesNothing()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        server.Serve("/notes.txt", "text");
        // The two names cover both directions: secret.txt exists and must not be read, escaped.txt
        // does not exist and must not be written.
        File.WriteAllText(Path.Combine(w.Outside, "secret.txt"), "secret");
        NewDataManager();
        var buffer = new StringBuilder();
        foreach (var name in new[] { "secret.txt", "escaped.txt" })
        {
            DataManager.LoadCachedWebText(buffer, Path.Combine(w.Cache, "..", "outside", name), server.Url("/notes.txt"));
            w.Step(3);
            Assert.Equal("", buffer.ToString());
        }
        // The path is refused before a request is made, so not even the first download takes
        // place.
        Assert.Equal(0, server.TotalHits);
        Assert.False(File.Exists(Path.Combine(w.Outside, "escaped.txt")));
        Assert.True(w.log.Contains("is not inside the cache folder", LogLevel.Warning));
    }

    [Fact]
    public void AnOversizeTextEndsTheDownloadAtOnceAndNothingIsKept()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        // 10 MiB is 10,485,760 bytes, ten times the limit of 1,048,576 that the warning names.
        server.Serve("/big.txt", new byte[10 * 1024 * 1024]);
        var dm = NewDataManager();
        var buffer = new StringBuilder();
        var path = Path.Combine(w.Cache, "big.txt");
        // The routine is what the test waits on, because a refused text fills no buffer and writes
        // no file that could signal the end.
        var routine = DataManager.LoadCachedWebText(buffer, path, server.Url("/big.txt"))!;
        w.Pump(() => routine.isFinished, what: "the end of the download");
        Assert.Equal("", buffer.ToString());
        // One request only: a text that is too large is not asked for again, unlike the failing
        // downloads that get eleven attempts.
        Assert.Equal(1, server.Hits("/big.txt"));
        Assert.False(File.Exists(path));
        Assert.True(w.log.Contains("more than the 1048576 a text may have", LogLevel.Warning));
    }

    [Fact]
    public void AFailingTextDownloadIsAskedElevenTimesThenGivenUp()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        var dm = NewDataManager();
        var buffer = new StringBuilder();
        // LoadWebTextRoutine only describes the work; it runs once the DataManager starts it as a
        // routine.
        var fetch = dm.StartRoutine(DataManager.LoadWebTextRoutine(buffer, server.Url("/missing.txt")))!;
        string? parsed = null;
        // This variant hands the text to a callback instead of a buffer. Both routines run side by
        // side, so one wait covers both.
        var parse = dm.StartRoutine(DataManager.LoadWebTextAndParseRoutine(server.Url("/also-missing.txt"), t => parsed = t))!;
        // The limit is 30 seconds instead of the default 10 because each routine has to go through
        // all its attempts.
        w.Pump(() => fetch.isFinished && parse.isFinished, 30, "both ends");
        Assert.Equal(DataManager.TextAttempts, server.Hits("/missing.txt"));
        // The literal 11 pins the value of TextAttempts, which the line before would follow if it
        // changed.
        Assert.Equal(11, server.Hits("/also-missing.txt"));
        Assert.Equal("", buffer.ToString());
        Assert.Null(parsed);
        Assert.True(w.log.Contains("given up after 11 attempts", LogLevel.Warning));
        // Giving up is reported as a warning; it must not appear as an error.
        Assert.Empty(w.log.errors);

        // The text starts with a byte order mark, which UTF-8 sends as three extra bytes. The
        // callback must get the text without it, or the first cell of a parsed file would not
        // match.
        server.Serve("/ok.txt", "\uFEFFparsed text");
        parse = dm.StartRoutine(DataManager.LoadWebTextAndParseRoutine(server.Url("/ok.txt"), t => parsed = t))!;
        w.Pump(() => parse.isFinished);
        Assert.Equal("parsed text", parsed);
    }

    [Fact]
    public void ATextDownloadThatStallsMidBodyEndsByTheIdleTimeOutAndIsAskedAgain()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        // Announces 1000 bytes but sends 6, so the client is left waiting in the middle of the
        // body.
        server.Stall("/stall.txt", 1000, "21.03.");
        var dm = NewDataManager();
        var buffer = new StringBuilder();
        var started = DateTime.UtcNow;
        dm.StartRoutine(DataManager.LoadWebTextRoutine(buffer, server.Url("/stall.txt")));
        w.Pump(() => w.log.Contains("Request timed out"), what: "the idle time-out");
        // CacheWorld sets the idle time-out to 0.3 s. The lower bound leaves a little room for
        // timer precision, and the upper one shows that no much longer time-out ended the request.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.25, 5);
        Assert.Equal("", buffer.ToString());   // never a part of the text
        w.Pump(() => server.Hits("/stall.txt") == 2, what: "the second request");
    }

    /// <summary>
    /// Encodes a picture of one colour. The tests call it again for the expected bytes, so equal
    /// sizes must encode to equal files.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        var t = new Texture2D(width, height);
        var px = new Color32[width * height];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(200, 40, 40, 255);
        t.SetPixels32(px);
        return t.EncodeToPNG();
    }

    [Fact]
    public void APictureIsDownloadedAndCachedAndACachedFileThatIsNoPictureIsFetchedAgain()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        var url = server.Url("/pictures/icon.png");
        // Width and height differ so that a swap of the two would show.
        server.Serve("/pictures/icon.png", Png(4, 2));
        NewDataManager();
        var raw = SceneObject.CreateUi("Picture", typeof(RawImage)).GetComponent<RawImage>()!;
        var path = CacheFiles.PathFor(url);
        int finished = 0;
        DataManager.LoadCachedWebImage(path, url, raw, () => finished++);
        w.Pump(() => finished == 1, what: "the picture");
        Assert.Equal((4, 2), (raw.texture!.width, raw.texture.height));
        Assert.Equal(Png(4, 2), File.ReadAllBytes(path));

        // The file exists and is not empty, so only the check of its first bytes can reject it and
        // cause the second request.
        File.WriteAllText(path, "<html>a captive portal</html>");
        // Cleared so that the width checked at the end must come from the second load.
        raw.texture = null;
        DataManager.LoadCachedWebImage(path, url, raw, () => finished++);
        w.Pump(() => finished == 2, what: "the picture again");
        Assert.Equal(2, server.Hits("/pictures/icon.png"));
        Assert.Equal(Png(4, 2), File.ReadAllBytes(path));
        Assert.Equal(4, raw.texture!.width);
    }

    [Fact]
    public void AVideoIsDownloadedIntoTheCacheUnderItsHashedNameAndPlayedFromThere()
    {
        using var w = new CacheWorld();
        var player = SceneObject.CreateUi("Video", typeof(VideoPlayer)).GetComponent<VideoPlayer>()!;
        string url, path;
        using (var server = new ContentServer())
        {
            // The ".." segments are resolved when the request is made, so it arrives as
            // "/clip.mp4", the path served below. The cached name comes from a hash of the
            // address, so the segments cannot move the file.
            url = server.Url("/videos/../../clip.mp4");
            server.Serve("/clip.mp4", new byte[2000]);
            NewDataManager();
            path = CacheFiles.PathFor(url);
            int finished = 0;
            DataManager.LoadCachedWebVideo(path, url, player, () => finished++);
            w.Pump(() => finished == 1, what: "the video");
            // The player is given the local file, not the web address.
            Assert.Equal(Path.GetFullPath(path), player.url);
            Assert.Equal(2000, new FileInfo(path).Length);
            Assert.Equal(w.Cache, Path.GetDirectoryName(path));
            Assert.EndsWith(".mp4", path);
            // The 2000 zero bytes are no real video; the load does not inspect them, and the
            // headless player still prepares the file.
            player.Play();
            w.Step(2);
            Assert.True(player.isPrepared);
        }

        // the next start plays it from the cache, the server gone
        w.Restart();
        w.Online = false;
        NewDataManager();
        player = SceneObject.CreateUi("Video", typeof(VideoPlayer)).GetComponent<VideoPlayer>()!;
        int again = 0;
        DataManager.LoadCachedWebVideo(path, url, player, () => again++);
        // Two frames are enough because nothing is transferred; the callback still runs for a
        // cached file.
        w.Step(2);
        Assert.Equal(1, again);
        Assert.Equal(Path.GetFullPath(path), player.url);
        Assert.Empty(w.FilesOutsideTheCache());
    }

    [Fact]
    public void AVideoDownloadThatStallsEndsByTheIdleTimeOutLeavesNoFileAndIsAskedAgain()
    {
        using var w = new CacheWorld();
        using var server = new ContentServer();
        var url = server.Url("/videos/stall.mp4");
        // Announces 50,000 bytes and sends 19, so a partial file would be easy to tell from a
        // whole one.
        server.Stall("/videos/stall.mp4", 50_000, "partial video bytes");
        NewDataManager();
        var player = SceneObject.CreateUi("Video", typeof(VideoPlayer)).GetComponent<VideoPlayer>()!;
        var path = CacheFiles.PathFor(url);
        int finished = 0;
        DataManager.LoadCachedWebVideo(path, url, player, () => finished++);
        w.Pump(() => w.log.Contains("Request timed out"), what: "the idle time-out");
        w.Pump(() => server.Hits("/videos/stall.mp4") >= 2, what: "the next request");
        // A failed attempt neither calls the callback nor sets the player's address; both wait for
        // a complete file.
        Assert.Equal(0, finished);
        Assert.Equal("", player.url);
        Assert.Empty(Directory.GetFiles(w.Cache));   // no half file, no temporary left

        // once the server answers, the video arrives after all
        server.Serve("/videos/stall.mp4", new byte[300]);
        // No new load is started. The routine from above is still retrying: a request caught in
        // the stall first has to time out, and a later one gets the 300 bytes.
        w.Pump(() => finished == 1, what: "the video");
        Assert.Equal(300, new FileInfo(path).Length);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("videos/clip.mp4")]
    public void AVideoOrPictureThatIsNotOnAWebAddressIsNotLoaded(string address)
    {
        using var w = new CacheWorld();
        NewDataManager();
        var player = SceneObject.CreateUi("Video", typeof(VideoPlayer)).GetComponent<VideoPlayer>()!;
        int finished = 0;
        // PathFor gives a cache path for these addresses too, so the refusal comes from the
        // address and not from the path.
        DataManager.LoadCachedWebVideo(CacheFiles.PathFor(address), address, player, () => finished++);
        DataManager.LoadCachedWebImage(CacheFiles.PathFor(address), address, null, () => finished++);
        w.Step(5);
        // The callback does not run for a refused address, so a caller must not rely on it to
        // learn of the refusal.
        Assert.Equal(0, finished);
        Assert.Equal("", player.url);
        // No request is left waiting, which shows that the address was turned down before reaching
        // the web module.
        Assert.Equal(0, w.web.pendingCount);
        Assert.True(w.log.Contains("is not an http or https address", LogLevel.Warning));
    }
}
