using System.Numerics;

namespace Kestrel;

/// <summary>A rectangle in the parent's rectangle.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x}, y:{y}, w:{width}, h:{height})";
}

/// <summary>
/// A UI rectangle: a transform whose local x/y follow from anchors, pivot, anchored position and
/// size delta in the parent's rectangle.
/// <code>
/// rect size   = (anchorMax − anchorMin) × parentSize + sizeDelta
/// local xy    = parentRect.min + lerp(anchorMin, anchorMax, pivot) × parentSize + anchoredPosition
/// offsetMin   = anchoredPosition − sizeDelta × pivot
/// offsetMax   = anchoredPosition + sizeDelta × (1 − pivot)
/// </code>
/// </summary>
public sealed class RectTransform : Transform
{
    [Field] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Field] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Field] Vector2 _pivot = new(0.5f, 0.5f);
    [Field] Vector2 _anchoredPosition;
    [Field] Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Raised after any change of this rectangle's size or placement.</summary>
    internal Action<RectTransform>? changed;

    /// <summary>How many clippers (masks, scroll viewports) clip the UI below this rectangle.</summary>
    internal int uiClipRefs;

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>Anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _localPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            _localPosition.Z = value.Z;
            Changed();
        }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Changed();
    }

    /// <summary>The parent's rectangle size (zero when the parent is not a UI rectangle).</summary>
    Vector2 ParentSize => _parent is RectTransform p ? p.rect.size : Vector2.Zero;
    Vector2 ParentMin => _parent is RectTransform p ? p.rect.min : Vector2.Zero;

    /// <summary>The rectangle in its own local space (its min corner is −pivot × size).</summary>
    public Rect rect
    {
        get
        {
            var size = (_anchorMax - _anchorMin) * ParentSize + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size) => SetSizeWithCurrentAnchors((int)axis, size);

    /// <summary>
    /// Anchors the rectangle to one edge of its parent: <paramref name="inset"/> from that edge and
    /// <paramref name="size"/> along the edge's axis (the anchors of the other axis are kept).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { amin.X = anchor; amax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = anchor; amax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - (_anchorMax.X - _anchorMin.X) * parentSize.X;
        else sd.Y = size - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        sizeDelta = sd;
    }

    public override Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // Writing x/y moves the anchored position so that it reads back consistently.
            var anchorRef = ParentMin + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * ParentSize;
            _anchoredPosition = new Vector2(value.X, value.Y) - anchorRef;
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Four local corners (z 0): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Four world-space corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <param name="subtreeMarked">The caller already marked this whole subtree dirty (a parent's change).</param>
    void Changed(bool subtreeMarked = false)
    {
        UpdateLocalPosition();
        if (!subtreeMarked) MarkDirty();
        changed?.Invoke(this);
        // children's placement follows this rectangle; their world flags were set just above
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform r) r.Changed(subtreeMarked: true);
    }

    void UpdateLocalPosition()
    {
        var xy = ParentMin + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * ParentSize + _anchoredPosition;
        _localPosition = new Vector3(xy.X, xy.Y, _localPosition.Z);
    }

    internal override void OnParentRectChanged() => Changed();
}
