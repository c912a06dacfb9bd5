namespace Quillworks;

/// <summary>One promoted game: a row of the house-advertisement data file.</summary>
public struct HouseAdNativeData
{
    /// <summary>The game's Android package name (with the maker's prefix when the file gave a bare name).</summary>
    public string androidPackageName;
    /// <summary>The game's store page on Android: always an http or https address.</summary>
    public string androidStoreLink;
    /// <summary>The game's iOS identifier and store page (kept, not used).</summary>
    public string iosPackageName;
    public string iosStoreLink;
    /// <summary>The video's file name in the server's video folder, or a full address.</summary>
    public string videoFileName;
    public string gameName;
    /// <summary>A description text.</summary>
    public string contents;
    /// <summary>Whether the Android package is installed on this device, decided when the row was read.</summary>
    public bool installed;

    public override readonly string ToString() => $"{gameName} ({androidPackageName}{(installed ? ", installed" : "")})";
}
