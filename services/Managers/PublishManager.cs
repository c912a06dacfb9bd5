using Kestrel;

namespace Quillworks;

/// <summary>
/// A game's publishing settings: its release date, the maker's content server with its folders,
/// and the store and web pages the game links to. It opens those pages for the library's screens.
/// Every address is a setting of this component (none is a secret); pages open in the system's
/// browser, store or mail program (headless runs only record them).
/// </summary>
public class PublishManager : Behaviour
{
    static PublishManager? instance;

    /// <summary>The registered publish manager; empty when none.</summary>
    public static PublishManager? Instance => Singleton.Live(instance);

    public int releaseYear = 2025;
    public int releaseMonth = 1;
    public int releaseDay = 1;
    public int releaseHour;

    /// <summary>The release date and hour, made at creation (minutes and seconds 0).</summary>
    [NotCopied] public DateTime releaseDate;

    /// <summary>Base address of the maker's content server.</summary>
    public string domain = "https://quillworks.example/";
    /// <summary>Folder on the content server that holds the data files.</summary>
    public string controllerFolder = "controller/";
    /// <summary>The game's own folder on the server (offered; the library does not use it).</summary>
    public string gameFolder = "";

    /// <summary>The game's store page on Android and on iOS.</summary>
    public string androidProductPage = "";
    public string iosProductPage = "";

    /// <summary>The maker's pages.</summary>
    public string developerStorePage = "https://quillworks.example/games";
    public string instagramPage = "https://quillworks.example/social/instagram";
    public string twitterPage = "https://quillworks.example/social/twitter";
    public string facebookPage = "https://quillworks.example/social/facebook";
    public string policyPage = "https://quillworks.example/privacy";

    public static string Domain => Instance ? instance!.domain : "";
    public static string ControllerFolder => Instance ? instance!.controllerFolder : "";
    public static string GameFolder => Instance ? instance!.gameFolder : "";
    public static DateTime ReleaseDate => Instance ? instance!.releaseDate : default;

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        try
        {
            releaseDate = new DateTime(releaseYear, releaseMonth, releaseDay, releaseHour, 0, 0);
        }
        catch (ArgumentOutOfRangeException)
        {
            releaseDate = default;
            Log.Error($"The release date {releaseYear}-{releaseMonth}-{releaseDay} {releaseHour}:00 is not a date", this);
        }
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    /// <summary>Opens the game's store page (no network check).</summary>
    public static void OpenProductPage()
    {
        if (Instance) Open(instance!.androidProductPage);
    }

    /// <summary>Opens the maker's page in the store (no network check).</summary>
    public static void OpenDeveloperStore()
    {
        if (Instance) Open(instance!.developerStorePage);
    }

    /// <summary>With a network: opens the maker's page there and answers whether it opened; without: shows the internet caution screen and answers false.</summary>
    public static bool OpenInstagramPage() => OpenSocial(p => p.instagramPage);
    public static bool OpenTwitterPage() => OpenSocial(p => p.twitterPage);
    public static bool OpenFacebookPage() => OpenSocial(p => p.facebookPage);

    /// <summary>With a network opens the privacy-policy page, otherwise shows the internet caution screen.</summary>
    public static void OpenPolicyPage() => OpenSocial(p => p.policyPage);

    static bool OpenSocial(Func<PublishManager, string> page)
    {
        if (!Instance) return false;
        if (!DeviceManager.InternetEnabled)
        {
            CommonUI.ShowInternetCautionScreen();
            return false;
        }
        return Open(page(instance!));
    }

    static bool Open(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Warning("No page address is set");
            return false;
        }
        return Application.OpenURL(address);
    }
}

/// <summary>Reserved for notifications: it has no settings and does nothing.</summary>
public class NotificationManager : Behaviour
{
}
