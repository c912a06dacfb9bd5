using System.Globalization;
using System.Text;
using Kestrel;

namespace Quillworks;

/// <summary>
/// Made-up identities for the characters of a stage: random player names, random countries
/// weighted toward a list of frequent countries and toward the player's own country, and the flag
/// picture of a country.
/// <para>
/// Names are drawn without repetition until a list is used up; the indices already drawn are kept
/// in the stored settings ("UsedNameMake", "UsedNameGenerated"), so the draw carries on after a
/// restart. The lists come from text resources set on the component and are read when it is
/// created (manager pattern: a second manager switches its object off and does nothing).
/// </para>
/// </summary>
public class IoGameManager : Behaviour
{
    public const string UsedNameMakeKey = "UsedNameMake";
    public const string UsedNameGeneratedKey = "UsedNameGenerated";

    /// <summary>A drawn name is cut to this many characters.</summary>
    public const int MaxNameLength = 11;

    /// <summary>The prefix of the generated names ("Player" and five characters).</summary>
    public const string GeneratedPrefix = "Player";

    /// <summary>The flag keys that spellings with accents are looked up under.</summary>
    public const string ReunionKey = "Reunion";
    public const string CoteDIvoireKey = "Cote d\u2019Ivoire";

    static IoGameManager? instance;

    /// <summary>The registered manager; empty when none.</summary>
    public static IoGameManager? Instance => Singleton.Live(instance);

    /// <summary>Every country name.</summary>
    public static List<string> CountryNames = new();
    /// <summary>The frequent countries.</summary>
    public static List<string> CountryNamesHigh = new();
    /// <summary>Hand-made player names.</summary>
    public static List<string> EnglishNamesMake = new();
    /// <summary>Names that look generated (first names).</summary>
    public static List<string> EnglishNamesGenerated = new();

    /// <summary>The sources of the four lists.</summary>
    public TextAsset? CountryNamesFile;
    public TextAsset? CountryNamesHighFile;
    public TextAsset? EnglishNamesMakeFile;
    public TextAsset? EnglishNamesGeneratedFile;

    /// <summary>One flag per country, each sprite named like the country.</summary>
    public SpriteAtlas? flagAtlas;

    /// <summary>The atlas's flags, and their lookup by name (filled at creation).</summary>
    [NotCopied] public Sprite?[]? flags;
    [NotCopied] public Dictionary<string, Sprite>? flagList;

    /// <summary>Names of data files; nothing reads them.</summary>
    public string CharacterListFileName = "";
    public string CharacterColorFileName = "";
    public string CharacterOrderFileName = "";
    public string CharacterUnlockFileName = "";
    public string CountryNamesFileName = "";
    public string CountryNamesHighFileName = "";
    public string EnglishNamesMakeFileName = "";
    public string EnglishNamesGeneratedFileName = "";

