using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The library's toolbox for data: built-in text resources, downloads of text, pictures and
/// videos kept in the cache folder (a later start uses the cached file and does not ask the
/// network), and small parsers and colour helpers. The download operations are routines; the
/// starting helpers run them on the registered data manager.
/// </summary>
public partial class DataManager : Behaviour
{
    static DataManager? instance;

    /// <summary>The registered data manager; empty when none.</summary>
    public static DataManager? Instance => Singleton.Live(instance);

    /// <summary>Name lists of the data manager (they stay empty: the game's name lists belong to the player-names manager).</summary>
    public static List<string> EnglishNamesMake = new();
    public static List<string> EnglishNamesGenerated = new();

    public string EnglishNamesMakeFileName = "";
    public string EnglishNamesGeneratedFileName = "";

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        LoadDataFromLocal();
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    /// <summary>Reads nothing: the two name lists of the data manager stay empty.</summary>
    public static void LoadDataFromLocal() { }

    // ---------------- text resources ----------------

    /// <summary>The folder of the built-in text resources.</summary>
    public const string TextResourceFolder = "Data/";

    /// <summary>
    /// The text of the built-in text resource "Data/" + <paramref name="fileName"/> (with or
    /// without its extension); empty text and an error line when it is missing or empty.
    /// </summary>
    public static string GetStringFromLocalText(string fileName)
    {
        fileName ??= "";
        var asset = LoadText(TextResourceFolder + fileName);
        if (asset == null && Path.HasExtension(fileName))
            asset = LoadText(TextResourceFolder + fileName[..^Path.GetExtension(fileName).Length]);
        if (asset == null)
        {
            Log.Error(fileName + " : 파일 없음.");
            return "";
        }
        if (string.IsNullOrEmpty(asset.text))
        {
            Log.Error(fileName + " : 내용 없음.");
            return "";
        }
        return asset.text;
    }

    static TextAsset? LoadText(string path) => Resources.Load<TextAsset>(path);

    // ---------------- names and folders ----------------

    /// <summary>The part of the address after its last '/' (the whole address when it has none).</summary>
    public static string GetFileNameFromUrl(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        int slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }

    /// <summary>
    /// Creates the folder of a file path (the text before its last '/'), with its parents, when it
    /// does not exist; true when the folder is there afterwards (a path without a folder has nothing to create).
    /// </summary>
    public static bool FindAndCreateFolder(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return false;
        int slash = filePath.LastIndexOf('/');
        if (slash < 0) return true;
        var folder = filePath[..slash];
        if (folder.Length == 0) return true;
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not create the folder '{folder}': {ex.Message}");
            return false;
        }
    }

    // ---------------- parsers ----------------

    /// <summary>
    /// The version date in the first tab-separated cell of the text's first line: "yy.MM.dd" when
    /// the cell has exactly three '.'-separated parts, otherwise "yy.MM.dd.HH" (invariant culture).
    /// A cell in neither form raises a <see cref="FormatException"/>; <see cref="TryGetDateTime"/> does not.
    /// </summary>
    public static DateTime GetDateTime(string? text)
    {
        if (TryGetDateTime(text, out var date)) return date;
        throw new FormatException($"'{FirstCell(text)}' is not a version date (yy.MM.dd or yy.MM.dd.HH)");
    }

    /// <summary>The version date of <see cref="GetDateTime"/>; false when the first cell is in neither form.</summary>
    public static bool TryGetDateTime(string? text, out DateTime date)
    {
        var cell = FirstCell(text);
        var format = cell.Split('.').Length == 3 ? "yy.MM.dd" : "yy.MM.dd.HH";
        return DateTime.TryParseExact(cell, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    static string FirstCell(string? text)
    {
        var lines = SplitLines(text);
        return lines[0].Split('\t')[0];
    }

    /// <summary>The lines of a text: split at "\n" after every "\r\n" became "\n".</summary>
    public static string[] SplitLines(string? text) => (text ?? "").Replace("\r\n", "\n").Split('\n');

    /// <summary>
    /// The comma-separated decimal integers of the text (empty for an empty text); a piece that is
    /// no integer raises a <see cref="FormatException"/>; <see cref="TryStringToIntList"/> does not.
    /// </summary>
    public static List<int> StringToIntList(string? text)
    {
        if (TryStringToIntList(text, out var list)) return list;
        throw new FormatException($"'{text}' is not a comma list of integers");
    }

    /// <summary>The integers of <see cref="StringToIntList"/>; false (and an empty list) when a piece is no integer.</summary>
    public static bool TryStringToIntList([NotNullWhen(false)] string? text, out List<int> list)
    {
        list = new List<int>();
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                list.Clear();
                return false;
            }
            list.Add(n);
        }
        return true;
    }

    /// <summary>
    /// The first value of the enumeration, in declaration order, whose name equals the trimmed
    /// text ignoring case; the first declared value when none does. A type that is not an
    /// enumeration is an argument error.
    /// </summary>
    public static T GetEnumFromString<T>(string? text) where T : struct => (T)GetEnumFromString(typeof(T), text);

    /// <summary>The enumeration value of <see cref="GetEnumFromString{T}"/> for a type given at run time.</summary>
    public static object GetEnumFromString(Type type, string? text)
    {
        if (type == null || !type.IsEnum) throw new ArgumentException("T must be an enumerated type");
        var wanted = (text ?? "").Trim().ToLowerInvariant();
        // fields come in declaration order, unlike the values, which come sorted
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static);
        foreach (var f in fields)
            if (f.Name.ToLowerInvariant() == wanted) return f.GetValue(null)!;
        return fields.Length > 0 ? fields[0].GetValue(null)! : Activator.CreateInstance(type)!;
    }

    // ---------------- colours ----------------

    /// <summary>The colour with its brightness (HSV value) halved, hue and saturation kept, alpha 1.</summary>
    public static Color ConvertColorValueInHalf(Color color) => ReduceColorValueByRatio(color, 0.5f);

    /// <summary>
    /// The colour with its brightness (HSV value) multiplied by 1 − <paramref name="ratio"/> (never
    /// below black), hue and saturation kept, alpha 1. Scaling the three channels alike changes the
    /// value alone.
    /// </summary>
    public static Color ReduceColorValueByRatio(Color color, float ratio)
    {
        float k = MathF.Max(0f, 1f - ratio);
        return new Color(color.r * k, color.g * k, color.b * k, 1f);
    }

    // ---------------- pictures ----------------

    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    static readonly byte[] JfifStart = { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46 };

    /// <summary>True when the bytes begin like a PNG file or a JPEG/JFIF file; otherwise "Texture cannot be loaded" is logged.</summary>
    public static bool CheckPngFile(byte[]? bytes)
    {
        if (bytes != null && (StartsWith(bytes, PngSignature) || StartsWith(bytes, JfifStart))) return true;
        Log.Warning("Texture cannot be loaded");
        return false;
    }

    static bool StartsWith(byte[] bytes, byte[] start) => bytes.Length >= start.Length && bytes.AsSpan(0, start.Length).SequenceEqual(start);
}
