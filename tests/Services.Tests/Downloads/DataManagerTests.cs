/*
 * Checks the static helpers of DataManager (parsers, file names, folders, colours, picture starts,
 * text resources) and the CacheFiles rules for names, addresses and paths. Most tests pass a table
 * of inputs straight to a static method and need no engine. The text-resource test starts a
 * HeadlessHost with its own content catalogue, and the cache-writing test builds a CacheWorld for
 * its temporary folders. Where a log line is part of the result, the capture is created before the
 * call so that it hears the message.
 */
namespace Quillworks.Tests;

/// <summary>The data manager's parsers, names, folders, colours and text resources.</summary>
public class DataManagerTests
{
    /// <summary>
    /// Two-digit years land in the 2000s, so "21.03.15" is 15 March 2021 at hour 0, and a fourth
    /// piece such as ".09" sets the hour. The first cell ends at a tab or a line break. A null
    /// marks text that must be refused, for example month 13 or five dotted pieces.
    /// </summary>
    public static TheoryData<string, DateTime?> VersionDates => new()
    {
        { "21.03.15\tmore\tcells", new DateTime(2021, 3, 15, 0, 0, 0) },
        { "21.03.15.09", new DateTime(2021, 3, 15, 9, 0, 0) },
        { "21.03.15\r\nsecond line", new DateTime(2021, 3, 15) },
        { "21.03.15\n", new DateTime(2021, 3, 15) },
        { "2021-03-15", null },
        { "21.13.15", null },
        { "21.03.15.9.5", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(VersionDates))]
    public void AVersionDateIsReadFromTheFirstCellInEitherFormAndAnythingElseFailsCleanly(string text, DateTime? expected)
    {
        // Both entry points must agree on each row: where TryGetDateTime returns false,
        // GetDateTime throws a FormatException.
        Assert.Equal(expected.HasValue, DataManager.TryGetDateTime(text, out var date));
        if (expected is DateTime when)
        {
            Assert.Equal(when, date);
            Assert.Equal(when, DataManager.GetDateTime(text));
        }
        else Assert.Throws<FormatException>(() => DataManager.GetDateTime(text));
    }

    [Fact]
    public void ACommaListGivesItsIntegersAndABadPieceFails()
    {
        // Empty text is a valid list of no numbers, although splitting it at commas would give one
        // empty piece.
        Assert.Empty(DataManager.StringToIntList(""));
        Assert.Equal(new[] { 3, 0, 12 }, DataManager.StringToIntList("3,0,12"));
        Assert.Throws<FormatException>(() => DataManager.StringToIntList("3,x"));
        // The empty piece between the commas fails the whole list, and the 3 before it is not
        // handed out either.
        Assert.False(DataManager.TryStringToIntList("3,,4", out var list));
        Assert.Empty(list);
    }

    // declared Box first although Sphere has the smaller value
    public enum Shape { Box = 5, Sphere = 1 }

    /// <summary>
    /// The fallback is the first name in declaration order. Enum.GetNames and Enum.GetValues sort
    /// by value, so a fallback taken from them would give Sphere (1) instead of Box (5) and fail
    /// the last two rows.
    /// </summary>
    [Theory]
    [InlineData("  Sphere ", Shape.Sphere)]
    [InlineData("SPHERE", Shape.Sphere)]
    [InlineData("cylinder", Shape.Box)]
    [InlineData("", Shape.Box)]
    public void AnEnumerationNameMatchesIgnoringCaseAndBlanksAndNoMatchGivesTheFirstDeclared(string text, Shape expected)
        => Assert.Equal(expected, DataManager.GetEnumFromString<Shape>(text));

    [Fact]
    public void ATypeThatIsNoEnumerationIsAnArgumentError()
    {
        // The compiler accepts int for T, so the check has to happen at run time. The exact
        // message also shows that no parameter name is passed, since ArgumentException would
        // append it to the text.
        var ex = Assert.Throws<ArgumentException>(() => DataManager.GetEnumFromString<int>("1"));
        Assert.Equal("T must be an enumerated type", ex.Message);
    }

    /// <summary>
    /// The name is what follows the last slash: nothing after a trailing slash, the whole text when
    /// there is no slash.
    /// </summary>
    [Theory]
    [InlineData("https://host/videos/clip.mp4", "clip.mp4")]
    [InlineData("https://host/videos/", "")]
    [InlineData("clip.mp4", "clip.mp4")]
    public void TheFileNameOfAnAddressIsItsLastSegment(string address, string expected)
        => Assert.Equal(expected, DataManager.GetFileNameFromUrl(address));

