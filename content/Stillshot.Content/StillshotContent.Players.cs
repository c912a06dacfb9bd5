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
    public static SpriteSheet? FlagAtlas()
    {
        var texture = Resources.Load<Texture2D>(FlagAtlasPath);
        if (!EngineObject.IsAlive(texture))
        {
            Log.Error($"The flag atlas '{FlagAtlasPath}' is missing: characters show no flags");
            return null;
        }
        var cuts = Resources.Load<TextAsset>(FlagAtlasCutsPath);
        return SpriteSheet.Create(texture, EngineObject.IsAlive(cuts) ? cuts.text : null, "Flags");
    }
}
