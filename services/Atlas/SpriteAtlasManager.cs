using System.Globalization;
using Kestrel;

namespace Quillworks;

/// <summary>
/// Sprites of an atlas by name (the character previews and stage thumbnails of the library's
/// screens), and two colour probes over an area of a texture.
/// </summary>
public class SpriteAtlasManager : Behaviour
{
    public const string StageThumbnailFormat = "Stage_{0}";

    static SpriteAtlasManager? instance;

    /// <summary>The registered atlas manager; empty when none.</summary>
    public static SpriteAtlasManager? Instance => Singleton.Live(instance);

    public SpriteAtlas? spriteAtlas;
    /// <summary>The flags' atlas (kept for the player names; not read here).</summary>
    public SpriteAtlas? flagAtlas;
    /// <summary>Not read: stage thumbnails use <see cref="StageThumbnailFormat"/>.</summary>
    public string stageNameFormat = "";

    /// <summary>The atlas's sprites, taken at creation.</summary>
    [NotCopied] public Sprite?[] sprites = Array.Empty<Sprite?>();

    /// <summary>Each sprite under its name without the atlas's copy suffix (a later one of a name replaces an earlier one).</summary>
    public readonly Dictionary<string, Sprite> spriteList = new(StringComparer.Ordinal);

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        spriteList.Clear();
        if (!EngineObject.IsAlive(spriteAtlas))
        {
            sprites = Array.Empty<Sprite?>();
            return;
        }
        sprites = new Sprite?[spriteAtlas.spriteCount];
        spriteAtlas.GetSprites(sprites);
        foreach (var s in sprites)
            if (EngineObject.IsAlive(s)) spriteList[s.name.Replace(SpriteAtlas.CopySuffix, "", StringComparison.Ordinal)] = s;
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    /// <summary>The sprite of that name; empty (with a log line) when the atlas has none.</summary>
    public Sprite? GetSprite(string? spriteName)
    {
        if (spriteName != null && spriteList.TryGetValue(spriteName, out var sprite) && EngineObject.IsAlive(sprite)) return sprite;
        Log.Warning($"Sprite atlas: no sprite named '{spriteName}'", this);
        return null;
    }

    /// <summary>The preview of a character: its id with at least two digits (7 → "07", 123 → "123").</summary>
    public Sprite? GetSharkPreview(int id) => GetSprite(id.ToString("D2", CultureInfo.InvariantCulture));

    /// <summary>The thumbnail of a stage: "Stage_" and its number with at least two digits (3 → "Stage_03").</summary>
    public Sprite? GetStageThumbnail(int stage)
        => GetSprite(string.Format(CultureInfo.InvariantCulture, StageThumbnailFormat, stage.ToString("D2", CultureInfo.InvariantCulture)));

    // ---------------- colour probes ----------------

    /// <summary>
    /// The colour met most often among the opaque-enough pixels (alpha above 0) of the area, with
    /// alpha 1; between colours met equally often, the one met first (rows from the bottom, left
    /// to right). The area is clamped to the texture. White when no pixel counts.
    /// </summary>
    public static Color GetMostColor(Texture2D? texture, Rect area)
    {
        var counts = new Dictionary<Color32, int>();
        var order = new List<Color32>();
        Visit(texture, area, c =>
        {
            if (counts.TryGetValue(c, out int n)) counts[c] = n + 1;
            else { counts[c] = 1; order.Add(c); }
        });
        if (order.Count == 0) return Color.white;
        var best = order[0];
        int bestCount = counts[best];
        for (int i = 1; i < order.Count; i++)
        {
            int n = counts[order[i]];
            if (n > bestCount) { best = order[i]; bestCount = n; }
        }
        return Opaque(best);
    }

    /// <summary>The mean colour of the pixels of the area whose alpha is above 0, with alpha 1; clear when no pixel counts.</summary>
    public static Color GetAverageColor(Texture2D? texture, Rect area)
    {
        long r = 0, g = 0, b = 0, n = 0;
        Visit(texture, area, c => { r += c.r; g += c.g; b += c.b; n++; });
        if (n == 0) return Color.clear;
        return new Color(r / 255f / n, g / 255f / n, b / 255f / n, 1f);
    }

    static Color Opaque(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, 1f);

    /// <summary>Every pixel with alpha above 0 in the area (clamped to the texture), rows from the bottom.</summary>
    static void Visit(Texture2D? texture, Rect area, Action<Color32> visit)
    {
        if (!EngineObject.IsAlive(texture)) return;
        int w = texture.width, h = texture.height;
        int x0 = Clamp(area.xMin, w), x1 = ClampUpper(area.xMax, w);
        int y0 = Clamp(area.yMin, h), y1 = ClampUpper(area.yMax, h);
        var pixels = texture.pixels;
        for (int y = y0; y < y1; y++)
        {
            var row = pixels.Slice(y * w, w);
            for (int x = x0; x < x1; x++)
            {
                var c = row[x];
                if (c.a != 0) visit(c);
            }
        }
    }

    /// <summary>The first pixel index of an edge: the edge truncated, kept within 0..size.</summary>
    static int Clamp(float edge, int size) => float.IsNaN(edge) ? 0 : (int)Math.Clamp(MathF.Truncate(edge), 0f, size);

    /// <summary>The index past the last pixel: pixels below the edge count (a fractional edge takes the pixel it cuts into).</summary>
    static int ClampUpper(float edge, int size) => float.IsNaN(edge) ? 0 : (int)Math.Clamp(MathF.Ceiling(edge), 0f, size);
}
