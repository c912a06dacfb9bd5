/*
 * A full start without a network shows that the house advertisements neither raise errors nor hold
 * the game up. The test blocks the network, runs to the first playable stage, then places the
 * advertisement panel on the play canvas and watches it stay on its loading card.
 */
using Kestrel.UI;
using Quillworks;
using Stillshot.Content;

namespace Stillshot.Tests.Startup;

/// <summary>The house advertisements in the game: with no network they wait and cost nothing.</summary>
public class HouseAdStartupTests
{
    [Fact]
    public void WithoutANetworkTheHouseAdsWaitHarmlesslyAndTheirPanelShowsItsLoadingCard()
    {
        using var w = new TestWorld(StillshotContent.Create());
        var services = w.engine.GetModule<StandInsModule>();
        // This has to be set before the first scene opens, or the managers could see a network
        // while starting.
        services.reachabilityOverride = NetworkReachability.NotReachable;
        w.host.StartAt(0);
        Assert.True(w.host.RunUntil(() => GameBehaviour.currentStageScene.isLoaded && CPointer.bEnable, 120));

        var manager = GameManager.Instance!.sceneObject;
        Assert.Same(manager, HouseAdManager.Instance!.sceneObject);
        Assert.Same(manager, DataManager.Instance!.sceneObject);
        Assert.StartsWith(PublishManager.Domain.TrimEnd('/'), HouseAdManager.ServerAddress(HouseAdManager.Instance.nativeVersionTextFile));

        // the panel of the content, put on the play canvas: the loading card until the data come
        var template = Resources.Load<SceneObject>(StillshotContent.HouseAdNativeTemplate)!;
        // The play canvas is there only once the start has run through, hence the wait above.
        var canvas = CTransformUtility.GetCanvas()!.sceneObject;
        var panel = EngineObject.Instantiate(template, canvas.transform).GetComponent<HouseAdNative>()!;
        // 300 frames are five seconds at 60 frames a second, time for a request or a late error to
        // show up.
        w.Step(300);
        Assert.True(panel.loadingImage!.activeInHierarchy);
        Assert.False(panel.ad!.activeSelf);
        Assert.False(HouseAdManager.LoadedNativeData);
        Assert.Equal(0, w.engine.GetModule<WebRequestModule>().pendingCount);
        // A click with no data loaded must not open an address.
        panel.OnClickButton();
        Assert.Empty(services.openedAddresses);
        Assert.Empty(w.log.errors);
    }
}
