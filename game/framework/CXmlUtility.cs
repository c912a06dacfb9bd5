using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using System.Xml.XPath;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Null-safe helpers over the XML document model. Documents are parsed with DTD processing
/// prohibited and no resolver, so a document can neither expand entities nor reach files or the
/// network. Paths are XPath expressions relative to the given node; the first match is used.
/// </summary>
public static class CXmlUtility
{
    /// <summary>The stored setting that holds the byte scrambling key of <see cref="Scramble(byte[], int)"/>.</summary>
    public const string ScrambleKeySetting = "XmlScrambleKey";
    /// <summary>The key used while the setting is absent (or not a byte).</summary>
    public const int DefaultScrambleKey = 0x5A;

    static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = true,
    };

    static XmlDocument? Read(Func<XmlReader> open)
    {
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = open();
            doc.Load(reader);
            return doc;
        }
        catch (Exception ex) when (ex is XmlException or IOException or InvalidOperationException)
        {
            Log.Error($"XML: {ex.Message}");
            return null;
        }
    }

    public static XmlDocument? Load(string? xml)
        => xml == null ? null : Read(() => XmlReader.Create(new StringReader(xml), ReaderSettings()));

    /// <summary>A document read from bytes; the encoding is taken from the bytes.</summary>
    public static XmlDocument? Load(byte[]? data)
        => data == null ? null : Read(() => XmlReader.Create(new MemoryStream(data, false), ReaderSettings()));

    public static XmlDocument? Load(TextAsset? asset) => EngineObject.IsAlive(asset) ? Load(asset.bytes) : null;

    static XmlNode? Select(XmlNode? node, string? path)
    {
        if (node == null || string.IsNullOrEmpty(path)) return null;
        try { return node.SelectSingleNode(path); }
        catch (XPathException ex)
        {
            Log.Error($"XML path '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>The inner text of the first match; missing when anything is missing.</summary>
    public static string? GetText(XmlNode? node, string? path) => Select(node, path)?.InnerText;

    /// <summary>The attribute's value; missing (not "") when the node has no such attribute.</summary>
    public static string? GetAttribute(XmlNode? node, string? name)
    {
        if (node?.Attributes == null || name == null) return null;
        return node.Attributes[name]?.Value;
    }

    /// <summary>The integer text of the first match; 0 (and a log line for non-empty text) otherwise.</summary>
    public static int GetInt(XmlNode? node, string? path)
    {
        var match = Select(node, path);
        if (match == null) return 0;
        string text = match.InnerText;
        if (CUtility.IsInt(text)) return int.Parse(text, NumberStyles.Integer, CultureInfo.CurrentCulture);
        if (text.Length > 0) Log.Warning("정수가 아닙니다. : " + text);
        return 0;
    }

    public static string? GetInnerText(XmlNode? node) => node?.InnerText;

    public static string? GetAttribute(XmlNode? node, string? path, string? name) => GetAttribute(Select(node, path), name);

    public static bool GetBool(XmlNode? node, string? path) => GetText(node, path) == "True";

    public static float GetFloatAttribute(XmlNode? node, string? name)
    {
        var value = GetAttribute(node, name);
        return CUtility.IsNumber(value) ? CUtility.ParseFloat(value) : 0f;
    }

    public static Quaternion GetQuaternion(XmlNode? node, string? path)
        => node == null || path == null ? Quaternion.Identity : ParseQuaternion(GetText(node, path));

    /// <summary>"(x, y, z, w)" or "x,y,z,w"; a missing or non-numeric piece reads as 0; identity for missing text.</summary>
    public static Quaternion ParseQuaternion(string? text)
    {
        if (text == null) return Quaternion.Identity;
        var pieces = text.Replace("(", "").Replace(")", "").Replace(" ", "").Split(',');
        float Piece(int i) => i < pieces.Length && CUtility.IsNumber(pieces[i]) ? CUtility.ParseFloat(pieces[i]) : 0f;
        return new Quaternion(Piece(0), Piece(1), Piece(2), Piece(3));
    }

    /// <summary>"x y z" or "x,y,z"; a missing or unreadable piece reads as 0; zero for missing text.</summary>
    public static Vector3 ParseVector3(string? text)
    {
        if (text == null) return Vector3.Zero;
        var pieces = text.Split(' ');
        if (pieces.Length <= 2) pieces = text.Split(',');
        float Piece(int i) => i < pieces.Length ? CUtility.ParseFloat(pieces[i]) : 0f;
        return new Vector3(Piece(0), Piece(1), Piece(2));
    }

    public static void WriteElement(XmlWriter? w, string? name, string? value)
    {
        if (w == null || name == null || value == null) return;
        w.WriteStartElement(name);
        w.WriteString(value);
        w.WriteEndElement();
    }

    public static void WriteElement(XmlWriter? w, string? name, Quaternion q)
        => WriteElement(w, name, string.Join(",", new[] { q.X, q.Y, q.Z, q.W }.Select(f => f.ToString(CultureInfo.InvariantCulture))));

    public static void WriteElement(XmlWriter? w, string? name, bool b) => WriteElement(w, name, b ? "True" : "False");

    public static void WriteElement(XmlWriter? w, string? name, object? o)
        => WriteElement(w, name, o == null ? null : Convert.ToString(o, CultureInfo.InvariantCulture));

    /// <summary>Writes the document as UTF-8 over a file that already exists; nothing otherwise.</summary>
    public static void Save(string? path, XmlDocument? doc)
    {
        if (!CUtility.IsText(path) || doc == null || !File.Exists(path)) return;
        try
        {
            using var writer = XmlWriter.Create(path!, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true });
            doc.Save(writer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException)
        {
            Log.Error($"XML save {path}: {ex.Message}");
        }
    }

    public static string? ToText(byte[]? data) => data == null || data.Length == 0 ? null : Encoding.UTF8.GetString(data);

    /// <summary>The scrambling key: the stored setting when it holds a byte, else the default.</summary>
    public static byte ScrambleKey
    {
        get
        {
            int key = Engine.HasCurrent ? StoredSettings.GetInt(ScrambleKeySetting, DefaultScrambleKey) : DefaultScrambleKey;
            return key is >= 0 and <= 255 ? (byte)key : (byte)DefaultScrambleKey;
        }
    }

    /// <summary>Combines every step-th byte (from the first) with the key, in place; twice restores the data.</summary>
    public static byte[]? Scramble(byte[]? data, int step)
    {
        if (data == null || step < 1) return data;
        byte key = ScrambleKey;
        for (int i = 0; i < data.Length; i += step) data[i] ^= key;
        return data;
    }

    public static string? ReadScrambled(byte[]? data)
    {
        if (data == null || data.Length == 0) return null;
        Scramble(data, 1);
        return Encoding.UTF8.GetString(data);
    }

    public static string? ReadScrambled(string? path)
    {
        if (!CUtility.IsText(path) || !File.Exists(path)) return null;
        return ReadScrambled(File.ReadAllBytes(path!));
    }

    /// <summary>
    /// Scrambles a file in place; with <paramref name="rename"/> the file then gets a lower-case
    /// extension (a file whose name needs no change simply stays where it is).
    /// </summary>
    public static void Scramble(string? path, bool rename)
    {
        if (!CUtility.IsText(path) || !File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path!);
            Scramble(bytes, 1);
            File.WriteAllBytes(path!, bytes);
            if (!rename) return;
            string name = CUtility.GetFileName(path)!;
            int point = name.LastIndexOf('.');
            if (point < 0) return;
            string target = CUtility.GetDirectory(path) + CUtility.GetFileNameWithoutExtension(path) + "." + name[(point + 1)..].ToLowerInvariant();
            if (target != path) File.Move(path!, target, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scramble {path}: {ex.Message}");
        }
    }
}
