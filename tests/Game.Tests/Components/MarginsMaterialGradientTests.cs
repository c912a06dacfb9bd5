/*
 * Checks several independent components, each test in a TestWorld of its own where scene objects
 * are needed. Components that read their fields on creation are configured on a template and then
 * instantiated, and the assertions look at the copy. MakeGradient does this for the gradient
 * tests, which follow the result through the generated camera, quad and mesh colours. Refused
 * input is checked through return values, untouched objects and the world's log.
 */
using System.Numerics;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>Safe-area margins, material colour, the trigger base, the gradient background and the desktop answers of the markers.</summary>
public class MarginsMaterialGradientTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]          // no unsafe margins
    [InlineData(540, 960, 0f, 50f, 0f, 100f, 0f, 100f, 0f, 50f)]    // portrait: a notch at the top, a bar at the bottom
    [InlineData(960, 540, 100f, 0f, 0f, 0f, 100f, 0f, 100f, 0f)]    // landscape: the notch on the left
    [InlineData(960, 540, 20f, 30f, 60f, 10f, 60f, 30f, 60f, 30f)]  // landscape: the larger margin of each axis
    public void TheMarginRectanglesTakeTheUnsafeMargins(int width, int height, float left, float bottom, float right, float top,
        float navX, float navY, float statusX, float statusY)
    {
        using var w = new TestWorld(width: width, height: height);
        // The insets must be in place before Instantiate, because the copy is checked without a
        // Step in between. The vector's order is left, bottom, right, top.
        Kestrel.Screen.safeAreaInsets = new Vector4(left, bottom, right, top);
        var t = SceneObject.CreateUiTemplate("Margins", typeof(OutareaBehaviour));
        var nav = SceneObject.CreateChild(t, "Navigation", true);
        var status = SceneObject.CreateChild(t, "Status", true);
        var component = t.GetComponent<OutareaBehaviour>()!;
        component.m_navigation = nav.rectTransform;
        component.m_status = status.rectTransform;
        var copy = EngineObject.Instantiate(t).GetComponent<OutareaBehaviour>()!;
        // In portrait the navigation rectangle takes the top inset (100) and the status rectangle
        // the bottom one (50). In landscape both take the larger of each pair: insets 20, 30, 60,
        // 10 give max(20, 60) = 60 and max(30, 10) = 30.
        Assert.Equal(new Vector2(navX, navY), copy.m_navigation!.sizeDelta);
        Assert.Equal(new Vector2(statusX, statusY), copy.m_status!.sizeDelta);

        new SceneObject("Without rectangles", typeof(OutareaBehaviour)); // either may be empty
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TheMaterialComponentSetsItsMaterialsColourAndTheTriggerBaseLogsWhatItIsHanded()
    {
        using var w = new TestWorld();
        var material = new Material(Shader.standard, "Paint");
        var o = new SceneObject("Painted");
        var paint = o.AddComponent<MaterialBehaviour>();
        paint.defaultColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        paint.Set(Color.red); // no material: nothing
        paint.material = material;
        paint.Set(Color.green);
        Assert.Equal(Color.green, material.color);
        // Set paints the material and leaves defaultColor alone, so the default can still be read
        // back after a change.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), paint.GetDefaultColor());

        var trigger = o.AddComponent<TriggerBehaviour>();
        var gone = new SceneObject("Gone");
        EngineObject.Destroy(gone);
        w.Step();
        // Counted after the Step that completes the destruction, so a difference could come only
        // from the two refused calls. The destroyed transform is still a C# reference, yet it is
        // refused just like null.
        int before = w.log.entries.Count;
        Assert.False(trigger.OnTrigger(null));
        Assert.False(trigger.OnTrigger(gone.transform));
        Assert.Equal(before, w.log.entries.Count);
        var visitor = new SceneObject("Visitor");
        Assert.True(trigger.OnTrigger(visitor.transform));
        var entry = w.log.entries[^1];
        Assert.Equal(("Visitor (Transform)", (EngineObject?)visitor.transform), (entry.message, entry.context));
    }

    static readonly Color Top = new(0.1f, 0.3f, 0.8f, 1f), Bottom = new(0.9f, 0.85f, 0.7f, 1f);

    /// <summary>A background camera and the gradient on an object, made from a template so its fields are set before creation.</summary>
    static (GradientBackground gradient, Camera background) MakeGradient(int mask, bool withCamera = true, bool update = false)
    {
        var background = new SceneObject("Main Camera").AddComponent<Camera>();
        // The gradient's camera takes its depth from this one, less one, so 3 here becomes the 2
        // expected later.
        background.depth = 3f;
        var t = SceneObject.CreateTemplate("Gradient", typeof(GradientBackground));
        var g = t.GetComponent<GradientBackground>()!;
        if (withCamera) g.backgroundCam = background;
        g.gradientLayerMask = mask;
        g.topColor = Top;
        g.bottomColor = Bottom;
        g.updateImmediately = update;
        g.vertexColorOnly = new Material(Shader.Find(Shader.VertexColorName)!, "Vertex colours");
        // Instantiating runs the set-up, so the gradient is already built, or refused, when the
        // caller receives it. The background camera is no part of the template and is returned as
        // the same object the gradient refers to.
        return (EngineObject.Instantiate(t).GetComponent<GradientBackground>()!, background);
    }

    [Fact]
    public void TheGradientBuildsItsCameraAndQuadOnTheHighestLayerOfItsMask()
    {
        using var w = new TestWorld();
        // Two layers tell the uses of the mask apart: the quad can sit on one layer only and takes
        // the higher, 20, while the gradient camera draws both and the background camera drops
        // both.
        int mask = (1 << 12) | (1 << 20);
        var (gradient, background) = MakeGradient(mask);

        Assert.Equal(CameraClearFlags.Depth, background.clearFlags);
        Assert.Equal(~mask, background.cullingMask);
        var cam = gradient.gradientCam!;
        Assert.Equal("GradientCamera", cam.name);
        Assert.Same(gradient.transform, cam.transform.parent);
        // The lower depth makes this camera draw first. The background camera then clears depth
        // only, which leaves the gradient's colours standing behind the scene.
        Assert.Equal((true, 1f, CameraClearFlags.Depth, 2f, mask, false, false),
            (cam.orthographic, cam.orthographicSize, cam.clearFlags, cam.depth, cam.cullingMask, cam.allowHDR, cam.allowMSAA));

        var plane = gradient.gradientPlane!;
        Assert.Equal(("GradientPlane", 20), (plane.name, plane.layer));
        Assert.Same(gradient.transform, plane.transform.parent);
        var mesh = plane.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(gradient.gradientMesh, mesh);
        // An orthographic size of 1 shows y from -1 to 1, so the quad fills the height exactly,
        // and its half width of 100 covers any aspect ratio up to 100. The vertices run top left,
        // top right, bottom left, bottom right, and the colours below follow that order.
        Assert.Equal(new[] { new Vector3(-100, 1, 1), new Vector3(100, 1, 1), new Vector3(-100, -1, 1), new Vector3(100, -1, 1) }, mesh.vertices);
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.triangles);
        Assert.Equal(new[] { (Color32)Top, (Color32)Top, (Color32)Bottom, (Color32)Bottom }, mesh.colors32);
        Assert.Same(gradient.vertexColorOnly, plane.GetComponent<MeshRenderer>()!.sharedMaterial);

        // later field changes show only through SetColor
        gradient.topColor = Color.black;
        w.Step();
        Assert.Equal((Color32)Top, mesh.colors32[0]);
        gradient.SetColor(Color.red, Color.green);
        Assert.Equal(new[] { (Color32)Color.red, (Color32)Color.red, (Color32)Color.green, (Color32)Color.green }, mesh.colors32);
        Assert.Equal((Color.red, Color.green), (gradient.topColor, gradient.bottomColor));

        EngineObject.Destroy(gradient.sceneObject);
        w.Step();
        // The references are not null here. An engine object converts to false once destroyed,
        // which shows that the camera and the quad went with their parent.
        Assert.False(cam);
        Assert.False(plane);
    }

    [Fact]
    public void WithUpdateImmediatelyTheFieldsAreAppliedEveryFrame()
    {
        using var w = new TestWorld();
        var (gradient, _) = MakeGradient(1 << 9, update: true);
        var mesh = gradient.gradientMesh!;
        gradient.bottomColor = Color.black;
        w.Step();
        Assert.Equal((Color32)Color.black, mesh.colors32[3]);
        // SetColor has to store the colours in the fields as well as in the mesh. Otherwise the
        // next frame's refresh would paint the old black bottom again.
        gradient.SetColor(Color.red, Color.blue);
        w.Step();
        Assert.Equal((Color32)Color.blue, mesh.colors32[2]);
    }

    [Theory]
    [InlineData(unchecked((int)0x80000000), 31)] // layer 31: read unsigned
    [InlineData(unchecked((int)0x80000100), 31)]
    [InlineData(1, 0)]
    public void TheMaskIsReadUnsigned(int mask, int layer)
    {
        using var w = new TestWorld();
        // As a signed int, 0x80000000 is negative, and shifting it right would keep copying the
        // sign bit in, so the value would never reach zero. In 0x80000100 bits 31 and 8 are set,
        // and the higher one wins.
        Assert.Equal(layer, GradientBackground.HighestLayer(mask));
        var (gradient, _) = MakeGradient(mask);
        Assert.Equal(layer, gradient.gradientPlane!.layer);
    }

    [Fact]
    public void NoLayerOrNoBackgroundCameraLogsAnErrorAndBuildsNothing()
    {
        using var w = new TestWorld();
        var (empty, background) = MakeGradient(0);
        Assert.Null(empty.gradientCam);
        Assert.Null(empty.gradientPlane);
        // The mask is checked before the background camera is changed, so a refused gradient
        // leaves the scene drawing as before.
        Assert.Equal(CameraClearFlags.SolidColor, background.clearFlags); // untouched
        Assert.Contains(w.log.errors, e => e.message.Contains("names no layer"));

        var (blind, _) = MakeGradient(1 << 8, withCamera: false);
        Assert.Null(blind.gradientPlane);
        Assert.Contains(w.log.errors, e => e.message == "Must need reference background camera.");
        // A sum of zero means that neither object received a child, so no half-built camera or
        // quad is left behind.
        Assert.Equal(0, empty.transform.childCount + blind.transform.childCount);
    }

    [Fact]
    public void TheDesktopAnswersOfTheMarkers()
    {
        // Both answers are read without a TestWorld, so they depend on no scene.
        Assert.False(IOSInstallChecker.IsPackageInstalled("com.example.game"));
        Assert.Equal(1, DeviceDisplay.scaleFactor);
    }
}
