/*
 * Checks how the sprite atlas manager turns names and numbers into sprites, and how its two static
 * colour probes summarise an area of a texture. The lookup test builds a manager over a generated
 * atlas with Manager; the probes need just a texture, which Texture paints from a short pixel
 * list. A probe that finds nothing to count answers white for the most frequent colour but clear
 * for the average, and the tests pin down both answers.
 */
using System.Numerics;

namespace Quillworks.Tests;

/// <summary>The sprite atlas manager's lookups and its two colour probes.</summary>
public class SpriteAtlasTests
{
    static SpriteAtlasManager Manager(params string[] names)
    {
        var texture = new Texture2D(64, 64, "atlas");
        // Lays the sprites out in 8 by 8 cells, eight to a row, so index 9 would sit at (8, 8) and
        // the 64 by 64 texture has room for 64 names. The query is lazy: the sprites are made when
        // the atlas reads it.
        var sprites = names.Select((n, i) => Sprite.Create(texture, new Rect(i % 8 * 8, i / 8 * 8, 8, 8), new Vector2(0.5f, 0.5f), n));
        var o = new SceneObject("Atlas");
        o.SetActive(false);
        var manager = o.AddComponent<SpriteAtlasManager>();
        manager.spriteAtlas = new SpriteAtlas("Previews", sprites);
        o.SetActive(true);
        return manager;
    }

    [Fact]
    public void SpritesAreFoundByTheirPackedNamesAndPreviewsByTwoDigitNumbers()
    {
        using var w = new TestWorld();
        // The position in this list is the index into atlas.sprites used below; the second "Heart"
        // is there to clash with the first.
        var atlas = Manager("Heart", "05", "07", "123", "Stage_03", "Heart");
        Assert.All(atlas.sprites, s => Assert.EndsWith("(Clone)", s!.name)); // the atlas hands out copies
        Assert.Same(atlas.sprites[5], atlas.GetSprite("Heart")); // a later sprite of a name wins
        // Numbers are padded to at least two digits: 5 looks up "05" and stage 3 "Stage_03", while
        // 123 keeps its three digits.
        Assert.Same(atlas.sprites[1], atlas.GetSharkPreview(5));
        Assert.Same(atlas.sprites[2], atlas.GetSharkPreview(7));
        Assert.Same(atlas.sprites[3], atlas.GetSharkPreview(123));
        Assert.Same(atlas.sprites[4], atlas.GetStageThumbnail(3));
        Assert.Empty(w.log.WarningLines());

        // A missing number gives null and one warning, which carries the padded name that was
        // looked up.
        Assert.Null(atlas.GetSharkPreview(9));
        Assert.Contains("no sprite named '09'", Assert.Single(w.log.WarningLines()));
    }

    /// <summary>
    /// Pixels that are not listed stay transparent, and the cases below rely on this for the pixels
    /// a probe must skip.
    /// </summary>
    static Texture2D Texture(int width, int height, params (int x, int y, Color32 c)[] pixels)
    {
        var t = new Texture2D(width, height);
        foreach (var (x, y, c) in pixels) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>
    /// Blue is half transparent on purpose: it still counts as a pixel, and the tie case shows it
    /// answered with full alpha.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 128), Green = new(0, 255, 0, 255);

    /// <summary>
    /// In the last case the area spans x from 2.5 to 3.7, so it has to reach the red pixel at 3 and
    /// leave out the green one at 0.
    /// </summary>
    public static TheoryData<string, Texture2D, Rect, Color> MostColors => new()
    {
        // three red and one blue: the colour met most often (alpha answered as 1)
        { "most", Texture(2, 2, (0, 0, Red), (1, 0, Blue), (0, 1, Red), (1, 1, Red)), new Rect(0, 0, 2, 2), Color.red },
        { "tie: first met", Texture(2, 2, (0, 0, Blue), (1, 0, Red), (0, 1, Red), (1, 1, Blue)), new Rect(0, 0, 2, 2), new Color(0, 0, 1, 1) },
        { "nothing opaque", Texture(2, 2), new Rect(0, 0, 2, 2), Color.white },
        // a wide texture is read row by row at its own width (its square root would be 2)
        { "wide", Texture(6, 1, (3, 0, Green), (4, 0, Green), (5, 0, Red)), new Rect(0, 0, 6, 1), Color.green },
        // an area reaching past the texture is clamped, not read out of range
        { "clamped", Texture(2, 2, (1, 1, Red)), new Rect(-5, -5, 50, 50), Color.red },
        { "fractional edges", Texture(4, 1, (0, 0, Green), (3, 0, Red)), new Rect(2.5f, 0, 1.2f, 1), Color.red },
    };

    [Theory]
    [MemberData(nameof(MostColors))]
    public void TheMostFrequentColourOfAnArea(string _, Texture2D texture, Rect area, Color expected)
    {
        using var w = new TestWorld();
        Assert.Equal(expected, SpriteAtlasManager.GetMostColor(texture, area));
    }

    [Fact]
    public void TheAverageColourCountsOnlyPixelsThatAreNotTransparent()
    {
        using var w = new TestWorld();
        // Three of the six pixels count, and the green one does so in full although its alpha is
        // just 1 of 255: red 2/3, green 1/3, and the answer's alpha is 1.
        var t = Texture(3, 2, (0, 0, Red), (1, 0, new Color32(0, 255, 0, 1)), (2, 1, Red));
        var mean = SpriteAtlasManager.GetAverageColor(t, new Rect(0, 0, 3, 2));
        Assert.Equal((2f / 3f, 1f / 3f, 0f, 1f), (mean.r, mean.g, mean.b, mean.a));
        // Clear is the answer when there is nothing to average: no visible pixel, an area wholly
        // outside the texture, or no texture.
        Assert.Equal(Color.clear, SpriteAtlasManager.GetAverageColor(Texture(3, 2), new Rect(0, 0, 3, 2)));
        Assert.Equal(Color.clear, SpriteAtlasManager.GetAverageColor(t, new Rect(10, 10, 2, 2)));
        Assert.Equal(Color.clear, SpriteAtlasManager.GetAverageColor(null, new Rect(0, 0, 3, 2)));
    }
}
