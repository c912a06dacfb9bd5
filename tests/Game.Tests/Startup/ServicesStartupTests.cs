using Quillworks;
using Stillshot.Content;

namespace Stillshot.Tests.Startup;

/// <summary>The services library's objects in the game's first scene.</summary>
public class ServicesStartupTests
{
    [Fact]
    public void TheFirstSceneBringsTheLibraryUpAndTheGameKeepsTheLogoUntilItRemovesIt()
    {
        using var w = new TestWorld(StillshotContent.Create());
        w.host.StartAt(0);
        int logoEnded = 0, back = 0;
        GameManager.EndLogoScreenAction = () => logoEnded++;
        GameManager.BackButtonAction = () => back++;
        w.Step();

        var gm = GameManager.Instance!;
        Assert.Equal("DontDestroyOnLoad", gm.sceneObject.scene.name);
        Assert.Same(CommonUI.Instance, gm.commonUI);
        Assert.True(AccessManager.Instance && DeviceManager.Instance && PublishManager.Instance);
        Assert.Equal(StillshotContent.ProductPage, PublishManager.Instance!.androidProductPage);
        Assert.Equal(Kestrel.UI.Canvas.OverlayOrderBase + StillshotContent.CommonUISortingOrder, CommonUI.Instance!.canvas!.renderOrder);
        Assert.Equal(9999f, LogoScreen.Instance!.showTime); // the loader keeps it up for the game

        Assert.True(w.host.RunUntil(() => GameBehaviour.currentStageScene.isLoaded && CPointer.bEnable, 120));
        Assert.False(LogoScreen.Instance);
        Assert.Equal(0, logoEnded); // removed by the game, so it never ended by itself

        // the back key: a caution screen over the stage takes it first, then the game's own action runs
        CommonUI.ShowCautionScreen("Head", "Body");
        w.host.platform.Enqueue(new InputEvent(w.Frame + 1, InputEventKind.KeyPress, key: Key.Escape));
        w.host.platform.Enqueue(new InputEvent(w.Frame + 3, InputEventKind.KeyPress, key: Key.Escape));
        w.Step(4);
        Assert.False(CommonUI.Instance.cautionScreen!.sceneObject.activeSelf);
        Assert.Equal(1, back);
        Assert.Empty(w.log.errors);
    }
}
