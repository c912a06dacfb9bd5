using Quillworks;
using Stillshot.Tests.Screens.Gold;
using static Stillshot.Tests.Screens.Rewards.RewardWorld;

namespace Stillshot.Tests.Screens.Settings;

/// <summary>The settings view: its three switches stored and acting at once, its closing, and the privacy page.</summary>
public class SettingsViewTests
{
    static readonly string[] Keys = { "NotSound", "NotBgsound", "NotVibration" };

    static ViewConfig Open(TestWorld w)
    {
        Click(w, Find<ButtonMenu>("SettingsButton"));
        var view = World.FindFirst<ViewConfig>()!;
        Assert.NotNull(view);
        return view;
    }

    static ConfigOption Option(ViewConfig view, string key) => view.options.Single(o => o.id == key);

    [Fact]
    public void AFirstOpeningReadsEverySwitchAsOnShowsItsMarkerAndStoresIt()
    {
        using var w = Start();
        foreach (var key in Keys) StoredSettings.DeleteKey(key);
        StoredSettings.DeleteKey(DeviceManager.UseVibrateKey);
        var view = Open(w);
        Assert.Equal(Keys.OrderBy(k => k), view.options.Select(o => o.id).OrderBy(k => k));
        Assert.IsType<ConfigBgsound>(Option(view, "NotBgsound"));
        Assert.IsType<ConfigVibrate>(Option(view, "NotVibration"));
        foreach (var option in view.options)
        {
            Assert.False(option.state);
            Assert.True(option.inverse && option.InverseIs() && option.m_on!.activeSelf);
            Assert.Equal((true, 0), (StoredSettings.HasKey(option.id), StoredSettings.GetInt(option.id)));
        }
        Assert.Equal(1, StoredSettings.GetInt(DeviceManager.UseVibrateKey));
        Assert.True(SoundSettings.IsSound() && SoundSettings.IsBgsound() && SoundSettings.IsVibration());
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 1)] // any nonzero value means off; a click turns it on (0), the next off (1)
    public void AClickTogglesTheSwitchAndStoresItAtOnceAndASecondClickTogglesItBack(int stored, int afterOne, int afterTwo)
    {
        using var w = Start();
        StoredSettings.SetInt("NotSound", stored);
        Assert.Equal(stored == 0, SoundSettings.IsSound());
        var view = Open(w);
        var option = Option(view, "NotSound");
        Assert.Equal(stored != 0, option.state);
        Assert.Equal(stored == 0, option.m_on!.activeSelf);
        Click(w, option);
        Assert.Equal((afterOne, afterOne == 0), (StoredSettings.GetInt("NotSound"), option.m_on.activeSelf));
        Click(w, option);
        Assert.Equal((afterTwo, afterTwo == 0), (StoredSettings.GetInt("NotSound"), option.m_on.activeSelf));
    }

    [Fact]
    public void TheVibrationSwitchAlsoSetsTheDeviceManagersOwnSwitch()
    {
        using var w = Start();
        var option = Option(Open(w), "NotVibration");
        Click(w, option);
        Assert.Equal((1, 0), (StoredSettings.GetInt("NotVibration"), StoredSettings.GetInt(DeviceManager.UseVibrateKey)));
        Click(w, option);
        Assert.Equal((0, 1), (StoredSettings.GetInt("NotVibration"), StoredSettings.GetInt(DeviceManager.UseVibrateKey)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeOrTheRightMouseButtonClosesTheViewAndItsGoingStoresEverySwitch(bool escape)
    {
        using var w = Start();
        var view = Open(w);
        Click(w, Option(view, "NotBgsound"));
        // behind the view's back: its closing stores what the options show
        StoredSettings.SetInt("NotBgsound", 0);
        StoredSettings.SetInt(DeviceManager.UseVibrateKey, 0);
        if (escape) w.host.Script(0, InputEventKind.KeyPress, key: Key.Escape);
        else
        {
            var corner = new System.Numerics.Vector2(30f, 30f);
            w.host.Script(0, InputEventKind.PointerDown, corner, button: 1);
            w.host.Script(1, InputEventKind.PointerUp, corner, button: 1);
        }
        w.Step(4);
        Assert.False(view);
        Assert.Equal((1, 1), (StoredSettings.GetInt("NotBgsound"), StoredSettings.GetInt(DeviceManager.UseVibrateKey)));
        Assert.False(SoundSettings.IsBgsound());
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void SwitchingSoundOffSilencesEveryClickAndShotAtOnceAndVibrationOffStopsTheShotsVibration()
    {
        using var w = Start();
        var view = Open(w);
        int clicks = Plays("button_click");
        Click(w, Option(view, "NotSound"));   // this click still sounds: the switch is read before it turns
        Click(w, Option(view, "NotVibration")); // silent
        Assert.Equal(clicks + 1, Plays("button_click"));
        Click(w, Find<ButtonClose>("ButtonClose"));
        w.Step();

        // a shot of the stage: press the shoot button, hold, let go
        var shoot = World.FindFirst<ButtonShoot>()!;
        var point = GoldWorld.ScreenPoint(shoot.Transform()!);
        w.host.Script(0, InputEventKind.PointerDown, point);
        w.Step(14);
        w.host.Script(0, InputEventKind.PointerUp, point);
        w.Step(3);
        Assert.True(StageBehaviour.Get()!.IsPlay());
        Assert.True(w.engine.GetModule<StandInsModule>().vibrations.Count == 0, "no vibration with the switch off");
        Assert.Equal((0, clicks + 1), (Plays("rifle_shot"), Plays("button_click")));
        Assert.True(ScopeShootingAction.Get()!.enabled, "the shot was fired (the rifle kicks)");
    }

    public static TheoryData<string?, string?> Hosts => new()
    {
        { "quillworks.example", "https://quillworks.example/privacy/" },
        { "https://quillworks.example", "https://quillworks.example/privacy/" },
        { " https://quillworks.example/ ", "https://quillworks.example/privacy/" },
        { "http://192.0.2.7:8080", "http://192.0.2.7:8080/privacy/" },
        { null, null },
        { "", null },
        { "   ", null },
        { "ftp://quillworks.example", null },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "https://quillworks.example/elsewhere", null },
        { "https://user:secret@quillworks.example", null },
        { "quillworks.example?next=evil", null },
        { "quillworks.example#frag", null },
        { "quillworks.example; rm -rf ~", null },
        { "quillworks.example\n--new-window", null },
        { "https://", null },
    };

    [Theory, MemberData(nameof(Hosts))]
    public void ThePrivacyPageIsOnlyTheHostsPrivacyPathOverHttpOrHttps(string? host, string? address)
    {
        Assert.Equal(address, ButtonSetting.PrivacyAddress(host, out var reason));
        Assert.Equal(address == null, reason.Length > 0);
    }

    [Fact]
    public void ThePrivacyButtonOpensTheConfiguredHostsPageThroughTheAddressOpenerAndNothingWithoutAHost()
    {
        using var w = Start();
        var opened = w.engine.GetModule<StandInsModule>().openedAddresses;
        var view = Open(w);
        var privacy = Find<ButtonSetting>("ButtonPrivacy");
        Assert.Same(view, privacy.view);
        Click(w, privacy);
        Assert.Equal(new[] { Stillshot.Content.StillshotContent.PrivacyHost + "/privacy/" }, opened);

        GameSettings.Get()!.privacyHost = "";
        Click(w, privacy);
        Assert.Single(opened);
        Assert.Contains(Warnings(w), e => e.message.Contains("no privacy host is configured"));
        GameSettings.Get()!.privacyHost = "evil.example/phish?x=1";
        Click(w, privacy);
        Assert.Single(opened);
    }
}
