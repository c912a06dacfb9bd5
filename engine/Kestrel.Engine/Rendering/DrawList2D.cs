using System.Numerics;

namespace Kestrel;

/// <summary>
/// One textured, coloured quad in screen pixels (origin bottom-left). Corners go top-left,
/// top-right, bottom-right, bottom-left.
/// </summary>
public struct Quad2D
{
    public Vector2 p0, p1, p2, p3;
    public Vector2 uv0, uv1, uv2, uv3;
    public Color32 c0, c1, c2, c3;
    /// <summary>The texture to sample; empty draws the colour alone.</summary>
    public Texture? texture;
    /// <summary>The shader ("UI/Default" when empty; "UI/Grayscale" draws grey).</summary>
    public Shader? shader;
    /// <summary>Index into <see cref="DrawList2D.clips"/>, or -1 for no clipping.</summary>
    public int clip;
}

/// <summary>
/// Quads to draw over the world, in order (later quads on top). The UI layer fills one per
/// canvas in its before-draw step; the window backend draws the lists in <see cref="sortOrder"/>
/// after every world camera.
/// </summary>
public sealed class DrawList2D
{
    public readonly List<Quad2D> quads = new();
    /// <summary>Clip rectangles in screen pixels (origin bottom-left).</summary>
    public readonly List<Rect> clips = new();
    public int sortOrder;

    public void Clear()
    {
        quads.Clear();
        clips.Clear();
    }
}

/// <summary>The 2D overlays of the current frame, drawn after the world cameras.</summary>
public sealed class OverlayQueue
{
    readonly List<DrawList2D> _lists = new();

    /// <summary>Adds a list for this frame (call from a module's before-draw step).</summary>
    public void Submit(DrawList2D list) => _lists.Add(list);

    /// <summary>This frame's lists sorted by sort order (stable).</summary>
    public IReadOnlyList<DrawList2D> lists
    {
        get
        {
            // insertion sort keeps submission order among equal sort orders and allocates nothing
            for (int i = 1; i < _lists.Count; i++)
            {
                var x = _lists[i];
                int j = i - 1;
                while (j >= 0 && _lists[j].sortOrder > x.sortOrder) { _lists[j + 1] = _lists[j]; j--; }
                _lists[j + 1] = x;
            }
            return _lists;
        }
    }

    internal void Clear() => _lists.Clear();
}
