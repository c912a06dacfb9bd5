/*
 * Fixes the exact results of the general helpers: number and text formatting, parsing, curve and
 * angle maths, masks, colours, paths, random values and frame timing. Most tests are tables of
 * inputs and results for pure functions, with rows chosen at the edges where a simpler formula
 * would differ. The random and timing tests need a TestWorld. FrameFactor also remembers its value
 * within a frame, so there the order of calls and steps matters.
 */
using System.Globalization;
using System.Numerics;

namespace Stillshot.Tests.Framework;

public class UtilityTests
{
    /// <summary>
    /// The smallest int is listed because it has no positive counterpart in 32 bits, so grouping
    /// cannot rely on simply negating the number.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void CommaGroupsIntegers(int n, string expected) => Assert.Equal(expected, CUtility.Comma(n));

    /// <summary>
    /// Values are rounded to whole hundredths first: 99.996 becomes 10000 hundredths and prints as
    /// 100, and -0.001 becomes 0 and loses its sign. Zero hundredths are left out. From 100 up the
    /// fraction is cut, not rounded, so -150.9 gives -150.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.50")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(0.125f, "0.12")]       // half to even
    [InlineData(1.05f, "1.05")]        // hundredths below 10 keep their leading zero
    [InlineData(99.996f, "100")]       // the hundredths carry into the integer part
    [InlineData(7f, "7")]
    [InlineData(-0.001f, "0")]
    [InlineData(1234.56f, "1,234")]    // from 100 up: the integer part alone
    [InlineData(-150.9f, "-150")]
    public void CommaWritesHundredthsOfSmallFloats(float v, string expected) => Assert.Equal(expected, CUtility.Comma(v));

    /// <summary>
    /// Groups are counted from the right, so the short group comes first. Null stays null and an
    /// empty string stays empty.
    /// </summary>
    [Theory]
    [InlineData("1234567", 3, "1,234,567")]
    [InlineData("123", 3, "123")]
    [InlineData("abcdef", 2, "ab,cd,ef")]
    [InlineData("", 3, "")]
    [InlineData(null, 3, null)]
    public void CommaGroupsText(string? digits, int group, string? expected) => Assert.Equal(expected, CUtility.Comma(digits, group));

    /// <summary>
    /// Zeros go in front; text already wider than asked is not shortened, and null counts as empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("7", 3, "007")]
    [InlineData("1234", 3, "1234")]
    [InlineData("", 2, "00")]
    [InlineData(null, 0, "")]
    public void PadZeroFillsToWidth(string? s, int width, string expected) => Assert.Equal(expected, CUtility.PadZero(s, width));

    [Fact]
    public void PadZeroOfNumbers()
    {
        // The number is padded as plain text: "-5" is two characters, so one zero goes before the
        // minus sign.
        Assert.Equal("0-5", CUtility.PadZero(-5, 3));
        Assert.Equal("03", CUtility.PadZero(3.9f, 2));
        // Floats are rounded down, not towards zero: -3.5 becomes -4, and 3.9 above becomes 3.
        Assert.Equal("-4", CUtility.PadZero(-3.5f, 2));
    }

