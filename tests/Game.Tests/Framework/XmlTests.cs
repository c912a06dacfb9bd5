/*
 * Exercises CXmlUtility's loading, typed reads, vector parsing and scrambling, plus
 * CUtility.CreateDirectory. Tests that look at the log or the stored settings open a TestWorld
 * before their first call and keep it until they end. Text that cannot be loaded gives a null
 * document, and reads that match nothing give null or 0. The scramble tests rest on XOR being its
 * own inverse: the same key and step applied a second time bring the data back.
 */
using System.Numerics;
using System.Text;

namespace Stillshot.Tests.Framework;

public class XmlTests
{
    /// <summary>
    /// One rifle covers the reading cases: a whole number, a decimal, an empty element, nested text
    /// and an attribute.
    /// </summary>
    const string Catalogue = "<assets><rifle id=\"r1\"><damage>12</damage><speed>1.5</speed><name></name>"
                           + "<info><a>x</a><b>y</b></info></rifle></assets>";

    [Theory]
    [InlineData("assets/rifle/damage", 12, null)]
    [InlineData("assets/rifle/speed", 0, "정수가 아닙니다. : 1.5")]
    [InlineData("assets/rifle/name", 0, null)]
    [InlineData("assets/rifle/missing", 0, null)]
    [InlineData("", 0, null)]
    [InlineData("assets/[", 0, null)]          // not a path: nothing matches
    public void GetIntReadsIntegersAndLogsOtherText(string path, int expected, string? logged)
    {
        using var w = new TestWorld();
        var doc = CXmlUtility.Load(Catalogue)!;
        Assert.Equal(expected, CXmlUtility.GetInt(doc, path));
        // Without an expected message only the not-an-integer line is ruled out, so a bad path may
        // still log something else.
        if (logged != null) Assert.True(w.log.Contains(logged));
        else Assert.False(w.log.Contains("정수가 아닙니다."));
    }

    [Fact]
    public void TextAndAttributes()
    {
        using var w = new TestWorld();
        var doc = CXmlUtility.Load(Encoding.UTF8.GetBytes(Catalogue))!;
        var rifle = doc.SelectSingleNode("assets/rifle");
        // A parent's text is that of its children joined in document order: x from a, then y from
        // b.
        Assert.Equal("xy", CXmlUtility.GetText(doc, "assets/rifle/info"));
        Assert.Null(CXmlUtility.GetText(doc, "assets/none"));
        Assert.Null(CXmlUtility.GetText(null, "assets"));
        Assert.Equal("r1", CXmlUtility.GetAttribute(rifle, "id"));
        Assert.Null(CXmlUtility.GetAttribute(rifle, "kind"));
        Assert.Equal("r1", CXmlUtility.GetAttribute(doc, "assets/rifle", "id"));
        // The cast chooses the overload, since a bare null would fit the string, byte array and
        // asset versions alike.
        Assert.Null(CXmlUtility.Load((TextAsset?)null));
        Assert.NotNull(CXmlUtility.Load(new TextAsset("Assets", Catalogue)));
    }

    [Theory]
    [InlineData("<assets><rifle></assets>")]
    [InlineData("")]
    [InlineData("<!DOCTYPE a [<!ENTITY e \"boom\">]><a>&e;</a>")]
    [InlineData("<!DOCTYPE a SYSTEM \"file:///etc/passwd\"><a/>")]
    public void MalformedDocumentsAndDocumentTypesGiveNothingAndALogLine(string xml)
    {
        using var w = new TestWorld();
        Assert.Null(CXmlUtility.Load(xml));
        Assert.Null(CXmlUtility.Load(Encoding.UTF8.GetBytes(xml)));
        // Checked once after both loads, so it proves an error from at least one overload, not
        // from each.
        Assert.NotEmpty(w.log.errors);
        Assert.Null(CXmlUtility.Load((string?)null));
    }

    /// <summary>
    /// Missing or unreadable components become 0, w included, so "1,2" gives (1, 2, 0, 0) and not
    /// the identity rotation.
    /// </summary>
    [Theory]
    [InlineData("(1, 2.5, -3, 0.5)", 1f, 2.5f, -3f, 0.5f)]
    [InlineData("1,2", 1f, 2f, 0f, 0f)]
    [InlineData("1,x,-,3", 1f, 0f, 0f, 3f)]    // "-" passes the number test but does not parse
    public void QuaternionText(string text, float x, float y, float z, float wv)
        => Assert.Equal(new Quaternion(x, y, z, wv), CXmlUtility.ParseQuaternion(text));

    /// <summary>
    /// An empty field keeps its place: in "1.5,,oops" y is the empty one and z the unreadable one.
    /// </summary>
    [Theory]
    [InlineData("1 2 3", 1f, 2f, 3f)]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData("1.5,,oops", 1.5f, 0f, 0f)]
    public void VectorText(string text, float x, float y, float z)
        => Assert.Equal(new Vector3(x, y, z), CXmlUtility.ParseVector3(text));

    [Fact]
    public void ScrambleKeyComesFromItsSettingAndTwiceRestoresTheData()
    {
        using var w = new TestWorld();
        var data = Encoding.UTF8.GetBytes("rifle");
        // Scramble changes the array it is given, so a clone goes in and data stays as the
        // reference.
        var copy = (byte[])data.Clone();
        CXmlUtility.Scramble(copy, 1);
        Assert.Equal(data.Select(b => (byte)(b ^ CXmlUtility.DefaultScrambleKey)), copy);
        Assert.Equal("rifle", CXmlUtility.ReadScrambled(copy));

        // The stored key now replaces the default. Step 2 touches indexes 0, 2 and 4 only, so
        // "rifle" becomes "ciwlt" (r is 0x72, and 0x72 ^ 0x11 is 0x63, c).
        StoredSettings.SetInt(CXmlUtility.ScrambleKeySetting, 0x11);
        var every2 = (byte[])data.Clone();
        CXmlUtility.Scramble(every2, 2);
        Assert.Equal(data.Select((b, i) => i % 2 == 0 ? (byte)(b ^ 0x11) : b), every2);
        Assert.Null(CXmlUtility.Scramble(null, 1));
        // A step of 0 hands back the same array with its bytes unchanged, which the next check
        // confirms.
        Assert.Same(data, CXmlUtility.Scramble(data, 0));
        Assert.Equal("rifle", Encoding.UTF8.GetString(data));
    }

    [Fact]
    public void ScramblingAFileInPlaceNeverLosesIt()
    {
        using var w = new TestWorld();
        var dir = Directory.CreateTempSubdirectory("xml-scramble");
        try
        {
            // Source and target are the same file here, so deleting the source after writing would
            // lose the result.
            string lower = Path.Combine(dir.FullName, "data.txt");
            File.WriteAllText(lower, "hello");
            CXmlUtility.Scramble(lower, true);           // the name needs no change: it stays
            Assert.Equal("hello", CXmlUtility.ReadScrambled(lower));

            string upper = Path.Combine(dir.FullName, "more.TXT");
            File.WriteAllText(upper, "again");
            CXmlUtility.Scramble(upper, true);
            string renamed = Path.Combine(dir.FullName, "more.txt");
            Assert.False(File.Exists(upper));
            Assert.Equal("again", CXmlUtility.ReadScrambled(renamed));
            Assert.Null(CXmlUtility.ReadScrambled(Path.Combine(dir.FullName, "none.txt")));

            CUtility.CreateDirectory("file://" + dir.FullName + "\\saves\\slot/1");
            Assert.True(Directory.Exists(Path.Combine(dir.FullName, "saves", "slot", "1")));
        }
        finally { dir.Delete(true); }
    }
}
