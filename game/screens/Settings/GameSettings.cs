using Kestrel;

namespace Stillshot;

/// <summary>
/// The game's own settings, on the application object: values the content sets, such as the host
/// of the privacy-policy page. Read through the class-wide accessors; every accessor answers an
/// empty value when there is no settings component.
/// </summary>
public class GameSettings : FrameworkBehaviour
{
    static readonly CurrentInstance<GameSettings> current = new();

    /// <summary>The host of the privacy-policy page ("example.com" or "https://example.com"); empty for none.</summary>
    public string privacyHost = "";

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct() => current.Release(this);

    public static GameSettings? Get() => current.Live;

    /// <summary>The configured privacy host; empty without a settings component.</summary>
    public static string PrivacyHost()
    {
        var settings = Get();
        return settings != null ? settings.privacyHost ?? "" : "";
    }
}
