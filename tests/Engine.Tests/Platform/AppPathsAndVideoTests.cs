/*
 * Checks where the engine puts its data, cache and streaming folders, how AppPaths.IsInside judges
 * a path, and when a VideoPlayer counts as prepared. Each test works under a temporary root folder
 * that Dispose deletes afterwards. The default-folder test redirects the user folders through
 * environment variables, while the others pass folders in or use a TestWorld.
 */
using Kestrel.StandIns;
namespace Kestrel.Tests.Platform;

public class AppPathsAndVideoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases do not see one another's files.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("kestrel-paths-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void DefaultFoldersFollowTheUserFoldersAndAreCreatedAtStart()
    {
        // Environment variables belong to the whole process, so the old values are put back in the
        // finally block. A saved null removes the variable again.
        var savedData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var savedCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "share"));
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(root, "cache"));
            using var engine = Engine.Create(new EngineOptions { productName = "Stillshot" }); // the host would pick scratch folders
            // The product name "Stillshot" turns into the lower-case folder name "stillshot".
            Assert.Equal(Path.Combine(root, "share", "stillshot"), Application.persistentDataPath);
            Assert.Equal(Path.Combine(root, "cache", "stillshot"), Application.temporaryCachePath);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), Application.streamingAssetsPath);
            Assert.True(Directory.Exists(Application.persistentDataPath));
            Assert.True(Directory.Exists(Application.temporaryCachePath));
            Assert.True(Directory.Exists(Application.streamingAssetsPath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedData);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", savedCache);
        }
    }

    [Fact]
    public void GivenFoldersAreKeptAndCreated()
    {
        var data = Path.Combine(root, "given", "data");
        // The data folder is given with a closing slash but must be reported without it.
        using var host = new HeadlessHost(new EngineOptions { dataPath = data + "/", temporaryCachePath = Path.Combine(root, "c") });
        Assert.Equal(data, Application.persistentDataPath);
        Assert.True(Directory.Exists(data));
        Assert.True(Directory.Exists(Path.Combine(root, "c")));
    }

    /// <summary>
    /// The ".." parts are resolved before comparing, so "/cache/ads/../video.mp4" stays inside.
    /// "/cache-other/x" shares the text prefix but not the folder, and the folder itself does not
    /// count as inside.
    /// </summary>
    [Theory]
    [InlineData("/cache/ads/video.mp4", true)]
    [InlineData("/cache/ads/../video.mp4", true)]
    [InlineData("/cache/../data/settings.db", false)]
    [InlineData("/cache", false)]
    [InlineData("/cache-other/x", false)]
    [InlineData("", false)]
    public void IsInsideTellsWhetherAPathStaysInAFolder(string path, bool inside)
    {
        Assert.Equal(inside, AppPaths.IsInside("/cache", path));
    }

    [Theory]
    [InlineData("video", true)]
    [InlineData("file", true)]
    [InlineData("empty", false)]
    [InlineData("missing", false)]
    [InlineData("web", false)]
    public void AVideoIsPreparedOneFrameAfterPlayWhenItsFileExistsAndHoldsData(string source, bool prepared)
    {
        using var w = new TestWorld();
        var video = Path.Combine(root, "ad.mp4");
        File.WriteAllBytes(video, new byte[] { 1, 2, 3 });
        var empty = Path.Combine(root, "empty.mp4");
        File.WriteAllBytes(empty, Array.Empty<byte>());
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.url = source switch
        {
            "video" => video,
            "file" => new Uri(video).AbsoluteUri,
            "empty" => empty,
            "missing" => Path.Combine(root, "none.mp4"),
            _ => "https://example.org/ad.mp4",
        };
        int events = 0;
        player.prepareCompleted += _ => events++;
        player.Play();
        // Play only asks for preparation; the outcome shows after the next step.
        Assert.False(player.isPrepared);
        w.Step();
        Assert.Equal(prepared, player.isPrepared);
        Assert.Equal(prepared, player.isPlaying);
        Assert.Equal(prepared ? 1 : 0, events);
        // The texture must exist even when the video could not be prepared.
        Assert.NotNull(player.texture);

        if (!prepared) return;
        player.playbackSpeed = 2f;
        w.Step(30);
        // At double speed 30 frames advance the video by 1.0 s, which fits frames of 1/60 s: 30 /
        // 60 * 2. The last argument compares to one decimal place.
        Assert.Equal(1.0, player.time, 1);
        // A new url drops the prepared state at once, with no step in between.
        player.url = empty;
        Assert.False(player.isPrepared);
    }
}
