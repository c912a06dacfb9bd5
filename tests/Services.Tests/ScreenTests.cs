/*
 * Exercises the screen classes by building small UI trees, stepping a TestWorld frame by frame and
 * sending clicks or keys. The host tests use screens defined here that count their calls, made
 * from templates when the host is activated. The caution, conversion and logo tests use
 * LibraryScene, which supplies a ready UI root with its caution, exit and logo screens. Calls on
 * CommonUI, GameManager and LogoScreen are static, so the matching scene has to exist first. Input
 * and timing take effect in stepped frames, which is why steps stand between showing, clicking and
 * checking.
 */
using System.Numerics;
using Kestrel.UI;

namespace Quillworks.Tests;

/// <summary>The screen host, the caution screens, the UI root and the logo.</summary>
public class ScreenTests
{
    // ---------------- a host of screens made from templates ----------------

    public abstract class RecordingScreen : BaseScreen
    {
        /// <summary>
        /// Counters belong to the instance, so two screens of the same class are told apart.
        /// </summary>
        public int inits, backs;
        public override void Init() => inits++;
        public override void OnClickBackButton() => backs++;
    }

    /// <summary>
    /// The classes are empty because a host looks its screens up by class; each one is just a
    /// distinct key.
    /// </summary>
    public sealed class AlphaScreen : RecordingScreen { }
    public sealed class BetaScreen : RecordingScreen { }
    public sealed class GammaScreen : RecordingScreen { }
    public sealed class TestUI : BaseUI { }

    static TestUI NewHost(params SceneObject[] templates)
    {
        var o = SceneObject.CreateUi("Host");
        o.SetActive(false);
        o.AddComponent<Canvas>();
        var host = o.AddComponent<TestUI>();
        // Templates must be in the list before the host is activated, since activation is what
        // turns them into screens.
        host.screenTemplates.AddRange(templates);
        o.SetActive(true);
        return host;
    }

    static SceneObject Template(string name, Type screen)
    {
        var t = SceneObject.CreateUiTemplate(name, screen);
        // A small fixed size, so that a screen filling its host shows the host stretched it.
        t.rectTransform!.sizeDelta = new Vector2(10, 10);
        SceneObject.CreateChild(t, "Content", true, typeof(Image));
        return t;
    }

    [Fact]
    public void AHostMakesItsScreensFromTemplatesAndFindsThemByClass()
    {
        using var w = new TestWorld();
        // Alpha2 repeats the class of Alpha: both become screens, in template order, but a lookup
        // by class can return one of them.
        var host = NewHost(Template("Alpha", typeof(AlphaScreen)), Template("Beta", typeof(BetaScreen)), Template("Alpha2", typeof(AlphaScreen)));

        Assert.Same(host.GetComponent<Canvas>(), host.Canvas);
        Assert.Equal(new[] { "Alpha", "Beta", "Alpha2" }, host.screens.Select(s => s!.name));
        Assert.All(host.screens, s =>
        {
            Assert.Same(host.transform, s!.transform.parent);
            Assert.True(s.sceneObject.activeSelf);
            // Anchors from zero to one with no size delta make the screen exactly as large as its
            // host, replacing the 10 × 10 of the template.
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (s.sceneObject.rectTransform!.anchorMin, s.sceneObject.rectTransform.anchorMax, s.sceneObject.rectTransform.sizeDelta));
        });
        Assert.Same(host.screens[2], host.GetScreen<AlphaScreen>()); // a later screen of a class replaces an earlier one
        Assert.Same(host.screens[1], host.GetScreen<BetaScreen>());
        // Asking for a class without a template throws and names the class, instead of returning
        // null.
        var missing = Assert.Throws<InvalidOperationException>(() => host.GetScreen<GammaScreen>());
        Assert.Contains("GammaScreen", missing.Message);

        host.Init();
        // The host's Init passes through to each screen once and leaves it hidden, so a screen has
        // to be shown explicitly afterwards.
        Assert.All(host.screens, s => Assert.Equal((1, false), (((RecordingScreen)s!).inits, s.sceneObject.activeSelf)));

