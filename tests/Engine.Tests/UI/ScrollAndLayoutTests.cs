/*
 * Drives scroll rectangles and grid layouts through a headless UI world and checks the resulting
 * positions, clip rectangles and ray hits. Each test builds its own UiWorld, changes settings or
 * scripts pointer input, calls Step so that a frame processes it, and then reads the transforms.
 * The dragging tests take their scene from MakeScroll and their gesture from two helpers: DragBy
 * presses and gets the drag started, DragBy2 carries on with the same press, and the test releases
 * with Up where it needs to. The grid tests start from Grid, which runs no frame, so settings made
 * after it still count for the first layout.
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>
    /// A 200 × 200 viewport at the screen centre with a 200 × 600 content anchored at its top
    /// (content y 0 = top aligned; scrolling up raises the anchored y).
    /// </summary>
    static (ScrollRect scroll, RectTransform content) MakeScroll(UiWorld w)
    {
        var view = UiWorld.Add<Image>(w.Canvas(), "view", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = SceneObject.CreateChild(view.sceneObject, "content", true).rectTransform!;
        // The anchors stretch the content across the view's width, so a sizeDelta of (0, 600)
        // means 200 wide and 600 high. With the pivot on the top edge, the anchored y is the
        // distance scrolled, and its range is 600 - 200 = 400.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 600);
        content.anchoredPosition = Vector2.Zero;
        // The image gives the content a quad of its own, which the clipping test finds at index 1
        // of the draw list.
        content.sceneObject.AddComponent<Image>().color = new Color(0, 0, 1, 1);
        scroll.content = content;
        return (scroll, content);
    }

    static void DragBy(UiWorld w, Vector2 from, Vector2 delta, int steps)
    {
        // The press gets a frame of its own before the first move. The pointer is still down on
        // return, so a caller can go on moving it.
        w.Down(from);
        w.Step();
        for (int i = 1; i <= steps; i++)
        {
            w.Move(from + delta * i / steps);
            w.Step();
        }
    }

    [Fact]
    public void DraggingMovesTheContentAlongTheEnabledAxesOnly()
    {
        using var w = new UiWorld();
        var (scroll, content) = MakeScroll(w);
        scroll.horizontal = false;
        // With inertia on, the content would coast after the release and the last check would
        // fail.
        scroll.inertia = false;
        var start = w.Screen(Vector2.Zero);
        // the first move passes the drag threshold and starts the drag there; then 100 px more
        DragBy(w, start, new Vector2(0, 20), 1);
        // Four moves of (7.5, 25) each; the sideways part is there to show that the disabled axis
        // ignores it.
        DragBy2(w, start + new Vector2(0, 20), new Vector2(30, 100), 4);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, content.anchoredPosition.X);
        // The release is at the point of the last move, (30, 120) from the start, so it adds no
        // movement itself.
        w.Up(start + new Vector2(30, 120));
        w.Step(10);
        Assert.Equal(100f, content.anchoredPosition.Y, 2); // no inertia
    }

    /// <summary>
    /// Continues a press made earlier: it sends no pointer-down, and it expects the pointer to be
    /// at the start point already. Each move is followed by one frame, so delta / steps is the
    /// pointer's speed per frame.
    /// </summary>
    static void DragBy2(UiWorld w, Vector2 from, Vector2 delta, int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            w.Move(from + delta * i / steps);
            w.Step();
        }
    }

    [Fact]
    public void AfterAFlingInertiaKeepsTheContentMovingAndSlowsItDown()
    {
        using var w = new UiWorld();
        var (scroll, content) = MakeScroll(w);
        // Starting 50 below the centre keeps the whole 120 px gesture inside the viewport, as it
        // ends 70 above the centre, where the edge is at 100.
        var start = w.Screen(new Vector2(0, -50));
        DragBy(w, start, new Vector2(0, 20), 1);
        DragBy2(w, start + new Vector2(0, 20), new Vector2(0, 100), 4); // 25 px a frame
        w.Up(start + new Vector2(0, 120));
        w.Step();
        // Read one frame after the release, so the growth measured from here on comes from inertia
        // and not from the pointer, which moved at 25 px × 60 = 1500 px a second.
        float released = content.anchoredPosition.Y;
        w.Step(5);
        float later = content.anchoredPosition.Y;
        Assert.True(later > released + 10, $"kept moving: {released} → {later}");
        float speed1 = scroll.currentVelocity.Y;
        w.Step(30);
        Assert.True(scroll.currentVelocity.Y < speed1);
        // Ten seconds at 60 frames a second. The check that follows wants exactly zero, so the
        // velocity has to be cut off at some point and not just shrink for ever.
        w.Step(600);
        Assert.Equal(Vector2.Zero, scroll.currentVelocity);
        // elastic bounds: it came to rest inside (content top at most 400 above the view's top)
        Assert.InRange(content.anchoredPosition.Y, 0f, 400.01f);
    }

    [Fact]
    public void ElasticContentPulledPastItsBoundsSpringsBack()
    {
        using var w = new UiWorld();
        var (scroll, content) = MakeScroll(w);
        // Without inertia, the way back after the release is the work of the elastic bounds alone.
        scroll.inertia = false;
        var start = w.Screen(Vector2.Zero);
        DragBy(w, start, new Vector2(0, -20), 1);
        DragBy2(w, start + new Vector2(0, -20), new Vector2(0, -100), 2);
        // pulled down past the top: it follows less than the pointer
        Assert.InRange(content.anchoredPosition.Y, -99f, -1f);
        w.Up(start + new Vector2(0, -120));
        // 90 frames are 1.5 seconds for the spring; the check then allows for a small remainder by
        // comparing to one decimal.
        w.Step(90);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ClampedContentStopsAtItsBounds()
    {
        using var w = new UiWorld();
        var (scroll, content) = MakeScroll(w);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var start = w.Screen(new Vector2(0, -90));
        DragBy(w, start, new Vector2(0, 20), 1);
        // The pointer asks for 700 px, far more than the 400 available, and ends at y 1110, above
        // the 960 px screen. The drag has to go on outside the viewport for the content to reach
        // its limit.
        DragBy2(w, start + new Vector2(0, 20), new Vector2(0, 700), 7);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
        // showing the content's bottom is position 0, its top 1
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // Setting the normalized position moves the content at once, with no frame in between. The
        // anchored y is (1 - position) × 400, so 1 gives 0 and 0.5 gives 200.
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void TheViewportClipsTheContentForDrawingAndPointerRays()
    {
        using var w = new UiWorld();
        var (scroll, content) = MakeScroll(w);
        var row = UiWorld.Add<Image>(content.GetComponent<Image>()!, "row", new Vector2(0, -100), new Vector2(100, 50));
        // Add placed the row relative to the content's centre. Moving both anchors to the top
        // centre makes the same anchored y of -100 count from the content's top edge instead.
        row.rectTransform.anchorMin = row.rectTransform.anchorMax = new Vector2(0.5f, 1);
        w.Step();
        var list = w.engine.Overlays.lists.Single();
        Assert.Single(list.clips);
        // The view is centred at (270, 480) on the 540 × 960 screen and is 200 on each side, so
        // its lower left corner is (170, 380).
        Assert.Equal(new Rect(170, 380, 200, 200), list.clips[0]);
        // the content quad is drawn clipped; the viewport's own image is not
        Assert.Equal(-1, list.quads[0].clip);
        // A quad's clip is an index into the list's clips, and -1 stands for no clipping. The
        // parent is drawn before its child, hence view first and content second.
        Assert.Equal(0, list.quads[1].clip);
        // the row at content y −100: with the content's top at the view's top (580), that is 480 on the screen
        var results = new List<RaycastResult>();
        w.events.RaycastAll(new PointerEventData(w.events) { position = new Vector2(270, 480) }, results);
        Assert.Equal("row", results[0].sceneObject!.name);
        // scrolled up by 150, the row is above the viewport: no longer hit, and its quad is culled
        content.anchoredPosition = new Vector2(0, 250);
        w.Step();
        w.events.RaycastAll(new PointerEventData(w.events) { position = new Vector2(270, 630) }, results);
        // The list still held the row from the first cast, so this passes only when RaycastAll
        // drops old results before adding new ones.
        Assert.DoesNotContain(results, r => r.sceneObject!.name == "row");
        // With the content at 250 the row covers y 705 to 755, entirely above the view's top at
        // 580. The quads left are those of the view and the content.
        Assert.Equal(2, w.engine.Overlays.lists.Single().quads.Count);
        scroll.clipContent = false;
        w.Step();
        Assert.Empty(w.engine.Overlays.lists.Single().clips);
    }

    static GridLayoutGroup Grid(UiWorld w, int children)
    {
        var panel = UiWorld.Add<GridLayoutGroup>(w.Canvas(), "grid", Vector2.Zero, new Vector2(300, 400));
        for (int i = 0; i < children; i++) SceneObject.CreateChild(panel.sceneObject, "cell" + i, true, typeof(Image));
        return panel;
    }

    // columns, cell, spacing, padding (left, top), alignment, child index → expected top-left of the cell from the grid's top-left
    [Theory]
    [InlineData(3, 80, 60, 10, 5, 0, 0, TextAnchor.UpperLeft, 0, 0f, 0f)]
    [InlineData(3, 80, 60, 10, 5, 0, 0, TextAnchor.UpperLeft, 4, 90f, 65f)]
    [InlineData(2, 100, 50, 0, 0, 20, 30, TextAnchor.UpperLeft, 3, 120f, 80f)]
    [InlineData(2, 100, 50, 0, 0, 0, 0, TextAnchor.UpperCenter, 1, 150f, 0f)]
    [InlineData(2, 100, 50, 0, 0, 0, 0, TextAnchor.MiddleRight, 0, 100f, 125f)]
    public void GridCellsFollowColumnsCellSizeSpacingPaddingAndAlignment(int columns, float cellW, float cellH, float spaceX, float spaceY, int padLeft, int padTop, TextAnchor align, int index, float x, float y)
    {
        // Five cells are always laid out in a 300 × 400 grid. Index 4 in three columns is column
        // 1, row 1, so x = 80 + 10 = 90 and y = 60 + 5 = 65. For MiddleRight, two columns of 100
        // leave 300 - 200 = 100 on the left, and three rows of 50 leave (400 - 150) / 2 = 125
        // above.
        using var w = new UiWorld();
        var grid = Grid(w, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.cellSize = new Vector2(cellW, cellH);
        grid.spacing = new Vector2(spaceX, spaceY);
        grid.padding = new RectOffset(padLeft, 0, padTop, 0);
        grid.childAlignment = align;
        w.Step();
        var cell = (RectTransform)grid.transform.GetChild(index);
        Assert.Equal(new Vector2(cellW, cellH), cell.rect.size);
        // top-left corner in the grid's space, measured from its top-left (y downwards)
        var topLeft = new Vector2(cell.localPosition.X + cell.rect.xMin, cell.localPosition.Y + cell.rect.yMax);
        // Local positions count from the grid's centre with y upwards, so half the width, 150, and
        // half the height, 200, turn them into distances from the top left corner.
        Assert.Equal(x, topLeft.X + 150, 3);
        Assert.Equal(y, 200 - topLeft.Y, 3);
        Assert.Equal(columns, grid.columnCount);
    }

    [Fact]
    public void TheGridLaysOutOnlyWhenMarkedDirty()
    {
        using var w = new UiWorld();
        var grid = Grid(w, 4);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        w.Step();
        var cell = (RectTransform)grid.transform.GetChild(1);
        var placed = cell.anchoredPosition;
        int runs = w.ui.lastFrame.layoutRuns;
        // moved by hand: stays while nothing marks the grid dirty
        cell.anchoredPosition = new Vector2(-999, 0);
        w.Step(3);
        Assert.Equal(new Vector2(-999, 0), cell.anchoredPosition);
        Assert.Equal(0, w.ui.lastFrame.layoutRuns);
        // The cell is marked, not the grid: the mark has to reach the layout group above it for
        // the cell to be put back.
        LayoutRebuilder.MarkDirty(cell);
        w.Step();
        Assert.Equal(placed, cell.anchoredPosition);
        // a new child, a hidden child and a settings change all lay it out again
        SceneObject.CreateChild(grid.sceneObject, "late", true, typeof(Image));
        w.Step();
        Assert.Equal(1, w.ui.lastFrame.layoutRuns);
        grid.transform.GetChild(0).sceneObject.SetActive(false);
        w.Step();
        // With child 0 hidden, child 1 moves up to the first column, one cell width of 100 to the
        // left, and child 2 takes the place child 1 had. Hidden children therefore use up no cell.
        Assert.Equal(placed - new Vector2(100, 0), cell.anchoredPosition);
        Assert.Equal(placed, ((RectTransform)grid.transform.GetChild(2)).anchoredPosition);
        grid.spacing = new Vector2(10, 0);
        w.Step();
        Assert.Equal(1, w.ui.lastFrame.layoutRuns);
        Assert.True(runs >= 1);
    }

    [Fact]
    public void FlexibleGridsFitAsManyColumnsAsTheWidthAllows()
    {
        using var w = new UiWorld();
        var grid = Grid(w, 7);
        grid.cellSize = new Vector2(90, 90);
        grid.spacing = new Vector2(15, 15);
        w.Step();
        // Three columns fill the width exactly, so the fit must count an equal width as fitting; a
        // fourth column would need 405.
        Assert.Equal(3, grid.columnCount); // 3 × 90 + 2 × 15 = 300
        var fourth = (RectTransform)grid.transform.GetChild(3);
        // Child 3 opens the second row, so its centre lies half a cell, 45, from the grid's left
        // edge at -150.
        Assert.Equal(-150 + 45, fourth.localPosition.X, 3);
    }
}
