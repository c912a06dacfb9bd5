/*
 * Tests the static advertisement calls of AdManager against a scripted network derived from it. A
 * static show asks the network instance whether an advertisement is ready, has it shown, and then
 * waits over frames for the static close and finish flags, which FakeAdNetwork.OnFrame raises. The
 * waits end in the game's callbacks, which Calls records with their frames. After one Step a show
 * falls in frame 1 and, with closeAfter at 3, closes in frame 4.
 */
namespace Quillworks.Tests;

/// <summary>
/// A stand-in advertisement network: what is ready is set by the test, and a shown advertisement
/// raises the facade's flags a set number of frames later (-1: never).
/// </summary>
public sealed class FakeAdNetwork : AdManager
{
    public bool interstitialReady = true, rewardedReady = true;
    public int closeAfter = 3, finishAfter = 2, bannerReadyAfterAsks;
    public readonly List<string> calls = new();
    /// <summary>
    /// The frame of the show still in progress, or -1 for none; a second show overwrites the first.
    /// </summary>
    int interstitialShown = -1, rewardedShown = -1;

    protected override bool IsInterstitialAdLoaded() { calls.Add("IsInterstitialAdLoaded"); return interstitialReady; }
    protected override void ShowInterstitialAd() { calls.Add("ShowInterstitialAd"); interstitialShown = Time.frameCount; }
    protected override bool IsRewardedAdLoaded() { calls.Add("IsRewardedAdLoaded"); return rewardedReady; }
    protected override void ShowRewardedAd() { calls.Add("ShowRewardedAd"); rewardedShown = Time.frameCount; }
    protected override void LoadBannerAdDetail() => calls.Add("LoadBannerAdDetail");
    /// <summary>
    /// Counts down one per ask and answers yes from 0 on: with 2 the first two asks fail and the
    /// third succeeds, with the default 0 the first one does.
    /// </summary>
    protected override bool IsBannerAdLoaded() { calls.Add("IsBannerAdLoaded"); return bannerReadyAfterAsks-- <= 0; }
    protected override void ShowBannerAdDetail() => calls.Add("ShowBannerAdDetail");
    protected override void HideBannerAdDetail() => calls.Add("HideBannerAdDetail");

    public override void OnFrame()
    {
        int now = Time.frameCount;
        // An exact match, so a delay of -1 is never met, as the difference cannot be negative.
        if (interstitialShown >= 0 && now - interstitialShown == closeAfter)
        {
            CloseInterstitialAd = true;
            interstitialShown = -1;
        }
        if (rewardedShown < 0) return;
        // The finish flag comes before the close check, so equal delays raise both flags in one
        // frame. A finish later than the close would not be raised, since closing resets the show.
        if (now - rewardedShown == finishAfter) FinishRewardedAd = true;
        if (now - rewardedShown != closeAfter) return;
        CloseRewardedAd = true;
        rewardedShown = -1;
    }
}

public class AdManagerTests
{
    /// <summary>What the game's callbacks saw, with the frame each ran in.</summary>
    sealed class Calls
    {
        public readonly List<(string what, int frame)> list = new();
        public Action Close => () => list.Add(("close", Time.frameCount));
        public Action Finish => () => list.Add(("finish", Time.frameCount));
    }

    static FakeAdNetwork Network(bool showFlow = false)
    {
        var o = new SceneObject("Ads");
        // Switched off while the component is added, so that showFlow has its value before the
        // component becomes active.
        o.SetActive(false);
        var ads = o.AddComponent<FakeAdNetwork>();
        ads.showFlow = showFlow;
        o.SetActive(true);
        return ads;
    }