        int shown = 0;
        host.GetScreen<BetaScreen>().ShowAction = () => shown++;
        host.ShowScreen<BetaScreen>();
        Assert.Equal(1, shown);
        Assert.True(host.screens[1]!.sceneObject.activeSelf);
    }

    [Fact]
    public void TheBackKeyGoesToTheLastShownScreenOnly()
    {
        using var w = new TestWorld();
        var host = NewHost(Template("Alpha", typeof(AlphaScreen)), Template("Beta", typeof(BetaScreen)), Template("Gamma", typeof(GammaScreen)));
        // Without a call to Init the new screens are all active. Turning Gamma off makes Beta the
        // last active one, and hiding Beta later passes the key on to Alpha.
        host.screens[2]!.sceneObject.SetActive(false);
        host.OnClickBackButton();
        Assert.Equal(new[] { 0, 1, 0 }, host.screens.Select(s => ((RecordingScreen)s!).backs));

        int hidden = 0;
        host.screens[1]!.HideAction = () => hidden++;
        host.screens[1]!.Hide();
        Assert.Equal(1, hidden);
        host.OnClickBackButton();
        Assert.Equal(new[] { 1, 1, 0 }, host.screens.Select(s => ((RecordingScreen)s!).backs));
    }

    // ---------------- caution screens ----------------

    [Fact]
    public void ACautionScreenWithoutTextsHidesItsLabelsAndTheOKButtonHidesItBeforeItsCallback()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        var screen = scene.caution;
        w.Step();
        bool hiddenFirst = false;
        screen.Show("Head", "Body", null, null, true);
        Assert.True(screen.head!.sceneObject.activeSelf && screen.noButton!.sceneObject.activeSelf);
        Assert.Equal(("Head", "Body"), (screen.head.text, screen.body!.text));

        // The callback stores whether the screen was already inactive when it ran, so the order of
        // hiding and calling can be checked after the click.
        screen.Show(null, null, () => hiddenFirst = !screen.sceneObject.activeSelf, null, false);
        Assert.False(screen.head.sceneObject.activeSelf || screen.body.sceneObject.activeSelf || screen.noButton.sceneObject.activeSelf);
        Assert.True(screen.okButton!.sceneObject.activeSelf && screen.sceneObject.activeSelf);

        w.Step();
        w.Click(screen.okButton);
        Assert.True(hiddenFirst);
        Assert.False(screen.sceneObject.activeSelf);
    }

    [Fact]
    public void ASecondShowReplacesTheCallbacksAndTheOKOnlyFormKeepsTheNoButton()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        var screen = scene.caution;
        var ran = new List<string>();
        screen.Show("First", "Body", () => ran.Add("first ok"), () => ran.Add("first no"), true);
        // Shown again while still open: both earlier callbacks are dropped, even though the new No
        // callback is null.
        screen.Show("Second", "Body", () => ran.Add("second ok"), null, true);
        w.Step();
        w.Click(screen.okButton!);
        Assert.Equal(new[] { "second ok" }, ran);

        screen.Show("Third", "Body", null, () => ran.Add("third no"), true);
        // This form takes just an OK callback. The texts, the No button and the No callback stay
        // as the third show left them, so clicking No runs "third no".
        screen.Show(() => ran.Add("fourth ok"));
        Assert.True(screen.noButton!.sceneObject.activeSelf);
        Assert.Equal("Third", screen.head!.text);
        w.Step();
        w.Click(screen.noButton);
        Assert.Equal(new[] { "second ok", "third no" }, ran);

        screen.Show(() => ran.Add("fifth ok"), () => ran.Add("fifth no"));
        screen.OnClickNoButton();
        Assert.Equal("fifth no", ran[^1]);
        screen.Show(); // the plain form of a screen does nothing for a caution screen
        Assert.False(screen.sceneObject.activeSelf);
    }

    [Fact]
    public void TheForcedUpdateCannotBeDismissedAndOpensTheProductPageEachTime()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        CommonUI.ShowForceUpdateScreen();
        Assert.Equal((CommonUI.forceUpdateHead, CommonUI.forceUpdateBody), (scene.caution.head!.text, scene.caution.body!.text));
        // OK opens the page and leaves the screen up. Escape, delivered in the following frame,
        // opens it again, which accounts for the two addresses below.
        scene.caution.OnClickOkButton();
        w.PressNextFrame(Key.Escape);
        w.Step();
        Assert.True(scene.caution.sceneObject.activeSelf);
        Assert.Equal(new[] { LibraryScene.ProductPage, LibraryScene.ProductPage }, w.services.openedAddresses);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void TheAdvertisementCautionShowsOnlyWithANetwork(NetworkReachability reach, bool shown)
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        // Reachability is looked up when the caution is requested, so the override has to be set
        // before that call.
        w.services.reachabilityOverride = reach;
        CommonUI.ShowAdCautionScreen();
        Assert.Equal(shown, scene.caution.sceneObject.activeSelf);
        if (shown) Assert.Equal(CommonUI.adCautionBody, scene.caution.body!.text);
    }

    [Fact]
    public void TheExitQuestionNamesTheProductAndItsOKQuits()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        CommonUI.ShowExitScreen();
        Assert.Equal("Quit Stillshot?", scene.exit.head!.text);
        Assert.Equal(CommonUI.exitBody, scene.exit.body!.text);
        Assert.True(scene.exit.noButton!.sceneObject.activeSelf);
        scene.exit.OnClickNoButton();
        Assert.False(w.engine.quitRequested);
        // No has closed the question without quitting, so it is shown again for the OK click.
        CommonUI.ShowExitScreen();
        w.Step();
        w.Click(scene.exit.okButton!);
        Assert.True(w.engine.quitRequested);
    }

    // ---------------- the UI root ----------------

    [Fact]
    public void PreloadObjectsAreOnForTheFirstFrameOnlyAndTheBlindOnRequest()
    {
        using var w = new TestWorld();
        var root = SceneObject.CreateUi("Root");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<CommonUI>();
        var preload = SceneObject.CreateChild(root, "Preload", true);
        // Preload starts inactive and the blind active, the reverse of what activation should
        // give, so both assertions below see a real change.
        preload.SetActive(false);
        ui.preloadObjects.Add(preload);
        ui.blind = SceneObject.CreateChild(root, "Blind", true);
        root.SetActive(true);

        Assert.True(preload.activeSelf);
        Assert.False(ui.blind.activeSelf);
        w.Step();
        Assert.False(preload.activeSelf);
        // The static call finds the root through its registered instance; ui is used here just to
        // read the result.
        CommonUI.ShowBlind();
        Assert.True(ui.blind.activeSelf);
        CommonUI.HideBlind();
        Assert.False(ui.blind.activeSelf);
    }

    [Fact]
    public void PositionsConvertBetweenWorldScreenAndCanvas()
    {
        using var w = new TestWorld(540, 960);
        // The scene is not kept in a variable: creating it registers the UI root that the static
        // conversions use.
        new LibraryScene();
        w.Step();
        Assert.Equal(Vector2.Zero, CommonUI.WorldToCanvasPos(new Vector3(1, 2, 3))); // no main camera

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Window pixels per canvas unit for a canvas 1024 units wide. Canvas positions count from
        // the window's centre, here (270, 480).
        float scale = 540f / 1024f;
        Assert.Equal(Vector2.Zero, CommonUI.WorldToCanvasPos(new Vector3(0, 0, 10)), new VectorNear(0.01f));
        // The expected canvas X is the pixel distance from the centre divided by the scale, so the
        // camera's own projection serves as the reference.
        var right = camera.WorldToScreenPoint(new Vector3(2, 0, 10));
        Assert.Equal(new Vector2((right.X - 270f) / scale, 0f), CommonUI.WorldToCanvasPos(new Vector3(2, 0, 10)), new VectorNear(0.01f));

        // With a scale of about 0.527, 256 units are 135 pixels and 128 units are 67.5, so the
        // screen point is (405, 412.5).
        Assert.Equal(new Vector2(256f, -128f), CommonUI.GetCanvasPosByScreenPos(new Vector2(270f + 256f * scale, 480f - 128f * scale)), new VectorNear(0.01f));
        var world = CommonUI.CanvasToWorldPos(new Vector2(256f, -128f));
        // World positions on this canvas equal window pixels in X and Y, which is why the two
        // conversions give the same result.
        Assert.Equal(new Vector2(270f + 256f * scale, 480f - 128f * scale), new Vector2(world.X, world.Y), new VectorNear(0.01f));
        Assert.Equal(world, CommonUI.GetScreenPosByCanvasPos(new Vector2(256f, -128f)));

        // a rectangle on another canvas, read as a position on its nearest canvas; the probe goes back home
        var other = SceneObject.CreateUi("Other", typeof(Canvas));
        var rect = SceneObject.CreateChild(other, "Rect", true).rectTransform!;
        rect.anchoredPosition = new Vector2(40f, 60f);
        w.Step();
        Assert.Equal(new Vector2(40f, 60f), CommonUI.GetStandardCanvasPos(rect), new VectorNear(0.01f));
        Assert.Same(CommonUI.Instance!.rectTrans, CommonUI.Instance.canvasPosReference!.parent);

        // a destroyed main camera is looked up again
        EngineObject.Destroy(camera.sceneObject);
        w.Step();
        Assert.Equal(Vector2.Zero, CommonUI.WorldToCanvasPos(new Vector3(0, 0, 10)));
    }

    /// <summary>
    /// Compares by distance, so float rounding in the conversions does not fail a test. It serves
    /// both vector types, which lets one tolerance object be passed to either kind of assertion.
    /// </summary>
    sealed class VectorNear : IEqualityComparer<Vector2>, IEqualityComparer<Vector3>
    {
        readonly float tolerance;
        public VectorNear(float tolerance) { this.tolerance = tolerance; }
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
        public int GetHashCode(Vector3 v) => 0;
    }

    // ---------------- the logo ----------------

    [Theory]
    [InlineData(2f, 1f, 119, 121)]   // two seconds of real time after its first frame
    [InlineData(2f, 0f, 119, 121)]   // a stopped clock does not hold it up
    [InlineData(0f, 1f, 0, 1)]       // no time: a step after the wait began, in its first frame
    public void TheLogoHidesAfterItsRealTimeAndTellsTheGame(float showTime, float timeScale, int stillUpAfter, int goneAfter)
    {
        // Two seconds end between 119 and 121 steps, so a default step is about 1/60 s. With
        // timeScale 0 the same limits hold because the wait counts real time. In the last row no
        // frame has run before the first check, and one step is enough to end the wait.
        using var w = new TestWorld();
        var scene = new LibraryScene(showTime);
        int ended = 0;
        // The callback is static and must be set before the wait ends; counting its calls also
        // shows that it runs once.
        GameManager.EndLogoScreenAction = () => ended++;
        Time.timeScale = timeScale;
        Assert.True(LogoScreen.Active);
        w.Step(stillUpAfter); // the logo's first frame starts its wait
        Assert.Equal((true, 0), (scene.logo.sceneObject.activeSelf, ended));
        w.Step(goneAfter - stillUpAfter);
        Assert.Equal((false, 1), (scene.logo.sceneObject.activeSelf, ended));
        Assert.False(LogoScreen.Active);
    }

    [Fact]
    public void ALogoRemovedBeforeItsTimeNeverTellsTheGame()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene(logoTime: 0.5f);
        int ended = 0;
        GameManager.EndLogoScreenAction = () => ended++;
        w.Step(5);
        // Five steps are well short of the half second. The 60 that follow run far past it, so a
        // wait that outlived its object would show up as a call.
        EngineObject.Destroy(scene.logo.sceneObject);
        w.Step(60);
        Assert.Equal(0, ended);
        Assert.False(LogoScreen.Active);
    }
}