    /// <summary>
    /// Blanks around the number are accepted. "1,5" must fail and "-1.5" must pass under German
    /// settings too, where the comma is the decimal separator.
    /// </summary>
    [Theory]
    [InlineData("12", true, true)]
    [InlineData(" -12 ", true, true)]
    [InlineData("12a", false, false)]
    [InlineData("-1.5", false, true)]
    [InlineData("1.2.3", false, false)]
    [InlineData("1-2", false, false)]
    [InlineData("1,5", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void IsIntAndIsNumberAgreeInEveryCulture(string? s, bool isInt, bool isNumber)
    {
        // The current culture outlives the test body, so it is restored in the finally block.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { CultureInfo.InvariantCulture, new CultureInfo("de-DE") })
            {
                CultureInfo.CurrentCulture = culture;
                Assert.Equal(isInt, CUtility.IsInt(s));
                Assert.Equal(isNumber, CUtility.IsNumber(s));
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The rows fit π - atan2(y2 - y1, x2 - x1): a step to the right gives π, to the left 0, up
    /// π/2. Equal points are a case of their own and give 0. The 1e-30 step would vanish if its
    /// length were squared in floats.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, MathF.PI)]
    [InlineData(0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, MathF.PI / 2)]
    [InlineData(0f, 0f, 0f, -1f, 3 * MathF.PI / 2)]
    [InlineData(2f, 2f, 2f, 2f, 0f)]
    [InlineData(0f, 0f, 1e-30f, 0f, MathF.PI)]   // a tiny step still has a direction
    public void AngleOfTheLineBetweenTwoPoints(float x1, float y1, float x2, float y2, float expected)
        => Assert.Equal(expected, CUtility.Angle(new Vector2(x1, y1), new Vector2(x2, y2)), 5);

    /// <summary>
    /// Arguments are start value, start tangent, end value and end tangent, so t = 0 returns 2 and
    /// t = 1 returns 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 3.625f)]   // p0 2, m0 1, p1 5, m1 0: 1 + 0.125 + 2.5
    public void HermiteCurve(float t, float expected) => Assert.Equal(expected, CUtility.Hermite(2f, 1f, 5f, 0f, t), 5);

    /// <summary>
    /// X repeats the scalar case above, y has equal ends and no tangents and so stays 2, and z is
    /// halfway from 0 to 10.
    /// </summary>
    [Fact]
    public void HermiteOfVectorsIsPerComponent()
        => Assert.Equal(new Vector3(3.625f, 2f, 5f), CUtility.Hermite(new Vector3(2, 2, 0), new Vector3(1, 0, 0), new Vector3(5, 2, 10), Vector3.Zero, 0.5f));

    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(6f, 3f, 2f)]
    public void DivideByZeroGivesZero(float a, float b, float expected)
    {
        Assert.Equal(expected, CUtility.Divide(a, b));
        Assert.Equal(expected, CUtility.Divide((double)a, b));
    }

    /// <summary>
    /// The float overload is called with its bounds reversed and the int overload with them in
    /// order; both must give the same result.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 4f)]
    public void ClampTakesBoundsInEitherOrder(float v, float expected)
    {
        Assert.Equal(expected, CUtility.Clamp(10f, 0f, v));
        Assert.Equal((int)expected, CUtility.Clamp(0, 10, (int)v));
    }

    /// <summary>
    /// C# uses only the low five bits of a shift count, so 1 &lt;&lt; 32 would be 1 and 1 &lt;&lt;
    /// -1 would be the sign bit. Layers outside 0 to 31 must therefore be caught before shifting.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 32)]
    [InlineData(31, int.MinValue)]
    [InlineData(-1, 0)]     // a missing layer has no bit
    [InlineData(32, 0)]
    public void ToMaskOfLayer(int layer, int mask) => Assert.Equal(mask, CUtility.ToMask(layer));

    /// <summary>
    /// Digits are read in pairs, and an incomplete pair counts as 0: "FFF" has a full red pair, but
    /// its lone third digit gives no green. Empty or null text ignores the alpha argument and
    /// returns all zeros.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 1f, 1f, 128 / 255f, 0f, 1f)]
    [InlineData("FFF", 1f, 1f, 0f, 0f, 1f)]
    [InlineData("ff8000", 1f, 0f, 128 / 255f, 0f, 1f)]   // lower-case digits read as 0
    [InlineData("F", 0.5f, 0f, 0f, 0f, 0.5f)]
    [InlineData("", 1f, 0f, 0f, 0f, 0f)]
    [InlineData(null, 1f, 0f, 0f, 0f, 0f)]
    public void ColourFromHexText(string? hex, float alpha, float r, float g, float b, float a)
        => Assert.Equal(new Color(r, g, b, a), CUtility.Color(hex, alpha));

    [Fact]
    public void HexDigitsAndColourAlpha()
    {
        Assert.Equal(15, CUtility.HexDigit("F"));
        Assert.Equal(0, CUtility.HexDigit("f"));
        // Only the first two digits are used; the trailing C is ignored.
        Assert.Equal(0xA5, CUtility.HexToInt("A5C"));
        // Alpha is limited at the bottom only: -2 becomes 0, but 3 is kept.
        Assert.Equal(0f, CUtility.Color(Color.red, -2f).a);
        Assert.Equal(3f, CUtility.Color(Color.red, 3f).a);
        Assert.Equal(new Color(0, 181 / 255f, 1, 1), CColor.Get(eColor.BLUE));
        Assert.Equal(new Color(1, 235 / 255f, 4 / 255f, 1), CColor.Get(eColor.MULTIPLE));
        // A value outside the enum falls back to white, as does END.
        Assert.Equal(Color.white, CColor.Get((eColor)42));
        Assert.Equal(Color.white, CColor.Get(eColor.END));
    }

    /// <summary>
    /// Both slashes separate directories. The extension is lower-cased and cut at the question
    /// mark, while the file name keeps the query, so the bare name is cut at the last dot, inside
    /// "v=1.2". Without a dot the extension is the whole path.
    /// </summary>
    [Theory]
    [InlineData("a/b\\c.TXT", "c.TXT", "a/b\\", "txt", "c")]
    [InlineData("dir/", "", "dir/", "dir/", "")]
    [InlineData("http://x/y.PNG?v=1.2", "y.PNG?v=1.2", "http://x/", "png", "y.PNG?v=1")]
    [InlineData("plain", "plain", "", "plain", "plain")]
    public void PathPieces(string path, string name, string dir, string ext, string bare)
    {
        Assert.Equal(name, CUtility.GetFileName(path));
        Assert.Equal(dir, CUtility.GetDirectory(path));
        Assert.Equal(ext, CUtility.GetExtension(path));
        Assert.Equal(bare, CUtility.GetFileNameWithoutExtension(path));
    }

    [Fact]
    public void RandomValuesStayInTheirRanges()
    {
        using var w = new TestWorld();
        // A fixed seed makes the draws repeatable, so the statistical checks below do not vary
        // between runs.
        Rand.Seed(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            // Both int bounds can be drawn; the check after the loop expects 3, 4 and 5 to have
            // appeared.
            ints.Add(CUtility.Random(3, 5));
            Assert.InRange(CUtility.Random(5f, 1f), 1f, 5f);
            // The float bounds are cut towards zero, so -2.7 and 1.9 give the range -2 to 1.
            Assert.InRange(CUtility.RandomInt(new Vector2(-2.7f, 1.9f)), -2, 1);
            Assert.False(CUtility.Random(0));
            Assert.True(CUtility.Random(100));
            Assert.InRange(MathF.Abs(CUtility.RandomSigned(2f)), 0f, 2f);
        }
        Assert.Equal(new[] { 3, 4, 5 }, ints.OrderBy(i => i));
        Assert.Equal(3, CUtility.Random(3, 3));
        // The upper bound is included even at the largest int, where adding 1 to get an exclusive
        // bound would overflow.
        Assert.InRange(CUtility.Random(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
        var signs = Enumerable.Range(0, 200).Select(_ => MathF.Sign(CUtility.RandomSigned(1f, 2f))).ToHashSet();
        Assert.Equal(new[] { -1, 1 }, signs.OrderBy(s => s));
        int hits = Enumerable.Range(0, 1000).Count(_ => CUtility.Random(30));
        // A 30 percent chance over 1000 draws gives about 300 hits; the band allows 60 either way.
        Assert.InRange(hits, 240, 360);
    }

    [Fact]
    public void FrameTimeIsCapped()
    {
        using var w = new TestWorld(dt: 0.1f);
        w.Step();
        // The argument selects the cap: a 0.1 s frame is cut to 1/60 s with true and to 1/30 s
        // with false. The later 0.02 s frame lies between the two, so only the first still cuts
        // it.
        Assert.Equal(1f / 60f, CUtility.DeltaTime(true));
        Assert.Equal(1f / 30f, CUtility.DeltaTime(false));
        w.host.dt = 0.02f;
        w.Step();
        Assert.Equal(1f / 60f, CUtility.DeltaTime(true));
        Assert.Equal(0.02f, CUtility.DeltaTime(false));
        Assert.Equal(0.02f, CUtility.FixedDeltaTime(false));
    }

    /// <summary>
    /// The factor is frame time times target rate, at most 1: at rate 30, a frame of 1/60 s gives
    /// 0.5. A rate of -1 counts as 60, so 1/120 s also gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f / 60f, 1f, 1f)]
    [InlineData(30, 1f / 60f, 1f, 0.5f)]
    [InlineData(30, 0.5f, 1f, 1f)]          // a long frame gives 1
    [InlineData(-1, 1f / 120f, 1f, 0.5f)]
    [InlineData(-1, 1f / 60f, 0.5f, 0.5f)]  // scaled frame time at half speed
    public void FrameFactorIsThePartOfATargetFrameTheLastFrameTook(int rate, float dt, float scale, float expected)
    {
        using var w = new TestWorld(dt: dt);
        Application.targetFrameRate = rate;
        Time.timeScale = scale;
        w.Step();
        Assert.Equal(expected, CUtility.FrameFactor(false), 5);
        Assert.Equal(expected, CUtility.FrameFactor(true), 5);   // the first value of the frame stands
        w.Step();
        // In a new frame the first call is the one with true, which uses unscaled time: at half
        // speed the factor is now 1 instead of 0.5.
        Assert.Equal(scale == 1f ? expected : 1f, CUtility.FrameFactor(true), 5);
    }

    [Fact]
    public void FrameFactorHoldsWhileGameTimeStandsStill()
    {
        using var w = new TestWorld(dt: 1f / 120f);
        w.Step();
        Assert.Equal(0.5f, CUtility.FrameFactor(false), 5);
        Time.timeScale = 0f;
        w.host.dt = 1f / 60f;
        w.Step(3);
        // With game time stopped the old value is kept, even for unscaled time; computing it
        // afresh from the new 1/60 s frames would give 1.
        Assert.Equal(0.5f, CUtility.FrameFactor(true), 5);
    }
}
