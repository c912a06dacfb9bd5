using System.ComponentModel;
using System.Diagnostics;

namespace Kestrel.StandIns;

/// <summary>
/// Opens addresses in the system's browser, store or mail program. Only absolute http and https
/// addresses with a host, and mailto addresses, are accepted; anything else is refused with a
/// warning. The address is normalised (escaped) and given to <c>xdg-open</c> as its single
/// argument: no shell ever sees it. Only a person's own window run starts it
/// (<see cref="StandInsModule.launchAddresses"/>): in scripted, screenshot and headless runs and
/// in tests the address is only recorded in <see cref="StandInsModule.openedAddresses"/> and logged.
/// </summary>
public static class AddressOpener
{
    public const string Opener = "xdg-open";

    /// <summary>The escaped form of an address the opener accepts, or null (with the reason) when it refuses it.</summary>
    public static string? Normalize(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return null; }
        foreach (char ch in address)
            if (char.IsControl(ch)) { reason = "the address holds control characters"; return null; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) { reason = "the address is not absolute"; return null; }
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host)) { reason = "the address has no host"; return null; }
        }
        else if (uri.Scheme == Uri.UriSchemeMailto)
        {
            if (uri.AbsoluteUri.Length <= "mailto:".Length) { reason = "the mail address is empty"; return null; }
        }
        else { reason = $"the scheme '{uri.Scheme}' is not opened"; return null; }
        var s = uri.AbsoluteUri;
        // an argument that starts like an option could be read as one
        if (s.StartsWith('-')) { reason = "the address starts with '-'"; return null; }
        return s;
    }

    /// <summary>How the opener is started for an address that <see cref="Normalize"/> accepted: no shell, one argument.</summary>
    public static ProcessStartInfo StartInfo(string normalizedAddress)
    {
        var psi = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(normalizedAddress);
        return psi;
    }

    /// <summary>Opens the address (or only records it, see <see cref="StandInsModule.launchAddresses"/>); false when it was refused or the opener could not start.</summary>
    public static bool Open(string? address)
    {
        var normalized = Normalize(address, out var reason);
        if (normalized == null)
        {
            Log.Warning($"Not opening '{address}': {reason}");
            return false;
        }
        var services = Engine.Current.GetModule<StandInsModule>();
        services.openedAddresses.Add(normalized);
        if (!services.ShouldLaunch)
        {
            Log.Info($"Open address (recorded only): {normalized}");
            return true;
        }
        try
        {
            using var p = Process.Start(StartInfo(normalized));
            return p != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not start {Opener} for '{normalized}': {ex.Message}");
            return false;
        }
    }
}
