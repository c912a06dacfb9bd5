using Kestrel;
using Quillworks;

namespace Stillshot;

/// <summary>
/// One on/off option of the settings view: a button over a stored switch under <see cref="id"/>
/// (the object's name when empty), where a nonzero value means off. <see cref="state"/> is the
/// stored value as a bool; the marker <see cref="m_on"/> shows while the option is on as the player
/// sees it (<see cref="state"/> XOR <see cref="inverse"/>). A click toggles it and stores it at once.
/// </summary>
public class ConfigOption : ButtonBehaviour
{
    /// <summary>The stored key of the switch.</summary>
    public string id = "";
    /// <summary>The marker shown while the option is on as the player sees it.</summary>
    public SceneObject? m_on;
    /// <summary>The stored switch: true while the stored integer is nonzero.</summary>
    public bool state = true;
    /// <summary>The marker shows while <see cref="state"/> is false.</summary>
    public bool inverse;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (!CUtility.IsText(id)) id = sceneObject.name;
        if (!CUtility.IsText(id)) return;
        state = CUtility.ToBool(StoredSettings.GetInt(id));
        Apply();
    }

    public override bool Click()
    {
        state = !state;
        Apply();
        return true;
    }

    /// <summary>Shows or hides the marker and stores the switch.</summary>
    public virtual void Apply()
    {
        if (InverseIs()) CUtility.Active(m_on);
        else CUtility.Inactive(m_on);
        if (CUtility.IsText(id)) StoredSettings.SetInt(id, CUtility.ToInt(state));
    }

    /// <summary>True while the marker shows.</summary>
    public bool InverseIs() => state ^ inverse;
}

/// <summary>The background-sound option: stored only (the game plays no background music).</summary>
public class ConfigBgsound : ConfigOption
{
}

/// <summary>The vibration option: also sets the device manager's own vibration switch.</summary>
public class ConfigVibrate : ConfigOption
{
    public override void Apply()
    {
        base.Apply();
        DeviceManager.UseVibrate = SoundSettings.IsVibration();
    }
}

/// <summary>
/// The settings view (template "Settings"): its options, gathered at creation, and the privacy
/// button. Releasing Escape (the back key) or the right mouse button closes it; whenever it goes,
/// every option's switch is stored again and the device manager's vibration switch refreshed.
/// </summary>
public class ViewConfig : ViewBehaviour
{
    public const string TemplatePath = "Settings";

    [NotCopied] public readonly List<ConfigOption> options = new();

    protected override void OnSetUp()
    {
        base.OnSetUp();
        GetComponentsInChildren(false, options);
    }

    public override void OnFrame()
    {
        if (Input.GetKeyUp(Key.Escape) || Input.GetMouseButtonUp(1)) EngineObject.Destroy(sceneObject);
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        Save();
    }

    /// <summary>Stores every option's switch and sets the device manager's vibration switch from the stored one.</summary>
    public void Save()
    {
        foreach (var option in options)
            if (EngineObject.IsAlive(option) && CUtility.IsText(option.id)) StoredSettings.SetInt(option.id, CUtility.ToInt(option.state));
        DeviceManager.UseVibrate = SoundSettings.IsVibration();
    }
}

/// <summary>
/// The settings view's privacy button: opens the privacy-policy page, the configured host's
/// "/privacy/", in the system's browser through the engine's address opener. Only an http or
/// https host is accepted; with none configured nothing opens and a warning says so.
/// </summary>
public class ButtonSetting : ButtonBehaviour
{
    /// <summary>The path of the privacy-policy page on the host.</summary>
    public const string PrivacyPath = "/privacy/";

    /// <summary>The settings view on the button or its nearest ancestor with one; empty when none.</summary>
    [NotCopied] public ViewConfig? view;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var found = GetComponentInParent<ViewConfig>();
        view = EngineObject.IsAlive(found) ? found : null;
    }

    public override bool Click()
    {
        var address = PrivacyAddress(GameSettings.PrivacyHost(), out var reason);
        if (address == null) Log.Warning($"Privacy page: {reason}; nothing is opened", this);
        else AddressOpener.Open(address);
        return true;
    }

    /// <summary>
    /// The privacy page's address on <paramref name="host"/> ("example.com" or "https://example.com",
    /// an optional port): its scheme and authority followed by "/privacy/". Null, with the reason,
    /// for an empty host, another scheme, or a host with a user, a path, a query or a fragment.
    /// </summary>
    public static string? PrivacyAddress(string? host, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(host)) { reason = "no privacy host is configured"; return null; }
        string text = host.Trim();
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = $"the privacy host '{host}' holds spaces or control characters"; return null; }
        if (!text.Contains("://", StringComparison.Ordinal)) text = "https://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) { reason = $"the privacy host '{host}' is not a web address"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) { reason = $"the privacy host '{host}' is not http or https"; return null; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = $"the privacy host '{host}' names no host"; return null; }
        if (uri.UserInfo.Length > 0 || (uri.AbsolutePath != "/" && uri.AbsolutePath.Length > 0) || uri.Query.Length > 0 || uri.Fragment.Length > 0
            || text.EndsWith('?') || text.EndsWith('#'))
        {
            reason = $"the privacy host '{host}' must be a host alone (no user, path, query or fragment)";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority) + PrivacyPath;
    }
}
