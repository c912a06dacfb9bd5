using System.Collections;
using Kestrel;

namespace Stillshot;

/// <summary>Kinds of catalogue entries.</summary>
public enum eAsset
{
    NOTHING = 0,
    RIFLE = 1,
    SPECIAL = 2,
    SCOPE = 3,
    END = 4,
}

/// <summary>Weapon categories.</summary>
public enum eWeapon
{
    NOTHING = 0,
    SNIPER = 1,
    PISTOL = 2,
    SHOTGUN = 3,
    RIFLE = 4,
    CHARACTER = 5,
    END = 6,
}

/// <summary>One catalogue entry.</summary>
public class tagAsset
{
    /// <summary>Identifier; also the last element of the entry's resource path.</summary>
    public string id = "";
    public eAsset type;
    public eWeapon category;
    /// <summary>The player's progress at which the entry unlocks.</summary>
    public int unlock;
    public int price;

    public override string ToString() => CUtility.IsText(id) ? $"{id} ({GetType().Name})" : GetType().Name;
}

/// <summary>
/// The catalogue of rifles, specials and scopes, read from "Assets.xml" in the streaming-assets
/// folder at the component's first frame. It answers lookups by kind, category, position and
/// identifier, keeps the current rifle and scope in the stored settings and records purchases.
/// </summary>
public class CAssets : Behaviour
{
    public const string FileName = "Assets.xml";
    public const string RifleKey = "rifle";
    public const string ScopeKey = "scope";
    public const string PurchasePrefix = "Assets.Purchase.";

    [NotCopied] public readonly List<tagAsset> all = new();
    [NotCopied] public readonly List<tagAsset> rifles = new();
    [NotCopied] public readonly List<tagAsset> specials = new();
    [NotCopied] public readonly List<tagAsset> scopes = new();
    [NotCopied] public tagAsset? currentRifle;
    [NotCopied] public tagAsset? currentScope;

    public override void OnFirstFrame() => StartRoutine(Load());

    /// <summary>Reads the catalogue file with a web request and parses it; a failed request is logged.</summary>
    public IEnumerator Load()
    {
        using var request = WebRequest.Get(CPlatform.GetStreamingPath(FileName));
        yield return request.SendWebRequest();
        if (request.result == WebRequestResult.Success) Parse(request.text);
        else Log.Error($"{FileName}: {request.result} {request.error}", this);
    }

    /// <summary>Replaces the catalogue with the entries of the text ("Assets/asset" elements, in document order).</summary>
    public void Parse(string? text)
    {
        if (!CUtility.IsText(text)) return;
        var doc = CXmlUtility.Load(text);
        if (doc == null) return;
        // a second parse replaces the catalogue instead of listing every entry twice
        all.Clear();
        rifles.Clear();
        specials.Clear();
        scopes.Clear();
        currentRifle = null;
        currentScope = null;
        var nodes = doc.SelectNodes("Assets/asset");
        if (nodes == null) return;
        foreach (System.Xml.XmlNode node in nodes)
        {
            var entry = new tagAsset
            {
                id = CXmlUtility.GetText(node, "id") ?? "",
                type = ToAsset(CXmlUtility.GetAttribute(node, "type")),
                category = ToWeapon(CXmlUtility.GetText(node, "category")),
                unlock = CXmlUtility.GetInt(node, "unlock"),
                price = CXmlUtility.GetInt(node, "price"),
            };
            KindList(entry.type)?.Add(entry);
            all.Add(entry);
        }
    }

    static readonly eAsset[] assetNames = { eAsset.NOTHING, eAsset.RIFLE, eAsset.SPECIAL, eAsset.SCOPE };
    static readonly eWeapon[] weaponNames = { eWeapon.NOTHING, eWeapon.SNIPER, eWeapon.PISTOL, eWeapon.SHOTGUN, eWeapon.RIFLE, eWeapon.CHARACTER };

