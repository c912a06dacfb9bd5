/*
 * Checks the font code from the file upwards: TrueTypeFont reading tables, metrics and outlines,
 * GlyphRasterizer turning outlines into coverage, and Font keeping requested glyphs in a texture
 * that grows. The tests use the fonts copied beside the test build, while the rasterizer tests
 * draw their own squares, so that the expected coverage can be worked out by hand. Glyphs enter a
 * Font's texture on request, so a test calls RequestCharactersInTexture before it reads their
 * character info.
 */
namespace Kestrel.Tests.UI;

public class FontTests
{
    static string FontFile(string name = "DejaVuSans.ttf") => Path.Combine(AppContext.BaseDirectory, "content", "assets", "Fonts", name);

    /// <summary>
    /// Parses the file anew on each call, so a test may alter its font without touching another's.
    /// The method's name hides System.IO.File inside this class, hence the full name here and
    /// below.
    /// </summary>
    static TrueTypeFont File() => new(System.IO.File.ReadAllBytes(FontFile()));

    [Fact]
    public void ReadsTheShippedFontsTablesAndNames()
    {
        var f = File();
        Assert.Equal("DejaVu Sans", f.familyName);
        Assert.Equal("DejaVu Sans", f.fullName);
        Assert.Equal(2048, f.unitsPerEm);
        Assert.True(f.numGlyphs > 5000);
        // Heights are measured upwards from the baseline, so the descender is negative.
        Assert.True(f.ascender > 0 && f.descender < 0);
        Assert.True(f.hasKerning);
        // 'A' is wider than 'i'; kerning of "AV" pulls the pair together
        f.GetHMetrics(f.GetGlyphIndex('A'), out int advA, out _);
        f.GetHMetrics(f.GetGlyphIndex('i'), out int advI, out _);
        Assert.True(advA > advI);
        Assert.True(f.GetKerning(f.GetGlyphIndex('A'), f.GetGlyphIndex('V')) < 0);
    }

    [Theory]
    [InlineData(0x41)]    // A
    [InlineData(0xF4)]    // ô
    [InlineData(0x2019)]  // ’
    [InlineData(0x0416)]  // Ж
    [InlineData(0x20AC)]  // €
    public void CharacterMapsOfFormat4And12Agree(int codepoint)
    {
        var f = File();
        int viaFormat12 = f.GetGlyphIndex(codepoint);
        // Needed before the comparison: two lookups that both failed would agree on glyph 0.
        Assert.NotEqual(0, viaFormat12);
        // the same lookup through the format-4 table only
        var field = typeof(TrueTypeFont).GetField("cmap12", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // With −1 in place of the table's position the lookup falls back to format 4. The field is
        // private and found by its name, so renaming it breaks this test. The sample characters
        // all lie below 0x10000, the range format 4 can map.
        field.SetValue(f, -1);
        Assert.Equal(viaFormat12, f.GetGlyphIndex(codepoint));
    }

    [Fact]
    public void UnknownCodePointsGiveTheMissingGlyph()
    {
        var f = File();
        // Glyph 0 is the missing glyph. A code point near the top of the Unicode range and a
        // negative one both have to give it, without an exception.
        Assert.Equal(0, f.GetGlyphIndex(0x10FFFD));
        Assert.Equal(0, f.GetGlyphIndex(-5));
    }

    [Fact]
    public void CompositeGlyphsResolveTheirComponents()
    {
        var f = File();
        var o = new GlyphOutline();
        f.GetOutline(f.GetGlyphIndex('o'), o);
        // The same outline object is filled again for the accented letter, so the plain letter's
        // figures have to be saved first.
        int oContours = o.contourCount;
        float oTop = o.y.Take(o.pointCount).Max();
        f.GetOutline(f.GetGlyphIndex('ô'), o);
        // the base letter plus a circumflex above it
        Assert.True(o.contourCount > oContours);
        // Only the first pointCount entries count, as the arrays may be longer. The margin of 100
        // is in font units, of which this font has 2048 to the em.
        Assert.True(o.y.Take(o.pointCount).Max() > oTop + 100);
    }

    [Fact]
    public void DamagedFilesAreRejectedWithAFormatError()
    {
        var bytes = System.IO.File.ReadAllBytes(FontFile());
        // The first case keeps the real start of the file but loses the table data; the second
        // does not begin like a font at all. Both must give FormatException and not an index
        // error.
        Assert.Throws<FormatException>(() => new TrueTypeFont(bytes.AsSpan(0, 300).ToArray()));
        Assert.Throws<FormatException>(() => new TrueTypeFont(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }));
    }