    [Fact]
    public void CreatingAFilesFolderKeepsAFolderThatHasTheFilesName()
    {
        // Forward slashes throughout, because the test joins its paths with "/" and Windows
        // returns backslashes.
        var root = Directory.CreateTempSubdirectory("quillworks-folder-").FullName.Replace('\\', '/');
        try
        {
            // the file's name "x" is also the name of a folder earlier in the path
            var file = root + "/x/deeper/x";
            // Only the last segment may be cut off. Removing each "x" by text replacement would
            // lose the first folder too and create root/deeper, which the checks below rule out.
            Assert.True(DataManager.FindAndCreateFolder(file));
            Assert.True(Directory.Exists(root + "/x/deeper"));
            Assert.False(Directory.Exists(file));
            Assert.False(Directory.Exists(root + "/deeper"));
            // A bare name has no folder part, and that counts as success.
            Assert.True(DataManager.FindAndCreateFolder("just-a-name"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void LoweringTheBrightnessKeepsHueAndSaturationAndMakesTheColourOpaque()
    {
        var c = new Color(0.8f, 0.4f, 0.2f, 0.3f);
        // Halving takes 0.8, 0.4, 0.2 to 0.4, 0.2, 0.1, and the alpha of 0.3 is replaced by 1.
        var half = DataManager.ConvertColorValueInHalf(c);
        Assert.Equal(new Color(0.4f, 0.2f, 0.1f, 1f), half);
        // The ratio is the share taken away, not the share kept: 0.25 leaves 0.75, so red goes
        // from 0.8 to 0.6.
        var quarter = DataManager.ReduceColorValueByRatio(c, 0.25f);
        Assert.Equal(0.6f, quarter.r, 5);
        Assert.Equal(0.3f, quarter.g, 5);
        Assert.Equal(0.15f, quarter.b, 5);
        // A ratio above 1 would leave a negative brightness (1 - 1.5 = -0.5); it stops at opaque
        // black.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), DataManager.ReduceColorValueByRatio(c, 1.5f));
    }

    /// <summary>
    /// The third row is just the first four bytes of the first and must fail, so a cut-off start is
    /// not enough. The fourth row shares its first three bytes with the second and must fail as
    /// well.
    /// </summary>
    public static TheoryData<byte[], bool> PictureStarts => new()
    {
        { new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 }, true },
        { new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00 }, true },
        { new byte[] { 0x89, 0x50, 0x4E, 0x47 }, false },
        { new byte[] { 0xFF, 0xD8, 0xFF, 0xE1, 0x00, 0x10, 0x45, 0x78, 0x69, 0x66 }, false },
        { "<html>not a picture</html>"u8.ToArray(), false },
        { Array.Empty<byte>(), false },
    };

    [Theory]
    [MemberData(nameof(PictureStarts))]
    public void OnlyAPngOrJfifStartCountsAsAPicture(byte[] bytes, bool expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, DataManager.CheckPngFile(bytes));
        // The message is logged exactly when the check fails. Each row has a capture of its own,
        // so a message from another row cannot count.
        Assert.Equal(!expected, log.Contains("Texture cannot be loaded"));
    }

    [Fact]
    public void ATextResourceIsReadAndAMissingOrEmptyOneGivesEmptyTextAndAnError()
    {
        var content = new ContentCatalog();
        content.Add("Data/names", new TextAsset("names", "Ann\nBo"));
        content.Add("Data/empty", new TextAsset("empty", ""));
        // GetStringFromLocalText is given no catalogue, so the host holding this one must be
        // running before the first call.
        using var host = new HeadlessHost(new EngineOptions { content = content });
        using var log = new LogCapture();
        Assert.Equal("Ann\nBo", DataManager.GetStringFromLocalText("names"));
        // A ".txt" ending is dropped and the "Data/" folder added, so both spellings find
        // "Data/names".
        Assert.Equal("Ann\nBo", DataManager.GetStringFromLocalText("names.txt"));
        Assert.Equal("", DataManager.GetStringFromLocalText("missing"));
        Assert.True(log.Contains("missing : 파일 없음.", LogLevel.Error));
        // An empty resource returns the same empty text as a missing one; only the logged error
        // tells them apart.
        Assert.Equal("", DataManager.GetStringFromLocalText("empty"));
        Assert.True(log.Contains("empty : 내용 없음.", LogLevel.Error));
    }
}

/// <summary>The cache's names and checks: nothing a server sends shapes a path.</summary>
public class CacheFileTests
{
    /// <summary>
    /// The extension is lower-cased and read without query or fragment, so "clip.mp4?size=2#t"
    /// gives ".mp4". One that is not allowed, such as ".exe", is left out and the name is the bare
    /// hash.
    /// </summary>
    [Theory]
    [InlineData("../../x", "")]
    [InlineData("https://host/videos/clip.MP4", ".mp4")]
    [InlineData("https://host/videos/clip.mp4?size=2#t", ".mp4")]
    [InlineData("https://host/videos/clip.exe", "")]
    [InlineData("https://host/videos/../../etc/passwd", "")]
    [InlineData("https://host/a%2F..%2F..%2Fb.png", ".png")]
    public void ACachedNameIsAHashOfTheAddressWithAnAllowedExtension(string address, string extension)
    {
        var name = CacheFiles.NameFor(address);
        Assert.Matches("^[0-9a-f]{64}(\\.[a-z0-9]+)?$", name);
        Assert.EndsWith(extension, name);
        // EndsWith holds for any name when the expected extension is empty, so the length proves
        // that nothing was added: 64 characters then, 68 with ".mp4".
        Assert.Equal(64 + extension.Length, name.Length);
        Assert.NotEqual(name, CacheFiles.NameFor(address + "2"));
    }

