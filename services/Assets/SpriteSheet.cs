using System.Globalization;
using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>
/// A set of named sprites cut from one texture. The cut list is a text of one sprite per line:
/// name, x, y, width and height in pixels separated by tabs, with (x, y) the bottom-left corner of
/// the sprite's rectangle (the texture's row 0 is its bottom row). Empty lines and lines starting
/// with "#" are skipped; a damaged line or a rectangle outside the texture is logged and left out.
/// </summary>
public sealed class SpriteSheet : Asset
{
    readonly Sprite[] sprites;
    readonly Dictionary<string, Sprite> byName;

    SpriteSheet(string name, Sprite[] sprites)
    {
        this.name = name;
        this.sprites = sprites;
        byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) byName[s.name] = s;
    }

    /// <summary>The number of sprites.</summary>
    public int spriteCount => sprites.Length;

    /// <summary>Fills <paramref name="into"/> with the sprites in cut-list order (as many as fit); answers how many were written.</summary>
    public int GetSprites(Sprite[] into)
    {
        if (into == null) return 0;
        int n = Math.Min(into.Length, sprites.Length);
        Array.Copy(sprites, into, n);
        return n;
    }

    /// <summary>The sprite of that name, or empty.</summary>
    public Sprite? GetSprite(string? spriteName)
        => spriteName != null && byName.TryGetValue(spriteName, out var s) ? s : null;

    /// <summary>An atlas of the sprites that <paramref name="cutList"/> names on <paramref name="texture"/>.</summary>
    public static SpriteSheet Create(Texture2D texture, string? cutList, string atlasName = "")
    {
        var list = new List<Sprite>();
        if (!EngineObject.IsAlive(texture))
        {
            Log.Error($"Sprite atlas '{atlasName}': no texture, the atlas is empty");
            return new SpriteSheet(atlasName, Array.Empty<Sprite>());
        }
        var lines = (cutList ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length < 5 || cells[0].Length == 0
                || !TryInt(cells[1], out int x) || !TryInt(cells[2], out int y)
                || !TryInt(cells[3], out int w) || !TryInt(cells[4], out int h))
            {
                Log.Warning($"Sprite atlas '{atlasName}': line {i + 1} is not \"name, x, y, width, height\" and was left out");
                continue;
            }
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > texture.width || y + h > texture.height)
            {
                Log.Warning($"Sprite atlas '{atlasName}': the rectangle of '{cells[0]}' lies outside the texture and was left out");
                continue;
            }
            list.Add(Sprite.Create(texture, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), cells[0]));
        }
        return new SpriteSheet(atlasName, list.ToArray());
    }

    static bool TryInt(string s, out int value) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
