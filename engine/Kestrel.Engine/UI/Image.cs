using System.Numerics;

namespace Kestrel.UI;

/// <summary>
/// Draws a sprite (or, without one, its colour) in its rectangle: stretched (simple), nine-sliced
/// by the sprite's borders, tiled, or filled to a fraction (a bar or a ring).
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    /// <summary>Most quads a tiled image makes; beyond it tiles are drawn larger.</summary>
    const int MaxTiles = 4096;

    [Field] Sprite? _sprite;
    [Field] Type _type;
    [Field] bool _preserveAspect;
    [Field] bool _fillCenter = true;
    [Field] FillMethod _fillMethod = FillMethod.Radial360;
    [Field] float _fillAmount = 1f;
    [Field] bool _fillClockwise = true;
    [Field] int _fillOrigin;
    [Field] float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => EngineObject.IsAlive(_sprite) ? _sprite : null;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    /// <summary>Sliced and tiled images draw their centre part.</summary>
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }

    /// <summary>Visible share of a filled image, kept within 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_fillAmount == v) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills grow clockwise (else counter-clockwise).</summary>
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>Where the fill starts: a value of <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> by fill method.</summary>
    public int fillOrigin { get => _fillOrigin; set { int v = Math.Clamp(value, 0, 3); if (_fillOrigin == v) return; _fillOrigin = v; SetVerticesDirty(); } }

    /// <summary>Divides the sprite's pixel size (borders and tiles) into canvas units.</summary>
    public float pixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    public override Texture? mainTexture
    {
        get
        {
            var s = sprite;
            if (s != null && EngineObject.IsAlive(s.texture)) return s.texture;
            return base.mainTexture;
        }
    }

    /// <summary>True when the sprite has borders (nine-slice).</summary>
    public bool hasBorder
    {
        get
        {
            var s = sprite;
            return s != null && s.border != Vector4.Zero;
        }
    }

    public override void SetNativeSize()
    {
        var s = sprite;
        if (s == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width, s.rect.height) / _pixelsPerUnitMultiplier;
    }

    // ---------------- mesh ----------------

    protected override void OnPopulateMesh(UIMesh m)
    {
        var s = sprite;
        switch (_type)
        {
            case Type.Sliced when s != null && s.border != Vector4.Zero: Sliced(m, s); break;
            case Type.Tiled when s != null: Tiled(m, s); break;
            case Type.Filled: Filled(m, s); break;
            default: Simple(m, s); break;
        }
    }

    static void OuterUV(Sprite? s, out Vector2 uvMin, out Vector2 uvMax)
    {
        if (s == null || s.texture.width <= 0 || s.texture.height <= 0) { uvMin = Vector2.Zero; uvMax = Vector2.One; return; }
        var size = new Vector2(s.texture.width, s.texture.height);
        uvMin = s.rect.min / size;
        uvMax = s.rect.max / size;
    }

    /// <summary>The drawn area: the rectangle, or with <see cref="preserveAspect"/> the largest part with the sprite's aspect.</summary>
    Rect DrawingRect(Sprite? s)
    {
        var r = rectTransform.rect;
        if (!_preserveAspect || s == null || s.rect.width <= 0 || s.rect.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float spriteAspect = s.rect.width / s.rect.height, rectAspect = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    void Simple(UIMesh m, Sprite? s)
    {
        OuterUV(s, out var uvMin, out var uvMax);
        var r = DrawingRect(s);
        m.AddRect(r.min, r.max, uvMin, uvMax, _color);
    }

    /// <summary>Border widths in canvas units (left, bottom, right, top), shrunk to fit the rectangle.</summary>
    Vector4 FittedBorder(Sprite s, Rect r)
    {
        var b = s.border / _pixelsPerUnitMultiplier;
        float h = b.X + b.Z, v = b.Y + b.W;
        if (h > r.width && h > 0) { float k = r.width / h; b.X *= k; b.Z *= k; }
        if (v > r.height && v > 0) { float k = r.height / v; b.Y *= k; b.W *= k; }
        return b;
    }

    void Sliced(UIMesh m, Sprite s)
    {
        var r = rectTransform.rect;
        OuterUV(s, out var uvMin, out var uvMax);
        var tex = new Vector2(s.texture.width, s.texture.height);
        var inMin = (s.rect.min + new Vector2(s.border.X, s.border.Y)) / tex;
        var inMax = (s.rect.max - new Vector2(s.border.Z, s.border.W)) / tex;
        var b = FittedBorder(s, r);
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        Span<float> us = stackalloc float[] { uvMin.X, inMin.X, inMax.X, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, inMin.Y, inMax.Y, uvMax.Y };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (!_fillCenter && xi == 1 && yi == 1) continue;
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                m.AddRect(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]), new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), _color);
            }
    }

    void Tiled(UIMesh m, Sprite s)
    {
        var r = rectTransform.rect;
        var tex = new Vector2(s.texture.width, s.texture.height);
        var b = s.border != Vector4.Zero ? FittedBorder(s, r) : Vector4.Zero;
        var border = s.border;
        var inMinUv = (s.rect.min + new Vector2(border.X, border.Y)) / tex;
        var inMaxUv = (s.rect.max - new Vector2(border.Z, border.W)) / tex;
        // tile size: the sprite's centre part at its pixel size
        var tile = new Vector2(s.rect.width - border.X - border.Z, s.rect.height - border.Y - border.W) / _pixelsPerUnitMultiplier;
        var inner = new Rect(r.xMin + b.X, r.yMin + b.Y, r.width - b.X - b.Z, r.height - b.Y - b.W);
        if (tile.X <= 0 || tile.Y <= 0 || inner.width <= 0 || inner.height <= 0)
        {
            if (border == Vector4.Zero) Simple(m, s); else Sliced(m, s);
            return;
        }
        float nx = MathF.Ceiling(inner.width / tile.X), ny = MathF.Ceiling(inner.height / tile.Y);
        if (nx * ny > MaxTiles)
        {
            float k = MathF.Sqrt(nx * ny / MaxTiles);
            tile *= k;
            nx = MathF.Ceiling(inner.width / tile.X);
            ny = MathF.Ceiling(inner.height / tile.Y);
        }
        if (_fillCenter)
        {
            for (float y = inner.yMin; y < inner.yMax - 1e-4f; y += tile.Y)
            {
                float y1 = MathF.Min(y + tile.Y, inner.yMax);
                float fy = (y1 - y) / tile.Y;
                for (float x = inner.xMin; x < inner.xMax - 1e-4f; x += tile.X)
                {
                    float x1 = MathF.Min(x + tile.X, inner.xMax);
                    float fx = (x1 - x) / tile.X;
                    var uvMax = new Vector2(inMinUv.X + (inMaxUv.X - inMinUv.X) * fx, inMinUv.Y + (inMaxUv.Y - inMinUv.Y) * fy);
                    m.AddRect(new Vector2(x, y), new Vector2(x1, y1), inMinUv, uvMax, _color);
                }
            }
        }
        if (border != Vector4.Zero)
        {
            // the frame around the tiles is sliced
            bool keep = _fillCenter;
            _fillCenter = false;
            Sliced(m, s);
            _fillCenter = keep;
        }
    }

    void Filled(UIMesh m, Sprite? s)
    {
        float amount = _fillAmount;
        if (amount < 0.001f) return;
        OuterUV(s, out var uvMin, out var uvMax);
        var r = DrawingRect(s);
        if (_fillMethod == FillMethod.Horizontal || _fillMethod == FillMethod.Vertical)
        {
            var min = r.min;
            var max = r.max;
            int axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
            if (_fillOrigin == 1)
            {
                if (axis == 0) { min.X = max.X - r.width * amount; uvMin.X = uvMax.X - (uvMax.X - uvMin.X) * amount; }
                else { min.Y = max.Y - r.height * amount; uvMin.Y = uvMax.Y - (uvMax.Y - uvMin.Y) * amount; }
            }
            else
            {
                if (axis == 0) { max.X = min.X + r.width * amount; uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * amount; }
                else { max.Y = min.Y + r.height * amount; uvMax.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * amount; }
            }
            m.AddRect(min, max, uvMin, uvMax, _color);
            return;
        }
        if (amount >= 1f)
        {
            m.AddRect(r.min, r.max, uvMin, uvMax, _color);
            return;
        }
        // radial fills: the swept area is cut into cells of at most a quarter turn, each a sector
        // from a pivot P between edge points A (where the sweep starts) and B (where it ends)
        Span<Vector2> cells = stackalloc Vector2[12];
        int count = RadialCells(cells);
        float share = 1f / count;
        for (int i = 0; i < count; i++)
        {
            float f = Math.Clamp((amount - i * share) / share, 0f, 1f);
            if (f < 0.001f) break;
            AddSector(m, cells[i * 3], cells[i * 3 + 1], cells[i * 3 + 2], f, r, uvMin, uvMax);
        }
    }

    /// <summary>Fills (P, A, B) triples in normalised rectangle coordinates, in sweep order; returns the count.</summary>
    int RadialCells(Span<Vector2> c)
    {
        // the four edge directions from the centre in clockwise order: up, right, down, left
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                // pivot at a corner; the hand sweeps from one of its edges to the other
                Vector2 p, a, b;
                switch (_fillOrigin)
                {
                    case 1: p = new(0, 1); a = new(1, 1); b = new(0, 0); break;   // top-left: right → down
                    case 2: p = new(1, 1); a = new(1, 0); b = new(0, 1); break;   // top-right: down → left
                    case 3: p = new(1, 0); a = new(0, 0); b = new(1, 1); break;   // bottom-right: left → up
                    default: p = new(0, 0); a = new(0, 1); b = new(1, 0); break;  // bottom-left: up → right
                }
                if (!_fillClockwise) (a, b) = (b, a);
                c[0] = p; c[1] = a; c[2] = b;
                return 1;
            }
            case FillMethod.Radial180:
            {
                // pivot at the middle of an edge; three edge points across the half turn, clockwise
                Vector2 p, d0, d1, d2;
                switch (_fillOrigin)
                {
                    case 1: p = new(0, 0.5f); d0 = new(0, 1); d1 = new(1, 0.5f); d2 = new(0, 0); break;       // left: up → right → down
                    case 2: p = new(0.5f, 1); d0 = new(1, 1); d1 = new(0.5f, 0); d2 = new(0, 1); break;       // top: right → down → left
                    case 3: p = new(1, 0.5f); d0 = new(1, 0); d1 = new(0, 0.5f); d2 = new(1, 1); break;       // right: down → left → up
                    default: p = new(0.5f, 0); d0 = new(0, 0); d1 = new(0.5f, 1); d2 = new(1, 0); break;      // bottom: left → up → right
                }
                if (!_fillClockwise) (d0, d2) = (d2, d0);
                c[0] = p; c[1] = d0; c[2] = d1;
                c[3] = p; c[4] = d1; c[5] = d2;
                return 2;
            }
            default:
            {
                // pivot at the centre; the hand starts at the origin's edge
                Span<Vector2> dirs = stackalloc Vector2[] { new(0.5f, 1), new(1, 0.5f), new(0.5f, 0), new(0, 0.5f) }; // up, right, down, left
                int start = _fillOrigin switch { 1 => 1, 2 => 0, 3 => 3, _ => 2 }; // bottom, right, top, left
                var center = new Vector2(0.5f, 0.5f);
                for (int i = 0; i < 4; i++)
                {
                    int from = _fillClockwise ? (start + i) % 4 : (start - i + 8) % 4;
                    int to = _fillClockwise ? (from + 1) % 4 : (from + 3) % 4;
                    c[i * 3] = center; c[i * 3 + 1] = dirs[from]; c[i * 3 + 2] = dirs[to];
                }
                return 4;
            }
        }
    }

    /// <summary>
    /// Adds the part of the cell (P, A, far corner, B) swept by a hand from PA towards PB by
    /// <paramref name="f"/> of a quarter turn, the angle taken in the cell's own unit square.
    /// </summary>
    void AddSector(UIMesh m, Vector2 p, Vector2 a, Vector2 b, float f, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        Span<Vector2> poly = stackalloc Vector2[4];
        poly[0] = new Vector2(0, 0);
        poly[1] = new Vector2(1, 0);
        if (f >= 1f) { poly[2] = new Vector2(1, 1); poly[3] = new Vector2(0, 1); }
        else
        {
            float angle = f * MathF.PI * 0.5f;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            if (sin <= cos) { poly[2] = new Vector2(1, sin / cos); poly[3] = poly[2]; }
            else { poly[2] = new Vector2(1, 1); poly[3] = new Vector2(cos / sin, 1); }
        }
        Span<UIVertex> v = stackalloc UIVertex[4];
        for (int i = 0; i < 4; i++)
        {
            // (s, t) of the cell → normalised rectangle point → local position and texture coordinate
            var n = p + poly[i].X * (a - p) + poly[i].Y * (b - p);
            var pos = new Vector2(r.x + n.X * r.width, r.y + n.Y * r.height);
            var uv = uvMin + n * (uvMax - uvMin);
            v[i] = new UIVertex(new Vector3(pos, 0), _color, uv);
        }
        // keep the quads clockwise on the screen like every other UI quad
        float area = 0;
        for (int i = 0; i < 4; i++)
        {
            var q0 = v[i].position; var q1 = v[(i + 1) % 4].position;
            area += q0.X * q1.Y - q1.X * q0.Y;
        }
        if (area > 0) m.AddQuad(v[0], v[3], v[2], v[1]);
        else m.AddQuad(v[0], v[1], v[2], v[3]);
    }
}

/// <summary>Draws a texture (or, without one, its colour) stretched over its rectangle.</summary>
public class RawImage : Graphic
{
    [Field] Texture? _texture;
    [Field] Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => EngineObject.IsAlive(_texture) ? _texture : null;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetAllDirty(); }
    }

    /// <summary>The part of the texture drawn, in texture coordinates.</summary>
    public Rect uvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    public override Texture? mainTexture
    {
        get
        {
            var t = texture;
            return t != null ? t : base.mainTexture;
        }
    }

    public override void SetNativeSize()
    {
        var t = texture;
        if (t == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(t.width * _uvRect.width, t.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(UIMesh m)
    {
        var r = rectTransform.rect;
        m.AddRect(r.min, r.max, _uvRect.min, _uvRect.max, _color);
    }
}