    /// <summary>The indices not drawn yet from each name list; empty until first use.</summary>
    static List<int>? unusedNameMake, unusedNameGenerated;

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        CountryNames = ReadCountries(CountryNamesFile);
        CountryNamesHigh = ReadCountries(CountryNamesHighFile);
        EnglishNamesMake = ReadNames(EnglishNamesMakeFile);
        EnglishNamesGenerated = ReadNames(EnglishNamesGeneratedFile);
        // the undrawn lists belong to the lists just read: they are rebuilt from the stored state on first use
        unusedNameMake = null;
        unusedNameGenerated = null;
        ReadFlags();
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    void ReadFlags()
    {
        flags = null;
        flagList = null;
        if (!EngineObject.IsAlive(flagAtlas)) return;
        flags = new Sprite?[flagAtlas.spriteCount];
        flagAtlas.GetSprites(flags);
        flagList = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in flags)
        {
            if (!EngineObject.IsAlive(sprite)) continue;
            // the table is keyed as the lookup keys its names, so a flag named with accents
            // ("Côte d’Ivoire") is found by every spelling of that name
            flagList[FlagKey(sprite.name.Replace(SpriteAtlas.CopySuffix, "", StringComparison.Ordinal))] = sprite;
        }
    }

    // ---------------- text formats ----------------

    static string[] Lines(string? text) => DataManager.SplitLines(text);

    /// <summary>Country list: every line is one entry, empty lines included; a final newline adds no entry.</summary>
    public static List<string> ParseCountries(string? text)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(text)) return list;
        var lines = Lines(text);
        int count = lines.Length;
        if (count > 0 && lines[count - 1].Length == 0) count--;
        for (int i = 0; i < count; i++) list.Add(lines[i]);
        return list;
    }

    /// <summary>Name list: the first tab-separated cell of each line, up to the first line whose first cell is empty.</summary>
    public static List<string> ParseNames(string? text)
    {
        var list = new List<string>();
        foreach (var line in Lines(text))
        {
            int tab = line.IndexOf('\t');
            var cell = tab < 0 ? line : line[..tab];
            if (cell.Length == 0) break;
            list.Add(cell);
        }
        return list;
    }

    static List<string> ReadCountries(TextAsset? file) => ParseCountries(EngineObject.IsAlive(file) ? file.text : null);
    static List<string> ReadNames(TextAsset? file) => ParseNames(EngineObject.IsAlive(file) ? file.text : null);

    /// <summary>
    /// A stored comma list of indices: each piece that is a decimal integer counts; a damaged piece
    /// (a stray word, an empty piece) is dropped with a warning instead of failing the draw.
    /// </summary>
    public static List<int> ParseIndexList(string? text, string key = "")
    {
        // the data manager's comma list; only a damaged one is read piece by piece
        if (DataManager.TryStringToIntList(text, out var list)) return list;
        bool damaged = false;
        foreach (var piece in text.Split(','))
        {
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) list.Add(n);
            else damaged = true;
        }
        if (damaged) Log.Warning($"The stored \"{key}\" holds pieces that are not numbers; they were dropped");
        return list;
    }

    // ---------------- names ----------------

    /// <summary>
    /// A display name for a character other than the player's: half of the time a generated
    /// "Player" name, else a name from the hand-made list (10 in 100) or the generated-looking
    /// list (40 in 100), drawn without repetition, sometimes with "_" and two digits or with four
    /// digits after it; never longer than 11 characters. An empty list gives a generated name.
    /// </summary>
    public static string GetRandomName()
    {
        int r = Rand.Range(0, 100);
        if (r < 50) return GenerateRandomName();
        string name;
        if (r < 60)
        {
            var unused = UnusedNameMake;
            if (unused.Count == 0) return GenerateRandomName();
            int index = unused[Rand.Range(0, unused.Count)];
            AddUsedNameMake(index);
            name = EnglishNamesMake[index];
        }
        else
        {
            var unused = UnusedNameGenerated;
            if (unused.Count == 0) return GenerateRandomName();
            int index = unused[Rand.Range(0, unused.Count)];
            AddUsedNameGenerated(index);
            name = EnglishNamesGenerated[index];
        }
        int s = Rand.Range(0, 100);
        if (s < 10) name = name + "_" + RandomDigits(2);
        else if (s < 40) name += RandomDigits(4);
        return name.Length > MaxNameLength ? name[..MaxNameLength] : name;
    }

    static string RandomDigits(int count)
    {
        var sb = new StringBuilder(count);
        for (int i = 0; i < count; i++) sb.Append((char)('0' + Rand.Range(0, 10)));
        return sb.ToString();
    }

    /// <summary>"Player" and five characters, each by a fair coin a letter a to z or a digit 0 to 8.</summary>
    public static string GenerateRandomName()
    {
        var sb = new StringBuilder(GeneratedPrefix, GeneratedPrefix.Length + 5);
        for (int i = 0; i < 5; i++)
            sb.Append(Rand.Range(0, 2) == 0 ? (char)('a' + Rand.Range(0, 26)) : (char)('0' + Rand.Range(0, 9)));
        return sb.ToString();
    }

    /// <summary>The indices of <see cref="EnglishNamesMake"/> not drawn yet (all of them again once every one was drawn).</summary>
    public static List<int> UnusedNameMake => Unused(ref unusedNameMake, EnglishNamesMake, UsedNameMakeKey);

    /// <summary>The indices of <see cref="EnglishNamesGenerated"/> not drawn yet.</summary>
    public static List<int> UnusedNameGenerated => Unused(ref unusedNameGenerated, EnglishNamesGenerated, UsedNameGeneratedKey);

    /// <summary>The stored drawn indices of each list, as text.</summary>
    public static string UsedNameMake => StoredSettings.GetString(UsedNameMakeKey, "");
    public static string UsedNameGenerated => StoredSettings.GetString(UsedNameGeneratedKey, "");

    public static void AddUsedNameMake(int index) => AddUsed(UnusedNameMake, UsedNameMakeKey, index);
    public static void AddUsedNameGenerated(int index) => AddUsed(UnusedNameGenerated, UsedNameGeneratedKey, index);

    static List<int> Unused(ref List<int>? unused, List<string> names, string key)
    {
        if (unused == null)
        {
            // first use: every index is free unless the stored list holds it (one stored entry per index)
            var used = ParseIndexList(StoredSettings.GetString(key, ""), key);
            unused = new List<int>(names.Count);
            for (int i = 0; i < names.Count; i++)
            {
                int at = used.IndexOf(i);
                if (at >= 0) used.RemoveAt(at);
                else unused.Add(i);
            }
        }
        if (unused.Count == 0 && names.Count > 0)
        {
            // every name was drawn: the draw starts over
            StoredSettings.SetString(key, "");
            for (int i = 0; i < names.Count; i++) unused.Add(i);
        }
        return unused;
    }

    static void AddUsed(List<int> unused, string key, int index)
    {
        unused.Remove(index);
        var stored = StoredSettings.GetString(key, "");
        var text = index.ToString(CultureInfo.InvariantCulture);
        StoredSettings.SetString(key, stored.Length == 0 ? text : stored + "," + text);
    }

    // ---------------- countries and flags ----------------

    /// <summary>
    /// A country: 30 in 100 the player's own (the stored "CountryName", empty when there is none),
    /// 10 in 100 a country that is not on the frequent list (empty when there is none), otherwise a
    /// frequent one (empty when that list is empty).
    /// </summary>
    public static string GetRandomCountryName()
    {
        int r = Rand.Range(0, 100);
        if (r < 30) return DeviceManager.CountryName;
        if (r >= 90)
        {
            var rest = new List<string>(CountryNames.Count);
            var high = new HashSet<string>(CountryNamesHigh, StringComparer.Ordinal);
            foreach (var name in CountryNames)
                if (!high.Contains(name)) rest.Add(name);
            return rest.Count == 0 ? "" : rest[Rand.Range(0, rest.Count)];
        }
        if (CountryNamesHigh == null || CountryNamesHigh.Count == 0) return "";
        return CountryNamesHigh[Rand.Range(0, CountryNamesHigh.Count)];
    }

    /// <summary>
    /// The key a country's flag is kept under: a name equal to "Reunion" or "Cote d’Ivoire" when
    /// accents are ignored is kept under exactly that spelling; any other name under itself.
    /// </summary>
    public static string FlagKey(string name)
    {
        var key = Cultures.EqualsIgnoringDiacritics(name, ReunionKey) ? ReunionKey : name;
        if (Cultures.EqualsIgnoringDiacritics(key, CoteDIvoireKey)) key = CoteDIvoireKey;
        return key;
    }

    /// <summary>The flag of a country; empty without a manager or a flag table, for an empty name and for a name without a flag.</summary>
    public static Sprite? GetCountryFlag(string? name)
    {
        var manager = Instance;
        if (manager == null || manager.flagList == null || string.IsNullOrEmpty(name)) return null;
        return manager.flagList.TryGetValue(FlagKey(name), out var sprite) && EngineObject.IsAlive(sprite) ? sprite : null;
    }

    /// <summary>The class-wide draw state as a new process has it (tests).</summary>
    public static void ResetClassState()
    {
        CountryNames = new();
        CountryNamesHigh = new();
        EnglishNamesMake = new();
        EnglishNamesGenerated = new();
        unusedNameMake = null;
        unusedNameGenerated = null;
    }
}
