/*
 * Builds UI elements in a TestWorld and reads back what the size-class components did to their
 * transforms. Each test opens a world, calls Measure to create the device manager, and then builds
 * the element. That order matters because the layout is picked when the element becomes active.
 * Resolver therefore fills the sets while the element is inactive and activates it last. The cases
 * cover the class chosen for a window, the meaning of a zero entry, and an object with no UI
 * rectangle.
 */
using System.Numerics;

namespace Quillworks.Tests;

/// <summary>Layouts per screen size class, applied once at creation after the device manager has measured the window.</summary>
public class ResolutionTests
{
    static ResolutionInfo Set(float x, float y, float scale = 0f) => new(new Vector2(x, y), scale, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>An element laid out at (10, 20), 100 × 50, under a parent of 400 × 400, with a resolver holding one set per class.</summary>
    static ResolutionResolver Resolver(Action<ResolutionResolver> setup, bool withRect = true)
    {
        var parent = SceneObject.CreateUi("Parent");
        parent.rectTransform!.sizeDelta = new Vector2(400, 400);
        var o = SceneObject.CreateChild(parent, "Element", withRect);
        o.SetActive(false);
        if (withRect)
        {
            o.rectTransform!.anchoredPosition = new Vector2(10, 20);
            o.rectTransform.sizeDelta = new Vector2(100, 50);
        }
        else o.transform.localPosition = new Vector3(10, 20, 30);
        var r = o.AddComponent<ResolutionResolver>();
        setup(r);
        o.SetActive(true);
        return r;
    }

    static void Measure() => new SceneObject("Device", typeof(DeviceManager));

    static void AllClasses(ResolutionResolver r)
    {
        // Each class gets its own X, so the resulting X tells which set was applied. Y stays 0,
        // which keeps the laid-out 20.
        r.standard = Set(1, 0);
        r.galaxy = Set(2, 0);
        r.galaxyTab = Set(3, 0);
        r.ipad = Set(4, 0);
    }

    /// <summary>
    /// The ratio is the longer side over the shorter: 960 / 540 is about 1.78, between 1.7 and 1.9,
    /// and 1024 / 768 is about 1.33, below 1.45. The other rows sit exactly on a limit, and a limit
    /// belongs to the class above it.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)] // a phone-like window: standard
    [InlineData(768, 1024, 4f)] // a tablet-like window: ipad
    [InlineData(1000, 1900, 2f)] // ratio exactly 1.9: galaxy
    [InlineData(1700, 1000, 1f)] // exactly 1.7 (landscape): standard
    [InlineData(1000, 1450, 3f)] // exactly 1.45: galaxy tab
    public void TheSetOfTheWindowsSizeClassIsAppliedOnceAtCreation(int width, int height, float x)
    {
        using var w = new TestWorld(width, height);
        Measure();
        var r = Resolver(AllClasses);
        Assert.Equal(new Vector2(x, 20), r.rectTrans!.anchoredPosition);
        Assert.Equal(new Vector2(x, 0), r.CurResolutionInfo.Pos);

        r.rectTrans.anchoredPosition = new Vector2(99, 99);
        // A second Init must not lay the element out again, so the position set by hand survives.
        r.Init();
        Assert.Equal(new Vector2(99, 99), r.rectTrans.anchoredPosition);

        var byFields = SceneObject.CreateChild(r.sceneObject.transform.parent!.sceneObject, "Fields", true);
        byFields.SetActive(false);
        var f = byFields.AddComponent<RectTransformByResolution>();
        (f.scaleStandard, f.scaleGalaxy, f.scaleGalaxyTab, f.scaleIpad) = (1.1f, 1.2f, 1.3f, 1.4f);
        byFields.SetActive(true);
        Assert.Equal(new Vector3(x switch { 1f => 1.1f, 2f => 1.2f, 3f => 1.3f, _ => 1.4f }), byFields.transform.localScale);
        Assert.True(f.ignorePos);
        Assert.False(f.ignoreScale);
    }

    /// <summary>
    /// Offsets follow from a centred pivot and anchors: min is position − size / 2 = (10 − 50, 20 −
    /// 25) = (−40, −5). Moving the left edge to 10 with the right edge still at 60 gives width 50
    /// and centre 35. In the last row 5 is the inset from the top and 7 from the bottom, so Y runs
    /// from 7 to −5: height −12, centre 1.
    /// </summary>
    public static TheoryData<string, ResolutionInfo, Vector2, Vector2, Vector2, Vector2> Entries => new()
    {
        // name, set, anchored position, size delta, offset min, offset max (laid out: (10, 20), 100 × 50)
        { "all zeros", default, new Vector2(10, 20), new Vector2(100, 50), new Vector2(-40, -5), new Vector2(60, 45) },
        { "y only", Set(0, 300), new Vector2(10, 300), new Vector2(100, 50), new Vector2(-40, 275), new Vector2(60, 325) },
        { "size x only", new(Vector2.Zero, 0, new Vector2(80, 0), Vector2.Zero, Vector2.Zero), new Vector2(10, 20), new Vector2(80, 50), new Vector2(-30, -5), new Vector2(50, 45) },
        { "left edge only", new(Vector2.Zero, 0, Vector2.Zero, new Vector2(10, 0), Vector2.Zero), new Vector2(35, 20), new Vector2(50, 50), new Vector2(10, -5), new Vector2(60, 45) },
        { "top and bottom", new(Vector2.Zero, 0, Vector2.Zero, Vector2.Zero, new Vector2(5, 7)), new Vector2(10, 1), new Vector2(100, -12), new Vector2(-40, 7), new Vector2(60, -5) },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EntriesLeftAtZeroKeepTheLayout(string _, ResolutionInfo set, Vector2 position, Vector2 size, Vector2 min, Vector2 max)
    {
        using var w = new TestWorld();
        Measure();
        // Filling just the standard set relies on the default window of TestWorld being in that
        // class.
        var r = Resolver(r => r.standard = set);
        var rect = r.rectTrans!;
        Assert.Equal((position, size, min, max), (rect.anchoredPosition, rect.sizeDelta, rect.offsetMin, rect.offsetMax));
        Assert.Equal(Vector3.One, rect.localScale);
    }

    [Fact]
    public void WithoutAUIRectangleAPositionMovesLocalXAndYAndSizeAndEdgesAreSkipped()
    {
        using var w = new TestWorld();
        Measure();
        // Every kind of entry is filled except X of the position, which is 0 and so keeps 10. Z
        // has no entry and stays 30.
        var r = Resolver(r => r.standard = new ResolutionInfo(new Vector2(0, 5), 2f, new Vector2(9, 9), new Vector2(3, 3), new Vector2(4, 4)), withRect: false);
        Assert.Equal((new Vector3(10, 5, 30), new Vector3(2f)), (r.transform.localPosition, r.transform.localScale));
        Assert.Empty(w.log.ErrorLines());

        var byFields = new SceneObject("Fields");
        byFields.SetActive(false);
        var f = byFields.AddComponent<RectTransformByResolution>();
        f.scaleStandard = 3f;
        byFields.SetActive(true);
        Assert.Equal(Vector3.One, byFields.transform.localScale); // it works on UI rectangles only
    }
}