    /// <summary>The kind named by the text, letter case ignored; NOTHING for empty or unknown text ("END" included).</summary>
    public static eAsset ToAsset(string? text) => Named(text, assetNames);

    public static eWeapon ToWeapon(string? text) => Named(text, weaponNames);

    static T Named<T>(string? text, T[] values) where T : struct, Enum
    {
        if (!CUtility.IsText(text)) return default;
        string upper = text!.ToUpperInvariant();
        foreach (var v in values)
            if (v.ToString().ToUpperInvariant() == upper) return v;
        return default;
    }

    List<tagAsset>? KindList(eAsset kind) => kind switch
    {
        eAsset.RIFLE => rifles,
        eAsset.SPECIAL => specials,
        eAsset.SCOPE => scopes,
        _ => null,
    };

    // ---------------- lookups ----------------

    public List<tagAsset> GetList(eAsset kind) => KindList(kind) ?? all;
    public int Count(eAsset kind) => GetList(kind).Count;

    public tagAsset? Get(int index, eAsset kind)
    {
        var list = GetList(kind);
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public List<tagAsset> GetRifles() => rifles;
    public List<tagAsset> GetSpecials() => specials;
    public List<tagAsset> GetScopes() => scopes;

    public tagAsset? Find(string? id)
    {
        if (!CUtility.IsText(id)) return null;
        foreach (var a in all)
            if (a.id == id) return a;
        return null;
    }

    public int Count(eWeapon category)
    {
        if (category == eWeapon.NOTHING) return all.Count;
        int n = 0;
        foreach (var a in all)
            if (a.category == category) n++;
        return n;
    }

    /// <summary>The entry at <paramref name="index"/> among the entries of that category, in list order.</summary>
    public tagAsset? Get(int index, eWeapon category)
    {
        if (index < 0) return null;
        foreach (var a in all)
        {
            if (a.category != category) continue;
            if (index-- == 0) return a;
        }
        return null;
    }

    /// <summary>The entry's position among the entries of its category; 0 for an empty entry or one not listed.</summary>
    public int GetIndex(tagAsset? entry)
    {
        if (entry == null) return 0;
        int n = 0;
        foreach (var a in all)
        {
            if (ReferenceEquals(a, entry)) return n;
            if (a.category == entry.category) n++;
        }
        return 0;
    }

    /// <summary>The resource path of the entry's template by kind; empty for an empty entry or kind NOTHING.</summary>
    public static string GetPath(tagAsset? entry)
    {
        if (entry == null) return "";
        return entry.type switch
        {
            eAsset.RIFLE => "Weapons/Rifles/" + entry.id,
            eAsset.SPECIAL => "Weapons/Specials/" + entry.id,
            eAsset.SCOPE => "Weapons/Scopes/" + entry.id,
            _ => "",
        };
    }

    // ---------------- current choices and purchases ----------------

    /// <summary>The current rifle: the stored one, else the first rifle (then stored); empty without rifles.</summary>
    public tagAsset? GetCurrentRifle()
    {
        if (currentRifle != null) return currentRifle;
        SetRifle(Find(StoredSettings.GetString(RifleKey)));
        if (currentRifle == null) SetRifle(Get(0, eAsset.RIFLE));
        return currentRifle;
    }

    public void SetRifle(tagAsset? entry)
    {
        if (entry == null) return;
        StoredSettings.SetString(RifleKey, entry.id);
        currentRifle = entry;
    }

    public tagAsset? GetCurrentScope()
    {
        if (currentScope != null) return currentScope;
        SetScope(Find(StoredSettings.GetString(ScopeKey)));
        if (currentScope == null) SetScope(Get(0, eAsset.SCOPE));
        return currentScope;
    }

    public void SetScope(tagAsset? entry)
    {
        if (entry == null) return;
        StoredSettings.SetString(ScopeKey, entry.id);
        currentScope = entry;
    }

    public void Purchase(tagAsset? entry)
    {
        if (entry == null) return;
        StoredSettings.SetInt(PurchasePrefix + entry.id, 1);
    }
}
