using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

/// <summary>A press that a scroll view's drag takes over, and grids with padding on the right.</summary>
public class DragAndGridTests
{
    [Theory]
    [InlineData(4f, 1)]    // a move under the drag threshold: the button keeps the press and clicks
    [InlineData(60f, 0)]   // the list is scrolled: the drag takes the press, the release clicks nothing
    public void AButtonInAScrolledListClicksOnlyWhenTheListWasNotDragged(float distance, int expectedClicks)
    {
        using var w = new UiWorld();
        var view = UiWorld.Add<Image>(w.Canvas(), "view", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = SceneObject.CreateChild(view.sceneObject, "content", true).rectTransform!;
        content.sizeDelta = new Vector2(0, 600);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        // the content's centre lies 200 below the view's: the button sits at the view's centre
        var button = UiWorld.Add<Image>(content, "button", new Vector2(0, 200), new Vector2(150, 80)).sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        w.Step();

        var start = w.Screen(Vector2.Zero);
        w.Drag(start, start + new Vector2(0, distance));
        w.Step(2);

        Assert.Equal(expectedClicks, clicks);
        // the content went with the pointer (from the drag's start on), so the release happened over the button in both cases
        if (expectedClicks == 0) Assert.InRange(content.anchoredPosition.Y, distance - 15f, distance);
        else Assert.Equal(0f, content.anchoredPosition.Y);
    }

    static GridLayoutGroup Grid(UiWorld w, int children)
    {
        var panel = UiWorld.Add<GridLayoutGroup>(w.Canvas(), "grid", Vector2.Zero, new Vector2(300, 400));
        for (int i = 0; i < children; i++) SceneObject.CreateChild(panel.sceneObject, "cell" + i, true, typeof(Image));
        return panel;
    }

    // constraint, alignment, padding right, child → expected left edge of the cell from the grid's left edge, and columns
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, TextAnchor.UpperRight, 20, 1, 190f, 2)] // 300 − 20 − 90
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, TextAnchor.UpperCenter, 40, 0, 32.5f, 2)] // 195 wide, centred in the 260 left
    [InlineData(GridLayoutGroup.Constraint.Flexible, TextAnchor.UpperLeft, 30, 2, 0f, 2)]              // 270 wide: two columns fit, not three
    public void RightPaddingNarrowsTheRoomTheCellsAreLaidOutIn(GridLayoutGroup.Constraint constraint, TextAnchor align, int padRight, int index, float left, int columns)
    {
        using var w = new UiWorld();
        var grid = Grid(w, 3);
        grid.constraint = constraint;
        grid.constraintCount = 2;
        grid.cellSize = new Vector2(90, 90);
        grid.spacing = new Vector2(15, 15);
        grid.padding = new RectOffset(0, padRight, 0, 0);
        grid.childAlignment = align;
        w.Step();
        var cell = (RectTransform)grid.transform.GetChild(index);
        Assert.Equal(left, cell.localPosition.X + cell.rect.xMin + 150, 3);
        Assert.Equal(columns, grid.columnCount);
    }
}
