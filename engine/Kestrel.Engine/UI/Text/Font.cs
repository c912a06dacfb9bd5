using System.Numerics;

namespace Kestrel;

/// <summary>Style of a text run.</summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>
/// Where one character of a font sits in the font's texture at one pixel size and style, and how
/// it is placed: metrics in pixels relative to the pen position on the baseline (y up), the four
/// texture coordinates of its quad and the advance to the next character.
/// </summary>
public struct CharacterInfo
{
    /// <summary>The Unicode code point.</summary>
    public int index;
    public int size;
    public FontStyle style;
    /// <summary>Horizontal advance in pixels (not rounded).</summary>
    public float advance;
    public int minX, maxX, minY, maxY;
    public Vector2 uvBottomLeft, uvBottomRight, uvTopRight, uvTopLeft;

    public int glyphWidth => maxX - minX;
    public int glyphHeight => maxY - minY;
    public int bearing => minX;
}

/// <summary>
/// A TrueType font with an on-demand glyph atlas. Glyphs are rasterized the first time a text asks
/// for them at a pixel size and style and kept in one texture per font (<see cref="texture"/>),
/// which grows when full; when it is full at its largest size it is cleared and refilled. Whenever
/// the texture is rebuilt (grown or cleared) texture coordinates taken earlier are stale:
/// <see cref="textureRebuilt"/> is raised and the UI rebuilds the texts of that font.
/// <para>Bold uses the font's bold file when one sits next to it ("Name-Bold.ttf"), else a
/// widened outline; italic is a slanted outline.</para>
/// <para>Fonts come from the content catalog (".ttf" files under the registered content folders,
/// e.g. <c>Resources.Load&lt;Font&gt;("Fonts/DejaVuSans")</c>) or, for texts without a font, from
/// <see cref="defaultFont"/>, the file the game registers at start-up (<see cref="defaultFontPath"/>).
/// The engine ships no font of its own.</para>
/// </summary>
public sealed class Font : Asset
{
    /// <summary>Pixel size used when a caller passes 0.</summary>
    public const int DefaultSize = 16;
    /// <summary>Largest pixel size rasterized; larger requests are drawn from this size.</summary>
    public const int MaxPixelSize = 512;

    struct Glyph
    {
        public short x, y, w, h, left, bottom;
    }

    internal readonly TrueTypeFont file;
    readonly string? sourcePath;
    Font? bold;
    bool boldLooked;
    GlyphAtlas? atlas;
    readonly Dictionary<ulong, Glyph> glyphs = new();
    readonly GlyphRasterizer rasterizer = new();
    readonly GlyphOutline outline = new();
    Material? _material;

    /// <summary>Raised after a font's texture was rebuilt (grown or cleared): earlier texture coordinates are stale.</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>Counts rebuilds of this font's texture.</summary>
    internal int textureVersion;
    /// <summary>Counts rebuilds of every font's texture (the UI re-checks its texts when it changes).</summary>
    internal static int anyTextureVersion;

    Font(TrueTypeFont file, string? path, string fallbackName)
    {
        this.file = file;
        sourcePath = path;
        name = file.fullName.Length > 0 ? file.fullName : fallbackName;
    }

    /// <summary>Reads a TrueType font from bytes.</summary>
    public static Font FromBytes(byte[] bytes, string name = "")
    {
        return new Font(new TrueTypeFont(bytes), null, name);
    }

