using System.Collections;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The advertisement facade. A concrete back-end derives from it, implements the eight network
/// operations against its advertisement network and raises the three class-wide flags when an
/// advertisement closed or was watched to its end. The facade owns the waiting: it polls the flags
/// once a frame in routines that run on the back-end's component and calls the game's callbacks
/// in a fixed order (close first, then the reward). With no back-end registered every show goes on
/// as if the advertisement had been shown and closed, and the banner operations do nothing.
/// </summary>
public abstract class AdManager : Behaviour
{
    static AdManager? instance;

    /// <summary>The registered back-end; empty when the scene has none.</summary>
    public static AdManager? Instance => Singleton.Live(instance);

    /// <summary>When set, the facade writes its flow to the log.</summary>
    public bool showFlow;

    /// <summary>Raised by the back-end when the interstitial closed.</summary>
    public static bool CloseInterstitialAd;

    /// <summary>Raised by the back-end when the rewarded advertisement was watched to its end (the reward is earned).</summary>
    public static bool FinishRewardedAd;

    /// <summary>Raised by the back-end when the rewarded advertisement closed.</summary>
    public static bool CloseRewardedAd;

    /// <summary>The running rewarded-close wait (on the back-end), replaced when a new one starts.</summary>
    static Routine? checkRewardedAdCloseRoutine;

    public override void OnCreate() => Singleton.Register(ref instance, this);

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    // ---------------- what a back-end implements ----------------

    /// <summary>Whether an interstitial is ready to show.</summary>
    protected abstract bool IsInterstitialAdLoaded();

    /// <summary>Shows the ready interstitial; raises <see cref="CloseInterstitialAd"/> when it closes.</summary>
    protected abstract void ShowInterstitialAd();

    /// <summary>Whether a rewarded advertisement is ready.</summary>
    protected abstract bool IsRewardedAdLoaded();

    /// <summary>Shows it; raises <see cref="FinishRewardedAd"/> when the reward is earned and <see cref="CloseRewardedAd"/> when it closes (finish no later than close).</summary>
    protected abstract void ShowRewardedAd();

    /// <summary>Requests a banner from the network.</summary>
    protected abstract void LoadBannerAdDetail();

    /// <summary>Whether a banner is ready.</summary>
    protected abstract bool IsBannerAdLoaded();

    /// <summary>Shows the banner.</summary>
    protected abstract void ShowBannerAdDetail();

    /// <summary>Hides the banner.</summary>
    protected abstract void HideBannerAdDetail();

    // ---------------- the game's operations ----------------

    /// <summary>
    /// Shows an interstitial and runs <paramref name="closeAction"/> once it has closed. With no
    /// back-end or no interstitial ready the close action runs at once, in the caller's frame.
    /// </summary>
    public static void ShowInterstitialAd(Action? closeAction)
    {
        PrintLog("ShowInterstitialAd A");
        var ads = Instance;
        if (!EngineObject.IsAlive(ads) || !ads.IsInterstitialAdLoaded())
        {
            closeAction?.Invoke();
            return;
        }
        PrintLog("ShowInterstitialAd B");
        CloseInterstitialAd = false;
        ads.ShowInterstitialAd();
        ads.StartRoutine(CheckInterstitialAdFinishRoutine(closeAction));
    }

    static IEnumerator CheckInterstitialAdFinishRoutine(Action? closeAction)
    {
        while (!CloseInterstitialAd) yield return null;
        PrintLog("CheckInterstitialAdFinishRoutine");
        closeAction?.Invoke();
    }

    /// <summary>
    /// Shows a rewarded advertisement. When it closes, <paramref name="closeAction"/> runs, and
    /// right after it, in the same frame, <paramref name="finishAction"/> when it was watched to its
    /// end. With no back-end or nothing ready only the close action runs, at once: no reward. A wait
    /// still running from an earlier rewarded advertisement is stopped and never calls back.
    /// </summary>
    public static void ShowRewardedAd(Action? finishAction, Action? closeAction)
    {
        PrintLog("ShowRewardedAd A");
        var ads = Instance;
        if (!EngineObject.IsAlive(ads) || !ads.IsRewardedAdLoaded())
        {
            closeAction?.Invoke();
            return;
        }
        PrintLog("ShowRewardedAd B");
        CloseRewardedAd = false;
        FinishRewardedAd = false;
        ads.ShowRewardedAd();
        ads.SafeStartRoutine(ref checkRewardedAdCloseRoutine, CheckRewardedAdCloseRoutine(finishAction, closeAction));
    }

    static IEnumerator CheckRewardedAdCloseRoutine(Action? finishAction, Action? closeAction)
    {
        while (!CloseRewardedAd) yield return null;
        PrintLog("CheckRewardedAdCloseRoutine A");
        closeAction?.Invoke();
        if (!FinishRewardedAd) yield break;
        PrintLog("CheckRewardedAdCloseRoutine B");
        finishAction?.Invoke();
    }

    /// <summary>Does nothing: a back-end asks for its banner when it is asked to show one.</summary>
    public static void LoadBannerAd() { }

    /// <summary>Shows the banner as soon as the back-end has one (asking once a second); without a back-end nothing happens.</summary>
    public static void ShowBannerAd()
    {
        var ads = Instance;
        if (!EngineObject.IsAlive(ads)) return;
        PrintLog("ShowBannerAd");
        ads.StartRoutine(ShowBannerAdRoutine(ads));
    }

    static IEnumerator ShowBannerAdRoutine(AdManager ads)
    {
        while (!ads.IsBannerAdLoaded()) yield return TimeExtensions.WaitSeconds(1f);
        PrintLog("ShowBannerAdRoutine");
        ads.ShowBannerAdDetail();
    }

    /// <summary>Hides the banner; without a back-end nothing happens.</summary>
    public static void HideBannerAd()
    {
        var ads = Instance;
        if (EngineObject.IsAlive(ads)) ads.HideBannerAdDetail();
    }

    /// <summary>Writes a flow message to the log when the registered back-end's <see cref="showFlow"/> is set.</summary>
    public static void PrintLog(string message)
    {
        var ads = Instance;
        if (EngineObject.IsAlive(ads) && ads.showFlow) Log.Info(message, ads);
    }
}
