using System.Numerics;

namespace Kestrel.UI;

/// <summary>Padding inside a layout group's rectangle, in canvas units.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Base of components that place their active children. Layout runs in the UI pass only when the
/// group is dirty: after <see cref="SetDirty"/> (or <see cref="LayoutRebuilder.MarkDirty"/>), a
/// setting change, a change of the group's size, or a child added, removed, re-ordered, shown or
/// hidden. Between layouts, children may be moved by hand and stay where they are put.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [Field] RectOffset _padding;
    [Field] TextAnchor _childAlignment;

    bool dirty = true;
    Vector2 lastSize;
    int lastSignature;
    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get => _padding; set { _padding = value; SetDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    public RectTransform rectTransform => owner.rectTransform!;

    /// <summary>Lays the children out again in the next UI pass.</summary>
    public void SetDirty() => dirty = true;

    int Signature()
    {
        int h = 17;
        var children = owner._transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.owner._activeSelf || c is not RectTransform) continue;
            h = h * 31 + c.GetHashCode();
        }
        return h;
    }

    internal bool NeedsLayout()
    {
        if (dirty) return true;
        var rt = owner.rectTransform;
        if (rt == null) return false;
        if (rt.rect.size != lastSize || Signature() != lastSignature) dirty = true;
        return dirty;
    }

    internal void ApplyLayout()
    {
        dirty = false;
        var rt = owner.rectTransform;
        if (rt == null) return;
        rectChildren.Clear();
        var children = owner._transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].owner._activeSelf && children[i] is RectTransform r) rectChildren.Add(r);
        Layout(rt.rect);
        lastSize = rt.rect.size;
        lastSignature = Signature();
    }

    /// <summary>Places <see cref="rectChildren"/> in <paramref name="rect"/> (the group's local rectangle).</summary>
    protected abstract void Layout(Rect rect);

    /// <summary>Where a block of <paramref name="required"/> size starts on an axis, from the left (0) or top (1) edge.</summary>
    protected float StartOffset(int axis, float available, float required)
    {
        int a = (int)_childAlignment;
        float align = axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
        float pad = axis == 0 ? _padding.left : _padding.top;
        return pad + (available - required) * align;
    }

    internal override void EngineEnable()
    {
        var ui = UiModule.current;
        if (!ui.layoutGroups.Contains(this)) ui.layoutGroups.Add(this);
        dirty = true;
    }

    internal override void EngineDisable() => UiModule.current.layoutGroups.Remove(this);
}

/// <summary>
/// Places the children in a grid of equal cells: <see cref="cellSize"/>, <see cref="spacing"/>
/// between cells, the group's padding around them, filled from <see cref="startCorner"/> along
/// <see cref="startAxis"/>, with a fixed column or row count or as many columns as fit.
/// Children are anchored at the group's top-left and sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [Field] Corner _startCorner;
    [Field] Axis _startAxis;
    [Field] Vector2 _cellSize = new(100, 100);
    [Field] Vector2 _spacing;
    [Field] Constraint _constraint;
    [Field] int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis startAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Constraint constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>Columns (fixed column count) or rows (fixed row count); at least 1.</summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    /// <summary>The number of columns the children take now.</summary>
    public int columnCount
    {
        get
        {
            var r = rectTransform.rect;
            Counts(r, CountActive(), out int cols, out _);
            return cols;
        }
    }

    int CountActive()
    {
        int n = 0;
        foreach (var c in owner._transform.children) if (c.owner._activeSelf && c is RectTransform) n++;
        return n;
    }

    void Counts(Rect rect, int n, out int cols, out int rows)
    {
        if (n == 0) { cols = rows = 0; return; }
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, _constraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, _constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (_startAxis == Axis.Horizontal)
                {
                    float w = rect.width - padding.horizontal;
                    cols = Math.Max(1, (int)MathF.Floor((w + _spacing.X + 0.001f) / MathF.Max(1e-3f, _cellSize.X + _spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    float h = rect.height - padding.vertical;
                    rows = Math.Max(1, (int)MathF.Floor((h + _spacing.Y + 0.001f) / MathF.Max(1e-3f, _cellSize.Y + _spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        if (_startAxis == Axis.Horizontal) cols = Math.Min(cols, n);
        else rows = Math.Min(rows, n);
    }

    protected override void Layout(Rect rect)
    {
        int n = rectChildren.Count;
        if (n == 0) return;
        Counts(rect, n, out int cols, out int rows);
        var required = new Vector2(cols * _cellSize.X + (cols - 1) * _spacing.X, rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        float startX = StartOffset(0, rect.width - padding.horizontal, required.X);
        float startY = StartOffset(1, rect.height - padding.vertical, required.Y);
        bool right = _startCorner is Corner.UpperRight or Corner.LowerRight;
        bool lower = _startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal) { x = i % cols; y = i / cols; }
            else { x = i / rows; y = i % rows; }
            if (right) x = cols - 1 - x;
            if (lower) y = rows - 1 - y;
            var child = rectChildren[i];
            child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}

/// <summary>Asks layout groups to lay out again.</summary>
public static class LayoutRebuilder
{
    /// <summary>Marks the layout group on <paramref name="rect"/> and the one on its parent (a child changed) dirty.</summary>
    public static void MarkDirty(RectTransform? rect)
    {
        if (!EngineObject.IsAlive(rect)) return;
        var own = rect.sceneObject.GetComponent<LayoutGroup>();
        if (own != null) own.SetDirty();
        var p = rect.parent;
        if (p != null)
        {
            var parentGroup = p.sceneObject.GetComponent<LayoutGroup>();
            if (parentGroup != null) parentGroup.SetDirty();
        }
    }

    /// <summary>Same as <see cref="MarkDirty"/>.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect) => MarkDirty(rect);

    /// <summary>Lays out every active layout group at and below <paramref name="rect"/> now, parents first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (!EngineObject.IsAlive(rect)) return;
        foreach (var g in rect.sceneObject.GetComponentsInChildren<LayoutGroup>())
            if (g.isLive) g.ApplyLayout();
    }
}