    [Fact]
    public void WithoutANetworkEveryShowClosesAtOnceWithoutARewardAndTheBannerCallsDoNothing()
    {
        using var w = new TestWorld();
        w.Step();
        var calls = new Calls();
        AdManager.ShowInterstitialAd(calls.Close);
        AdManager.ShowRewardedAd(calls.Finish, calls.Close);
        AdManager.ShowInterstitialAd(null);
        AdManager.ShowRewardedAd(null, null);
        // Both entries are closes in the frame of the call; the two shows with null callbacks add
        // nothing and must not throw.
        Assert.Equal(new[] { ("close", 1), ("close", 1) }, calls.list);
        AdManager.LoadBannerAd();
        AdManager.ShowBannerAd();
        AdManager.HideBannerAd(); // nothing to hide and nothing breaks
        w.Step(3);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AnInterstitialCallsBackInTheFrameTheNetworkReportsItClosed()
    {
        using var w = new TestWorld();
        var ads = Network();
        w.Step();
        var calls = new Calls();
        AdManager.CloseInterstitialAd = true; // left over from an earlier one: cleared by the show
        AdManager.ShowInterstitialAd(calls.Close);
        Assert.Equal(new[] { "IsInterstitialAdLoaded", "ShowInterstitialAd" }, ads.calls);
        w.Step(2);
        Assert.Empty(calls.list);
        w.Step();
        Assert.Equal(new[] { ("close", 4) }, calls.list);
        w.Step(5);
        Assert.Single(calls.list);

        // nothing ready: the game goes on at once and nothing is shown
        ads.interstitialReady = false;
        ads.calls.Clear();
        AdManager.ShowInterstitialAd(calls.Close);
        Assert.Equal(("close", w.Frame), calls.list[^1]);
        Assert.DoesNotContain("ShowInterstitialAd", ads.calls);
    }

    public static TheoryData<int, bool, bool> RewardedCases => new()
    {
        // finish after, rewarded ready, the reward comes
        { 2, true, true },   // watched to the end: close first, then the reward, in the same frame
        { 3, true, true },   // finished in the frame it closed
        { -1, true, false }, // closed early: no reward
        { 2, false, false }, // nothing ready: closed at once, no reward
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void ARewardedAdvertisementClosesBeforeItRewards(int finishAfter, bool ready, bool rewarded)
    {
        using var w = new TestWorld();
        var ads = Network();
        ads.finishAfter = finishAfter;
        ads.rewardedReady = ready;
        w.Step();
        var calls = new Calls();
        AdManager.ShowRewardedAd(calls.Finish, calls.Close);
        w.Step(6);
        // Frame 1 plus closeAfter 3 gives 4. With nothing ready the callback runs inside the call,
        // still in frame 1. In the first row the finish flag is up from frame 3, yet the reward is
        // held back until the close.
        int closedIn = ready ? 4 : 1;
        var expected = new List<(string, int)> { ("close", closedIn) };
        if (rewarded) expected.Add(("finish", closedIn));
        Assert.Equal(expected, calls.list);
        if (ready) Assert.Equal(rewarded, AdManager.FinishRewardedAd); // the flags keep their value until the next show clears them
    }

    [Fact]
    public void ASecondRewardedAdvertisementStopsTheFirstWaitWhoseCallbacksNeverRun()
    {
        using var w = new TestWorld();
        var ads = Network();
        w.Step();
        var first = new Calls();
        var second = new Calls();
        AdManager.ShowRewardedAd(first.Finish, first.Close);
        w.Step();
        // Shown in frame 2, so the fake's count restarts there: finish is raised in frame 4 and
        // close in frame 5. The first show would have closed in frame 4.
        AdManager.ShowRewardedAd(second.Finish, second.Close);
        w.Step(10);
        Assert.Empty(first.list);
        Assert.Equal(new[] { ("close", 5), ("finish", 5) }, second.list);
    }

    [Fact]
    public void AWaitEndsWithoutCallingBackWhenTheNetworkGoesAway()
    {
        using var w = new TestWorld();
        var ads = Network();
        w.Step();
        var calls = new Calls();
        AdManager.ShowInterstitialAd(calls.Close);
        AdManager.ShowRewardedAd(calls.Finish, calls.Close);
        ads.sceneObject.SetActive(false);
        // Raised by hand, since a switched-off network does not raise them itself. A wait that was
        // still alive would see its flag and call back in the steps that follow.
        AdManager.CloseInterstitialAd = AdManager.CloseRewardedAd = AdManager.FinishRewardedAd = true;
        w.Step(3);
        Assert.Empty(calls.list);
    }

    [Fact]
    public void TheBannerIsAskedForOnceASecondUntilItIsReadyThenShownAndHiddenOnRequest()
    {
        using var w = new TestWorld();
        var ads = Network();
        ads.bannerReadyAfterAsks = 2;
        w.Step();
        AdManager.ShowBannerAd();
        Assert.Equal(new[] { "IsBannerAdLoaded" }, ads.calls);
        // The first ask comes inside the call. At 60 frames a second the next is due about 60
        // frames later, so 59 steps are still too few and two more are enough. The third ask
        // succeeds, and the banner is shown right after it.
        w.Step(59);
        Assert.Single(ads.calls);
        w.Step(2);
        Assert.Equal(2, ads.calls.Count(c => c == "IsBannerAdLoaded"));
        w.Step(60);
        Assert.Equal(new[] { "IsBannerAdLoaded", "IsBannerAdLoaded", "IsBannerAdLoaded", "ShowBannerAdDetail" }, ads.calls);
        AdManager.HideBannerAd();
        Assert.Equal("HideBannerAdDetail", ads.calls[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFlowGoesToTheLogOnlyWhenTheNetworkAsksForIt(bool showFlow)
    {
        using var w = new TestWorld();
        Network(showFlow);
        w.Step();
        AdManager.ShowInterstitialAd(null);
        AdManager.ShowRewardedAd(null, null);
        AdManager.ShowBannerAd();
        w.Step(6);
        // Keeps just the flow lines, picked by how they begin. The comparison also fixes their
        // order: the lines of the three calls come before those of the waits.
        var flow = w.log.entries.Select(e => e.message).Where(m => m.StartsWith("Show") || m.StartsWith("Check")).ToArray();
        var expected = new[]
        {
            "ShowInterstitialAd A", "ShowInterstitialAd B", "ShowRewardedAd A", "ShowRewardedAd B", "ShowBannerAd", "ShowBannerAdRoutine",
            "CheckInterstitialAdFinishRoutine", "CheckRewardedAdCloseRoutine A", "CheckRewardedAdCloseRoutine B",
        };
        Assert.Equal(showFlow ? expected : Array.Empty<string>(), flow);
    }
}
