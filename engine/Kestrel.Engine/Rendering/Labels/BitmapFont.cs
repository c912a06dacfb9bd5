using System.Numerics;

namespace Kestrel;

/// <summary>
/// A tiny built-in 5 × 7 pixel font (capitals, digits and common marks; lower case is drawn as
/// capitals) for engine labels such as the demo scene's title. Game text uses the UI layer's
/// font atlas instead; this one needs no font file.
/// </summary>
public static class BitmapFont
{
    public const int GlyphWidth = 5, GlyphHeight = 7, CellWidth = 6, CellHeight = 8;

    static readonly (char c, string rows)[] glyphs =
    {
        (' ', ".....|.....|.....|.....|.....|.....|....."),
        ('A', ".###.|#...#|#...#|#####|#...#|#...#|#...#"), ('B', "####.|#...#|#...#|####.|#...#|#...#|####."),
        ('C', ".###.|#...#|#....|#....|#....|#...#|.###."), ('D', "####.|#...#|#...#|#...#|#...#|#...#|####."),
        ('E', "#####|#....|#....|####.|#....|#....|#####"), ('F', "#####|#....|#....|####.|#....|#....|#...."),
        ('G', ".###.|#...#|#....|#.###|#...#|#...#|.####"), ('H', "#...#|#...#|#...#|#####|#...#|#...#|#...#"),
        ('I', ".###.|..#..|..#..|..#..|..#..|..#..|.###."), ('J', "..###|...#.|...#.|...#.|...#.|#..#.|.##.."),
        ('K', "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#"), ('L', "#....|#....|#....|#....|#....|#....|#####"),
        ('M', "#...#|##.##|#.#.#|#.#.#|#...#|#...#|#...#"), ('N', "#...#|#...#|##..#|#.#.#|#..##|#...#|#...#"),
        ('O', ".###.|#...#|#...#|#...#|#...#|#...#|.###."), ('P', "####.|#...#|#...#|####.|#....|#....|#...."),
        ('Q', ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#"), ('R', "####.|#...#|#...#|####.|#.#..|#..#.|#...#"),
        ('S', ".####|#....|#....|.###.|....#|....#|####."), ('T', "#####|..#..|..#..|..#..|..#..|..#..|..#.."),
        ('U', "#...#|#...#|#...#|#...#|#...#|#...#|.###."), ('V', "#...#|#...#|#...#|#...#|#...#|.#.#.|..#.."),
        ('W', "#...#|#...#|#...#|#.#.#|#.#.#|#.#.#|.#.#."), ('X', "#...#|#...#|.#.#.|..#..|.#.#.|#...#|#...#"),
        ('Y', "#...#|#...#|.#.#.|..#..|..#..|..#..|..#.."), ('Z', "#####|....#|...#.|..#..|.#...|#....|#####"),
        ('0', ".###.|#...#|#..##|#.#.#|##..#|#...#|.###."), ('1', "..#..|.##..|..#..|..#..|..#..|..#..|.###."),
        ('2', ".###.|#...#|....#|...#.|..#..|.#...|#####"), ('3', "#####|...#.|..#..|...#.|....#|#...#|.###."),
        ('4', "...#.|..##.|.#.#.|#..#.|#####|...#.|...#."), ('5', "#####|#....|####.|....#|....#|#...#|.###."),
        ('6', "..##.|.#...|#....|####.|#...#|#...#|.###."), ('7', "#####|....#|...#.|..#..|.#...|.#...|.#..."),
        ('8', ".###.|#...#|#...#|.###.|#...#|#...#|.###."), ('9', ".###.|#...#|#...#|.####|....#|...#.|.##.."),
        ('.', ".....|.....|.....|.....|.....|.##..|.##.."), (',', ".....|.....|.....|.....|.##..|..#..|.#..."),
        (':', ".....|.##..|.##..|.....|.##..|.##..|....."), ('-', ".....|.....|.....|#####|.....|.....|....."),
        ('+', ".....|..#..|..#..|#####|..#..|..#..|....."), ('!', "..#..|..#..|..#..|..#..|..#..|.....|..#.."),
        ('?', ".###.|#...#|....#|...#.|..#..|.....|..#.."), ('/', "....#|....#|...#.|..#..|.#...|#....|#...."),
        ('(', "...#.|..#..|.#...|.#...|.#...|..#..|...#."), (')', ".#...|..#..|...#.|...#.|...#.|..#..|.#..."),
        ('\'', "..#..|..#..|.#...|.....|.....|.....|....."), ('%', "##...|##..#|...#.|..#..|.#...|#..##|...##"),
        ('=', ".....|.....|#####|.....|#####|.....|....."), ('_', ".....|.....|.....|.....|.....|.....|#####"),
        ('#', ".#.#.|.#.#.|#####|.#.#.|#####|.#.#.|.#.#."),
    };

    static readonly Dictionary<char, int> index = BuildIndex();

    static Dictionary<char, int> BuildIndex()
    {
        var d = new Dictionary<char, int>();
        for (int i = 0; i < glyphs.Length; i++) d[glyphs[i].c] = i;
        return d;
    }

    public static bool Has(char c) => index.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>A new atlas texture: one 6 × 8 cell per glyph in a row, white glyphs on transparent.</summary>
    public static Texture2D CreateAtlas()
    {
        var t = new Texture2D(CellWidth * glyphs.Length, CellHeight, "BitmapFont") { filterMode = FilterMode.Point };
        for (int g = 0; g < glyphs.Length; g++)
        {
            var rows = glyphs[g].rows.Split('|');
            for (int r = 0; r < GlyphHeight; r++)
                for (int x = 0; x < GlyphWidth; x++)
                    if (rows[r][x] == '#') t.SetPixel(g * CellWidth + x, CellHeight - 1 - r, new Color32(255, 255, 255, 255));
        }
        t.Apply();
        return t;
    }

    /// <summary>Width in pixels of a line of text at a pixel scale.</summary>
    public static float Measure(string text, float scale) => text.Length == 0 ? 0 : (text.Length * CellWidth - 1) * scale;

    /// <summary>Adds one quad per visible character; <paramref name="origin"/> is the bottom-left of the line in screen pixels.</summary>
    public static void AddText(DrawList2D list, Texture2D atlas, string text, Vector2 origin, float scale, Color32 color)
    {
        float w = atlas.width;
        float x = origin.X;
        foreach (var ch in text)
        {
            if (!index.TryGetValue(char.ToUpperInvariant(ch), out int g)) g = index['?'];
            if (g != 0)
            {
                float u0 = g * CellWidth / w, u1 = (g * CellWidth + GlyphWidth) / w;
                float v0 = 1f / CellHeight, v1 = 1f;
                float x1 = x + GlyphWidth * scale, y0 = origin.Y, y1 = origin.Y + GlyphHeight * scale;
                list.quads.Add(new Quad2D
                {
                    p0 = new Vector2(x, y1), p1 = new Vector2(x1, y1), p2 = new Vector2(x1, y0), p3 = new Vector2(x, y0),
                    uv0 = new Vector2(u0, v1), uv1 = new Vector2(u1, v1), uv2 = new Vector2(u1, v0), uv3 = new Vector2(u0, v0),
                    c0 = color, c1 = color, c2 = color, c3 = color,
                    texture = atlas,
                    clip = -1,
                });
            }
            x += CellWidth * scale;
        }
    }
}

/// <summary>
/// A one-line label drawn over the world in the built-in bitmap font, placed by an anchor on the
/// screen (0..1 from the bottom-left) and a pixel offset. Meant for engine and debug text; the
/// game's labels come from the UI layer.
/// </summary>
public sealed class ScreenLabel : Behaviour
{
    public string text = "";
    /// <summary>Where on the screen the label's <see cref="pivot"/> sits (0..1, bottom-left origin).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>The point of the label's box placed on the anchor (0..1 of its size).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 pixelOffset;
    /// <summary>Screen pixels per font pixel.</summary>
    public float scale = 3f;
    public Color color = Color.white;

    internal override void EngineEnable() => Engine.Current.GetModule<ScreenLabelModule>().labels.Add(this);
    internal override void EngineDisable() => Engine.Current.GetModule<ScreenLabelModule>().labels.Remove(this);
    internal override void EngineDestroy() => Engine.Current.GetModule<ScreenLabelModule>().labels.Remove(this);
}