    /// <summary>
    /// Separators and blanks are removed but dots stay, so "../../x" becomes the single plain name
    /// "....x". A result of dots alone would name a folder and becomes empty.
    /// </summary>
    [Theory]
    [InlineData("native.tsv", "native.tsv")]
    [InlineData("../../x", "....x")]
    [InlineData("a/b\\c d", "abcd")]
    [InlineData("..", "")]
    [InlineData(".", "")]
    [InlineData("/", "")]
    [InlineData("", "")]
    public void AReducedFileNameKeepsOnlySafeCharactersAndRefusesDotsAlone(string name, string expected)
        => Assert.Equal(expected, CacheFiles.SafeFileName(name));

    /// <summary>
    /// The scheme itself must be http or https: "javascript:alert('http')" merely contains the
    /// word, and .NET on Unix can read "/videos/x.mp4" as an absolute file address. A line break
    /// inside the address or a missing host also refuses it.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=1", true)]
    [InlineData("http://127.0.0.1:8080/v.mp4", true)]
    [InlineData("javascript:alert('http')", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://host/x", false)]
    [InlineData("/videos/x.mp4", false)]
    [InlineData("https://host/x\n--flag", false)]
    [InlineData("http:///nohost", false)]
    [InlineData("", false)]
    public void OnlyAbsoluteHttpAndHttpsAddressesCountAsWebAddresses(string address, bool expected)
        => Assert.Equal(expected, CacheFiles.IsWebAddress(address));

    [Fact]
    public void CachedFilesAreWrittenWholeAndOnlyInsideTheCache()
    {
        using var w = new CacheWorld();
        // The folder "sub" does not exist yet; the write has to create it.
        var inside = Path.Combine(w.Cache, "sub", "file.txt");
        Assert.True(CacheFiles.WriteText(inside, "text"));
        Assert.Equal("text", CacheFiles.ReadText(inside));
        Assert.Empty(Directory.GetFiles(Path.Combine(w.Cache, "sub"), "*.part"));

        // This path begins with the cache folder's text but resolves to the folder beside it, so
        // ".." must be resolved before the comparison.
        Assert.False(CacheFiles.WriteText(Path.Combine(w.Cache, "..", "outside", "x"), "escaped"));
        // The cache folder itself is not a file inside the cache, so it is refused as a target.
        Assert.False(CacheFiles.Write(w.Cache, new byte[] { 1 }));
        Assert.Null(CacheFiles.Read(Path.Combine(w.Data, "settings.db")));
        Assert.Empty(w.FilesOutsideTheCache());
        Assert.True(w.log.Contains("cached files stay inside the cache folder", LogLevel.Warning));
    }
}
