/*
 * Checks how canvases get their size, scale, position and draw order in the three render modes,
 * how they project and pick through a camera, and how UI templates are copied. A test opens a
 * UiWorld with a chosen screen size first, then builds canvases in it, and its using statement
 * closes the world at the end. Where a result depends on a frame, the test calls Step and then
 * reads the quads left in the engine's overlay lists. Expected values are mostly worked out in
 * screen pixels, with the origin at the lower left.
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// Takes no world argument, so callers open their UiWorld first. The reference of 1024 × 2048
    /// is what the expected scales divide by: match 0 uses width / 1024 and match 1 uses height /
    /// 2048.
    /// </summary>
    static Canvas ScaledCanvas(float match, ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        var o = SceneObject.CreateUi("Canvas");
        var c = o.AddComponent<Canvas>();
        var s = o.AddComponent<CanvasScaler>();
        s.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        s.referenceResolution = new Vector2(1024, 2048);
        s.screenMatchMode = mode;
        s.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>
    /// At 540 × 960, match 0 gives 540 / 1024 = 0.527 and a root 960 / 0.527 = 1820.4 high, while
    /// match 1 gives 960 / 2048 = 0.469 and a root 1152 wide. The last row blends the axis scales
    /// 1.5 and 1 by their geometric mean: √1.5 = 1.2247, not the average 1.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.52734375f, 1024f, 1820.4444f)]
    [InlineData(540, 960, 1f, 0.46875f, 1152f, 2048f)]
    [InlineData(1080, 2340, 0f, 1.0546875f, 1024f, 2218.6667f)]
    [InlineData(1080, 2340, 1f, 1.1425781f, 945.2308f, 2048f)]
    [InlineData(1536, 2048, 0f, 1.5f, 1024f, 1365.3334f)]
    [InlineData(1536, 2048, 1f, 1f, 1536f, 2048f)]
    [InlineData(1536, 2048, 0.5f, 1.2247449f, 1254.1396f, 1672.1849f)]
    public void ScaleWithScreenSizeMakesTheRootTheScreenInCanvasUnits(int width, int height, float match, float scale, float canvasW, float canvasH)
    {
        using var w = new UiWorld(width, height);
        var c = ScaledCanvas(match);
        // Read before any Step, so the scale has to be right as soon as the scaler's settings are
        // made, not one frame later.
        Assert.Equal(scale, c.scaleFactor, 4);
        var root = c.rectTransform!;
        Assert.Equal(canvasW, root.sizeDelta.X, 2);
        Assert.Equal(canvasH, root.sizeDelta.Y, 2);
        Assert.Equal(root.sizeDelta, root.rect.size);
        // over the screen, world positions are screen pixels: the root sits at the centre, its corners on the screen's
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), root.position);
        // With anchors and pivot at (1, 1) and no offset, the child's position is exactly the
        // root's top right corner, which must come out as (width, height) in pixels.
        var topRight = SceneObject.CreateChild(root.sceneObject, "corner", true).rectTransform!;
        topRight.anchorMin = topRight.anchorMax = topRight.pivot = Vector2.One;
        topRight.anchoredPosition = Vector2.Zero;
        Assert.True(Vector3.Distance(new Vector3(width, height, 0), topRight.position) < 0.01f);
    }

    /// <summary>
    /// The axis scales are 1536 / 1024 = 1.5 and 2048 / 2048 = 1. Match 0 alone would give 1.5, so
    /// the Expand row also shows that the match value has no say in that mode.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 1f)]
    [InlineData(ScreenMatchMode.Shrink, 1.5f)]
    public void ExpandAndShrinkTakeTheSmallerOrLargerAxisScale(ScreenMatchMode mode, float expected)
    {
        using var w = new UiWorld(1536, 2048);
        Assert.Equal(expected, ScaledCanvas(0, mode).scaleFactor, 4);
    }

    [Fact]
    public void TheRootFollowsAScreenResize()
    {
        using var w = new UiWorld(540, 960);
        var c = ScaledCanvas(0);
        // The canvas is built at 540 × 960 and only then does the platform report a new size. One
        // frame must be enough to rescale: 1080 / 1024 = 1.0547, and 2340 / 1.0547 = 2218.67 high.
        w.host.platform.screenWidth = 1080;
        w.host.platform.screenHeight = 2340;
        w.Step();
        Assert.Equal(1.0546875f, c.scaleFactor, 4);
        Assert.Equal(2218.667f, c.rectTransform!.sizeDelta.Y, 2);
    }

    [Fact]
    public void SafeAreaIsTheWholeScreenUnlessInsetsAreConfigured()
    {
        using var w = new UiWorld(540, 960);
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.safeArea);
        Assert.True(Screen.isPortrait);
        // X and Y move the corner to (10, 20); Z and W come off the far sides as well: 540 − 10 −
        // 30 = 500 wide and 960 − 20 − 40 = 900 high.
        Screen.safeAreaInsets = new Vector4(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 20, 500, 900), Screen.safeArea);
        // 1200 is now wider than the height of 960, and the orientation is read straight from the
        // platform size without a Step.
        w.host.platform.screenWidth = 1200;
        Assert.False(Screen.isPortrait);
    }

    [Fact]
    public void ACameraCanvasFillsTheCamerasViewAndItsElementsProjectWhereTheyAreDrawn()
    {
        using var w = new UiWorld(540, 960);
        var camObj = new SceneObject("UICamera");
        camObj.transform.position = new Vector3(3, 1, -10);
        var cam = camObj.AddComponent<FakeCamera>();
        cam.size = 8;
        var c = w.Canvas();
        c.renderMode = RenderMode.ScreenSpaceCamera;
        // The camera stands at z −10, so a plane 10 in front of it puts the root at (3, 1, 0),
        // level with the camera's own x and y.
        c.planeDistance = 10;
        c.worldCamera = cam;
        var img = UiWorld.Add<Image>(c, "img", new Vector2(100, -200), new Vector2(40, 40));
        w.Step();
        var root = c.rectTransform!;
        // No scaler is attached, so one canvas unit is one pixel. The image at (100, −200) from
        // the centre (270, 480) is therefore expected at pixel (370, 280).
        Assert.Equal(new Vector2(540, 960), root.sizeDelta);
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), root.position) < 1e-4f);
        // the element's world position seen through the camera is the pixel it is drawn at
        var screen = RectTransformUtility.WorldToScreenPoint(cam, img.rectTransform.position);
        Assert.True(Vector2.Distance(new Vector2(270 + 100, 480 - 200), screen) < 0.01f, screen.ToString());
        var q = w.engine.Overlays.lists.Single().quads.Single();
        // p0 and p2 are opposite corners, so their midpoint is the quad's centre; p0 to p1 is the
        // horizontal edge, 40 pixels for a 40 unit image.
        var center = (q.p0 + q.p2) * 0.5f;
        Assert.True(Vector2.Distance(screen, center) < 0.01f);
        Assert.Equal(40f, q.p1.X - q.p0.X, 3);
        // and the screen point maps back into the rectangle
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(img.rectTransform, screen, cam, out var local));
        Assert.True(local.Length() < 0.01f);
        // This overload gets no camera and must still reach the same answer for a camera canvas; 5
        // pixels to the right are 5 local units at scale 1.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(img.rectTransform, screen + new Vector2(5, 0), out var viaCanvas));
        Assert.True(Vector2.Distance(new Vector2(5, 0), viaCanvas) < 0.01f);
    }

    [Fact]
    public void CanvasesDrawByRenderOrderCamerasUnderOverlays()
    {
        using var w = new UiWorld();
        var top = w.Canvas("top", sortingOrder: 5);
        var below = w.Canvas("below", sortingOrder: -1);
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<FakeCamera>();
        cam.camDepth = 10;
        var withCamera = w.Canvas("camera", sortingOrder: 100);
        withCamera.renderMode = RenderMode.ScreenSpaceCamera;
        withCamera.worldCamera = cam;
        foreach (var c in new[] { top, below, withCamera }) UiWorld.Add<Image>(c, "img", Vector2.Zero, new Vector2(10, 10));
        w.Step();
        var order = w.engine.Overlays.lists.Select(l => l.sortOrder).ToArray();
        // The camera canvas comes first although its sortingOrder of 100 is the highest: sorting
        // orders are compared among overlays, and those lie over camera canvases.
        Assert.Equal(new[] { withCamera.renderOrder, below.renderOrder, top.renderOrder }, order);
        // The camera's depth counts in steps of 4096 and the sorting order is added: 10 × 4096 +
        // 100 = 41060.
        Assert.Equal(10 * 4096 + 100, withCamera.renderOrder);
    }

    [Fact]
    public void ACameraPlacedUnderItsOwnCanvasDoesNotDragTheCanvasAlong()
    {
        using var w = new UiWorld();
        var c = w.Canvas();
        var camObj = SceneObject.CreateChild(c.sceneObject, "Camera");
        var cam = camObj.AddComponent<FakeCamera>();
        c.renderMode = RenderMode.ScreenSpaceCamera;
        c.worldCamera = cam;
        // The canvas places itself from the camera, and the camera is its child. If moving the
        // root carried the camera along, the two would push each other further each frame. Three
        // steps let the layout settle, and ten more must change nothing, compared exactly.
        w.Step(3);
        var first = c.rectTransform!.position;
        w.Step(10);
        Assert.Equal(first, c.rectTransform.position);
        Assert.Equal(Vector3.Zero, camObj.transform.localPosition);
    }

    [Fact]
    public void AWorldSpaceCanvasIsProjectedThroughItsCameraAndPickedThere()
    {
        using var w = new UiWorld(540, 960);
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<FakeCamera>();
        cam.ortho = false;
        cam.fov = 60;
        camObj.transform.position = new Vector3(0, 0, -10);
        var c = w.Canvas("panel");
        c.renderMode = RenderMode.WorldSpace;
        c.worldCamera = cam;
        var root = c.rectTransform!;
        root.sizeDelta = new Vector2(200, 100);
        root.localScale = new Vector3(0.01f, 0.01f, 0.01f); // 2 × 1 world units at the origin
        root.position = new Vector3(1, 0, 0);
        var bar = UiWorld.Add<Image>(c, "bar", Vector2.Zero, new Vector2(200, 100));
        w.Step();
        var q = w.engine.Overlays.lists.Single().quads.Single();
        var expected = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        // The panel faces the camera with all its corners at one depth, so the midpoint of the
        // projected quad equals the projected midpoint even in perspective.
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), (q.p0 + q.p2) * 0.5f) < 0.01f);
        // following a figure: moving the panel in the world moves it on the screen
        root.position = new Vector3(0, 2, 0);
        w.Step();
        q = w.engine.Overlays.lists.Single().quads.Single();
        var moved = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.True(Vector2.Distance(new Vector2(moved.X, moved.Y), (q.p0 + q.p2) * 0.5f) < 0.01f);
        var results = new List<RaycastResult>();
        w.events.RaycastAll(new PointerEventData(w.events) { position = new Vector2(moved.X, moved.Y) }, results);
        Assert.Same(bar.sceneObject, results.Single().sceneObject);
        // The offset is (0, 2, 10), so the distance is √(4 + 100) ≈ 10.198 world units, not
        // pixels.
        Assert.Equal(MathF.Sqrt(104), results[0].distance, 3); // from the camera at (0, 0, −10) to (0, 2, 0)
        // behind the camera it is not drawn
        root.position = new Vector3(0, 0, -20);
        // At z −20 the panel is behind the camera at z −10. The canvas keeps its list, so Single
        // still succeeds, but the list holds no quads.
        w.Step();
        Assert.Empty(w.engine.Overlays.lists.Single().quads);
    }

    [Fact]
    public void UiTemplatesAreCopiedWithTheirSettingsAndReferencesButNotTheirListeners()
    {
        using var w = new UiWorld();
        var tpl = SceneObject.CreateUiTemplate("Screen", typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        tpl.GetComponent<CanvasScaler>()!.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        var btnObj = SceneObject.CreateChild(tpl, "Button", true, typeof(Image), typeof(Button));
        var img = btnObj.GetComponent<Image>()!;
        img.type = Image.Type.Filled;
        img.fillAmount = 0.25f;
        img.color = new Color(1, 0, 0, 1);
        var button = btnObj.GetComponent<Button>()!;
        button.targetGraphic = img;
        button.onClick.AddListener(() => { });
        btnObj.rectTransform!.anchoredPosition = new Vector2(10, 20);
        var labelObj = SceneObject.CreateChild(btnObj, "Label", true, typeof(Label));
        labelObj.GetComponent<Label>()!.text = "Côte d’Ivoire";

        var copy = EngineObject.Instantiate(tpl);
        var cb = copy.transform.Find("Button")!.sceneObject;
        var ci = cb.GetComponent<Image>()!;
        Assert.Equal(0.25f, ci.fillAmount);
        Assert.Equal(Image.Type.Filled, ci.type);
        Assert.Equal(new Color(1, 0, 0, 1), ci.color);
        // The reference must lead to the copy's own image; pointing at the template's would make
        // the copied button tint the wrong object.
        Assert.Same(ci, cb.GetComponent<Button>()!.targetGraphic);
        Assert.Equal(0, cb.GetComponent<Button>()!.onClick.listenerCount);
        Assert.Equal(new Vector2(10, 20), cb.rectTransform!.anchoredPosition);
        Assert.Equal("Côte d’Ivoire", cb.transform.Find("Label")!.sceneObject.GetComponent<Label>()!.text);
        Assert.Equal(ScaleMode.ScaleWithScreenSize, copy.GetComponent<CanvasScaler>()!.uiScaleMode);
        w.Step();
        // One quad for the filled image and one for each visible character: the label has 13
        // characters, and the space draws nothing. The single list also shows that the template
        // itself is not drawn.
        Assert.Equal(1 + 12, w.engine.Overlays.lists.Single().quads.Count);
    }
}
