/*
 * Checks which of PublishManager's static calls open an address, and when. Reachability is set
 * through an override and opened addresses are recorded in w.services, so no browser starts. The
 * social and policy pages depend on the network and show the caution without it, while the store
 * pages open regardless. LibraryScene supplies the manager; without one the calls open nothing.
 */
namespace Quillworks.Tests;

/// <summary>The publisher's pages: opened (recorded headless) or, without a network, the internet caution.</summary>
public class PublishManagerTests
{
    /// <summary>
    /// Pairs each opener with a word its address must contain. The policy opener returns nothing,
    /// so it is wrapped to answer true, and the test skips the check for a false answer on that
    /// row.
    /// </summary>
    public static TheoryData<string, Func<bool>> SocialPages => new()
    {
        { "instagram", PublishManager.OpenInstagramPage },
        { "twitter", PublishManager.OpenTwitterPage },
        { "facebook", PublishManager.OpenFacebookPage },
        { "privacy", () => { PublishManager.OpenPolicyPage(); return true; } },
    };

    [Theory]
    [MemberData(nameof(SocialPages))]
    public void APageThatNeedsTheNetworkOpensWithOneAndShowsTheInternetCautionWithout(string page, Func<bool> open)
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        w.services.reachabilityOverride = NetworkReachability.NotReachable;
        bool answer = open();
        if (page != "privacy") Assert.False(answer);
        Assert.True(scene.internet.sceneObject.activeSelf);
        Assert.False(scene.internet.head!.sceneObject.activeSelf);
        Assert.Empty(w.services.openedAddresses);

        // The caution has to be closed before the second try, or the last check could not tell
        // whether opening the page showed it again.
        scene.internet.OnClickOkButton();
        w.services.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(open());
        // Assert.Single returns the only address, so this also proves that the failed first try
        // recorded nothing.
        Assert.Contains(page, Assert.Single(w.services.openedAddresses));
        Assert.False(scene.internet.sceneObject.activeSelf);
    }

    [Fact]
    public void TheStorePagesOpenWithoutANetworkCheck()
    {
        using var w = new TestWorld();
        new LibraryScene();
        w.services.reachabilityOverride = NetworkReachability.NotReachable;
        PublishManager.OpenProductPage();
        PublishManager.OpenDeveloperStore();
        Assert.Equal(new[] { LibraryScene.ProductPage, PublishManager.Instance!.developerStorePage }, w.services.openedAddresses);
        Assert.Equal(PublishManager.Instance.domain, PublishManager.Domain);
    }

    [Theory]
    [InlineData(2024, 11, 3, 14, true)]
    [InlineData(2024, 0, 3, 14, false)]   // no month 0
    [InlineData(2023, 2, 29, 0, false)]
    [InlineData(2024, 1, 1, 24, false)]
    public void TheReleaseDateIsMadeAtCreationAndABadOneIsReported(int year, int month, int day, int hour, bool valid)
    {
        using var w = new TestWorld();
        var o = new SceneObject("Publish");
        // The date is made on activation, so the fields have to be set while the object is
        // inactive.
        o.SetActive(false);
        var p = o.AddComponent<PublishManager>();
        (p.releaseYear, p.releaseMonth, p.releaseDay, p.releaseHour) = (year, month, day, hour);
        o.SetActive(true);
        Assert.Same(p, PublishManager.Instance);
        // A bad date leaves the default DateTime and logs an error; nothing is thrown.
        Assert.Equal(valid ? new DateTime(year, month, day, hour, 0, 0) : default, PublishManager.ReleaseDate);
        Assert.Equal(!valid, w.log.Contains("is not a date", LogLevel.Error));
    }

    /// <summary>
    /// No scene is built, so there is no instance. The opener then answers false, the store page
    /// call returns quietly and Domain is an empty string, not null.
    /// </summary>
    [Fact]
    public void WithoutAPublishManagerNothingOpens()
    {
        using var w = new TestWorld();
        Assert.False(PublishManager.OpenInstagramPage());
        PublishManager.OpenProductPage();
        Assert.Empty(w.services.openedAddresses);
        Assert.Equal("", PublishManager.Domain);
    }
}
