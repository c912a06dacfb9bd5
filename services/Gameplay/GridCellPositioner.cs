using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// Staggers the rows of a grid layout by column: after every frame each cell's height in the grid
/// is set from its row and lifted by the <see cref="additionalHeight"/> entry of its column (a
/// missing entry lifts by 0). A grid of fewer than two columns is left alone.
/// </summary>
public class GridCellPositioner : Behaviour
{
    /// <summary>The lift of each column, in canvas units.</summary>
    public List<float> additionalHeight = new();

    [NotCopied] public GridLayoutGroup? grid;
    [NotCopied] public int constraintCount, childCount, column, row;
    [NotCopied] public float baseHeight;

    public override void OnCreate() => grid = GetComponent<GridLayoutGroup>();

    public override void OnAfterFrame()
    {
        if (!EngineObject.IsAlive(grid)) return;
        constraintCount = grid.constraintCount;
        if (constraintCount < 2) return;
        var t = transform;
        childCount = t.childCount;
        for (int i = 0; i < childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform cell) continue;
            column = i % constraintCount;
            row = i / constraintCount;
            baseHeight = grid.padding.top - (grid.cellSize.Y * row + grid.spacing.Y * (row + 1));
            float lift = column < additionalHeight.Count ? additionalHeight[column] : 0f;
            cell.anchoredPosition = new Vector2(cell.anchoredPosition.X, baseHeight + lift);
        }
    }
}
