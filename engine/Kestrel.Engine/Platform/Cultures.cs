using System.Globalization;

namespace Kestrel;

/// <summary>
/// Culture and region helpers over the system's culture data. None of them throws: a region
/// that cannot be told (the invariant culture, an unknown or empty code) answers empty text.
/// </summary>
public static class Cultures
{
    /// <summary>The user's current culture (from the environment's locale).</summary>
    public static CultureInfo current => CultureInfo.CurrentCulture;

    /// <summary>The region of the current culture, or empty for the invariant culture and cultures without a region.</summary>
    public static RegionInfo? currentRegion => RegionOf(CultureInfo.CurrentCulture);

    /// <summary>The current region's two-letter code ("" when there is none).</summary>
    public static string currentRegionCode => currentRegion?.TwoLetterISORegionName ?? "";

    /// <summary>The region of a culture, or empty when it has none.</summary>
    public static RegionInfo? RegionOf(CultureInfo? culture)
    {
        if (culture == null || culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture || culture.Name.Length == 0) return null;
        try
        {
            var r = new RegionInfo(culture.Name);
            return IsInvariantRegion(r) ? null : r;
        }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The English name of the region with this two-letter code ("KR" → "Korea"); "" when there is none.</summary>
    public static string RegionEnglishName(string? twoLetterCode)
    {
        var code = twoLetterCode?.Trim() ?? "";
        if (code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1])) return "";
        try
        {
            var r = new RegionInfo(code);
            return IsInvariantRegion(r) ? "" : r.EnglishName;
        }
        catch (ArgumentException) { return ""; }
    }

    /// <summary>The English name of a culture's region; "" when it has none.</summary>
    public static string RegionEnglishName(CultureInfo? culture) => RegionOf(culture)?.EnglishName ?? "";

    static bool IsInvariantRegion(RegionInfo r) => r.TwoLetterISORegionName is "IV" or "" || r.Name.Length == 0;

    /// <summary>Every specific culture the system knows (language and region), in its order.</summary>
    public static CultureInfo[] SpecificCultures()
    {
        try { return CultureInfo.GetCultures(CultureTypes.SpecificCultures); }
        catch (Exception ex) when (ex is ArgumentException or PlatformNotSupportedException) { return Array.Empty<CultureInfo>(); }
    }

    /// <summary>Culture-aware comparison that ignores diacritic marks ("é" = "e") in the current culture.</summary>
    public static int CompareIgnoringDiacritics(string? a, string? b, bool ignoreCase = false)
    {
        var options = CompareOptions.IgnoreNonSpace | (ignoreCase ? CompareOptions.IgnoreCase : CompareOptions.None);
        return CultureInfo.CurrentCulture.CompareInfo.Compare(a, b, options);
    }

    public static bool EqualsIgnoringDiacritics(string? a, string? b, bool ignoreCase = false) => CompareIgnoringDiacritics(a, b, ignoreCase) == 0;
}
