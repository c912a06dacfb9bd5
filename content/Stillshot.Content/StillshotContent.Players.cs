using System.Numerics;
using Kestrel;
using Quillworks;

namespace Stillshot.Content;

/// <summary>The player-identity service of the first scene: name lists, country lists and the flag atlas.</summary>
public static partial class StillshotContent
{
    /// <summary>The text resources of the identity service (content/assets/Data).</summary>
    public const string CountryNamesPath = "Data/CountryNames";
    public const string CountryNamesHighPath = "Data/CountryNamesHigh";
    public const string EnglishNamesMakePath = "Data/EnglishNamesMake";
    public const string EnglishNamesGeneratedPath = "Data/EnglishNamesGenerated";

    /// <summary>The flag atlas made by content/tools/make_flags.mjs: its picture and its cut list.</summary>
    public const string FlagAtlasPath = "Flags/FlagAtlas";
    public const string FlagAtlasCutsPath = "Flags/FlagAtlasCuts";

    /// <summary>
    /// The identity service's own object: an <see cref="IoGameManager"/> with the four lists and
    /// the flag atlas (one flag per listed country, named like the list entry).
    /// </summary>
    static void BuildPlayerIdentities()
    {
        var o = new SceneObject("IoGameManager");
        o.SetActive(false);
        var manager = o.AddComponent<IoGameManager>();
        manager.CountryNamesFile = Resources.Load<TextAsset>(CountryNamesPath);
        manager.CountryNamesHighFile = Resources.Load<TextAsset>(CountryNamesHighPath);
        manager.EnglishNamesMakeFile = Resources.Load<TextAsset>(EnglishNamesMakePath);
        manager.EnglishNamesGeneratedFile = Resources.Load<TextAsset>(EnglishNamesGeneratedPath);
        manager.flagAtlas = FlagAtlas();
        o.SetActive(true);
    }

    /// <summary>The flag atlas as a sprite atlas; empty (logged) when its picture is missing.</summary>
    public static SpriteAtlas? FlagAtlas()
    {
        var texture = Resources.Load<Texture2D>(FlagAtlasPath);
        if (!EngineObject.IsAlive(texture))
        {
            Log.Error($"The flag atlas '{FlagAtlasPath}' is missing: characters show no flags");
            return null;
        }
        var cuts = Resources.Load<TextAsset>(FlagAtlasCutsPath);
        return new SpriteAtlas("Flags", CutSprites(texture, EngineObject.IsAlive(cuts) ? cuts.text : null, FlagAtlasCutsPath));
    }

    /// <summary>
    /// The sprites a cut list names on a texture: one sprite per line, name, x, y, width and height
    /// in pixels separated by tabs, (x, y) the bottom-left corner (the texture's row 0 is its bottom
    /// row). Empty lines and lines starting with "#" are skipped; a damaged line or a rectangle
    /// outside the texture is logged and left out.
    /// </summary>
    public static List<Sprite> CutSprites(Texture2D texture, string? cutList, string listName)
    {
        var sprites = new List<Sprite>();
        var lines = (cutList ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length < 5 || cells[0].Length == 0
                || !TryPixels(cells[1], out int x) || !TryPixels(cells[2], out int y)
                || !TryPixels(cells[3], out int w) || !TryPixels(cells[4], out int h))
            {
                Log.Warning($"Cut list '{listName}': line {i + 1} is not \"name, x, y, width, height\" and was left out");
                continue;
            }
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > texture.width || y + h > texture.height)
            {
                Log.Warning($"Cut list '{listName}': the rectangle of '{cells[0]}' lies outside the texture and was left out");
                continue;
            }
            sprites.Add(Sprite.Create(texture, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), cells[0]));
        }
        return sprites;
    }

    static bool TryPixels(string s, out int value)
        => int.TryParse(s.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value);
}