    /// <summary>Reads a TrueType font file (a path chosen by the program, never by outside input).</summary>
    public static Font FromFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return new Font(new TrueTypeFont(bytes), Path.GetFullPath(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The family name from the font file ("DejaVu Sans").</summary>
    public string familyName => file.familyName;
    public int unitsPerEm => file.unitsPerEm;
    public int glyphCount => file.numGlyphs;

    /// <summary>The font's glyph texture (white, coverage in alpha).</summary>
    public Texture2D texture => Atlas.texture;

    /// <summary>A UI material whose main texture is <see cref="texture"/>.</summary>
    public Material material
    {
        get
        {
            if (_material == null) _material = new Material(Shader.Register("UI/Default"), name) { mainTexture = texture };
            return _material;
        }
    }

    GlyphAtlas Atlas => atlas ??= new GlyphAtlas(name + " Texture");

    /// <summary>A bold variant of this font, or empty when none sits next to its file.</summary>
    public Font? boldVariant
    {
        get
        {
            if (!boldLooked)
            {
                boldLooked = true;
                if (sourcePath != null)
                {
                    var dir = Path.GetDirectoryName(sourcePath)!;
                    var boldPath = Path.Combine(dir, Path.GetFileNameWithoutExtension(sourcePath) + "-Bold" + Path.GetExtension(sourcePath));
                    if (File.Exists(boldPath))
                    {
                        try { bold = FromFile(boldPath); }
                        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
                        {
                            Log.Warning($"Bold font '{boldPath}' could not be read: {ex.Message}");
                        }
                    }
                }
            }
            return bold;
        }
        set { bold = value; boldLooked = true; }
    }

    // ---------------- metrics ----------------

    /// <summary>Distance between baselines of two lines at <paramref name="size"/> (ascent + descent + line gap).</summary>
    public float GetLineHeight(float size) => (file.ascender - file.descender + file.lineGap) * size / file.unitsPerEm;
    /// <summary>Height above the baseline at <paramref name="size"/>.</summary>
    public float GetAscent(float size) => file.ascender * size / file.unitsPerEm;
    /// <summary>Depth below the baseline at <paramref name="size"/> (positive).</summary>
    public float GetDescent(float size) => -file.descender * size / file.unitsPerEm;

    /// <summary>True when the font has a glyph of its own for the code point (not the missing-glyph box).</summary>
    public bool HasCharacter(int codepoint) => file.GetGlyphIndex(codepoint) != 0;

    internal TrueTypeFont FileFor(FontStyle style)
    {
        if ((style & FontStyle.Bold) != 0)
        {
            var b = boldVariant;
            if (b != null) return b.file;
        }
        return file;
    }

    /// <summary>Advance of a code point in font units of <see cref="FileFor"/> of the style, and its glyph.</summary>
    internal int Advance(int codepoint, FontStyle style, out int glyph, out TrueTypeFont f)
    {
        f = FileFor(style);
        glyph = f.GetGlyphIndex(codepoint);
        f.GetHMetrics(glyph, out int adv, out _);
        return adv;
    }

    // ---------------- glyphs in the texture ----------------

    static ulong Key(int glyph, int size, FontStyle style) => (ulong)(uint)glyph | ((ulong)(uint)size << 20) | ((ulong)style << 40);

    static int ClampSize(int size) => size <= 0 ? DefaultSize : Math.Min(size, MaxPixelSize);

    /// <summary>Makes sure every character of <paramref name="characters"/> is in the texture at that size and style.</summary>
    public void RequestCharactersInTexture(string? characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(characters)) return;
        int before = textureVersion;
        size = ClampSize(size);
        foreach (var rune in characters.EnumerateRunes()) Ensure(rune.Value, size, style, out _);
        if (textureVersion != before) RaiseRebuilt();
    }

    /// <summary>
    /// The placement and texture coordinates of a character requested earlier at that size and style;
    /// false when it is not in the texture (request it first).
    /// </summary>
    public bool GetCharacterInfo(int codepoint, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        size = ClampSize(size);
        var f = FileFor(style);
        int glyph = f.GetGlyphIndex(codepoint);
        if (!glyphs.TryGetValue(Key(glyph, size, style), out var g))
        {
            info = default;
            return false;
        }
        info = MakeInfo(codepoint, size, style, f, glyph, g);
        return true;
    }

    /// <summary>Like <see cref="GetCharacterInfo(int, out CharacterInfo, int, FontStyle)"/> for a UTF-16 character.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
        => GetCharacterInfo((int)ch, out info, size, style);

    CharacterInfo MakeInfo(int codepoint, int size, FontStyle style, TrueTypeFont f, int glyph, Glyph g)
    {
        f.GetHMetrics(glyph, out int adv, out _);
        var a = Atlas;
        float u0 = (float)g.x / a.width, v0 = (float)g.y / a.height;
        float u1 = (float)(g.x + g.w) / a.width, v1 = (float)(g.y + g.h) / a.height;
        return new CharacterInfo
        {
            index = codepoint,
            size = size,
            style = style,
            advance = adv * (float)size / f.unitsPerEm,
            minX = g.left,
            maxX = g.left + g.w,
            minY = g.bottom,
            maxY = g.bottom + g.h,
            uvBottomLeft = new Vector2(u0, v0),
            uvBottomRight = new Vector2(u1, v0),
            uvTopRight = new Vector2(u1, v1),
            uvTopLeft = new Vector2(u0, v1),
        };
    }

    /// <summary>
    /// The character at a pixel size and style, rasterized into the texture when missing. The texture
    /// may be rebuilt by this call (see <see cref="textureVersion"/>); the caller raises the event.
    /// </summary>
    internal void Ensure(int codepoint, int size, FontStyle style, out CharacterInfo info)
    {
        size = ClampSize(size);
        var f = FileFor(style);
        int glyph = f.GetGlyphIndex(codepoint);
        ulong key = Key(glyph, size, style);
        if (!glyphs.TryGetValue(key, out var g))
        {
            g = Rasterize(f, glyph, size, style);
            glyphs[key] = g;
        }
        info = MakeInfo(codepoint, size, style, f, glyph, g);
    }

    Glyph Rasterize(TrueTypeFont f, int glyph, int size, FontStyle style)
    {
        f.GetOutline(glyph, outline);
        float scale = (float)size / f.unitsPerEm;
        float shear = (style & FontStyle.Italic) != 0 ? 0.2f : 0f;
        int embolden = (style & FontStyle.Bold) != 0 && ReferenceEquals(f, file) ? Math.Max(1, size / 24) : 0;
        rasterizer.Rasterize(outline, scale, shear, embolden);
        var g = new Glyph { left = (short)rasterizer.left, bottom = (short)rasterizer.bottom, w = (short)rasterizer.width, h = (short)rasterizer.height };
        if (g.w == 0 || g.h == 0) return g; // blank (a space): nothing in the texture
        var a = Atlas;
        int oldW = a.width, oldH = a.height;
        if (!a.TryAllocate(g.w, g.h, out int x, out int y))
        {
            // full at its largest size: start over; texts re-request what they show
            glyphs.Clear();
            a.Clear();
            textureVersion++;
            anyTextureVersion++;
            if (!a.TryAllocate(g.w, g.h, out x, out y)) return default;
        }
        if (a.width != oldW || a.height != oldH) { textureVersion++; anyTextureVersion++; }
        a.Write(x, y, rasterizer.bitmap, g.w, g.h);
        g.x = (short)x;
        g.y = (short)y;
        return g;
    }

    internal void RaiseRebuilt()
    {
        var handlers = textureRebuilt;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Font>)d)(this); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    // ---------------- the default font ----------------

    static Font? loadedDefault;
    static bool defaultLooked;
    static string? _defaultFontPath;

    /// <summary>
    /// Where <see cref="defaultFont"/> reads the font file from: registered by the game (or a host) at
    /// start-up, before the first text is drawn. While it is empty texts without a font draw nothing.
    /// </summary>
    public static string? defaultFontPath
    {
        get => _defaultFontPath;
        set
        {
            _defaultFontPath = value;
            loadedDefault = null;
            defaultLooked = false;
        }
    }

    /// <summary>The registered default font, loaded on first use; empty (with an error logged once) when none is registered or its file is missing.</summary>
    public static Font? defaultFont
    {
        get
        {
            if (defaultLooked) return loadedDefault;
            defaultLooked = true;
            var path = _defaultFontPath;
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
            {
                Log.Error(string.IsNullOrEmpty(path)
                    ? "No default font is registered (Font.defaultFontPath); texts without a font are not drawn"
                    : $"The default font '{path}' was not found; texts without a font are not drawn");
                return null;
            }
            try { loadedDefault = FromFile(path); }
            catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Error($"The default font '{path}' could not be read: {ex.Message}");
            }
            return loadedDefault;
        }
    }

}
