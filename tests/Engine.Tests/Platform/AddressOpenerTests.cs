/*
 * Checks which addresses Application.OpenURL and AddressOpener accept, in what form they are
 * recorded, and how the process that would open them is described. The tests read
 * StandInsModule.openedAddresses and the captured log after each call. One test builds its own
 * engine on a platform that reports a display, to show that addresses are only recorded there too.
 * The last test inspects the start info without starting it.
 */
using Kestrel.StandIns;
namespace Kestrel.Tests.Platform;

public class AddressOpenerTests
{
    /// <summary>
    /// The recorded form is the normalized one: a bare host gains its closing slash, and a raw
    /// space becomes %20 while an existing %20 stays as it is, not escaped twice.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/store?id=game", "https://example.org/store?id=game")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("mailto:help@example.org?subject=Stillshot Issue&body=a%20b", "mailto:help@example.org?subject=Stillshot%20Issue&body=a%20b")]
    public void HttpHttpsAndMailtoAddressesAreRecordedInHeadlessRuns(string address, string recorded)
    {
        using var w = new TestWorld();
        Assert.True(Application.OpenURL(address));
        Assert.Equal(new[] { recorded }, w.engine.GetModule<StandInsModule>().openedAddresses);
    }

    /// <summary>A platform that says it draws to a display, as the window does under Xvfb.</summary>
    sealed class DisplayPlatform : IPlatform
    {
        readonly HeadlessPlatform inner = new();
        public int screenWidth => inner.screenWidth;
        public int screenHeight => inner.screenHeight;
        public float dpi => 0;
        public double realtime => inner.realtime;
        public bool hasDisplay => true;
        public void PollEvents(PlatformEvents events) => inner.PollEvents(events);
        public void SampleInput(InputState input, int frame) => inner.SampleInput(input, frame);
        /// <summary>
        /// Drawing and presenting do nothing, so the engine can believe in a display without a
        /// window.
        /// </summary>
        public void DrawFrame(Engine engine) { }
        public void PresentFrame(Engine engine) { }
        public void Shutdown() { }
    }

    [Fact]
    public void RunsWithADisplayOnlyRecordAndLogAddressesUnlessThePersonsOwnRunAsks()
    {
        using var log = new LogCapture();
        var scratch = Path.Combine(Path.GetTempPath(), "kestrel-headless");
        using var engine = Engine.Create(new EngineOptions { platform = new DisplayPlatform(), dataPath = Path.Combine(scratch, "data"), temporaryCachePath = Path.Combine(scratch, "cache") });
        var services = engine.GetModule<StandInsModule>();
        Assert.True(Application.OpenURL("https://example.org/page"));
        Assert.Equal(new[] { "https://example.org/page" }, services.openedAddresses);
        Assert.True(log.Contains("Open address (recorded only): https://example.org/page", LogLevel.Info));
        // The first call ran with the setting as the engine left it; this one sets it to false
        // outright. Both must end in the same log line, hence the count of 2 below.
        services.launchAddresses = false;
        Assert.True(Application.OpenURL("https://example.org/other"));
        Assert.Equal(2, log.entries.Count(e => e.message.StartsWith("Open address (recorded only)")));
    }

    /// <summary>
    /// A permitted scheme is not enough: "mailto:" has no recipient and the last https case holds a
    /// line break. An address without a scheme is refused as well, not completed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("market://details?id=x")]
    [InlineData("example.org/page")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("mailto:")]
    [InlineData("https://example.org/\nrm -rf ~")]
    public void OtherAddressesAreRefusedAndNothingIsStarted(string address)
    {
        using var w = new TestWorld();
        Assert.False(AddressOpener.Open(address));
        Assert.Empty(w.engine.GetModule<StandInsModule>().openedAddresses);
        Assert.Contains(w.log.entries, e => e.level == LogLevel.Warning && e.message.StartsWith("Not opening"));
    }

    [Fact]
    public void TheOpenerGetsTheAddressAsItsOnlyArgumentWithoutAShell()
    {
        const string address = "https://example.org/a?b=1&c=$(touch /tmp/x);d='e'|f";
        var normalized = AddressOpener.Normalize(address, out _)!;
        var psi = AddressOpener.StartInfo(normalized);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("", psi.Arguments);
        // ProcessStartInfo passes each list entry as one argument, so spaces and quotes in the
        // address cannot split it. Arguments must stay empty, because Process.Start refuses a
        // start info that fills both.
        Assert.Equal(new[] { normalized }, psi.ArgumentList);
        Assert.Contains("&c=$(touch", normalized);   // passed through untouched, never interpreted
    }
}
