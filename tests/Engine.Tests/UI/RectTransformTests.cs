/*
 * Checks how a RectTransform's size, position and offsets follow from its anchors, pivot,
 * anchoredPosition and sizeDelta. Most tests hang one child under the 400 × 300 parent, write some
 * of these properties and compare the others, which are read back at once without a Step. The
 * relations are: size is the anchor span plus sizeDelta, offsetMin is anchoredPosition minus
 * sizeDelta × pivot, and offsetMax is anchoredPosition plus sizeDelta × (1 - pivot).
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Distances are compared, not exact values, because the results pass through float arithmetic.
    /// </summary>
    const float Eps = 1e-3f;

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>A 400 × 300 parent whose rectangle runs from (−200, −150) to (200, 150).</summary>
    static RectTransform Parent()
    {
        var p = SceneObject.CreateUi("parent").rectTransform!;
        p.sizeDelta = new Vector2(400, 300);
        return p;
    }

    static RectTransform Child(RectTransform parent) => SceneObject.CreateChild(parent.sceneObject, "child", true).rectTransform!;

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect size, local xy, offsetMin, offsetMax
    public static TheoryData<float[], float[]> Relations => new()
    {
        // centred on a point anchor
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 10, 20, 100, 50 }, new float[] { 100, 50, 10, 20, -40, -5, 60, 45 } },
        // bottom-left anchor and pivot
        { new float[] { 0, 0, 0, 0, 0, 0, 5, 5, 50, 60 }, new float[] { 50, 60, -195, -145, 5, 5, 55, 65 } },
        // stretched over the parent
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { 400, 300, 0, 0, 0, 0, 0, 0 } },
        // stretched with insets (negative size delta) and a shift
        { new float[] { 0, 0, 1, 1, .5f, .5f, 5, -10, -20, -40 }, new float[] { 380, 260, 5, -10, 15, 10, -5, -30 } },
        // stretched across the top edge, pivot on the top
        { new float[] { 0, 1, 1, 1, .5f, 1, 0, -10, -40, 80 }, new float[] { 360, 80, 0, 140, 20, -90, -20, -10 } },
        // right-middle anchor, top-right pivot
        { new float[] { 1, .5f, 1, .5f, 1, 1, -10, 0, 30, 40 }, new float[] { 30, 40, 190, 0, -40, -40, -10, 0 } },
    };

    /// <summary>
    /// Traced for the top-edge row: width 400 - 40 = 360 and height 0 + 80 = 80; local y is the
    /// parent's top at 150 minus 10, so 140; offsetMin is (0 + 20, -10 - 80) and offsetMax (0 + 20
    /// - 40, -10).
    /// </summary>
    [Theory]
    [MemberData(nameof(Relations))]
    public void RectSizePositionAndOffsetsFollowAnchorsPivotAndSize(float[] i, float[] e)
    {
        using var w = new UiWorld();
        var c = Child(Parent());
        c.anchorMin = new(i[0], i[1]);
        c.anchorMax = new(i[2], i[3]);
        c.pivot = new(i[4], i[5]);
        c.anchoredPosition = new(i[6], i[7]);
        c.sizeDelta = new(i[8], i[9]);
        Near(new Vector2(e[0], e[1]), c.rect.size);
        Near(new Vector2(e[2], e[3]), new Vector2(c.localPosition.X, c.localPosition.Y));
        Near(new Vector2(e[4], e[5]), c.offsetMin);
        Near(new Vector2(e[6], e[7]), c.offsetMax);
        // the rectangle's own min corner is −pivot × size
        Near(-c.pivot * c.rect.size, c.rect.min);
    }

    [Theory]
    [InlineData(.5f, .5f, .5f, .5f)] // point anchors
    [InlineData(0f, 0f, 1f, 1f)]     // stretched
    [InlineData(0f, 1f, 1f, 1f)]     // stretched along the top
    public void WritingOneOffsetKeepsTheOther(float minX, float minY, float maxX, float maxY)
    {
        using var w = new UiWorld();
        var c = Child(Parent());
        c.anchorMin = new(minX, minY);
        c.anchorMax = new(maxX, maxY);
        // An off-centre pivot, different on each axis, reveals a setter that changes the size but
        // forgets to move the anchored position with it.
        c.pivot = new(0.3f, 0.8f);
        c.sizeDelta = new(40, 20);
        c.anchoredPosition = new(7, -3);

        var keptMax = c.offsetMax;
        // Before this the offsets are (-5, -19) and (35, 1). Keeping the maximum makes sizeDelta
        // (60, 13), and anchoredPosition has to move to (-7, -1.6).
        c.offsetMin = new Vector2(-25, -12);
        Near(new Vector2(-25, -12), c.offsetMin);
        Near(keptMax, c.offsetMax);

        // Read again because the first write changed the minimum.
        var keptMin = c.offsetMin;
        c.offsetMax = new Vector2(30, 18);
        Near(new Vector2(30, 18), c.offsetMax);
        Near(keptMin, c.offsetMin);
        // and the general relations still hold
        Near(c.anchoredPosition - c.sizeDelta * c.pivot, c.offsetMin);
        Near(c.anchoredPosition + c.sizeDelta * (Vector2.One - c.pivot), c.offsetMax);
    }

    [Fact]
    public void EdgeInsetsOnAFullScreenRectangleShrinkItFromEachSide()
    {
        using var w = new UiWorld();
        var c = Child(Parent());
        c.anchorMin = Vector2.Zero;
        c.anchorMax = Vector2.One;
        // With anchors on the parent's corners, zero offsets mean an exact fit.
        c.offsetMin = Vector2.Zero;
        c.offsetMax = Vector2.Zero;
        Near(new Vector2(400, 300), c.rect.size);
        // left 10, right 20 (offsetMax.x = −20), top 5 (offsetMax.y = −5), bottom 15
        c.offsetMin = new Vector2(10, 15);
        c.offsetMax = new Vector2(-20, -5);
        // GetWorldCorners fills the caller's four slots; index 0 is the bottom-left corner and 2
        // the top-right.
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        // Adding the parent's position is enough here because the parent is neither scaled nor
        // turned.
        var parentOrigin = c.parent!.position;
        Near(parentOrigin + new Vector3(-200 + 10, -150 + 15, 0), corners[0]);
        Near(parentOrigin + new Vector3(200 - 20, 150 - 5, 0), corners[2]);
    }

    [Fact]
    public void WritingAWorldPositionGoesThroughTheParentAndReadsBackAsAnchoredPosition()
    {
        using var w = new UiWorld();
        var p = Parent();
        // Scale, turn and shift are all set, so leaving out any one of them gives a wrong result.
        // The target lies (-20, 40) from the parent; turned back and halved that is local (20,
        // 10), and measured from the parent's min corner it is (220, 160).
        p.localScale = new Vector3(2, 2, 1);
        p.localRotation = MathEx.Euler(0, 0, 90);
        p.localPosition = new Vector3(100, 50, 0);
        var c = Child(p);
        c.anchorMin = c.anchorMax = new Vector2(0, 0);
        c.pivot = new Vector2(0.5f, 0.5f);

        var target = new Vector3(80, 90, 0);
        c.position = target;
        Near(target, c.position);
        var local = p.InverseTransformPoint(target);
        // anchor reference for anchors (0,0): the parent's min corner
        Near(new Vector2(local.X, local.Y) - new Vector2(-200, -150), c.anchoredPosition);
    }

    [Fact]
    public void ResizingTheParentMovesAndResizesStretchedChildren()
    {
        using var w = new UiWorld();
        var p = Parent();
        var c = Child(p);
        c.anchorMin = new Vector2(0, 0);
        c.anchorMax = new Vector2(1, 0);
        c.pivot = new Vector2(0.5f, 0);
        c.sizeDelta = new Vector2(-10, 30);
        // The parent changes last and the child is not touched again, so its values must follow by
        // themselves. Width is 600 - 10 = 590, and the bottom edge moves to -100 / 2 = -50.
        p.sizeDelta = new Vector2(600, 100);
        Near(new Vector2(590, 30), c.rect.size);
        Near(new Vector2(0, -50), new Vector2(c.localPosition.X, c.localPosition.Y));
    }

    [Fact]
    public void InsetAndSizeFromAnEdgeAnchorsToThatEdge()
    {
        using var w = new UiWorld();
        var c = Child(Parent());
        c.pivot = new Vector2(0.5f, 0.5f);
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 40);
        // Each call governs one axis; the checks below fail if the second one disturbs the height
        // or top inset set by the first.
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 5, 60);
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetLocalCorners(corners);
        // Local corners are measured from the child's pivot, so localPosition is added to get the
        // corner in the parent's space.
        var topRight = new Vector2(c.localPosition.X, c.localPosition.Y) + new Vector2(corners[2].X, corners[2].Y);
        Near(new Vector2(200 - 5, 150 - 10), topRight);
        Near(new Vector2(60, 40), c.rect.size);
    }
}