    /// <summary>
    /// Clockwise is meant with y pointing up: up the left side, across the top and down the right.
    /// The outline passed in is returned, so calls can be nested to put several contours into one
    /// glyph.
    /// </summary>
    static GlyphOutline Square(GlyphOutline o, float x0, float y0, float x1, float y1, bool clockwise)
    {
        if (clockwise)
        {
            o.AddPoint(x0, y0, true); o.AddPoint(x0, y1, true); o.AddPoint(x1, y1, true); o.AddPoint(x1, y0, true);
        }
        else
        {
            o.AddPoint(x0, y0, true); o.AddPoint(x1, y0, true); o.AddPoint(x1, y1, true); o.AddPoint(x0, y1, true);
        }
        o.EndContour();
        return o;
    }

    /// <summary>
    /// Takes pixel coordinates of the outline's own space. The bitmap covers only the glyph's box,
    /// so left and bottom are subtracted, and row 0 is the lowest row.
    /// </summary>
    static byte At(GlyphRasterizer r, int x, int y) => r.bitmap[(y - r.bottom) * r.width + (x - r.left)];

    [Fact]
    public void RasterizerCoversPixelsByArea()
    {
        var r = new GlyphRasterizer();
        // a square from 0 to 4.5: whole pixels inside, half coverage on the last column and row
        r.Rasterize(Square(new GlyphOutline(), 0, 0, 4.5f, 4.5f, true), 1f);
        Assert.Equal(5, r.width);
        Assert.Equal(255, At(r, 1, 1));
        // Pixel column 4 is covered from 4 to 4.5, so about 255 / 2 = 127; the corner pixel is
        // half covered both ways, about 255 / 4 = 64. The ranges leave room for rounding.
        Assert.InRange(At(r, 4, 1), 120, 135);
        Assert.InRange(At(r, 4, 4), 55, 70); // a quarter
    }

    [Fact]
    public void RasterizerUsesTheNonZeroWindingRule()
    {
        var r = new GlyphRasterizer();
        // an inner square wound the same way stays filled (even-odd would punch a hole)...
        var same = Square(Square(new GlyphOutline(), 0, 0, 10, 10, true), 3, 3, 7, 7, true);
        r.Rasterize(same, 1f);
        // The centre is wound twice in the same direction, which is not zero and so is filled;
        // with the inner square reversed the two turns cancel to 0.
        Assert.Equal(255, At(r, 5, 5));
        // ...wound the other way it is a hole
        var hole = Square(Square(new GlyphOutline(), 0, 0, 10, 10, true), 3, 3, 7, 7, false);
        r.Rasterize(hole, 1f);
        Assert.Equal(0, At(r, 5, 5));
        Assert.Equal(255, At(r, 1, 5));
        // overlapping contours do not add up past full coverage
        var overlap = Square(Square(new GlyphOutline(), 0, 0, 6, 6, true), 2, 2, 8, 8, true);
        r.Rasterize(overlap, 1f);
        // Pixel (4, 4) lies in both squares, and its coverage has to stop at 255 instead of
        // wrapping round in the byte.
        Assert.Equal(255, At(r, 4, 4));
    }

    [Fact]
    public void FontsLoadFromTheContentCatalogByPath()
    {
        var catalog = new ContentCatalog();
        catalog.AddDirectory(Path.Combine(AppContext.BaseDirectory, "content", "assets"));
        // Opened with the catalog before the load, since Resources.Load is given only a path. That
        // path is relative to the added folder and has no extension.
        using var w = new TestWorld(catalog);
        var font = Resources.Load<Font>("Fonts/DejaVuSans");
        Assert.NotNull(font);
        Assert.Equal("DejaVu Sans", font!.name);
        Assert.NotNull(font.boldVariant);
        Assert.Equal("DejaVu Sans Bold", font.boldVariant!.name);
    }

    [Fact]
    public void TheDefaultFontIsFoundWithoutACatalog()
    {
        // Relies on Font.defaultFontPath, which TestStartup sets before any test runs.
        var f = Font.defaultFont;
        Assert.NotNull(f);
        Assert.Equal("DejaVu Sans", f!.familyName);
    }

