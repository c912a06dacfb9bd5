using System.Security.Cryptography;
using System.Text;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The download cache's files. Everything the library downloads is kept in one folder, the
/// application's temporary-cache folder; names of cached files are made here and never taken as
/// they come from a server, and every path is checked to lie inside the folder before a file is
/// read or written there. Files are written whole: into a temporary file first, then renamed over
/// the old one, so a download that breaks off never leaves a half file that counts as cached.
/// </summary>
public static class CacheFiles
{
    /// <summary>Extensions a cached file may keep (lower case); any other name gets none.</summary>
    public static readonly IReadOnlyList<string> AllowedExtensions = new[] { ".mp4", ".webm", ".mov", ".m4v", ".png", ".jpg", ".jpeg", ".txt", ".tsv" };

    /// <summary>The cache folder: the application's temporary-cache folder (a setting of the program).</summary>
    public static string Folder => Application.temporaryCachePath;

    /// <summary>Whether the path names a file inside the cache folder (after resolving "..").</summary>
    public static bool IsCachePath(string? path) => !string.IsNullOrEmpty(path) && AppPaths.IsInside(Folder, path);

    /// <summary>
    /// The cache's name for what an address holds: the SHA-256 of the whole address in hex, plus
    /// the extension of the address's last path segment when it is one of <see cref="AllowedExtensions"/>.
    /// Two addresses never share a name, and nothing a server sends can shape it.
    /// </summary>
    public static string NameFor(string address)
    {
        address ??= "";
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)));
        return hash + ExtensionOf(address);
    }

    /// <summary>The full cache path for an address (<see cref="NameFor"/> inside <see cref="Folder"/>).</summary>
    public static string PathFor(string address) => Path.Combine(Folder, NameFor(address));

    static string ExtensionOf(string address)
    {
        string path = address;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri)) path = uri.AbsolutePath;
        int cut = path.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0) path = path[..cut];
        var segment = DataManager.GetFileNameFromUrl(path);
        int dot = segment.LastIndexOf('.');
        if (dot < 0) return "";
        var ext = segment[dot..].ToLowerInvariant();
        return AllowedExtensions.Contains(ext) ? ext : "";
    }

    /// <summary>
    /// A file name reduced to the letters A–Z and a–z, the digits and '.', '_' and '-' (everything
    /// else, path separators included, is dropped); empty when nothing usable is left or the
    /// result is "." or "..".
    /// </summary>
    public static string SafeFileName(string? name)
    {
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
            if (char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') sb.Append(c);
        var s = sb.ToString();
        return s is "" or "." or ".." ? "" : s;
    }

    /// <summary>Whether the text is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        foreach (char c in address)
            if (char.IsControl(c)) return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Whether a file with data is cached at the path (an empty file counts as none).</summary>
    public static bool Has(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length > 0;
        }
        catch (Exception ex) when (IsFileError(ex)) { return false; }
    }

    /// <summary>Writes the bytes as the cached file at the path, whole or not at all; false (with a log line) when it failed or the path is outside the cache.</summary>
    public static bool Write(string path, byte[] bytes)
    {
        if (!IsCachePath(path))
        {
            Log.Warning($"Not writing '{path}': cached files stay inside the cache folder '{Folder}'");
            return false;
        }
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning($"Could not write the cached file '{full}': {ex.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Writes the text (UTF-8) as the cached file; see <see cref="Write(string, byte[])"/>.</summary>
    public static bool WriteText(string path, string text) => Write(path, new UTF8Encoding(false).GetBytes(text ?? ""));

    /// <summary>The cached file's bytes; empty (with a log line) when it cannot be read or lies outside the cache.</summary>
    public static byte[]? Read(string path)
    {
        if (!IsCachePath(path))
        {
            Log.Warning($"Not reading '{path}': cached files are read only inside the cache folder '{Folder}'");
            return null;
        }
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning($"Could not read the cached file '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>The cached file as UTF-8 text (a leading byte-order mark dropped); empty when it cannot be read.</summary>
    public static string? ReadText(string path)
    {
        var bytes = Read(path);
        if (bytes == null) return null;
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Removes a cached file (inside the cache only); a missing file is fine.</summary>
    public static void Delete(string path)
    {
        if (IsCachePath(path)) TryDelete(path);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (IsFileError(ex)) { Log.Warning($"Could not remove '{path}': {ex.Message}"); }
    }

    static bool IsFileError(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
