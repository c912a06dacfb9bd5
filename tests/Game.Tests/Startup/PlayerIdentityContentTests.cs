/*
 * These tests check the player identity data: the name and country lists with the flag atlas, as
 * the first scene loads them, and the cutter that turns a text list into sprites. The first test
 * needs the game's content and one frame; the second feeds the cutter a small list in an empty
 * world and counts its warnings.
 */
using Quillworks;
using Stillshot.Content;

namespace Stillshot.Tests.Startup;

/// <summary>The identity service in the game's first scene, with the content's own lists and flag atlas.</summary>
public class PlayerIdentityContentTests
{
    [Fact]
    public void TheFirstSceneHoldsTheIdentityServiceWithAFlagForEveryListedCountry()
    {
        using var w = new TestWorld(StillshotContent.Create());
        w.host.StartAt(0);
        w.Step();

        Assert.True(IoGameManager.Instance);
        Assert.True(IoGameManager.CountryNames.Count >= 200);
        Assert.True(IoGameManager.EnglishNamesMake.Count >= 100 && IoGameManager.EnglishNamesGenerated.Count >= 100);
        Assert.All(IoGameManager.EnglishNamesMake.Concat(IoGameManager.EnglishNamesGenerated), n => Assert.InRange(n.Length, 1, IoGameManager.MaxNameLength));
        // The high list must be a subset of the full list, and the next check makes it a strict
        // one, so that some country lies outside it.
        Assert.All(IoGameManager.CountryNamesHigh, c => Assert.Contains(c, IoGameManager.CountryNames));
        Assert.Contains(IoGameManager.CountryNames, c => !IoGameManager.CountryNamesHigh.Contains(c));
        // Collecting the names first makes a failure show which countries lack a flag.
        var missing = IoGameManager.CountryNames.Where(c => IoGameManager.GetCountryFlag(c) == null).ToList();
        Assert.Empty(missing);

        // the list spells the names as the system's region data does, and both spellings find the flag
        Assert.Contains("Côte d’Ivoire", IoGameManager.CountryNames);
        var flag = IoGameManager.GetCountryFlag("Côte d’Ivoire")!;
        // Being the same object matters here: the atlas makes copies, so two separate fetches
        // would give different sprites.
        Assert.Same(flag, IoGameManager.GetCountryFlag("Cote d’Ivoire"));
        Assert.Equal("Côte d’Ivoire" + SpriteAtlas.CopySuffix, flag.name); // the atlas hands out copies
        Assert.InRange(flag.rect.width, 50f, 60f);
        Assert.Same(IoGameManager.GetCountryFlag("Réunion"), IoGameManager.GetCountryFlag("Reunion"));
        // the system's own region names find their flags
        Assert.True(IoGameManager.GetCountryFlag(Cultures.RegionEnglishName("US")));
        Assert.True(IoGameManager.GetCountryFlag(Cultures.RegionEnglishName("KR")));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TheFlagCutListLeavesOutDamagedLinesAndRectanglesOutsideThePicture()
    {
        using var w = new TestWorld();
        var texture = new Texture2D(40, 20);
        // Line ends are mixed on purpose. On the 40 × 20 picture Fiji just fits, as 20 + 20 = 40
        // and 10 + 10 = 20, while Outside reaches 30 + 20 = 50 and is dropped.
        var sprites = StillshotContent.CutSprites(texture, "# name\tx\ty\tw\th\r\nChile\t0\t0\t20\t10\r\n\r\nbroken line\nFiji\t20\t10\t20\t10\nOutside\t30\t0\t20\t10\n", "Flags");
        Assert.Equal(new[] { "Chile", "Fiji" }, sprites.Select(s => s.name));
        Assert.Equal(new Rect(20, 10, 20, 10), sprites[1].rect);
        // The two warnings belong to the broken line and to Outside; the heading line and the
        // empty line are passed over without one.
        Assert.Equal(2, w.log.entries.Count(e => e.level == LogLevel.Warning && e.message.StartsWith("Cut list 'Flags'")));
    }
}