    [Fact]
    public void RequestedCharactersGetTextureCoordinatesOfTheirGlyph()
    {
        var f = Font.FromFile(FontFile());
        // Asking for info does not add a glyph, so this must fail until the text has been
        // requested.
        Assert.False(f.GetCharacterInfo('ô', out _, 24));
        f.RequestCharactersInTexture("Côte d’Ivoire", 24);
        // The same text without its space, which has no pixels and would fail the size check
        // below.
        foreach (var ch in "Côted’Ivoire")
        {
            Assert.True(f.HasCharacter(ch), $"no glyph for {ch}");
            Assert.True(f.GetCharacterInfo(ch, out var ci, 24));
            Assert.True(ci.glyphWidth > 0 && ci.glyphHeight > 0);
            Assert.True(ci.advance > 0);
            // the corners describe the glyph's pixel box in the texture
            var tex = f.texture;
            // Texture coordinates run from 0 to 1, so multiplying by the texture's size gives back
            // the glyph's pixel width.
            Assert.Equal(ci.glyphWidth, (ci.uvBottomRight.X - ci.uvBottomLeft.X) * tex.width, 3);
            Assert.Equal(ci.glyphHeight, (ci.uvTopLeft.Y - ci.uvBottomLeft.Y) * tex.height, 3);
            Assert.Equal(ci.uvTopRight, new System.Numerics.Vector2(ci.uvBottomRight.X, ci.uvTopLeft.Y));
        }
        // accents reach above the x-height; the apostrophe sits high
        f.GetCharacterInfo('o', out var o, 24);
        f.GetCharacterInfo('ô', out var oc, 24);
        Assert.True(oc.maxY > o.maxY + 3);
        f.GetCharacterInfo('’', out var apostrophe, 24);
        Assert.True(apostrophe.minY > o.maxY / 2);
        // sizes and styles are separate entries
        Assert.False(f.GetCharacterInfo('C', out _, 25));
        // Only size 24 in the regular style was requested, so another size or style of the same
        // letter has no entry yet.
        Assert.False(f.GetCharacterInfo('C', out _, 24, FontStyle.Bold));
    }

    [Fact]
    public void AFullTextureGrowsKeepsGlyphsAndTellsListeners()
    {
        var f = Font.FromFile(FontFile());
        int rebuilt = 0;
        // The event is static and fires for other fonts too, so only rebuilds of this one are
        // counted.
        void OnRebuilt(Font font) { if (ReferenceEquals(font, f)) rebuilt++; }
        // Being static, the event would keep this handler after the test, so it is removed in the
        // finally block even when a check fails.
        Font.textureRebuilt += OnRebuilt;
        try
        {
            f.RequestCharactersInTexture("A", 40);
            Assert.True(f.GetCharacterInfo('A', out var before, 40));
            // The old width is kept because it is needed to turn the old coordinates back into
            // pixels once the texture has grown.
            int size = f.texture.width;
            // many large glyphs do not fit in the first texture
            f.RequestCharactersInTexture("BCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 90);
            Assert.True(f.texture.width > size);
            Assert.True(rebuilt > 0);
            Assert.True(f.GetCharacterInfo('A', out var after, 40));
            // same pixels, new texture coordinates
            Assert.Equal(before.uvBottomLeft.X * size, after.uvBottomLeft.X * f.texture.width, 3);
            Assert.Equal(before.glyphWidth, after.glyphWidth);
            // the glyph's pixels came along
            int x0 = (int)MathF.Round(after.uvBottomLeft.X * f.texture.width), y0 = (int)MathF.Round(after.uvBottomLeft.Y * f.texture.height);
            // Adds up the alpha over the glyph's box at its new place. A blank or wrongly copied
            // area would stay under the limit, a fifth of the box at full coverage: for a 20 × 30
            // box, 600 × 255 / 5 = 30600.
            int ink = 0;
            for (int y = 0; y < after.glyphHeight; y++)
                for (int x = 0; x < after.glyphWidth; x++) ink += f.texture.GetPixel(x0 + x, y0 + y).a;
            Assert.True(ink > after.glyphWidth * after.glyphHeight * 255 / 5);
        }
        finally { Font.textureRebuilt -= OnRebuilt; }
    }
}
