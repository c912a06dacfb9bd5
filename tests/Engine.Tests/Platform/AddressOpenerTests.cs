using Kestrel.StandIns;
namespace Kestrel.Tests.Platform;

public class AddressOpenerTests
{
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
        Assert.Equal(new[] { normalized }, psi.ArgumentList);
        Assert.Contains("&c=$(touch", normalized);   // passed through untouched, never interpreted
    }
}
